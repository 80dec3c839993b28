using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The rate-us prompt: asked at most once per installation. Any answer (stars or "later") is
/// final; four or five stars also ask for a review, which on the desktop is the store page in the
/// browser. Its steps wait in real time, so the slowed world behind it does not stretch them.
/// </summary>
public sealed class RateUsManager : Behaviour
{
    static readonly FirstWins<RateUsManager> single = new();
    public static RateUsManager instance => single.Current;

    public const string RATE_PREF = PrefKeys.RateUsShown;
    /// <summary>After a click: the thanks shows this much later, and the prompt closes at <see cref="CloseDelay"/>.</summary>
    public const float ThanksDelay = 1f, CloseDelay = 3f;

    public GameObject rateUsPanel;
    public Button laterButton;
    public Text thankYouText;
    /// <summary>One button per star, star 1 first.</summary>
    public Button[] starButtons = Array.Empty<Button>();
    public Image[] starHighlightImages = Array.Empty<Image>();
    /// <summary>How a review is asked for; the desktop has no in-app review, so its answer sends the player to the store page.</summary>
    public IInAppReview reviewManager = new StorePageReview();
    public object reviewInfo;
    public int selectedStars;
    /// <summary>The advert facade, when the scene has one (banners switch while the prompt is up).</summary>
    public AdsManager Ads;

    /// <summary>The prompt is up and waiting for an answer (or showing its thanks).</summary>
    public bool IsOpen => rateUsPanel && rateUsPanel.activeSelf;

    TweenHandle thanks, close;

    /// <summary>Seconds after the menu starts before a prompt asked for in play comes up.</summary>
    public const float MenuAskDelay = 1.5f;
    static bool askInMenu;
    static RateUsManager() => Runtime.RegisterReset(() => askInMenu = false);

    /// <summary>Play asked for the prompt (a mission was completed); the next menu shows it.</summary>
    public static void AskInNextMenu() => askInMenu = Prefs.GetInt(RATE_PREF, 0) == 0;

    public static bool AskPending => askInMenu;

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        ShowStars(0);
        if (thankYouText) thankYouText.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (!single.Holds(this) || !askInMenu) return;
        askInMenu = false;
        thanks = Tween.DelayedCall(MenuAskDelay, () => { if (this) CheckShowPanel(); });
    }

    protected override void OnDestroy()
    {
        thanks.Kill();
        close.Kill();
        single.Release(this);
    }

    AdsManager Facade => Ads ? Ads : AdsManager.Instance;

    /// <summary>Shows the prompt unless it was answered before on this installation; true when it opened.</summary>
    public bool CheckShowPanel()
    {
        if (Prefs.GetInt(RATE_PREF, 0) != 0 || !rateUsPanel) return false;
        if (IsOpen) return true;
        selectedStars = 0;
        ShowStars(0);
        SetReacting(true);
        if (laterButton) laterButton.gameObject.SetActive(true);
        if (thankYouText) thankYouText.gameObject.SetActive(false);
        rateUsPanel.SetActive(true);
        var ads = Facade;
        if (ads) ads.ShowMediumRect();
        Time.timeScale = 0.2f;
        return true;
    }

    /// <summary>The player's answer: <paramref name="stars"/> of five.</summary>
    public void OnStarClicked(int stars)
    {
        if (!IsOpen || selectedStars > 0) return;
        stars = Math.Clamp(stars, 1, starButtons.Length > 0 ? starButtons.Length : 5);
        selectedStars = stars;
        ShowStars(stars);
        SetReacting(false);
        Answered();
        thanks = Tween.DelayedCall(ThanksDelay, () =>
        {
            if (!this) return;
            if (laterButton) laterButton.gameObject.SetActive(false);
            if (thankYouText) thankYouText.gameObject.SetActive(true);
        });
        close = Tween.DelayedCall(CloseDelay, () =>
        {
            if (!this) return;
            ClosePanel();
            if (stars > 3) RequestReview();
        });
    }

    public void OnLaterButton()
    {
        if (!IsOpen || selectedStars > 0) return;
        Answered();
        ClosePanel();
    }

    /// <summary>Lights stars 1..<paramref name="stars"/> (the keys' preview before a choice, and the choice itself).</summary>
    public void ShowStars(int stars)
    {
        for (int i = 0; i < starHighlightImages.Length; i++)
            if (starHighlightImages[i]) starHighlightImages[i].gameObject.SetActive(i < stars);
    }

    static void Answered()
    {
        Prefs.SetInt(RATE_PREF, 1);
        Prefs.Save();
    }

    // The stars stay pressable but ignore presses once answered (see OnStarClicked): a prompt
    // without a live button would stop covering the menu, and Enter would reach the menu behind it.
    void SetReacting(bool on)
    {
        if (laterButton) laterButton.interactable = on;
    }

    void ClosePanel()
    {
        Time.timeScale = 1f;
        if (rateUsPanel) rateUsPanel.SetActive(false);
        var ads = Facade;
        if (ads) ads.ShowTopBannerWithMediation();
    }

    void RequestReview()
    {
        if (reviewManager != null && reviewManager.RequestReviewFlow(out var info))
        {
            reviewInfo = info;
            reviewManager.LaunchReviewFlow(info);
            reviewInfo = null;
            return;
        }
        Application.OpenURL(UserInterface.StorePage);
    }
}

/// <summary>An app store's in-app review: a request that may be refused, then the flow itself.</summary>
public interface IInAppReview
{
    bool RequestReviewFlow(out object reviewInfo);
    void LaunchReviewFlow(object reviewInfo);
}

/// <summary>The desktop's answer: no in-app review here, so the caller opens the store page.</summary>
public sealed class StorePageReview : IInAppReview
{
    public bool RequestReviewFlow(out object reviewInfo)
    {
        reviewInfo = null;
        return false;
    }

    public void LaunchReviewFlow(object reviewInfo) { }
}
