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
        var world = OpenWorldOnFoot(host);
        GetInGarageCar(host, world, settleSeconds);
        return world;
    }

    /// <summary>From beside the garage car, as its enter volume would leave the player, into it (E), then <paramref name="settleSeconds"/> of frames of <paramref name="dt"/>.</summary>
    public static void GetInGarageCar(HeadlessHost host, ScenesController world, float settleSeconds, float dt = HeadlessHost.DefaultDt)
    {
        world.tempCar = world.GarageComeCar;
        world.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        host.RunFor(settleSeconds, dt);
    }

    /// <summary>
    /// Free roam only, and the car turned to face north up the streets: the mission markers by the
    /// garage would ring a call, and parked the car faces the harbour (a lamp post, then the sea).
    /// </summary>
    public static void FreeRoamNorth(HeadlessHost host, ScenesController world)
    {
        var markers = LevelManager.Instance ? LevelManager.Instance.MissionParticlesParent : null;
        if (markers) markers.SetActive(false);
        world.tempCar.GetComponent<VehicleController>().Teleport(world.tempCar.transform.position + Vec.Up * 0.05f, System.Numerics.Quaternion.Identity);
        host.Step();
    }

    /// <summary>The same open world with the objective confirmed and the player still on foot.</summary>
    // The open world, whatever mode a bench before this one left stored (level mode keeps one course).
    public static ScenesController OpenWorldOnFoot(HeadlessHost host) => PlayScene(host, () => Prefs.SetInt(PrefKeys.Mode, 2));

    /// <summary>
    /// The gameplay scene on the top memory tier with no adverts and no consent question, its
    /// objective confirmed; <paramref name="prepare"/> stores what it is to hold (the mode, the level)
    /// once the game's services stand.
    /// </summary>
    public static ScenesController PlayScene(HeadlessHost host, Action prepare)
    {
        SystemInfo.OverrideMemorySize(16384); // the top tier: seven traffic cars
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.PlayScene, 4, Sideways.Game.PlayScene.Build);
        GameServices.Ensure();
        host.Step();
        prepare();
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        var world = ScenesController.Instance;
        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f);
        host.Tap(Key.Enter);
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
