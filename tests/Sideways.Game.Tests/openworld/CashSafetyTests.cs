/*
 * Checks that cash stops at the limits of int and that a gain being animated is paid exactly once.
 * The tests load the open world rig, set a starting balance and act through the rig's Life and
 * World objects. Results are read back from PlayerInventory, and in the last test from stored
 * preferences as well. A gain stays pending for a while after it is shown, and the leaving cases
 * interrupt that wait.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>Cash that cannot wrap, and a shown gain that cannot be lost before it is paid.</summary>
public class CashSafetyTests : GameTestBase
{
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(-500, 200, -300)]
    [InlineData(1000, -1500, -500)]  // spending has no lower bound but the type's
    public void Cash_arithmetic_holds_at_the_ends_instead_of_wrapping(int balance, int delta, int expected)
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.SetCash(balance);
        // The returned balance and the stored one are checked separately, since a clamp applied to
        // only one would leave them apart.
        Assert.Equal(expected, PlayerInventory.Instance.UpdateCash(delta));
        Assert.Equal(expected, PlayerInventory.Instance.GetCash());
        Assert.NotNull(rig);
    }

    [Fact]
    public void Pressing_4x_again_and_again_never_lowers_the_balance()
    {
        var rig = RunEnded(endingCash: 1000);
        int last = PlayerInventory.Instance.GetCash();
        // Even plain doubling from 1000 would pass the int limit on the 22nd press, so forty
        // presses go well beyond it.
        for (int press = 0; press < 40; press++)
        {
            rig.Life._Four_x();
            int now = PlayerInventory.Instance.GetCash();
            Assert.True(now >= last, $"press {press + 1} lowered the balance from {last} to {now}");
            // A wrapped product could come out negative or zero, and zero would stay zero on each
            // later press.
            Assert.True(rig.Life.EndingCash > 0);
            last = now;
        }
        Assert.Equal(int.MaxValue, last);
        Assert.Equal(int.MaxValue, rig.Life.EndingCash);
        rig.Life.DoubleCoins();
        Assert.Equal(int.MaxValue, rig.Life.EndingCash);
    }

    static OpenWorldRig RunEnded(int endingCash)
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.SetCash(0);
        rig.Life.EndingCash = endingCash;
        return rig;
    }

    public enum Leaving { SceneUnloads, GamePauses, PauseMenu, GameQuits }

    [Theory]
    [InlineData(Leaving.SceneUnloads)]
    [InlineData(Leaving.GamePauses)]
    [InlineData(Leaving.PauseMenu)]
    [InlineData(Leaving.GameQuits)]
    public void A_gain_shown_but_not_yet_paid_is_paid_at_once_when_play_stops(Leaving how)
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.SetCash(500);
        rig.World.UpdateCashWithAnim(30);
        rig.World.UpdateCashWithAnim(12);
        OpenWorldRig.Seconds(0.5f);
        // Guards the test itself: had the gain been paid already, the interruption below would
        // prove nothing.
        Assert.Equal(500, PlayerInventory.Instance.GetCash());

        switch (how)
        {
            case Leaving.SceneUnloads:
                SceneManager.Register("Elsewhere", -1, _ => { });
                SceneManager.LoadScene("Elsewhere");
                // The step gives the scene change a frame in which to happen.
                Runtime.Step(1f / 60f);
                break;
            case Leaving.GamePauses: Application.NotifyFocus(false); break;
            case Leaving.PauseMenu: rig.Life.pause(); break;
            case Leaving.GameQuits: Runtime.NotifyQuit(); break;
        }

        // Both gains count, 500 + 30 + 12 = 542, so the second call must add to the pending sum.
        Assert.Equal(542, PlayerInventory.Instance.GetCash());
        // Paid once: the second that was running pays nothing more.
        if (how != Leaving.SceneUnloads) Assert.Equal(0, rig.World.CashAmountToUpdate);
        // Focus and time scale are restored so the clock runs again; otherwise a second payment
        // could not show up in the next 1.5 s.
        Application.NotifyFocus(true);
        Time.timeScale = 1f;
        OpenWorldRig.Seconds(1.5f);
        Assert.Equal(542, PlayerInventory.Instance.GetCash());
        // And it is in the database file, not only in the journal.
        PrefsStorage.Shutdown();
        Assert.Equal(542, EncryptedPrefs.GetInt(PrefKeys.Coins));
    }
}
