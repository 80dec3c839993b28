using Sideways.Engine;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>The real open world through the headless host, past the intro and the start objective: free roam on foot.</summary>
public abstract class FreeRoamBase : GameTestBase
{
    protected readonly HeadlessHost host;

    protected FreeRoamBase(float settleSeconds)
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.FillRate = 1f; n.RewardedSeconds = 1f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        World.SkipCutScene();
        host.Step();
        World.ObjectiveOk();
        host.RunFor(settleSeconds);
    }

    protected static ScenesController World => ScenesController.Instance;
}
