namespace Sideways.Engine;

/// <summary>
/// Process-wide settings of the car package: the input scheme, the on-screen control tuning and the
/// driving behaviour every car uses. One instance for the whole run; scenes read and change it.
/// </summary>
public sealed class VehicleSettings
{
    public enum ControllerType { Keyboard = 0, Mobile = 1, Gamepad = 2 }
    public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }
    public enum BehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }

    static VehicleSettings instance;
    public static VehicleSettings Instance => instance ??= new VehicleSettings();

    // A fresh runtime starts from the defaults again.
    static VehicleSettings() => Runtime.RegisterReset(() => instance = null);

    /// <summary>Where the active player car takes its inputs from. Keyboard and gamepad are read by the car itself.</summary>
    public ControllerType controllerType = ControllerType.Keyboard;
    public MobileController mobileController = MobileController.TouchScreen;
    public BehaviorType behaviorType = BehaviorType.Drift;

    /// <summary>Rise per second of a held on-screen button.</summary>
    public float UIButtonSensitivity = 3f;
    /// <summary>Fall per second of a released on-screen button.</summary>
    public float UIButtonGravity = 5f;
    public float gyroSensitivity = 2.5f;

    /// <summary>The handling used while <see cref="behaviorType"/> is Custom; edit freely.</summary>
    public HandlingPreset customBehavior = HandlingPreset.Create(BehaviorType.SemiArcade);

    // Keyboard steering: how fast the virtual wheel turns in and comes back, per second.
    public float keyboardSteerSpeed = 4f;
    public float keyboardSteerReturnSpeed = 6f;

    /// <summary>Switches the touch scheme; indices outside the known schemes are ignored.</summary>
    public void SetMobileControllerScheme(int index)
    {
        if (index < 0 || index > (int)MobileController.Joystick) return;
        mobileController = (MobileController)index;
    }

    public void SetMobileControllerScheme(MobileController scheme) => SetMobileControllerScheme((int)scheme);

    /// <summary>The handling of the current behaviour type.</summary>
    public HandlingPreset CurrentHandling => behaviorType == BehaviorType.Custom ? customBehavior : HandlingPreset.Get(behaviorType);

    /// <summary>Back to the shipped defaults (a new run, or tests).</summary>
    public static void ResetToDefaults() => instance = new VehicleSettings();
}
