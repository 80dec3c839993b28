using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The hint that tells a player why a slide does not score yet.</summary>
public class DriftHintTests : GameTestBase
{
    readonly ScoringRig r;
    readonly DriftHint hint;

    public DriftHintTests()
    {
        r = ScoringRig.Build();
        r.controller.isGrounded = true;
        hint = new GameObject("hint").AddComponent<DriftHint>();
        hint.HintText = Ui.Text("hintText", Ui.Canvas("hints").transform, "");
        Frames.Step();
    }

    [Theory]
    [InlineData(60f, 45f, DriftHint.Faster)]
    [InlineData(100f, 20f, DriftHint.MoreAngle)]
    [InlineData(60f, 20f, DriftHint.MoreAngle)]   // the angle first: it is what makes a drift
    [InlineData(100f, 45f, null)]                 // scoring: nothing to say
    [InlineData(20f, 45f, null)]                  // parking-speed wiggles are not slides
    [InlineData(100f, 5f, null)]                  // driving straight
    public void ASlideThatDoesNotScoreSaysWhatItMisses(float kmh, float angle, string expected)
    {
        r.Drive(kmh, angle);
        Frames.Step(5);
        Assert.Equal(expected, hint.Current);
    }

    [Fact]
    public void TheHintIsBriefAndComesBackForTheNextSlide()
    {
        r.Drive(60f, 45f);
        Frames.Step(5);
        Assert.Equal(DriftHint.Faster, hint.Current);
        Frames.Run(hint.ShowSeconds + 0.2f);
        Assert.Null(hint.Current);

        // A moment straight, then a new slide: the hint is back.
        r.Straight(60f);
        Frames.Run(hint.RearmSeconds + 0.1f);
        r.Drive(60f, 45f);
        Frames.Step(5);
        Assert.Equal(DriftHint.Faster, hint.Current);

        // In the air nothing is said.
        r.controller.isGrounded = false;
        Frames.Step();
        Assert.Null(hint.Current);
    }
}
