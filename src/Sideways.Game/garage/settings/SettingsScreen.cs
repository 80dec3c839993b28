using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// Builds the settings panel: rows of choices (controls, graphics) the arrows step through, the
/// volume slider, the switches with their keys, the language row and DONE (Esc). The same panel
/// serves the menu and the pause menu.
/// </summary>
public static class SettingsScreen
{
    public static readonly string[] ControlNames = { "WHEEL", "BUTTONS", "TILT" };

    public static SettingPanel Build(int order)
    {
        var canvas = Widgets.Canvas("SettingsCanvas", order);
        var dim = Widgets.Dim("SettingsPanel", canvas.transform);
        var panel = dim.gameObject.AddComponent<SettingPanel>();
        // Below the top banners' strip.
        var card = Widgets.Card("SettingsCard", dim.transform, new Vector2(1160f, 860f), new Vector2(0f, -70f));
        var t = card.transform;
        Widgets.Paragraph("SettingsTitle", t, "SETTINGS", 60, new Vector2(0f, 370f), new Vector2(800f, 80f), Accent, bold: true);

        // Control scheme.
        RowLabel(t, "ControlsLabel", "CONTROLS", 270f);
        var controls = Choices(t, "ChangeControls", ControlNames, 270f, 230f, panel.ChangeControls, out panel.Controls);
        AddRow(controls, panel.StepControls, SettingPanel.StoredControls);

        // Graphics quality: one button a level.
        RowLabel(t, "GraphicsLabel", "GRAPHICS", 175f);
        var names = new string[QualitySettings.names.Count];
        for (int i = 0; i < names.Length; i++) names[i] = QualitySettings.names[i].ToUpperInvariant();
        var graphics = Choices(t, "ChangeGraphics", names, 175f, 175f, panel.ChangeGraphics, out panel.Graphics);
        AddRow(graphics, panel.StepGraphics, () => Prefs.GetInt(PrefKeys.Graphics, Prefs.GetInt(PrefKeys.QualityLevel, QualitySettings.GetQualityLevel())));
        panel.QualityNote = Widgets.Paragraph("QualityNote", t, "", 22, new Vector2(120f, 122f), new Vector2(800f, 30f), Gold);

        // Volume: a slider the arrows move, with its percentage.
        RowLabel(t, "VolumeLabel", "VOLUME", 70f);
        var slider = Ui.Slider("volume1", t, 0f, 1f, 1f);
        RectTransform.Of(slider.gameObject).Place(Centre, new Vector2(90f, 70f), new Vector2(560f, 40f));
        slider.keyStep = 0.05f;
        // The whole bar is the focus target, so the arrows reach it from the rows above and below.
        var bar = slider.transform.Find("Background")?.GetComponent<Image>();
        if (bar) slider.targetGraphic = bar;
        Style(slider);
        slider.onValueChanged.AddListener(_ => panel.setVolume());
        panel.volume1 = slider;
        panel.VolumeAmountText = Widgets.Label("VolumeAmountText", t, "100%", 34, Centre, new Vector2(450f, 70f), new Vector2(140f, 50f), Gold, bold: true);
        Cap(t, "VolumeKeys", "< >", new Vector2(-232f, 70f));

        // Switches, each with its own key.
        panel.MusicStateText = Switch(t, "ToggleMusicBtn", "MUSIC", "M", Key.M, panel.ToggleMusic, new Vector2(-280f, -35f));
        panel.SoundStateText = Switch(t, "ToggleSoundsBtn", "SOUND", "N", Key.N, panel.ToggleSounds, new Vector2(280f, -35f));
        panel.EffectsStateText = Switch(t, "ToggleEffectsBtn", "HD EFFECTS", "H", Key.H, panel.ToggleEffects, new Vector2(-280f, -120f));
        panel.SlowMoStateText = Switch(t, "ToggleSlowMoBtn", "SLOW MOTION", "L", Key.L, panel.ToggleSlowMo, new Vector2(280f, -120f));

        // The language buttons go in this row.
        RowLabel(t, "LanguageLabel", "LANGUAGE", -210f);
        var language = Ui.Element("LanguageRow", t);
        language.Place(Centre, new Vector2(150f, -210f), new Vector2(700f, 80f));
        panel.LanguageRow = language.gameObject;
        LanguageScreen.FillRow(language.transform);

        var done = Widgets.KeyButton("CloseBtn", t, "DONE", "Esc", panel.Close, Centre, new Vector2(0f, -310f), new Vector2(380f, 84f), primary: true);
        done.AddKey(Key.Escape);
        done.AddGamepadButton(GamepadButton.East);
        Widgets.Paragraph("SettingsKeysHint", t, "UP / DOWN  choose      LEFT / RIGHT  change      ESC / B  done", 22,
            new Vector2(0f, -385f), new Vector2(1100f, 30f), Muted);

        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        screen.backButton = done;
        screen.firstSelected = controls[0];
        dim.gameObject.AddComponent<ToggleSetter>().panel = panel;
        dim.gameObject.SetActive(false);
        return panel;
    }

