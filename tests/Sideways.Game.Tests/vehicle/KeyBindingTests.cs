/*
 * Checks that a KeyBinding turns a key or gamepad press into a click on a HUD button, found by
 * name or passed in directly, by counting the button's callbacks over stepped frames.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class KeyBindingTests : GameTestBase
{

    /// <summary>
    /// Each state gets its own frame, so the release is seen and the next tap counts as a new
    /// press.
    /// </summary>
    static void Tap(Key k)
    {
        Input.SetKey(k, true); Frames.Step();
        Input.SetKey(k, false); Frames.Step();
    }

    [Fact]
    public void KeyClicksTheNamedButtonOncePerPressAndOnlyWhileItCouldBeClicked()
    {
        var canvas = Ui.Canvas("hud");
        int clicks = 0;
        var reset = Ui.Button("ResetBtn", canvas.transform, "Reset", () => clicks++);
        var binding = KeyBinding.Bind(new GameObject("keys"), Key.R, "ResetBtn", "R");
        Frames.Step();

        Input.SetKey(Key.R, true);
        Frames.Step(5); // held: one click
        Input.SetKey(Key.R, false); Frames.Step();
        Assert.Equal(1, clicks);

        // A disabled button and then a hidden one must ignore the key, leaving the count at 1; the
        // last tap shows the binding works again once the button is back.
        reset.interactable = false;
        Tap(Key.R);
        Assert.Equal(1, clicks);

        reset.interactable = true;
        reset.gameObject.SetActive(false);
        Tap(Key.R);
        Assert.Equal(1, clicks);

        reset.gameObject.SetActive(true);
        Tap(Key.R);
        Assert.Equal(2, clicks);
        Assert.Equal("R", binding.label);
    }

    [Fact]
    public void GamepadButtonClicksToo()
    {
        var canvas = Ui.Canvas("hud");
        int clicks = 0;
        var cam = Ui.Button("CamBtn", canvas.transform, "Cam", () => clicks++);
        var binding = KeyBinding.Bind(new GameObject("keys"), Key.C, cam);
        // The pad button works alongside the key and does not replace it: one North press and one
        // C tap make two clicks.
        binding.useGamepadButton = true;
        binding.gamepadButton = GamepadButton.North;
        Frames.Step();

        Input.SetGamepadButton(GamepadButton.North, true); Frames.Step();
        Input.SetGamepadButton(GamepadButton.North, false); Frames.Step();
        Tap(Key.C);
        Assert.Equal(2, clicks);
    }
}
