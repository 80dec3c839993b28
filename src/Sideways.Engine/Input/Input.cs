using System.Numerics;

namespace Sideways.Engine;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    Count,
}

public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>What the player last pressed with, so a screen can answer a gamepad differently (an on-screen keyboard).</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>A finger or the mouse on the screen. Positions are window pixels, origin top left.</summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public Vector2 delta;
    public bool isDown;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
}

/// <summary>
/// What the player is pressing, fed by the desktop backend or by tests, read by components.
/// </summary>
public static class Input
{
    const int MaxPointers = 10;
    static readonly bool[] keys = new bool[(int)Key.Count];
    static readonly bool[] keysPrev = new bool[(int)Key.Count];
    static readonly bool[] keysFed = new bool[(int)Key.Count];
    // Keys held by automation scripts; kept apart so the device feed cannot release them.
    static readonly bool[] keysHeld = new bool[(int)Key.Count];
    static readonly bool[] pad = new bool[(int)GamepadButton.Count];
    static readonly bool[] padPrev = new bool[(int)GamepadButton.Count];
    static readonly bool[] padFed = new bool[(int)GamepadButton.Count];
    static readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    // Presses the UI has already acted on this frame; they no longer read as going down.
    static readonly bool[] keysUsed = new bool[(int)Key.Count];
    static readonly bool[] padUsed = new bool[(int)GamepadButton.Count];
    static readonly float[] axes = new float[(int)GamepadAxis.Count];
    static readonly Pointer[] pointers = new Pointer[MaxPointers];
    static readonly bool[] pointerFedDown = new bool[MaxPointers];
    static readonly Vector2[] pointerFedPos = new Vector2[MaxPointers];
    static int pointerCount;
    static readonly System.Text.StringBuilder typedFed = new();

    public static bool gamepadConnected { get; set; }
    /// <summary>Device tilt as an acceleration (x is left-right), the desktop stand-in for a phone's sensor.</summary>
    public static Vector3 acceleration { get; set; }
    public static float mouseScroll { get; private set; }
    static float scrollFed;
    public static string inputString { get; private set; } = "";
    /// <summary>The device whose press (or stick push) came last; the mouse moving alone does not count.</summary>
    public static InputDevice lastDevice { get; private set; }

    // ---- feeding (backend or tests) ----

    public static void SetKey(Key k, bool down) { if (k > Key.None && k < Key.Count) keysFed[(int)k] = down; }
    /// <summary>Holds a key on behalf of a script, whatever the keyboard itself reports.</summary>
    public static void SetHeldKey(Key k, bool down) { if (k > Key.None && k < Key.Count) keysHeld[(int)k] = down; }
    public static void SetGamepadButton(GamepadButton b, bool down) => padFed[(int)b] = down;
    /// <summary>Holds a gamepad button on behalf of a script, whatever the pad itself reports.</summary>
    public static void SetHeldButton(GamepadButton b, bool down) { if (b >= 0 && b < GamepadButton.Count) padHeld[(int)b] = down; }
    public static void SetGamepadAxis(GamepadAxis a, float v) => axes[(int)a] = v;
    public static void SetPointer(int id, Vector2 position, bool down)
    {
        if (id < 0 || id >= MaxPointers) return;
        pointerFedPos[id] = position;
        pointerFedDown[id] = down;
    }
    public static void AddScroll(float amount) => scrollFed += amount;
    public static void AddTypedChar(char c) => typedFed.Append(c);

    /// <summary>Turns what was fed since the last frame into this frame's state.</summary>
    public static void BeginFrame()
    {
        Array.Copy(keys, keysPrev, keys.Length);
        for (int i = 0; i < keys.Length; i++) keys[i] = keysFed[i] || keysHeld[i];
        Array.Copy(pad, padPrev, pad.Length);
        for (int i = 0; i < pad.Length; i++) pad[i] = padFed[i] || padHeld[i];
        Array.Clear(keysUsed); Array.Clear(padUsed);
        pointerCount = 0;
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            bool wasDown = p.isDown;
            p.id = i;
            p.delta = pointerFedPos[i] - p.position;
            p.position = pointerFedPos[i];
            p.isDown = pointerFedDown[i];
            p.pressedThisFrame = p.isDown && !wasDown;
            p.releasedThisFrame = !p.isDown && wasDown;
        }
        mouseScroll = scrollFed; scrollFed = 0;
        inputString = typedFed.Length == 0 ? "" : typedFed.ToString();
        typedFed.Clear();
        NoteDevice();
    }

    static void NoteDevice()
    {
        for (int i = 0; i < pad.Length; i++) if (pad[i] && !padPrev[i]) { lastDevice = InputDevice.Gamepad; return; }
        if (MathF.Abs(axes[(int)GamepadAxis.LeftX]) >= 0.5f || MathF.Abs(axes[(int)GamepadAxis.LeftY]) >= 0.5f) { lastDevice = InputDevice.Gamepad; return; }
        for (int i = 0; i < keys.Length; i++) if (keys[i] && !keysPrev[i]) { lastDevice = InputDevice.Keyboard; return; }
        if (inputString.Length > 0) { lastDevice = InputDevice.Keyboard; return; }
        for (int i = 0; i < MaxPointers; i++) if (pointers[i].pressedThisFrame) { lastDevice = InputDevice.Pointer; return; }
    }

    internal static void Reset()
    {
        Array.Clear(keys); Array.Clear(keysPrev); Array.Clear(keysFed); Array.Clear(keysHeld);
        Array.Clear(pad); Array.Clear(padPrev); Array.Clear(padFed); Array.Clear(padHeld); Array.Clear(axes);
        lastDevice = InputDevice.Keyboard;
        Array.Clear(keysUsed); Array.Clear(padUsed);
        Array.Clear(pointers); Array.Clear(pointerFedDown); Array.Clear(pointerFedPos);
        gamepadConnected = false; acceleration = Vector3.Zero; scrollFed = 0; mouseScroll = 0;
        typedFed.Clear(); inputString = "";
    }

    // ---- reading ----

    public static bool GetKey(Key k) => keys[(int)k];
    public static bool GetKeyDown(Key k) => keys[(int)k] && !keysPrev[(int)k] && !keysUsed[(int)k];
    public static bool GetKeyUp(Key k) => !keys[(int)k] && keysPrev[(int)k];
    public static bool GetButton(GamepadButton b) => pad[(int)b];
    public static bool GetButtonDown(GamepadButton b) => pad[(int)b] && !padPrev[(int)b] && !padUsed[(int)b];

    /// <summary>
    /// Marks this frame's press of a key as handled (the UI pressed a button with it): for the rest
    /// of the frame it no longer reads as going down, so one press does one thing. Held stays held.
    /// </summary>
    public static void UseKey(Key k) { if (k > Key.None && k < Key.Count) keysUsed[(int)k] = true; }
    public static void UseButton(GamepadButton b) { if (b >= 0 && b < GamepadButton.Count) padUsed[(int)b] = true; }
    public static float GetAxis(GamepadAxis a) => axes[(int)a];

    /// <summary>The mouse is pointer 0.</summary>
    public static Vector2 mousePosition => pointers[0].position;
    public static bool GetMouseButton(int button) => button == 0 && pointers[0].isDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && pointers[0].pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointers[0].releasedThisFrame;

    /// <summary>Pointers that are down or changed this frame.</summary>
    public static int PointerSlots => MaxPointers;
    public static ref readonly Pointer GetPointer(int id) => ref pointers[id];
}
