using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The popup that shows our other game: at most <see cref="PromoDisplayCount"/> times per
/// installation, counted in the profile. It waits for a language to be chosen, so a first start
/// asks the language first.
/// </summary>
public sealed class CrossPromoManager : Behaviour
{
    static readonly FirstWins<CrossPromoManager> single = new();
    public static CrossPromoManager instance => single.Current;

    public GameObject CrossPromoPopup;
    public int PromoDisplayCount = 2;

    public bool IsOpen => CrossPromoPopup && CrossPromoPopup.activeSelf;

    protected override void Awake() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    bool checkedThisScene;
    float lookIn;

    protected override void Start()
    {
        if (!single.Holds(this)) return;
        var profile = PlayerInventory.Instance;
        if (profile && profile.IsLanguageSelected()) CrossPromoCheck();
    }

    // The first language choice of a new player also brings the check, whoever makes the choice.
    protected override void Update()
    {
        if (checkedThisScene) return;
        lookIn -= Time.unscaledDeltaTime;
        if (lookIn > 0f) return;
        lookIn = 0.5f;
        var profile = PlayerInventory.Instance;
        if (profile && profile.IsLanguageSelected()) CrossPromoCheck();
    }

    /// <summary>Shows the popup and counts it, unless it has been shown (or answered) enough.</summary>
    public void CrossPromoCheck()
    {
        checkedThisScene = true;
        var profile = PlayerInventory.Instance;
        if (!profile || !CrossPromoPopup || IsOpen) return;
        if (profile.GetIncPromoCount() >= PromoDisplayCount) return;
        CrossPromoPopup.SetActive(true);
        profile.SetIncPromoCount(1);
    }

    public void ClosePopup()
    {
        if (CrossPromoPopup) CrossPromoPopup.SetActive(false);
    }
}

/// <summary>The popup's adverts: the first one is the one shown.</summary>
public sealed class CrossPromotion : Behaviour
{
    public GameObject[] AdsArray = Array.Empty<GameObject>();

    protected override void OnEnable() => CallCrossPromoAd();

    public void CallCrossPromoAd()
    {
        for (int i = 0; i < AdsArray.Length; i++)
            if (AdsArray[i]) AdsArray[i].SetActive(i == 0);
    }
}

/// <summary>
/// The popup's "get it" button: opens the promoted game's store page (the Apple one on a Mac,
/// else the Google one) and counts enough that the popup does not come back.
/// </summary>
public sealed class CustomOpenLink : Behaviour
{
    public string iOSLink = "https://apps.apple.com/app/id0000000000";
    public string AndroidLink = "https://play.google.com/store/apps/details?id=com.sideways.harbourrush";

    /// <summary>Adding this ends the popups for the default limit.</summary>
    public const int PressedCount = 4;

    public string Link => OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(iOSLink) ? iOSLink : AndroidLink;

    public void ButtonPress()
    {
        Application.OpenURL(Link);
        var profile = PlayerInventory.Instance;
        if (profile) profile.SetIncPromoCount(PressedCount);
        var manager = CrossPromoManager.instance;
        if (manager) manager.ClosePopup();
    }
}
