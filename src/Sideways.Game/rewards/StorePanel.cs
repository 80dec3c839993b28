/*
 * Counts rewarded-ad views per button in Prefs and turns a full count into a cash payout. Start
 * loads the saved counts and attaches the click handlers, so the button list must be filled before
 * it runs. A click finds its entry by buttonIndex and passes a callback to the ads manager; that
 * callback raises the count, saves it and, at the target, opens the reward panel.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A store button that pays its cash after a number of watched videos.</summary>
[Serializable]
public class VideoRewardButton
{
    /// <summary>
    /// Identifies the button in clicks and in its Prefs key, whatever its list position, so
    /// changing it detaches the saved count.
    /// </summary>
    public int buttonIndex;
    public int requiredViews;
    public int currentViews;
    public Text progressText;
    public Button watchButton;
    public int RewardAmount;
}

/// <summary>
/// The store's video section: each button counts watched videos, remembered across restarts, and
/// pays its cash through the reward panel when the count is reached, then counts again from zero.
/// </summary>
public class StorePanel : Behaviour
{
    public GameObject WatchVideoSelectedImage;
    public GameObject WatchVideoPanel;
    public GameObject FakeRewardPanel;
    public List<VideoRewardButton> videoRewardButtons = new();

    protected override void Start()
    {
        for (int i = 0; i < videoRewardButtons.Count; i++)
        {
            var b = videoRewardButtons[i];
            b.currentViews = Prefs.GetInt(PrefKeys.VideoRewardViews(b.buttonIndex), 0);
            Refresh(b);
            int index = b.buttonIndex;
            if (b.watchButton) b.watchButton.onClick.AddListener(() => OnWatchVideoClicked(index));
        }
    }

    public void WatchVideoSelected()
    {
        if (WatchVideoSelectedImage) WatchVideoSelectedImage.SetActive(true);
        if (WatchVideoPanel) WatchVideoPanel.SetActive(true);
    }

    public void OnWatchVideoClicked(int buttonIndex)
    {
        var ads = MenuHost.Current.Ads;
        if (!ads) return;
        VideoRewardButton button = null;
        // Stops at the first match; an index with no entry leaves button null and no advert is
        // requested.
        for (int i = 0; i < videoRewardButtons.Count && button == null; i++)
            if (videoRewardButtons[i].buttonIndex == buttonIndex) button = videoRewardButtons[i];
        if (button == null) return;
        ads.ShowRewardedWithLoading(() => OnAdWatchedSuccessfully(button), true);
    }

    public void OnAdWatchedSuccessfully(VideoRewardButton b)
    {
        if (b.currentViews < b.requiredViews)
        {
            Store(b, b.currentViews + 1);
            // With requiredViews 3 and 2 stored, this view makes 3: the cash is handed over and
            // the count returns to 0, shown as "0/3".
            if (b.currentViews >= b.requiredViews)
            {
                GiveReward(b.RewardAmount);
                Store(b, 0);
            }
        }
        if (b.watchButton) b.watchButton.interactable = true;
    }

    static void Store(VideoRewardButton b, int views)
    {
        b.currentViews = views;
        Prefs.SetInt(PrefKeys.VideoRewardViews(b.buttonIndex), views);
        Prefs.Save();
        Refresh(b);
    }

    static void Refresh(VideoRewardButton b)
    {
        if (b.progressText) b.progressText.text = b.currentViews + "/" + b.requiredViews;
    }

    public void GiveReward(int reward)
    {
        var panel = FakeRewardPanel ? FakeRewardPanel.GetComponent<RewardPanel>() : null;
        if (!panel) return;
        // Amount and type are set before the panel is shown; hiding it first makes SetActive(true)
        // a real activation even if it was already open.
        panel.Reward = reward;
        panel.CurrentRewardType = RewardPanel.RewardType.cash;
        FakeRewardPanel.SetActive(false);
        FakeRewardPanel.SetActive(true);
    }
}
