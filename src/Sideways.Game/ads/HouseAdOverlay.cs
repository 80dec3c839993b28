using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts a house advert on screen over everything else. While it is up the game's sound is paused,
/// as a phone pauses the game behind a full-screen advert. A rewarded advert counts down and only
/// reports the reward when it has run to its end; the close button works at any time.
/// </summary>
public class HouseAdOverlay : Behaviour
{
    static readonly (string title, string body)[] creatives =
    {
        ("NEON NIGHTS", "Light up your ride: neon kits and trail lights are waiting in the garage."),
        ("DRIFT KING", "Hold the slide, bank the combo. Drift missions pay out big tonight."),
        ("NEW WHEELS", "Fresh rims and spoilers just arrived. Make your car your own."),
        ("OPEN ROAD", "The whole city is yours. Jump the mega ramp and beat the speed cameras."),
    };

    public HouseAdNetwork network;
    public GameObject AdPanel;
    public Text AdKind;
    public Text AdTitle;
    public Text AdBody;
    public Text AdStatus;
    public Image AdProgress;
    public GameObject AdProgressBar;
    public Button AdCloseBtn;
    public Text AdCloseLabel;

    [NonSerialized] bool open;
    [NonSerialized] AdFormat format;
    [NonSerialized] float watchTotal, watchLeft;
    [NonSerialized] bool watching;
    [NonSerialized] bool pausedAudioBefore;
    [NonSerialized] int creative;
    [NonSerialized] int shownSeconds = -1;

    public bool IsOpen => open;

    protected override void Awake()
    {
        if (AdPanel != null && !open) AdPanel.SetActive(false);
    }

    public void Open(AdFormat f, float watchSeconds)
    {
        open = true;
        format = f;
        creative = (creative + 1) % creatives.Length;
        pausedAudioBefore = AudioListener.pause;
        AudioListener.pause = true;

        SetText(AdKind, f switch { AdFormat.Rewarded => "REWARDED AD", AdFormat.AppOpen => "WELCOME BACK", _ => "ADVERTISEMENT" });
        SetText(AdTitle, creatives[creative].title);
        SetText(AdBody, creatives[creative].body);

        watching = f == AdFormat.Rewarded && watchSeconds > 0f;
        watchTotal = watchLeft = watchSeconds;
        shownSeconds = -1;
        if (AdProgressBar != null) AdProgressBar.SetActive(f == AdFormat.Rewarded);
        if (AdProgress != null) AdProgress.fillAmount = 0f;
        if (f == AdFormat.Rewarded)
        {
            SetText(AdCloseLabel, "SKIP (NO REWARD)");
            if (!watching) Watched();
            else ShowCountdown();
        }
        else
        {
            SetText(AdStatus, f == AdFormat.AppOpen ? "Thanks for playing Sideways" : "");
            SetText(AdCloseLabel, f == AdFormat.AppOpen ? "CONTINUE TO GAME" : "CLOSE");
        }
        if (AdPanel != null) AdPanel.SetActive(true);
    }

    /// <summary>The close button: ends the advert, paid or not.</summary>
    public void CloseAd()
    {
        if (!open) return;
        open = false;
        watching = false;
        if (AdPanel != null) AdPanel.SetActive(false);
        AudioListener.pause = pausedAudioBefore;
        if (network != null) network.ReportClosed();
    }

    protected override void Update()
    {
        if (!open || !watching) return;
        watchLeft -= Time.unscaledDeltaTime;
        if (AdProgress != null) AdProgress.fillAmount = Mathf.Clamp01(1f - watchLeft / watchTotal);
        if (watchLeft <= 0f) Watched();
        else ShowCountdown();
    }

    void ShowCountdown()
    {
        int s = (int)MathF.Ceiling(watchLeft);
        if (s == shownSeconds) return;
        shownSeconds = s;
        SetText(AdStatus, "Reward in " + s.ToString(CultureInfo.InvariantCulture) + " s");
    }

    void Watched()
    {
        watching = false;
        if (AdProgress != null) AdProgress.fillAmount = 1f;
        SetText(AdStatus, "Reward earned!");
        SetText(AdCloseLabel, "CLOSE");
        if (network != null) network.ReportWatched();
    }

    static void SetText(Text t, string s)
    {
        if (t != null) t.text = s;
    }
}
