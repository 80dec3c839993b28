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
    readonly Dictionary<Key, (GamepadButton? pad, List<Button> buttons)> bindings = new();
    readonly List<Key> order = new();

    /// <summary>Adds <paramref name="button"/> to what <paramref name="key"/> (and <paramref name="pad"/>) press.</summary>
    public Button Add(Key key, Button button, GamepadButton? pad = null)
    {
        if (!button) return button;
        if (!bindings.TryGetValue(key, out var b))
        {
            b = (pad, new List<Button>());
            bindings[key] = b;
            order.Add(key);
        }
        else if (pad.HasValue && !b.pad.HasValue) bindings[key] = b = (pad, b.buttons);
        b.buttons.Add(button);
        return button;
    }

    /// <summary>Puts the bindings on a <see cref="HudKeys"/> component of <paramref name="host"/>.</summary>
    public HudKeys Install(GameObject host)
    {
        var keys = host.GetComponent<HudKeys>() ?? host.AddComponent<HudKeys>();
        foreach (var key in order)
        {
            var (pad, buttons) = bindings[key];
            if (pad.HasValue) keys.Bind(key, pad.Value, buttons.ToArray());
            else keys.Bind(key, buttons.ToArray());
        }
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
