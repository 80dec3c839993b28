/*
 * Polls Raylib and pushes what it reads into the engine's static Input, so the rest of the game
 * need not know Raylib's key and button codes. Two tables built at class start pair engine names
 * with Raylib ones, and Feed walks them on each call, then handles pointer, wheel, typed text and
 * gamepad. Keys, buttons and axes are sent as current state, released ones included, whereas
 * scroll and typed characters are sent only when there are some.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Sideways.Desktop;

/// <summary>Copies the window's keyboard, mouse and first gamepad into the engine's input state once a frame.</summary>
internal static class InputFeed
{
    static readonly (Key key, RKey raylib)[] keys = BuildKeys();

    /// <summary>
    /// The three loops step both enums by the same offset, so letters, digits and F1 to F12 must
    /// stay consecutive and in the same order in each. With i = 2 the first loop pairs Key.C with
    /// RKey.C. Keys without such a run are paired by hand.
    /// </summary>
    static (Key, RKey)[] BuildKeys()
    {
        var list = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        list.AddRange(new (Key, RKey)[]
        {
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Escape, RKey.Escape), (Key.Backspace, RKey.Backspace),
            (Key.Tab, RKey.Tab), (Key.Delete, RKey.Delete),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.Left, RKey.Left), (Key.Right, RKey.Right),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period), (Key.Slash, RKey.Slash),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Raylib names face buttons by position, and its LeftTrigger1 and RightTrigger1 are the
    /// bumpers. The analogue triggers are read as axes in Feed.
    /// </summary>
    static readonly (Engine.GamepadButton button, RPad raylib)[] pad =
    {
        (Engine.GamepadButton.South, RPad.RightFaceDown), (Engine.GamepadButton.East, RPad.RightFaceRight),
        (Engine.GamepadButton.West, RPad.RightFaceLeft), (Engine.GamepadButton.North, RPad.RightFaceUp),
        (Engine.GamepadButton.LeftBumper, RPad.LeftTrigger1), (Engine.GamepadButton.RightBumper, RPad.RightTrigger1),
        (Engine.GamepadButton.Back, RPad.MiddleLeft), (Engine.GamepadButton.Start, RPad.MiddleRight),
        (Engine.GamepadButton.LeftStick, RPad.LeftThumb), (Engine.GamepadButton.RightStick, RPad.RightThumb),
        (Engine.GamepadButton.DpadUp, RPad.LeftFaceUp), (Engine.GamepadButton.DpadDown, RPad.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, RPad.LeftFaceLeft), (Engine.GamepadButton.DpadRight, RPad.LeftFaceRight),
    };

    public static void Feed()
    {
        for (int i = 0; i < keys.Length; i++) Engine.Input.SetKey(keys[i].key, Raylib.IsKeyDown(keys[i].raylib));

        Engine.Input.SetPointer(0, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Engine.Input.AddScroll(wheel);

        // Each call takes one code point off Raylib's queue and 0 means it is empty, so several
        // characters typed within one frame all arrive, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) Engine.Input.AddTypedChar((char)c);
            else
            {
                // Above U+FFFF a code point needs two UTF-16 chars. For U+1F600, v is 0xF600,
                // which gives 0xD83D and then 0xDE00.
                int v = c - 0x10000;
                Engine.Input.AddTypedChar((char)(0xD800 + (v >> 10)));
                Engine.Input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        bool connected = Raylib.IsGamepadAvailable(0);
        Engine.Input.gamepadConnected = connected;
        // Without a pad each button is sent as up, so one held while the pad was unplugged does
        // not stay pressed.
        for (int i = 0; i < pad.Length; i++) Engine.Input.SetGamepadButton(pad[i].button, connected && Raylib.IsGamepadButtonDown(0, pad[i].raylib));
        if (connected)
        {
            // Sticks read up and right as positive; triggers run 0 (released) to 1 (pressed).
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RAxis.LeftX));
            // Raylib's stick Y grows downwards, hence the minus sign.
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, RAxis.LeftY));
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RAxis.RightX));
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, RAxis.RightY));
            // Raylib reports triggers from -1 to 1: -1 becomes 0, 0 becomes 0.5 and 1 stays 1.
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RAxis.LeftTrigger) + 1f) * 0.5f);
            Engine.Input.SetGamepadAxis(Engine.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RAxis.RightTrigger) + 1f) * 0.5f);
        }
        else
        {
            // Clears the last stick and trigger values, which would otherwise persist after a
            // disconnect.
            for (int a = 0; a < (int)Engine.GamepadAxis.Count; a++) Engine.Input.SetGamepadAxis((Engine.GamepadAxis)a, 0f);
        }
    }
}
