/*
 * Drives the respawn blink in 0.02 s steps and follows it through the renderers' enabled flags.
 * Car supplies a fresh blinker with two real renderers and an empty slot between them. One test
 * times a whole blink to its end, the other restarts it midway and then disables the component.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class RespawnBlinkerTests : GameTestBase
{

    static RespawnBlinker Car(out MeshRenderer body, out MeshRenderer glass)
    {
        var tpl = GameObject.CreateTemplate("car");
        var blinker = tpl.AddComponent<RespawnBlinker>();
        var b = GameObject.CreateTemplate("body");
        b.transform.SetParent(tpl.transform);
        var g = GameObject.CreateTemplate("glass");
        g.transform.SetParent(tpl.transform);
        // A missing slot in the middle is skipped.
        blinker.meshRenderers = new Renderer[] { b.AddComponent<MeshRenderer>(), null, g.AddComponent<MeshRenderer>() };
        // The array is filled on the template before copying, so the copy has its renderers from
        // the start and rendererCount reads 3, empty slot included, before a frame has run.
        var copy = EngineObject.Instantiate(tpl).GetComponent<RespawnBlinker>();
        body = (MeshRenderer)copy.meshRenderers[0];
        glass = (MeshRenderer)copy.meshRenderers[2];
        return copy;
    }

    [Fact]
    public void DefaultsToggleThirteenTimesFirstAtOnceThenShowForGood()
    {
        var blinker = Car(out var body, out var glass);
        Assert.Equal(3, blinker.rendererCount);
        Runtime.Step(0.02f);

        blinker.StartRespawnBlink();
        int toggles = 1;
        Assert.False(body.enabled);
        bool last = body.enabled;
        float shownForGoodAt = -1f;
        float start = Time.time;
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(0.02f);
            Assert.Equal(body.enabled, glass.enabled);
            if (body.enabled != last) { toggles++; last = body.enabled; }
            // The car is hidden from 2.4 s to 2.6 s, so a threshold of 2.5 s skips the earlier
            // visible spells and the first match is the final showing.
            if (shownForGoodAt < 0f && Time.time - start >= 2.5f && body.enabled && !blinker.currentTween)
                shownForGoodAt = Time.time - start;
        }
        // The 13th toggle (at 2.4 s) hides; the step at 2.6 s shows again for good.
        Assert.Equal(14, toggles);
        Assert.True(body.enabled);
        Assert.InRange(shownForGoodAt, 2.59f, 2.61f);
    }

    [Fact]
    public void RestartingStopsTheRunningBlinkAndDisablingLeavesTheCarVisible()
    {
        var blinker = Car(out var body, out _);
        Runtime.Step(0.02f);
        blinker.StartRespawnBlink();
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        blinker.StartRespawnBlink(); // restart: one chain of steps, not two
        int toggles = 0;
        // Read after the restart, so the toggle that the restart makes at once is not counted.
        bool last = body.enabled;
        for (int i = 0; i < 30; i++)
        {
            Runtime.Step(0.02f);
            if (body.enabled != last) { toggles++; last = body.enabled; }
        }
        Assert.Equal(3, toggles); // 0.2, 0.4, 0.6 s after the restart

        blinker.enabled = false;
        Assert.True(body.enabled);
        bool seen = body.enabled;
        // One hidden frame turns seen false for good. A blink still running would toggle five
        // times in this second, from 0.8 s to 1.6 s after the restart.
        for (int i = 0; i < 50; i++) { Runtime.Step(0.02f); seen &= body.enabled; }
        Assert.True(seen);
    }
}
