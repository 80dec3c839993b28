using System.Numerics;

namespace Sideways.Engine;

/// <summary>The rigid body the car's forces act on, as the car's physics sees it.</summary>
public interface IVehicleBody
{
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    Vector3 Velocity { get; }
    /// <summary>World angular velocity, rad/s.</summary>
    Vector3 AngularVelocity { get; }
    float Mass { get; }
    Vector3 WorldCenterOfMass { get; }
    Vector3 Gravity { get; }
    Vector3 GetPointVelocity(Vector3 worldPoint);
    void AddForce(Vector3 force);
    void AddForceAtPosition(Vector3 force, Vector3 worldPoint);
    /// <summary>Angular acceleration that ignores the inertia (driver aids use it).</summary>
    void AddAngularAcceleration(Vector3 acceleration);
    /// <summary>Puts the body somewhere else, at rest.</summary>
    void Teleport(Vector3 position, Quaternion rotation);
}

/// <summary>What a wheel's ray found beneath it.</summary>
public struct GroundContact
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>Velocity of the ground at the point (zero for static ground).</summary>
    public Vector3 velocity;
    public Collider collider;
}

/// <summary>Casts the wheels' rays into the world.</summary>
public interface IGroundProbe
{
    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out GroundContact contact);
}
