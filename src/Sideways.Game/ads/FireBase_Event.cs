/*
 * Turns gameplay, menu and level events into lines of the local event log, tagged with the primary
 * or the design service. The level methods build one name and send it through LogPrimary,
 * LogProgressionEvent or both. One instance claims the shared slot in Awake and gives it back in
 * OnDestroy, and callers reach it through the static instance property. The debug hooks at the end
 * drive the adverts through MyManager and do nothing while it is null.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The event facade: every gameplay and menu event goes through <see cref="Log_FB_Event"/> and
/// reaches both analytics services (here, the local event log).
/// </summary>
public class FireBase_Event : Behaviour
{
    public const string PrimaryService = "primary";
    public const string DesignService = "design";

    static readonly LaterCopyIdle<FireBase_Event> single = new();
    public static FireBase_Event instance => single.Current;

    public AdsManager MyManager;

    protected override void Awake()
    {
        // The first one serves the whole run; a later copy stays idle.
        single.Claim(this);
    }

    protected override void Start()
    {
        // Only the copy that holds the slot survives a scene change; another copy goes away with
        // its scene.
        if (single.Holds(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public void Log_FB_Event(string log)
    {
        // One call leaves two lines in the event log, one for each service, so a count of events
        // must filter by service.
        EventLog.Write(PrimaryService, log);
        EventLog.Write(DesignService, log);
        Log.Info("Design event logged: " + log);
    }

    /// <summary>A primary-service event, with parameters when given (advert revenue uses them).</summary>
    public static void LogPrimary(string name, IReadOnlyList<KeyValuePair<string, object>> parameters = null)
        => EventLog.Write(PrimaryService, name, parameters);

    public void LogDesignEvent(string eventId, float Value)
    {
        EventLog.Write(DesignService, eventId, new KeyValuePair<string, object>[] { new("value", Value) });
        Log.Info("Design event logged: " + eventId);
    }

    /// <summary>Status 1 start, 2 complete, 3 fail; two or three names when the later ones are not empty.</summary>
    public void LogProgressionEvent(int status, string progression01, string progression02, string progression03, int score)
    {
        var p = new List<KeyValuePair<string, object>>
        {
            new("status", status),
            new("progression01", progression01),
        };
        string line;
        // A third name counts only when the second is there too. With an empty second name and a
        // third of "x", the code falls to the last branch and "x" is neither stored nor printed.
        if (!string.IsNullOrEmpty(progression02) && !string.IsNullOrEmpty(progression03))
        {
            p.Add(new("progression02", progression02));
            p.Add(new("progression03", progression03));
            line = string.Format("Progression event logged: {0} {1}:{2}:{3} with score {4}", status, progression01, progression02, progression03, score);
        }
        else if (!string.IsNullOrEmpty(progression02))
        {
            p.Add(new("progression02", progression02));
            line = string.Format("Progression event logged: {0} {1}:{2} with score {3}", status, progression01, progression02, score);
        }
        else line = string.Format("Progression event logged: {0} {1} with score {2}", status, progression01, score);
        // The score goes in after the optional names, so it is recorded in all three cases, zero
        // included.
        p.Add(new("score", score));
        EventLog.Write(DesignService, "progression", p);
        Log.Info(line);
    }

    /// <summary>
    /// For example, prefix "LevelStarted_", mode "Drift" and level 3 give
    /// "LevelStarted_Drift_Level_3". Both services get this same string, so a change here renames
    /// the event in both.
    /// </summary>
    static string LevelName(string prefix, string mode, int level) => prefix + mode + "_Level_" + level;

    public void MissionOrLevelStartedEventLog(string GameMode, int LevelNumber)
    {
        var name = LevelName("LevelStarted_", GameMode, LevelNumber);
        LogPrimary(name);
        // Null second and third names select the shortest form: just the status, the level name
        // and the score.
        LogProgressionEvent(1, name, null, null, 0);
    }

    public void MissionOrLevelFailEventLog(string GameMode, int LevelNumber)
    {
        var name = LevelName("LevelFail_", GameMode, LevelNumber);
        LogProgressionEvent(3, name, null, null, 0);
        LogPrimary(name);
    }

    public void MissionOrLevelCompletedEventLog(string GameMode, int LevelNumber)
    {
        var name = LevelName("LevelComplete_", GameMode, LevelNumber);
        LogPrimary(name);
        LogProgressionEvent(2, name, null, null, 0);
    }

    /// <summary>
    /// A pause has no progression status, so it reaches the primary service only.
    /// </summary>
    public void MissionOrLevelPauseEventLog(string GameMode, int LevelNumber) => LogPrimary(LevelName("LevelPaused_", GameMode, LevelNumber));

    // Test hooks wired to debug buttons.
    public void Intser() { if (MyManager != null) MyManager.ShowInterstitialWithLoading(); }
    public void TopBan() { if (MyManager != null) MyManager.ShowTopBannerWithMediation(); }
    public void Mrec() { if (MyManager != null) MyManager.ShowMediumRect(); }
    public void AppOpenStart() { if (MyManager != null) MyManager.ShowAppOpenWithMediation(); }
    public void hideallads() { if (MyManager != null) MyManager.HideAllBanners(); }
    /// <summary>
    /// rewGrant is handed over as the reward callback, so a granted reward shows up as an event
    /// under both services.
    /// </summary>
    public void rew() { if (MyManager != null) MyManager.ShowRewardedWithLoading(rewGrant, true); }

    public void rewGrant() => Log_FB_Event("RewardGranted");
}
