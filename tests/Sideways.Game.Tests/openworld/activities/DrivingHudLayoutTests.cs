using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>Where the driving HUD puts what it shows now and then, laid out by the real scene.</summary>
public class DrivingHudLayoutTests : RealOpenWorld
{
    static Rect RectOf(string name)
    {
        var go = GameObject.Find(name);
        Assert.NotNull(go);
        return go.GetComponent<RectTransform>().canvasRect;
    }

    [Fact]
    public void A_cash_gain_stands_clear_of_the_cash_figure_the_gauges_and_the_pause_button()
    {
        IntoTheCar(0);
        World.UpdateCashWithAnim(300000);
        host.Step(2);
        Assert.True(host.IsShown("CashAnim"));
        var gain = RectOf("CashAnim");
        foreach (var other in new[] { "CashDisplay", "CarStatus", "NosFillImage", "HealthBarFiller", "PauseButton" })
            Assert.False(gain.Overlaps(RectOf(other)), $"the gain {gain} covers {other} {RectOf(other)}");
        // The text fits its plate, so a large gain does not spill over its edges.
        Assert.Equal("+300000", host.TextOf("CashAnimText"));
        var text = RectOf("CashAnimText");
        Assert.True(text.x >= gain.x && text.xMax <= gain.xMax, $"the text {text} leaves its plate {gain}");
    }
}
