/*
 * Checks tweens and easing curves by starting them, advancing the runtime a fixed number of frames
 * with Run, and comparing values, callback counts and handle states. Runtime.Reset in the
 * constructor clears the shared static state before each test, so Tween.ActiveCount starts from a
 * known point. Tests that compare exact midway values or times use frames of 0.25 s, which floats
 * hold exactly, while the default 0.1 s leaves a rounding error on purpose where the end must
 * still be hit.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Also undoes changes to shared settings, such as the time scale that one test sets to zero.
    /// </summary>
    public TweenTests() => Runtime.Reset();

    static void Run(float seconds, float dt = 0.1f)
    {
        // Rounds because the quotient of two floats may fall just below a whole number, and a
        // plain cast would then lose a frame.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>
    /// An engine object with a method to call back, so a delegate to Hit carries its owner as
    /// target and the owner's destruction can be noticed.
    /// </summary>
    sealed class Owner : Behaviour
    {
        public int calls;
        public void Hit() => calls++;
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBounce)]
    public void MovesAndScalesLandExactlyOnTheirTargets(Ease ease)
    {
        var t = new GameObject("t").transform;
        // Pairs where start + (end - start) misses end in floats.
        t.position = new Vector3(0.1f, 1.3f, -2.9f);
        var target = new Vector3(-0.45f, 7.77f, 1.7f);
        t.localScale = new Vector3(5.1f, 5.1f, 5.1f);
        var scale = new Vector3(-3.3f, 0.9f, -0.45f);
        // At 0.6 s both tweens are still running; at 1.2 s both are past their ends, 1 s and 0.7
        // s.
        Tween.Move(t, target, 1f).SetEase(ease);
        Tween.Scale(t, scale, 0.7f).SetEase(ease);
        Run(0.6f);
        Assert.NotEqual(target, t.position);
        Run(0.6f); // 10 steps of 0.1f do not add up to exactly 1; the end must still be exact
        Assert.Equal(target, t.position);
        Assert.Equal(scale, t.localScale);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void LinearMoveIsHalfwayAtHalfTimeAndLocalMoveFollowsTheParent()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        Tween.LocalMove(child, new Vector3(0, 4, 0), 1f);
        Run(0.5f, 0.25f);
        Assert.Equal(new Vector3(0, 2, 0), child.localPosition);
        // Halfway along local Y is 2, and the parent's offset of 10 adds to X, so only the local
        // position was tweened.
        Assert.Equal(new Vector3(10, 2, 0), child.position);
    }

    [Fact]
    public void IgnoreTimeScaleTweensRunWhilePausedAndOthersWait()
    {
        Time.timeScale = 0f;
        float real = 0f, game = 0f;
        int realCalls = 0, gameCalls = 0;
        Tween.Value(0f, 1f, 1f, v => real = v).SetIgnoreTimeScale(true);
        Tween.Value(0f, 1f, 1f, v => game = v);
        Tween.DelayedCall(0.5f, () => realCalls++);                        // real time unless told otherwise
        Tween.DelayedCall(0.5f, () => gameCalls++, ignoreTimeScale: false);
        // 1.5 s of real time outlasts all four, but at time scale 0 the two on game time do not
        // advance.
        Run(1.5f);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
        Assert.Equal(1, realCalls);
        Assert.Equal(0, gameCalls);

        Time.timeScale = 0.5f; // half speed: 1 s of tween takes 2 s
        // Four frames of 0.25 s at half speed give 0.5 s of game time: the value is halfway, and
        // the 0.5 s call is just due.
        Run(1f, 0.25f);
        Assert.Equal(0.5f, game);
        Assert.Equal(1, gameCalls);
    }

    [Fact]
    public void OnCompleteFiresOnceAfterAllLoopsAndYoyoEndsWhereItStarted()
    {
        int done = 0, yoyoDone = 0;
        // Starting at -1, outside both ranges, shows whether the setters ran at all.
        float v = -1f, y = -1f;
        Tween.Value(0f, 8f, 0.5f, x => v = x).SetLoops(3).OnComplete(() => done++);
        Tween.Value(2f, 6f, 0.5f, x => y = x).SetLoops(2, yoyo: true).OnComplete(() => yoyoDone++);
        // 0.75 s is one and a half runs. The plain loop is halfway from 0 to 8 again, and the yoyo
        // is halfway back from 6 to 2, so both read 4.
        Run(0.75f, 0.25f);
        Assert.Equal(4f, v);       // halfway through the second run
        Assert.Equal(4f, y);       // halfway back
        Assert.Equal(0, done);
        Run(3f, 0.25f);
        Assert.Equal(8f, v);
        Assert.Equal(2f, y);
        Assert.Equal(1, done);
        Assert.Equal(1, yoyoDone);
    }

    [Fact]
    public void DelayWaitsAndTheMoveStartsFromWhereTheObjectIsThen()
    {
        var t = new GameObject("t").transform;
        Tween.Move(t, new Vector3(0, 0, 10), 1f).SetDelay(0.5f);
        Run(0.25f, 0.25f);
        // Moved during the delay. Half the tween from here to 10 gives 8; a start taken when the
        // tween was made would give 5.
        t.position = new Vector3(0, 0, 6);
        Run(0.25f, 0.25f);
        Assert.Equal(new Vector3(0, 0, 6), t.position);
        Run(0.5f, 0.25f);
        Assert.Equal(new Vector3(0, 0, 8), t.position);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillCompletingJumpsToTheEnd()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int aDone = 0, bDone = 0;
        var ha = Tween.Move(a, new Vector3(4, 0, 0), 1f).OnComplete(() => aDone++);
        var hb = Tween.Move(b, new Vector3(4, 0, 0), 1f).OnComplete(() => bDone++);
        Run(0.5f, 0.25f);
        ha.Kill();
        // Completing sets the end value and runs OnComplete at once, while the plain kill leaves
        // the object at 2 and its callback unused.
        hb.Kill(complete: true);
        Assert.False(ha.IsActive);
        Assert.False(hb.IsActive);
        Run(1f, 0.25f);
        Assert.Equal(new Vector3(2, 0, 0), a.position);
        Assert.Equal(new Vector3(4, 0, 0), b.position);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);
        hb.Kill(complete: true); // a dead handle does nothing
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void KillByTargetAndKillAll()
    {
        var go = new GameObject("car");
        var other = new GameObject("other").transform;
        Tween.Move(go.transform, Vector3.One, 1f);
        Tween.Scale(go.transform, Vector3.One * 2, 1f);
        var keep = Tween.Move(other, Vector3.One, 1f);
        // Both tweens were started on the transform, yet the game object finds them, and the count
        // returned leaves out the other object's tween.
        Assert.Equal(2, Tween.Kill(go)); // a game object stands for its transform
        Assert.False(Tween.IsTweening(go.transform));
        Assert.True(keep.IsActive);
        Tween.KillAll();
        Assert.False(keep.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void AnOldHandleCannotTouchTheTweenThatReusedItsSlot()
    {
        var old = Tween.Value(0f, 1f, 1f, _ => { });
        old.Kill();
        // This step has to come before the new tween, or the slot would not be free for reuse.
        Runtime.Step(0.1f); // the slot goes back to the pool
        float v = 0f;
        var fresh = Tween.Value(0f, 1f, 1f, x => v = x);
        old.Kill();
        // If the old handle still reached the slot, the kill would end the new tween early, or the
        // loop setting would keep it active past 1.2 s.
        old.SetLoops(-1);
        Assert.True(fresh.IsActive);
        Run(1.2f);
        Assert.Equal(1f, v);
        Assert.False(fresh.IsActive);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void DestroyedTargetsEndSilently()
    {
        var t = new GameObject("t").transform;
        var owner = new GameObject("o").AddComponent<Owner>();
        int completed = 0;
        var move = Tween.Move(t, Vector3.One, 1f).OnComplete(() => completed++);
        // Passed as a method group, so the delegate's target is the owner itself; a lambda would
        // hide it behind a closure.
        Tween.DelayedCall(0.5f, owner.Hit);
        EngineObject.Destroy(t.gameObject);
        EngineObject.Destroy(owner.gameObject);
        // Runs past both due times, so a late callback would be counted.
        Run(2f);
        Assert.False(move.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, owner.calls);
    }

    [Fact]
    public void ACallbackCanStartTheNextTween()
    {
        var steps = new List<float>();
        // Each call books the next until three times are recorded. They are exactly 0.5 s apart,
        // so a tween started inside a callback loses no frame and gains none.
        void Next() { steps.Add(Time.unscaledTime); if (steps.Count < 3) Tween.DelayedCall(0.5f, Next); }
        Tween.DelayedCall(0.5f, Next);
        Run(2f, 0.25f);
        Assert.Equal(new[] { 0.5f, 1f, 1.5f }, steps);
    }

    /// <summary>
    /// Starts the first tween in the middle of a frame, while systems are being run. Its frame
    /// count would show a second visit if that disturbed the round.
    /// </summary>
    sealed class ClickSystem : EngineSystem
    {
        public int frames;
        public override void BeginFrame() { if (++frames == 1) Tween.DelayedCall(1f, () => { }); }
    }

    [Fact]
    public void StartingTheFirstTweenFromAnotherSystemRunsThatSystemOnceAFrame()
    {
        var clicks = Runtime.AddSystem(new ClickSystem());
        // The 1 s delay outlasts this one 0.1 s frame, so the tween must still be active
        // afterwards.
        Runtime.Step(0.1f);
        Assert.Equal(1, clicks.frames);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the nearest end, even for curves that overshoot in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Close to the ends the curve is close to the ends: no jump on the first or last frame.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // Only linear and in-out curves are symmetric about the middle, so the others are not held
        // to 0.5 there.
        if (ease.ToString().StartsWith("InOut") || ease == Ease.Linear)
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// Lists the enum's values at run time, so a newly added ease is tested without a change here.
    /// MemberData needs it public and static.
    /// </summary>
    public static TheoryData<Ease> Eases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }
}
