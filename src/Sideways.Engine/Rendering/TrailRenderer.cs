using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A ribbon left behind a moving object: a point is recorded whenever the object has moved
/// <see cref="minVertexDistance"/> since the last one, and points older than <see cref="time"/>
/// seconds of game time drop off the tail. Width and colour run from the start (at the object)
/// to the end (the oldest point).
/// </summary>
public sealed class TrailRenderer : Renderer, IRegistrySlot
{
    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    /// <summary>Whether new points are recorded; old ones keep fading either way.</summary>
    public bool emitting = true;
    /// <summary>Destroy the object once the trail has no points left and no longer emits.</summary>
    public bool autodestruct;

    [NonSerialized] int slot;
    [NonSerialized] Vector3[] points;
    [NonSerialized] float[] stamps;
    [NonSerialized] int head, count;
    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    public TrailRenderer() { castShadows = false; receiveShadows = false; }

    protected internal override void OnEnable() => RenderWorld.trails.Add(this);
    protected internal override void OnDisable() => RenderWorld.trails.Remove(this);

    /// <summary>Recorded points, oldest first (the object's current position is not among them).</summary>
    public int positionCount => count;
    public Vector3 GetPosition(int i) => points[(head + i) % points.Length];
    /// <summary>Game time at which point i was recorded.</summary>
    public float GetPointTime(int i) => stamps[(head + i) % stamps.Length];

    public void Clear() { head = 0; count = 0; }

    public void AddPosition(Vector3 p) => Push(p, Time.time);

    public float GetWidthAt(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;
    public Color GetColorAt(float t) => Color.Lerp(startColor, endColor, t);

    void Push(Vector3 p, float at)
    {
        if (points == null)
        {
            // Room for a point a frame over the trail's life at a high frame rate, so a fast machine
            // does not grow it mid-game.
            int cap = Math.Max(64, (int)MathF.Ceiling(MathF.Min(time, 30f) * 240f) + 8);
            points = new Vector3[cap]; stamps = new float[cap];
        }
        if (count == points.Length)
        {
            // Grows rarely (a long, finely sampled trail); amortised it costs nothing per frame.
            var np = new Vector3[points.Length * 2]; var ns = new float[points.Length * 2];
            for (int i = 0; i < count; i++) { np[i] = points[(head + i) % points.Length]; ns[i] = stamps[(head + i) % stamps.Length]; }
            points = np; stamps = ns; head = 0;
        }
        int k = (head + count) % points.Length;
        points[k] = p; stamps[k] = at;
        count++;
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (count > 0 && now - stamps[head] > time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (emitting)
        {
            var p = transform.position;
            if (count == 0 || Vector3.DistanceSquared(p, GetPosition(count - 1)) >= minVertexDistance * minVertexDistance)
                Push(p, now);
        }
        else if (autodestruct && count == 0) Destroy(gameObject);
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}

/// <summary>A ribbon through a list of points that always faces the camera.</summary>
public sealed class LineRenderer : Renderer, IRegistrySlot
{
    Vector3[] positions = new Vector3[2];
    int used = 2;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Join the last point back to the first.</summary>
    public bool loop;
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool useWorldSpace = true;

    [NonSerialized] int slot;
    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    public LineRenderer() { castShadows = false; receiveShadows = false; }

    protected internal override void OnEnable() => RenderWorld.lines.Add(this);
    protected internal override void OnDisable() => RenderWorld.lines.Remove(this);

    public int positionCount
    {
        get => used;
        set
        {
            if (value < 0) value = 0;
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = used; i < value; i++) positions[i] = Vector3.Zero;
            used = value;
        }
    }

    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)used) throw new ArgumentOutOfRangeException(nameof(i), $"The line has {used} points.");
        positions[i] = p;
    }

    public Vector3 GetPosition(int i)
    {
        if ((uint)i >= (uint)used) throw new ArgumentOutOfRangeException(nameof(i), $"The line has {used} points.");
        return positions[i];
    }

    public void SetPositions(Vector3[] ps)
    {
        positionCount = ps?.Length ?? 0;
        if (ps != null) Array.Copy(ps, positions, ps.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, used);
        Array.Copy(positions, into, n);
        return n;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);

    public float GetWidthAt(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;
    public Color GetColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            if (used == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < used; i++) b.Encapsulate(GetWorldPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}
