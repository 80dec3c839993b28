namespace Sideways.Engine;

/// <summary>Key names as people type them: the Key names (any case) and a few common aliases.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape, ["return"] = Key.Enter, ["shift"] = Key.LeftShift, ["ctrl"] = Key.LeftControl,
        ["control"] = Key.LeftControl, ["alt"] = Key.LeftAlt, ["bksp"] = Key.Backspace, ["del"] = Key.Delete,
        ["pgup"] = Key.PageUp, ["pgdn"] = Key.PageDown, ["pagedn"] = Key.PageDown, ["arrowup"] = Key.Up,
        ["arrowdown"] = Key.Down, ["arrowleft"] = Key.Left, ["arrowright"] = Key.Right, ["-"] = Key.Minus,
        ["="] = Key.Equals, [","] = Key.Comma, ["."] = Key.Period, ["/"] = Key.Slash,
    };

    public static bool TryParse(string s, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(s)) return false;
        s = s.Trim();
        if (aliases.TryGetValue(s, out key)) return true;
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) { key = Key.Alpha0 + (s[0] - '0'); return true; }
        // Enum parsing would also take numbers; a key is only ever named.
        if (!char.IsLetter(s[0])) return false;
        if (Enum.TryParse(s, true, out key) && key != Key.None && key != Key.Count) return true;
        key = Key.None;
        return false;
    }

    static readonly Dictionary<string, GamepadButton> buttons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = GamepadButton.South, ["b"] = GamepadButton.East, ["x"] = GamepadButton.West, ["y"] = GamepadButton.North,
        ["lb"] = GamepadButton.LeftBumper, ["rb"] = GamepadButton.RightBumper, ["select"] = GamepadButton.Back, ["view"] = GamepadButton.Back,
        ["menu"] = GamepadButton.Start, ["up"] = GamepadButton.DpadUp, ["down"] = GamepadButton.DpadDown,
        ["left"] = GamepadButton.DpadLeft, ["right"] = GamepadButton.DpadRight, ["ls"] = GamepadButton.LeftStick, ["rs"] = GamepadButton.RightStick,
    };

    /// <summary>Gamepad buttons by their names (South, DpadUp, Start...) or as printed on a pad (A, B, X, Y, LB, RB, Up...).</summary>
    public static bool TryParseButton(string s, out GamepadButton button)
    {
        button = GamepadButton.Count;
        if (string.IsNullOrWhiteSpace(s)) return false;
        s = s.Trim();
        if (buttons.TryGetValue(s, out button)) return true;
        if (char.IsLetter(s[0]) && Enum.TryParse(s, true, out button) && button != GamepadButton.Count) return true;
        button = GamepadButton.Count;
        return false;
    }
}
