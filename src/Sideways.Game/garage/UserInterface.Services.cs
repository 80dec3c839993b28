using Sideways.Engine;

namespace Sideways.Game;

// The main menu's services: sharing for the one-time reward, the rate prompt and the leaderboard.
public partial class UserInterface
{
    /// <summary>How long after a share the one-time reward is checked.</summary>
    public const float ShareRewardDelay = 5f;
    TweenHandle shareReward;

    /// <summary>Shares the game and, 5 s later, pays the first share's reward once per installation.</summary>
    public void ShareButtonForCash()
    {
        var share = NativeShareManager.instance;
        if (!share) return;
        share.ShareNow(false);
        shareReward.Kill();
        shareReward = Tween.DelayedCall(ShareRewardDelay, () =>
        {
            var profile = PlayerInventory.Instance;
            if (!this || !profile || profile.IsShareClaimed()) return;
            UpdateCash(share ? share.FirstTimeShareReward : 500);
            profile.ShareRewardClaimed();
        });
    }

    /// <summary>Shares with a picture of the screen saved in the data folder.</summary>
    public void ShareWithPicture()
    {
        var share = NativeShareManager.instance;
        if (share) share.ShareNow(true);
    }

    /// <summary>The rate button: the rating prompt while it was never answered, afterwards the store page.</summary>
    public void OpenRateUS()
    {
        var prompt = RateUsManager.instance;
        if (prompt && prompt.CheckShowPanel()) return;
        RateUS();
    }

    public void ShowLeaderboard()
    {
        var board = GamecenterManager.instance;
        if (board) board.ShowLeaderboard();
    }
}
