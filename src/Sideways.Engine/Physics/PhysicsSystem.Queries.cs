/*
 * Answers ray casts, sweeps and overlaps by walking Jitter's DynamicTree and keeping the colliders
 * that Accept lets through. The tree's filter callbacks take no query arguments, so a query first
 * leaves its filter, ray and running best in the q fields; one query must therefore finish before
 * the next begins. Valid queries call Flush before the walk, so pending changes are taken in.
 * Raycast keeps the nearest hit, RaycastAll switches on qCollect and gathers hits through AddHit,
 * and the overlaps test the tree's candidates exactly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

// Ray casts, sweeps and overlaps against the world as of the last step plus colliders added since.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// The filters are held as delegates in fields, so a query need not create new ones for the
    /// tree.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<RaycastHit> hitList = new(16);
    readonly List<Collider> overlapList = new(16);
    QueryFilter qFilter;
    bool qTriggers;
    bool qCollect;
    float qMax;
    Vector3 qOrigin, qDir;
    /// <summary>
    /// Number of the latest collecting query. A collider whose queryStamp equals it has already
    /// been reported, so no marks need clearing between queries.
    /// </summary>
    int qStamp;
    /// <summary>
    /// Nearest mesh triangle of a single ray cast. It is kept beside the tree's own result because
    /// RayPre refuses triangles after testing them.
    /// </summary>
    float qTriBest;
    TriangleShape qTriShape;
    Vector3 qTriNormal;

    static readonly Comparison<RaycastHit> byDistance = static (x, y) => x.distance.CompareTo(y.distance);
    static readonly IComparer<RaycastHit> byDistanceComparer = Comparer<RaycastHit>.Create(byDistance);

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwner.TryGetValue(s.ShapeId, out var r)) return false;
        var c = r.collider;
        // The layer is masked to 0 to 31 and picks one bit: layer 3 tests bit value 8. Triggers
        // pass only if the filter asks for them.
        return c.inWorld && (qFilter.layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (!r.trigger || qTriggers) && !qFilter.Ignores(c);
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (proxy is not TriangleShape tri) return true;
        // Jitter's own triangle test lets rays through shared edges; triangles are tested here.
        if (!RayTriangle(tri, qOrigin, qDir, out float t, out var n) || t > qMax) return false;
        // The hit is recorded here and the triangle then refused, so Jitter does not run its own
        // test on it.
        if (qCollect) AddHit(tri, t, n, qOrigin + qDir * t);
        else if (t < qTriBest) { qTriBest = t; qTriShape = tri; qTriNormal = n; }
        return false;
    }

    /// <summary>
    /// A ray against the front face of a mesh triangle, edges included, so a ray along the seam of
    /// two triangles still hits one of them.
    /// </summary>
    internal static bool RayTriangle(TriangleShape tri, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = Jit.V(ja); var e1 = Jit.V(jb) - a; var e2 = Jit.V(jc) - a;
        // Not normalized yet: a triangle without area gives a zero normal, so facing is 0 and it
        // is turned away below, before any division.
        var n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(dir, n);
        if (!(facing < 0f)) return false;                 // parallel or from behind
        var p = Vector3.Cross(dir, e2);
        // Equals -facing apart from rounding, so it is positive for a ray that meets the front.
        float det = Vector3.Dot(e1, p);
        float inv = 1f / det;
        var s = origin - a;
        // u and v are the weights of the second and third corner. For corners (0,0,0), (1,0,0),
        // (0,1,0) and a ray from (0.25,0.25,2) along -Z, det is 1, u and v are 0.25 and t is 2.
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        // The margin lets neighbouring triangles overlap slightly at their seam: a u of -0.000005
        // still counts, -0.00002 does not.
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(n);
        return true;
    }
    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a shape gets no normal; such shapes are not hit.
        if (r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f) return false;
        if (!qCollect) return true;
        // When collecting, the hit is stored and then refused, so the tree does not settle on it
        // as the nearest and later shapes are still offered.
        if (r.Lambda <= qMax) AddHit((RigidBodyShape)r.Entity, r.Lambda, Jit.V(r.Normal), qOrigin + qDir * r.Lambda);
        return false;
    }

    /// <summary>
    /// Refuses a hit at distance zero, so a sweep does not report a shape it already meets at its
    /// start.
    /// </summary>
    bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    void AddHit(RigidBodyShape s, float distance, Vector3 normal, Vector3 point)
    {
        var c = shapeOwner[s.ShapeId].collider;
        var hit = new RaycastHit { point = point, normal = normal, distance = distance, collider = c };
        // One hit per collider: a mesh reports its nearest triangle.
        if (c.queryStamp == qStamp)
        {
            // A matching stamp means the collider is already in the list. Hits at 5 and then 3 on
            // one mesh leave a single entry at 3.
            for (int i = 0; i < hitList.Count; i++)
                if (hitList[i].collider == (object)c) { if (distance < hitList[i].distance) hitList[i] = hit; return; }
        }
        c.queryStamp = qStamp;
        hitList.Add(hit);
    }

    /// <summary>
    /// Prepares the state shared by rays and sweeps. False means the input cannot give a hit: a
    /// negative or NaN distance, or a direction that is zero, NaN or infinite. The direction comes
    /// back with length 1, so the tree's lambda is a distance in world units.
    /// </summary>
    bool BeginQuery(Vector3 direction, float maxDistance, in QueryFilter filter, out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length fails too.
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir = direction / len;
        Flush();
        qFilter = filter;
        qTriggers = filter.HitsTriggers;
        qCollect = false;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, filter, out var dir)) return false;
        qOrigin = origin; qDir = dir; qMax = maxDistance;
        qTriBest = float.PositiveInfinity; qTriShape = null;
        var o = Jit.J(origin); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        // An infinite distance uses the overload without a limit.
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayPre, rayPost, out var proxy, out var n, out var lambda)
            : tree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        var tri = qTriShape;
        // Cleared so the field does not keep the shape alive after the query.
        qTriShape = null;
        // The nearer of the two results wins: a triangle at 4 beats a box at 6. On a tie the
        // tree's hit is kept.
        if (tri != null && (!ok || qTriBest < lambda))
        {
            hit = new RaycastHit { point = origin + dir * qTriBest, normal = qTriNormal, distance = qTriBest, collider = shapeOwner[tri.ShapeId].collider };
            return true;
        }
        if (!ok || proxy is not RigidBodyShape s) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = Jit.V(n),
            distance = lambda,
            collider = shapeOwner[s.ShapeId].collider,
        };
        return true;
    }

    /// <summary>All hits along a ray, nearest first, in a list reused by the next query.</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        // Emptied before the input check, so a refused query returns an empty list and not the
        // previous hits.
        hitList.Clear();
        if (!BeginQuery(direction, maxDistance, filter, out var dir)) return hitList;
        // Must follow BeginQuery, which switches collecting off.
        qCollect = true;
        qMax = maxDistance;
        qOrigin = origin;
        qDir = dir;
        qStamp++;
        // Bounded, so the tree walk stops at the ray's end instead of visiting every box along the
        // infinite line (a short probe across the city used to test the whole city in its way).
        var o = Jit.J(origin); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(o, d, rayPre, rayPost, out _, out _, out _);
        else tree.RayCast(o, d, maxDistance, rayPre, rayPost, out _, out _, out _);
        qCollect = false;
        if (hitList.Count > 1) hitList.Sort(byDistanceComparer);
        return hitList;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        // A zero, negative or NaN radius gives no hit.
        if (!(radius > 0f) || !BeginQuery(direction, maxDistance, filter, out var dir)) return false;
        var o = Jit.J(origin); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return ok && MakeSweepHit(proxy, pB, n, lambda, out hit);
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        // Negative extents count as positive, and a flat box gets a sliver of thickness.
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        if (!BeginQuery(direction, maxDistance, filter, out var dir)) return false;
        var he = Jit.J(halfExtents); var q = Jit.J(Quaternion.Normalize(orientation)); var o = Jit.J(center); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastBox(he, q, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : tree.SweepCastBox(he, q, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return ok && MakeSweepHit(proxy, pB, n, lambda, out hit);
    }

    /// <summary>
    /// Shared end of both sweeps. distance is how far the swept shape travels before it touches,
    /// not the length from its starting centre to point.
    /// </summary>
    bool MakeSweepHit(IDynamicTreeProxy proxy, JVector pointOnHit, JVector n, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape s) return false;
        // Jitter's normal points from the swept shape to what it hit; ours points back at the caster.
        hit = new RaycastHit { point = Jit.V(pointOnHit), normal = -Jit.V(n), distance = lambda, collider = shapeOwner[s.ShapeId].collider };
        return true;
    }

    /// <summary>Colliders touching a ball, in a list reused by the next query.</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, in QueryFilter filter)
    {
        overlapList.Clear();
        if (!(radius >= 0f) || float.IsInfinity(radius)) return overlapList;
        // A radius of zero is allowed and acts as a tiny ball, in effect a point test; NaN,
        // negative and infinite ones have already returned empty.
        radius = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(Jit.J(center - new Vector3(radius)), Jit.J(center + new Vector3(radius)));
        Overlap(sphere, box, Jit.J(center), JQuaternion.Identity, filter);
        return overlapList;
    }

    internal List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, in QueryFilter filter)
    {
        overlapList.Clear();
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        orientation = Quaternion.Normalize(orientation);
        var support = SupportPrimitives.CreateBox(Jit.J(halfExtents));
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half size of the upright box around the turned one, found by adding what each local axis
        // contributes to each world axis. Half extents (2,1,1) turned 90 degrees about Z give
        // (1,2,1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(Jit.J(center - ext), Jit.J(center + ext));
        Overlap(support, box, Jit.J(center), Jit.J(orientation), filter);
        return overlapList;
    }

    /// <summary>
    /// The tree offers shapes whose boxes meet the query's box; the narrow phase then tests the
    /// real shapes. The given box must enclose the support shape, or colliders are missed.
    /// </summary>
    void Overlap<T>(T support, JBoundingBox box, JVector pos, JQuaternion ori, in QueryFilter filter) where T : ISupportMappable
    {
        Flush();
        qFilter = filter;
        qTriggers = filter.HitsTriggers;
        qStamp++;
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy)) continue;
            var s = (RigidBodyShape)proxy;
            var c = shapeOwner[s.ShapeId].collider;
            // One touching shape is enough to report a collider, so its other shapes are skipped.
            if (c.queryStamp == qStamp) continue;
            var jb = s.RigidBody;
            var bo = jb.Orientation; var bp = jb.Position;
            if (!NarrowPhase.Overlap(support, s, ori, bo, pos, bp)) continue;
            // Stamped only after a real touch: stamping a miss would hide the collider's remaining
            // shapes.
            c.queryStamp = qStamp;
            overlapList.Add(c);
        }
    }
}
