using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The widget builders every screen is made of, in the <see cref="Theme"/>'s look. Objects are
/// named as asked, so scripts and tests reach them by name.
/// </summary>
public static class Widgets
{
    // ---- canvases ----

    /// <summary>A canvas filling the window at the reference size, drawn at <paramref name="order"/>.</summary>
    public static Canvas Canvas(string name, int order, Transform parent = null)
    {
        var c = Ui.Canvas(name, order, parent);
        c.referenceResolution = Theme.Reference;
        return c;
    }

    /// <summary>A full-window canvas with a plain background.</summary>
    public static Canvas Screen(string name, Color background, int order = 0)
    {
        var canvas = Ui.Canvas(name, order);
        var bg = Ui.Panel("Background", canvas.transform, background);
        bg.raycastTarget = false;
        return canvas;
    }

    /// <summary>A full-window dim behind a modal card, catching clicks so nothing behind it is pressed.</summary>
    public static Image Dim(string name, Transform parent, Color? color = null)
        => Ui.Panel(name, parent, color ?? new Color(0f, 0f, 0f, 0.62f));

    // ---- panels ----

    /// <summary>A centred card with an accent rim, <paramref name="size"/> canvas units.</summary>
    public static Image Card(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var rim = Ui.Image(name, parent, Theme.CardEdge);
        rim.rectTransform.Place(Theme.Centre, position ?? Vector2.Zero, size + new Vector2(6f, 6f));
        var inner = Ui.Image("Inner", rim.transform, Theme.Card);
        inner.rectTransform.Stretch(3f, 3f, 3f, 3f);
        inner.raycastTarget = false;
        return rim;
    }

    /// <summary>A translucent dark plate with a faint rim, anchored at <paramref name="anchor"/>.</summary>
    public static Image Plate(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rim = Ui.Image(name, parent, Theme.PanelEdge);
        rim.raycastTarget = false;
        rim.rectTransform.Place(anchor, position, size);
        var inner = Ui.Image("Fill", rim.transform, color ?? Theme.Panel);
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(2f, 2f, 2f, 2f);
        return rim;
    }

    // ---- text ----

    /// <summary>One line of text at <paramref name="anchor"/>; it runs past its box rather than wrapping.</summary>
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

    /// <summary>Text placed from the parent's centre that wraps inside its box.</summary>
    public static Text Paragraph(string name, Transform parent, string text, int size, Vector2 position, Vector2 box,
                                 Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(name, parent, text, size, align, color ?? Color.white);
        t.bold = bold;
        t.raycastTarget = false;
        t.rectTransform.Place(Theme.Centre, position, box);
        return t;
    }

    // ---- buttons ----

    /// <summary>The line that tells a keyboard or gamepad player how to work a menu screen.</summary>
    public static Text KeysHint(Transform parent, Vector2 position, bool back = true)
        => Paragraph("KeysHint", parent, "ARROWS / D-PAD  choose      ENTER / A  press" + (back ? "      ESC / B  back" : ""), 22, position,
                     new Vector2(1200f, 34f), Theme.Muted);

    /// <summary>A filled accent button with a dark label, placed from the parent's centre; <paramref name="key"/> shows in a cap.</summary>
    public static Button PrimaryButton(string name, Transform parent, string label, Action onClick, Vector2 position,
                                       Vector2? size = null, string key = null)
        => Button(name, parent, label, key, onClick, Theme.Centre, position, size ?? new Vector2(360f, 84f), Theme.Accent, Theme.Ink, 32);

    /// <summary>A dark button with a light label, placed from the parent's centre; <paramref name="key"/> shows in a cap.</summary>
    public static Button SecondaryButton(string name, Transform parent, string label, Action onClick, Vector2 position,
                                         Vector2? size = null, string key = null)
        => Button(name, parent, label, key, onClick, Theme.Centre, position, size ?? new Vector2(360f, 72f), Theme.ButtonDark, Color.white, 32);

    /// <summary>A HUD button at <paramref name="anchor"/> with its keyboard key shown in a cap at its corner.</summary>
    public static Button KeyButton(string name, Transform parent, string label, string key, Action onClick,
                                   Vector2 anchor, Vector2 position, Vector2 size, bool primary = false, int fontSize = 30)
        => Button(name, parent, label, key, onClick, anchor, position, size,
                  primary ? Theme.Accent : Theme.HudButton, primary ? Theme.Ink : Color.white, fontSize);

    static Button Button(string name, Transform parent, string label, string key, Action onClick, Vector2 anchor, Vector2 position,
                         Vector2 size, Color fill, Color ink, int fontSize)
    {
        var b = Ui.Button(name, parent, label, onClick, fontSize);
        b.rectTransform.Place(anchor, position, size);
        if (b.targetGraphic != null) b.targetGraphic.color = fill;
        var text = b.GetComponentInChildren<Text>(true);
        if (text != null) { text.color = ink; text.bold = true; }
        if (!string.IsNullOrEmpty(key)) AddKeyCap(b.transform, key);
        return b;
    }

    /// <summary>The key that presses a button, in a small dark cap over its top-right corner.</summary>
    public static Text AddKeyCap(Transform button, string key)
    {
        float w = MathF.Max(40f, 18f + 15f * key.Length);
        var cap = Ui.Image("KeyCap", button, Theme.KeyCap);
        cap.raycastTarget = false;
        cap.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-w * 0.5f + 8f, -12f), new Vector2(w, 34f));
        var edge = Ui.Image("Edge", cap.transform, new Color(1f, 1f, 1f, 0.55f));
        edge.raycastTarget = false;
        edge.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1f), new Vector2(w - 6f, 2f));
        var t = Ui.Text("Key", cap.transform, key, 20, TextAnchor.MiddleCenter, Color.white);
        t.bold = true;
        t.localise = false; // keys are named as printed on the keyboard
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        return t;
    }

    // ---- gauges ----

    /// <summary>A horizontal bar placed from the parent's centre; returns the fill image (fillAmount 0..1).</summary>
    public static Image Bar(string name, Transform parent, Vector2 position, Vector2 size, Color? fill = null)
    {
        var back = Ui.Image(name + "Back", parent, Theme.BarBack);
        back.raycastTarget = false;
        back.rectTransform.Place(Theme.Centre, position, size);
        var bar = Ui.Image(name, back.transform, fill ?? Theme.Accent);
        bar.raycastTarget = false;
        bar.rectTransform.Stretch(4f, 4f, 4f, 4f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return bar;
    }
}
