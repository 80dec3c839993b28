/*
 * Checks the splash: its first-run prefs, the timed bar, the app-open advert near the end and the
 * move to the menu. BuildSplash registers the menu scene and sets up a SceneSwitch with all its
 * parts before activating it, after which the tests step time by hand. Step sizes matter, because
 * the advert is tied to the first frame in which the bar is above 98 %.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class SplashTests : GameTestBase
{
    SceneSwitch splash;
    AdsManager ads;

    void BuildSplash(float waitTime = 10f, bool withAds = true)
    {
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => new GameObject("MenuMarker"));
        // Both menu names lead to the same scene, so the tests hold whichever one the splash asks
        // for.
        SceneManager.RegisterAlias(SceneNames.MenuScene, SceneNames.SelectionScene);
        LoadEmptyScene("Splash", 1);
        if (withAds) ads = AdsBuilder.Create(n => { n.LoadDelay = 0.1f; n.Seed = 3; });

        var go = new GameObject("SceneSwitch");
        // Kept inactive until every field is set, as activation starts the splash.
        go.SetActive(false);
        splash = go.AddComponent<SceneSwitch>();
        splash.waitTime = waitTime;
        splash.LoadingScreen = new GameObject("LoadingScreen");
        splash.LoadingScreen.SetActive(false);
        splash.FillImage = new GameObject("FillImage").AddComponent<Image>();
        splash.FillImage.fillAmount = 0f;
        splash.FillText = new GameObject("FillText").AddComponent<Text>();
        splash.adsManager = ads;
        go.SetActive(true);
    }

    [Fact]
    public void First_run_writes_the_first_run_values_and_later_runs_write_nothing()
    {
        BuildSplash();
        Runtime.Step(Frame);
        Assert.Equal(1, Prefs.GetInt("OnceOne"));
        Assert.Equal(1, Prefs.GetInt("SpinAvail"));
        Assert.Equal(2, Prefs.GetInt("RadomValue"));

        // Values a first run would not write, so an overwrite on the second start would be
        // noticed.
        Prefs.SetInt("SpinAvail", 0);
        Prefs.SetInt("RadomValue", 9);
        Restart();
        BuildSplash();
        Runtime.Step(Frame);
        Assert.Equal(0, Prefs.GetInt("SpinAvail"));
        Assert.Equal(9, Prefs.GetInt("RadomValue"));
    }

    [Fact]
    public void Bar_fills_over_ten_seconds_then_the_menu_loads()
    {
        BuildSplash();
        Runtime.Step(Frame);
        Assert.True(splash.LoadingScreen.activeSelf);
        Assert.Equal(SceneNames.PlayScene, LoadScene.SceneName);

        // Half of the ten seconds, less the frame already run. Steps of 0.1 can go slightly past
        // the mark, which the upper bound allows for.
        Run(5f - Frame, 0.1f);
        Assert.InRange(splash.FillImage.fillAmount, 0.49f, 0.52f);
        // Halves round away from zero: 50.5 reads 51%, where .NET's default rounding would give
        // 50.
        Assert.Equal($"{MathF.Round(splash.FillAmount, MidpointRounding.AwayFromZero)}%", splash.FillText.text);

        Run(5f, 0.1f);
        Assert.Equal(1f, splash.FillImage.fillAmount);
        Assert.Equal("100%", splash.FillText.text);
        // A full bar does not mean the scene has changed yet; the move comes within the next half
        // second.
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);

        Run(0.5f);
        Assert.Equal(SceneNames.SelectionScene, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("MenuMarker"));
    }

    [Fact]
    public void App_open_advert_is_asked_for_once_in_the_first_frame_above_98_percent_not_at_98()
    {
        // 25 s at a quarter second per frame lands exactly on 98 % after 98 frames.
        BuildSplash(waitTime: 25f);
        for (int frame = 1; frame <= 98; frame++)
        {
            Runtime.Step(0.25f);
            Assert.False(splash.AppOpenAdLoaded, $"asked at frame {frame} ({splash.FillAmount} %)");
        }
        Assert.Equal(98f, splash.FillAmount);
        Assert.False(ads.ShowedAppOpenAtStart);

        // Frame 99 brings the bar to 99 %, the first value above the limit.
        Runtime.Step(0.25f);
        Assert.True(splash.FillAmount > 98f);
        Assert.True(splash.AppOpenAdLoaded);
        Assert.True(ads.ShowedAppOpenAtStart);
        Assert.True(ads.AdvertOnScreen);

        ads.overlay.CloseAd();
        // Eight more frames take the bar past its end, and the advert must not be asked for again.
        Run(2f, 0.25f);
        Assert.Equal(1, ads.ShownCount(AdFormat.AppOpen));
    }

    [Fact]
    public void Without_a_facade_the_splash_still_reaches_the_menu()
    {
        BuildSplash(waitTime: 1f, withAds: false);
        Run(1.5f);
        // The splash may already be gone with its scene. If it is still there, the advert step
        // must be marked done even without a facade.
        Assert.True(splash == null || splash.AppOpenAdLoaded);
        Assert.Equal(SceneNames.SelectionScene, SceneManager.GetActiveScene().name);
    }
}
