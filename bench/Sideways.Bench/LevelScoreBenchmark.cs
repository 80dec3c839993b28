using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// What a good player banks on each level's course: the scripted drifter drives three laps of the
/// line from the start (the finish line kept from ending the level) with the car a fresh profile
/// drives, and the banked total at each crossing is printed with the level's target.
/// SIDEWAYS_LEVELS_CAR picks another car of the catalogue, SIDEWAYS_LEVELS_TRACE a level to trace.
/// </summary>
public sealed class LevelScoreBenchmark : IBenchmark
{
    public string Name => "levels";

    public void Run(Report report)
    {
        int car = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_LEVELS_CAR"), out var c) ? c : 0;
        int trace = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_LEVELS_TRACE"), out var t) ? t : 0;
        for (int level = 0; level < LevelCourses.Count; level++) Measure(report, level, car, trace == level + 1);
    }

    static void Measure(Report report, int level, int carIndex, bool trace)
    {
        using var host = new HeadlessHost();
        SystemInfo.OverrideMemorySize(16384);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        GameServices.Ensure();
        host.Step();
        if (SharedObject.Instance) SharedObject.Instance.CarIndex = carIndex;
        Prefs.SetInt(PrefKeys.Mode, levelmanagerb.LevelMode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        Prefs.SetInt(PrefKeys.UnlockedLevel, level);
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        var world = ScenesController.Instance;
        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f);
        host.Tap(Key.Enter);
        host.RunUntil(() => world.CarDriving, 5f);
        host.RunFor(1.5f);

        var course = levelmanagerb.instance.Current;
        course.refs.FinishLine.enabled = false;
        var spec = course.Spec;
        var drifter = new CourseDrifter(host, spec);
        if (trace) drifter.Trace = Console.WriteLine;
        float length = CoursePath.Length(spec.FlatLine());
        var vc = world.tempCar.GetComponent<VehicleController>();
        drifter.Run(vc, 3, () => false, int.MaxValue, 3f * length / 12f + 30f);
        CourseDrifter.ReleaseAll();

        var banked = drifter.BankedAtFinish;
        int laps = banked.FindIndex(b => b >= spec.Target) + 1;
        string key = $"level{level + 1}";
        report.Add($"{key}_course", $"{spec.Title} {length:F0} m");
        report.Add($"{key}_target", spec.Target);
        report.Add($"{key}_banked_per_lap", banked.Count == 0 ? "no lap" : string.Join(" / ", banked));
        report.Add($"{key}_lap_seconds", string.Join(" / ", drifter.TimeAtFinish.Select(s => s.ToString("F0"))));
        report.Add($"{key}_laps_to_target", laps > 0 ? laps.ToString() : "not reached");
    }
}