    static void RowLabel(Transform card, string name, string text, float y)
        => Widgets.Label(name, card, text, 30, Centre, new Vector2(-420f, y), new Vector2(260f, 50f), Muted, bold: true, align: TextAnchor.MiddleLeft);

    /// <summary>One button per choice, each over its highlight (named after the field and index).</summary>
    static Button[] Choices(Transform card, string handler, string[] labels, float y, float width, Action<int> pick, out GameObject[] marks)
    {
        var field = handler == "ChangeControls" ? "Controls" : "Graphics";
        marks = new GameObject[labels.Length];
        var buttons = new Button[labels.Length];
        float gap = 14f, start = -150f + width * 0.5f;
        for (int i = 0; i < labels.Length; i++)
        {
            int k = i;
            var pos = new Vector2(start + i * (width + gap), y);
            var mark = Ui.Image(field + i, card, Accent);
            mark.raycastTarget = false;
            mark.rectTransform.Place(Centre, pos, new Vector2(width + 8f, 80f));
            mark.gameObject.SetActive(false);
            marks[i] = mark.gameObject;
            buttons[i] = Widgets.KeyButton(handler + i + "Btn", card, labels[i], null, () => pick(k), Centre, pos, new Vector2(width, 70f), fontSize: 24);
        }
        return buttons;
    }

    static void AddRow(Button[] buttons, Func<int, bool> step, Func<int> chosen)
    {
        foreach (var b in buttons)
        {
            var row = b.gameObject.AddComponent<ChoiceRow>();
            row.step = step;
            row.options = buttons;
            row.chosen = chosen;
        }
        Cap(buttons[0].transform.parent, buttons[0].name.Replace("0Btn", "Keys"), "< >",
            RectTransform.Of(buttons[0].gameObject).anchoredPosition + new Vector2(-RectTransform.Of(buttons[0].gameObject).sizeDelta.X * 0.5f - 42f, 0f));
    }

    /// <summary>A key cap standing alone, for a row the arrows change.</summary>
    static void Cap(Transform parent, string name, string key, Vector2 position)
    {
        var holder = Ui.Element(name, parent);
        holder.Place(Centre, position, new Vector2(10f, 10f));
        var cap = Widgets.AddKeyCap(holder.transform, key);
        RectTransform.Of(cap.transform.parent.gameObject).Place(Centre, Vector2.Zero, new Vector2(64f, 34f));
    }

    static Text Switch(Transform card, string name, string label, string key, Key k, Action act, Vector2 at)
    {
        var b = Widgets.KeyButton(name, card, label, key, act, Centre, at - new Vector2(60f, 0f), new Vector2(380f, 74f), fontSize: 26);
        b.AddKey(k);
        return Widgets.Label(name.Replace("Btn", "State"), card, "", 28, Centre, at + new Vector2(200f, 0f), new Vector2(110f, 50f), Gold, bold: true);
    }

    static void Style(Slider s)
    {
        var bg = s.transform.Find("Background")?.GetComponent<Image>();
        if (bg) bg.color = BarBack;
        var fill = s.fillRect ? s.fillRect.gameObject.GetComponent<Image>() : null;
        if (fill) fill.color = Accent;
    }
}

/// <summary>
/// Puts the effects switch of the menu right a moment after the panel starts, from the stored
/// post-processing value (1 on, 0 off; anything else leaves it).
/// </summary>
public sealed class ToggleSetter : Behaviour
{
    public Toggle PostProcessorEffectsToggle;
    public SettingPanel panel;

    protected override void Start()
    {
        Log.Debug("ToggleSetter");
        Invoke(nameof(Apply), 0.4f);
    }

    void Apply()
    {
        var p = PlayerInventory.Instance;
        if (!p) return;
        int hd = p.GetHDMode();
        if (hd != 0 && hd != 1) return;
        var ui = UserInterface.Instance;
        var toggle = PostProcessorEffectsToggle ? PostProcessorEffectsToggle : ui ? ui.SettingsToggleEffects : null;
        // Without notifying: this shows the stored value, it must not flip it.
        if (toggle) toggle.SetIsOnWithoutNotify(hd == 1);
        if (panel) panel.RefreshStates();
    }
}
