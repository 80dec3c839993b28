/*
 * Tests the menu's side services on the headless host, usually by tapping a key, running the clock
 * for a set time and checking what is shown, stored or sent out. Links and clipboard text are
 * caught in two lists, which last for the whole test, across restarts. Several checks come in
 * pairs just before and just after a delay, so the times given to Key and RunFor add up, and
 * changing one shifts the checks after it. Preferences and the profile carry state from one start
 * to the next.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The menu's services with keys alone: the rate prompt, sharing, the cross-promotion popup, the music player and the leaderboard.</summary>
public class MenuServicesTests : MenuTestBase
{
    readonly List<string> opened = new();
    readonly List<string> copied = new();

    /// <summary>
    /// The base constructor has already started the host and built the rig when this runs, so the
    /// recorders are set last.
    /// </summary>
    public MenuServicesTests() => Recorders();

    /// <summary>Links and the clipboard go to recorders (again after a restart, which resets them).</summary>
    void Recorders()
    {
        Application.UrlOpener = url => { opened.Add(url); return true; };
        Clipboard.Writer = text => { copied.Add(text); return true; };
    }

    /// <summary>
    /// Calls of Restart() in this class bind to this method and not to a base one, because C#
    /// prefers an applicable method declared in the nearer class. Use it rather than RestartGame,
    /// or later links and copies would miss the lists.
    /// </summary>
    void Restart(bool closePanels = true)
    {
        RestartGame(closePanels);
        Recorders();
    }

    HeadlessHost Host => rig.Host;
    /// <summary>
    /// Read afresh from the preferences at each use; a missing key counts as 0, not yet answered.
    /// </summary>
    static int RateShown => Prefs.GetInt(PrefKeys.RateUsShown, 0);

    // ---- rate us ----

    [Fact]
    public void The_rate_prompt_is_asked_once_per_installation_and_later_the_button_opens_the_store_page()
    {
        rig.OpenMenu();
        rig.Key(Key.R, 0.2f);
        Assert.True(Host.IsShown("rateUsPanel"));
        // The prompt slows the world to a fifth while it is up, so leaving it has to restore 1 or
        // the menu would go on running slowly.
        Assert.Equal(0.2f, Time.timeScale);
        Assert.True(AdsManager.Instance.ShowingMediumRectNow);
        Assert.False(Host.IsShown("thankYouText"));
        Assert.Equal(0, RateShown);

        rig.Key(Key.Escape, 0.2f);  // later
        Assert.False(Host.IsShown("rateUsPanel"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AdsManager.Instance.ShowingMediumRectNow);
        // Putting the prompt off counts as an answer too: the flag is set, so the next R goes
        // straight to the store page.
        Assert.Equal(1, RateShown);
        Assert.Empty(opened);
        Assert.Equal(MenuScreen.MainMenu, rig.Ui.Current);

        rig.Key(Key.R, 0.2f);
        Assert.False(Host.IsShown("rateUsPanel"));
        Assert.Equal(new[] { UserInterface.StorePage }, opened);

        Restart();
        Assert.False(RateUsManager.instance.CheckShowPanel());
        Assert.False(Host.IsShown("rateUsPanel"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Stars_thank_after_a_second_close_after_three_in_real_time_and_only_four_or_five_ask_for_a_review(int stars, bool review)
    {
        rig.OpenMenu();
        rig.Key(Key.R, 0.1f);
        var prompt = RateUsManager.instance;
        // The digit keys follow each other in value, so 4 stars gives Alpha1 + 3, the key for 4.
        Host.Tap(Key.Alpha1 + (stars - 1));
        Assert.Equal(stars, prompt.selectedStars);
        for (int i = 0; i < 5; i++) Assert.Equal(i < stars, Host.IsShown("starHighlightImages" + i));
        // The answer is stored at the key press, not when the panel closes.
        Assert.Equal(1, RateShown);
        Assert.Equal(0.2f, Time.timeScale);  // the world stays slow; the steps below wait in real time

        // 0.85 s falls short of the one-second wait, and 0.3 s more passes it. Were the wait
        // scaled by 0.2, it would take five seconds and the thanks would be missing below.
        Host.RunFor(0.85f);
        Assert.False(Host.IsShown("thankYouText"));
        Assert.True(Host.IsShown("laterButton"));
        Host.RunFor(0.3f);
        Assert.True(Host.IsShown("thankYouText"));
        Assert.False(Host.IsShown("laterButton"));

        // An answer is final: another star, Esc or Enter change nothing and reach nothing behind.
        Host.Tap(stars == 1 ? Key.Alpha5 : Key.Alpha1);
        Host.Tap(Key.Escape);
        Host.Tap(Key.Enter);
        Assert.Equal(stars, prompt.selectedStars);
        Assert.Equal(MenuScreen.MainMenu, rig.Ui.Current);

        // About 1.15 s have passed since the choice, so this reaches roughly 2.75 s, just before
        // the close at three, and the next 0.3 s goes past it. The store page must not open while
        // the panel is still up.
        Host.RunFor(1.6f);
        Assert.True(Host.IsShown("rateUsPanel"));
        Assert.Empty(opened);
        Host.RunFor(0.3f);
        Assert.False(Host.IsShown("rateUsPanel"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(review ? new[] { UserInterface.StorePage } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void The_arrows_preview_the_stars_and_enter_gives_the_focused_rating()
    {
        rig.OpenMenu();
        rig.Key(Key.R, 0.1f);
        // Counts the lit stars, which follow the focus for as long as no rating has been given.
        int Lit() => Enumerable.Range(0, 5).Count(i => Host.IsShown("starHighlightImages" + i));
        Assert.Equal(3, Lit());  // the focus starts on the middle star
        rig.Key(Key.Right, 0.05f);
        Assert.Equal(4, Lit());
        rig.Key(Key.Left, 0.05f);
        rig.Key(Key.Left, 0.05f);
        Assert.Equal(2, Lit());
        Assert.Equal(0, RateShown);
        rig.Key(Key.Enter, 0.05f);
        Assert.Equal(2, RateUsManager.instance.selectedStars);
        Assert.Equal(1, RateShown);
    }

    [Fact]
    public void A_mission_completed_in_play_brings_the_prompt_in_the_next_menu_until_it_is_answered()
    {
        rig.OpenMenu();
        LoadEmptyScene("Play");
        Assert.Null(RateUsManager.instance);
        new GameObject("LevelManager").AddComponent<LevelManager>().CheckRateUS();
        // This scene has no prompt to open, so the request waits in a static member that outlives
        // the scene change.
        Assert.True(RateUsManager.AskPending);

        rig.Profile.SetIncPromoCount(2); // the cross-promotion has had its turns
        rig.OpenMenu();
        Assert.False(Host.IsShown("rateUsPanel"));  // the menu settles first
        Host.RunFor(RateUsManager.MenuAskDelay + 0.1f);
        Assert.True(Host.IsShown("rateUsPanel"));
        rig.Key(Key.Escape, 0.2f);

        // Answered: play asks no more.
        LoadEmptyScene("Play");
        new GameObject("LevelManager").AddComponent<LevelManager>().OpenRateUS();
        // The stored answer stops the request at its source, so the next menu finds nothing
        // pending.
        Assert.False(RateUsManager.AskPending);
        rig.OpenMenu();
        Host.RunFor(RateUsManager.MenuAskDelay + 0.1f);
        Assert.False(Host.IsShown("rateUsPanel"));
    }

    // ---- sharing ----

    const string Link = "https://sideways.example.org/get";

    [Fact]
    public void Sharing_copies_the_text_says_so_and_pays_the_first_share_once_five_seconds_later()
    {
        rig.OpenMenu();
        // Read after OpenMenu has closed the panels, since rewards collected there can change the
        // balance.
        int cash = rig.Profile.GetCash();
        rig.Key(Key.I, 0.1f);
        Assert.Equal(new[] { "جرب هذي اللعبة مرة حلوة\n #Marlocrest#مهجول\n" + Link }, copied);
        Assert.True(Host.IsShown("ShareNotice"));
        Assert.Equal("SHARE TEXT COPIED TO THE CLIPBOARD", Host.TextOf("ShareNoticeTitle"));

        // With the 0.1 s of the key this makes 4.8 s, still unpaid; the next 0.3 s brings it to
        // 5.1 s, past the delay.
        Host.RunFor(4.7f);
        Assert.Equal(cash, rig.Profile.GetCash());
        Host.RunFor(0.3f);
        Assert.Equal(cash + 500, rig.Profile.GetCash());
        Assert.True(rig.Profile.IsShareClaimed());
        Assert.False(Host.IsShown("ShareNotice"));  // gone by itself

        rig.Key(Key.I, 0.1f);
        // Waits beyond the delay again, so a second payment would show in the balance.
        Host.RunFor(5.5f);
        Assert.Equal(2, copied.Count);
        Assert.Equal(cash + 500, rig.Profile.GetCash());
    }

    [Fact]
    public void Without_a_clipboard_the_notice_says_nothing_was_copied()
    {
        rig.OpenMenu();
        Clipboard.Writer = null;
        rig.Key(Key.I, 0.1f);
        Assert.Equal("COULD NOT COPY: NO CLIPBOARD HERE", Host.TextOf("ShareNoticeTitle"));
        // A writer that throws must not break the share: it ends in the same notice as a missing
        // one.
        Clipboard.Writer = _ => throw new InvalidOperationException("clipboard owner went away");
        rig.Key(Key.I, 0.1f);
        Assert.Equal("COULD NOT COPY: NO CLIPBOARD HERE", Host.TextOf("ShareNoticeTitle"));
    }

    [Fact]
    public void A_share_with_a_picture_saves_it_in_the_data_folder_and_shows_its_path_once_written()
    {
        // The picture's name is built from this clock, so a fixed time makes the path predictable
        // and puts both pictures in the same second.
        WallClock.Set(() => new DateTime(2026, 12, 24, 21, 5, 9));
        rig.OpenMenu();
        rig.Key(Key.K, 0.1f);
        Assert.Equal(" #Marlocrest #مهجول", copied.Single().Split('\n')[1]);
        // The test plays the window's part: TryTake hands over the requested path, and Complete
        // later reports the outcome, which the next frame turns into the notice.
        Assert.True(ScreenCapture.TryTake(out var path));
        Assert.Equal(Path.Combine(DataDir, "screenshots", "sideways-20261224-210509.png"), path);
        Assert.False(Host.IsShown("ShareNotice"));  // not in the picture

        // The window's side: the picture is written, then reported.
        File.WriteAllBytes(path, new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        ScreenCapture.Complete(path, true);
        Host.Step();
        Assert.True(Host.IsShown("ShareNotice"));
        Assert.Equal("Picture saved: " + path, Host.TextOf("ShareNoticeDetail"));
        Assert.Equal(path, NativeShareManager.instance.LastScreenshotPath);

        // A second one in the same second gets its own name; a failed write says so.
        Host.RunFor(4.5f);
        rig.Key(Key.K, 0.1f);
        Assert.True(ScreenCapture.TryTake(out var second));
        Assert.Equal(Path.Combine(DataDir, "screenshots", "sideways-20261224-210509-2.png"), second);
        ScreenCapture.Complete(second, false);
        Host.Step();
        Assert.Equal("The picture could not be saved.", Host.TextOf("ShareNoticeDetail"));
        // A failed write leaves the last path at the first picture.
        Assert.Equal(path, NativeShareManager.instance.LastScreenshotPath);
    }

    // ---- cross-promotion ----

    [Fact]
    public void The_promotion_waits_for_a_language_then_shows_at_most_twice()
    {
        rig.OpenMenu(closePanels: false);
        Assert.False(Host.IsShown("CrossPromoPopup"));
        Assert.Equal(0, rig.Profile.GetIncPromoCount());

        // The first choice of a language brings it at once; then once more on the next start.
        Host.Click("PickLanguageButtonBtn0");
        Host.RunFor(0.6f);
        Assert.True(Host.IsShown("CrossPromoPopup"));
        // The count goes up when the popup is shown, not when it is closed: 1 here, 2 after the
        // next start, and at 2 the popup stays away.
        Assert.Equal(1, rig.Profile.GetIncPromoCount());
        rig.Key(Key.Escape, 0.2f);
        Host.RunFor(1f);
        Assert.False(Host.IsShown("CrossPromoPopup"));
        Assert.Equal(1, rig.Profile.GetIncPromoCount());
        Restart(closePanels: false);
        Assert.True(Host.IsShown("CrossPromoPopup"));
        Assert.True(Host.IsShown("AdsArray0"));
        Assert.Equal(2, rig.Profile.GetIncPromoCount());
        rig.Key(Key.Escape, 0.2f);
        Assert.False(Host.IsShown("CrossPromoPopup"));
        Restart(closePanels: false);
        Assert.False(Host.IsShown("CrossPromoPopup"));
        Assert.Equal(2, rig.Profile.GetIncPromoCount());
        Assert.Empty(opened);
    }

    [Fact]
    public void Getting_the_promoted_game_opens_its_page_and_ends_the_popups()
    {
        rig.OpenMenu(closePanels: false);
        // With a language already stored, the next start brings the promotion without the language
        // popup in front of it.
        rig.Profile.SetLanguage(1);
        Restart(closePanels: false);
        Assert.True(Host.IsShown("CrossPromoPopup"));
        rig.Key(Key.Enter, 0.2f);
        Assert.False(Host.IsShown("CrossPromoPopup"));
        Assert.Equal(new[] { new CustomOpenLink().AndroidLink }, opened);
        // Showing the popup counted 1 and the press adds PressedCount on top, so the total is high
        // enough to keep the popup away on the next start, before its second showing.
        Assert.Equal(1 + CustomOpenLink.PressedCount, rig.Profile.GetIncPromoCount());
        Restart(closePanels: false);
        Assert.False(Host.IsShown("CrossPromoPopup"));
    }

    // ---- music ----

    [Fact]
    public void Each_menu_load_makes_a_new_music_player_that_replaces_the_older_and_follows_the_music_switch()
    {
        Prefs.SetFloat(PrefKeys.MyVolume, 0.35f);  // the settings slider's value
        rig.OpenMenu();
        Assert.Equal(0.35f, AudioListener.volume);  // the player leaves the global volume to it
        var first = MusicPlayers.instance;
        Assert.NotNull(first);
        Host.RunFor(0.5f);
        Assert.True(first.source.isPlaying);
        Assert.Equal(MenuTracks.Songs[first.Track].Name, first.source.clip.name);
        Assert.Same(first.source, rig.Ui.MusicSource);

        rig.OpenMenu();
        var second = MusicPlayers.instance;
        Assert.NotSame(first, second);
        // The comparison with null is true for a destroyed object, even though the variable still
        // holds its reference.
        Assert.True(first == null);  // destroyed
        Assert.Single(EngineObject.FindObjectsOfType<MusicPlayers>(true));
        Assert.Same(second.source, rig.Ui.MusicSource);
        Assert.NotEqual(first.Track, second.Track);
        Host.RunFor(0.5f);
        Assert.True(second.source.isPlaying);

        // The music switch mutes the newest player's source, and it stays muted across loads.
        rig.Ui.ToggleMusic();
        Assert.True(second.source.mute);
        // The switch is stored in the profile as 0, so the next load's player, a new object, can
        // come up muted as well.
        Assert.Equal(0, rig.Profile.GetMusicPrefs());
        rig.OpenMenu();
        Host.RunFor(0.5f);
        Assert.True(MusicPlayers.instance.source.mute);
        rig.Ui.ToggleMusic();
        Assert.False(MusicPlayers.instance.source.mute);

        // Outside the menu the player lives on, quiet.
        var last = MusicPlayers.instance;
        LoadEmptyScene();
        Host.RunFor(0.5f);
        Assert.Same(last, MusicPlayers.instance);
        Assert.False(last.source.isPlaying);
    }

    [Fact]
    public void The_menu_tracks_are_seamless_loops_of_a_few_seconds()
    {
        for (int i = 0; i < MenuTracks.Count; i++)
        {
            var clip = MenuTracks.Clip(i);
            Assert.InRange(clip.length, 10f, 30f);
            // GetData fills in the samples of all channels, interleaved, hence the product.
            var data = new float[clip.samples * clip.channels];
            clip.GetData(data, 0);
            Assert.True(data.Max(MathF.Abs) > 0.3f, $"{clip.name} is near silent");
            Assert.DoesNotContain(data, float.IsNaN);
            // The end runs into the start without a jump.
            Assert.True(MathF.Abs(data[^1] - data[0]) < 0.2f, $"{clip.name} clicks at the loop point");
        }
        // Indexes wrap round and clips are reused: asking for Count returns the very object of
        // index 0.
        Assert.Same(MenuTracks.Clip(0), MenuTracks.Clip(MenuTracks.Count));
    }

    // ---- leaderboard ----

    [Fact]
    public void The_leaderboard_lists_the_best_runs_from_the_data_folder_and_closes_with_escape()
    {
        Prefs.SetString(PrefKeys.UserName, "Ann");
        Assert.False(GamecenterManager.Post(0));
        // The lower score goes in first, so finding it in the second row shows that the list is
        // sorted.
        Assert.True(GamecenterManager.Post(1200));
        Assert.True(GamecenterManager.Post(9000));
        rig.OpenMenu();
        rig.Key(Key.B, 0.2f);
        Assert.True(Host.IsShown("LeaderboardPanel"));
        Assert.Equal("1.  Ann", Host.TextOf("RowNames0"));
        Assert.Equal("9,000", Host.TextOf("RowScores0"));
        Assert.Equal("1,200", Host.TextOf("RowScores1"));
        Assert.Equal("", Host.TextOf("RowScores2"));
        Assert.False(Host.IsShown("LeaderboardEmpty"));
        rig.Key(Key.Escape, 0.2f);
        Assert.False(Host.IsShown("LeaderboardPanel"));
        Assert.Equal(MenuScreen.MainMenu, rig.Ui.Current);
    }
}
