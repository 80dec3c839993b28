using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// One wheel of a car: its size, suspension and the readouts of what it is doing. The object
/// sits where the wheel's centre is at full bump (the top of its travel); the car casts a ray
/// down from there, works the wheel and moves <see cref="visual"/> to match.
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    public enum Placement { Auto, FrontLeft, FrontRight, RearLeft, RearRight }

    /// <summary>Which corner this is; Auto reads it from where the wheel sits on the car.</summary>
    public Placement placement = Placement.Auto;
    public float radius = 0.34f;
    public float width = 0.24f;
    /// <summary>Suspension travel in metres.</summary>
    public float suspensionDistance = 0.2f;
    /// <summary>Spring rate (N/m) and damper rate (N·s/m).</summary>
    public float spring = 35000f;
    public float damper = 3500f;
    /// <summary>Wheel and tyre mass (kg); sets how quickly it spins up.</summary>
    public float mass = 22f;
    /// <summary>Tilt of the wheel in degrees; negative leans its top inwards.</summary>
    public float camber;
    /// <summary>Height above the contact point at which the tyre's grip acts on the body.</summary>
    public float forceAppPointDistance = 0.1f;
    /// <summary>The model spun and steered to follow the wheel; optional.</summary>
    public Transform visual;

    // Which jobs this wheel does; filled from its placement when the car wakes unless already set.
    public bool canSteer, canPower, canBrake = true, canHandbrake;
    [NonSerialized] internal bool rolesSet;

    // Readouts (written by the car every physics step).
    /// <summary>Drive torque on the wheel last step (Nm). Writing it has no lasting effect.</summary>
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Steering angle, degrees, positive to the right.</summary>
    public float steerAngle;
    public bool isGrounded;
    /// <summary>Longitudinal slip: negative spinning up, positive locking.</summary>
    public float forwardSlip;
    /// <summary>Lateral slip (tangent of the slip angle), signed.</summary>
    public float sidewaysSlip;
    /// <summary>Speed (m/s) at which the tread slides over the ground: skid marks and smoke follow it.</summary>
    public float slipVelocity;
    /// <summary>Sideways part of the sliding speed (m/s).</summary>
    public float lateralSlipVelocity;
    public float rpm;
    /// <summary>How far the spring is pressed, 0 (hanging) to 1 (full bump).</summary>
    public float compression;
    /// <summary>Weight on the wheel (N).</summary>
    public float load;
    public Vector3 contactPoint, contactNormal;
    [NonSerialized] public Collider groundCollider;

    // Where the wheel centre is now, for the visual.
    [NonSerialized] internal float travel;
    [NonSerialized] internal float spinAngle;
    [NonSerialized] internal VehicleController car;

    public bool isFront => placement == Placement.FrontLeft || placement == Placement.FrontRight;
    public bool isLeft => placement == Placement.FrontLeft || placement == Placement.RearLeft;

    /// <summary>Where the wheel's centre is now (world), at its current suspension travel.</summary>
    public Vector3 wheelCenter => transform.position - transform.up * travel;

    // What the visual was last placed from: a parked car's wheels are not placed again each frame.
    [NonSerialized] int alignedWheel = -1, alignedCar = -1, alignedVisual = -1;
    [NonSerialized] float alignedTravel, alignedSteer, alignedSpin, alignedCamber;
    [NonSerialized] Transform alignedTo;

    /// <summary>Places the visual at the wheel: travel, steering, camber and spin.</summary>
    public void WheelAlign()
    {
        if (visual == null) return;
        var t = transform;
        int carVersion = car != null ? car.transform.Version : 0;
        if (alignedTo == visual && alignedVisual == visual.Version && alignedWheel == t.Version && alignedCar == carVersion
            && alignedTravel == travel && alignedSteer == steerAngle && alignedSpin == spinAngle && alignedCamber == camber)
            return;
        Quaternion body = car != null ? car.transform.rotation : t.rotation;
        Vector3 up = Vector3.Transform(Vec.Up, body);
        visual.position = t.position - up * travel;
        float side = isLeft ? -1f : 1f;
        var steer = Quaternion.CreateFromAxisAngle(Vec.Up, steerAngle * Mathf.Deg2Rad);
        var tilt = Quaternion.CreateFromAxisAngle(Vec.Forward, -side * camber * Mathf.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vec.Right, spinAngle * Mathf.Deg2Rad);
        visual.rotation = body * steer * tilt * spin;
        alignedTo = visual;
        alignedVisual = visual.Version;
        alignedWheel = t.Version;
        alignedCar = car != null ? car.transform.Version : 0;
        alignedTravel = travel; alignedSteer = steerAngle; alignedSpin = spinAngle; alignedCamber = camber;
    }

    protected internal override void LateUpdate() => WheelAlign();
}
