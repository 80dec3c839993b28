using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// A shape of an object for collisions, triggers and queries. A collider belongs to the nearest
/// enabled <see cref="Rigidbody"/> on its object or above it (several colliders under one body make
/// one compound body); without one it is static. The transform's scale applies to the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;
    PhysicMaterial mat;

    // Runtime state, rebuilt when the component is enabled.
    [NonSerialized] internal PhysicsSystem system;
    [NonSerialized] internal int id;
    [NonSerialized] internal bool inWorld;
    [NonSerialized] internal Rigidbody owner;
    [NonSerialized] internal JBody jbody;
    [NonSerialized] internal List<RigidBodyShape> shapes;
    [NonSerialized] internal int lastVersion;
    [NonSerialized] internal Vector3 cachedPos;
    [NonSerialized] internal Quaternion cachedRot;
    [NonSerialized] internal Vector3 cachedScale;
    // Settings changes, and the settings and pose in its body its last shapes were made with.
    [NonSerialized] internal int shapeVersion;
    [NonSerialized] internal int builtVersion = -1;
    [NonSerialized] internal Rigidbody builtFor;
    [NonSerialized] internal Vector3 builtPos, builtScale;
    [NonSerialized] internal Quaternion builtRot;
    [NonSerialized] internal int staticIndex = -1;
    [NonSerialized] internal bool pendingStatic;
    [NonSerialized] internal int queryStamp;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; Invalidate(); }
    }

    /// <summary>The shared surface material; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial sharedMaterial { get => mat; set => mat = value; }

    /// <summary>This collider's material, created on first use so edits stay with this collider.</summary>
    public PhysicMaterial material
    {
        get => mat ??= new PhysicMaterial(name + " (Instance)");
        set => mat = value;
    }

    internal PhysicMaterial EffectiveMaterial => mat ?? PhysicMaterial.Default;

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public Rigidbody attachedRigidbody => inWorld ? owner : FindBodyAbove(false);

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds => ComputeBounds();

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!inWorld || system == null) return false;
        system.Flush();
        if (shapes == null) return false;
        var o = Jit.J(ray.origin); var d = Jit.J(ray.direction);
        float best = maxDistance; bool any = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            float lambda; Vector3 normal;
            if (shapes[i] is TriangleShape tri)
            {
                if (!PhysicsSystem.RayTriangle(tri, ray.origin, ray.direction, out lambda, out normal)) continue;
            }
            else
            {
                if (!shapes[i].RayCast(o, d, out var n, out lambda) || n.LengthSquared() == 0f) continue;
                normal = Jit.V(n);
            }
            if (lambda >= best) continue;
            best = lambda; any = true;
            hit = new RaycastHit { point = ray.GetPoint(lambda), normal = normal, distance = lambda, collider = this };
        }
        return any;
    }

    /// <summary>The nearest point of this collider's bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    protected internal override void OnEnable() => PhysicsSystem.Instance.AddCollider(this);

    protected internal override void OnDisable()
    {
        if (inWorld && system != null && system == PhysicsSystem.current) system.RemoveCollider(this);
        inWorld = false;
    }

    /// <summary>Shape settings changed: rebuild before the next step or query.</summary>
    protected void Invalidate()
    {
        shapeVersion++;
        if (inWorld && system != null && system == PhysicsSystem.current) system.MarkDirty(this);
    }

    internal Rigidbody FindBodyAbove(bool registeredOnly)
    {
        var go = gameObject;
        if (go == null) return null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed && (!registeredOnly || rb.inWorld)) return rb;
        }
        return null;
    }

    /// <summary>
    /// Makes the Jitter shapes of this collider in a frame given by <paramref name="pos"/> and
    /// <paramref name="rot"/> (the collider's unscaled frame inside the body), scaled by
    /// <paramref name="scale"/>. <paramref name="dynamic"/> asks for convex shapes only.
    /// </summary>
    internal abstract void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, bool dynamic, List<RigidBodyShape> into);

    internal abstract Bounds ComputeBounds();

    /// <summary>The shape placed in the frame, wrapped only when it is not at the origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        bool moved = pos.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rot.W) < 0.9999999f;
        if (!moved && !turned) return shape;
        var m = JMatrix.CreateFromQuaternion(Jit.J(rot));
        var t = Jit.J(pos);
        return new TransformedShape(shape, t, m);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal const float MinSize = 1e-4f;

    /// <summary>The world box of a local box (min..max) under the transform.</summary>
    internal Bounds TransformBox(Vector3 lo, Vector3 hi)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform((lo + hi) * 0.5f, m);
        var e = (hi - lo) * 0.5f;
        // The extents of a transformed box: the absolute matrix times the local extents.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 c;
    Vector3 s = Vector3.One;
    public Vector3 center { get => c; set { c = value; Invalidate(); } }
    public Vector3 size { get => s; set { s = value; Invalidate(); } }

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, bool dynamic, List<RigidBodyShape> into)
    {
        var full = Vector3.Max(Abs(s * scale), new Vector3(MinSize));
        into.Add(Place(new BoxShape(Jit.J(full)), pos + Vector3.Transform(c * scale, rot), rot));
    }

    internal override Bounds ComputeBounds() => TransformBox(c - s * 0.5f, c + s * 0.5f);
}

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 c;
    float r = 0.5f;
    public Vector3 center { get => c; set { c = value; Invalidate(); } }
    public float radius { get => r; set { r = value; Invalidate(); } }

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, bool dynamic, List<RigidBodyShape> into)
    {
        float wr = MathF.Max(MathF.Abs(r) * MaxAbs(scale), MinSize);
        into.Add(Place(new SphereShape(wr), pos + Vector3.Transform(c * scale, rot), Quaternion.Identity));
    }

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        float wr = MathF.Abs(r) * MaxAbs(t.lossyScale);
        return new Bounds(t.TransformPoint(c), new Vector3(wr * 2f));
    }
}

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z) whose total
/// <see cref="height"/> includes both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 c;
    float r = 0.5f, h = 2f;
    int dir = 1;
    public Vector3 center { get => c; set { c = value; Invalidate(); } }
    public float radius { get => r; set { r = value; Invalidate(); } }
    public float height { get => h; set { h = value; Invalidate(); } }
    public int direction { get => dir; set { dir = Math.Clamp(value, 0, 2); Invalidate(); } }

    void Scaled(Vector3 scale, out float wr, out float halfSegment)
    {
        scale = Abs(scale);
        float axis = dir == 0 ? scale.X : dir == 1 ? scale.Y : scale.Z;
        float across = dir == 0 ? MathF.Max(scale.Y, scale.Z) : dir == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        wr = MathF.Max(MathF.Abs(r) * across, MinSize);
        halfSegment = MathF.Max(0f, MathF.Abs(h) * axis * 0.5f - wr);
    }

    static readonly Quaternion ToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    static readonly Quaternion ToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, bool dynamic, List<RigidBodyShape> into)
    {
        Scaled(scale, out float wr, out float half);
        var axisRot = dir == 0 ? rot * ToX : dir == 2 ? rot * ToZ : rot;
        into.Add(Place(new CapsuleShape(wr, half * 2f), pos + Vector3.Transform(c * scale, rot), axisRot));
    }

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        Scaled(t.lossyScale, out float wr, out float half);
        var axis = dir == 0 ? Vec.Right : dir == 1 ? Vec.Up : Vec.Forward;
        var mid = t.TransformPoint(c);
        var d = Vector3.Transform(axis, t.rotation) * half;
        var b = new Bounds(mid, Vector3.Zero);
        b.SetMinMax(Vector3.Min(mid - d, mid + d) - new Vector3(wr), Vector3.Max(mid - d, mid + d) + new Vector3(wr));
        return b;
    }
}

