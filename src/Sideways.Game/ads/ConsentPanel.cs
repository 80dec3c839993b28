using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The consent form of the direct network and the mediation network's consent dialog. One shows at
/// a time; a second request waits for the first to be answered. The player's answer goes to the
/// caller, which stores it.
/// </summary>
public class ConsentPanel : Behaviour
{
    public enum Who { Direct, Mediation }

    public GameObject Panel;
    public Text ConsentTitle;
    public Text ConsentText;
    public Button ConsentAcceptBtn;
    public Button ConsentDeclineBtn;

    [NonSerialized] readonly Queue<(Who who, Action<bool> answer)> waiting = new();
    [NonSerialized] Action<bool> current;
    [NonSerialized] Who currentWho;

    public bool IsOpen => current != null;
    public Who Showing => currentWho;

    protected override void Awake()
    {
        if (Panel != null && current == null) Panel.SetActive(false);
    }

    /// <summary>Asks the player; the form opens when no other is open and the privacy notice is not on screen.</summary>
    public void Show(Who who, Action<bool> answer)
    {
        if (answer == null) return;
        waiting.Enqueue((who, answer));
        OpenNext();
    }

    protected override void Update() => OpenNext();

    // The first scene is the privacy notice: the advert choices come after it, not on top of it.
    static bool PrivacyNoticeUp => SceneManager.GetActiveScene()?.name == SceneNames.Consent;

    void OpenNext()
    {
        if (current != null || waiting.Count == 0 || PrivacyNoticeUp) return;
        var (who, answer) = waiting.Dequeue();
        current = answer;
        currentWho = who;
        if (ConsentTitle != null) ConsentTitle.text = who == Who.Direct ? "Your privacy choices" : "Personalised adverts from our partners";
        if (ConsentText != null)
            ConsentText.text = who == Who.Direct
                ? "Sideways is free because of adverts. With your consent our advert network may use data from this device to pick adverts for you. Without it you still see adverts, just not personalised ones. You can play either way."
                : "Our mediation partners show some of the adverts. May they use data from this device to personalise them? Either answer keeps the game free.";
        if (Panel != null) Panel.SetActive(true);
    }

    /// <summary>Whether a form is open or waiting to open.</summary>
    public bool Pending => current != null || waiting.Count > 0;

    public void Accept() => Answer(true);
    public void Decline() => Answer(false);

    void Answer(bool yes)
    {
        var cb = current;
        if (cb == null) return;
        current = null;
        if (Panel != null) Panel.SetActive(false);
        try { cb(yes); }
        catch (Exception e) { Log.Error("Consent answer failed: " + e); }
        OpenNext();
    }
}
