using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// What the menu's reward screens ask of the menu they sit in: the advert facade, the banner
/// switch, an interstitial, paying cash with the labels kept current, and the profile panel.
/// The menu's controller implements it; without one the screens use the services directly.
/// </summary>
public interface IMenuHost
{
    AdsManager Ads { get; }
    void ShowMediumBanner();
    void HideMediumBanner();
    void ShowInter();
    /// <summary>Adds <paramref name="amount"/> to the profile and refreshes every cash label.</summary>
    void UpdateCash(int amount);
    /// <summary>The player-profile panel, or null when the menu has none.</summary>
    GameObject PlayerProfile { get; }
}

public static class MenuHost
{
    static readonly DirectHost direct = new();

    /// <summary>The live menu controller, else the services themselves.</summary>
    public static IMenuHost Current => Hooks.First<IMenuHost>() ?? direct;

    sealed class DirectHost : IMenuHost
    {
        public AdsManager Ads => AdsManager.Instance;
        public void ShowMediumBanner() { if (Ads) Ads.ShowMediumRect(); }
        public void HideMediumBanner() { if (Ads) Ads.ShowTopBannerWithMediation(); }
        public void ShowInter() { if (Ads) Ads.ShowInterstitialWithLoading(); }
        public void UpdateCash(int amount)
        {
            if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(amount);
            CashLabel.RefreshAll();
        }
        public GameObject PlayerProfile => null;
    }
}

/// <summary>A text that shows the profile's cash; every label is refreshed after a payment.</summary>
public sealed class CashLabel : Behaviour
{
    public Text label;
    [System.NonSerialized] int shown = int.MinValue;

    protected override void Awake()
    {
        if (!label) label = GetComponent<Text>();
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (!label || !PlayerInventory.Instance) return;
        int cash = PlayerInventory.Instance.GetCash();
        if (cash == shown) return;
        shown = cash;
        label.text = cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void RefreshAll() => Hooks.Each<CashLabel>(static l => l.Refresh());
}
