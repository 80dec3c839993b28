using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// A skilled player's hands on a level course, on the keys the player has (W/A/S/D, Space for the
/// handbrake, Shift for the nitro): it follows the course line, throws the car sideways with the
/// handbrake, holds the slide with throttle and counter-steer (the front wheels aimed where the car
/// should go), swings it from one side to the other where the line bends the other way, keeps the
/// speed over the scorer's 80 km/h with the nitro, and lets the combo bank before the finish line
/// once the points it holds are enough. Brakes only where a bend is too tight to slide through.
/// </summary>
public sealed class CourseDrifter
{
    readonly HeadlessHost host;
    readonly LevelCourseSpec spec;
    readonly Vector2[] flat;
    readonly float[] heading;
    readonly float step;
    int at;
    int side = 1;
    float flick;

    /// <summary>The slip angle it holds, degrees (the scorer counts above 30).</summary>
    public float Slip = 40f;
    /// <summary>The speed it keeps up in a slide, km/h.</summary>
    public float SlideKmh = 95f;
    public bool UseNitro = true;
    public float TurnGain = 25f;
    /// <summary>Sideways grip it reckons with for the pace of a bend, m/s².</summary>
    public float Grip = 7.5f;
    /// <summary>The same in a slide, m/s², and the tightest bend it slides round, m.</summary>
    public float SlideGrip = 10f, SlideRadius = 45f;

    /// <summary>The banked total each time the car crossed the finish line, in order.</summary>
    public readonly List<int> BankedAtFinish = new();
    /// <summary>Seconds from the start to each crossing.</summary>
    public readonly List<float> TimeAtFinish = new();
    /// <summary>The banked total plus the running combo at each crossing.</summary>
    public readonly List<int> HeldAtFinish = new();

    /// <summary>Where a run can have its state written out, twice a second.</summary>
    public Action<string> Trace;
    int frames;

    public CourseDrifter(HeadlessHost host, LevelCourseSpec spec)
    {
        this.host = host;
        this.spec = spec;
        flat = spec.FlatLine();
        step = CoursePath.Length(flat) / flat.Length;
        heading = new float[flat.Length];
        for (int i = 0; i < flat.Length; i++)
        {
            var d = CoursePath.Direction(flat, i);
            heading[i] = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
        }
        at = spec.StartIndex;
    }

    static float Yaw(Vector2 v) => MathF.Atan2(v.X, v.Y) * Mathf.Rad2Deg;

    int Ahead(float metres) => (at + Math.Max(1, (int)MathF.Round(metres / step))) % flat.Length;

    /// <summary>The most the line turns over the next <paramref name="metres"/>, degrees.</summary>
    float BendWithin(float metres)
    {
        int n = Math.Max(1, (int)(metres / step));
        float h0 = heading[at], most = 0f;
        for (int k = 1; k <= n; k++) most = MathF.Max(most, MathF.Abs(Mathf.DeltaAngle(h0, heading[(at + k) % flat.Length])));
        return most;
    }

    /// <summary>Signed turn of the line over the next <paramref name="metres"/> (+: to the right).</summary>
    float TurnOver(float metres) => Mathf.DeltaAngle(heading[at], heading[Ahead(metres)]);

    /// <summary>
    /// Drives until <paramref name="laps"/> crossings of the finish line, the level is won (when
    /// <paramref name="won"/> says so) or the time runs out. Returns whether the level was won.
    /// </summary>
    public bool Run(VehicleController car, int laps, Func<bool> won, int target, float timeout)
    {
        var scorer = ScoreManager.instance;
        float t0 = Time.time;
        int n = flat.Length;
        // Wherever on the line the car stands now.
        var p0 = new Vector2(car.transform.position.X, car.transform.position.Z);
        for (int i = 0; i < n; i++)
            if (Vector2.DistanceSquared(flat[i], p0) < Vector2.DistanceSquared(flat[at], p0)) at = i;
        bool ok = host.RunUntil(() =>
        {
            if (won())
            {
                // Won on this crossing: the line ended the level.
                BankedAtFinish.Add(lastBanked);
                HeldAtFinish.Add(lastBanked);
                TimeAtFinish.Add(Time.time - t0);
                return true;
            }
            lastBanked = scorer.TotalScoreCounter;
            var p = new Vector2(car.transform.position.X, car.transform.position.Z);
            int before = at;
            for (int k = 1; k <= 8; k++)
            {
                int j = (at + k) % n;
                if (Vector2.DistanceSquared(flat[j], p) < Vector2.DistanceSquared(flat[at], p)) { at = j; k = 0; }
            }
            // Round past the first point: over the finish line.
            if (at < before && before - at > n / 2)
            {
                BankedAtFinish.Add(scorer.TotalScoreCounter);
                HeldAtFinish.Add(scorer.TotalScoreCounter + (int)(scorer.ScoreCounter * scorer.ScoreMultiplier));
                TimeAtFinish.Add(Time.time - t0);
                if (BankedAtFinish.Count >= laps) return true;
            }
            Drive(car, p, scorer, target);
            return false;
        }, timeout);
        ReleaseAll();
        return ok && won() && BankedAtFinish.Count <= laps;
    }

