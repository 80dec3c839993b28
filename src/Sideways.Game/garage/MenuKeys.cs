using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu's keys and gamepad buttons. Each key lists the buttons it can press, most specific
/// first (a modal panel's button before the screen's); the first one that can be clicked now wins.
/// Screens add their buttons as they are built, so one binding serves every screen.
/// </summary>
public sealed class MenuKeys
{
    readonly Dictionary<Key, List<Button>> byKey = new();
    readonly Dictionary<GamepadButton, List<Button>> byPad = new();
    readonly List<Key> keyOrder = new();
    readonly List<GamepadButton> padOrder = new();

    /// <summary>Adds <paramref name="button"/> to what <paramref name="key"/> (and <paramref name="pad"/>) press.</summary>
    public Button Add(Key key, Button button, GamepadButton? pad = null)
    {
        if (!button) return button;
        if (!byKey.TryGetValue(key, out var list))
        {
            byKey[key] = list = new List<Button>();
            keyOrder.Add(key);
        }
        list.Add(button);
        if (pad is { } p)
        {
            if (!byPad.TryGetValue(p, out var pads))
            {
                byPad[p] = pads = new List<Button>();
                padOrder.Add(p);
            }
            pads.Add(button);
        }
        return button;
    }

    /// <summary>Puts the bindings on a <see cref="HudKeys"/> component of <paramref name="host"/>.</summary>
    public HudKeys Install(GameObject host)
    {
        var keys = host.GetComponent<HudKeys>() ?? host.AddComponent<HudKeys>();
        foreach (var key in keyOrder) keys.Bind(key, byKey[key].ToArray());
        // Pad buttons are bound on their own, so a pad button never borrows another key's list.
        foreach (var pad in padOrder) keys.Bind(Key.None, pad, byPad[pad].ToArray());
        return keys;
    }
}

/// <summary>A label on a screen canvas that stays over a point of the 3D world (the podium's car tag).</summary>
public sealed class WorldLabel : Behaviour
{
    public Transform anchor;
    public Vector3 offset = new(0f, 2.3f, 0f);
    public Canvas canvas;
    RectTransform rect;

    protected override void Start() => rect = RectTransform.Of(gameObject);

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (!cam || !anchor || !canvas || rect == null) return;
        var p = cam.WorldToScreenPoint(anchor.position + offset);
        float s = canvas.scaleFactor;
        if (s <= 0f || p.Z <= 0f) return;
        // Window pixels (y down) to canvas units from the centre (y up).
        rect.anchoredPosition = new Vector2((p.X - Screen.width * 0.5f) / s, (Screen.height * 0.5f - p.Y) / s);
    }
}
