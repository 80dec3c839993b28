/*
 * Runs a four-step pipeline in Update: Tabs shows the chosen settings page, Layout arranges the
 * controls and samples tilt, Read copies the controls' values into fields, and Feed writes those
 * fields to the active player vehicle. The order matters because Feed uses what the two steps
 * before it left in the fields. One value flows the other way: Feed stores whether the car has
 * nitro, and Layout uses it on the next frame. The public handlers only change settings,
 * preferences, the car's top speed or the camera; the tab and scheme changes become visible when
 * Update next runs.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The gameplay canvas's driving controls: lays them out for the chosen steering scheme every frame,
/// gathers their values and hands them to the player's car. Also the canvas's handlers for the
/// steering scheme, the driving preset, the graphics quality, the chase-camera mode and the
/// settings tabs.
/// </summary>
public sealed class KVC_MobileButtons : Behaviour
{
    VehicleSettings settings;

    public KVC_UIController gasButton, gradualGasButton, brakeButton;
    /// <summary>Where the brake sits in the arrow and steering-wheel layouts.</summary>
    public GameObject PostnForSteering;
    public KVC_UIController leftButton, rightButton;
    public KVC_SteeringWheel steeringWheel;
    public KVC_UIController handbrakeButton;
    /// <summary>Nitro of the arrow and tilt layouts.</summary>
    public KVC_UIController NOSButton;
    /// <summary>Nitro of the steering-wheel layout.</summary>
    public KVC_UIController NOSButtonSteeringWheel;
    public GameObject gearButton;
    public KVC_Joystick joystick;

    float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput;
    /// <summary>
    /// Starts at 1, the same floor Read clamps to, so boost reports "no boost" before the first
    /// frame.
    /// </summary>
    float NOSInput = 1f;
    float gyroInput;
    float joystickInput;
    /// <summary>
    /// Copied from the car in Feed and read in Layout, so the nitro buttons stay hidden until a car
    /// has been found and follow a change one frame late.
    /// </summary>
    bool canUseNos;

    public GameObject soundbox, controlbox, musicbox;
    public GameObject soundimg, controlimg, musicimg;

    /// <summary>
    /// Fetched on first use and then kept, so a handler may run before Start.
    /// </summary>
    VehicleSettings Settings => settings ??= VehicleSettings.Instance;

    /// <summary>The boost last handed to the car (1 to 2.5).</summary>
    public float boost => NOSInput;
    /// <summary>The steering last handed to the car, before the car's own limits.</summary>
    public float steer => rightInput - leftInput + steeringWheelInput + gyroInput + joystickInput;

    /// <summary>
    /// With any controller type but Mobile, hides the controls and disables the component, which
    /// stops Update: nothing here then writes to the car's inputs. The type is checked only once,
    /// so a later change to it is not noticed here.
    /// </summary>
    protected override void Start()
    {
        if (Settings.controllerType == VehicleSettings.ControllerType.Mobile) return;
        Hide(gasButton); Hide(gradualGasButton); Hide(leftButton); Hide(rightButton); Hide(brakeButton);
        if (steeringWheel) Show(steeringWheel.gameObject, false);
        Hide(handbrakeButton); Hide(NOSButton); Hide(NOSButtonSteeringWheel);
        Show(gearButton, false);
        if (joystick) Show(joystick.gameObject, false);
        enabled = false;
    }

    protected override void Update()
    {
        Tabs();
        Layout();
        Read();
        Feed();
    }

    /// <summary>
    /// The handlers communicate with this through the stored preference. A value other than 1, 2 or
    /// 3, including the default 0, leaves the boxes as they are.
    /// </summary>
    void Tabs()
    {
        switch (Prefs.GetInt(PrefKeys.Box, 0))
        {
            case 1:
                Show(soundbox, true); Show(soundimg, true);
                Show(musicbox, false); Show(musicimg, false); Show(controlbox, false); Show(controlimg, false);
                break;
            case 2:
                Show(musicbox, true); Show(musicimg, true);
                Show(soundbox, false); Show(soundimg, false); Show(controlbox, false); Show(controlimg, false);
                break;
            case 3:
                Show(controlbox, true); Show(controlimg, true);
                Show(soundbox, false); Show(soundimg, false); Show(musicbox, false); Show(musicimg, false);
                break;
        }
    }

    void Layout()
    {
        var s = Settings;
        var wheel = steeringWheel ? steeringWheel.gameObject : null;
        var stick = joystick ? joystick.gameObject : null;
        switch (s.mobileController)
        {
            case VehicleSettings.MobileController.SteeringWheel:
                // Feed adds gyroInput under every scheme, so it must be cleared here or the last
                // tilt would keep steering after a switch from Gyro.
                gyroInput = 0f;
                // A hidden wheel means the scheme was just entered, so the brake is moved once on
                // that change and not every frame.
                if (wheel && !wheel.activeSelf)
                {
                    Show(wheel, true);
                    MoveBrakeTo(PostnForSteering);
                }
                if (NOSButtonSteeringWheel) Show(NOSButtonSteeringWheel.gameObject, canUseNos);
                Show(stick, false);
                Hide(leftButton);
                Hide(rightButton);
                break;
            case VehicleSettings.MobileController.Gyro:
                gyroInput = Input.acceleration.X * s.gyroSensitivity;
                // The tilt layout has no arrows, so the brake takes the left arrow's place. This
                // runs every frame, but once the pivots coincide the offset is zero and the brake
                // stays put.
                if (leftButton) MoveBrakeTo(leftButton.gameObject);
                Show(wheel, false);
                if (NOSButton) Show(NOSButton.gameObject, canUseNos);
                Show(stick, false);
                Hide(leftButton);
                Hide(rightButton);
                break;
            case VehicleSettings.MobileController.TouchScreen:
                gyroInput = 0f;
                Show(wheel, false);
                if (NOSButton) Show(NOSButton.gameObject, canUseNos);
                Show(stick, false);
                // The hidden left arrow marks the switch into this scheme, as both other layouts
                // hide it; the brake must then leave the arrow's spot, where tilt may have put it.
                if (leftButton && !leftButton.gameObject.activeSelf)
                {
                    MoveBrakeTo(PostnForSteering);
                    Show(leftButton.gameObject, true);
                }
                if (rightButton) Show(rightButton.gameObject, true);
                break;
            case VehicleSettings.MobileController.Joystick:
                break;
        }
    }

    /// <summary>
    /// Controls that are hidden still get read, but KVC_UIController and the wheel zero their input
    /// in OnDisable, so a layout that is not shown adds nothing.
    /// </summary>
    void Read()
    {
        gasInput = Value(gasButton) + Value(gradualGasButton);
        brakeInput = Value(brakeButton);
        leftInput = Value(leftButton);
        rightInput = Value(rightButton);
        handbrakeInput = Value(handbrakeButton);
        // The floor of 1 means a press has no effect until the button passes 0.4: 0.2 gives 0.5,
        // raised to 1, while 0.8 gives 2 and a full press 2.5.
        NOSInput = Mathf.Clamp((Value(NOSButton) + Value(NOSButtonSteeringWheel)) * 2.5f, 1f, 2.5f);
        if (steeringWheel) steeringWheelInput = steeringWheel.input;
        if (joystick) joystickInput = joystick.inputHorizontal;
    }

    void Feed()
    {
        var reg = VehicleSceneRegistry.Current;
        var car = reg ? reg.activePlayerVehicle : null;
        if (!car) return;
        // Taken before the control check below, so the nitro buttons match the car even while the
        // player may not drive it.
        canUseNos = car.useNOS;
        // Returns without zeroing anything, so whatever else drives the car keeps its own inputs.
        if (!car.canControl || car.externalController) return;
        car.gasInput = gasInput;
        car.brakeInput = brakeInput;
        // The sum is not clamped here and can pass 1 either way. Right 0.25 against left 1 gives
        // -0.75. The steer property repeats this sum, so change both together.
        car.steerInput = rightInput - leftInput + steeringWheelInput + gyroInput + joystickInput;
        car.handbrakeInput = handbrakeInput;
        car.boostInput = NOSInput;
    }

    static float Value(KVC_UIController c) => c ? c.input : 0f;

    /// <summary>
    /// Layout calls this every frame, so SetActive is reached only on a real change. A missing
    /// object is skipped.
    /// </summary>
    static void Show(GameObject go, bool on)
    {
        if (go && go.activeSelf != on) go.SetActive(on);
    }

    static void Hide(KVC_UIController c)
    {
        if (c) Show(c.gameObject, false);
    }

    /// <summary>Puts the brake button's pivot on <paramref name="place"/>'s pivot, whatever their parents.</summary>
    void MoveBrakeTo(GameObject place)
    {
        if (!brakeButton || !place) return;
        var brake = brakeButton.gameObject;
        var to = brake.GetComponent<RectTransform>();
        var from = place.GetComponent<RectTransform>();
        var parent = to ? to.parentRect : null;
        if (from && parent)
        {
            // Local zero is the pivot. Both pivots go through screen space into the brake's
            // parent, and their difference is added to its anchored position: target (100, 50) and
            // current (40, 20) move it by (60, 30). If either conversion fails, the brake stays
            // where it is.
            var target = from.LocalToScreenPoint(System.Numerics.Vector2.Zero);
            var current = to.LocalToScreenPoint(System.Numerics.Vector2.Zero);
            if (parent.ScreenToLocalPoint(target, out var a) && parent.ScreenToLocalPoint(current, out var b))
                to.anchoredPosition += a - b;
        }
        else brake.transform.position = place.transform.position;
    }

    // ---- handlers ----

    public void sound() => Prefs.SetInt(PrefKeys.Box, 1);
    public void music() => Prefs.SetInt(PrefKeys.Box, 2);
    public void control() => Prefs.SetInt(PrefKeys.Box, 3);

    /// <summary>
    /// Passes the settings' own scheme number straight on, without the translation SetContolles
    /// does; numbers outside 0 to 3 are ignored.
    /// </summary>
    public void SetMobileController(int index)
    {
        if (index < 0 || index > 3) return;
        Settings.SetMobileControllerScheme(index);
    }

    /// <summary>The menu's scheme numbering: 0 arrows, 1 steering wheel, 2 tilt.</summary>
    public void SetContolles(int ID)
    {
        VehicleSettings.MobileController scheme;
        switch (ID)
        {
            case 0: scheme = VehicleSettings.MobileController.TouchScreen; break;
            case 1: scheme = VehicleSettings.MobileController.SteeringWheel; break;
            case 2: scheme = VehicleSettings.MobileController.Gyro; break;
            // An unknown ID leaves before both the scheme and the stored choice change, so the two
            // stay in step.
            default: return;
        }
        Settings.SetMobileControllerScheme(scheme);
        Prefs.SetInt(PrefKeys.Cnt, ID);
    }

    public void changeControl() => Settings.SetMobileControllerScheme(VehicleSettings.MobileController.SteeringWheel);

    public void changeControlToArrow() => Settings.SetMobileControllerScheme(VehicleSettings.MobileController.TouchScreen);

    public void contrlchangecustom() => Preset(VehicleSettings.BehaviorType.Custom, 100f);
    public void contrlchangefun() => Preset(VehicleSettings.BehaviorType.Fun, 120f);
    public void contrlchangedrift() => Preset(VehicleSettings.BehaviorType.Drift, 80f);
    public void contrlchangerace() => Preset(VehicleSettings.BehaviorType.Racing, 200f);

    /// <summary>
    /// The behaviour type is set even when no car exists; the top speed is applied only to a car
    /// present at the time of the call.
    /// </summary>
    void Preset(VehicleSettings.BehaviorType type, float maxspeed)
    {
        Settings.behaviorType = type;
        var car = VehicleController.instance;
        if (car) car.maxspeed = maxspeed;
    }

    public void SetQuality(int index) => QualitySettings.SetQualityLevel(index);

    public void ChangeCamera()
    {
        var reg = VehicleSceneRegistry.Current;
        var cam = reg ? reg.activePlayerCamera : null;
        if (cam) cam.ChangeCamera();
    }
}
