using Sideways.Engine;

namespace Sideways.Game.Tests.Ads;

/// <summary>A scene with the advert facade and its house network, configured per test.</summary>
public abstract class AdsTestBase : GameTestBase
{
    protected AdsManager Ads;
    protected HouseAdNetwork Net => Ads.network;

    protected void CreateAds(float fill = 1f, float loadDelay = 0.1f, float rewardedSeconds = 2f)
    {
        LoadEmptyScene();
        Ads = AdsBuilder.Create(n =>
        {
            n.FillRate = fill;
            n.LoadDelay = loadDelay;
            n.RewardedSeconds = rewardedSeconds;
            n.Seed = 7;
        });
        // Let the start-up loads finish and the app-open hold from its load run out.
        Run(AdsManager.AppOpenHoldSeconds + loadDelay + 0.2f);
    }

    protected bool LoadingPanelShown => Ads.LoadingAdPanel.activeSelf;
    protected string StatusText => Ads.AdStatusText.text;
    protected bool AdOnScreen => Net.IsShowing;

    protected void CloseAd() => Net.overlay.AdCloseBtn.onClick.Invoke();
}
