using System.Numerics;

namespace Sideways.Engine;

/// <summary>How a <see cref="Joint"/> lets its two bodies turn about the shared anchor.</summary>
public enum JointKind
{
    /// <summary>Any way at all: a ball in a socket.</summary>
    Ball,
    /// <summary>About <see cref="Joint.axis"/> only, between <see cref="Joint.minAngle"/> and <see cref="Joint.maxAngle"/> (a knee, an elbow, a door).</summary>
    Hinge,
    /// <summary>
    /// <see cref="Joint.axis"/> swings at most <see cref="Joint.swingLimit"/> off its rest direction
    /// and twists about itself between <see cref="Joint.minAngle"/> and <see cref="Joint.maxAngle"/> (a hip, a shoulder, a neck).
    /// </summary>
    Cone,
}

/// <summary>
/// Pins this object's rigid body to <see cref="connectedBody"/> (or to the world when that is empty)
/// at <see cref="anchor"/>. The pose of the two bodies when the joint enters the world is its rest
/// pose: limits count from there. The joint enters the world once both bodies are in it and leaves
/// when either leaves; joined bodies do not collide with each other unless <see cref="enableCollision"/>.
/// </summary>
public sealed class Joint : Behaviour
{
    public Rigidbody connectedBody;
    public JointKind kind;
    /// <summary>Where the bodies are pinned together, in this object's local frame.</summary>
    public Vector3 anchor;
    /// <summary>The hinge or twist axis in this object's local frame.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>Degrees: the hinge's range, or the twist's for a cone joint.</summary>
    public float minAngle = -45f, maxAngle = 45f;
    /// <summary>Degrees the axis may swing off its rest direction (cone joints).</summary>
    public float swingLimit = 45f;
    public bool enableCollision;

    [NonSerialized] internal Rigidbody body;
    [NonSerialized] internal PhysicsSystem system;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.BallSocket socket;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.HingeAngle hinge;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.ConeLimit cone;
    [NonSerialized] internal Jitter2.Dynamics.Constraints.TwistAngle twist;
    [NonSerialized] internal long pairKey;

    /// <summary>Whether the joint holds its bodies now (both are in the world).</summary>
    public bool IsActive => socket != null;

    /// <summary>
    /// Degrees from the rest pose: about the hinge for a hinge, the swing off the axis for a cone,
    /// nothing for a ball (0 while the joint is not active).
    /// </summary>
    public float Angle => kind switch
    {
        JointKind.Hinge when hinge != null => (float)hinge.Angle.Degree,
        JointKind.Cone when cone != null => (float)cone.Angle.Degree,
        _ => 0f,
    };

    /// <summary>Degrees of twist about the axis from the rest pose (cone joints).</summary>
    public float TwistAngle => twist != null ? (float)twist.Angle.Degree : 0f;

    /// <summary>Metres between where each body holds the anchor: how far the joint is stretched.</summary>
    public float AnchorGap => socket != null ? Jit.V(socket.Anchor1 - socket.Anchor2).Length() : 0f;

    protected internal override void OnEnable() => PhysicsSystem.Instance.AddJoint(this);

    protected internal override void OnDisable()
    {
        if (registered && system != null && system == PhysicsSystem.current) system.RemoveJoint(this);
        registered = false;
    }
}
