namespace Sideways.Engine;

public enum WheelDrive { RearWheelDrive = 0, FrontWheelDrive = 1, AllWheelDrive = 2 }

/// <summary>
/// Engine, automatic gearbox and final drive. The engine turns with the driven wheels once the
/// car is rolling; below that a converter lets it rev up with the throttle so the car can pull
/// away (and, with a heavy right foot, spin its tyres). Shifts follow road speed, not wheel spin,
/// so a car drifting on the limiter keeps its gear.
/// </summary>
[Serializable]
public sealed class Drivetrain
{
    // Engine.
    public float maxEngineTorque = 400f;
    public float maxTorqueRpm = 4800f;
    public float minEngineRpm = 900f;
    public float maxEngineRpm = 7200f;
    /// <summary>Engine revs the converter lets it reach against a standing car at full throttle.</summary>
    public float launchRpm = 4200f;
    /// <summary>Drag torque of a closed throttle at the redline (Nm at the crank).</summary>
    public float engineBrakeTorque = 85f;
    /// <summary>Rotating inertia of the engine (kg·m²); the driven wheels feel it through the gears.</summary>
    public float engineInertia = 0.12f;

    // Gearbox.
    public float[] gearRatios = { 3.3f, 2.15f, 1.55f, 1.2f, 0.98f, 0.82f };
    public float reverseRatio = 3.2f;
    public float finalDrive = 3.7f;
    public float efficiency = 0.88f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.18f;
    /// <summary>Fraction of the redline at which the box changes up.</summary>
    public float upshiftAt = 0.92f;
    /// <summary>Fraction of the redline the lower gear must stay under to change down, off and on full throttle.</summary>
    public float downshiftAtLight = 0.45f, downshiftAtFull = 0.72f;
    public WheelDrive wheelDrive = WheelDrive.RearWheelDrive;
    /// <summary>Share of the torque that goes to the rear axle of an all-wheel-drive car.</summary>
    public float rearTorqueShare = 0.6f;
    /// <summary>How hard each axle's differential ties its two wheels together (0 open, 1 locked).</summary>
    public float differentialLock = 0.8f;

    // State.
    [NonSerialized] public int gear;
    /// <summary>1 driving forwards, -1 in reverse.</summary>
    [NonSerialized] public int direction = 1;
    [NonSerialized] public float engineRpm;
    [NonSerialized] public float shiftTimer;
    [NonSerialized] public float holdTimer;
    /// <summary>Torque the engine made at the crank on the last step (negative while braking).</summary>
    [NonSerialized] public float engineTorque;
    /// <summary>Load: how much of the available torque was asked for, 0..1.</summary>
    [NonSerialized] public float engineLoad;
    [NonSerialized] public bool changingGear;

    public int GearCount => gearRatios?.Length ?? 0;
    public float CurrentRatio => direction < 0 ? reverseRatio : gearRatios[Math.Clamp(gear, 0, GearCount - 1)];
    public float TotalRatio => CurrentRatio * finalDrive;

