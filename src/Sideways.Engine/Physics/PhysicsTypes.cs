using System.Numerics;

namespace Sideways.Engine;

/// <summary>How a force added to a rigid body is turned into motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the physics step; depends on mass.</summary>
    Force,
    /// <summary>An acceleration over the physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds; depends on mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// How hard a body tries not to pass through thin things. Discrete still sweeps by itself in any
/// step that carries the body further than half its own length along its motion, so small fast
/// objects do not tunnel. The continuous modes sweep all the time; sweeping bodies can catch on the
/// seams between separate static boxes they slide over, so floors are better one collider or a mesh.
/// </summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>Accepted for compatibility; poses are written once per physics step.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

/// <summary>How the friction or bounciness of two touching materials is combined.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface properties of a collider. Shared by reference between colliders and their copies.</summary>
public sealed class PhysicMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name ?? ""; }

    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger rule wins: Maximum over Multiply over Minimum over Average.
        var m = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return m switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

/// <summary>What a ray or shape cast struck.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }
    /// <summary>The surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    public Collider collider { get; set; }
    public Rigidbody rigidbody => collider?.attachedRigidbody;
    /// <summary>The body's transform when the collider belongs to one, otherwise the collider's.</summary>
    public Transform transform
    {
        get
        {
            var c = collider;
            if (c is null) return null;
            var rb = c.attachedRigidbody;
            return rb != null ? rb.transform : c.transform;
        }
    }
    public override string ToString() => $"{collider?.name} at {point}, distance {distance}";
}

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 point { get; internal set; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Negative while the surfaces overlap.</summary>
    public float separation { get; internal set; }
    /// <summary>The normal impulse the solver applied at this point in the last step.</summary>
    public float impulse { get; internal set; }
    public Collider thisCollider { get; internal set; }
    public Collider otherCollider { get; internal set; }
}

/// <summary>
/// What a collision notification carries, seen from one side. The same instance is reused for the
/// pair's later notifications, so copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[MaxContacts];
    internal const int MaxContacts = 8;
    ContactPoint[][] exact;

    /// <summary>The collider that was hit (the other side).</summary>
    public Collider collider { get; internal set; }
    /// <summary>The body of the other side, or null for a static collider.</summary>
    public Rigidbody rigidbody { get; internal set; }
    /// <summary>The other side's body object, or its collider's object when it has no body.</summary>
    public GameObject gameObject => rigidbody != null ? rigidbody.gameObject : collider?.gameObject;
    public Transform transform => gameObject?.transform;
    /// <summary>Velocity of the other side relative to this one, taken before the step solved the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse the contact applied to this side in the last step.</summary>
    public Vector3 impulse { get; internal set; }
    public int contactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contactCount);
        Array.Copy(points, into, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (int i = 0; i < contactCount; i++) into.Add(points[i]);
        return contactCount;
    }

    /// <summary>The contacts, in an array kept by this collision (valid until its next notification).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            exact ??= new ContactPoint[MaxContacts + 1][];
            var arr = exact[contactCount] ??= new ContactPoint[contactCount];
            Array.Copy(points, arr, contactCount);
            return arr;
        }
    }
}
