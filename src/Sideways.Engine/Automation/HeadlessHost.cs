using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Runs the engine without a window for tests and tools: the same frame loop the desktop uses
/// (input, then a runtime step) with a fixed frame time, and the player's hands: clicks through
/// the real event system, pointers, keys. Objects are addressed by name. Creating one resets the
/// runtime and points the application's data folder at a scratch folder, deleted on Dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDt = 1f / 60f;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly Vector2[] pointerAt = new Vector2[Input.PointerSlots];
    readonly bool[] pointerDown = new bool[Input.PointerSlots];

    /// <summary>A fresh folder for saves and logs of this run (the application's data folder while the host lives).</summary>
    public string DataPath { get; }

    public HeadlessHost(int screenWidth = DefaultWidth, int screenHeight = DefaultHeight)
    {
        Runtime.Reset();
        Screen.SetSize(screenWidth, screenHeight);
        ScreenCapture.Clear();
        DataPath = Path.Combine(Path.GetTempPath(), "sideways-host-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataPath);
        Application.SetDataPath(DataPath);
        Runtime.GetOrAddSystem<EventSystem>();
    }

    public void Dispose()
    {
        Application.SetDataPath(null);
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // ---- time ----

    public void Step(int frames = 1, float dt = DefaultDt)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Runtime.Step(dt);
        }
    }

    public void RunFor(float seconds, float dt = DefaultDt)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / dt - 1e-3f));
        Step(frames, dt);
    }

    /// <summary>Steps until the condition holds (true) or the timeout of frame time passes (false).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = DefaultDt)
    {
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= timeoutSeconds - 1e-5f) return false;
            Step(1, dt);
            elapsed += dt;
        }
        return true;
    }

    // ---- finding ----

    /// <summary>An object by name, shown or hidden.</summary>
    public GameObject Find(string name) => UiProbe.FindAny(name);
    public bool IsShown(string name) => UiProbe.IsShown(name);
    /// <summary>The text an element shows (its Text, its InputField, or the first Text below it), or null.</summary>
    public string TextOf(string name) => UiProbe.TextOf(UiProbe.FindShown(name) ?? UiProbe.FindAny(name));
    public T Get<T>(string name) where T : class => Find(name)?.GetComponent<T>();

    /// <summary>The centre of a UI element in window pixels.</summary>
    public Vector2 CentreOf(string name)
    {
        var rt = Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{name}' is not a UI element");
        return rt.screenRect.center;
    }

    // ---- pointers ----

    /// <summary>
    /// Presses and releases at the centre of a shown element (a frame each), as a player's click.
    /// Throws when it is hidden, not interactable or covered.
    /// </summary>
    public void Click(string name, int pointerId = -1)
    {
        if (pointerId < 0) pointerId = ScriptRunner.ClickPointerId;
        if (!UiProbe.TryGetClickPoint(name, out var p, out var why)) throw new InvalidOperationException("click: " + why);
        PointerDown(p, pointerId);
        PointerUp(pointerId);
    }

    public void PointerDown(Vector2 position, int pointerId = 0, bool step = true) => Feed(pointerId, position, true, step);
    public void PointerMove(Vector2 position, int pointerId = 0, bool step = true) => Feed(pointerId, position, pointerDown[pointerId], step);
    public void PointerUp(int pointerId = 0, bool step = true) => Feed(pointerId, pointerAt[pointerId], false, step);

    /// <summary>Presses at one point, moves to another over some frames and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int pointerId = 0)
    {
        PointerDown(from, pointerId);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames), pointerId);
        PointerUp(pointerId);
    }

    /// <summary>Turns the mouse wheel over a point (positive is away from the player).</summary>
    public void Scroll(Vector2 at, float notches)
    {
        Feed(0, at, pointerDown[0], false);
        Input.AddScroll(notches);
        Step();
    }

    void Feed(int id, Vector2 position, bool down, bool step)
    {
        if (id < 0 || id >= Input.PointerSlots) throw new ArgumentOutOfRangeException(nameof(id));
        pointerAt[id] = position;
        pointerDown[id] = down;
        Input.SetPointer(id, position, down);
        if (step) Step();
    }

    // ---- keys and typing ----

    public void Press(Key key) { Input.SetKey(key, true); Step(); }
    public void Release(Key key) { Input.SetKey(key, false); Step(); }

    /// <summary>Holds a key down for some seconds of frame time, then lets go.</summary>
    public void Hold(Key key, float seconds, float dt = DefaultDt)
    {
        Input.SetKey(key, true);
        RunFor(seconds, dt);
        Input.SetKey(key, false);
        Step(1, dt);
    }

    /// <summary>Types characters (as text input) in one frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text ?? "") Input.AddTypedChar(c);
        Step();
    }

    /// <summary>Presses and releases a key (a frame each).</summary>
    public void Tap(Key key) { Press(key); Release(key); }

    /// <summary>Presses and releases a gamepad button (a frame each).</summary>
    public void Tap(GamepadButton button)
    {
        Input.SetGamepadButton(button, true); Step();
        Input.SetGamepadButton(button, false); Step();
    }
}
