using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Walks its object to a destination: along the scene's <see cref="NavigationGraph"/> when there is
/// one, otherwise straight at it, steering round obstacles it senses ahead.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turn rate of the object's heading in degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Metres per second squared, both speeding up and braking.</summary>
    public float acceleration = 8f;
    /// <summary>The agent counts as arrived this close to the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>Slow down ahead of the end of the path so the agent comes to rest there.</summary>
    public bool autoBraking = true;
    /// <summary>Turn the object to face where it walks.</summary>
    public bool updateRotation = true;
    /// <summary>The agent's own half-width, used when looking for obstacles.</summary>
    public float radius = 0.5f;
    /// <summary>The graph to walk on; the scene's active graph when unset.</summary>
    public NavigationGraph graph;
    /// <summary>What the agent walks round when it heads straight for its target (no graph).</summary>
    public LayerMask obstacleMask = Physics.DefaultRaycastLayers;
    /// <summary>Height above the agent's feet its obstacle feelers run at.</summary>
    public float feelerHeight = 0.5f;

    [NonSerialized] List<Vector3> corners;
    [NonSerialized] int cornerIndex;
    [NonSerialized] bool hasPathValue;
    [NonSerialized] bool stopped;
    [NonSerialized] Vector3 destinationValue;
    [NonSerialized] Vector3 requested;
    [NonSerialized] float currentSpeed;
    [NonSerialized] Vector3 velocityValue;
    [NonSerialized] Vector3 heading;
    [NonSerialized] bool direct;
    [NonSerialized] RaycastHit[] hits;
    [NonSerialized] float avoidSide = 1f;

    protected internal override void Awake()
    {
        corners = new List<Vector3>(32);
        hits = new RaycastHit[8];
    }

    List<Vector3> Corners => corners ??= new List<Vector3>(32);

    /// <summary>Where the path ends: the requested destination, or the nearest point of the graph to it.</summary>
    public Vector3 destination
    {
        get => hasPathValue ? destinationValue : requested;
        set => SetDestination(value);
    }

    /// <summary>Paths are found at once, so this is false whenever the agent is asked.</summary>
    public bool pathPending => false;
    public bool hasPath => hasPathValue;
    /// <summary>While set the agent brakes to a stop and keeps its path.</summary>
    public bool isStopped { get => stopped; set => stopped = value; }
    public Vector3 velocity { get => velocityValue; set { velocityValue = value; currentSpeed = value.Length(); } }
    /// <summary>Length of what is left of the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPathValue) return 0f;
            var c = Corners;
            Vector3 p = transform.position;
            float d = 0f;
            for (int i = cornerIndex; i < c.Count; i++) { d += Vector3.Distance(p, c[i]); p = c[i]; }
            return d;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when none leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        requested = target;
        var g = graph != null ? graph : NavigationGraph.active;
        var c = Corners;
        Vector3 from = transform.position;
        if (g != null)
        {
            direct = false;
            if (!g.FindPath(from, target, c)) { ResetPath(); return false; }
        }
        else
        {
            direct = true;
            c.Clear();
            c.Add(from);
            c.Add(target);
        }
        destinationValue = c[c.Count - 1];
        cornerIndex = 1;
        hasPathValue = true;
        return true;
    }

    public void ResetPath()
    {
        hasPathValue = false;
        Corners.Clear();
        cornerIndex = 0;
    }

    /// <summary>Puts the agent somewhere at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        currentSpeed = 0f;
        velocityValue = Vector3.Zero;
    }

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public void GetCorners(List<Vector3> into)
    {
        into.Clear();
        if (!hasPathValue) return;
        into.AddRange(Corners);
    }

    protected internal override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        var t = transform;
        Vector3 pos = t.position;
        var c = Corners;
        if (!hasPathValue || cornerIndex >= c.Count)
        {
            Coast(dt);
            return;
        }

        float remaining = remainingDistance;
        float desired = speed;
        if (stopped || remaining <= stoppingDistance) desired = 0f;
        else if (autoBraking)
        {
            // Aim to rest inside the stopping distance, not on its edge.
            float toRest = remaining - stoppingDistance * 0.5f;
            desired = MathF.Min(desired, MathF.Sqrt(2f * acceleration * MathF.Max(0f, toRest)));
        }
        currentSpeed = Mathf.MoveTowards(currentSpeed, desired, acceleration * dt);

        float travel = MathF.Min(currentSpeed * dt, remaining);
        Vector3 moveDir = Vector3.Zero;
        while (travel > 1e-6f && cornerIndex < c.Count)
        {
            Vector3 to = c[cornerIndex] - pos;
            float len = to.Length();
            if (len < 1e-5f) { cornerIndex++; continue; }
            Vector3 dir = to / len;
            if (direct)
            {
                dir = Avoid(pos, dir, MathF.Min(len, radius + 0.5f + currentSpeed));
                // Hemmed in on every side: wait rather than walk through.
                if (dir == Vector3.Zero) { currentSpeed = 0f; break; }
            }
            moveDir = dir;
            float stepLen = MathF.Min(travel, len);
            pos += dir * stepLen;
            travel -= stepLen;
            if (Vector3.DistanceSquared(pos, c[cornerIndex]) < 1e-8f) cornerIndex++;
        }
        t.position = pos;
        if (moveDir != Vector3.Zero) heading = moveDir;
        velocityValue = heading * currentSpeed;
        if (currentSpeed < 1e-4f) velocityValue = Vector3.Zero;
        Turn(dt);
    }

    void Coast(float dt)
    {
        currentSpeed = Mathf.MoveTowards(currentSpeed, 0f, acceleration * dt);
        velocityValue = heading * currentSpeed;
        if (currentSpeed > 0f) transform.position += velocityValue * dt;
    }

    void Turn(float dt)
    {
        if (!updateRotation) return;
        Vector3 flat = new(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var t = transform;
        t.rotation = Rot.RotateTowards(t.rotation, Rot.LookRotation(flat), angularSpeed * dt);
    }

    static readonly float[] Swerves = { 30f, 60f, 90f, 120f };

    /// <summary>
    /// Bends the heading round what stands ahead: straight on when the way is clear, else the
    /// smallest turn (keeping to the side chosen last time first) whose feeler finds nothing.
    /// Zero when every way is blocked.
    /// </summary>
    Vector3 Avoid(Vector3 pos, Vector3 dir, float look)
    {
        if (PhysicsSystem.current == null || look <= 1e-3f) return dir;
        Vector3 origin = pos + new Vector3(0f, feelerHeight, 0f);
        if (Clear(origin, dir, look)) return dir;
        for (int i = 0; i < Swerves.Length; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                float sign = side == 0 ? avoidSide : -avoidSide;
                var d = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vec.Up, sign * Swerves[i] * Mathf.Deg2Rad));
                if (!Clear(origin, d, look)) continue;
                avoidSide = sign;
                return d;
            }
        }
        return Vector3.Zero;
    }

    bool Clear(Vector3 origin, Vector3 dir, float look)
    {
        hits ??= new RaycastHit[8];
        if (!Free(origin, dir, look)) return false;
        // The whole body swept ahead, so a corner beside the path is not clipped; held clear of the ground.
        float r = radius * 1.05f;
        Vector3 o = new(origin.X, MathF.Max(origin.Y, transform.position.Y + r + 0.05f), origin.Z);
        if (Physics.SphereCast(o, r, dir, out var hit, look, obstacleMask, QueryTriggerInteraction.Ignore))
        {
            var c = hit.collider;
            if (c != null && !c.transform.IsChildOf(transform) && hit.normal.Y <= 0.6f) return false;
        }
        return true;
    }

    bool Free(Vector3 origin, Vector3 dir, float look)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, hits, look, QueryFilter.Solid(obstacleMask).Ignoring(transform));
        for (int i = 0; i < n; i++)
        {
            // Ground and gentle slopes are walked on, not round.
            if (hits[i].normal.Y > 0.6f) continue;
            return false;
        }
        return true;
    }
}
