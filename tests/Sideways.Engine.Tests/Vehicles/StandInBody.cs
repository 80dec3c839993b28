/*
 * Stands in for the engine's rigid body and its ground query at once. During a car's step, forces,
 * torques and angular accelerations pile up in private sums; Step then turns them into motion,
 * clears them and lifts the box out of the plane. Position is the body's origin, while velocity
 * belongs to the centre of mass, so the two are converted through comLocal wherever they meet. The
 * plane passes through the world origin, which is why a dot product with its normal gives a
 * height.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Vehicles;

/// <summary>
/// A bare rigid box on an endless tilted plane, only to drive the car's physics in tests until
/// the engine's own physics is in: semi-implicit Euler, box inertia, linear and angular drag,
/// and the box's corners kept out of the plane.
/// </summary>
sealed class StandInBody : IVehicleBody, IGroundProbe
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 velocity, angularVelocity;
    public float mass = 1300f;
    public Vector3 comLocal = new(0, 0.45f, 0);
    public Vector3 boxCenter = new(0, 0.85f, 0), boxSize = new(1.8f, 1.1f, 4.3f);
    public float drag = 0.01f, angularDrag = 0.1f;
    public Vector3 planeNormal = Vec.Up;
    public Vector3 gravity = new(0, -9.81f, 0);

    Vector3 force, torque, angAcc;
    Vector3 inertia;

    /// <summary>
    /// Inertia is worked out here once, from the default mass and box size; assigning either field
    /// later does not update it. About the Y axis it is 1300 / 12 * (1.8² + 4.3²), roughly 2354.
    /// </summary>
    public StandInBody()
    {
        var s = boxSize;
        inertia = new Vector3(mass / 12f * (s.Y * s.Y + s.Z * s.Z), mass / 12f * (s.X * s.X + s.Z * s.Z), mass / 12f * (s.X * s.X + s.Y * s.Y));
    }

    public void Tilt(float degreesAboutX) => planeNormal = Vector3.Transform(Vec.Up, Rot.Euler(degreesAboutX, 0, 0));

    public Vector3 Position => position;
    public Quaternion Rotation => rotation;
    public Vector3 Velocity => velocity;
    public Vector3 AngularVelocity => angularVelocity;
    public float Mass => mass;
    public Vector3 WorldCenterOfMass => position + Vector3.Transform(comLocal, rotation);
    public Vector3 Gravity => gravity;
    public Vector3 GetPointVelocity(Vector3 p) => velocity + Vector3.Cross(angularVelocity, p - WorldCenterOfMass);
    public void AddForce(Vector3 f) => force += f;
    public void AddForceAtPosition(Vector3 f, Vector3 p) { force += f; torque += Vector3.Cross(p - WorldCenterOfMass, f); }
    /// <summary>
    /// Added to the spin directly in world axes, without being divided by the inertia.
    /// </summary>
    public void AddAngularAcceleration(Vector3 a) => angAcc += a;
    public void Teleport(Vector3 p, Quaternion r) { position = p; rotation = r; velocity = angularVelocity = Vector3.Zero; }

    public bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out GroundContact contact)
    {
        contact = default;
        float denom = Vector3.Dot(dir, planeNormal);
        // A direction parallel to the plane or pointing away from it can't hit, and this also
        // keeps the division below away from zero. From height 1 straight down onto level ground,
        // denom is -1 and t is 1. An origin below the plane gives a negative t and no contact.
        if (denom > -1e-5f) return false;
        float t = -Vector3.Dot(origin, planeNormal) / denom;
        if (t < 0f || t > maxDistance) return false;
        contact.point = origin + dir * t; contact.normal = planeNormal; contact.distance = t;
        return true;
    }

    public void Step(float dt)
    {
        // Saved before the rotation changes, because the body turns about this point and the
        // origin is derived back from it afterwards.
        Vector3 com = WorldCenterOfMass;
        velocity += (force / mass + gravity) * dt;
        // Inertia is stored per body axis, so torque and spin are brought into body space for the
        // division and the spin is turned back afterwards.
        Vector3 localT = Vector3.Transform(torque, Quaternion.Inverse(rotation));
        Vector3 localW = Vector3.Transform(angularVelocity, Quaternion.Inverse(rotation));
        // Gyroscopic term left out: a car's spin is slow.
        localW += localT / inertia * dt;
        angularVelocity = Vector3.Transform(localW, rotation) + angAcc * dt;
        // Dividing by 1 + drag * dt shrinks the speed without ever reversing it, however large the
        // step.
        velocity *= 1f / (1f + drag * dt);
        angularVelocity *= 1f / (1f + angularDrag * dt);
        force = torque = angAcc = Vector3.Zero;

        com += velocity * dt;
        float w = angularVelocity.Length();
        if (w > 1e-8f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt) * rotation);
        position = com - Vector3.Transform(comLocal, rotation);
        KeepBoxAbovePlane();
    }

    void KeepBoxAbovePlane()
    {
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on X, Y and Z: i = 5 gives (+0.5, -0.5, +0.5).
            var corner = boxCenter + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * boxSize;
            Vector3 p = position + Vector3.Transform(corner, rotation);
            float depth = -Vector3.Dot(p, planeNormal);
            if (depth <= 0f) continue;
            // The push is applied at once, so the remaining corners are measured from the lifted
            // position.
            position += planeNormal * depth;
            Vector3 pv = GetPointVelocity(p);
            float vn = Vector3.Dot(pv, planeNormal);
            if (vn < 0f)
            {
                // Kill the approach and most of the sliding at that corner (crude but it only has to stop sinking).
                velocity -= planeNormal * vn;
                Vector3 tangential = pv - planeNormal * vn;
                velocity -= tangential * 0.05f;
                angularVelocity *= 0.9f;
            }
        }
    }
}
