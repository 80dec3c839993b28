/*
 * Checks the mission arithmetic by calling static rule methods with fixed inputs and comparing
 * what they return. No scene is loaded and no frame is stepped, so the cases share no state and
 * may run in any order. Tables cover the scalar rules, with rows chosen at clamps, wraps and
 * rounding ties. The curve tests instead build waypoints, pass them through CurvePath and examine
 * the control points, tangents and arrows that come out.
 */
using System.Numerics;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The mission arithmetic: level choice, clocks, reward splits, the arrow curve, marker and bay geometry.</summary>
public class MissionRulesTests
{
    /// <summary>
    /// The flags outrank the stored index, and the remembered scan outranks it too: stored 1 of 3
    /// is a valid level, yet with the scan remembered and no flags left the answer is 0.
    /// </summary>
    [Theory]
    // stored, count, replay flags, remembered before -> chosen, remembered after
    [InlineData(1, 3, "", false, 1, false)]
    [InlineData(3, 3, "", false, 0, false)]          // one past the last restarts at 0
    [InlineData(7, 3, "", false, 0, false)]
    [InlineData(3, 3, "1", false, 1, true)]          // a level flagged for replay comes first
    [InlineData(3, 3, "02", false, 0, true)]         // the first flagged wins
    [InlineData(0, 3, "2", true, 2, true)]           // a scan under way keeps looking for flags
    [InlineData(1, 3, "", true, 0, false)]           // nothing flagged any more: the scan ends at 0
    [InlineData(0, 0, "", false, 0, false)]          // no levels at all
    public void Level_choice_follows_the_stored_index_and_the_replay_flags(int stored, int count, string flagged, bool remembered, int chosen, bool rememberedAfter)
    {
        // The rule reads and rewrites the flag through ref, so this local holds the state before
        // the call and the state after it.
        bool r = remembered;
        // Each digit in the string names one flagged level, which works for single-digit indices:
        // "02" flags levels 0 and 2.
        int got = MissionRules.ChooseLevel(stored, count, i => flagged.Contains((char)('0' + i)) ? MissionRules.ReplayMark : 0, ref r);
        Assert.Equal(chosen, got);
        Assert.Equal(rememberedAfter, r);
    }

    /// <summary>
    /// Fractions are cut, so 59.99 does not become a minute, and negative time is held at zero.
    /// 3725 s is 62 min 5 s, and 62 wraps to 02.
    /// </summary>
    [Theory]
    [InlineData(1f, "00:01")]
    [InlineData(90f, "01:30")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(3725f, "02:05")]                     // minutes wrap at the hour
    public void The_timer_shows_two_digit_minutes_and_seconds(float t, string shown) => Assert.Equal(shown, MissionRules.Clock(t));

    /// <summary>
    /// The fraction is dropped rather than rounded, so 8.7 shows 8.
    /// </summary>
    [Theory]
    [InlineData(8.7f, "8")]
    [InlineData(9f, "9")]
    [InlineData(0.2f, "0")]
    public void The_auto_accept_count_shows_whole_seconds(float t, string shown) => Assert.Equal(shown, MissionRules.WholeSeconds(t));

    [Fact]
    public void Objective_texts_show_whole_numbers_without_decimals()
    {
        Assert.Equal("ACHIEVE 5000 DRIFT POINTS WITHIN 60 SECONDS TO COMPLETE THE MISSION.", MissionRules.DriftObjective(5000f, 60f));
        // A real fraction must survive the formatting; only a whole value prints without a decimal
        // part.
        Assert.Equal("ACHIEVE 2500.5 DRIFT POINTS WITHIN 90 SECONDS TO COMPLETE THE MISSION.", MissionRules.DriftObjective(2500.5f, 90f));
        Assert.Equal("REACH ALL CHECKPOINTS WITHIN 120 SECONDS TO COMPLETE THE MISSION.", MissionRules.CheckpointObjective(120f));
    }

