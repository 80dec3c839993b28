/*
 * Exercises KVC_UIController, the on-screen control whose input value ramps while it is held. Each
 * test builds a control, steps one frame, then presses, releases, forces or disables it and reads
 * input and pressing back. The constructor writes the ramp rates into the shared VehicleSettings
 * before each test, and the expected numbers are derived from those rates and the 0.02 s frame.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class DrivingControlsTests : GameTestBase
{
    public DrivingControlsTests()
    {
        var s = VehicleSettings.Instance;
        s.controllerType = VehicleSettings.ControllerType.Mobile;
        s.UIButtonSensitivity = 3f;
        s.UIButtonGravity = 5f;
    }

    static KVC_UIController Control(string name, Transform parent = null, bool withButton = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        if (withButton) go.AddComponent<Button>();
        return go.AddComponent<KVC_UIController>();
    }

    [Fact]
    public void HeldControlRisesAtTheSensitivityFallsAtTheGravityAndStaysWithinZeroToOne()
    {
        var gas = Control("gas");
        Frames.Step();
        gas.Press();
        // Ten frames at 3 per second give 0.6. Another full second would reach 3.6, so reading
        // exactly 1 shows the upper clamp.
        Frames.Run(0.2f);
        Assert.Equal(0.6f, gas.input, 3);       // 3 per second
        Frames.Run(1f);
        Assert.Equal(1f, gas.input);
        gas.Release();
        // Five frames at 5 per second take 0.5 off the full value.
        Frames.Run(0.1f);
        Assert.Equal(0.5f, gas.input, 3);       // 5 per second
        Frames.Run(1f);
        Assert.Equal(0f, gas.input);
    }

    [Fact]
    public void ForcedControlOutputsPointEightEvenWhenNotInteractableAndAnUnforcedOneThenReadsZero()
    {
        var gas = Control("gas");
        var button = gas.GetComponent<Button>();
        Frames.Step();
        gas.Press();
        button.interactable = false;
        gas.ForceInput = true;
        // The forced value arrives in one frame without a ramp, where an ordinary press would have
        // reached only 0.06. It also stays at 0.8 through the next second instead of climbing to
        // 1.
        Frames.Step();
        Assert.Equal(0.8f, gas.input);
        Frames.Run(1f);
        Assert.Equal(0.8f, gas.input);
        Assert.True(gas.pressing); // forced: the finger is not even looked at

        gas.ForceInput = false;
        // With forcing gone the disabled button decides: input drops to zero in one frame, where
        // falling from 0.8 at the gravity rate would take 0.16 s, and the earlier press is
        // dropped.
        Frames.Step();
        Assert.Equal(0f, gas.input);
        Assert.False(gas.pressing);
    }

    [Fact]
    public void SliderControlFollowsTheSliderOnlyWhileHeld()
    {
        var go = new GameObject("gradual");
        var slider = go.AddComponent<Slider>();
        var gradual = go.AddComponent<KVC_UIController>();
        Frames.Step();
        slider.value = 0.4f;
        gradual.Press();
        Frames.Step();
        Assert.Equal(0.4f, gradual.input, 4);
        gradual.Release();
        Frames.Step();
        Assert.Equal(0f, gradual.input);
        Assert.Equal(0f, slider.value);

        // The release zeroed the slider, so it needs a new value to show that disabling it clears
        // both the slider and the press.
        slider.value = 0.7f;
        gradual.Press();
        slider.interactable = false;
        Frames.Step();
        Assert.Equal(0f, gradual.input);
        Assert.Equal(0f, slider.value);
        Assert.False(gradual.pressing);
    }

    [Theory]
    [InlineData(true, false, false, true)]   // gas during a burn stays held
    [InlineData(false, true, false, true)]   // nitro during a burn stays held
    [InlineData(false, false, false, false)] // any other control lets go at once
    [InlineData(true, false, true, false)]   // no burn: the gas lets go
    public void ReleaseDuringANitroBurnKeepsOnlyGasAndNitroHeld(bool gas, bool nos, bool noBurn, bool stillPressed)
    {
        var c = Control("c");
        c.gasBTn = gas;
        c.Nos = nos;
        c.NosRuning = !noBurn;
        Frames.Step();
        c.Press();
        // No frame runs between press and release, so the check sees the decision made by Release
        // itself.
        c.Release();
        Assert.Equal(stillPressed, c.pressing);
    }

    [Fact]
    public void PointerPressesTheControlAndHidingItLetsGo()
    {
        var canvas = Ui.Canvas("hud");
        var img = Ui.Image("gas", canvas.transform, Color.white);
        img.rectTransform.sizeDelta = new Vector2(120, 120);
        img.gameObject.AddComponent<Button>();
        var gas = img.gameObject.AddComponent<KVC_UIController>();
        Frames.Step();
        // The pointer works in screen coordinates, so the image's own origin is converted before
        // it is used as the touch position.
        var at = img.rectTransform.LocalToScreenPoint(Vector2.Zero);
        Input.SetPointer(2, at, true);
        Frames.Step();
        Assert.True(gas.pressing);
        Input.SetPointer(2, at, false);
        Frames.Step();
        Assert.False(gas.pressing);

        gas.Press();
        Frames.Run(0.5f);
        // No frame is stepped after hiding, so the press and the ramped value must be cleared by
        // the deactivation itself and not by a later update.
        img.gameObject.SetActive(false);
        Assert.False(gas.pressing);
        Assert.Equal(0f, gas.input);
        Assert.Same(gas, KVC_UIController.instance);
    }
}
