using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The open world's HUD look: the menu's colours, key caps on buttons and a few drawn shapes.</summary>
internal static class HudStyle
{
    public static readonly Color Accent = UiKit.Accent;
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.82f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Ink = new(0.08f, 0.08f, 0.10f);
    public static readonly Color Muted = UiKit.Muted;
    public static readonly Color Cash = new(0.55f, 0.95f, 0.45f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Danger = new(0.92f, 0.18f, 0.16f);
    public static readonly Color KeyCap = new(0.04f, 0.05f, 0.07f, 0.92f);

    static Sprite circle;

    /// <summary>A white disc, for round badges, coins and dials.</summary>
    public static Sprite Circle => circle ??= MakeCircle(64);

    static Sprite MakeCircle(int size)
    {
        var tex = new Texture2D(size, size) { name = "HudCircle", repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Mathf.Clamp01(r - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return new Sprite(tex);
    }

    /// <summary>A translucent dark plate with a faint rim, anchored at <paramref name="anchor"/>.</summary>
    public static Image Plate(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rim = Ui.Image(name, parent, PanelEdge);
        rim.raycastTarget = false;
        rim.rectTransform.Place(anchor, position, size);
        var inner = Ui.Image("Fill", rim.transform, color ?? Panel);
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(2f, 2f, 2f, 2f);
        return rim;
    }

    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 position, Vector2 box,
                             Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(name, parent, text, size, align, color ?? Color.white);
        t.bold = bold;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.Place(anchor, position, box);
        return t;
    }

    /// <summary>A HUD button with its keyboard key shown in a cap at its corner.</summary>
    public static Button KeyButton(string name, Transform parent, string label, string key, Action onClick,
                                   Vector2 anchor, Vector2 position, Vector2 size, bool primary = false, int fontSize = 30)
    {
        var b = Ui.Button(name, parent, label, onClick, fontSize);
        b.rectTransform.Place(anchor, position, size);
        b.targetGraphic.color = primary ? Accent : new Color(0.16f, 0.18f, 0.26f, 0.94f);
        var text = b.GetComponentInChildren<Text>();
        text.color = primary ? Ink : Color.white;
        text.bold = true;
        if (!string.IsNullOrEmpty(key)) AddKeyCap(b.transform, key);
        return b;
    }

    /// <summary>The key that presses the button, in a small dark cap over its top-right corner.</summary>
    public static Text AddKeyCap(Transform button, string key)
    {
        float w = MathF.Max(40f, 18f + 15f * key.Length);
        var cap = Ui.Image("KeyCap", button, KeyCap);
        cap.raycastTarget = false;
        cap.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-w * 0.5f + 8f, -12f), new Vector2(w, 34f));
        var edge = Ui.Image("Edge", cap.transform, new Color(1f, 1f, 1f, 0.55f));
        edge.raycastTarget = false;
        edge.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1f), new Vector2(w - 6f, 2f));
        var t = Ui.Text("Key", cap.transform, key, 20, TextAnchor.MiddleCenter, Color.white);
        t.bold = true;
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        return t;
    }

    /// <summary>A canvas filling the window at the HUD's reference size.</summary>
    public static Canvas Canvas(string name, int order, Transform parent = null)
    {
        var c = Ui.Canvas(name, order, parent);
        c.referenceResolution = new Vector2(1920f, 1080f);
        return c;
    }

    /// <summary>A full-window dim behind a modal card, catching clicks so nothing behind it is pressed.</summary>
    public static Image Dim(string name, Transform parent, Color? color = null)
    {
        var d = Ui.Panel(name, parent, color ?? new Color(0f, 0f, 0f, 0.62f));
        return d;
    }
}
