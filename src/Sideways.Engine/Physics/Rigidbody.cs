using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// Puts an object under physics: gravity, forces, collisions. Colliders on this object and its
/// children make up its shape. Forces added during a step are applied at the next physics step.
/// Position, rotation and the centre of mass are in the object's unscaled frame.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float m_mass = 1f;
    float m_drag;
    float m_angularDrag = 0.05f;
    float m_maxAngularVelocity = 7f;
    float m_sleepThreshold = 0.005f;
    bool m_useGravity = true;
    bool m_isKinematic;
    bool m_detectCollisions = true;
    bool m_comSet;
    Vector3 m_com;
    bool m_inertiaSet;
    Vector3 m_inertia = Vector3.One;
    Quaternion m_inertiaRotation = Quaternion.Identity;
    RigidbodyConstraints m_constraints;
    CollisionDetectionMode m_cdm;
    /// <summary>Interpolate (or Extrapolate, taken the same) draws the body between its last two physics steps every frame.</summary>
    public RigidbodyInterpolation interpolation;

    // Runtime state, rebuilt when the component is enabled.
    [NonSerialized] internal PhysicsSystem system;
    [NonSerialized] internal JBody jb;
    // The Jitter body kept while the object is inactive (see PhysicsSystem.Park).
    [NonSerialized] internal JBody parked;
    // The shapes and mass properties of the last build, reused while nothing about them changed.
    [NonSerialized] internal List<Jitter2.Collision.Shapes.RigidBodyShape> builtShapes;
    [NonSerialized] internal List<Collider> builtOwners, builtCols;
    [NonSerialized] internal bool hasBuilt, builtDynamic, builtComSet;
    [NonSerialized] internal Vector3 builtComValue, builtAutoCom, builtComUsed, builtLocalSize;
    [NonSerialized] internal JSymmetricMatrix builtUnitInertia;
    [NonSerialized] internal bool inWorld;
    [NonSerialized] internal int index = -1;
    [NonSerialized] internal List<Collider> colliders;
    [NonSerialized] internal bool shapesDirty;
    [NonSerialized] internal int lastVersion;
    [NonSerialized] internal Vector3 comUsed;
    [NonSerialized] internal Vector3 autoCom;
    [NonSerialized] internal JSymmetricMatrix unitInertia;
    [NonSerialized] internal JSymmetricMatrix invInertiaLocal;
    [NonSerialized] internal Vector3 localSize;
    [NonSerialized] internal bool ccdOn;
    [NonSerialized] internal bool wasActive;
    [NonSerialized] internal bool dampingDirty;
    [NonSerialized] internal Vector3 pendingDv, pendingDw;
    [NonSerialized] internal bool hasPending;
    [NonSerialized] internal bool hasTargetPos, hasTargetRot, kinematicMoving;
    [NonSerialized] internal Vector3 targetPos;
    [NonSerialized] internal Quaternion targetRot;
    [NonSerialized] internal Vector3 preVelocity;
    // The last two stepped poses drawn between, and whether the transform shows a drawn pose now.
    [NonSerialized] internal Vector3 poseFromPos, poseToPos;
    [NonSerialized] internal Quaternion poseFromRot = Quaternion.Identity, poseToRot = Quaternion.Identity;
    [NonSerialized] internal bool poseHistory, poseSnap, drawn;
    // Names the body in jointed pairs; kept for life like a collider's id.
    [NonSerialized] internal int bodyId;
    [NonSerialized] Vector3 m_velocity, m_angularVelocity;

    // ---- settings ----

    /// <summary>Mass in kilograms; the inertia follows from the colliders' shapes.</summary>
    public float mass
    {
        get => m_mass;
        set { m_mass = MathF.Max(value, 1e-7f); if (inWorld) system.ApplyMass(this); }
    }

    /// <summary>Linear damping per second (velocity loses drag × step time each step).</summary>
    public float drag { get => m_drag; set { m_drag = MathF.Max(0f, value); dampingDirty = true; } }
    public float angularDrag { get => m_angularDrag; set { m_angularDrag = MathF.Max(0f, value); dampingDirty = true; } }
    public float linearDamping { get => drag; set => drag = value; }
    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    public bool useGravity
    {
        get => m_useGravity;
        set { m_useGravity = value; if (jb != null) jb.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by the game (MovePosition or its transform) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic == value) return;
            m_isKinematic = value;
            if (inWorld) system.ApplyMotionType(this);
        }
    }

    /// <summary>False makes every collider of this body pass through everything.</summary>
    public bool detectCollisions { get => m_detectCollisions; set => m_detectCollisions = value; }

    public RigidbodyConstraints constraints
    {
        get => m_constraints;
        set { m_constraints = value; if (jb != null) jb.AllowedMotion = PhysicsSystem.MotionAxesFor(value); }
    }

    public bool freezeRotation
    {
        get => (m_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? m_constraints | RigidbodyConstraints.FreezeRotation : m_constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Turning speed limit in radians per second.</summary>
    public float maxAngularVelocity { get => m_maxAngularVelocity; set => m_maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Kinetic energy per unit mass below which the body may fall asleep.</summary>
    public float sleepThreshold
    {
        get => m_sleepThreshold;
        set { m_sleepThreshold = MathF.Max(0f, value); if (jb != null) system.ApplySleepThreshold(this); }
    }

    public CollisionDetectionMode collisionDetectionMode { get => m_cdm; set => m_cdm = value; }

    /// <summary>
    /// Centre of mass in the body's local (unscaled) frame. Computed from the colliders unless set;
    /// a car lowers it to stay upright. Moving it keeps the inertia about the shapes' own centre.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => m_comSet ? m_com : inWorld ? autoCom : m_com;
        set
        {
            // Setting the same centre again rebuilds nothing (a car sets it every step).
            if (m_comSet && m_com == value) return;
            m_com = value; m_comSet = true; MarkShapesDirty();
        }
    }

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass() { m_comSet = false; MarkShapesDirty(); }

    internal bool centerOfMassSet => m_comSet;

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (jb != null) { system.Flush(); return Jit.V(jb.Position); }
            var t = transform;
            return t.position + Vector3.Transform(centerOfMass, t.rotation);
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) in the frame of <see cref="inertiaTensorRotation"/>.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (m_inertiaSet || !inWorld) return m_inertia;
            system.Flush();
            var i = unitInertia;
            return new Vector3(i.M11, i.M22, i.M33) * m_mass;
        }
        set { m_inertia = Vector3.Max(value, new Vector3(1e-7f)); m_inertiaSet = true; if (inWorld) system.ApplyMass(this); }
    }

    public Quaternion inertiaTensorRotation
    {
        get => m_inertiaSet ? m_inertiaRotation : Quaternion.Identity;
        set { m_inertiaRotation = Quaternion.Normalize(value); if (m_inertiaSet && inWorld) system.ApplyMass(this); }
    }

    /// <summary>Back to the inertia computed from the colliders.</summary>
    public void ResetInertiaTensor() { m_inertiaSet = false; if (inWorld) system.ApplyMass(this); }

    internal bool inertiaSet => m_inertiaSet;
    internal Vector3 inertiaOverride => m_inertia;
    internal Quaternion inertiaOverrideRotation => m_inertiaRotation;

    // ---- state ----

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get => jb != null ? Jit.V(jb.Velocity) : m_velocity;
        set
        {
            m_velocity = value;
            if (jb != null && !m_isKinematic) jb.Velocity = Jit.J(value);
        }
    }

    public Vector3 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => jb != null ? Jit.V(jb.AngularVelocity) : m_angularVelocity;
        set
        {
            m_angularVelocity = value;
            if (jb != null && !m_isKinematic) jb.AngularVelocity = Jit.J(value);
        }
    }

    internal Vector3 storedVelocity => m_velocity;
    internal Vector3 storedAngularVelocity => m_angularVelocity;
    internal void StoreVelocities(Vector3 v, Vector3 w) { m_velocity = v; m_angularVelocity = w; }

    /// <summary>The body's position (its object's); setting it teleports the body.</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>
    /// Moves the body to <paramref name="p"/> during the next step. A kinematic body travels there
    /// with the matching velocity and pushes what is in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 p) { targetPos = p; hasTargetPos = true; }

    public void MoveRotation(Quaternion r) { targetRot = Quaternion.Normalize(r); hasTargetRot = true; }

    public bool IsSleeping() => jb != null && !jb.IsActive;
    public void Sleep()
    {
        if (jb == null) return;
        ClearPending();
        // Asking for deactivation only takes once the whole island has stayed slow for a while;
        // a sleep request from a script means now.
        var island = jb.Island;
        if (island != null && !isKinematic) PhysicsSystem.Instance?.World.ForceSleepIsland(island);
        else jb.SetActivationState(false);
    }
    public void WakeUp() { if (jb != null) jb.SetActivationState(true); }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingDv += LinearChange(force, mode);
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingDv += LinearChange(force, mode);
        var r = position - worldCenterOfMass;
        pendingDw += AngularChange(Vector3.Cross(r, force), mode);
        hasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingDw += AngularChange(torque, mode);
        hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>A push away from <paramref name="explosionPosition"/>, fading to nothing at <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = worldCenterOfMass;
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var d = com - from;
        float dist = d.Length();
        if (radius > 0f && dist > radius) return;
        float k = radius > 0f ? 1f - dist / radius : 1f;
        var dir = dist > 1e-6f ? d / dist : Vec.Up;
        AddForceAtPosition(dir * force * k, com, mode);
    }

    /// <summary>Velocity of the body's material at a world point (linear plus turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (jb == null) return m_velocity + Vector3.Cross(m_angularVelocity, worldPoint - worldCenterOfMass);
        var v = Jit.V(jb.Velocity);
        var w = Jit.V(jb.AngularVelocity);
        return v + Vector3.Cross(w, worldPoint - Jit.V(jb.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    bool CanPush() => jb != null && !m_isKinematic;

    Vector3 LinearChange(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * (Time.fixedDeltaTime / m_mass),
        ForceMode.Acceleration => f * Time.fixedDeltaTime,
        ForceMode.Impulse => f / m_mass,
        _ => f,
    };

    Vector3 AngularChange(Vector3 torque, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: return InverseInertiaTimes(torque) * Time.fixedDeltaTime;
            case ForceMode.Impulse: return InverseInertiaTimes(torque);
            case ForceMode.Acceleration: return torque * Time.fixedDeltaTime;
            default: return torque;
        }
    }

    /// <summary>World inverse inertia times a world vector: rotate in, apply the local tensor, rotate out.</summary>
    internal Vector3 InverseInertiaTimes(Vector3 worldVector)
    {
        system.Flush();
        var q = Jit.Q(jb.Orientation);
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        var r = JVector.Transform(Jit.J(local), invInertiaLocal);
        return Vector3.Transform(Jit.V(r), q);
    }

    internal void ClearPending() { pendingDv = pendingDw = Vector3.Zero; hasPending = false; }

    internal void MarkShapesDirty() { if (inWorld) system.MarkDirty(this); }

    protected internal override void OnEnable() => PhysicsSystem.Instance.AddBody(this);

    protected internal override void OnDisable()
    {
        if (inWorld && system != null && system == PhysicsSystem.current) system.RemoveBody(this);
        inWorld = false;
        jb = null;
    }

    protected internal override void OnDestroy()
    {
        if (parked != null && system != null && system == PhysicsSystem.current) system.ReleaseParked(this);
        parked = null;
    }
}
