using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A pedestrian walking round its block's pavement, legs swinging; it stops while knocked down.</summary>
public class PedestrianWalker : Behaviour
{
    public Vector3[] loop = Array.Empty<Vector3>();
    public float speed = 1.3f;
    public float along;
    public Transform legL, legR;
    public RagdollSwitcher switcher;
    /// <summary>Seconds a knocked-down pedestrian takes to walk again (a fresh one, out of sight or not).</summary>
    public float recoverSeconds = 12f;

    [System.NonSerialized] float perimeter, phase, downFor;
    [System.NonSerialized] float[] cumulative;

    protected override void Start() => Measure();

    void Measure()
    {
        int n = loop.Length;
        cumulative = new float[n + 1];
        for (int i = 0; i < n; i++) cumulative[i + 1] = cumulative[i] + Vector3.Distance(loop[i], loop[(i + 1) % n]);
        perimeter = cumulative[n];
    }

    protected override void Update()
    {
        if (switcher && switcher.knocked)
        {
            downFor += Time.deltaTime;
            if (downFor < recoverSeconds) return;
            downFor = 0f;
            switcher.enabled = false;
            switcher.enabled = true;
            return;
        }
        if (loop.Length < 2 || perimeter <= 0f) return;
        if (switcher && HitByPlayersCar(out var hitVelocity))
        {
            switcher.Switch(hitVelocity);
            return;
        }
        float dt = Time.deltaTime;
        along = (along + speed * dt) % perimeter;
        var p = PointAt(along, out var dir);
        transform.position = p;
        if (dir.LengthSquared() > 1e-6f) transform.rotation = Rot.Euler(0f, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 0f);
        phase += speed * dt * 4.2f;
        float swing = MathF.Sin(phase) * 28f;
        if (legL) legL.localRotation = Rot.Euler(swing, 0f, 0f);
        if (legR) legR.localRotation = Rot.Euler(-swing, 0f, 0f);
    }

    /// <summary>Half the footprint of a car, with a little room: what counts as being run into.</summary>
    static readonly Vector2 CarHalf = new(1.25f, 2.6f);
    const float HitSpeedKmh = 8f;

    /// <summary>
    /// Whether the player's car is on top of this pedestrian, moving. Walkers carry no collider
    /// (thirty moving volumes would cost the physics more than the whole traffic), so the hit is
    /// this footprint test instead of a trigger.
    /// </summary>
    bool HitByPlayersCar(out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        var world = ScenesController.Instance;
        if (!world || !world.CarDriving || !world.tempCar) return false;
        var car = world.tempCar.transform;
        var d = transform.position - car.position;
        if (d.X * d.X + d.Z * d.Z > 16f || MathF.Abs(d.Y) > 2f) return false;
        float side = Vector3.Dot(d, car.right), along = Vector3.Dot(d, car.forward);
        if (MathF.Abs(side) > CarHalf.X || MathF.Abs(along) > CarHalf.Y) return false;
        var body = world.tempCar.GetComponent<Rigidbody>();
        velocity = body ? body.velocity : Vector3.Zero;
        return velocity.Length() * 3.6f >= HitSpeedKmh;
    }

    public Vector3 PointAt(float d, out Vector3 dir)
    {
        int n = loop.Length;
        int i = 0;
        while (i < n - 1 && cumulative[i + 1] < d) i++;
        var a = loop[i];
        var b = loop[(i + 1) % n];
        float len = cumulative[i + 1] - cumulative[i];
        float t = len > 0f ? (d - cumulative[i]) / len : 0f;
        dir = b - a;
        return Vector3.Lerp(a, b, t);
    }
}

/// <summary>Keeps only the pedestrians near the player walking and drawn, so every district can have its own.</summary>
public class PedestrianDistricts : Behaviour
{
    public float activeRadius = 150f;
    public float checkSeconds = 0.5f;
    public GameObject[] pedestrians = Array.Empty<GameObject>();
    [System.NonSerialized] float wait;

    public int ActiveCount { get; private set; }

    protected override void Update()
    {
        wait -= Time.deltaTime;
        if (wait > 0f) return;
        wait = checkSeconds;
        Refresh();
    }

    public void Refresh()
    {
        var world = ScenesController.Instance;
        if (!world) return;
        var who = world.CarDriving && world.tempCar ? world.tempCar.transform : world.TpsCharacter ? world.TpsCharacter.transform : null;
        if (!who) return;
        var p = who.position;
        float r2 = activeRadius * activeRadius;
        int active = 0;
        for (int i = 0; i < pedestrians.Length; i++)
        {
            var ped = pedestrians[i];
            if (!ped) continue;
            var q = ped.transform.position;
            bool near = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) <= r2;
            if (ped.activeSelf != near) ped.SetActive(near);
            if (near) active++;
        }
        ActiveCount = active;
    }
}
