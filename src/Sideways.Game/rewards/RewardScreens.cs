using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the reward screens built for a menu hand back to it.</summary>
public sealed class RewardScreensRefs
{
    public SpinManager Spin;
    public RewardTimer Calendar;
    public StorePanel Store;
    public RewardPanel Announcement;
    public MenuFirstStart Chain;

    public void OpenSpinWheel() { if (Spin) Spin.SetActive(true); }
    public void OpenCalendar() { if (Calendar) Calendar.OpenDailyRewardbtn(); }
    public void OpenStore()
    {
        if (!Store) return;
        Store.gameObject.SetActive(true);
        Store.WatchVideoSelected();
    }
}

/// <summary>Builds the menu's reward screens: the wheel, the calendar, the store and their shared announcement.</summary>
public static class RewardScreens
{
    /// <param name="order">The first of four draw orders: wheel, store, calendar, then the announcement on top.</param>
    public static RewardScreensRefs Build(int order)
    {
        var refs = new RewardScreensRefs();
        refs.Announcement = RewardPanelScreen.Build(order + 3);
        refs.Spin = SpinWheelScreen.Build(order);
        refs.Store = StoreScreen.Build(order + 1, refs.Announcement);
        refs.Calendar = DailyRewardScreen.Build(order + 2, refs.Announcement);
        refs.Chain = new GameObject("MenuFirstStart").AddComponent<MenuFirstStart>();
        refs.Chain.calendar = refs.Calendar;
        refs.Chain.announcement = refs.Announcement;
        refs.Chain.spinWheel = refs.Spin;
        return refs;
    }
}

/// <summary>
/// The menu's first start: the calendar, then the profile panel, then the spin wheel, each once
/// the one before it has closed. Later starts show only what is due: the calendar when a day
/// waits, the wheel until its first prize has been collected.
/// </summary>
public class MenuFirstStart : Behaviour
{
    public RewardTimer calendar;
    public RewardPanel announcement;
    public SpinManager spinWheel;
    public enum Step { Calendar, Profile, Wheel, Done }
    public Step step;

    protected override void Update()
    {
        switch (step)
        {
            case Step.Calendar:
                if (Shown(calendar ? calendar.Bonuspanel : null) || Shown(announcement ? announcement.gameObject : null)) return;
                step = Step.Profile;
                break;
            case Step.Profile:
                if (Shown(MenuHost.Current.PlayerProfile)) return;
                step = Step.Wheel;
                break;
            case Step.Wheel:
                if (spinWheel && Prefs.GetInt(PrefKeys.SpinOnceopened, 0) == 0) spinWheel.SetActive(true);
                step = Step.Done;
                enabled = false;
                break;
        }
    }

    static bool Shown(GameObject go) => go && go.activeInHierarchy;
}
