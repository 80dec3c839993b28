/*
 * Checks how an Animator moves between states on triggers, numbers, bools and exit times, and that
 * copies keep their own parameters. Each test builds a small state graph on an object, sets
 * parameters and advances the engine with Runtime.Step before reading the current state. The
 * runtime is shared static state, so the constructor resets it before each test.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Animation;

public class AnimatorTests
{
    public AnimatorTests() => Runtime.Reset();

    /// <summary>
    /// Idle leaves only on the Scale trigger, while Pop goes back by exit time alone. The list is
    /// filled by the listener as states change, so a test can check the order of the changes after
    /// its steps.
    /// </summary>
    static Animator Make(out List<string> changes)
    {
        var go = new GameObject("Score");
        var a = go.AddComponent<Animator>();
        a.AddState("Idle", 1f, loop: true);
        a.AddState("Pop", 0.5f).AddTransition("Idle").AfterExitTime(1f);
        a.FindState("Idle").AddTransition("Pop").When("Scale");
        var seen = new List<string>();
        a.OnStateChanged.AddListener(seen.Add);
        changes = seen;
        return a;
    }

    [Fact]
    public void ATriggerFiresOneTransitionAndIsConsumed()
    {
        var a = Make(out var changes);
        Runtime.Step(0.1f);
        Assert.Equal("Idle", a.currentStateName);

        a.SetTrigger("Scale");
        Runtime.Step(0.1f);
        Assert.Equal("Pop", a.currentStateName);
        Assert.False(a.GetTrigger("Scale"));

        // Pop plays its half second, goes back to Idle, and the spent trigger does not bounce it back.
        Runtime.Step(0.3f);
        Assert.Equal("Pop", a.currentStateName);
        // Exit time 1 means one full pass of the 0.5 s state. The first 0.3 s is 0.6 of it, so Pop
        // stayed; this step brings it to 1.2 and Pop leaves.
        Runtime.Step(0.3f);
        Assert.Equal("Idle", a.currentStateName);
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Equal("Idle", a.currentStateName);
        Assert.Equal(new[] { "Pop", "Idle" }, changes);
        Assert.Equal("Pop", a.previousStateName);
    }

    [Fact]
    public void ATriggerNobodyTestsWaitsAndResetTriggerDropsIt()
    {
        var a = Make(out _);
        a.Play("Pop");
        a.SetTrigger("Scale");     // Pop does not test it
        Runtime.Step(0.1f);
        Assert.True(a.GetTrigger("Scale"));
        // Left pending, the trigger would send Idle back to Pop on the last step and the final
        // check would fail.
        a.ResetTrigger("Scale");
        Runtime.Step(0.5f);        // back in Idle, nothing pending
        Runtime.Step(0.1f);
        Assert.Equal("Idle", a.currentStateName);
    }

    /// <summary>
    /// The row with 5 against Greater 5 marks the edge: the comparison is strict, so an equal value
    /// does not move.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 5f, 6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 5f, 5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void NumberConditionsCompareWithTheThreshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var go = new GameObject("Dog");
        var a = go.AddComponent<Animator>();
        a.AddState("Walk", 1f, true);
        a.AddState("Run", 1f, true);
        a.FindState("Walk").AddTransition("Run").When("Speed", mode, threshold);
        a.SetFloat("Speed", value);
        Runtime.Step(0.05f);
        Assert.Equal(moves ? "Run" : "Walk", a.currentStateName);
    }

    [Fact]
    public void BoolsAndIntsDriveTransitionsAndTheSpeedScalesTime()
    {
        var go = new GameObject("Dog");
        var a = go.AddComponent<Animator>();
        // Nothing calls Play here, so the animator starts in the first state added, which is Sit.
        a.AddState("Sit", 2f, true);
        a.AddState("Walk", 1f, true).AddTransition("Sit").When("IsWalking", AnimatorConditionMode.IfNot);
        // Conditions chained on one transition must all hold, so IsWalking alone is not enough.
        a.AddAnyStateTransition("Walk").When("IsWalking").When("Legs", AnimatorConditionMode.Equals, 4);
        a.SetBool("IsWalking", true);
        Runtime.Step(0.05f);
        Assert.Equal("Sit", a.currentStateName);           // the int condition is not met yet
        a.SetInteger("Legs", 4);
        Runtime.Step(0.05f);
        Assert.Equal("Walk", a.currentStateName);
        a.speed = 2f;
        Runtime.Step(0.1f);
        // 0.1 s at speed 2 is 0.2 s of a 1 s state. The step that entered Walk adds nothing to its
        // time.
        Assert.Equal(0.2f, a.normalizedTime, 4);
        a.SetBool("IsWalking", false);
        Runtime.Step(0.05f);
        Assert.Equal("Sit", a.currentStateName);
        Assert.Equal(4, a.GetInteger("Legs"));
    }

    [Fact]
    public void ACopyHasItsOwnParametersAndState()
    {
        var template = GameObject.CreateTemplate("Car");
        var a = template.AddComponent<Animator>();
        a.AddState("Off", 1f, true);
        a.AddState("On", 1f, true);
        a.FindState("Off").AddTransition("On").When("Lights");
        a.SetBool("Lights", false);
        var one = EngineObject.Instantiate(template).GetComponent<Animator>();
        var two = EngineObject.Instantiate(template).GetComponent<Animator>();
        // Set on one copy only: the checks below would fail if the parameters were shared with the
        // other copy or with the template.
        one.SetBool("Lights", true);
        Runtime.Step(0.05f);
        Assert.Equal("On", one.currentStateName);
        Assert.Equal("Off", two.currentStateName);
        Assert.False(two.GetBool("Lights"));
        Assert.False(a.GetBool("Lights"));
    }
}
