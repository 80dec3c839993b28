using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The repair panel's pages: the offer (cash or video), the repair in progress and the done page
/// with its continue button. The shared page flow also serves the fuel refill panel.
/// </summary>
public class RefillPages : Behaviour
{
    public const int Price = 1500;
    public const float CashDoneSeconds = 1.5f, VideoDoneSeconds = 3f;

    public GameObject First, Second, Third;
    /// <summary>The repair or refill animation (a filling bar).</summary>
    public GameObject RefillImage;
    public GameObject PurchaseBtns;
    public GameObject ContinueBtn;
    public GameObject NotEnoughCash;

    public void PanelOpen()
    {
        Show(First, true);
        Show(PurchaseBtns, true);
        Show(Second, false);
        Show(Third, false);
        Show(RefillImage, false);
        Show(ContinueBtn, false);
        Show(NotEnoughCash, false);
    }

    public void CashBtnClicked()
    {
        var inv = PlayerInventory.Instance;
        if (!inv || inv.GetCash() < Price)
        {
            Show(NotEnoughCash, true);
            return;
        }
        Show(NotEnoughCash, false);
        Show(RefillImage, true);
        inv.UpdateCash(-Price);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
        Working();
        InvokeRealtime(nameof(ShowInter), CashDoneSeconds);
    }

    public void RewardBtnClicked()
    {
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(RewardFuel, true);
    }

    /// <summary>The video paid out: the same pages, the done page a little later and no interstitial.</summary>
    public void RewardFuel()
    {
        Show(NotEnoughCash, false);
        Show(RefillImage, true);
        Working();
        InvokeRealtime(nameof(ShowContinue), VideoDoneSeconds);
    }

    public void ShowInter()
    {
        if (ScenesController.Instance) ScenesController.Instance.ShowInter();
        ShowContinue();
    }

    public void ShowContinue()
    {
        Show(Second, false);
        Show(Third, true);
        Show(ContinueBtn, true);
    }

    void Working()
    {
        Show(PurchaseBtns, false);
        Show(First, false);
        Show(Second, true);
    }

    protected static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}

/// <summary>The wrecked car's repair panel.</summary>
public sealed class RepairPanel : RefillPages { }
