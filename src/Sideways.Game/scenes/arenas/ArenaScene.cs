/*
 * Assembles a playable arena scene for either the drift or the stunt venue. Build picks the
 * layout, hands it to PlayScene with the open world off, then adds an ArenaRun and the HUD texts
 * that run drives. The stunt venue also gets its loop and half-pipe plus a StuntScorer, the drift
 * venue its painted markings. FindText is shared with ArenaRun, which uses it to relabel the
 * result screen.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The drift arena ("Drift") and the stunt park ("Stunt"): the open world's play on a closed venue with a timed run.</summary>
public static class ArenaScene
{
    public const int ArenaOrder = 25;

    public static Action<Scene> Builder(ArenaKind kind) => _ => Build(kind);

    public static ArenaRun Build(ArenaKind kind)
    {
        var layout = kind == ArenaKind.Drift ? ArenaLayouts.DriftArena() : ArenaLayouts.StuntPark();
        var hud = PlayScene.Build(layout, openWorld: false);
        var run = new GameObject("ArenaRun").AddComponent<ArenaRun>();
        // Set before BuildScreen, which reads run.BestLabel: the default kind is Drift, so a stunt
        // run would otherwise be captioned ARENA BEST.
        run.kind = kind;
        BuildScreen(run, kind);
        if (kind == ArenaKind.Drift) ArenaLayouts.BuildDriftMarkings();
        if (kind == ArenaKind.Stunt)
        {
            var pieces = ArenaLayouts.BuildStuntPieces();
            var stunt = run.gameObject.AddComponent<StuntScorer>();
            // The scorer watches this guide's loop count and pays the loop bonus when it changes.
            stunt.loop = pieces.GetComponentInChildren<LoopGuide>();
            // Parented beside the timer plate, not under it, so hiding the plate does not hide the
            // pop-up. BuildScreen must have set TimerPlate by now.
            stunt.PopText = Widgets.Label("StuntPopText", run.TimerPlate.transform.parent, "", 52, Top, new Vector2(0f, -300f), new Vector2(900f, 70f), Gold, bold: true);
            stunt.PopText.gameObject.SetActive(false);
        }
        // Both texts promise three minutes, which matches ArenaRun.runSeconds at 180; change them
        // together.
        Brief(kind == ArenaKind.Drift
            ? "Your car waits beside you. Get in and the clock starts: three minutes to drift round the cones and bank the best score of the arena."
            : "Your car waits beside you. Get in and the clock starts: three minutes to fly off the ramps and the half-pipe and take the loop from its green pad. Land on your wheels to score the air time.");
        return run;
    }

    /// <summary>The start objective's text for this venue.</summary>
    internal static void Brief(string text)
    {
        var world = ScenesController.Instance ?? EngineObject.FindObjectOfType<ScenesController>();
        var label = world && world.StartObjectivePanel ? FindText(world.StartObjectivePanel.transform, "ObjectiveText") : null;
        if (label) label.text = text;
    }

    static void BuildScreen(ArenaRun run, ArenaKind kind)
    {
        var canvas = Widgets.Canvas("ArenaCanvas", ArenaOrder);
        // Under the cash display and the car's health, nitro and fuel bars, which sit below the top banners.
        var best = Widgets.Plate("ArenaBest", canvas.transform, TopLeft, new Vector2(190f, -260f - BannerLayout.TopBannerHeight), new Vector2(320f, 80f));
        Widgets.Label("ArenaBestLabel", best.transform, run.BestLabel, 20, Top, new Vector2(0f, -16f), new Vector2(300f, 26f), Muted, bold: true);
        run.BestText = Widgets.Label("BestText", best.transform, "0", 36, Centre, new Vector2(0f, -10f), new Vector2(300f, 46f), Gold, bold: true);
        // Left active here; ArenaRun.Start hides it and OnRunEnded shows it when the score beats
        // the stored best.
        run.NewBestText = Widgets.Label("NewBestText", best.transform, "NEW BEST!", 24, Bottom, new Vector2(0f, -20f), new Vector2(300f, 30f), Cash, bold: true);

        // Beside the drift total, clear of the top banners.
        var timer = Widgets.Plate("ArenaTimer", canvas.transform, Top, new Vector2(-250f, -60f - BannerLayout.TopBannerHeight), new Vector2(220f, 92f));
        Widgets.Label("TimerLabel", timer.transform, "TIME", 20, Top, new Vector2(0f, -18f), new Vector2(200f, 26f), Muted, bold: true);
        // Matches what ShowTime writes for 180 seconds: 180 / 60 gives 3, and the remainder 0 is
        // padded to 00.
        run.TimerText = Widgets.Label("TimerText", timer.transform, "3:00", 44, Centre, new Vector2(0f, -10f), new Vector2(200f, 56f), Color.white, bold: true);
        run.TimerPlate = timer.gameObject;
    }

    /// <summary>
    /// Depth-first search that tests the given transform before its children.
    /// </summary>
    internal static Text FindText(Transform t, string name)
    {
        // A name match ends this branch even without a Text on it; the caller then gets null and
        // moves on to the next sibling.
        if (t.gameObject.name == name) return t.GetComponent<Text>();
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindText(t.GetChild(i), name);
            if (found) return found;
        }
        return null;
    }
}
