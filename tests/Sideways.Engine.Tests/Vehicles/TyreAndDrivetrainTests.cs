/*
 * Checks the tyre force formula and the drivetrain on their own, with no car or body around them.
 * Tyre tests compare forces for chosen road, sideways and tread speeds, where tread equal to road
 * speed means free rolling and zero means a locked wheel. Drivetrain tests start from a fresh Box
 * and use Hold to let gear and revs settle. The drivetrain carries that state from one Step to the
 * next, so the order of calls within a test matters.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Vehicles;

public class TyreAndDrivetrainTests
{
    static readonly TyreModel Tyre = TyreModel.Default;

    /// <summary>
    /// Covers locked, half-locked, rolling, slightly spinning and wildly spinning wheels. The extra
    /// 4 gives wheelspin even at a standstill, where 0 * 3 would be 0. At zero speed the first four
    /// factors all give tread 0, so the set drops the repeats and leaves 85 cases of 100.
    /// </summary>
    public static IEnumerable<object[]> Slips()
    {
        float[] speeds = { 0f, 0.3f, 5f, 30f };
        float[] lats = { -12f, -1f, 0f, 0.2f, 6f };
        float[] treadFactors = { 0f, 0.5f, 1f, 1.1f, 3f };
        var seen = new HashSet<(float, float, float)>();
        foreach (var v in speeds) foreach (var l in lats) foreach (var k in treadFactors)
        {
            float tread = v * k + (k > 2f ? 4f : 0f);
            if (seen.Add((v, l, tread))) yield return new object[] { v, l, tread };
        }
    }

    [Theory]
    [MemberData(nameof(Slips))]
    public void TyreForceStaysInsideTheFrictionEllipseAndOpposesTheSlide(float vLong, float vLat, float tread)
    {
        const float load = 4000f, gx = 1.2f, gy = 0.7f;
        Vector2 f = Tyre.Force(vLong, vLat, tread, load, gx, gy);
        float peak = Tyre.grip * load;
        // Dividing by each axis's own limit turns the ellipse into a unit circle, so one sum of
        // squares tests both directions together.
        float ex = f.X / (peak * gx), ey = f.Y / (peak * gy);
        Assert.True(ex * ex + ey * ey <= 1f + 1e-4f, $"force {f} leaves the ellipse");
        // The patch slides at (vLong - tread, vLat); grip never pushes along the slide.
        Assert.True(f.X * (vLong - tread) <= 1e-3f && f.Y * vLat <= 1e-3f, $"force {f} pushes with the slide");
    }

    [Fact]
    public void ALockedWheelSlidesAgainstItsTravelAndLosesMostOfItsCornering()
    {
        // 20 m/s with a 20 degree slip angle.
        float vLong = 20f * MathF.Cos(20f * Mathf.Deg2Rad), vLat = 20f * MathF.Sin(20f * Mathf.Deg2Rad);
        Vector2 rolling = Tyre.Force(vLong, vLat, vLong, 4000f, 1f, 1f);
        Vector2 locked = Tyre.Force(vLong, vLat, 0f, 4000f, 1f, 1f);
        // Friction points against the slide, so the force is negated to compare its direction with
        // the 20 degree travel.
        float angle = MathF.Atan2(-locked.Y, -locked.X) * Mathf.Rad2Deg;
        Assert.InRange(angle, 12f, 28f); // near the direction of travel (20 degrees)
        Assert.True(MathF.Abs(locked.Y) < MathF.Abs(rolling.Y) * 0.6f);
        Assert.True(locked.Length() < Tyre.PeakForce(4000f)); // sliding grip is below the peak
    }

    [Fact]
    public void WheelspinTakesAwayCorneringGrip()
    {
        float vLong = 20f, vLat = 20f * MathF.Tan(5f * Mathf.Deg2Rad);
        float gripping = MathF.Abs(Tyre.Force(vLong, vLat, vLong, 4000f, 1f, 1f).Y);
        // The tread runs at 32 m/s over a road passing at 20, so most of the grip is spent on the
        // 12 m/s of spin.
        float spinning = MathF.Abs(Tyre.Force(vLong, vLat, vLong * 1.6f, 4000f, 1f, 1f).Y);
        Assert.True(spinning < gripping * 0.4f, $"{spinning} vs {gripping}");
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(4f, false)]
    public void GripPeaksAtThePeakSlip(float sigma, bool isPeak)
    {
        float c = TyreModel.Curve(sigma, 0.75f, 1.1f);
        if (isPeak) Assert.Equal(1f, c, 4);
        else Assert.True(c < 0.97f && c > 0.5f);
        // Far past the peak the curve has levelled out at its second argument, here 0.75.
        Assert.Equal(0.75f, TyreModel.Curve(100f, 0.75f, 1.1f), 3);
    }

    static Drivetrain Box() { var d = new Drivetrain(); d.ResetState(); return d; }

    /// <summary>
    /// Speeds are in radians per second, and the engine stays on with a torque factor of 1.
    /// </summary>
    static void Hold(Drivetrain d, float throttle, float wheelOmega, float roadOmega, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) d.Step(throttle, wheelOmega, roadOmega, true, 1f, 0.02f);
    }

    [Fact]
    public void GearsFollowRoadSpeedNotWheelspin()
    {
        var d = Box();
        // Tyres spinning at 100 km/h worth while the car crawls: still first gear, on the limiter.
        Hold(d, 1f, 80f, 3f, 3f);
        // Gears count from 0. With a 0.34 m wheel, 80 rad/s is about 98 km/h at the tread, while 3
        // rad/s is under 4 km/h on the road.
        Assert.Equal(0, d.gear);
        Assert.True(d.engineRpm > d.maxEngineRpm * 0.95f);
        // On the limiter a full throttle gives no torque, to within the one decimal compared.
        Assert.Equal(0f, d.Step(1f, 80f, 3f, true, 1f, 0.02f), 1);

        // Rolling at 150 km/h: it climbs to a gear that keeps the revs below the change-up point.
        float road = 150f / 3.6f / 0.34f;
        // 150 km/h is 41.7 m/s, or about 122.5 rad/s at the wheel.
        Hold(d, 1f, road, road, 6f);
        Assert.True(d.gear >= 3);
        Assert.True(d.RpmForWheel(road) < d.maxEngineRpm * d.upshiftAt);
        // And back down as it slows.
        Hold(d, 1f, 5f, 5f, 6f);
        Assert.Equal(0, d.gear);
    }

    [Fact]
    public void ClosedThrottleBrakesWithTheEngineOnlyWhileRolling()
    {
        var d = Box();
        Assert.True(d.Step(0f, 40f, 40f, true, 1f, 0.02f) < 0f);
        // Exactly zero at rest, since any leftover engine braking would push a stopped car
        // backwards.
        Assert.Equal(0f, d.Step(0f, 0f, 0f, true, 1f, 0.02f));
        Assert.True(d.Step(1f, 0f, 0f, true, 1f, 0.02f) > 0f); // pulling away from rest
        Assert.Equal(0f, d.Step(1f, 10f, 10f, false, 1f, 0.02f)); // engine off
    }

    [Fact]
    public void ReverseDrivesBackwardsAndMoreTorqueComesWithBoost()
    {
        var d = Box();
        float ahead = d.Step(1f, 5f, 5f, true, 1f, 0.02f);
        float boosted = d.Step(1f, 5f, 5f, true, 1.7f, 0.02f);
        // The factor is 1.7, and the bound sits a little lower because the second call starts from
        // the state the first one left.
        Assert.True(boosted > ahead * 1.6f);
        d.SetDirection(-1);
        Hold(d, 0f, 0f, 0f, 0.5f); // wait out the change
        // The wheels already turn backwards here, so negative torque drives the car rather than
        // braking it.
        Assert.True(d.Step(1f, -5f, -5f, true, 1f, 0.02f) < 0f);
    }

    [Fact]
    public void TorqueCurvePeaksInTheMidRange()
    {
        var d = Box();
        Assert.Equal(d.maxEngineTorque, d.TorqueAt(d.maxTorqueRpm), 1);
        Assert.True(d.TorqueAt(d.minEngineRpm) < d.maxEngineTorque * 0.75f);
        Assert.True(d.TorqueAt(d.maxEngineRpm) < d.maxEngineTorque);
        // Beyond the rev limit the curve is cut to zero instead of continuing its fall.
        Assert.Equal(0f, d.TorqueAt(d.maxEngineRpm + 500f));
    }
}
