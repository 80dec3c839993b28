using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The pause menu.</summary>
public static class PauseScreen
{
    public static void Build(ScenesController world, MiniGameController life, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("PauseCanvas", order);
        var panel = Widgets.Dim("PauseMenu", canvas.transform);
        var card = Widgets.Card("PauseCard", panel.transform, new Vector2(620f, 660f));
        Widgets.Paragraph("PauseTitle", card.transform, "PAUSED", 64, new Vector2(0f, 250f), new Vector2(560f, 90f), Theme.Accent, bold: true);
        refs.ResumeButton = Widgets.KeyButton("ResumeButton", card.transform, "RESUME", "Esc", life.RemovePauseMenu,
            Centre, new Vector2(0f, 110f), new Vector2(440f, 96f), primary: true, fontSize: 38);
        // Free roam has no finish line, so the player ends the run here and banks the drift score.
        Widgets.KeyButton("EndRunButton", card.transform, "END RUN", null, () =>
        {
            life.RemovePauseMenu();
            life.GameOver();
        }, Centre, new Vector2(0f, 0f), new Vector2(440f, 84f));
        Widgets.KeyButton("RestartButton", card.transform, "RESTART", null, life.RestartGame, Centre, new Vector2(0f, -100f), new Vector2(440f, 84f));
        Widgets.KeyButton("HomeButton", card.transform, "HOME", null, () =>
        {
            world.HideMediumBanner();
            life.ReturnToMainMenu();
            AudioListener.volume = Prefs.GetFloat(PrefKeys.MyVolume, 1f);
        }, Centre, new Vector2(0f, -200f), new Vector2(440f, 84f));
        panel.gameObject.SetActive(false);
        life.PauseMenu = panel.gameObject;
        // The gamepad's B resumes too, as Esc does; the focus starts on RESUME.
        var screen = panel.gameObject.AddComponent<UiScreen>();
        screen.backButton = refs.ResumeButton;
        screen.firstSelected = refs.ResumeButton;
    }
}
