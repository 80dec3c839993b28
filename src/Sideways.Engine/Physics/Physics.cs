using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// World-wide physics settings and scene queries (ray casts, sphere casts, overlaps). Queries see
/// the world as of the last physics step, plus colliders added since; a transform moved by a
/// script is picked up at the next step (or right away after <see cref="SyncTransforms"/>).
/// Settings are project-wide; <see cref="Runtime.Reset"/> puts them back to their defaults.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly int[] layerCollides = new int[LayerMask.LayerCount];

    static Physics()
    {
        ResetSettings();
        Runtime.RegisterReset(ResetSettings);
    }

    /// <summary>Gravity applied to bodies that use it, in m/s².</summary>
    public static Vector3 gravity { get; set; }

    /// <summary>Whether queries report triggers when they say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>Gravity, trigger queries and the layer collision table back to their defaults.</summary>
    public static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        Array.Fill(layerCollides, ~0);
    }

    /// <summary>Stops (or restarts) collisions between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= LayerMask.LayerCount || (uint)layer2 >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        if (ignore) { layerCollides[layer1] &= ~(1 << layer2); layerCollides[layer2] &= ~(1 << layer1); }
        else { layerCollides[layer1] |= 1 << layer2; layerCollides[layer2] |= 1 << layer1; }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (layerCollides[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => layerCollides[layer & 31];

    internal static bool LayersCollide(int a, int b) => (layerCollides[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Stops (or restarts) collisions between two particular colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        PhysicsSystem.Instance.SetIgnored(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b)
        => a is not null && b is not null && PhysicsSystem.current != null && PhysicsSystem.current.IsIgnored(a, b);

    /// <summary>Applies transforms moved by scripts to the physics world now instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsSystem.current?.SyncNow();

    internal static bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray. A ray that starts inside a collider does not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out hitInfo, maxDistance, new QueryFilter(layerMask, queryTriggerInteraction));

    /// <summary>The nearest hit along the ray that <paramref name="filter"/> lets through.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, in QueryFilter filter)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) { hitInfo = default; return false; }
        return sys.Raycast(origin, direction, maxDistance, filter, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-7f) { hitInfo = default; return false; }
        return Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray (one hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) return Array.Empty<RaycastHit>();
        var list = sys.RaycastAll(origin, direction, maxDistance, new QueryFilter(layerMask, queryTriggerInteraction));
        return list.Count == 0 ? Array.Empty<RaycastHit>() : list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(origin, direction, results, maxDistance, new QueryFilter(layerMask, queryTriggerInteraction));

    /// <summary>Fills <paramref name="results"/> with the hits <paramref name="filter"/> lets through, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, in QueryFilter filter)
    {
        var sys = PhysicsSystem.current;
        if (sys == null || results == null) return 0;
        return Copy(sys.RaycastAll(origin, direction, maxDistance, filter), results);
    }

    static int Copy<T>(List<T> list, T[] results)
    {
        int n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- swept shapes ----

    /// <summary>Sweeps a ball along the ray; colliders it starts inside are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(origin, radius, direction, out hitInfo, maxDistance, new QueryFilter(layerMask, queryTriggerInteraction));

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, in QueryFilter filter)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) { hitInfo = default; return false; }
        return sys.SphereCast(origin, radius, direction, maxDistance, filter, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a box (half extents, orientation) along a direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) { hitInfo = default; return false; }
        return sys.BoxCast(center, halfExtents, orientation, direction, maxDistance, new QueryFilter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    // ---- overlaps ----

    /// <summary>Every collider touching or inside the ball (a new array; see the NonAlloc form).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) return Array.Empty<Collider>();
        var list = sys.OverlapSphere(position, radius, new QueryFilter(layerMask, queryTriggerInteraction));
        return list.Count == 0 ? Array.Empty<Collider>() : list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the ball; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereNonAlloc(position, radius, results, new QueryFilter(layerMask, queryTriggerInteraction));

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, in QueryFilter filter)
    {
        var sys = PhysicsSystem.current;
        if (sys == null || results == null) return 0;
        return Copy(sys.OverlapSphere(position, radius, filter), results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        return sys != null && sys.OverlapSphere(position, radius, new QueryFilter(layerMask, queryTriggerInteraction)).Count > 0;
    }

    /// <summary>Every collider touching the box given by its centre, half extents and orientation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        if (sys == null) return Array.Empty<Collider>();
        var list = sys.OverlapBox(center, halfExtents, orientation, new QueryFilter(layerMask, queryTriggerInteraction));
        return list.Count == 0 ? Array.Empty<Collider>() : list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        if (sys == null || results == null) return 0;
        return Copy(sys.OverlapBox(center, halfExtents, orientation, new QueryFilter(layerMask, queryTriggerInteraction)), results);
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.current;
        return sys != null && sys.OverlapBox(center, halfExtents, orientation, new QueryFilter(layerMask, queryTriggerInteraction)).Count > 0;
    }
}
