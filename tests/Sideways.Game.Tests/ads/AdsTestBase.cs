using Sideways.Engine;

namespace Sideways.Game.Tests.Ads;

/// <summary>A scene with the advert facade and its house network, configured per test.</summary>
public abstract class AdsTestBase : GameTestBase
{
    protected AdsManager Ads;
    /// <summary>The mediation network, which serves first.</summary>
    protected HouseAdNetwork Net => Ads.network;
    /// <summary>The direct network, the fallback.</summary>
    protected HouseAdNetwork Direct => Ads.admob;

    /// <summary>Sets both networks' fill rate.</summary>
    protected void SetFill(float fill) { Net.FillRate = fill; Direct.FillRate = fill; }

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
    protected bool AdOnScreen => Ads.AdvertOnScreen;
    protected AdFormat ShowingFormat => Ads.ShowingFormat;

    protected void CloseAd() => Ads.overlay.AdCloseBtn.onClick.Invoke();
}
