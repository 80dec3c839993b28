/*
 * Steps simulated time past the phase boundaries of the fade and the timed hide, checking that
 * each ends by deactivating its own object and starts afresh when shown again.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

public class FadeAndTimedHideTests : GameTestBase
{
    [Fact]
    public void The_fade_covers_the_screen_at_its_fade_in_time_and_hides_itself_after_all_three_phases()
    {
        LoadEmptyScene();
        var go = new GameObject("Fader");
        var fade = go.AddComponent<FadeInOut>();
        go.SetActive(false);
        Runtime.Step(0f);

        go.SetActive(true);
        var group = go.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        // The samples fall at 0.5, 1.02, 1.92, 2.52 and 3.07 s, matching one second each of fading
        // in, holding and fading out.
        Run(0.5f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Run(0.52f);
        Assert.Equal(1f, group.alpha);
        Run(0.9f);
        Assert.Equal(1f, group.alpha);
        Run(0.6f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        Assert.True(go.activeSelf);
        Run(0.55f);
        Assert.False(go.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Showing_the_fade_again_starts_it_over()
    {
        LoadEmptyScene();
        var go = new GameObject("Fader");
        var fade = go.AddComponent<FadeInOut>();
        Run(2.5f);
        // Hidden at 2.5 s, during the fade out; a fade that resumed would end long before the 2.7
        // s at which it must still be active.
        go.SetActive(false);
        go.SetActive(true);
        Run(0.1f);
        Assert.True(fade.canvasGroup.alpha < 0.2f);
        Run(2.6f);
        Assert.True(go.activeSelf);
        Run(0.4f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_timed_hide_counts_from_each_showing()
    {
        LoadEmptyScene();
        var go = new GameObject("Banner");
        go.AddComponent<DeActiveObj>().timetoOff = 1f;
        Run(0.7f);
        // The two runs total 1.4 s, more than the 1 s limit, so the object survives only if this
        // hiding discards the first count.
        go.SetActive(false);
        go.SetActive(true);
        Run(0.7f);
        Assert.True(go.activeSelf);
        Run(0.35f);
        Assert.False(go.activeSelf);
    }
}