    /// <summary>
    /// The third is rounded down and completion takes the remainder, so no unit is lost: 1000 gives
    /// 333 and 1000 - 333 = 667.
    /// </summary>
    [Theory]
    [InlineData(1000, 333, 667)]
    [InlineData(100, 33, 67)]
    [InlineData(400, 133, 267)]
    [InlineData(0, 0, 0)]
    public void A_reward_splits_into_a_third_for_time_and_the_rest_for_completion(int amount, int time, int completion)
        => Assert.Equal((time, completion), MissionRules.Split(amount));

    /// <summary>
    /// Drag rises in steps, not in proportion to speed: 50 and 80 km/h share 0.4, while 95 jumps to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.3f)]
    [InlineData(20f, 0.3f)]
    [InlineData(50f, 0.4f)]
    [InlineData(80f, 0.4f)]
    [InlineData(95f, 1f)]
    [InlineData(140f, 1.3f)]
    public void A_won_level_brakes_the_car_by_its_speed(float kmh, float drag) => Assert.Equal(drag, MissionRules.VictoryDrag(kmh));

    /// <summary>
    /// Each arrow lands a little past the 2 m spacing and the next gap is measured from there, so
    /// gaps run from 2.04 to 2.17 m. A tenth arrow would fall beyond the 20 m end.
    /// </summary>
    [Fact]
    public void A_straight_course_of_twenty_metres_gets_nine_arrows_where_the_walk_drops_the_overshoot()
    {
        var arrows = CurvePath.Arrows(new[] { Vector3.Zero, new Vector3(0f, 0f, 20f) }, 2f, 0.5f).ToList();
        float[] expected = { 2.05f, 4.09f, 6.26f, 8.37f, 10.54f, 12.7f, 14.74f, 16.79f, 18.91f };
        Assert.Equal(expected.Length, arrows.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // The 3 cm tolerance is tighter than the first 5 cm overshoot, so arrows at exact
            // multiples of 2 m would fail.
            Assert.InRange(arrows[i].position.Z, expected[i] - 0.03f, expected[i] + 0.03f);
            Assert.Equal(0f, arrows[i].position.X, 4);
            Assert.Equal(1f, arrows[i].direction.Z, 3);
        }
    }

    [Fact]
    public void The_curve_passes_through_every_waypoint_and_turns_smoothly_at_a_corner()
    {
        var pts = new[] { Vector3.Zero, new Vector3(0f, 0f, 30f), new Vector3(30f, 0f, 30f) };
        // Three waypoints become five control points, because each end gains one 2 m further out
        // along its own leg; the end segments need those outer neighbours.
        var c = CurvePath.ControlPoints(pts, 2f);
        Assert.Equal(5, c.Length);
        Assert.Equal(new Vector3(0f, 0f, -2f), c[0]);
        Assert.Equal(new Vector3(32f, 0f, 30f), c[4]);
        // A segment runs between the middle two of its four control points, so the end of one and
        // the start of the next must both be the corner.
        Assert.Equal(pts[1], CurvePath.Point(c[0], c[1], c[2], c[3], 0.5f, 1f));
        Assert.Equal(pts[1], CurvePath.Point(c[1], c[2], c[3], c[4], 0.5f, 0f));
        // At the corner the direction is halfway between north and east.
        var turn = CurvePath.Tangent(c[1], c[2], c[3], c[4], 0.5f, 0f);
        Assert.Equal(turn.X, turn.Z, 3);
        var arrows = CurvePath.Arrows(pts, 2f, 0.5f).ToList();
        Assert.All(arrows, a => Assert.Equal(1f, a.direction.Length(), 3));
        // The legs total 60 m, which is 30 arrows at 2 m; the range allows for the curve's own
        // length and the dropped overshoot.
        Assert.InRange(arrows.Count, 27, 31);
    }

    /// <summary>
    /// Halfway is (15 - 10) / (20 - 10) = 0.5, and the result is held at 0 and 1 outside the band.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0.5f)]
    [InlineData(20f, 1f)]
    [InlineData(40f, 1f)]
    public void Arrows_fade_linearly_between_ten_and_twenty_metres(float d, float fade)
        => Assert.Equal(fade, AdvancedCurvedPathArrowSpawner.Fade(d, 10f, 20f), 4);

