/*
 * Covers KVC_MobileButtons: which controls each steering layout shows, where it puts the brake,
 * how control values are combined for the player's car, and the handlers behind the menu buttons.
 * ControlsRig builds and wires the controls and registers a car; a test then changes the shared
 * VehicleSettings, usually steps frames so the component can react, and reads active flags,
 * positions or the car's inputs. The constructor selects the Mobile controller type first, since
 * under Keyboard the component hides every control and disables itself.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

/// <summary>The gameplay canvas's controls as a scene would wire them, and a player car to feed.</summary>
internal sealed class ControlsRig
{
    public Canvas canvas;
    public KVC_MobileButtons mb;
    public KVC_UIController gas, gradual, brake, left, right, handbrake, nos, nosWheel;
    public KVC_SteeringWheel wheel;
    public KVC_Joystick stick;
    /// <summary>
    /// brakePlace has no control of its own; it only marks a position that the brake button is
    /// moved to.
    /// </summary>
    public GameObject brakePlace, gear;
    /// <summary>
    /// These are bare objects outside the canvas, because the tests read nothing but their active
    /// flags.
    /// </summary>
    public GameObject soundbox, controlbox, musicbox, soundimg, controlimg, musicimg;
    public VehicleController car;

    static KVC_UIController Control(string name, Transform parent, Vector2 at)
    {
        var img = Ui.Image(name, parent, Color.white);
        img.rectTransform.sizeDelta = new Vector2(100, 100);
        img.rectTransform.anchoredPosition = at;
        img.gameObject.AddComponent<Button>();
        return img.gameObject.AddComponent<KVC_UIController>();
    }

    /// <summary>
    /// No frame is stepped here, so a caller can still hide controls or change settings before the
    /// component's first update. Pass withCar as false for tests that touch only settings or menu
    /// panels; no car is then registered.
    /// </summary>
    public static ControlsRig Build(bool withCar = true)
    {
        var h = new ControlsRig();
        h.canvas = Ui.Canvas("hud");
        var t = h.canvas.transform;
        h.gas = Control("gas", t, new Vector2(500, -250));
        h.gas.gasBTn = true;
        h.gradual = Control("gradual", t, new Vector2(500, -100));
        // The brake starts at the centre, away from both brakePlace and the left arrow, so a move
        // to either one can be detected.
        h.brake = Control("brake", t, new Vector2(0, 0));
        h.left = Control("left", t, new Vector2(-500, -250));
        h.right = Control("right", t, new Vector2(-350, -250));
        h.handbrake = Control("handbrake", t, new Vector2(350, -250));
        h.nos = Control("nos", t, new Vector2(350, -100));
        h.nos.Nos = true;
        h.nosWheel = Control("nosWheel", t, new Vector2(-350, 0));
        h.nosWheel.Nos = true;
        var place = Ui.Element("brakePlace", t, new Vector2(100, 100));
        place.anchoredPosition = new Vector2(200, -250);
        h.brakePlace = place.gameObject;
        h.gear = Ui.Element("gear", t).gameObject;
        var wheelImg = Ui.Image("wheel", t, Color.white);
        wheelImg.rectTransform.sizeDelta = new Vector2(200, 200);
        h.wheel = wheelImg.gameObject.AddComponent<KVC_SteeringWheel>();
        var pad = Ui.Image("stick", t, Color.white);
        pad.rectTransform.sizeDelta = new Vector2(200, 200);
        h.stick = pad.gameObject.AddComponent<KVC_Joystick>();
        h.soundbox = new GameObject("soundbox"); h.soundimg = new GameObject("soundimg");
        h.musicbox = new GameObject("musicbox"); h.musicimg = new GameObject("musicimg");
        h.controlbox = new GameObject("controlbox"); h.controlimg = new GameObject("controlimg");

        h.mb = new GameObject("mobile").AddComponent<KVC_MobileButtons>();
        var m = h.mb;
        m.gasButton = h.gas; m.gradualGasButton = h.gradual; m.brakeButton = h.brake;
        m.PostnForSteering = h.brakePlace; m.leftButton = h.left; m.rightButton = h.right;
        m.steeringWheel = h.wheel; m.handbrakeButton = h.handbrake; m.NOSButton = h.nos;
        m.NOSButtonSteeringWheel = h.nosWheel; m.gearButton = h.gear; m.joystick = h.stick;
        m.soundbox = h.soundbox; m.soundimg = h.soundimg; m.musicbox = h.musicbox;
        m.musicimg = h.musicimg; m.controlbox = h.controlbox; m.controlimg = h.controlimg;

        if (withCar)
        {
            h.car = new GameObject("car").AddComponent<VehicleController>();
            // The component is given no direct reference to the car; it takes the player's vehicle
            // from this registry, so an unregistered car would receive no input.
            VehicleSceneRegistry.Instance.activePlayerVehicle = h.car;
        }
        return h;
    }

    /// <summary>
    /// Converts to screen space so that elements can be compared whatever their anchors are.
    /// </summary>
    public static Vector2 Pivot(GameObject go) => RectTransform.Of(go).LocalToScreenPoint(Vector2.Zero);
}

public class MobileButtonsTests : GameTestBase
{
    public MobileButtonsTests()
    {
        VehicleSettings.Instance.controllerType = VehicleSettings.ControllerType.Mobile;
    }

    static VehicleSettings Settings => VehicleSettings.Instance;

    /// <summary>
    /// Compares pivots with a small tolerance, because the two positions come from separate layout
    /// calculations in floating point.
    /// </summary>
    static void AssertAt(GameObject expected, GameObject actual)
    {
        var a = ControlsRig.Pivot(expected);
        var b = ControlsRig.Pivot(actual);
        Assert.True(Vector2.Distance(a, b) < 0.01f, $"{actual.name} at {b}, expected at {expected.name} {a}");
    }

    [Fact]
    public void SteeringWheelLayoutShowsTheWheelAndItsNitroAndMovesTheBrakeToItsPlace()
    {
        var h = ControlsRig.Build();
        // Hidden beforehand, so finding it active later proves the layout showed it.
        h.wheel.gameObject.SetActive(false);
        h.car.useNOS = true;
        Settings.mobileController = VehicleSettings.MobileController.SteeringWheel;
        Frames.Step(2);

        Assert.True(h.wheel.gameObject.activeSelf);
        Assert.True(h.nosWheel.gameObject.activeSelf);
        Assert.False(h.stick.gameObject.activeSelf);
        Assert.False(h.left.gameObject.activeSelf);
        Assert.False(h.right.gameObject.activeSelf);
        Assert.True(h.nos.gameObject.activeSelf); // the arrow layout's nitro is not touched
        AssertAt(h.brakePlace, h.brake.gameObject);

        // The layout stays the same here, so the wheel's nitro button has to follow the car's
        // switch continuously and not just when a layout is chosen.
        h.car.useNOS = false;
        Frames.Step(2);
        Assert.False(h.nosWheel.gameObject.activeSelf);
    }

    [Fact]
    public void TiltLayoutPutsTheBrakeWhereTheLeftArrowWasAndSteersByTheSidewaysTilt()
    {
        var h = ControlsRig.Build();
        Settings.mobileController = VehicleSettings.MobileController.Gyro;
        Settings.gyroSensitivity = 2f;
        // Only the sideways axis is set: 0.3 times the sensitivity of 2 gives the 0.6 steering
        // expected below.
        Input.acceleration = new Vector3(0.3f, 0f, 0f);
        Frames.Step(2);

        Assert.False(h.wheel.gameObject.activeSelf);
        Assert.False(h.stick.gameObject.activeSelf);
        Assert.False(h.left.gameObject.activeSelf);
        Assert.False(h.right.gameObject.activeSelf);
        Assert.True(h.nos.gameObject.activeSelf);
        // The left arrow is hidden in this layout, which frees its place for the brake; its
        // position can still be read while it is inactive.
        AssertAt(h.left.gameObject, h.brake.gameObject);
        Assert.Equal(0.6f, h.car.steerInput, 4);

        h.car.useNOS = false;
        Frames.Step(2);
        Assert.False(h.nos.gameObject.activeSelf);
    }

    [Fact]
    public void ArrowLayoutBringsBackTheArrowsAndPutsTheBrakeInItsPlace()
    {
        var h = ControlsRig.Build();
        // Going through the tilt layout first hides the arrows and moves the brake, so the checks
        // below prove that the arrow layout undoes both.
        Settings.mobileController = VehicleSettings.MobileController.Gyro;
        Frames.Step(2);
        Settings.mobileController = VehicleSettings.MobileController.TouchScreen;
        Frames.Step(2);

        Assert.True(h.left.gameObject.activeSelf);
        Assert.True(h.right.gameObject.activeSelf);
        Assert.False(h.wheel.gameObject.activeSelf);
        Assert.False(h.stick.gameObject.activeSelf);
        Assert.True(h.nos.gameObject.activeSelf);
        AssertAt(h.brakePlace, h.brake.gameObject);
        Assert.Equal(0f, h.car.steerInput); // tilt no longer steers
    }

    [Fact]
    public void JoystickLayoutChangesNothingAndTheStickSteers()
    {
        var h = ControlsRig.Build();
        // One arrow is hidden while the wheel stays visible, so both flags surviving shows that
        // this layout neither shows nor hides them.
        h.left.gameObject.SetActive(false);
        Settings.mobileController = VehicleSettings.MobileController.Joystick;
        var brakeAt = ControlsRig.Pivot(h.brake.gameObject);
        Frames.Step(2);
        Assert.False(h.left.gameObject.activeSelf);
        Assert.True(h.wheel.gameObject.activeSelf);
        Assert.Equal(brakeAt, ControlsRig.Pivot(h.brake.gameObject));

        h.stick.SetExternal(-0.5f, 0f);
        Frames.Step();
        Assert.Equal(-0.5f, h.car.steerInput, 4);
    }

    [Fact]
    public void CarReceivesEveryControlAndSteeringSumsUnclampedButNothingWhileItCannotBeControlled()
    {
        var h = ControlsRig.Build();
        Settings.mobileController = VehicleSettings.MobileController.Joystick; // leaves every control shown
        Frames.Step();
        // Each forced control reads 0.8. Gas and gradual gas add up to 1.6, which is passed on
        // without being limited to 1.
        h.gas.ForceInput = true;
        h.gradual.ForceInput = true;
        h.brake.ForceInput = true;
        h.handbrake.ForceInput = true;
        h.right.ForceInput = true;
        h.wheel.keyboardSteer = 1f;
        h.stick.SetExternal(1f, 0f);
        // The wheel turns gradually, so a full second is needed for it to reach 1 before the sum
        // of right arrow, wheel and stick is checked.
        Frames.Run(1f);
        Assert.Equal(1.6f, h.car.gasInput, 4);
        Assert.Equal(0.8f, h.car.brakeInput, 4);
        Assert.Equal(0.8f, h.car.handbrakeInput, 4);
        Assert.Equal(0.8f + 1f + 1f, h.car.steerInput, 4);

        // Left counts as -0.8 against the right arrow's 0.8, leaving the 2 from wheel and stick.
        h.left.ForceInput = true; // left and right together cancel
        Frames.Step();
        Assert.Equal(2f, h.car.steerInput, 4);

        h.car.canControl = false;
        // The car keeps the last values written to it, so they are zeroed by hand; if they stay
        // zero while the gas is still forced, nothing is being sent.
        h.car.gasInput = h.car.steerInput = 0f;
        h.car.useNOS = false;
        // The joystick layout does not touch the nitro button, so a layout that does is needed to
        // see it follow the car's switch.
        Settings.mobileController = VehicleSettings.MobileController.TouchScreen;
        Frames.Step(2);
        Assert.Equal(0f, h.car.gasInput);
        Assert.Equal(0f, h.car.steerInput);
        Assert.False(h.nos.gameObject.activeSelf); // still follows the car's nitro switch

        h.car.canControl = true;
        // Control is allowed again, so a gas value still at zero is due to this second flag alone.
        h.car.externalController = true;
        Frames.Step();
        Assert.Equal(0f, h.car.gasInput);
    }

    /// <summary>
    /// With no nitro the product is 0 and is raised to 1. One control gives 0.8 * 2.5 = 2, and both
    /// give 1.6 * 2.5 = 4, which is cut to 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 2f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 2.5f)]
    public void BoostIsTheNitroControlsTimesTwoAndAHalfBetweenOneAndTwoAndAHalf(bool arrowNos, bool wheelNos, float boost)
    {
        var h = ControlsRig.Build();
        Settings.mobileController = VehicleSettings.MobileController.Joystick;
        h.nos.ForceInput = arrowNos;      // 0.8 each
        h.nosWheel.ForceInput = wheelNos;
        Frames.Step(2);
        Assert.Equal(boost, h.car.boostInput, 4);
    }

    [Fact]
    public void HeldNitroGivesTheFullBoost()
    {
        var h = ControlsRig.Build();
        Frames.Step();
        h.nos.Press();
        // A held control ramps to 1, past the forced 0.8, so a single one reaches 2.5 exactly.
        // After the release its value falls to 0 and the boost rests at its lower limit of 1.
        Frames.Run(1f);
        Assert.Equal(2.5f, h.car.boostInput, 4);
        h.nos.Release();
        Frames.Run(1f);
        Assert.Equal(1f, h.car.boostInput, 4);
    }

    [Theory]
    [InlineData(0, VehicleSettings.MobileController.TouchScreen, true)]
    [InlineData(1, VehicleSettings.MobileController.SteeringWheel, true)]
    [InlineData(2, VehicleSettings.MobileController.Gyro, true)]
    [InlineData(3, VehicleSettings.MobileController.Joystick, false)]
    [InlineData(-1, VehicleSettings.MobileController.Joystick, false)]
    public void MenuSchemeNumbersMapThroughTheTableAndOthersAreIgnored(int id, VehicleSettings.MobileController expected, bool stored)
    {
        var h = ControlsRig.Build(withCar: false);
        // Starts on a scheme that ids 0 to 2 never select, so an ignored id is recognised by the
        // setting staying put and by no cnt preference being written.
        Settings.mobileController = VehicleSettings.MobileController.Joystick;
        h.mb.SetContolles(id);
        Assert.Equal(expected, Settings.mobileController);
        Assert.Equal(stored, Prefs.HasKey("cnt"));
        if (stored) Assert.Equal(id, Prefs.GetInt("cnt"));
    }

    [Theory]
    [InlineData(0, VehicleSettings.MobileController.TouchScreen)]
    [InlineData(3, VehicleSettings.MobileController.Joystick)]
    [InlineData(4, VehicleSettings.MobileController.Gyro)]
    [InlineData(-1, VehicleSettings.MobileController.Gyro)]
    public void PackageSchemeNumbersOutsideZeroToThreeAreIgnored(int index, VehicleSettings.MobileController expected)
    {
        var h = ControlsRig.Build(withCar: false);
        // Starts on tilt so that the ignored 4 and -1 can be seen to leave it alone. Unlike
        // SetContolles, this method accepts 3 and selects the joystick.
        Settings.mobileController = VehicleSettings.MobileController.Gyro;
        h.mb.SetMobileController(index);
        Assert.Equal(expected, Settings.mobileController);
    }

    [Theory]
    [InlineData("contrlchangecustom", VehicleSettings.BehaviorType.Custom, 100f)]
    [InlineData("contrlchangefun", VehicleSettings.BehaviorType.Fun, 120f)]
    [InlineData("contrlchangedrift", VehicleSettings.BehaviorType.Drift, 80f)]
    [InlineData("contrlchangerace", VehicleSettings.BehaviorType.Racing, 200f)]
    public void DrivingPresetsSetTheBehaviourAndTheCurrentCarsTopSpeed(string handler, VehicleSettings.BehaviorType type, float maxspeed)
    {
        var h = ControlsRig.Build();
        // None of the four presets selects Simulator, so each row has to change the behaviour to
        // pass.
        Settings.behaviorType = VehicleSettings.BehaviorType.Simulator;
        // The handler is found by its name at run time, so renaming one of these methods breaks
        // the call without a compile error. No frame follows, so the preset must reach the car
        // during the call.
        h.mb.gameObject.SendMessage(handler);
        Assert.Equal(type, Settings.behaviorType);
        Assert.Same(h.car, VehicleController.instance);
        Assert.Equal(maxspeed, h.car.maxspeed);
    }

    [Fact]
    public void SettingsTabsFollowTheStoredTabAndAFreshInstallLeavesThemAlone()
    {
        var h = ControlsRig.Build(withCar: false);
        // One panel and one image from different tabs are hidden, a mix that no tab choice would
        // produce, so any tab being applied without a stored choice would show up.
        h.soundbox.SetActive(false);
        h.controlimg.SetActive(false);
        Frames.Step(2);
        Assert.False(h.soundbox.activeSelf);
        Assert.True(h.musicbox.activeSelf);
        Assert.False(h.controlimg.activeSelf);

        // Each handler's effect is read after one frame. The choice is kept in the box preference,
        // where the sound tab is stored as 1.
        h.mb.music();
        Frames.Step();
        Assert.True(h.musicbox.activeSelf && h.musicimg.activeSelf);
        Assert.False(h.soundbox.activeSelf || h.soundimg.activeSelf || h.controlbox.activeSelf || h.controlimg.activeSelf);
        h.mb.control();
        Frames.Step();
        Assert.True(h.controlbox.activeSelf && h.controlimg.activeSelf);
        Assert.False(h.musicbox.activeSelf || h.musicimg.activeSelf);
        h.mb.sound();
        Frames.Step();
        Assert.Equal(1, Prefs.GetInt("box"));
        Assert.True(h.soundbox.activeSelf && h.soundimg.activeSelf);
        Assert.False(h.controlbox.activeSelf);
    }

    [Fact]
    public void WithoutTouchControlsEveryControlIsHiddenAndTheCarIsLeftAlone()
    {
        // Replaces the constructor's Mobile setting before the rig is built, so the component
        // starts up under Keyboard.
        Settings.controllerType = VehicleSettings.ControllerType.Keyboard;
        var h = ControlsRig.Build();
        // Without a forced gas the car's input would be zero anyway, and the last assertion would
        // prove nothing.
        h.gas.ForceInput = true;
        Frames.Step(2);
        Assert.False(h.mb.enabled);
        // The object's name is passed as the failure message, to tell which of the eleven controls
        // was left visible.
        foreach (var go in new[] { h.gas.gameObject, h.gradual.gameObject, h.left.gameObject, h.right.gameObject,
                     h.brake.gameObject, h.wheel.gameObject, h.handbrake.gameObject, h.nos.gameObject,
                     h.nosWheel.gameObject, h.gear, h.stick.gameObject })
            Assert.False(go.activeSelf, go.name);
        Assert.Equal(0f, h.car.gasInput);
    }

    [Fact]
    public void CameraButtonCyclesTheChaseCameraAndQualityButtonSetsTheLevel()
    {
        var h = ControlsRig.Build();
        var cam = new GameObject("cam").AddComponent<VehicleCamera>();
        // The camera button acts on the registered player camera, so it has to be set before
        // ChangeCamera is called. The test asks only that the mode changes, not which one follows.
        VehicleSceneRegistry.Instance.activePlayerCamera = cam;
        var before = cam.cameraMode;
        h.mb.ChangeCamera();
        Assert.NotEqual(before, cam.cameraMode);

        // Two different levels are set in turn, so a starting level that happens to equal one of
        // them cannot pass both checks.
        h.mb.SetQuality(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        h.mb.SetQuality(2);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }
}
