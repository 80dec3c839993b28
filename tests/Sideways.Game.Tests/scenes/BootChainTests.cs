/*
 * Runs the registered scenes from the first one and checks the route through consent, splash, menu
 * and mode launcher into gameplay and back. The constructor starts the host, then the game;
 * RunFirstStartToMenu and ToModeSelection are the stretches the tests share, and the second needs
 * the menu reached by the first. Prefs stay on disk across StartGame, so calling it again acts as
 * a second start by the same player. One test also reads the prefs database from outside with the
 * sqlite3 command.
 */
using System.Diagnostics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

/// <summary>The real scene chain from the first scene, driven by clicks as a player would.</summary>
public class BootChainTests : GameTestBase
{
    readonly HeadlessHost host;

    public BootChainTests()
    {
        // The host has to exist first, because StartGame ends by stepping it.
        host = StartHost();
        StartGame();
    }

    /// <summary>A start of the program on this test's data folder.</summary>
    void StartGame()
    {
        Restart();
        Runtime.GetOrAddSystem<EventSystem>();
        // Has to be set before the scenes start. The short load delay and fixed seed keep the
        // adverts quick and repeatable.
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.Seed = 11; };
        GameScenes.RegisterAll();
        GameScenes.Start();
        host.Step();
    }

    /// <summary>
    /// Null while no scene is active, so a comparison in RunUntil is just false and does not throw.
    /// </summary>
    string Active => SceneManager.GetActiveScene()?.name;

    void RunFirstStartToMenu()
    {
        host.Step(2);
        Assert.Equal("Consent", Active);
        Assert.True(host.IsShown("PrivacyPanel"));
        // A whole second without a click must not leave the consent scene; accepting is what moves
        // on.
        host.RunFor(1f);
        Assert.Equal("Consent", Active);

        host.Click("AcceptBtn");
        host.Step();
        Assert.Equal("Splash", Active);
        Assert.True(host.IsShown("LoadingScreen"));
        // The shared name already points at PlayScene, although the splash itself goes on to
        // SelectionScene, as the wait below shows.
        Assert.Equal("PlayScene", LoadScene.SceneName);

        host.RunFor(5f);
        // Five of the bar's ten seconds give about 50 %. The three points either way leave room
        // for the frames already run and for rounding.
        Assert.InRange(int.Parse(host.TextOf("FillText").TrimEnd('%')), 47, 53);

        // The start-up advert comes in the last moments of the bar.
        Assert.True(host.RunUntil(() => AdsManager.Instance.AdvertOnScreen, 5f));
        var splash = EngineObject.FindObjectOfType<SceneSwitch>();
        // Read while the advert is still up, since the scene with the bar is replaced soon after
        // it closes.
        Assert.True(splash.FillAmount > 98f);
        Assert.Equal(AdFormat.AppOpen, AdsManager.Instance.ShowingFormat);
        host.Click("AdCloseBtn");

        Assert.True(host.RunUntil(() => Active == "SelectionScene", 2f));
        host.Step(2);
        // The first start asks for the language before the main menu.
        Assert.False(host.IsShown("GoToGarageBtn"));
        host.Click("PickLanguageButtonBtn1");
        host.Step(2);
        Assert.True(host.IsShown("GoToGarageBtn"));
        Assert.False(host.IsShown("PrivacyPanel"));
    }

    /// <summary>Closes what the menu's first start puts up, as a player would.</summary>
    void CloseMenuPanels()
    {
        // The order is a priority, because each round clicks the first of these that is shown and
        // then stops looking. Backbtn is last, so it is pressed only when none of the others is
        // up.
        var closers = new[] { "ClosePopupBtn", "AdCloseBtn", "CollectButton", "TapTocontinueBtn", "CollectBtn", "TapToContinueBtn", "BtnsToClaimReward0", "DailyRewbackbtns0", "ProfilePanelSaveBtn", "Backbtn" };
        // All 14 rounds run, about 8.4 seconds, even when nothing is shown, so a panel that comes
        // up late is closed too.
        for (int round = 0; round < 14; round++)
        {
            host.RunFor(0.6f);
            foreach (var close in closers)
                if (host.IsShown(close)) { host.Click(close); break; }
        }
    }

    /// <summary>Main menu, garage, character selection: on to the mode launcher.</summary>
    void ToModeSelection()
    {
        CloseMenuPanels();
        foreach (var next in new[] { "GoToGarageBtn", "PlayButton", "GotoModeBtn" })
        {
            // Back from play the menu opens on the garage.
            if (next == "GoToGarageBtn" && UserInterface.Instance.Current == MenuScreen.Garage) continue;
            // The button's name is the failure message, which tells which of the three steps got
            // stuck.
            Assert.True(host.RunUntil(() => host.IsShown(next), 3f), next);
            host.Click(next);
            host.RunFor(1f);
            // An advert may or may not follow the click. Left open, it would be in the way of the
            // next button.
            if (host.IsShown("AdCloseBtn")) host.Click("AdCloseBtn");
        }
        Assert.True(host.IsShown("DriftBtn"));
    }

    [Fact]
    public void First_start_asks_for_consent_runs_the_splash_and_reaches_the_menu()
    {
        RunFirstStartToMenu();
        Assert.Equal(1, Prefs.GetInt("PrivacyPolicy"));
        Assert.Equal(1, Prefs.GetInt("isSecondTime"));
        Assert.Equal(1, AdsManager.Instance.ShownCount(AdFormat.AppOpen));
        Assert.NotNull(PlayerInventory.Instance);
        Assert.NotNull(SharedObject.Instance);
        Assert.NotNull(FireBase_Event.instance);
    }

    [Fact]
    public void A_second_start_goes_straight_past_the_consent()
    {
        RunFirstStartToMenu();

        // Starts again on the same data folder, so the consent stored by the first run is found
        // and its panel is skipped.
        StartGame();
        Assert.False(host.IsShown("PrivacyPanel"));
        host.Step();
        Assert.Equal("Splash", Active);
        host.RunFor(10.5f);
        // The advert is optional here, unlike on the first start, so the test does not fail if
        // none is up.
        if (AdsManager.Instance.AdvertOnScreen) host.Click("AdCloseBtn");
        Assert.True(host.RunUntil(() => Active == "SelectionScene", 1f));
        Assert.Equal(2, Prefs.GetInt("isSecondTime"));
    }

    [Fact]
    public void The_first_run_values_reach_the_database_file()
    {
        RunFirstStartToMenu();
        Assert.Equal(1, Prefs.GetInt("OnceOne"));
        Assert.Equal(1, Prefs.GetInt("SpinAvail"));
        Assert.Equal(2, Prefs.GetInt("RadomValue"));

        // Close the stores so nothing is held open, then read the file as another program would.
        Runtime.Reset();
        string db = Path.Combine(DataDir, "prefs.db");
        Assert.True(File.Exists(db));
        // Sorting by key fixes the row order as OnceOne, RadomValue, SpinAvail, which the array
        // comparison below depends on.
        var rows = Sqlite(db, "SELECT key || '=' || value FROM prefs WHERE key IN ('OnceOne', 'SpinAvail', 'RadomValue') ORDER BY key;");
        Assert.Equal(new[] { "OnceOne=1", "RadomValue=2", "SpinAvail=1" }, rows);
    }

    [Fact]
    public void The_mode_launcher_leads_into_a_gameplay_scene_and_back_to_the_menu()
    {
        RunFirstStartToMenu();
        ToModeSelection();
        host.Click("DriftBtn");
        Assert.Equal(3, Prefs.GetInt("Mode"));
        Assert.True(host.IsShown("SimpleLoading"));
        Assert.True(host.RunUntil(() => Active == "Drift", 4f));
        host.Step(2);
        Assert.NotNull(EngineObject.FindObjectOfType<ArenaRun>());
        Assert.True(host.IsShown("CutSceneCamera"));

        // Out the way a player leaves any venue: the pause menu's HOME.
        MiniGameController.Instance.ReturnToMainMenu();
        Assert.True(host.RunUntil(() => Active == "SelectionScene", 8f));

        host.Step(2);
        // The same walk has to work after play, when the menu may open on the garage and the first
        // button is skipped.
        ToModeSelection();
        host.Click("OpenWorldBtn");
        Assert.True(host.IsShown("OpenWorldPanel"));
        host.Click("ContinueBtn");
        Assert.True(host.RunUntil(() => Active == "PlayScene", 4f));
        // The log is read after the scene change, so both click events must have been recorded by
        // then.
        var names = EventLog.ReadAll().Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("OpenWorldClick", names);
        Assert.Contains("ContinueWithAdClick", names);
    }

    static string[] Sqlite(string db, string sql)
    {
        var psi = new ProcessStartInfo("/usr/bin/sqlite3") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Read-only mode keeps the query from changing or creating the database it is meant to
        // check.
        psi.ArgumentList.Add("-readonly");
        psi.ArgumentList.Add(db);
        psi.ArgumentList.Add(sql);
        using var p = Process.Start(psi)!;
        // Output is drained before WaitForExit, since a child blocked on a full pipe would not
        // exit.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The command's error text becomes the failure message.
        Assert.True(p.ExitCode == 0, error);
        // Dropping empty entries removes the one after the last line break, so the array holds
        // rows alone.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
