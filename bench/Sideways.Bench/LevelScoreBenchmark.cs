using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// What a good player banks on each level's course: the scripted drifter drives three laps of the
/// line from the start (the finish line kept from ending the level) with the car a fresh profile
/// drives, and the banked total at each crossing is printed with the level's target.
/// SIDEWAYS_LEVELS_CAR picks another car of the catalogue, SIDEWAYS_LEVELS_ONLY a list of levels
/// ("1,9"), SIDEWAYS_LEVELS_TRACE a level to trace.
/// </summary>
public sealed class LevelScoreBenchmark : IBenchmark
{
    public string Name => "levels";

    public void Run(Report report)
    {
        int car = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_LEVELS_CAR"), out var c) ? c : 0;
        int trace = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_LEVELS_TRACE"), out var t) ? t : 0;
        var only = Environment.GetEnvironmentVariable("SIDEWAYS_LEVELS_ONLY");
        for (int level = 0; level < LevelCourses.Count; level++)
            if (only == null || only.Split(',').Contains((level + 1).ToString())) Measure(report, level, car, trace == level + 1);
    }

    static void Measure(Report report, int level, int carIndex, bool trace)
    {
        using var host = new HeadlessHost();
        var world = BenchSetup.PlayScene(host, () =>
        {
            if (SharedObject.Instance) SharedObject.Instance.CarIndex = carIndex;
            Prefs.SetInt(PrefKeys.Mode, levelmanagerb.LevelMode);
            Prefs.SetInt(PrefKeys.LevelNo, level);
            Prefs.SetInt(PrefKeys.UnlockedLevel, level);
        });
        host.RunUntil(() => world.CarDriving, 5f);
        host.RunFor(1.5f);

        var course = levelmanagerb.instance.Current;
        var spec = course.Spec;
        var finish = course.refs.FinishLine;
        var drifter = new CourseDrifter(host, spec);
        if (trace) drifter.Trace = Console.WriteLine;
        float length = CoursePath.Length(spec.FlatLine());
        var vc = world.tempCar.GetComponent<VehicleController>();
        // Up to three laps: the finish line ends the level once the target is banked.
        bool won = drifter.Run(vc, 3, () => finish.completed, spec.Target, 3f * length / 12f + 30f);
        CourseDrifter.ReleaseAll();

        string key = $"level{level + 1}";
        report.Add($"{key}_course", $"{spec.Title} {length:F0} m, target {spec.Target}");
        report.Add($"{key}_at_each_crossing", drifter.BankedAtFinish.Count == 0 ? "no lap" : string.Join(" / ", drifter.BankedAtFinish.Select((b, i) => $"{b} banked, {drifter.HeldAtFinish[i]} held at {drifter.TimeAtFinish[i]:F0} s")));
        report.Add($"{key}_won", won ? $"lap {drifter.BankedAtFinish.Count}, {drifter.BankedAtFinish[^1]} points, {drifter.TimeAtFinish[^1]:F0} s" : "no");
    }
}
