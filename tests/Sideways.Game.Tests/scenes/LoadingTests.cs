/*
 * Checks the parts that move the game between scenes: the LoadScene overlay, the MyLoading bar,
 * the delayed load, the preload and the start counter. The tests register small scenes, some with
 * a marker object, and tell from the active scene and the marker what has been loaded or dropped.
 * LoadScene takes its target from a static name, which is set before the overlay is activated
 * because activation begins the load. Time moves by Runtime.Step or Run.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class LoadingTests : GameTestBase
{
    /// <summary>
    /// Returns the overlay inactive, so the caller decides when loading begins. Without the slider
    /// its field stays null, a case the overlay has to cope with.
    /// </summary>
    LoadScene Overlay(bool withSlider = true)
    {
        var go = new GameObject("LoadingCanvas");
        go.SetActive(false);
        var l = go.AddComponent<LoadScene>();
        if (withSlider)
        {
            l.loadingslider = new GameObject("loadingslider").AddComponent<Image>();
            l.loadingslider.fillAmount = 0f;
        }
        return l;
    }

    [Fact]
    public void Overlay_shows_progress_and_the_named_scene_takes_over_once_loaded()
    {
        SceneManager.Register("World", 3, _ => new GameObject("WorldMarker"));
        LoadEmptyScene("Menu");
        // Stretches the load to one second, so progress can be watched over many frames.
        SceneManager.SimulatedLoadSeconds = 1f;
        LoadScene.SceneName = "World";
        var overlay = Overlay();
        overlay.gameObject.SetActive(true);

        float last = 0f;
        // 25 steps of 0.02 are half a second, half of the simulated load. The bar may stand still
        // between steps but must not go back, and the old scene stays active.
        for (int i = 0; i < 25; i++)
        {
            Runtime.Step(0.02f);
            Assert.True(overlay.loadingslider.fillAmount >= last);
            last = overlay.loadingslider.fillAmount;
        }
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.InRange(last, 0.4f, 0.6f);

        // Takes the total to 1.1 seconds, just past the simulated load.
        Run(0.6f, 0.02f);
        Assert.Equal("World", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("WorldMarker"));
    }

    [Fact]
    public void Overlay_without_a_slider_loads_all_the_same_even_at_time_scale_zero()
    {
        SceneManager.Register("World", 3, _ => { });
        LoadEmptyScene("Menu");
        LoadScene.SceneName = "World";
        // With scaled time stopped, the load can finish only if it does not wait on it.
        Time.timeScale = 0f;
        Overlay(withSlider: false).gameObject.SetActive(true);
        Run(0.5f);
        Assert.Equal("World", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Overlay_with_the_name_unchanged_reloads_the_last_named_scene()
    {
        SceneManager.Register("World", 3, _ => new GameObject("WorldMarker"));
        LoadScene.SceneName = "World";
        LoadEmptyScene("World");
        // The reloaded scene has the same name, so the old scene object and its marker are kept to
        // prove that it was really replaced.
        var before = SceneManager.GetActiveScene();
        var marker = GameObject.Find("WorldMarker");
        Overlay().gameObject.SetActive(true);
        Run(0.5f);
        Assert.NotSame(before, SceneManager.GetActiveScene());
        Assert.Equal("World", SceneManager.GetActiveScene().name);
        // The variable still holds its reference; the comparison is true because a destroyed
        // engine object counts as equal to null.
        Assert.True(marker == null);
    }

    [Fact]
    public void Continue_button_restores_the_time_scale()
    {
        SceneManager.Register("World", 3, _ => { });
        LoadEmptyScene("Menu");
        LoadScene.SceneName = "World";
        var overlay = Overlay();
        overlay.gameObject.SetActive(true);
        // One step lets the overlay begin its load, so asyncLoad is there when the button's method
        // runs.
        Runtime.Step(Frame);
        Time.timeScale = 0f;
        overlay.ContinueLoadScene();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(overlay.asyncLoad.allowSceneActivation);
    }

    [Fact]
    public void Fake_bar_is_full_after_two_seconds_and_offers_continue_once()
    {
        LoadEmptyScene();
        var go = new GameObject("MyLoading");
        go.SetActive(false);
        var l = go.AddComponent<MyLoading>();
        l.loadingslider = new GameObject("loadingslider").AddComponent<Image>();
        l.loadingslider.fillAmount = 0f;
        l.ContinueButton = new GameObject("ContinueButton");
        l.ContinueButton.SetActive(false);
        go.SetActive(true);

        // One of two seconds fills half the bar. The next 1.05 end just past the full mark, where
        // the button appears.
        Run(1f);
        Assert.InRange(l.loadingslider.fillAmount, 0.49f, 0.51f);
        Assert.False(l.ContinueButton.activeSelf);
        Run(1.05f);
        Assert.True(l.ContinueButton.activeSelf);

        // Hidden by hand to show that the finished bar does not bring the button back in later
        // frames.
        l.ContinueButton.SetActive(false);
        Run(1f);
        Assert.False(l.ContinueButton.activeSelf);
    }

    [Fact]
    public void Delayed_index_load_comes_ten_seconds_after_start()
    {
        SceneManager.Register("Splash", 1, _ => { });
        // Loaded at index 0, with Splash registered at 1, the index the delayed load goes to.
        LoadEmptyScene("First", 0);
        new GameObject("GameInitializer").AddComponent<GameInitializer>();
        Run(9.9f);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Run(0.5f);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Preload_brings_the_menu_in_beside_itself_then_drops_itself()
    {
        SceneManager.Register("MainMenu", 6, _ => new GameObject("MenuMarker"));
        SceneManager.Register("Preload", 5, _ => new GameObject("SceneLoader").AddComponent<SceneLoader>());
        SceneManager.LoadScene("Preload");
        // A step of zero length carries out the requested load without using up any of the time
        // measured below.
        Runtime.Step(0f);

        // The running totals are 0.9 seconds with no menu, 1.4 with the menu active beside
        // Preload, 3.2 with both still loaded, and 3.6 with Preload gone.
        Run(0.9f);
        Assert.Null(SceneManager.GetSceneByName("MainMenu"));
        Run(0.5f);
        var menu = SceneManager.GetSceneByName("MainMenu");
        Assert.NotNull(menu);
        Assert.Same(menu, SceneManager.GetActiveScene());
        Assert.NotNull(SceneManager.GetSceneByName("Preload"));

        Run(1.8f);
        Assert.NotNull(SceneManager.GetSceneByName("Preload"));
        Run(0.4f);
        Assert.Null(SceneManager.GetSceneByName("Preload"));
        Assert.NotNull(GameObject.Find("MenuMarker"));
    }

    [Fact]
    public void Returning_user_counter_counts_every_start()
    {
        for (int start = 1; start <= 3; start++)
        {
            // Skipped on the first pass, which uses the fresh store. Later passes must get their
            // count from the saved prefs.
            if (start > 1) Restart();
            LoadEmptyScene();
            new GameObject("CheckReturnUser").AddComponent<CheckReturnUser>();
            Runtime.Step(Frame);
            Assert.Equal(start, Prefs.GetInt("isSecondTime"));
        }
    }
}
