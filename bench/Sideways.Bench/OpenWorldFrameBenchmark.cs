using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// One frame of the open world without drawing: every component, the traffic at its fullest and the
/// player driving the garage car, stepped at 60 frames a second.
/// </summary>
public sealed class OpenWorldFrameBenchmark : IBenchmark
{
    public string Name => "openworld";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        // SIDEWAYS_BENCH_LANGUAGE=ar measures the same frame with every label in Arabic.
        Texts.Install();
        if (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_LANGUAGE") == "ar") Texts.Language = GameLanguage.Arabic;
        var world = BenchSetup.OpenWorldInCar(host, 4f);
        // The mission bench measures the calls; the figure is for the city, not the sea.
        BenchSetup.FreeRoamNorth(host, world);

        // Leaving parts of the world out shows what each costs.
        foreach (var name in (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_HIDE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var go = GameObject.Find(name);
            if (go) go.SetActive(false);
        }

        // Every few seconds a pedestrian near the car is run down, so jointed ragdolls tumble,
        // settle and go back to their pool in the measured frames.
        var walkers = EngineObject.FindObjectsOfType<RagdollSwitcher>(true);
        void RunDownOne()
        {
            var car = world.tempCar.transform.position;
            RagdollSwitcher best = null;
            float bestD = float.MaxValue;
            foreach (var w in walkers)
            {
                if (!w || w.knocked || !w.gameObject.activeInHierarchy) continue;
                float d = System.Numerics.Vector3.DistanceSquared(w.transform.position, car);
                if (d < bestD) { bestD = d; best = w; }
            }
            if (best) best.Switch(world.tempCar.GetComponent<Rigidbody>().velocity + new System.Numerics.Vector3(0f, 0f, 8f));
        }

        float dt = 1f / 60f;
        int frame = 0;
        void Drive()
        {
            if (frame % 150 == 0) RunDownOne();
            BenchSetup.Weave(frame++);
            BenchSetup.Frame(dt);
        }

        // By count, not by time: the world moves on with each frame, and a quicker build must not
        // start measuring later in the run (a slow-motion moment then falls into the samples).
        Timing.WarmInRounds(Drive, 600);
        var samples = new List<double>(1800);
        using var spy = Environment.GetEnvironmentVariable("SIDEWAYS_ALLOC_SPY") == "1" ? new AllocSpy() : null;
        if (spy != null) spy.on = true;
        double alloc = BenchSetup.Measure(Drive, 1800, samples);
        if (spy != null)
        {
            spy.on = false;
            foreach (var kv in spy.byType.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"# alloc {kv.Key} {kv.Value}");
        }

        int traffic = GameObject.FindGameObjectsWithTag("Traffic").Length;
        report.Add("openworld_frame_ms", Timing.Median(samples));
        report.Add("openworld_frame_p95_ms", Timing.Percentile(samples, 0.95));
        report.Add("openworld_frame_alloc_bytes", alloc, "0.#");
        report.Add("openworld_traffic_cars", traffic);
        var spawner = EngineObject.FindObjectOfType<TrafficSpawner>();
        if (spawner) report.Add("openworld_traffic_made", spawner.MadeCount);
        var peds = EngineObject.FindObjectOfType<PedestrianDistricts>();
        report.Add("openworld_pedestrians_active", peds ? peds.ActiveCount : 0);
        report.Add("openworld_ragdolls_down", RagdollPool.instance ? RagdollPool.instance.InUse : 0);
        report.Add("openworld_joints_active", PhysicsSystem.Instance.ActiveJointCount);
        report.Add("openworld_driving", world.CarDriving ? 1 : 0);
        // The side activities are in the measured frame: cameras, pickups and the playing radio.
        report.Add("openworld_speed_cameras", EngineObject.FindObjectsOfType<SpeedCamera>(true).Length);
        report.Add("openworld_pickups", EngineObject.FindObjectsOfType<CoinTrigger>(true).Length + EngineObject.FindObjectsOfType<Collectables>(true).Length);
        report.Add("openworld_radio_playing", world.audioSource && world.audioSource.isPlaying ? 1 : 0);
        BenchSetup.Reset();
    }
}
