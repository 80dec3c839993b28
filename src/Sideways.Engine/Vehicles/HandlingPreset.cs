namespace Sideways.Engine;

/// <summary>
/// Grip and driver aids of one driving behaviour. The tyre and drivetrain physics stay the same;
/// a preset scales grip per axle and decides how much the car helps the driver.
/// </summary>
[Serializable]
public struct HandlingPreset
{
    /// <summary>Lateral grip multipliers per axle (1 = the tyre as built).</summary>
    public float frontGrip, rearGrip;
    /// <summary>Traction and braking grip multiplier.</summary>
    public float longitudinalGrip;
    /// <summary>Rear lateral grip while the handbrake is fully pulled, as a fraction of the normal rear grip.</summary>
    public float handbrakeRearGrip;
    /// <summary>Fraction of the body slip angle the front wheels turn by themselves towards the direction of travel.</summary>
    public float counterSteer;
    /// <summary>Steering lock left at high speed, as a fraction of the full lock.</summary>
    public float highSpeedSteer;
    /// <summary>Damping (1/s) of the yaw rate beyond what the grip could sustain; 0 leaves spins to physics.</summary>
    public float yawDamping;
    /// <summary>Share of the longitudinal speed a slide scrubs off that is given back while drifting on throttle.</summary>
    public float driftSpeedKeep;
    /// <summary>Extra yaw acceleration (rad/s² per unit of steer) that lets steering and throttle swing the tail in a slide.</summary>
    public float driftYawControl;
    /// <summary>Slip angle (degrees) past which the tail is pushed back; 0 leaves it to physics.</summary>
    public float driftAngleLimit;
    /// <summary>Yaw acceleration (rad/s² per radian past the limit) of that push.</summary>
    public float driftAngleStiffness;
    /// <summary>Damping (1/s) of how fast a slide's angle changes.</summary>
    public float driftDamping;
    /// <summary>
    /// Slide angle (degrees) that opposite lock and throttle hold; 0 turns the balance off. Off the
    /// throttle, or with the wheel straight, the slide closes; steering into it swings the tail wider.
    /// </summary>
    public float driftHoldAngle;
    /// <summary>Past this angle (degrees) a slide without opposite lock goes on into a spin.</summary>
    public float driftSpinAngle;
    /// <summary>Yaw acceleration (rad/s² per radian off the held angle) with which the balance steers the slide.</summary>
    public float driftBalance;
    /// <summary>Wheelspin (slip ratio) the drive may reach off a slide; 0 lets the engine spin the tyres freely.</summary>
    public float tractionSlip;
    /// <summary>Wheelspin allowed in a slide with the wheel straight, and with it turned fully into the slide.</summary>
    public float driftSlip, driftSlipInto;
    /// <summary>Anti-lock brakes, traction control, stability control.</summary>
    public bool abs, tcs, esp;
    /// <summary>Angular damping of the body.</summary>
    public float angularDrag;

    public static HandlingPreset Get(VehicleSettings.BehaviorType type) => Create(type);

    public static HandlingPreset Create(VehicleSettings.BehaviorType type)
    {
        switch (type)
        {
            case VehicleSettings.BehaviorType.Simulator:
                return new HandlingPreset
                {
                    frontGrip = 1f, rearGrip = 1f, longitudinalGrip = 1f, handbrakeRearGrip = 1f,
                    counterSteer = 0f, highSpeedSteer = 0.45f, yawDamping = 0f, driftSpeedKeep = 0f,
                    driftYawControl = 0f, abs = false, tcs = false, esp = false, angularDrag = 0.05f,
                };
            case VehicleSettings.BehaviorType.Racing:
                return new HandlingPreset
                {
                    frontGrip = 1.15f, rearGrip = 1.2f, longitudinalGrip = 1.1f, handbrakeRearGrip = 0.8f,
                    counterSteer = 0.1f, highSpeedSteer = 0.35f, yawDamping = 2.5f, driftSpeedKeep = 0f,
                    driftYawControl = 0f, abs = true, tcs = true, esp = true, angularDrag = 0.1f,
                };
            case VehicleSettings.BehaviorType.Drift:
                return new HandlingPreset
                {
                    frontGrip = 1f, rearGrip = 0.95f, longitudinalGrip = 1f, handbrakeRearGrip = 0.45f,
                    counterSteer = 0.9f, highSpeedSteer = 0.5f, yawDamping = 0f, driftSpeedKeep = 1f,
                    driftHoldAngle = 42f, driftSpinAngle = 72f, driftBalance = 45f, driftDamping = 3f,
                    tractionSlip = 0.1f, driftSlip = 0.6f, driftSlipInto = 0.6f, abs = true, tcs = false, esp = false, angularDrag = 0.1f,
                };
            case VehicleSettings.BehaviorType.Fun:
                return new HandlingPreset
                {
                    frontGrip = 1.25f, rearGrip = 1.05f, longitudinalGrip = 1.2f, handbrakeRearGrip = 0.5f,
                    counterSteer = 0.6f, highSpeedSteer = 0.6f, yawDamping = 0f, driftSpeedKeep = 0.5f,
                    driftYawControl = 1f, driftAngleLimit = 45f, driftAngleStiffness = 12f, driftDamping = 3f,
                    tractionSlip = 0.2f, driftSlip = 0.25f, driftSlipInto = 0.5f,
                    abs = true, tcs = false, esp = false, angularDrag = 0.15f,
                };
            default: // SemiArcade (and the starting point of Custom)
                return new HandlingPreset
                {
                    frontGrip = 1.1f, rearGrip = 1f, longitudinalGrip = 1f, handbrakeRearGrip = 0.6f,
                    counterSteer = 0.4f, highSpeedSteer = 0.45f, yawDamping = 0f, driftSpeedKeep = 0.2f,
                    driftYawControl = 0.5f, driftAngleLimit = 55f, driftAngleStiffness = 10f, driftDamping = 2f,
                    tractionSlip = 0.25f, driftSlip = 0.3f, driftSlipInto = 0.45f,
                    abs = true, tcs = false, esp = false, angularDrag = 0.1f,
                };
        }
    }
}
