using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The splash: writes the first-run values, fills a bar over <see cref="waitTime"/> seconds, asks for
/// the start-up advert just before the end and then loads the menu.
/// </summary>
public class SceneSwitch : Behaviour
{
    public GameObject LoadingScreen;
    public Image FillImage;
    public Text FillText;
    public float FillAmount;
    public bool AppOpenAdLoaded;
    public float waitTime = 10f;
    public float elapsedTime;
    public AdsManager adsManager;

    bool loading;
    int shownPercent = -1;

    protected override void Start()
    {
        if (!Prefs.HasKey(PrefKeys.OnceOne))
        {
            Prefs.SetInt(PrefKeys.SpinAvail, 1);
            Prefs.SetInt(PrefKeys.RadomValue, 2);
            Prefs.SetInt(PrefKeys.OnceOne, 1);
            Prefs.Save();
        }
        LoadMainMEnu();
    }

    public void LoadMainMEnu()
    {
        if (LoadingScreen != null) LoadingScreen.SetActive(true);
        LoadScene.SceneName = SceneNames.PlayScene;
        loading = true;
    }

    protected override void Update()
    {
        if (loading)
        {
            if (elapsedTime >= waitTime)
            {
                loading = false;
                SceneManager.LoadSceneAsync(SceneNames.MenuScene);
            }
            else
            {
                elapsedTime += Time.deltaTime;
                if (FillImage != null) FillImage.fillAmount = waitTime > 0f ? Mathf.Clamp01(elapsedTime / waitTime) : 1f;
            }
        }

        float fill = FillImage != null ? FillImage.fillAmount : (waitTime > 0f ? Mathf.Clamp01(elapsedTime / waitTime) : 1f);
        FillAmount = fill * 100f;
        if (FillAmount > 98f && !AppOpenAdLoaded)
        {
            AppOpenAdLoaded = true;
            if (adsManager != null) adsManager.ShowAdMobAppOpenAtStart();
        }
        int percent = (int)MathF.Round(FillAmount, MidpointRounding.AwayFromZero);
        if (FillText != null && percent != shownPercent)
        {
            // Only rebuild the text when the number changes: no garbage every frame.
            shownPercent = percent;
            FillText.text = PercentText.Of(percent);
        }
    }
}
