/*
 * Checks the Fakeloading overlay: its timed bar, the interstitial it may put up, and the volume,
 * time scale and mission flag it changes while it runs. Build returns the overlay inactive, so a
 * test can still set switches; activating it starts the run. Time then moves with Run, or with
 * RunThrough when adverts have to be closed on the way. The advert facade is made on the first
 * Build that wants it and kept in a field for the rest of the test.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class FakeloadingTests : GameTestBase
{
    /// <summary>
    /// Stays null when Build is told to leave adverts out, which is why RunThrough tests it first.
    /// </summary>
    AdsManager ads;

    /// <summary>
    /// Counts activations. Adding it to an active object already counts as one, so a fresh counter
    /// stands at 1.
    /// </summary>
    sealed class ShowCounter : Behaviour
    {
        public int shown;
        protected override void OnEnable() => shown++;
    }

    /// <summary>
    /// Implements IOfferTimer with a bare counter, so a test can tell how often the timer was
    /// restarted.
    /// </summary>
    sealed class FakeOfferTimer : Behaviour, IOfferTimer
    {
        public int resets;
        public void ResetOfferTime() => resets++;
    }

    Fakeloading Build(bool ad = false, bool rewardInter = false, bool disabledAfter = true, float runningTime = 2f, bool withAds = true)
    {
        // A scene the test has loaded itself is kept, as the open-world test needs.
        if (SceneManager.GetActiveScene() == null) LoadEmptyScene();
        if (withAds && ads == null)
        {
            ads = AdsBuilder.Create(n => { n.LoadDelay = 0.05f; n.Seed = 5; });
            // Runs well past the 0.05 second load delay, so an advert is ready before the overlay
            // asks for one.
            Run(0.2f);
        }
        var go = new GameObject("Fakeloading");
        // Switched off before the component is added; otherwise it would be enabled while its
        // image, text and switches are still unset.
        go.SetActive(false);
        var f = go.AddComponent<Fakeloading>();
        f.LoadingbarImage = new GameObject("LoadingbarImage").AddComponent<Image>();
        f.LoadingAmountText = new GameObject("LoadingAmountText").AddComponent<Text>();
        f.HasToLoadAd = ad;
        f.HasToLoadRewardInter = rewardInter;
        f.IsDisabledAfter = disabledAfter;
        f.RunningTime = runningTime;
        return f;
    }

    /// <summary>Runs the overlay to its end, closing any advert it puts up.</summary>
    void RunThrough(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            Runtime.Step(Frame);
            // Closes an advert in the same step that brought it up, so it cannot hold up the rest
            // of the run.
            if (ads != null && ads.AdvertOnScreen) ads.overlay.CloseAd();
        }
    }

    /// <summary>
    /// The last row is the telling one: with both switches on the count is still 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 1)]
    public void At_most_one_interstitial_per_showing(bool ad, bool rewardInter, int expected)
    {
        var f = Build(ad, rewardInter);
        f.gameObject.SetActive(true);
        RunThrough(4f);
        Assert.False(f.gameObject.activeSelf);
        Assert.Equal(expected, ads.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void The_interstitial_comes_once_the_bar_passes_a_fifth()
    {
        var f = Build(ad: true, runningTime: 2f);
        f.gameObject.SetActive(true);
        // A fifth of two seconds is 0.4. At 0.35 the bar stands at 17.5 % and no advert is up; 0.1
        // later it is at 22.5 % and the game is frozen behind one.
        Run(0.35f);
        Assert.False(ads.IsFrozen);
        Run(0.1f);
        Assert.True(ads.IsFrozen);
        Assert.True(f.AdRun);
    }

    [Fact]
    public void Shown_again_it_starts_from_zero_and_may_show_one_more()
    {
        var f = Build(ad: true);
        f.gameObject.SetActive(true);
        RunThrough(4f);
        Assert.Equal(1, ads.ShownCount(AdFormat.Interstitial));

        f.gameObject.SetActive(true);
        // Checked before any step, so the reset has to happen during activation itself.
        Assert.Equal(0f, f.LoadingbarImage.fillAmount);
        Assert.False(f.AdRun);
        RunThrough(4f);
        Assert.Equal(2, ads.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void While_it_runs_missions_wait_the_game_runs_silent_and_the_medium_rectangle_is_up()
    {
        var f = Build(disabledAfter: true);
        Prefs.SetFloat("myVolume", 0.4f);
        // Volume and time scale start at unusual values, so the 0 and 1 below can only come from
        // the overlay, and the 0.4 at the end from the saved volume.
        Time.timeScale = 0.2f;
        f.gameObject.SetActive(true);
        Assert.Equal(1, Prefs.GetInt("CheckForMissionDuringLoading"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(ads.ShowingMediumRectNow);
        Assert.Equal(0f, f.LoadingbarImage.fillAmount);

        Run(1f);
        Assert.InRange(f.LoadingbarImage.fillAmount, 0.45f, 0.55f);
        Assert.Equal(1, Prefs.GetInt("CheckForMissionDuringLoading"));

        // Brings the total to 2.1 seconds, just past the running time of 2.
        Run(1.1f);
        Assert.Equal(0, Prefs.GetInt("CheckForMissionDuringLoading"));
        Assert.Equal(0.4f, AudioListener.volume);
        Assert.False(ads.ShowingMediumRectNow);
        Assert.False(f.gameObject.activeSelf);
        Assert.Equal("100%", f.LoadingAmountText.text);
    }

    [Fact]
    public void Without_the_disable_switch_it_stays_up_and_silent()
    {
        var f = Build(disabledAfter: false);
        f.gameObject.SetActive(true);
        Run(2.5f);
        Assert.True(f.gameObject.activeSelf);
        // The run is over and the mission flag is cleared, yet the sound stays off: its return
        // goes with the overlay being disabled.
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0, Prefs.GetInt("CheckForMissionDuringLoading"));
    }

    [Fact]
    public void It_loads_its_own_scene_not_the_shared_name()
    {
        SceneManager.Register("Own", -1, _ => { });
        // Registered as well, so that loading the wrong name would show up as this scene being
        // active.
        SceneManager.Register("Shared", -1, _ => { });
        LoadScene.SceneName = "Shared";
        var f = Build(withAds: false);
        f.HaveToSceneLoad = true;
        f.SceneName = "Own";
        f.gameObject.SetActive(true);
        Run(2.2f);
        Assert.Equal("Own", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_after_object_is_shown_again_and_can_be_forgotten()
    {
        var f = Build(withAds: false);
        var after = new GameObject("AfterObject").AddComponent<ShowCounter>();
        f.hasToShowAnotherObject = true;
        f.AfterObject = after.gameObject;
        f.AfterObjectNulling = true;
        f.gameObject.SetActive(true);
        Run(2.2f);
        // One activation comes from creating the object and one from the overlay. As the object
        // was already active, the overlay has to hide it first for the second to count.
        Assert.Equal(2, after.shown);
        Assert.True(after.gameObject.activeSelf);
        Assert.Null(f.AfterObject);
    }

    [Fact]
    public void Without_a_facade_it_makes_no_advert_calls_and_still_finishes()
    {
        // Both advert switches are on, so AdRun staying false is due to the missing facade alone.
        var f = Build(ad: true, rewardInter: true, withAds: false);
        f.gameObject.SetActive(true);
        Run(2.2f);
        Assert.False(f.AdRun);
        Assert.False(f.gameObject.activeSelf);
    }

    [Fact]
    public void In_the_open_world_an_interstitial_restarts_the_offer_timer()
    {
        SceneManager.Register(SceneNames.PlayScene, 3, _ => { });
        // Must come before Build, which loads an empty scene of its own when none is active.
        LoadEmptyScene(SceneNames.PlayScene);
        var timer = new GameObject("ScenesController").AddComponent<FakeOfferTimer>();
        var f = Build(ad: true);
        f.gameObject.SetActive(true);
        RunThrough(3f);
        // Once from the overlay and once from the facade before the advert.
        Assert.Equal(2, timer.resets);
    }

    [Fact]
    public void The_bar_driven_from_outside_fills_to_its_target_in_five_seconds()
    {
        var f = Build(withAds: false);
        f.gameObject.SetActive(true);
        Run(0.5f);
        // Takes over a bar that is already a quarter full and puts it back to zero at once. The
        // target of 0.6 is spread over five seconds, so 2.5 seconds give 0.3.
        f.FakeLoadingg(0.6f);
        Assert.Equal(0f, f.LoadingbarImage.fillAmount);
        Run(2.5f);
        Assert.InRange(f.LoadingbarImage.fillAmount, 0.29f, 0.31f);
        Run(3f);
        Assert.Equal(0.6f, f.LoadingbarImage.fillAmount, 4);
        // By now the overlay's own two seconds are long past, so the outside drive also stops it
        // from hiding itself.
        Assert.True(f.gameObject.activeSelf);
    }
}