/// <summary>
/// A collider made of triangles. Static and kinematic mesh colliders collide with the triangles
/// themselves; a convex one (and any one on a moving dynamic body) uses the convex hull of the
/// vertices instead, since a dynamic body needs a volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Geometry sits in a shared holder so copies of a level piece reuse one built mesh.
    sealed class MeshData
    {
        public Vector3[] vertices = Array.Empty<Vector3>();
        public int[] triangles = Array.Empty<int>();
        public Vector3 min, max;
        public Vector3 builtScale;
        public TriangleMesh built;
        public int sourceVersion;

        public void Measure()
        {
            if (vertices.Length == 0) { min = max = Vector3.Zero; return; }
            min = max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        }
    }

    MeshData data = new();
    bool isConvex;
    Mesh source;

    // Colliders made from the same rendering mesh share its geometry and the built triangles.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, MeshData> fromMeshes = new();

    public bool convex { get => isConvex; set { if (isConvex == value) return; isConvex = value; Invalidate(); } }

    /// <summary>Vertex positions in local space. Assigning replaces the geometry.</summary>
    public Vector3[] vertices
    {
        get => data.vertices;
        set { source = null; data = new MeshData { vertices = value ?? Array.Empty<Vector3>(), triangles = data.triangles }; data.Measure(); Invalidate(); }
    }

    /// <summary>Three vertex indices per triangle. Assigning replaces the geometry.</summary>
    public int[] triangles
    {
        get => data.triangles;
        set { source = null; data = new MeshData { vertices = data.vertices, triangles = value ?? Array.Empty<int>() }; data.Measure(); Invalidate(); }
    }

    /// <summary>
    /// Takes the geometry of a rendering mesh (all submeshes). Its arrays are read when assigned:
    /// after editing the mesh, assign it again.
    /// </summary>
    public Mesh sharedMesh
    {
        get => source;
        set
        {
            source = value;
            if (value == null) { data = new MeshData(); data.Measure(); Invalidate(); return; }
            if (!fromMeshes.TryGetValue(value, out var d) || d.sourceVersion != value.Version)
            {
                d = new MeshData { vertices = value.vertices, triangles = value.triangles, sourceVersion = value.Version };
                d.Measure();
                fromMeshes.AddOrUpdate(value, d);
            }
            data = d;
            Invalidate();
        }
    }

    /// <summary>Sets vertices and triangles at once (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        source = null;
        data = new MeshData { vertices = vertices ?? Array.Empty<Vector3>(), triangles = triangles ?? Array.Empty<int>() };
        data.Measure();
        Invalidate();
    }

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, bool dynamic, List<RigidBodyShape> into)
    {
        var d = data;
        if (d.vertices.Length == 0) return;
        bool identity = pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) >= 0.9999999f;
        if (isConvex || dynamic)
        {
            if (!isConvex) Log.Warn($"Mesh collider on '{name}' belongs to a dynamic body; its convex hull is used.");
            var pts = new JVector[d.vertices.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Jit.J(d.vertices[i] * scale);
            RigidBodyShape hull;
            try
            {
                // A point cloud is fine for small hulls; big ones are thinned to surface samples first.
                if (pts.Length > 300)
                {
                    var sampled = ShapeHelper.SampleHull(pts, 3);
                    hull = new PointCloudShape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sampled));
                }
                else hull = new PointCloudShape(pts);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warn($"Mesh collider on '{name}' has no volume: {e.Message}");
                return;
            }
            into.Add(Place(hull, pos, rot));
            return;
        }
        if (d.triangles.Length < 3) return;
        TriangleMesh mesh;
        if (identity && d.built != null && d.builtScale == scale) mesh = d.built;
        else
        {
            var pts = new JVector[d.vertices.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Jit.J(pos + Vector3.Transform(d.vertices[i] * scale, rot));
            // A mirrored scale turns the triangles inside out; keep them facing outwards.
            bool flip = (scale.X < 0) ^ (scale.Y < 0) ^ (scale.Z < 0);
            var idx = d.triangles;
            int n = idx.Length - idx.Length % 3;
            int[] use = idx;
            if (flip || n != idx.Length)
            {
                use = new int[n];
                for (int i = 0; i < n; i += 3) { use[i] = idx[i]; use[i + 1] = flip ? idx[i + 2] : idx[i + 1]; use[i + 2] = flip ? idx[i + 1] : idx[i + 2]; }
            }
            try { mesh = new TriangleMesh(pts, use, true); }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
            {
                Log.Warn($"Mesh collider on '{name}' is not a valid mesh: {e.Message}");
                return;
            }
            if (identity) { d.built = mesh; d.builtScale = scale; }
        }
        foreach (var tri in TriangleShape.CreateAllShapes(mesh)) into.Add(tri);
    }

    internal override Bounds ComputeBounds() => data.vertices.Length == 0
        ? new Bounds(transform.position, Vector3.Zero)
        : TransformBox(data.min, data.max);
}
