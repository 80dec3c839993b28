using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A car of the road traffic. Its <see cref="TrafficSpawner"/> drives it along its lane; this holds
/// where it is and what it has reserved. The spawner adds it to cars made from plain templates.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    /// <summary>Footprint used for spacing when the car has no box collider to measure.</summary>
    public float width = 1.9f;
    public float length = 4.4f;

    /// <summary>While set the car brakes to a stop where it is and waits (a breakdown, a scripted hold).</summary>
    public bool isStopped;

    [NonSerialized] internal TrafficSpawner owner;
    [NonSerialized] internal int templateIndex = -1;
    [NonSerialized] internal int[] route;
    [NonSerialized] internal int routeCount;
    [NonSerialized] internal int prevLane = -1;
    [NonSerialized] internal float s;
    [NonSerialized] internal float speed;
    [NonSerialized] internal int[] held;
    [NonSerialized] internal bool crashed;
    [NonSerialized] internal bool driving;
    [NonSerialized] internal float stoppedFor;
    [NonSerialized] internal Vector3 placedAt;
    [NonSerialized] internal Vector3 heading = Vec.Forward;
    [NonSerialized] internal float halfWidth, halfLength;

    internal const int RouteSlots = 5;

    /// <summary>Which of the spawner's templates this car was made from (-1 for the default box car).</summary>
    public int TemplateIndex => templateIndex;
    /// <summary>The lane the car's centre is on, or -1 while it is not driving.</summary>
    public int Lane => driving && routeCount > 0 ? route[0] : -1;
    /// <summary>Metres along <see cref="Lane"/>.</summary>
    public float DistanceAlongLane => s;
    /// <summary>Metres per second along the lane.</summary>
    public float Speed => driving ? speed : 0f;
    /// <summary>Knocked off the road by the player; no longer driven.</summary>
    public bool IsCrashed => crashed;
    public float HalfWidth => halfWidth;
    public float HalfLength => halfLength;
    /// <summary>Forward direction of the footprint (along the lane while driving).</summary>
    public Vector3 Heading => heading;

    [NonSerialized] internal Rigidbody body;

    internal void EnsureState()
    {
        route ??= new int[RouteSlots];
        held ??= new[] { -1, -1 };
        if (body == null) body = GetComponent<Rigidbody>();
    }

    protected internal override void OnCollisionEnter(Collision collision) => CheckHit(collision);
    protected internal override void OnCollisionStay(Collision collision) => CheckHit(collision);

    void CheckHit(Collision collision)
    {
        if (owner == null || crashed || !driving || collision.gameObject == null) return;
        if (!collision.gameObject.CompareTag("Player")) return;
        // How hard: the closing speed, or the speed the player's body lost against this one.
        float hard = collision.relativeVelocity.Length();
        var other = collision.rigidbody;
        if (other != null && other.mass > 0f) hard = MathF.Max(hard, collision.impulse.Length() / other.mass);
        if (hard < owner.crashSpeed) return;
        // The hit met a body held on its lane; share the blow out as a plain inelastic knock would.
        Vector3 push = Vector3.Zero;
        if (other != null && body != null)
        {
            Vector3 away = transform.position - other.position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f) push = Vector3.Normalize(away) * hard * other.mass / (other.mass + body.mass);
        }
        owner.Crash(this, push);
    }

    protected internal override void OnDestroy() => owner?.Forget(this);
}
