/*
 * Checks delayed calls, coroutines and physics steps against the game clock and the real clock.
 * Timed counts its calls and logs how far each coroutine got, and Run feeds the runtime fixed
 * slices of unscaled time. Tests change Time.timeScale between runs, which slows or stops game
 * time while real-time waits carry on. Since nothing advances outside Run, each check corresponds
 * to a known moment.
 */
using System.Collections;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Core;

public class TimingTests
{
    public TimingTests() => Runtime.Reset();

    sealed class Timed : Behaviour
    {
        public int fired, repeats;
        public readonly List<string> log = new();
        /// <summary>
        /// Started by name through Invoke, as Tick is through InvokeRepeating, so renaming either
        /// means changing the strings too.
        /// </summary>
        public void Fire() => fired++;
        public void Tick() => repeats++;

        public IEnumerator GameWait(float s) { log.Add("start"); yield return new WaitForSeconds(s); log.Add("game"); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); log.Add("real"); }
        public IEnumerator Nested()
        {
            yield return null;
            // Yielding another enumerator runs it to its end before this one continues, hence
            // "game" before "after-nested".
            yield return GameWait(0.1f);
            log.Add("after-nested");
        }
        public bool flag;
        public IEnumerator Until() { yield return new WaitUntil(() => flag); log.Add("until"); }
    }

    /// <summary>
    /// The small margin stops rounding in the running sum from adding a step: 0.1 s at 0.02 is 5
    /// steps, not 6.
    /// </summary>
    static void Run(float seconds, float dt = 0.02f) { for (float t = 0; t < seconds - 1e-4f; t += dt) Runtime.Step(dt); }

    [Fact]
    public void DelayedCallsFireOnceAtTheirTimeAndRepeatUntilCancelled()
    {
        var t = new GameObject("t").AddComponent<Timed>();
        t.Invoke("Fire", 0.5f);
        t.InvokeRepeating("Tick", 0.1f, 1f);
        Assert.True(t.IsInvoking("Fire"));
        Run(0.46f);
        Assert.Equal(0, t.fired);
        Run(0.1f);
        Assert.Equal(1, t.fired);
        Assert.False(t.IsInvoking("Fire"));
        // The clock is now at about 2.56 s: past the third tick at 2.1 and short of the fourth at
        // 3.1.
        Run(2.0f);
        Assert.Equal(1, t.fired);
        Assert.Equal(3, t.repeats); // 0.1, 1.1, 2.1
        t.CancelInvoke("Tick");
        // Without the cancel, ticks at 3.1 and 4.1 would fall in this stretch.
        Run(2f);
        Assert.Equal(3, t.repeats);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void GameTimeStandsStillAtTimeScaleZeroButRealTimeGoesOn()
    {
        var t = new GameObject("t").AddComponent<Timed>();
        t.Invoke("Fire", 0.2f);
        t.StartCoroutine(t.GameWait(0.2f));
        t.StartCoroutine(t.RealWait(0.2f));
        Time.timeScale = 0f;
        // The real wait ends after 0.2 s of this second. The game-time call and wait are kept
        // pending and finish once the scale is back at 1.
        Run(1f);
        Assert.Equal(0, t.fired);
        Assert.Equal(new[] { "start", "real" }, t.log);
        Time.timeScale = 1f;
        Run(0.3f);
        Assert.Equal(1, t.fired);
        Assert.Equal(new[] { "start", "real", "game" }, t.log);
    }

    [Fact]
    public void SequencesNestWaitForConditionsAndStopWhenTheObjectIsHidden()
    {
        var t = new GameObject("t").AddComponent<Timed>();
        t.StartCoroutine(t.Nested());
        t.StartCoroutine(t.Until());
        Run(0.5f);
        Assert.Equal(new[] { "start", "game", "after-nested" }, t.log);
        // Hiding the object ends its coroutines for good. The flag is set while it is hidden, so a
        // coroutine that resumed on activation would log "until" and be caught.
        t.gameObject.SetActive(false);
        t.flag = true;
        t.gameObject.SetActive(true);
        Run(0.1f);
        Assert.DoesNotContain("until", t.log);

        var c = t.StartCoroutine(t.Until());
        Run(0.1f);
        Assert.True(c.IsDone);
        Assert.Contains("until", t.log);
    }

    [Fact]
    public void FixedStepsFollowScaledTime()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        Run(1f, 0.01f);
        // One second holds 50 steps of 0.02 s, or 25 at half scale below. One either way allows
        // for rounding.
        Assert.InRange(counter.steps, 49, 51);
        Time.timeScale = 0.5f;
        counter.steps = 0;
        Run(1f, 0.01f);
        Assert.InRange(counter.steps, 24, 26);
        Time.timeScale = 0f;
        counter.steps = 0;
        Run(1f, 0.01f);
        Assert.Equal(0, counter.steps);
    }

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        /// <summary>
        /// Inside a physics step deltaTime reads the fixed 0.02, although the frames here are 0.01
        /// long.
        /// </summary>
        protected internal override void FixedUpdate() { steps++; Assert.Equal(0.02f, Time.deltaTime); }
    }
}
