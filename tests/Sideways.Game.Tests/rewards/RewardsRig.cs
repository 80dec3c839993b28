using Sideways.Engine;

namespace Sideways.Game.Tests.Rewards;

/// <summary>
/// The reward screens in a menu-like scene on a real runtime, with the wall clock held by the
/// test and a fast house advert network.
/// </summary>
public abstract class RewardsRig : GameTestBase
{
    protected readonly HeadlessHost Host;
    protected DateTime Now = new(2026, 3, 10, 20, 0, 0);
    protected RewardScreensRefs Screens;
    protected AdsManager Ads;

    protected RewardsRig()
    {
        Host = StartHost();
        Start();
    }

    /// <summary>A start of the game on the same data folder: the menu's reward screens afresh.</summary>
    protected void Start(bool chain = false)
    {
        Restart();
        Runtime.GetOrAddSystem<EventSystem>();
        WallClock.Set(() => Now);
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.RewardedSeconds = 1f; n.Seed = 5; };
        if (!SceneManager.IsRegistered("RewardsTest")) SceneManager.Register("RewardsTest", -1, _ =>
        {
            Ads = GameServices.Ensure();
            Screens = RewardScreens.Build(100);
            if (!chain) Screens.Chain.enabled = false;
        });
        SceneManager.LoadScene("RewardsTest");
        Host.Step(2);
        // The start-up loads and the app-open hold run out.
        Host.RunFor(AdsManager.AppOpenHoldSeconds + 0.5f);
    }

    protected int Cash => PlayerInventory.Instance.GetCash();

    /// <summary>A stored balance, so a payment adds to a known amount.</summary>
    protected void SetCash(int cash) => EncryptedPrefs.SetInt(PrefKeys.Coins, cash);

    /// <summary>Sits through the rewarded video that a click asked for and closes it.</summary>
    protected void WatchVideo()
    {
        var net = Ads.network;
        if (!Host.RunUntil(() => net.IsShowing, 5f)) throw new Xunit.Sdk.XunitException("no advert came up");
        Host.RunFor(1.3f);
        Host.Click("AdCloseBtn");
        Host.RunFor(0.5f);
    }

    protected void Advance(TimeSpan by) => Now += by;
}
