using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>
/// The whole game, from the first scene, with advert settings under which no advert ever loads
/// (as with --ads-config and a fill rate of 0), and once more offline. Every reward path must end
/// with the game running again, no panel left up, and only what the rules pay.
/// </summary>
public class AlwaysFailRunTests : GameTestBase
{
    readonly HeadlessHost host;

    public AlwaysFailRunTests()
    {
        host = StartHost();
        AdsConfig.Override = AdsConfig.Parse("""
            { "networks": {
                "direct":    { "name": "AdMob",    "fillRate": 0, "loadSeconds": 0.3, "consentRegion": "EEA" },
                "mediation": { "name": "AppLovin", "fillRate": 0, "loadSeconds": 0.3, "consentRegion": "" } } }
            """, "always-fail test settings", AdsConfig.Shipped());
        Runtime.GetOrAddSystem<EventSystem>();
        GameScenes.RegisterAll();
    }

    static AdsManager Ads => AdsManager.Instance;
    static int Cash => PlayerInventory.Instance.GetCash();

    void AssertGameGivenBack(string where)
    {
        Assert.True(Time.timeScale > 0f, $"{where}: the game is still frozen");
        Assert.False(Ads.IsFrozen, where);
        Assert.False(host.IsShown("LoadingAdPanel"), $"{where}: the loading panel is stuck");
        Assert.False(host.IsShown("NoInternetPanel"), $"{where}: the no-internet panel is stuck");
        Assert.False(Ads.AdvertOnScreen, where);
    }

    void BootToTheOpenWorld()
    {
        GameScenes.Start();
        host.Step(2);
        host.Click("AcceptBtn");
        host.Step();
        Assert.True(host.RunUntil(() => host.IsShown("ConsentDeclineBtn"), 1f));
        host.Tap(Key.N);
        Assert.False(Ads.PersonalisedAllowed);
        // The splash's start-up advert finds nothing loaded and the menu comes anyway.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene()?.name == SceneNames.SelectionScene, 12f));
        host.Step(2);
        Assert.Equal(0, Ads.ShownCount(AdFormat.AppOpen));
        AssertGameGivenBack("menu");

        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        Assert.True(host.IsShown("SkipCutSceneButton"));
    }

    [Fact]
    public void No_fill_every_reward_path_ends_and_pays_by_the_rules()
    {
        BootToTheOpenWorld();

        // Skipping the intro is a rewarded request with the fallback allowed: nothing is ready, so
        // the skip is granted once and the game runs on.
        host.Click("SkipCutSceneButton");
        Assert.Equal(0f, Time.timeScale);
        host.RunFor(1.5f);
        AssertGameGivenBack("intro skipped");
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 3f));

        host.Tap(Key.Enter);
        host.Tap(Key.Escape);
        Assert.True(host.IsShown("PauseMenu"));
        host.Click("ResumeButton");
        host.RunFor(0.5f);
        AssertGameGivenBack("resumed");

        // The run ends; its result pays, then each multiplier pays once through its fallback.
        var life = MiniGameController.Instance;
        life.GameOver();
        Assert.True(host.RunUntil(() => host.IsShown("DoubleCoinsButton"), 3f));
        life.EndingCash = 100;
        int before = Cash;
        host.Click("DoubleCoinsButton");
        host.RunFor(1.5f);
        AssertGameGivenBack("double coins");
        Assert.Equal(before + 100, Cash);
        Assert.Equal(200, life.EndingCash);

        before = Cash;
        host.Click("TwoXButton");
        host.RunFor(1.5f);
        AssertGameGivenBack("2x");
        Assert.Equal(before + 400, Cash);

        // A request with no fallback pays nothing.
        before = Cash;
        int paid = 0;
        Ads.ShowRewardedWithLoading(() => paid++, false);
        host.RunFor(1.5f);
        AssertGameGivenBack("no fallback");
        Assert.Equal(0, paid);
        Assert.Equal(before, Cash);

        // Nothing was ever on screen, so nothing was reported as paid.
        Assert.Equal(0, Ads.ShownCount(AdFormat.Interstitial) + Ads.ShownCount(AdFormat.Rewarded));
        Assert.DoesNotContain(EventLog.ReadAll(), e => e.GetProperty("service").GetString() == SolarEngineInit.Service
            && e.GetProperty("params").GetProperty("ad_type").GetInt32() is 0 or 1 or 3);
    }

    [Fact]
    public void Offline_every_reward_path_ends_at_the_no_internet_panel_and_pays_nothing()
    {
        BootToTheOpenWorld();
        Application.OverrideReachability(NetworkReachability.NotReachable);

        host.Click("SkipCutSceneButton");
        Assert.True(host.IsShown("NoInternetPanel"));
        host.RunFor(2f);
        Assert.Equal(0f, Time.timeScale);
        // The panel's button says which key closes it, and the key does.
        Assert.Contains(host.Find("NoInternetCloseBtn").GetComponentsInChildren<Text>(true), t => t.text == "Enter");
        host.Tap(Key.Enter);
        AssertGameGivenBack("offline intro");
        Assert.True(host.IsShown("SkipCutSceneButton"), "the intro was not skipped without a video");

        // The settings button cannot open anything here: it says how and leaves the panel to close.
        host.Click("SkipCutSceneButton");
        host.Click("OpenWiFiBtn");
        Assert.True(host.IsShown("NoInternetPanel"));
        Assert.Equal(NetworkSettings.HowTo, host.TextOf("NoInternetHint"));
        host.Click("NoInternetCloseBtn");
        AssertGameGivenBack("offline settings");

        var life = MiniGameController.Instance;
        life.GameOver();
        Assert.True(host.RunUntil(() => host.IsShown("DoubleCoinsButton"), 3f));
        life.EndingCash = 100;
        int before = Cash;
        host.Click("DoubleCoinsButton");
        Assert.True(host.IsShown("NoInternetPanel"));
        host.Click("NoInternetCloseBtn");
        host.RunFor(1.5f);
        AssertGameGivenBack("offline double");
        Assert.Equal(before, Cash);
    }
}