    [Theory]
    [InlineData(100f, 2.23f, 3.08f)]
    [InlineData(150f, 3f, 5f)]
    [InlineData(300f, 3f, 5f)]
    [InlineData(20f, 1f, 0f)]
    [InlineData(5f, 1f, 0f)]
    public void A_marker_grows_and_rises_with_distance(float d, float scale, float height)
    {
        // Closeness is 0 at 150 m and beyond, 1 at 20 m and nearer. At 100 m it is 50 / 130 =
        // 0.385, giving scale 3 - 2 * 0.385 = 2.23 and height 5 * 0.615 = 3.08.
        float c = MissionMarkerController.Closeness(d, 150f, 20f);
        Assert.Equal(scale, MissionMarkerController.ScaleAt(c, 1f, 3f), 2);
        Assert.Equal(height, 5f * (1f - c), 2);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(30f, 1f)]
    public void A_checkpoint_scales_from_half_size_up_close_to_double_from_ten_metres(float d, float f)
    {
        // At 5.5 m the factor is (5.5 - 1) / (10 - 1) = 0.5, which stands for a scale of 0.5 + 0.5
        // * 1.5 = 1.25.
        float got = CheckpointScaler.Factor(d, 1f, 10f);
        Assert.Equal(f, got, 4);
        Assert.Equal(0.5f + f * 1.5f, 0.5f + got * (2f - 0.5f), 4);
    }

    /// <summary>
    /// The angle is taken to the nearer end of the bay's axis: 140 degrees is 40 from reversed and
    /// fits, while 50 is outside 45 both ways.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(90f, false)]
    [InlineData(140f, true)]                          // reversed in
    [InlineData(180f, true)]
    [InlineData(-40f, true)]
    public void A_parked_car_counts_nose_in_or_reversed_within_the_tolerance(float degrees, bool fits)
    {
        var car = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        Assert.Equal(fits, ParkingTrigger.DirectionFits(Vector3.UnitZ, car, 45f));
    }

    [Fact]
    public void A_car_must_cover_three_quarters_of_its_footprint_inside_the_bay()
    {
        var bayMin = new Vector3(0f, 0f, 0f); var bayMax = new Vector3(4f, 2f, 6f);
        // A car 2 x 4 m, 74 % and 76 % of it inside along its length.
        Assert.False(ParkingTrigger.Coverage(bayMin, bayMax, new Vector3(1f, 0f, 6f - 2.96f), new Vector3(3f, 1f, 6f + 1.04f)) >= 0.75f);
        Assert.True(ParkingTrigger.Coverage(bayMin, bayMax, new Vector3(1f, 0f, 6f - 3.04f), new Vector3(3f, 1f, 6f + 0.96f)) >= 0.75f);
        // The boxes miss each other on both axes, by 6 m and 4 m; multiplying those negative
        // overlaps unclamped would give a false positive area.
        Assert.Equal(0f, ParkingTrigger.Coverage(bayMin, bayMax, new Vector3(10f, 0f, 10f), new Vector3(12f, 1f, 14f)));
        // The share is of the car's footprint, not the bay's: 8 of the bay's 24 square metres
        // still counts as 1.
        Assert.Equal(1f, ParkingTrigger.Coverage(bayMin, bayMax, new Vector3(1f, 0f, 1f), new Vector3(3f, 1f, 5f)));
    }

    /// <summary>
    /// The ties show the rule: 98.5 goes down to 98, where rounding halves upwards would give 99.
    /// </summary>
    [Theory]
    [InlineData(99.5f, 100)]
    [InlineData(98.5f, 98)]
    [InlineData(120.4f, 120)]
    public void A_speed_camera_rounds_halves_to_the_even_neighbour(float kmh, int shown) => Assert.Equal(shown, CheckSpeed.Shown(kmh));
}
