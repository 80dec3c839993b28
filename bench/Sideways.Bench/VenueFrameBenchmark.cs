using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// One frame of the drift arena and of the stunt park without drawing: the player's car driven
/// flat out (round the cones in the arena, round the loop and back in the park) through the run.
/// </summary>
public sealed class VenueFrameBenchmark : IBenchmark
{
    public string Name => "venues";

    public void Run(Report report)
    {
        Measure(report, ArenaKind.Drift, "arena");
        Measure(report, ArenaKind.Stunt, "stunt");
    }

    static void Measure(Report report, ArenaKind kind, string prefix)
    {
        using var host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        string scene = kind == ArenaKind.Drift ? SceneNames.Drift : SceneNames.Stunt;
        SceneManager.Register(scene, kind == ArenaKind.Drift ? 5 : 6, ArenaScene.Builder(kind));
        SceneManager.LoadScene(scene);
        host.Step(2);
        var world = ScenesController.Instance;
        world.SkipCutScene();
        host.Step();
        world.ObjectiveOk();
        host.Step();
        world.EnterCar1();
        host.Step(5);
        var run = EngineObject.FindObjectOfType<ArenaRun>();
        // The clock must not end the run inside the measurement.
        run.timeLeft = run.runSeconds = 100000f;
        var car = world.tempCar.GetComponent<VehicleController>();
        car.externalController = true;
        car.handbrakeInput = 0f;
        var heading = ArenaLayouts.LoopHeading;
        void Restart()
        {
            if (kind == ArenaKind.Drift) car.Teleport(new Vector3(-45f, 0.05f, -20f), Rot.Euler(0f, 90f, 0f));
            else car.Teleport(ArenaLayouts.LoopPad - heading * 40f + Vec.Up * 0.05f, Rot.Euler(0f, ArenaLayouts.LoopYaw, 0f));
        }
        Restart();
        host.Step();

        float dt = 1f / 60f;
        int frame = 0;
        void Frame()
        {
            var p = car.transform.position;
            car.gasInput = 1f;
            if (kind == ArenaKind.Drift)
            {
                // Round the western cone ring, the tail out on the handbrake now and then.
                car.steerInput = -0.8f;
                car.handbrakeInput = frame % 180 < 20 ? 1f : 0f;
                if (MathF.Abs(p.X) > 130f || MathF.Abs(p.Z) > 90f) Restart();
            }
            else
            {
                var side = new Vector3(heading.Z, 0f, -heading.X);
                float along = Vector3.Dot(p - ArenaLayouts.LoopEntry, heading);
                float lateral = Vector3.Dot(p - ArenaLayouts.LoopEntry, side);
                car.steerInput = along < 0f ? Math.Clamp(-lateral * 0.3f - Vector3.Dot(car.transform.forward, side) * 2f, -1f, 1f) : 0f;
                // Out of the loop and away: back to the start of the run-up.
                if (along > 60f || car.speed < 3f && frame % 300 == 299) Restart();
            }
            frame++;
            Input.BeginFrame();
            Runtime.Step(dt);
        }
        Timing.WarmFor(Frame, 300, 2.0);
        var samples = new List<double>(1800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Frame, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add(prefix + "_frame_ms", Timing.Median(samples));
        report.Add(prefix + "_frame_alloc_bytes", alloc / 1800.0, "0.#");
        var guide = EngineObject.FindObjectOfType<LoopGuide>();
        if (guide) report.Add("stunt_loops", guide.loops);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }
}
