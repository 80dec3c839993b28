/*
 * Checks the mode menu's TVSwitch by calling its button handlers directly and reading what they
 * leave behind: stored prefs, the active flags of panels and highlights, the scene name in
 * LoadScene, and the event log. Build must come first in a test, because it loads an empty scene
 * and wires a launcher to panels that start hidden. Run then moves the game clock on, which is how
 * the three-second wait before loading is measured. Theories pass handler names as strings and
 * invoke them by reflection, so one test body covers several buttons.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class TVSwitchTests : GameTestBase
{
    TVSwitch launcher;

    /// <summary>
    /// The object is switched off before TVSwitch is added and switched on only after its fields
    /// are set, so code that runs on activation finds its panels and highlights. Activation alone
    /// already marks a highlight, as the test for a missing mode shows, so assigning fields later
    /// would be too late.
    /// </summary>
    void Build(bool setHighlight = true)
    {
        LoadEmptyScene("SelectionScene");
        new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
        var go = new GameObject("TVSwitch");
        go.SetActive(false);
        launcher = go.AddComponent<TVSwitch>();
        launcher.LoadingCanvas = Hidden("LoadingCanvas");
        launcher.SimpleLoading = Hidden("SimpleLoading");
        launcher.OpenWorldPanel = Hidden("OpenWorldPanel");
        launcher.Highlight = new[] { Hidden("Highlight0"), Hidden("Highlight1"), Hidden("Highlight2") };
        launcher.SetHighLight = setHighlight;
        go.SetActive(true);
    }

    static GameObject Hidden(string name)
    {
        var g = new GameObject(name);
        g.SetActive(false);
        return g;
    }

    public static TheoryData<string, int, bool, string> DelayedModes => new()
    {
        { nameof(TVSwitch.OpenWorldMode), 2, true, "OpenWorldNew" },
        { nameof(TVSwitch.DriftMode), 3, true, "Drift" },
        { nameof(TVSwitch.StuntMode), 4, true, "Stunt" },
        { nameof(TVSwitch.RacingMode), 5, false, "Racing" },
    };

    [Theory]
    [MemberData(nameof(DelayedModes))]
    public void Mode_buttons_store_the_mode_wait_three_seconds_then_load(string handler, int mode, bool waitingScreen, string target)
    {
        Build();
        // Seeded with 1 so that the 0 read back below can only come from the handler.
        Prefs.SetInt("timing", 1);
        typeof(TVSwitch).GetMethod(handler)!.Invoke(launcher, null);

        Assert.Equal(mode, Prefs.GetInt("Mode"));
        Assert.Equal(0, Prefs.GetInt("timing"));
        Assert.Equal(waitingScreen, launcher.SimpleLoading.activeSelf);
        // The two runs bracket the wait: at 2.9 s the canvas must still be hidden, and at 3.1 s it
        // must be showing.
        Run(2.9f);
        Assert.False(launcher.LoadingCanvas.activeSelf);
        Run(0.2f);
        Assert.True(launcher.LoadingCanvas.activeSelf);
        Assert.Equal(target, LoadScene.SceneName);
    }

    [Fact]
    public void The_wait_is_in_game_time()
    {
        Build();
        launcher.DriftMode();
        Time.timeScale = 0f;
        // Five seconds at time scale zero add nothing to the wait, so a full 3.1 s is still needed
        // once the scale is back at 1.
        Run(5f);
        Assert.False(launcher.LoadingCanvas.activeSelf);
        Time.timeScale = 1f;
        Run(3.1f);
        Assert.True(launcher.LoadingCanvas.activeSelf);
    }

    [Fact]
    public void Play_keeps_the_mode_and_test_drive_loads_at_once()
    {
        Build();
        Prefs.SetInt("Mode", 1);
        Prefs.SetInt("timing", 1);
        launcher.Play();
        Assert.True(launcher.SimpleLoading.activeSelf);
        Run(3.1f);
        Assert.Equal("MainGameScene", LoadScene.SceneName);
        Assert.Equal(1, Prefs.GetInt("Mode"));
        Assert.Equal(1, Prefs.GetInt("timing"));

        // A second launcher is needed because Play has already shown the first one's
        // LoadingCanvas. The scene name is overwritten as well, since Play left the very value
        // that testDrive is expected to set.
        Build();
        LoadScene.SceneName = "x";
        launcher.testDrive();
        Assert.True(launcher.LoadingCanvas.activeSelf);
        Assert.Equal("MainGameScene", LoadScene.SceneName);
    }

    [Theory]
    [InlineData(nameof(TVSwitch.levelpref), 1)]
    [InlineData(nameof(TVSwitch.levelPref), 2)]
    public void Level_choices_only_store_and_mark(string handler, int mode)
    {
        Build();
        typeof(TVSwitch).GetMethod(handler)!.Invoke(launcher, null);
        Assert.Equal(mode, Prefs.GetInt("Mode"));
        // Modes count from 1 and highlights from 0, so mode 2 lights Highlight[1].
        Assert.True(launcher.Highlight[mode - 1].activeSelf);
        // Four seconds outlast the three-second wait, so a load started by mistake would show
        // here.
        Run(4f);
        Assert.False(launcher.LoadingCanvas.activeSelf);
        Assert.False(launcher.SimpleLoading.activeSelf);
    }

    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    [InlineData(4, false, false, false)]
    [InlineData(5, false, false, false)]
    public void Highlight_follows_the_stored_mode(int mode, bool h0, bool h1, bool h2)
    {
        Build();
        // All three start lit, so the false columns prove that Set turns marks off as well as on.
        // Modes 4 and 5 have no mark of their own and clear all three.
        launcher.Highlight[0].SetActive(true);
        launcher.Highlight[1].SetActive(true);
        launcher.Highlight[2].SetActive(true);
        Prefs.SetInt("Mode", mode);
        launcher.Set();
        Assert.Equal(new[] { h0, h1, h2 }, launcher.Highlight.Select(h => h.activeSelf));
    }

    [Fact]
    public void Unknown_mode_or_switch_off_leaves_the_marks_alone_and_no_mode_reads_as_open_world()
    {
        Build();
        // Nothing is stored yet, and the result matches the row for mode 2, the mode that
        // OpenWorldMode stores.
        Assert.Equal(new[] { false, true, false }, launcher.Highlight.Select(h => h.activeSelf));

        // Highlight 0 is lit by hand beside the already lit 1, a pair no valid mode produces, so
        // finding both still lit shows that mode 9 changed nothing.
        launcher.Highlight[0].SetActive(true);
        Prefs.SetInt("Mode", 9);
        launcher.Set();
        Assert.Equal(new[] { true, true, false }, launcher.Highlight.Select(h => h.activeSelf));

        Build(setHighlight: false);
        // Mode 3 would light Highlight[2] if SetHighLight were on.
        Prefs.SetInt("Mode", 3);
        launcher.Set();
        Assert.Equal(new[] { false, false, false }, launcher.Highlight.Select(h => h.activeSelf));
    }

    [Fact]
    public void Open_world_entry_panel_logs_and_its_continue_starts_the_open_world()
    {
        Build();
        launcher.openWorld("city");
        Assert.True(launcher.OpenWorldPanel.activeSelf);
        launcher.BackToModeSel();
        Assert.False(launcher.OpenWorldPanel.activeSelf);
        launcher.openWorld("city");
        launcher.OpenWorldMode();
        // Only events of the "primary" service are compared, in logged order. Going back adds
        // none, so two openings and one continue give three names.
        var names = EventLog.ReadAll().Where(e => e.GetProperty("service").GetString() == "primary")
            .Select(e => e.GetProperty("name").GetString());
        Assert.Equal(new[] { "OpenWorldClick", "OpenWorldClick", "ContinueWithAdClick" }, names);
    }
}
