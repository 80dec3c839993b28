/*
 * Builds the garage's suspension, rims and paint panels on one canvas and keeps the paint controls
 * in step with the car's colour. Build creates each panel hidden and stores it, with the sliders
 * and texts that need later updates, in fields of the UserInterface, whose methods the buttons and
 * sliders call. Buttons that have a shortcut are also registered with MenuKeys. The paint panel
 * carries a PaintPicker, which turns a swatch or slider change into a colour, passes it to the
 * UserInterface and reads the current paint back when the panel is enabled.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The tuning panels: suspension and camber, rims, and paint with its finishes.</summary>
public static class TuningScreen
{
    /// <summary>The paint swatches, a quick pick before the hue and brightness sliders.</summary>
    public static readonly Color[] Swatches =
    {
        new(0.92f, 0.92f, 0.94f), new(0.08f, 0.08f, 0.09f), new(0.78f, 0.08f, 0.09f), new(0.98f, 0.45f, 0.05f),
        new(0.98f, 0.82f, 0.1f), new(0.45f, 0.8f, 0.15f), new(0.05f, 0.5f, 0.32f), new(0.1f, 0.72f, 0.86f),
        new(0.12f, 0.3f, 0.8f), new(0.38f, 0.14f, 0.68f), new(0.9f, 0.3f, 0.62f), new(0.55f, 0.57f, 0.6f),
    };

    /// <summary>
    /// The slider ranges and the list of finishes are read from ui during this call, so they must
    /// be set beforehand; later changes to them do not reach the controls built here.
    /// </summary>
    public static void Build(UserInterface ui, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("TuningCanvas", order);
        Suspension(ui, keys, canvas.transform);
        Rims(ui, keys, canvas.transform);
        Paint(ui, keys, canvas.transform);
    }

    /// <summary>
    /// Returns the plate already inactive, so whatever a caller adds to it stays hidden until the
    /// panel's object is activated.
    /// </summary>
    static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string title)
    {
        var plate = Widgets.Plate(name, parent, anchor, position, size, new Color(0.05f, 0.06f, 0.09f, 0.88f));
        Widgets.Label("Title", plate.transform, title, 40, Top, new Vector2(0f, -44f), new Vector2(size.X - 40f, 56f), Accent, bold: true);
        plate.gameObject.SetActive(false);
        return plate;
    }

    static void Suspension(UserInterface ui, MenuKeys keys, Transform parent)
    {
        var panel = Panel(parent, "CarSettingsMenu", Right, new Vector2(-350f, 0f), new Vector2(640f, 580f), "SUSPENSION");
        ui.CarSettingsMenu = panel.gameObject;
        ui.SuspensionSlider = SliderRow(panel.transform, "SuspensionSlider", "RIDE HEIGHT", 120f, ui.SuspensionMinValue, ui.SuspensionMaxValue, out var sv);
        ui.SuspensionValueText = sv;
        // The listener ignores the value it is given and passes the slider itself on. It is
        // attached after the slider has been created at its minimum, so building the row does not
        // change the car's suspension.
        ui.SuspensionSlider.onValueChanged.AddListener(_ => ui.SuspensionSliderValues(ui.SuspensionSlider));
        // The buttons sit at y = 40 because SliderRow puts the slider 80 below the row's y of 120;
        // move one and the other must follow. The camber row pairs -60 with -140 in the same way.
        keys.Add(Key.Down, Widgets.KeyButton("SuspensionDownBtn", panel.transform, "-", "Down", () => ui.NudgeSuspension(-1), Centre, new Vector2(-230f, 40f), new Vector2(150f, 70f), fontSize: 44), GamepadButton.DpadDown);
        keys.Add(Key.Up, Widgets.KeyButton("SuspensionUpBtn", panel.transform, "+", "Up", () => ui.NudgeSuspension(1), Centre, new Vector2(230f, 40f), new Vector2(150f, 70f), fontSize: 44), GamepadButton.DpadUp);

        ui.CamberSlider = SliderRow(panel.transform, "CamberSlider", "CAMBER", -60f, ui.CamberMinValue, ui.CamberMaxValue, out var cv);
        ui.CamberValueText = cv;
        ui.CamberSlider.onValueChanged.AddListener(_ => ui.CamberSliderValues(ui.CamberSlider));
        keys.Add(Key.Left, Widgets.KeyButton("CamberDownBtn", panel.transform, "-", "Left", () => ui.NudgeCamber(-1), Centre, new Vector2(-230f, -140f), new Vector2(150f, 70f), fontSize: 44), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("CamberUpBtn", panel.transform, "+", "Right", () => ui.NudgeCamber(1), Centre, new Vector2(230f, -140f), new Vector2(150f, 70f), fontSize: 44), GamepadButton.DpadRight);

        Confirm(keys, panel.transform, "ConfirmSettingsBtn", ui.ConfirmSettings);
    }

    /// <summary>
    /// Lays out a caption and a value text at y, with the slider 80 lower. The slider starts at min
    /// and the value text starts empty, so the caller has to keep both references for the real
    /// setting to be shown.
    /// </summary>
    static Slider SliderRow(Transform parent, string name, string label, float y, float min, float max, out Text value)
    {
        Widgets.Label(name + "Label", parent, label, 26, Centre, new Vector2(-130f, y), new Vector2(300f, 40f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        value = Widgets.Label(name + "Value", parent, "", 28, Centre, new Vector2(190f, y), new Vector2(160f, 40f), Gold, bold: true, align: TextAnchor.MiddleRight);
        var s = Ui.Slider(name, parent, min, max, min);
        RectTransform.Of(s.gameObject).Place(Centre, new Vector2(0f, y - 80f), new Vector2(280f, 34f));
        return s;
    }

    /// <summary>
    /// One button serves both keys, so Enter and Escape run the same act and neither restores
    /// earlier settings.
    /// </summary>
    static void Confirm(MenuKeys keys, Transform panel, string name, Action act)
    {
        var b = Widgets.KeyButton(name, panel, "CONFIRM", "Enter", act, Bottom, new Vector2(0f, 70f), new Vector2(340f, 84f), primary: true);
        keys.Add(Key.Enter, b, GamepadButton.South);
        // Esc keeps what is set, as confirming does.
        keys.Add(Key.Escape, b, GamepadButton.East);
    }

    static void Rims(UserInterface ui, MenuKeys keys, Transform parent)
    {
        var panel = Panel(parent, "RimsSettingsMenu", Bottom, new Vector2(0f, 190f), new Vector2(760f, 320f), "RIMS");
        ui.RimsSettingsMenu = panel.gameObject;
        ui.RimNameText = Widgets.Label("RimNameText", panel.transform, "", 36, Centre, new Vector2(0f, 30f), new Vector2(420f, 56f), Color.white, bold: true);
        keys.Add(Key.Left, Widgets.KeyButton("PreviousRimBtn", panel.transform, "<", "Left", ui.PreviousRim, Centre, new Vector2(-290f, 30f), new Vector2(100f, 90f), fontSize: 50), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("NextRimBtn", panel.transform, ">", "Right", ui.NextRim, Centre, new Vector2(290f, 30f), new Vector2(100f, 90f), fontSize: 50), GamepadButton.DpadRight);
        Confirm(keys, panel.transform, "ConfirmRimsBtn", ui.ConfirmRims);
    }

    static void Paint(UserInterface ui, MenuKeys keys, Transform parent)
    {
        var panel = Panel(parent, "ColorPicker", Right, new Vector2(-300f, 0f), new Vector2(540f, 820f), "PAINT");
        ui.ColorPicker = panel.gameObject;
        // The panel is already inactive here, so the picker's OnEnable waits until the panel is
        // shown, by which time ui, the sliders and the preview have been assigned.
        var picker = panel.gameObject.AddComponent<PaintPicker>();
        picker.ui = ui;
        for (int i = 0; i < Swatches.Length; i++)
        {
            // Each lambda needs its own copy of the index. Capturing i would leave every swatch
            // with the loop's final value, 12, which Pick rejects as out of range.
            int k = i;
            var b = Ui.Button("Swatch" + i, panel.transform, "", () => picker.Pick(k));
            // Six swatches to a row, 78 apart: index 7 is column 1 of row 1, at x = -195 + 78 =
            // -117 and y = -120 - 78 = -198.
            b.rectTransform.Place(Top, new Vector2(-195f + (i % 6) * 78f, -120f - (i / 6) * 78f), new Vector2(64f, 64f));
            b.targetGraphic.color = Swatches[i];
        }
        keys.Add(Key.Left, Widgets.KeyButton("PreviousSwatchBtn", panel.transform, "<", "Left", () => picker.Step(-1), Top, new Vector2(-185f, -290f), new Vector2(130f, 60f), fontSize: 36), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("NextSwatchBtn", panel.transform, ">", "Right", () => picker.Step(1), Top, new Vector2(185f, -290f), new Vector2(130f, 60f), fontSize: 36), GamepadButton.DpadRight);
        picker.preview = Ui.Image("PaintPreview", panel.transform, Color.white);
        picker.preview.raycastTarget = false;
        picker.preview.rectTransform.Place(Top, new Vector2(0f, -290f), new Vector2(200f, 50f));

        Widgets.Label("HueLabel", panel.transform, "HUE", 24, Top, new Vector2(-200f, -360f), new Vector2(100f, 36f), Muted, bold: true);
        picker.hue = Ui.Slider("HueSlider", panel.transform, 0f, 1f, 0f);
        RectTransform.Of(picker.hue.gameObject).Place(Top, new Vector2(40f, -360f), new Vector2(360f, 30f));
        picker.hue.onValueChanged.AddListener(_ => picker.FromSliders());
        Widgets.Label("ShadeLabel", panel.transform, "SHADE", 24, Top, new Vector2(-200f, -420f), new Vector2(100f, 36f), Muted, bold: true);
        // The floor of 0.05 keeps the colour off pure black, from which ToHsv could not recover a
        // hue.
        picker.shade = Ui.Slider("ShadeSlider", panel.transform, 0.05f, 1f, 0.8f);
        RectTransform.Of(picker.shade.gameObject).Place(Top, new Vector2(40f, -420f), new Vector2(360f, 30f));
        picker.shade.onValueChanged.AddListener(_ => picker.FromSliders());

        Widgets.Label("FinishTitle", panel.transform, "FINISH", 30, Top, new Vector2(0f, -490f), new Vector2(400f, 44f), Accent, bold: true);
        var finishes = ui.ColorMaterials;
        var marks = new GameObject[finishes.Length];
        for (int i = 0; i < finishes.Length; i++)
        {
            int k = i;
            // Three finishes to a row: index 4 lands at x = 0, y = -620. Two rows fit; a third, at
            // y = -690, would run into the step buttons at -700.
            var pos = new Vector2(-170f + (i % 3) * 170f, -550f - (i / 3) * 70f);
            // The mark is created before its button and is 10 larger each way, so it lies behind
            // and shows as a 5-wide rim. marks[i] must stay paired with finishes[i].
            var mark = Ui.Image("ColorMaterialsSelection" + i, panel.transform, Accent);
            mark.raycastTarget = false;
            mark.rectTransform.Place(Top, pos, new Vector2(164f, 62f));
            mark.gameObject.SetActive(false);
            marks[i] = mark.gameObject;
            var b = Widgets.KeyButton("ChangeMaterial" + i + "Btn", panel.transform, finishes[i].Name, "", () => ui.ChangeMaterial(k), Top, pos, new Vector2(154f, 52f), fontSize: 20);
        }
        ui.ColorMaterialsSelection = marks;
        keys.Add(Key.Up, Widgets.KeyButton("PreviousFinishBtn", panel.transform, "FINISH  -", "Up", () => ui.StepFinish(-1), Top, new Vector2(-125f, -700f), new Vector2(230f, 56f), fontSize: 22), GamepadButton.DpadUp);
        keys.Add(Key.Down, Widgets.KeyButton("NextFinishBtn", panel.transform, "FINISH  +", "Down", () => ui.StepFinish(1), Top, new Vector2(125f, -700f), new Vector2(230f, 56f), fontSize: 22), GamepadButton.DpadDown);

        // Built without Confirm because caption, offset and height differ, but Enter and Escape
        // still share the one button.
        var done = Widgets.KeyButton("ConfirmColorBtn", panel.transform, "DONE", "Enter", ui.ConfirmColor, Bottom, new Vector2(0f, 50f), new Vector2(340f, 76f), primary: true);
        keys.Add(Key.Enter, done, GamepadButton.South);
        keys.Add(Key.Escape, done, GamepadButton.East);
    }
}

/// <summary>The paint picker: swatches and hue / shade sliders, each change painting the car at once.</summary>
public sealed class PaintPicker : Behaviour
{
    public UserInterface ui;
    public Slider hue, shade;
    public Image preview;
    /// <summary>
    /// Index of the last swatch picked, or -1 before the first pick. Moving the sliders leaves it
    /// alone, so Step carries on from that swatch.
    /// </summary>
    public int swatch = -1;

    /// <summary>
    /// Moves the controls to the current paint without notifying. A notification would run
    /// FromSliders, which repaints at a fixed saturation and would turn a near-white car strongly
    /// coloured just by opening the panel.
    /// </summary>
    protected override void OnEnable()
    {
        if (!ui) return;
        var c = ui.CurrentPaint;
        ToHsv(c, out float h, out _, out float v);
        if (hue) hue.SetValueWithoutNotify(h);
        if (shade) shade.SetValueWithoutNotify(Math.Max(0.05f, v));
        if (preview) preview.color = c;
    }

    /// <summary>
    /// Apply must come first, since OnEnable then reads ui.CurrentPaint to place the sliders. An
    /// index out of range changes nothing.
    /// </summary>
    public void Pick(int index)
    {
        if (index < 0 || index >= TuningScreen.Swatches.Length) return;
        swatch = index;
        Apply(TuningScreen.Swatches[index]);
        OnEnable();
    }

    public void Step(int sign)
    {
        int n = TuningScreen.Swatches.Length;
        // Adding n before the second remainder wraps negative results, as C# keeps the sign: from
        // swatch 0, a step of -1 gives (-1 + 12) % 12 = 11.
        Pick(((swatch + sign) % n + n) % n);
    }

    /// <summary>
    /// Saturation is fixed at 0.85 because there is no slider for it, so the first slider move
    /// after picking a grey swatch gives a vivid colour.
    /// </summary>
    public void FromSliders()
    {
        if (!hue || !shade) return;
        Apply(FromHsv(hue.value, 0.85f, shade.value));
    }

    void Apply(Color c)
    {
        if (!ui) return;
        ui.ColorChanged(c);
        if (preview) preview.color = c;
    }

    /// <summary>
    /// Wraps the hue into 0 to 1, so 1 gives the same red as 0, then splits it into six sectors,
    /// with f the position inside one. For h = 0.25, s = 0.85, v = 0.8: h becomes 1.5, sector 1, f
    /// = 0.5, p = 0.12, q = 0.46, giving (0.46, 0.8, 0.12).
    /// </summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t),
            3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q),
        };
    }

    /// <summary>
    /// Inverse of FromHsv, with hue returned in 0 to 1. Greys have no hue, so they report 0 and
    /// leave before the division by d. The exact comparisons hold because max is a copy of one
    /// channel. Adding 6 wraps reds that lean to blue: (0.9, 0.3, 0.62) gives -0.533, then 5.467,
    /// then a hue of about 0.911.
    /// </summary>
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 1e-5f) { h = 0f; return; }
        if (max == c.r) h = ((c.g - c.b) / d + 6f) % 6f;
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
    }
}
