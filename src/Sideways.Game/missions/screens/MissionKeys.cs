using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The mission buttons each key presses; a key presses the first of its buttons that is showing.</summary>
public sealed class MissionKeys
{
    public readonly List<Button> Confirm = new(), Back = new(), Abort = new(), Bonus = new(), Retry = new();

    public const string ConfirmKey = "Enter", BackKey = "Bksp", AbortKey = "Z", BonusKey = "X", RetryKey = "T";

    public void BindAll(HudKeys keys)
    {
        if (!keys) return;
        keys.Bind(Key.Enter, GamepadButton.South, Confirm.ToArray());
        keys.Bind(Key.Backspace, GamepadButton.DpadDown, Back.ToArray());
        keys.Bind(Key.Z, GamepadButton.DpadUp, Abort.ToArray());
        keys.Bind(Key.X, GamepadButton.West, Bonus.ToArray());
        keys.Bind(Key.T, GamepadButton.North, Retry.ToArray());
    }
}
