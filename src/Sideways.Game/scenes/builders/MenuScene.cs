using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu scene ("SelectionScene"): for now the mode selection with its launcher. The main menu,
/// garage and side panels come on top of this later.
/// </summary>
public static class MenuScene
{
    static readonly (string name, string label, string hint)[] modes =
    {
        ("LevelsBtn", "LEVELS", "Ten drift levels"),
        ("OpenWorldBtn", "OPEN WORLD", "Drive the city"),
        ("DriftBtn", "DRIFT", "Drift arena"),
        ("StuntBtn", "STUNT", "Stunt park"),
        ("RacingBtn", "RACING", "Race track"),
    };

    public static void Build(Scene scene)
    {
        GameServices.Ensure();
        new GameObject("CheckReturnUser").AddComponent<CheckReturnUser>();

        var canvas = Widgets.Screen("MenuCanvas", Theme.Night);
        Widgets.Paragraph("GameTitle", canvas.transform, "SIDEWAYS", 96, new Vector2(0f, 410f), new Vector2(1200f, 130f), Theme.Accent, bold: true);
        Widgets.Paragraph("ModeSelectionTitle", canvas.transform, "SELECT MODE", 44, new Vector2(0f, 300f), new Vector2(1000f, 70f), bold: true);

        var launcherGo = new GameObject("TVSwitch");
        var tv = launcherGo.AddComponent<TVSwitch>();
        tv.SetHighLight = true;
        tv.Highlight = new GameObject[3];

        Action[] handlers = { tv.levelpref, () => tv.openWorld("city"), tv.DriftMode, tv.StuntMode, tv.RacingMode };
        const float width = 300f, gap = 40f;
        float x0 = -(modes.Length - 1) * (width + gap) / 2f;
        for (int i = 0; i < modes.Length; i++)
        {
            var pos = new Vector2(x0 + i * (width + gap), 60f);
            if (i < 3)
            {
                // The mark of the chosen mode sits behind its button as a bright rim.
                var mark = Ui.Image("Highlight" + i, canvas.transform, Theme.Accent);
                mark.raycastTarget = false;
                mark.rectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(width + 16f, 336f));
                tv.Highlight[i] = mark.gameObject;
            }
            var b = Widgets.SecondaryButton(modes[i].name, canvas.transform, modes[i].label, handlers[i], pos, new Vector2(width, 320f));
            Widgets.Paragraph("Hint", b.transform, modes[i].hint, 24, new Vector2(0f, -110f), new Vector2(width - 20f, 40f), Theme.Muted);
        }

        Widgets.Paragraph("PlayHint", canvas.transform, "LEVELS and OPEN WORLD start with PLAY", 26, new Vector2(0f, -190f), new Vector2(1000f, 40f), Theme.Muted);
        var play = Widgets.PrimaryButton("PlayBtn", canvas.transform, "PLAY", tv.Play, new Vector2(0f, -290f), new Vector2(420f, 100f));
        canvas.gameObject.AddComponent<UiScreen>().firstSelected = play;
        // Until the garage exists, the car is chosen here.
        MenuCarPicker.Build(canvas.transform, new Vector2(0f, -455f));
        Widgets.KeysHint(canvas.transform, new Vector2(0f, 512f));

        var entryPanel = Ui.Panel("OpenWorldPanel", canvas.transform, Theme.Shade);
        var entry = Widgets.Card("OpenWorldCard", entryPanel.transform, new Vector2(900f, 460f));
        Widgets.Paragraph("OpenWorldTitle", entry.transform, "OPEN WORLD", 56, new Vector2(0f, 150f), new Vector2(800f, 80f), Theme.Accent, bold: true);
        Widgets.Paragraph("OpenWorldText", entry.transform, "Drive anywhere, take missions as they call in and earn cash for the garage.",
            30, new Vector2(0f, 30f), new Vector2(800f, 120f), Theme.Muted);
        var next = Widgets.PrimaryButton("ContinueBtn", entry.transform, "CONTINUE", tv.OpenWorldMode, new Vector2(180f, -140f), new Vector2(340f, 90f));
        var back = Widgets.SecondaryButton("BackBtn", entry.transform, "BACK", tv.BackToModeSel, new Vector2(-180f, -140f), new Vector2(300f, 90f));
        var entryScreen = entryPanel.gameObject.AddComponent<UiScreen>();
        entryScreen.firstSelected = next;
        entryScreen.backButton = back;
        entryPanel.gameObject.SetActive(false);
        tv.OpenWorldPanel = entryPanel.gameObject;

        tv.SimpleLoading = LoadingOverlays.SimpleLoading();
        tv.LoadingCanvas = LoadingOverlays.LoadingCanvas();
    }
}