    void Drive(VehicleController car, Vector2 p, ScoreManager scorer, int target)
    {
        var rb = car.GetComponent<Rigidbody>();
        var v3 = rb.velocity;
        var v = new Vector2(v3.X, v3.Z);
        var f3 = car.transform.forward;
        float psi = Yaw(new Vector2(f3.X, f3.Z));
        float psiV = v.Length() > 3f ? Yaw(v) : psi;
        float beta = Mathf.DeltaAngle(psiV, psi);
        float ms = v.Length();
        float kmh = car.speed;
        float rate = Mathf.DeltaAngle(lastPsiV, psiV) * Mathf.Deg2Rad / MathF.Max(1e-4f, Time.deltaTime);
        lastPsiV = psiV;
        pathRadius = Mathf.Lerp(pathRadius, MathF.Abs(rate) > 1e-3f ? ms / MathF.Abs(rate) : 1e4f, 0.1f);

        // Where to aim: a point on the line further ahead the faster the car goes.
        var aim = flat[Ahead(10f + 0.7f * ms)] - p;
        float psiD = Yaw(aim);
        float need = Mathf.DeltaAngle(psiV, psiD);

        // Points to hand: the banked total plus what the running combo would bank now.
        int pending = scorer.TotalScoreCounter + (int)(scorer.ScoreCounter * scorer.ScoreMultiplier);
        float toFinish = ((n() - at) % n()) * step;
        bool bankNow = pending >= target && scorer.TotalScoreCounter < target && toFinish < ms * 4.5f + 20f;

        // The pace the bend ahead allows: its radius and the grip the car has sideways.
        float look = 12f + ms * 1.6f;
        float bend = BendWithin(look);
        float radius = bend > 0.5f ? look / (bend * Mathf.Deg2Rad) : 1e4f;
        // A bend wide enough to slide round over 80 km/h may be come at faster.
        float near30 = BendWithin(30f) * Mathf.Deg2Rad;
        float nearRadius = near30 > 0.01f ? 30f / near30 : 1e4f;
        bool slideable = radius > SlideRadius;
        float pace = MathF.Min(200f, MathF.Sqrt((slideable ? SlideGrip : Grip) * radius) * 3.6f);
        var dir = CoursePath.Direction(flat, at);
        var rel = p - flat[at];
        float off = MathF.Abs(dir.X * rel.Y - dir.Y * rel.X);
        float room = spec.HalfWidth - off;

        // Slides are thrown at the bends from the speed built on the straights, and held while
        // the car stays on the road and over the pace that scores.
        bool sliding = MathF.Abs(beta) > 12f;
        if (!holding && !bankNow && kmh > 82f && bend > 15f && slideable && nearRadius < 250f && room > 2f) { holding = true; flick = 0f; side = TurnOver(look) >= 0f ? 1 : -1; }
        if (holding && (bankNow || kmh < 55f || room < -1f || MathF.Abs(need) > 70f || MathF.Abs(beta) > 75f || flick > 0.6f && !sliding)) holding = false;

        float steer, gas = 1f;
        bool hand = false, nitro = false, brake = false;
        if (!holding)
        {
            // On the line: steer by eye a little way ahead, at the bend's pace.
            var near = flat[Ahead(12f)] - p;
            steer = Mathf.DeltaAngle(psi, Yaw(near)) / 20f;
            gas = kmh < pace ? 1f : 0f;
            brake = kmh > pace + 8f;
            if (MathF.Abs(beta) > 15f && MathF.Abs(beta) < 120f)
            {
                // Still sideways: catch it with opposite lock and a little throttle.
                steer = -MathF.Sign(beta) * Mathf.Clamp01((MathF.Abs(beta) - 5f) / 20f) + Mathf.DeltaAngle(psiV, Yaw(near)) / 40f;
                gas = 0.5f;
                brake = false;
            }
        }
        else
        {
            flick += Time.deltaTime;
            if (flick < 0.45f && MathF.Abs(beta) < 20f)
            {
                // Throw it in: full lock towards the bend and a dab of handbrake.
                steer = side;
                hand = true;
            }
            else
            {
                // Hold it: opposite lock by how far the tail is out, the wheel nudged towards
                // where the line goes; the throttle keeps the rear turning.
                float over = MathF.Abs(beta) - Slip;
                steer = -MathF.Sign(beta) * Mathf.Clamp01((MathF.Abs(beta) - (Slip - 12f)) / 20f);
                steer += need / TurnGain;
                gas = over > 15f ? 0.5f : 1f;
                nitro = kmh < 78f && car.NoS > 96f;
            }
        }
        Press(car, steer, gas, brake, hand, nitro);
        if (Trace != null && frames++ % 30 == 0)
            Trace($"t {Time.time:F1} R {pathRadius:F0} at {at} off {off:F1} v {kmh:F0} beta {beta:F0} need {need:F0} side {side} pace {pace:F0} hold {holding} steer {steer:F2}/{car.steerInput:F2} gas {gas:F1} hb {hand} nos {nitro}/{car.NoS:F0} combo {scorer.ScoreCounter:F0}x{scorer.ScoreMultiplier:F1} total {scorer.TotalScoreCounter}");
    }

    int n() => flat.Length;

    public static void ReleaseAll()
    {
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift }) Input.SetKey(k, false);
    }

    int gasTick;
    float lastPsiV, pathRadius;
    bool holding;
    int lastBanked;

    void Press(VehicleController car, float steer, float gas, bool brake, bool hand, bool nitro)
    {
        steer = Mathf.Clamp(steer, -1f, 1f);
        float now = car.steerInput;
        bool right, left;
        if (steer > now + 0.05f) { right = true; left = false; }
        else if (steer < now - 0.05f) { right = false; left = true; }
        else { right = steer > 0.9f; left = steer < -0.9f; }
        Input.SetKey(Key.D, right);
        Input.SetKey(Key.A, left);
        // Part throttle by feathering the key.
        gasTick++;
        Input.SetKey(Key.W, !brake && (gas >= 1f || (gas > 0f && gasTick % 2 == 0)));
        Input.SetKey(Key.S, brake);
        Input.SetKey(Key.Space, hand);
        // A press starts a whole burn that holds the throttle until the tank is empty: only
        // where asked for.
        Input.SetKey(Key.LeftShift, nitro && UseNitro);
    }
}
