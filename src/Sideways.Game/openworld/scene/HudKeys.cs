using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Desktop keys for HUD buttons, given to the buttons themselves: the UI presses the top-most shown,
/// uncovered button of a key, one per press, so one key serves two buttons that take turns (enter
/// and leave the car, pause and resume), and a screen that covers the HUD holds its keys off too.
/// </summary>
public class HudKeys : Behaviour
{
    public void Bind(Key key, params Button[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++) if (buttons[i]) buttons[i].AddKey(key);
    }

    /// <summary>A key and a gamepad button that press the same buttons.</summary>
    public void Bind(Key key, GamepadButton pad, params Button[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i]) continue;
            buttons[i].AddKey(key);
            buttons[i].AddGamepadButton(pad);
        }
    }

    /// <summary>Clicks the first clickable button; false when none could be clicked.</summary>
    public static bool Press(Button[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] && buttons[i].Press()) return true;
        return false;
    }
}
