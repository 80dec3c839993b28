/*
 * Runs one full-screen advert at a time on a shared panel. A network calls Open, which fills the
 * panel and pauses the sound; Update then counts a rewarded advert down in unscaled time until
 * Watched reports the reward to the owning network. CloseAd hides the panel, restores the sound
 * and reports the closing, whether or not the reward was earned.
 */
using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts a house advert on screen over everything else, for whichever network showed it. While it
/// is up the game's sound is paused, as a phone pauses the game behind a full-screen advert. A
/// rewarded advert counts down and only reports the reward when it has run to its end; the close
/// button works at any time.
/// </summary>
public class HouseAdOverlay : Behaviour
{
    public GameObject AdPanel;
    public Text AdKind;
    public Text AdNetworkLabel;
    public Text AdTitle;
    public Text AdBody;
    public Text AdCta;
    public Text AdCar;
    public Text AdStatus;
    public Image AdSky;
    public Image AdCarBody;
    public Image AdCarCabin;
    public Image AdProgress;
    public GameObject AdProgressBar;
    public Button AdCloseBtn;
    public Text AdCloseLabel;

    [NonSerialized] bool open;
    [NonSerialized] HouseAdNetwork owner;
    [NonSerialized] AdUnit unit;
    [NonSerialized] float watchTotal, watchLeft;
    [NonSerialized] bool watching;
    [NonSerialized] bool pausedAudioBefore;
    [NonSerialized] int shownSeconds = -1;

    public bool IsOpen => open;
    public HouseAdNetwork Owner => open ? owner : null;
    /// <summary>
    /// The unit is kept after closing, so this still gives the last advert's format; before the
    /// first advert it gives Interstitial.
    /// </summary>
    public AdFormat Format => unit?.Format ?? AdFormat.Interstitial;

    protected override void Awake()
    {
        // If Open has already run, the panel must stay up, so it is hidden only while no advert is
        // open.
        if (AdPanel != null && !open) AdPanel.SetActive(false);
    }

    public void Open(HouseAdNetwork network, AdUnit u, AdCreative c, float watchSeconds)
    {
        open = true;
        owner = network;
        unit = u;
        // The earlier pause state is kept so that closing returns to it: a game that was already
        // muted stays muted.
        pausedAudioBefore = AudioListener.pause;
        AudioListener.pause = true;

        bool rewarded = u.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        SetText(AdKind, u.Format switch
        {
            AdFormat.Rewarded => "REWARDED AD",
            AdFormat.RewardedInterstitial => "REWARDED AD",
            AdFormat.AppOpen => "WELCOME BACK",
            _ => "ADVERTISEMENT",
        });
        SetText(AdNetworkLabel, "Ad by " + u.Source);
        SetText(AdTitle, c.Title);
        SetText(AdBody, c.Body);
        SetText(AdCta, c.Cta);
        SetText(AdCar, c.Car);
        if (AdSky != null) AdSky.color = c.Sky;
        if (AdCarBody != null) AdCarBody.color = c.Paint;
        if (AdCarCabin != null) AdCarCabin.color = Color.Lerp(c.Paint, Color.black, 0.35f);

        // A watch time of zero or less never starts the countdown, which also keeps Update from
        // dividing by a zero total.
        watching = rewarded && watchSeconds > 0f;
        watchTotal = watchLeft = watchSeconds;
        // No countdown shows -1, so the first call to ShowCountdown is sure to write its text.
        shownSeconds = -1;
        if (AdProgressBar != null) AdProgressBar.SetActive(rewarded);
        if (AdProgress != null) AdProgress.fillAmount = 0f;
        if (rewarded)
        {
            SetText(AdCloseLabel, "SKIP (NO REWARD)");
            // With nothing to watch, the reward is reported before Open returns. The skip label
            // has to be set first, because Watched replaces it with "CLOSE".
            if (!watching) Watched();
            else ShowCountdown();
        }
        else
        {
            SetText(AdStatus, u.Format == AdFormat.AppOpen ? "Thanks for playing Sideways" : "");
            SetText(AdCloseLabel, u.Format == AdFormat.AppOpen ? "CONTINUE TO GAME" : "CLOSE");
        }
        if (AdPanel != null) AdPanel.SetActive(true);
    }

    /// <summary>The close button: ends the advert, paid or not.</summary>
    public void CloseAd()
    {
        if (!open) return;
        // All state is cleared and the sound restored before the network hears of the closing, so
        // a handler of its Hidden event can open the next advert at once. A second call finds open
        // false and does nothing.
        open = false;
        watching = false;
        if (AdPanel != null) AdPanel.SetActive(false);
        AudioListener.pause = pausedAudioBefore;
        var net = owner;
        owner = null;
        if (net != null) net.ReportClosed();
    }

    protected override void Update()
    {
        if (!open || !watching) return;
        watchLeft -= Time.unscaledDeltaTime;
        // With 5 seconds in total and 2 left, the bar stands at 0.6. The clamp covers the last
        // frame, where the time left can drop below zero.
        if (AdProgress != null) AdProgress.fillAmount = Mathf.Clamp01(1f - watchLeft / watchTotal);
        if (watchLeft <= 0f) Watched();
        else ShowCountdown();
    }

    void ShowCountdown()
    {
        // Rounding up makes 4.2 seconds read as 5, and the text never says 0 while time remains.
        // The text is rewritten only when the whole second changes.
        int s = (int)MathF.Ceiling(watchLeft);
        if (s == shownSeconds) return;
        shownSeconds = s;
        SetText(AdStatus, "Reward in " + s.ToString(CultureInfo.InvariantCulture) + " s");
    }

    void Watched()
    {
        // Clearing this first stops Update from coming here again, so one opening reports at most
        // one reward.
        watching = false;
        if (AdProgress != null) AdProgress.fillAmount = 1f;
        SetText(AdStatus, "Reward earned!");
        SetText(AdCloseLabel, "CLOSE");
        if (owner != null) owner.ReportWatched();
    }

    static void SetText(Text t, string s)
    {
        if (t != null) t.text = s;
    }
}
