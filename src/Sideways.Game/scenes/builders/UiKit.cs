/*
 * Holds a palette and static helpers that wrap the engine's Ui calls with shared styling. Label,
 * CardPanel, Bar and the buttons are anchored at the parent's centre, so their positions are
 * offsets from there. Both button kinds go through MakeButton and differ in colours and default
 * height, while KeysHint is a preset Label. The helpers keep no state; callers own what is
 * returned.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The look shared by the boot, menu and placeholder screens: colours and a few composite widgets.</summary>
internal static class UiKit
{
    public static readonly Color Night = new(0.05f, 0.06f, 0.10f);
    public static readonly Color Card = new(0.11f, 0.13f, 0.20f, 0.97f);
    /// <summary>
    /// Has the same value as Accent but is separate, so a new accent colour needs both changed.
    /// </summary>
    public static readonly Color CardEdge = new(1f, 0.55f, 0.10f);
    public static readonly Color Accent = new(1f, 0.55f, 0.10f);
    public static readonly Color Muted = new(0.70f, 0.74f, 0.82f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color ButtonDark = new(0.20f, 0.23f, 0.32f);
    public static readonly Color BarBack = new(0.18f, 0.20f, 0.28f);

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A centred card with an accent rim, <paramref name="size"/> canvas units.</summary>
    public static Image CardPanel(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        // The rim is 6 units larger than asked and the inner image is inset by 3 on each side, so
        // the visible face has exactly the requested size: 1100 by 560 gives a rim of 1106 by 566.
        // The rim is returned, so children and moves apply to the whole card.
        var rim = Ui.Image(name, parent, CardEdge);
        rim.rectTransform.Place(Centre, position ?? Vector2.Zero, size + new Vector2(6f, 6f));
        var inner = Ui.Image("Inner", rim.transform, Card);
        inner.rectTransform.Stretch(3f, 3f, 3f, 3f);
        inner.raycastTarget = false;
        return rim;
    }

    /// <summary>
    /// A null colour means white. The text ignores the pointer, so a label lying over a button does
    /// not take its clicks.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, Vector2 position, Vector2 box,
                             Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Text(name, parent, text, size, align, color ?? Color.white);
        t.bold = bold;
        t.raycastTarget = false;
        t.rectTransform.Place(Centre, position, box);
        return t;
    }

    /// <summary>A filled button with a dark label; the object is named <paramref name="name"/> for scripts and tests.</summary>
    public static Button PrimaryButton(string name, Transform parent, string label, Action onClick, Vector2 position, Vector2? size = null)
        => MakeButton(name, parent, label, onClick, position, size ?? new Vector2(360f, 84f), Accent, new Color(0.08f, 0.08f, 0.10f));

    public static Button SecondaryButton(string name, Transform parent, string label, Action onClick, Vector2 position, Vector2? size = null)
        => MakeButton(name, parent, label, onClick, position, size ?? new Vector2(360f, 72f), ButtonDark, Color.white);

    /// <summary>
    /// Takes the colours for the fill and the label; both are applied after creation, and a button
    /// without a target graphic or a text is left as it is.
    /// </summary>
    static Button MakeButton(string name, Transform parent, string label, Action onClick, Vector2 position, Vector2 size, Color fill, Color ink)
    {
        var b = Ui.Button(name, parent, label, onClick, 32);
        b.rectTransform.Place(Centre, position, size);
        if (b.targetGraphic != null) b.targetGraphic.color = fill;
        // Passing true also finds a label on an inactive object.
        var text = b.GetComponentInChildren<Text>(true);
        if (text != null) { text.color = ink; text.bold = true; }
        return b;
    }

    /// <summary>A horizontal bar; returns the fill image (fillAmount 0..1).</summary>
    public static Image Bar(string name, Transform parent, Vector2 position, Vector2 size, Color? fill = null)
    {
        // The background takes the suffixed name so that the requested name belongs to the fill,
        // which is what callers get. Moving or hiding the returned image therefore leaves the
        // background behind.
        var back = Ui.Image(name + "Back", parent, BarBack);
        back.raycastTarget = false;
        back.rectTransform.Place(Centre, position, size);
        var bar = Ui.Image(name, back.transform, fill ?? Accent);
        bar.raycastTarget = false;
        bar.rectTransform.Stretch(4f, 4f, 4f, 4f);
        // The fill amount only affects an image of the Filled type; the bar starts empty.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        return bar;
    }

    /// <summary>The line that tells a keyboard or gamepad player how to work a menu screen.</summary>
    public static Text KeysHint(Transform parent, Vector2 position, bool back = true)
        => Label("KeysHint", parent, "ARROWS / D-PAD  choose      ENTER / A  press" + (back ? "      ESC / B  back" : ""), 22, position,
                 new Vector2(1200f, 34f), Muted);

    /// <summary>A full-window canvas with a plain background.</summary>
    public static Canvas Screen(string name, Color background, int order = 0)
    {
        var canvas = Ui.Canvas(name, order);
        var bg = Ui.Panel("Background", canvas.transform, background);
        // Keeps the full-window background from catching pointer events.
        bg.raycastTarget = false;
        return canvas;
    }
}
