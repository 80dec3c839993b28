using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>The real open-world scene, built by its own builder and played through the headless host.</summary>
public class PlaySceneTests : IDisposable
{
    readonly HeadlessHost host;
    readonly MemoryLogSink log = new();
    bool menuLoaded;

    public PlaySceneTests()
    {
        host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AudioListener.volume = 1f;
        Log.AddSink(log);
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => menuLoaded = true);
        LoadScene.SceneName = SceneNames.OpenWorldNew;
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        GameServices.ConfigureAds = null;
        Application.OverrideReachability(null);
        host.Dispose();
        Runtime.Reset();
    }

    ScenesController World => ScenesController.Instance;

    void Load()
    {
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        Assert.NotNull(World);
    }

    List<string> Errors()
    {
        lock (log.Lines) return log.Lines.FindAll(l => l.StartsWith("[Error]"));
    }

    [Fact]
    public void The_scene_starts_with_the_cut_scene_over_the_city_and_the_garage_car_parked_by_the_character()
    {
        Load();
        Assert.True(host.IsShown("CutSceneCamera"));
        Assert.True(host.IsShown("SkipCutSceneButton"));
        Assert.False(host.IsShown("CarEnterButton"));
        var car = World.tempCar;
        Assert.NotNull(car);
        Assert.Same(car, World.GarageComeCar);
        Assert.True(Vector3.Distance(car.transform.position, World.TpsCharacter.transform.position) < 12f);
        Assert.Equal(CarTemplates.Catalogue().Length, World.DummyCars.Length);
        Assert.Same(Camera.main, World.CutSceneCameraComponent.GetComponent<Camera>());

        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f);
        Assert.False(host.IsShown("CutSceneCamera"));
        Assert.Same(Camera.main, World.CharCam);
        Assert.Empty(Errors());
    }
}
