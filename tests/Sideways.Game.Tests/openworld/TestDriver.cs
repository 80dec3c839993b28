using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>
/// The player's hands on the keyboard for the play-through: walks the character with the move
/// input the on-screen stick would give, and drives the car with W/A/S/D and Space as a player
/// would, steering by eye towards points of the city.
/// </summary>
public sealed class TestDriver
{
    readonly HeadlessHost host;

    public TestDriver(HeadlessHost host) { this.host = host; }

    /// <summary>Where a test can have the slides written out.</summary>
    public Action<string> Trace;

    static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static void ReleaseAll()
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Space }) Input.SetKey(k, false);
    }

    /// <summary>Walks towards a point until <paramref name="done"/> holds; false on timeout.</summary>
    public bool Walk(ThirdPersonController walker, Vector3 target, Func<bool> done, float timeout)
    {
        var cam = walker.cameraTransform;
        bool ok = host.RunUntil(() =>
        {
            if (done()) return true;
            var d = Flat(target - walker.transform.position);
            if (d.LengthSquared() > 1e-4f) d = Vector2.Normalize(d);
            var f = Flat(cam.forward);
            f = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
            var r = new Vector2(f.Y, -f.X);
            walker.SetInput(new Vector2(Vector2.Dot(d, r), Vector2.Dot(d, f)));
            return false;
        }, timeout);
        walker.SetInput(Vector2.Zero);
        return ok;
    }

    /// <summary>
    /// Steers towards each point in turn at a cruising speed, backing off whatever it is stuck
    /// against as a player would; false on timeout.
    /// </summary>
    public bool DriveVia(VehicleController car, Vector2[] points, float cruiseKmh, float reach, float timeout, Func<bool> stopEarly = null)
    {
        int next = 0;
        float stuck = 0f, reversing = 0f;
        bool turnRight = false;
        bool ok = host.RunUntil(() =>
        {
            if (stopEarly != null && stopEarly()) return true;
            var p = Flat(car.transform.position);
            while (next < points.Length && (points[next] - p).Length() < reach) next++;
            if (next == points.Length) return true;
            var d = points[next] - p;
            float err = Mathf.DeltaAngle(Yaw(car.transform.forward), MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg);
            if (reversing > 0f)
            {
                // Back away with the wheels turned the other way, so the nose swings towards the point.
                reversing -= Time.deltaTime;
                Input.SetKey(Key.W, false);
                Input.SetKey(Key.S, true);
                bool right = MathF.Abs(err) < 30f ? turnRight : err < 0f;
                Input.SetKey(Key.D, right);
                Input.SetKey(Key.A, !right);
                return false;
            }
            stuck = car.speed < 3f ? stuck + Time.deltaTime : 0f;
            if (stuck > 1f)
            {
                stuck = 0f;
                reversing = 2f;
                turnRight = !turnRight;
            }
            Input.SetKey(Key.D, err > 3f);
            Input.SetKey(Key.A, err < -3f);
            Input.SetKey(Key.W, car.speed < cruiseKmh);
            Input.SetKey(Key.S, car.speed > cruiseKmh + 15f);
            return false;
        }, timeout);
        ReleaseAll();
        return ok;
    }

    /// <summary>
    /// Laps of drifting on an open lot for <paramref name="seconds"/>: roll to the lot's south-west,
    /// run up across the lot corner to corner at full throttle (the longest run there is, so a weak
    /// car gets up to speed too), flick the handbrake into a right-hand power slide and hold it, and
    /// brake back down before the lot runs out; then round again.
    /// </summary>
    public void DriftLaps(VehicleController car, Area lot, float slideKmh, float seconds, Func<bool> stopEarly = null)
    {
        float end = Time.time + seconds;
        var start = new Vector2(lot.MinX + 18f, lot.MinZ + 18f);
        float heading = MathF.Atan2(lot.Width, lot.Depth) * Mathf.Rad2Deg;
        var inside = lot.Inset(14f);
        while (Time.time < end && (stopEarly == null || !stopEarly()))
        {
            DriveVia(car, new[] { start }, 40f, 10f, MathF.Max(0.1f, end - Time.time), stopEarly);
            if (stopEarly != null && stopEarly()) break;
            Brake(car, end);
            RunUp(car, slideKmh, heading, lot.MinZ + lot.Depth * 0.6f, end);
            Slide(car, inside, end);
            Brake(car, end);
        }
        ReleaseAll();
        host.Step();
    }

    void RunUp(VehicleController car, float slideKmh, float heading, float lastZ, float end)
    {
        while (Time.time < end && car.speed < slideKmh && car.transform.position.Z < lastZ)
        {
            float err = Mathf.DeltaAngle(Yaw(car.transform.forward), heading);
            Input.SetKey(Key.D, err > 2f);
            Input.SetKey(Key.A, err < -2f);
            // Turn onto the heading slowly, then flat out.
            Input.SetKey(Key.W, MathF.Abs(err) < 20f || car.speed < 22f);
            Input.SetKey(Key.S, false);
            host.Step();
            if (Trace != null && (int)(Time.time * 50) % 50 == 0) Trace($"runup t {Time.time:F1} at {car.transform.position} v {car.speed:F0} err {err:F0} a {car.signedDriftAngle:F0} gear {car.currentGear}");
        }
        ReleaseAll();
    }

    void Slide(VehicleController car, Area inside, float end)
    {
        int frame = 0;
        Input.SetKey(Key.A, false);
        while (Time.time < end && frame < 8 * 60)
        {
            var p = Flat(car.transform.position);
            if (frame > 30 && !inside.Contains(p.X, p.Y)) break;
            Input.SetKey(Key.W, true);
            // Full lock and the handbrake to break the rear loose, then opposite lock and the
            // throttle to hold the slide.
            Input.SetKey(Key.D, frame < 24);
            Input.SetKey(Key.A, frame >= 24);
            Input.SetKey(Key.Space, frame < 24);
            host.Step();
            if (Trace != null && frame % 30 == 0) Trace($"slide t {Time.time:F1}  f{frame} at {p} v {car.speed:F0} a {car.signedDriftAngle:F0} steer {car.steerInput:F2}");
            frame++;
        }
        ReleaseAll();
    }

    /// <summary>Brakes to a standstill; false if the car is still rolling after the timeout.</summary>
    public bool Stop(VehicleController car, float timeout = 10f)
    {
        bool ok = host.RunUntil(() =>
        {
            Input.SetKey(Key.S, car.speed > 1f && car.forwardSpeed > 0f);
            Input.SetKey(Key.W, car.speed > 1f && car.forwardSpeed < 0f);
            return car.speed < 1f;
        }, timeout);
        ReleaseAll();
        host.Step();
        return ok;
    }

    void Brake(VehicleController car, float end)
    {
        while (Time.time < end && car.speed > 15f)
        {
            Input.SetKey(Key.S, true);
            host.Step();
        }
        ReleaseAll();
    }
}
