using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// An opponent at the wheel: it follows the racing line a little to one side, looks ahead further
/// the faster it goes, and slows for the bends it sees coming, through the car's own inputs.
/// </summary>
public class RaceDriver : Behaviour
{
    public Vector3[] line = Array.Empty<Vector3>();
    /// <summary>Metres to the side of the line this driver keeps to (its own lane).</summary>
    public float laneOffset;
    /// <summary>Sideways grip it drives to, m/s²; a little under what the tyres hold.</summary>
    public float cornerGrip = 5.5f;
    /// <summary>Seconds at a standstill (against a barrier, after a spin) before the driver is put back on the line.</summary>
    public float stuckSeconds = 2.5f;
    public float topSpeedKmh = 150f;
    public VehicleController car;
    public bool driving;
    /// <summary>Times this driver has been put back on the line.</summary>
    public int resets;
    [System.NonSerialized] int nearest;
    [System.NonSerialized] float stuckFor;

    protected override void Awake()
    {
        if (!car) car = GetComponent<VehicleController>();
    }

    public void Hold()
    {
        driving = false;
        if (!car) return;
        car.externalController = true;
        // The handbrake, not the brake: a held brake at a standstill selects reverse.
        car.gasInput = 0f;
        car.brakeInput = 0f;
        car.handbrakeInput = 1f;
        car.steerInput = 0f;
    }

    public void Go()
    {
        driving = true;
        if (!car) return;
        car.externalController = true;
        car.canControl = true;
        car.engineRunning = true;
        car.handbrakeInput = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!driving || !car || line.Length < 3) return;
        var pos = transform.position;
        nearest = Nearest(line, pos, nearest);
        float v = car.speed / 3.6f;
        stuckFor = car.speed < 4f ? stuckFor + Time.fixedDeltaTime : 0f;
        if (stuckFor > stuckSeconds)
        {
            BackOnTheLine();
            return;
        }
        var target = Ahead(nearest, 7f + v * 0.55f, out _);
        var to = target - pos;
        to.Y = 0f;
        var fwd = transform.forward;
        fwd.Y = 0f;
        float angle = MathF.Atan2(Cross(fwd, to), Vector3.Dot(fwd, to)) * Mathf.Rad2Deg;
        car.steerInput = Mathf.Clamp(angle / MathF.Max(10f, car.steerAngle), -1f, 1f);

        // The tightest bend in the next stretch decides the speed.
        float want = topSpeedKmh / 3.6f;
        for (float d = 10f; d <= 60f + v * 1.5f; d += 10f)
        {
            float r = Radius(nearest, d);
            float limit = MathF.Sqrt(cornerGrip * r);
            float reach = MathF.Sqrt(limit * limit + 2f * 6f * MathF.Max(0f, d - 10f));
            want = MathF.Min(want, reach);
        }
        if (v < want - 1f)
        {
            car.gasInput = 1f;
            car.brakeInput = 0f;
        }
        else if (v > want + 2f)
        {
            car.gasInput = 0f;
            car.brakeInput = Mathf.Clamp01((v - want) / 8f);
        }
        else
        {
            car.gasInput = 0.35f;
            car.brakeInput = 0f;
        }
        car.handbrakeInput = 0f;
    }

    /// <summary>Put down on the line at the nearest point, facing the way round, at rest.</summary>
    public void BackOnTheLine()
    {
        stuckFor = 0f;
        resets++;
        var at = Ahead(nearest, 2f, out var dir);
        at.Y += 0.3f;
        var rot = Rot.LookRotation(dir);
        var rb = car ? car.rigid : null;
        if (rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.position = at;
            rb.rotation = rot;
        }
        transform.SetPositionAndRotation(at, rot);
    }

    static float Cross(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z;

    /// <summary>The line point nearest <paramref name="p"/>, searched round the last one found.</summary>
    public static int Nearest(Vector3[] line, Vector3 p, int from)
    {
        int n = line.Length, best = from;
        float bestD = float.MaxValue;
        for (int k = -6; k <= 12; k++)
        {
            int i = ((from + k) % n + n) % n;
            float d = Vector2.DistanceSquared(new Vector2(line[i].X, line[i].Z), new Vector2(p.X, p.Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        // Far off the expected stretch (a reset, a spin): look everywhere.
        if (bestD > 900f)
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(new Vector2(line[i].X, line[i].Z), new Vector2(p.X, p.Z));
                if (d < bestD) { bestD = d; best = i; }
            }
        return best;
    }

    /// <summary>The point <paramref name="distance"/> metres along the line from point <paramref name="index"/>, shifted to this driver's lane.</summary>
    Vector3 Ahead(int index, float distance, out Vector3 dir)
    {
        int n = line.Length;
        int i = index;
        float left = distance;
        while (true)
        {
            var a = line[i];
            var b = line[(i + 1) % n];
            float len = Vector3.Distance(a, b);
            if (left <= len || len <= 0f)
            {
                dir = len > 0f ? (b - a) / len : Vector3.UnitZ;
                var side = new Vector3(dir.Z, 0f, -dir.X);
                return Vector3.Lerp(a, b, len > 0f ? left / len : 0f) + side * laneOffset;
            }
            left -= len;
            i = (i + 1) % n;
        }
    }

    /// <summary>The bend's radius round the point <paramref name="distance"/> metres ahead, from three points 8 m apart.</summary>
    float Radius(int index, float distance)
    {
        var p0 = Ahead(index, distance - 8f, out _);
        var p1 = Ahead(index, distance, out _);
        var p2 = Ahead(index, distance + 8f, out _);
        float a = Vector3.Distance(p0, p1), b = Vector3.Distance(p1, p2), c = Vector3.Distance(p0, p2);
        float area2 = MathF.Abs((p1.X - p0.X) * (p2.Z - p0.Z) - (p2.X - p0.X) * (p1.Z - p0.Z));
        return area2 < 1e-3f ? 10000f : a * b * c / (2f * area2);
    }
}
