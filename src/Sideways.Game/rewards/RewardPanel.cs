/*
 * Announces a reward and, for cash, pays it when collected. OnEnable reads the type, amount and
 * car picture, so they must be set before the object is activated, and a visible panel has to be
 * switched off and on to show another reward. Cash starts with the choice between video and
 * refusal; either way ShowChoice then leaves Collect, and CollectReward pays what Reward holds by
 * then.
 */
using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu's reward announcement: a cash amount the player may triple with a video before
/// collecting, or a special car that is already theirs. Callers set the type and amount, then show it.
/// </summary>
public class RewardPanel : Behaviour
{
    public enum RewardType { cash = 0, car = 1 }

    public int Reward;
    public Text RewardText;
    public GameObject DoubleRewardButton;
    public GameObject TapTocontinueBtn;
    public GameObject CollectButton;
    public GameObject CashImage;
    public GameObject[] CarImages = Array.Empty<GameObject>();
    public int CarImageIndex;
    public AudioClip FirstAudioClip;
    public float firstDelay = 0.6f;
    public AudioSource audiosource;
    public RewardType CurrentRewardType;

    protected override void Awake()
    {
        if (!audiosource) audiosource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        StartCoroutine(OpeningSound());
        var host = MenuHost.Current;
        if (CurrentRewardType == RewardType.car)
        {
            SetText("SPECIAL CAR");
            host.ShowMediumBanner();
            ShowChoice(false);
            // An index outside the array matches no picture, so none is shown.
            for (int i = 0; i < CarImages.Length; i++) Show(CarImages[i], i == CarImageIndex);
            Show(CashImage, false);
        }
        else if (CurrentRewardType == RewardType.cash)
        {
            SetText(Reward + " CASH");
            host.ShowMediumBanner();
            ShowChoice(true);
            for (int i = 0; i < CarImages.Length; i++) Show(CarImages[i], false);
            Show(CashImage, true);
        }
    }

    IEnumerator OpeningSound()
    {
        // Waits in real time, so the sound still comes when the game's time scale is zero.
        yield return new WaitForSecondsRealtime(firstDelay);
        if (audiosource && FirstAudioClip != null) audiosource.PlayOneShot(FirstAudioClip);
    }

    /// <summary>Declines the video: only Collect is left.</summary>
    public void TapToContinue() => ShowChoice(false);

    public void DoubleRewardClick()
    {
        var ads = MenuHost.Current.Ads;
        // Only passes the callback on: the amount stays as it is until doubleReward runs.
        if (ads) ads.ShowRewardedWithLoading(doubleReward, true);
    }

    public void doubleReward()
    {
        // Takes the video button away, because each call multiplies Reward again.
        ShowChoice(false);
        // 1000 becomes 3000; 800,000,000 is held at 2,147,483,647.
        Reward = Tripled(Reward);
        SetText(Reward + " CASH");
    }

    public void CollectReward()
    {
        var host = MenuHost.Current;
        // A car pays nothing here, as the caller has already granted it; cash goes to the menu's
        // balance.
        if (CurrentRewardType == RewardType.car) host.HideMediumBanner();
        else if (CurrentRewardType == RewardType.cash)
        {
            host.HideMediumBanner();
            host.UpdateCash(Reward);
        }
        else return;
        gameObject.SetActive(false);
    }

    /// <summary>Three times the amount, held at the largest balance rather than wrapping.</summary>
    public static int Tripled(int amount) => (int)Math.Clamp(3L * amount, int.MinValue, int.MaxValue);

    void ShowChoice(bool choosing)
    {
        Show(DoubleRewardButton, choosing);
        Show(TapTocontinueBtn, choosing);
        Show(CollectButton, !choosing);
    }

    void SetText(string s)
    {
        if (RewardText) RewardText.text = s;
    }

    /// <summary>
    /// Empty slots are skipped, which CarImages may contain.
    /// </summary>
    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
