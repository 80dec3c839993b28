using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>The scenes the frame benchmarks start from, and the frame loop they measure.</summary>
public static class BenchSetup
{
    /// <summary>
    /// The open world on the top memory tier with no adverts and no consent question, the objective
    /// confirmed and the player in the garage car, <paramref name="settleSeconds"/> after getting in.
    /// </summary>
    public static ScenesController OpenWorldInCar(HeadlessHost host, float settleSeconds)
    {
        SystemInfo.OverrideMemorySize(16384); // the top tier: seven traffic cars
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        // The open world, whatever mode a bench before this one left stored (level mode keeps one course).
        GameServices.Ensure();
        host.Step();
        Prefs.SetInt(PrefKeys.Mode, 2);
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        var world = ScenesController.Instance;
        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f);
        host.Tap(Key.Enter);
        // Beside the garage car, as its enter volume would leave it.
        world.tempCar = world.GarageComeCar;
        world.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        host.RunFor(settleSeconds);
        return world;
    }

    /// <summary>The garage of a returning player (past the first-run screens), with no adverts.</summary>
    public static UserInterface Garage(HeadlessHost host)
    {
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        GameScenes.RegisterAll();
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        Prefs.SetInt(PrefKeys.Initial, 5);
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        return UserInterface.Instance;
    }

    /// <summary>Throttle all the way, weaving so the car keeps turning and sliding.</summary>
    public static void Weave(int frame)
    {
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.A, frame % 240 < 60);
        Input.SetKey(Key.D, frame % 240 >= 120 && frame % 240 < 180);
    }

    /// <summary>A frame of driving: <see cref="Weave"/>, then the frame.</summary>
    public static Action Driving(float dt)
    {
        int frame = 0;
        return () =>
        {
            Weave(frame++);
            Frame(dt);
        };
    }

    /// <summary>One game frame of <paramref name="dt"/> seconds, input read first.</summary>
    public static void Frame(float dt)
    {
        Input.BeginFrame();
        Runtime.Step(dt);
    }

    /// <summary>Times <paramref name="frames"/> calls into <paramref name="samples"/>; gives the bytes a call allocated.</summary>
    public static double Measure(Action step, int frames, List<double> samples)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(step, frames, samples);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>Puts back what the set-ups overrode.</summary>
    public static void Reset()
    {
        SystemInfo.OverrideMemorySize(null);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }
}
