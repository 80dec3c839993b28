using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A timed loading overlay used inside scenes: fills its bar over <see cref="RunningTime"/> seconds,
/// may show one interstitial on the way, then optionally loads a scene, replays another object and
/// hides itself. Missions hold back their pop-up while it runs.
/// </summary>
public class Fakeloading : Behaviour
{
    public Image LoadingbarImage;
    public Text LoadingAmountText;
    public float LoadingAmount;
    public bool HaveToSceneLoad;
    public bool HasToLoadAd;
    public bool HasToLoadRewardInter;
    public bool IsDisabledAfter;
    public string SceneName;
    public float RunningTime = 3f;
    public bool AdRun;
    public bool hasToShowAnotherObject;
    public GameObject AfterObject;
    public bool AfterObjectNulling;
    public AdsManager ads;
    public bool HideBannerAtEnd = true;
    public string CheckForMissionDuringLoading = PrefKeys.CheckForMissionDuringLoading;

    [NonSerialized] float fill;
    [NonSerialized] bool running;
    [NonSerialized] float manualFrom, manualTo, manualTime = -1f;
    [NonSerialized] int shownPercent = -1;

    protected override void Awake() => ads = FindObjectOfType<AdsManager>();

    protected override void OnEnable()
    {
        Prefs.SetInt(CheckForMissionDuringLoading, 1);
        SetFill(0f);
        if (ads != null) ads.ShowMediumRect();
        Time.timeScale = 1f;
        AdRun = false;
        AudioListener.volume = 0f;
        manualTime = -1f;
        running = true;
    }

    protected override void OnDisable() => running = false;

    protected override void Update()
    {
        if (manualTime >= 0f)
        {
            // A bar driven from outside: five seconds from zero to the requested value, nothing at the end.
            manualTime += Time.deltaTime;
            SetFill(Mathf.Lerp(manualFrom, manualTo, manualTime / 5f));
            if (manualTime >= 5f) manualTime = -1f;
            return;
        }
        if (!running) return;

        SetFill(RunningTime > 0f ? Mathf.Min(1f, fill + Time.deltaTime / RunningTime) : 1f);

        if (fill >= 0.2f && !AdRun && (HasToLoadAd || HasToLoadRewardInter) && ads != null)
        {
            OfferTimer.ResetIfInOpenWorld();
            ads.ShowInterstitialWithLoading();
            AdRun = true;
        }

        if (fill >= 1f) Finish();
    }

    void Finish()
    {
        running = false;
        if (HideBannerAtEnd && ads != null) ads.ShowTopBannerWithMediation();
        if (HaveToSceneLoad) SceneManager.LoadScene(SceneName);
        if (hasToShowAnotherObject && AfterObject != null)
        {
            // Hide and show again so whatever it does when shown runs once more.
            AfterObject.SetActive(false);
            AfterObject.SetActive(true);
            if (AfterObjectNulling) AfterObject = null;
        }
        Prefs.SetInt(CheckForMissionDuringLoading, 0);
        if (IsDisabledAfter)
        {
            AudioListener.volume = Prefs.GetFloat(PrefKeys.MyVolume, 1f);
            gameObject.SetActive(false);
        }
    }

    /// <summary>Resets the bar to 0 and fills it linearly to <paramref name="targetValue"/> over 5 seconds.</summary>
    public void FakeLoadingg(float targetValue)
    {
        running = false;
        manualFrom = 0f;
        manualTo = targetValue;
        manualTime = 0f;
        SetFill(0f);
    }

    void SetFill(float value)
    {
        fill = value;
        LoadingAmount = value * 100f;
        if (LoadingbarImage != null) LoadingbarImage.fillAmount = value;
        int percent = (int)MathF.Round(LoadingAmount, MidpointRounding.AwayFromZero);
        if (LoadingAmountText != null && percent != shownPercent)
        {
            shownPercent = percent;
            LoadingAmountText.text = PercentText.Of(percent);
        }
    }
}
