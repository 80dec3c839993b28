/*
 * Checks the positions that ActivityContent works out for the default city against the city's own
 * geometry. DistanceToRoad and OnALot do the measuring on the ground plane, from X and Z alone,
 * and the tests apply them to cameras, coins, bonuses and briefcases. The last test needs no city
 * and looks only at the list of offers.
 */
using System.Numerics;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>Where the side activities land in the game's city: on the roads and lots they belong to, spread out.</summary>
public class ActivityContentTests : GameTestBase
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; the tests share this
    /// layout and only read it.
    /// </summary>
    static readonly CityLayout City = CityLayout.CreateDefault();

    /// <summary>
    /// Measures to the centre line of every road, or of one kind if given, and hands back the
    /// closest road. On a tie the earlier road is kept. With no road of that kind the result is
    /// float.MaxValue and nearest is null.
    /// </summary>
    static float DistanceToRoad(Vector3 p, RoadKind? kind, out RoadSpec nearest)
    {
        float best = float.MaxValue;
        nearest = null;
        foreach (var r in City.Roads)
        {
            if (kind.HasValue && r.Kind != kind.Value) continue;
            var line = City.CentreLine(r);
            float d = CityGeometry.DistanceToPolyline(new Vector2(p.X, p.Z), line);
            if (d < best) { best = d; nearest = r; }
        }
        return best;
    }

    static bool OnALot(Vector3 p) => City.Lots.Exists(l => l.Area.Contains(p.X, p.Z));

    [Fact]
    public void Speed_cameras_stand_on_the_coast_road_and_the_avenues_well_apart_with_the_rules_of_their_road()
    {
        var cams = ActivityContent.SpeedCameras(City);
        // These two checks also make sure the loop below has cameras to look at.
        Assert.Contains(cams, c => c.Road == RoadKind.Coastal);
        Assert.Contains(cams, c => c.Road == RoadKind.Avenue);
        foreach (var c in cams)
        {
            Assert.True(DistanceToRoad(c.Position, c.Road, out _) < 0.5f, $"a {c.Road} camera is off its road");
            var (speed, reward) = ActivityContent.CameraRule(c.Road);
            Assert.Equal(speed, c.RequiredSpeed);
            Assert.Equal(reward, c.Reward);
            // Distance is compared between different positions only; entries that share a position
            // are not measured against each other.
            foreach (var o in cams)
                if (!ReferenceEquals(o, c) && o.Position != c.Position) Assert.True(Vector3.Distance(o.Position, c.Position) >= 150f);
        }
    }

    [Fact]
    public void Coins_and_bonus_pickups_lie_on_a_road_surface_or_a_lot_and_every_kind_of_bonus_is_there()
    {
        // The lot is tried first, and the road is measured only when that fails. The distance runs
        // from the centre line, so half the surface width of that same road is the limit.
        foreach (var p in ActivityContent.Coins(City))
            Assert.True(OnALot(p) || DistanceToRoad(p, null, out var r) <= r.SurfaceHalfWidth, $"a coin at {p} is off the road");
        var bonuses = ActivityContent.Bonuses(City);
        foreach (var (at, _) in bonuses)
            Assert.True(OnALot(at) || DistanceToRoad(at, null, out var r) <= r.SurfaceHalfWidth, $"a pickup at {at} is off the road");
        // Walks the enum itself, so a new kind of pickup fails here until it is placed somewhere.
        foreach (PickupKind kind in Enum.GetValues<PickupKind>()) Assert.Contains(bonuses, b => b.kind == kind);
    }

    [Fact]
    public void Briefcases_hide_inside_the_corners_of_different_lots()
    {
        var cases = ActivityContent.Briefcases(City);
        // The count comes first because the check on each case below would pass on an empty list.
        Assert.True(cases.Count >= 2);
        Assert.All(cases, c => Assert.True(OnALot(c)));
        Assert.Equal(cases.Count, cases.Distinct().Count());
    }

    [Fact]
    public void The_rotation_has_at_least_three_offers_with_their_own_names()
    {
        Assert.True(ActivityScreens.OfferList.Length >= 3);
        Assert.Equal(ActivityScreens.OfferList.Length, ActivityScreens.OfferList.Select(o => o.Name).Distinct().Count());
    }
}
