/*
 * Lays out the pieces shown while a mission runs and stores them on the LevelManager. The canvas
 * is left active and its pieces start hidden, so each can be switched without touching the others.
 * Abort is the one piece that takes input: its click goes to the LevelManager, and its key works
 * through MissionKeys, whose lists must be filled before BindAll copies them.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The running mission's HUD: the timer, the target counters, abort, the wrong-way warning, "GO" and the checkpoint flash.</summary>
public static class MissionHudScreen
{
    public static void Build(LevelManager lm, MissionKeys keys, int order)
    {
        var canvas = Widgets.Canvas("MissionHudCanvas", order);
        var t = canvas.transform;

        var timer = Widgets.Plate("TimerForMission", t, TopRight, new Vector2(-310f, -58f), new Vector2(240f, 80f));
        Widgets.Label("TimerLabel", timer.transform, "TIME", 20, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, 30f), Muted, bold: true);
        lm.MisTimeTxt = Widgets.Label("MisTimeTxt", timer.transform, "00:00", 46, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(150f, 60f), Color.white, bold: true);
        timer.gameObject.SetActive(false);
        lm.TimerForMission = timer.gameObject;

        var drift = Widgets.Plate("DriftMissionRequired", t, TopRight, new Vector2(-310f, -150f), new Vector2(240f, 80f));
        Widgets.Label("DriftTargetLabel", drift.transform, "TARGET", 20, Top, new Vector2(0f, -16f), new Vector2(220f, 26f), Muted, bold: true);
        lm.DriftPointsRequiredTxt = Widgets.Label("DriftPointsRequiredTxt", drift.transform, "0", 36, Centre, new Vector2(0f, -10f), new Vector2(220f, 44f), CourseKit.DriftColour, bold: true);
        drift.gameObject.SetActive(false);
        lm.DriftMissionRequired = drift.gameObject;

        // Has the same place and size as the drift target plate above, so only one of the two can
        // be readable at a time. Both fit between the timer at y -58 and the abort button at y
        // -236.
        var cps = Widgets.Plate("CheckPointsRequired", t, TopRight, new Vector2(-310f, -150f), new Vector2(240f, 80f));
        Widgets.Label("CheckpointsLabel", cps.transform, "CHECKPOINTS", 20, Top, new Vector2(0f, -16f), new Vector2(220f, 26f), Muted, bold: true);
        // The reached and required counts are separate texts on either side of a fixed slash. For
        // 3 of 8, "3" goes here at x -40 and "8" at x 40, and a change to one does not shift the
        // other.
        lm.CheckpointsCompletedText = Widgets.Label("CheckpointsCompletedText", cps.transform, "0", 36, Centre, new Vector2(-40f, -10f), new Vector2(70f, 44f), CourseKit.CheckpointColour, bold: true);
        Widgets.Label("CheckpointsSlash", cps.transform, "/", 36, Centre, new Vector2(0f, -10f), new Vector2(30f, 44f), Muted, bold: true);
        lm.CheckPointrequiredText = Widgets.Label("CheckPointrequiredText", cps.transform, "0", 36, Centre, new Vector2(40f, -10f), new Vector2(70f, 44f), Color.white, bold: true);
        cps.gameObject.SetActive(false);
        lm.CheckPointsRequired = cps.gameObject;

        var abort = Widgets.KeyButton("MissionAbortButton", t, "ABORT", MissionKeys.AbortKey, lm.AbbortMissionBtnClicked,
            TopRight, new Vector2(-310f, -236f), new Vector2(240f, 68f), fontSize: 28);
        abort.gameObject.SetActive(false);
        lm.MissionAbortButton = abort.gameObject;
        // While the button is hidden its key does nothing, so showing MissionAbortButton is also
        // what enables the key.
        keys.Abort.Add(abort);

        var wrong = Widgets.Plate("WrongWayIdentifierUI", t, Centre, new Vector2(0f, 230f), new Vector2(520f, 100f), new Color(0.75f, 0.08f, 0.06f, 0.9f));
        Widgets.Label("WrongWayText", wrong.transform, "WRONG WAY!", 58, Centre, Vector2.Zero, new Vector2(500f, 80f), Color.white, bold: true);
        wrong.gameObject.SetActive(false);
        lm.WrongWayIdentifierUI = wrong.gameObject;

        var go = Widgets.Label("GoAnimation", t, "GO!", 220, Centre, new Vector2(0f, 120f), new Vector2(800f, 260f), Theme.Gold, bold: true);
        go.gameObject.SetActive(false);
        lm.GoAnimation = go.gameObject;

        // At y 330 and 70 high, the flash ends at 295 on its lower side, above the wrong-way
        // plate's top edge at 280, so both can be read together.
        var plus = Widgets.Label("CheckPointIncrement", t, "+1 CHECKPOINT", 52, Centre, new Vector2(0f, 330f), new Vector2(700f, 70f), CourseKit.CheckpointColour, bold: true);
        plus.gameObject.AddComponent<DeActiveObj>().timetoOff = 1.2f;
        plus.gameObject.SetActive(false);
        lm.CheckPointIncrement = plus.gameObject;
    }
}
