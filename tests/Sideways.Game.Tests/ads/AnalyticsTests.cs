/*
 * Checks the analytics events by reading back what was written to the event log and the text log,
 * then the advert keys through simulated key presses. AnalyticsTests calls the event component
 * directly and compares the whole recorded list, so a missing, extra or reordered event fails.
 * AdvertKeyTests uses the advert scene instead and steps single frames, because a key press only
 * counts once a frame has processed it.
 */
using System.Text.Json;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class AnalyticsTests : GameTestBase
{
    readonly MemoryLogSink log = new();
    FireBase_Event events;

    public AnalyticsTests()
    {
        // The sink goes in before the component is created so that lines logged during creation
        // are caught too. Dispose takes it out again because the sink list outlives the test.
        Log.AddSink(log);
        LoadEmptyScene();
        events = new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    /// <summary>
    /// Pairs come back in log order, so comparing against a full array checks the order and the
    /// count as well as the names.
    /// </summary>
    static List<(string service, string name)> All()
        => EventLog.ReadAll().Select(e => (e.GetProperty("service").GetString(), e.GetProperty("name").GetString())).ToList();

    /// <summary>
    /// Picks the i-th progression event, counted from zero and ignoring others in between. It
    /// throws when there are fewer, which fails the test.
    /// </summary>
    static JsonElement Progression(int i) => EventLog.ReadAll().FindAll(e => e.GetProperty("name").GetString() == "progression")[i].GetProperty("params");

    [Fact]
    public void A_failed_level_sends_the_progression_event_before_the_primary_one()
    {
        events.MissionOrLevelFailEventLog("Drift", 3);
        // A failure is the reverse of a start or completion, where the primary event goes first.
        // The status is 3 for failed, against 1 for started and 2 for completed; that the level is
        // also 3 is chance.
        Assert.Equal(new[] { ("design", "progression"), ("primary", "LevelFail_Drift_Level_3") }, All());
        var p = Progression(0);
        Assert.Equal(3, p.GetProperty("status").GetInt32());
        Assert.Equal("LevelFail_Drift_Level_3", p.GetProperty("progression01").GetString());
        Assert.True(log.Contains("Progression event logged: 3 LevelFail_Drift_Level_3 with score 0"));
    }

    [Theory]
    [InlineData("start", "LevelStarted_OpenWorld_Level_1", 1)]
    [InlineData("complete", "LevelComplete_OpenWorld_Level_1", 2)]
    public void Started_and_completed_levels_send_the_primary_event_then_the_progression(string what, string name, int status)
    {
        if (what == "start") events.MissionOrLevelStartedEventLog("OpenWorld", 1);
        else events.MissionOrLevelCompletedEventLog("OpenWorld", 1);
        Assert.Equal(new[] { ("primary", name), ("design", "progression") }, All());
        Assert.Equal(status, Progression(0).GetProperty("status").GetInt32());
    }

    [Fact]
    public void A_paused_level_is_one_primary_event()
    {
        events.MissionOrLevelPauseEventLog("Drift", 7);
        Assert.Equal(new[] { ("primary", "LevelPaused_Drift_Level_7") }, All());
    }

    /// <summary>
    /// Names count only without a gap: in the last case the second is empty, so the third, "c", is
    /// dropped and the event carries "a" alone.
    /// </summary>
    [Theory]
    [InlineData("a", "", "", "Progression event logged: 2 a with score 9")]
    [InlineData("a", "b", "", "Progression event logged: 2 a:b with score 9")]
    [InlineData("a", "b", "c", "Progression event logged: 2 a:b:c with score 9")]
    [InlineData("a", "", "c", "Progression event logged: 2 a with score 9")]
    public void Progression_events_carry_one_two_or_three_names(string one, string two, string three, string line)
    {
        events.LogProgressionEvent(2, one, two, three, 9);
        Assert.True(log.Contains(line));
        var p = Progression(0);
        // An unused name must be absent from the parameters altogether, not present as an empty
        // string.
        Assert.Equal(two.Length > 0, p.TryGetProperty("progression02", out _));
        Assert.Equal(two.Length > 0 && three.Length > 0, p.TryGetProperty("progression03", out _));
        Assert.Equal(9, p.GetProperty("score").GetInt32());
    }

    [Fact]
    public void The_attribution_service_starts_with_its_log_lines()
    {
        new GameObject("SolarEngineInit").AddComponent<SolarEngineInit>();
        // One frame lets the new component run its start-up code, which the checks below depend
        // on.
        Runtime.Step(Frame);
        Assert.True(SolarEngineInit.Initialised);
        Assert.True(log.Contains("initialization Success: 0"));
        Assert.True(log.Contains("attSuccessCallback ="));
    }

    [Fact]
    public void The_loading_panel_timer_hides_its_panel_after_one_second_of_real_time()
    {
        var panel = new GameObject("LoadingPanel");
        panel.AddComponent<loadAD>();
        // Game time stands still at scale 0, so a timer counting scaled time would never hide the
        // panel. It must still be up at 0.9 s and gone by 1.1 s.
        Time.timeScale = 0f;
        Run(0.9f);
        Assert.True(panel.activeSelf);
        Run(0.2f);
        Assert.False(panel.activeSelf);
        Time.timeScale = 1f;
    }
}

public class AdvertKeyTests : AdsTestBase
{
    /// <summary>
    /// The key state is set before BeginFrame so that the step sees the press. The second half lets
    /// go and runs another frame; otherwise the key would remain held for whatever follows.
    /// </summary>
    static void Tap(Key k)
    {
        Input.SetKey(k, true);
        Input.BeginFrame();
        Runtime.Step(Frame);
        Input.SetKey(k, false);
        Input.BeginFrame();
        Runtime.Step(Frame);
    }

    [Fact]
    public void The_advert_closes_with_the_key_on_its_cap_and_the_no_internet_panel_with_enter()
    {
        CreateAds();
        Ads.ShowInterstitialWithLoading();
        Run(0.55f);
        Assert.True(AdOnScreen);
        Assert.Contains(Ads.overlay.AdCloseBtn.GetComponentsInChildren<Text>(true), t => t.text == "X");
        Tap(Key.X);
        Assert.False(AdOnScreen);

        // Lets the interstitial's give-back, 0.3 s after its close, finish first, so the offline
        // request starts from a running game at scale 1.
        Run(1f);
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Ads.ShowRewardedWithLoading(() => { }, true);
        Assert.True(Ads.NoInternetPanel.activeSelf);
        Tap(Key.Enter);
        Assert.False(Ads.NoInternetPanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
