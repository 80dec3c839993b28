using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The garage's test drive in the open world: with "timing" set, the world's timer counts down
/// from <see cref="Seconds"/> once play begins, and the world sends the player back to the garage
/// when it runs out. Without it nothing shows.
/// </summary>
public sealed class TimedTestDrive : Behaviour, IRunListener
{
    /// <summary>Length of a test drive; whole seconds, so the count lands on 0 exactly.</summary>
    public const float Seconds = 60f;

    public GameObject timerPanel, objective;
    bool running;

    public static bool Requested => Prefs.GetInt(PrefKeys.Timing, 0) == 1;

    protected override void Start()
    {
        var world = ScenesController.Instance;
        if (!world || !Requested) return;
        world.tmers_Active = timerPanel;
        world.objective_test = objective;
        world.Timer_txt = timerPanel ? timerPanel.GetComponentInChildren<Text>(true) : null;
        world.isTimerEnabled = true;
        world.LevelTime = Seconds;
        // However the drive ends, the menu opens on the garage.
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
    }

    /// <summary>The clock starts with play, not during the fly-over.</summary>
    public void OnGameplayStarted()
    {
        var world = ScenesController.Instance;
        if (running || !world || !Requested) return;
        running = true;
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        if (timerPanel) timerPanel.SetActive(true);
        if (objective) objective.SetActive(true);
        world.CancelInvoke(nameof(ScenesController.GameTimer));
        world.InvokeRepeating(nameof(ScenesController.GameTimer), 0f, 1f);
        Invoke(nameof(HideObjective), 4f);
    }

    public void HideObjective()
    {
        if (objective) objective.SetActive(false);
    }

    /// <summary>The countdown and its note, on their own canvas at <paramref name="order"/>.</summary>
    public static TimedTestDrive Build(int order)
    {
        var canvas = Widgets.Canvas("TestDriveCanvas", order);
        var drive = canvas.gameObject.AddComponent<TimedTestDrive>();
        var plate = Widgets.Plate("tmers_Active", canvas.transform, Top, new Vector2(0f, -150f), new Vector2(260f, 90f));
        Widgets.Label("Timer_txt", plate.transform, "01:00", 54, Centre, Vector2.Zero, new Vector2(240f, 80f), Color.white, bold: true);
        plate.gameObject.SetActive(false);
        drive.timerPanel = plate.gameObject;
        var note = Widgets.Plate("objective_test", canvas.transform, Top, new Vector2(0f, -240f), new Vector2(720f, 70f));
        Widgets.Label("TestDriveNote", note.transform, "TEST DRIVE: back to the garage when the clock runs out", 26, Centre, Vector2.Zero, new Vector2(700f, 50f), Gold, bold: true);
        note.gameObject.SetActive(false);
        drive.objective = note.gameObject;
        return drive;
    }
}
