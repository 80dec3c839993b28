/*
 * Checks that KeyboardControls turns keys, triggers, stick and pad buttons into input on the
 * on-screen controls, which KVC_MobileButtons then passes to the car. Tests set raw input, step
 * frames, and read the controls, the car or both. Input state stays as set until the test changes
 * it, so each release is explicit. The constructor selects the Mobile controller type because
 * KVC_MobileButtons turns itself off under Keyboard and would feed the car nothing.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class KeyboardControlsTests : GameTestBase
{
    public KeyboardControlsTests()
    {
        VehicleSettings.Instance.controllerType = VehicleSettings.ControllerType.Mobile;
    }

    /// <summary>
    /// Puts KeyboardControls on the same object as KVC_MobileButtons and steps one frame before any
    /// input is set.
    /// </summary>
    static (ControlsRig h, KeyboardControls keys) Build()
    {
        var h = ControlsRig.Build();
        var keys = h.mb.gameObject.AddComponent<KeyboardControls>();
        Frames.Step();
        return (h, keys);
    }

    [Fact]
    public void KeysPressTheOnScreenControlsSoTheCarGetsTheirRampedValues()
    {
        var (h, _) = Build();
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.Left, true);
        Input.SetKey(Key.Space, true);
        Frames.Run(0.1f);
        Assert.True(h.gas.pressing && h.left.pressing && h.handbrake.pressing);
        Assert.InRange(h.car.gasInput, 0.2f, 0.4f); // rising at the buttons' rate, not jumping to 1
        Frames.Run(1f);
        Assert.Equal(1f, h.car.gasInput);
        Assert.Equal(-1f, h.car.steerInput);
        Assert.Equal(1f, h.car.handbrakeInput);

        // Both keys of a control: letting go of one keeps it held.
        Input.SetKey(Key.Up, true);
        // Up went down before W is let go, so no frame passes with both keys released.
        Input.SetKey(Key.W, false);
        Frames.Step();
        Assert.True(h.gas.pressing);
        Input.SetKey(Key.Up, false);
        Input.SetKey(Key.Left, false);
        Input.SetKey(Key.Space, false);
        Frames.Step();
        Assert.False(h.gas.pressing || h.left.pressing || h.handbrake.pressing);
    }

    [Fact]
    public void KeysObeyTheControlsRules()
    {
        var (h, _) = Build();
        // A non-interactable brake reads nothing, however long S is held.
        h.brake.GetComponent<Button>().interactable = false;
        Input.SetKey(Key.S, true);
        Frames.Run(0.5f);
        Assert.Equal(0f, h.car.brakeInput);
        Input.SetKey(Key.S, false);

        // During a nitro burn letting go of Shift leaves the nitro held.
        h.nos.NosRuning = true;
        Input.SetKey(Key.LeftShift, true);
        Frames.Step();
        Input.SetKey(Key.LeftShift, false);
        Frames.Step();
        Assert.True(h.nos.pressing);
        h.nos.NosRuning = false;

        // A hidden control is not pressed, not even once it shows again with the key still down.
        h.handbrake.gameObject.SetActive(false);
        Input.SetKey(Key.Space, true);
        Frames.Step();
        h.handbrake.gameObject.SetActive(true);
        Frames.Step();
        Assert.False(h.handbrake.pressing);
    }

    [Fact]
    public void GamepadTriggersStickAndButtonsPressTheSameControls()
    {
        var (h, keys) = Build();
        // The trigger and stick act as switches here: what is checked is that the matching control
        // is pressed, not how far the axis moved.
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 0.8f);
        Input.SetGamepadButton(GamepadButton.South, true);
        Input.SetGamepadButton(GamepadButton.RightBumper, true);
        Frames.Step();
        Assert.True(h.gas.pressing && h.right.pressing && h.handbrake.pressing && h.nos.pressing);
        Assert.False(h.left.pressing || h.brake.pressing);

        // A trigger at 0.1 counts as released, so together with the 0.9 above this places the gas
        // threshold between those two values.
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.1f);
        Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 0.2f); // inside the arrow threshold
        Frames.Step();
        Assert.False(h.gas.pressing || h.right.pressing);
        Assert.True(h.brake.pressing);

        // Gas can be held with W or Up, yet one label is reported, so the on-screen hint stays
        // short.
        Assert.Equal("W", keys.LabelFor(h.gas));
        Assert.Equal("Space", keys.LabelFor(h.handbrake));
        Assert.Equal("Shift", keys.LabelFor(h.nosWheel));
    }

    [Fact]
    public void InTheJoystickLayoutTheStickIsTheJoystick()
    {
        var (h, _) = Build();
        VehicleSettings.Instance.mobileController = VehicleSettings.MobileController.Joystick;
        // In this layout the axis reaches the car as an analogue value. The left arrow must stay
        // unpressed, because the car's steering is the sum of all sources and an arrow press would
        // be added on top.
        Input.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        Frames.Step(2);
        Assert.Equal(-0.6f, h.stick.inputHorizontal, 4);
        Assert.False(h.left.pressing);
        Assert.Equal(-0.6f, h.car.steerInput, 4);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        Frames.Step(2);
        Assert.Equal(0f, h.stick.inputHorizontal);
    }

    [Fact]
    public void InTheWheelLayoutKeysTurnTheWheel()
    {
        var (h, _) = Build();
        VehicleSettings.Instance.mobileController = VehicleSettings.MobileController.SteeringWheel;
        Frames.Step(2);
        // Holding D brings the wheel to full right within a second, and letting go lets it return
        // to centre within another. The comparisons round to three decimals.
        Input.SetKey(Key.D, true);
        Frames.Run(1f);
        Assert.Equal(1f, h.wheel.input, 3);
        Assert.Equal(1f, h.car.steerInput, 3);
        Input.SetKey(Key.D, false);
        Frames.Run(1f);
        Assert.Equal(0f, h.wheel.input, 3);
    }
}