    /// <summary>Normalised torque curve: 0.55 at standstill, 1 at <see cref="maxTorqueRpm"/>, 0.8 at the redline.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm >= maxEngineRpm + 200f) return 0f;
        float t;
        if (rpm <= maxTorqueRpm)
        {
            float x = Mathf.Clamp01(rpm / maxTorqueRpm);
            t = 0.55f + 0.45f * (1f - (1f - x) * (1f - x));
        }
        else t = 1f - 0.2f * Mathf.Clamp01((rpm - maxTorqueRpm) / (maxEngineRpm - maxTorqueRpm));
        return maxEngineTorque * t;
    }

    /// <summary>Engine revs the current gear gives at a driven-wheel spin (rad/s).</summary>
    public float RpmForWheel(float wheelOmega) => MathF.Abs(wheelOmega) * TotalRatio * 9.5492966f;

    public void ResetState()
    {
        gear = 0; direction = 1; engineRpm = minEngineRpm; shiftTimer = 0f; holdTimer = 0f;
        engineTorque = 0f; engineLoad = 0f; changingGear = false;
    }

    public void SetDirection(int dir)
    {
        dir = dir < 0 ? -1 : 1;
        if (dir == direction) return;
        direction = dir;
        gear = 0;
        shiftTimer = shiftTime;
        holdTimer = 0.5f;
    }

    /// <summary>
    /// One step: picks the gear from the road speed, sets the engine's revs from the driven wheels'
    /// average spin and returns the torque the driveline puts on the driven wheels together
    /// (positive pushes in the car's forward direction).
    /// </summary>
    /// <param name="throttle">0..1 on the pedal that drives in the current direction.</param>
    /// <param name="drivenOmega">average spin of the driven wheels, rad/s, positive rolling forwards.</param>
    /// <param name="roadOmega">the spin the driven wheels would have rolling at the car's speed.</param>
    /// <param name="torqueScale">extra engine torque, e.g. nitro (1 = none).</param>
    public float Step(float throttle, float drivenOmega, float roadOmega, bool engineOn, float torqueScale, float dt)
    {
        if (GearCount == 0) return 0f;
        throttle = engineOn ? Mathf.Clamp01(throttle) : 0f;
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (holdTimer > 0f) holdTimer -= dt;
        changingGear = shiftTimer > 0f;

        // Automatic shifts by road speed.
        if (direction > 0 && !changingGear && holdTimer <= 0f)
        {
            float roadRpm = MathF.Abs(roadOmega) * finalDrive * 9.5492966f;
            float down = Mathf.Lerp(downshiftAtLight, downshiftAtFull, throttle) * maxEngineRpm;
            if (gear < GearCount - 1 && roadRpm * gearRatios[gear] > upshiftAt * maxEngineRpm)
                Shift(gear + 1);
            else if (gear > 0 && roadRpm * gearRatios[gear - 1] < down)
                Shift(gear - 1);
        }

        float ratio = TotalRatio;
        // Spin as the engine sees it, in the driving direction.
        float geared = MathF.Max(0f, drivenOmega * direction) * ratio * 9.5492966f;
        float converter = minEngineRpm + throttle * (launchRpm - minEngineRpm);
        float target = MathF.Max(geared, converter);
        if (!engineOn) target = 0f;
        engineRpm = Mathf.MoveTowards(engineRpm, target, 30000f * dt);
        if (engineOn && engineRpm < minEngineRpm * 0.9f) engineRpm = MathF.Max(engineRpm, minEngineRpm * 0.9f);

        float crank;
        if (!engineOn || changingGear) crank = 0f;
        else if (throttle > 0.01f)
        {
            float rpm = MathF.Max(geared, converter);
            // Soft limiter: fuel cut eases in just past the redline.
            float limiter = Mathf.Clamp01((maxEngineRpm + 100f - geared) / 250f);
            crank = TorqueAt(MathF.Min(rpm, maxEngineRpm)) * throttle * limiter * torqueScale;
        }
        else
        {
            // Closed throttle: the engine holds the car back once the converter has locked up.
            float lockup = Mathf.Clamp01((geared - minEngineRpm) / 600f);
            crank = -engineBrakeTorque * Mathf.Clamp01(geared / maxEngineRpm) * lockup;
        }
        engineTorque = crank;
        engineLoad = engineOn ? (changingGear ? 0f : throttle) : 0f;
        return crank * ratio * efficiency * direction;
    }

    void Shift(int to)
    {
        gear = Math.Clamp(to, 0, GearCount - 1);
        shiftTimer = shiftTime;
        holdTimer = shiftTime + 0.5f;
        changingGear = true;
    }

    /// <summary>Engine inertia as the driven wheels feel it, shared among <paramref name="drivenWheels"/>.</summary>
    public float ReflectedInertia(int drivenWheels)
    {
        if (drivenWheels <= 0 || changingGear) return 0f;
        float r = TotalRatio;
        return engineInertia * r * r / drivenWheels;
    }
}
