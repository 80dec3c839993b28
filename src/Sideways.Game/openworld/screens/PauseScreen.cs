using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The pause menu, with the settings panel it opens.</summary>
public static class PauseScreen
{
    public static void Build(ScenesController world, MiniGameController life, PlayHudRefs refs, int order, int settingsOrder)
    {
        var canvas = Widgets.Canvas("PauseCanvas", order);
        var panel = Widgets.Dim("PauseMenu", canvas.transform);
        var menu = panel.gameObject.AddComponent<pausemenu>();
        // Below the top banners' strip.
        var card = Widgets.Card("PauseCard", panel.transform, new Vector2(760f, 880f), new Vector2(0f, -70f));
        var t = card.transform;
        Widgets.Paragraph("PauseTitle", t, "PAUSED", 64, new Vector2(0f, 370f), new Vector2(560f, 90f), Accent, bold: true);
        refs.ResumeButton = Widgets.KeyButton("ResumeButton", t, "RESUME", "Esc", menu.ResumeButton,
            Centre, new Vector2(0f, 265f), new Vector2(460f, 90f), primary: true, fontSize: 38);
        // Free roam has no finish line, so the player ends the run here and banks the drift score.
        // The driving keys E and R are free here: the pause menu covers the HUD.
        Widgets.KeyButton("EndRunButton", t, "END RUN", "E", () =>
        {
            life.RemovePauseMenu();
            life.GameOver();
        }, Centre, new Vector2(0f, 165f), new Vector2(460f, 76f)).AddKey(Key.E);
        Widgets.KeyButton("RestartButton", t, "RESTART", "R", life.RestartGame, Centre, new Vector2(0f, 80f), new Vector2(460f, 76f)).AddKey(Key.R);
        Widgets.KeyButton("OpenSettingsBtn", t, "SETTINGS", "O", menu.OpenSettings, Centre, new Vector2(0f, -5f), new Vector2(460f, 76f)).AddKey(Key.O);
        Widgets.KeyButton("HomeButton", t, "HOME", "H", menu.HomeButton, Centre, new Vector2(0f, -90f), new Vector2(460f, 76f)).AddKey(Key.H);

        menu.MusicStateText = Switch(t, "MusicButtonToggleBtn", "MUSIC", "M", Key.M, menu.MusicButtonToggle, new Vector2(-170f, -185f));
        menu.SoundStateText = Switch(t, "SoundsButtonToggleBtn", "SOUND", "N", Key.N, menu.SoundsButtonToggle, new Vector2(170f, -185f));

        Widgets.Label("ControlsLabel", t, "TOUCH CONTROLS", 24, Centre, new Vector2(0f, -258f), new Vector2(600f, 36f), Muted, bold: true);
        var options = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            var pos = new Vector2(-225f + i * 225f, -318f);
            var mark = Ui.Image("Btn_cnt" + i, t, Accent);
            mark.raycastTarget = false;
            mark.rectTransform.Place(Centre, pos, new Vector2(218f, 78f));
            mark.gameObject.SetActive(false);
            menu.Btn_cnt[i] = mark.gameObject;
            options[i] = Widgets.KeyButton("SetContolles" + i + "Btn", t, pausemenu.SchemeNames[i], null, () => menu.SetContolles(k), Centre, pos, new Vector2(210f, 68f), fontSize: 24);
        }
        foreach (var b in options)
        {
            var row = b.gameObject.AddComponent<ChoiceRow>();
            row.step = menu.StepControls;
            row.options = options;
            row.chosen = () => Prefs.GetInt(PrefKeys.Cnt, 0);
        }
        Widgets.Paragraph("PauseKeysHint", t, "UP / DOWN  choose      LEFT / RIGHT  change controls      ENTER  press", 20,
            new Vector2(0f, -395f), new Vector2(740f, 30f), Muted);

        panel.gameObject.SetActive(false);
        life.PauseMenu = panel.gameObject;
        // The gamepad's B resumes too, as Esc does; the focus starts on RESUME.
        var screen = panel.gameObject.AddComponent<UiScreen>();
        screen.backButton = refs.ResumeButton;
        screen.firstSelected = refs.ResumeButton;

        // Settings over the pause menu; the pause menu takes the focus back when it closes.
        menu.Settings = SettingsScreen.Build(settingsOrder);
        // Switches flipped in the settings show on the pause menu once it is back.
        menu.Settings.onClosed = menu.Refresh;
    }

    static Text Switch(Transform card, string name, string label, string key, Key k, Action act, Vector2 at)
    {
        var b = Widgets.KeyButton(name, card, label, key, act, Centre, at - new Vector2(45f, 0f), new Vector2(230f, 70f), fontSize: 26);
        b.AddKey(k);
        return Widgets.Label(name.Replace("Btn", "State"), card, "", 26, Centre, at + new Vector2(110f, 0f), new Vector2(90f, 46f), Gold, bold: true);
    }
}
