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

    /// <summary>Steers towards each point in turn at a cruising speed; false on timeout.</summary>
    public bool DriveVia(VehicleController car, Vector2[] points, float cruiseKmh, float reach, float timeout, Func<bool> stopEarly = null)
    {
        int next = 0;
        bool ok = host.RunUntil(() =>
        {
            if (stopEarly != null && stopEarly()) return true;
            var p = Flat(car.transform.position);
            while (next < points.Length && (points[next] - p).Length() < reach) next++;
            if (next == points.Length) return true;
            var d = points[next] - p;
            float err = Mathf.DeltaAngle(Yaw(car.transform.forward), MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg);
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
    /// Full throttle on a heading until the car is fast enough, then a handbrake flick into a
    /// power slide held round <paramref name="centre"/>, for <paramref name="seconds"/> in all.
    /// </summary>
    public void RunUpAndDrift(VehicleController car, float heading, float slideKmh, Vector2 centre, float radius, float seconds)
    {
        int frames = (int)(seconds * 60f);
        bool sliding = false, left = false;
        int slideFrame = 0;
        for (int i = 0; i < frames; i++)
        {
            var p = Flat(car.transform.position);
            if (!sliding)
            {
                float err = Mathf.DeltaAngle(Yaw(car.transform.forward), heading);
                Input.SetKey(Key.D, err > 2f);
                Input.SetKey(Key.A, err < -2f);
                Input.SetKey(Key.W, true);
                if (car.speed >= slideKmh)
                {
                    sliding = true;
                    slideFrame = i;
                    var v = Flat(car.GetComponent<Rigidbody>().velocity);
                    var r = p - centre;
                    // Slide round the centre the way the car is already going round it.
                    left = r.X * v.Y - r.Y * v.X > 0f;
                }
            }
            else
            {
                float duty = Math.Clamp(0.5f + 0.02f * ((p - centre).Length() - radius), 0.15f, 0.95f);
                bool on = (i % 20) < 20 * duty;
                Input.SetKey(left ? Key.A : Key.D, on);
                Input.SetKey(left ? Key.D : Key.A, false);
                Input.SetKey(Key.W, true);
                Input.SetKey(Key.Space, i - slideFrame < 18);
            }
            host.Step();
        }
        ReleaseAll();
        host.Step();
    }
}
