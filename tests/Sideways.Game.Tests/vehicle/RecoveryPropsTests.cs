/*
 * Checks three car helpers, each in a scene of its own: the timed shift of the centre of mass and
 * its return, the scene-wide mute, and the swap between normal and damaged bodies. The first
 * depends on elapsed time, so it advances in fixed 0.02 s steps and compares positions at chosen
 * moments. The other two act at once when called, and are read straight after the call.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class RecoveryPropsTests : GameTestBase
{

    // Physics-step frames, so every frame runs one fixed step.
    const float Step = 0.02f;

    [Fact]
    public void CentreOfMassShiftsThenGlidesBackCountingTheShiftTime()
    {
        var car = new GameObject("car");
        // The car stays at the origin unrotated, so a child's local z equals the world z that the
        // checks read.
        Transform Child(string n, float z)
        {
            var g = new GameObject(n);
            g.transform.SetParent(car.transform);
            g.transform.localPosition = new Vector3(0, 0, z);
            return g.transform;
        }
        var ff = car.AddComponent<FFStart>();
        ff.COM = Child("com", 0f);
        ff.DefaultPos = Child("default", 0f);
        ff.FFPos = Child("ff", 1f);
        Runtime.Step(0.02f);

        ff.InitFF();
        Assert.Equal(1f, ff.journeyLength, 4);
        Run(1f, Step);
        // Exponential approach: well on the way after a second, not yet there.
        Assert.InRange(ff.COM.position.Z, 0.8f, 0.999f);
        Assert.True(ff.startLerping);

        // The extra 0.02 s is one step, which brings the total to 2.02 s, by when the shift must
        // have given way to the return.
        Run(1.02f, Step);
        Assert.False(ff.startLerping);
        Assert.True(ff.startReturnLerping);
        Run(1f, Step);
        // 3 s since the shift began at 0.2 m/s over 1 m: f = 0.6 of the way back.
        Assert.Equal(0.4f, ff.COM.position.Z, 1);
        // At 0.2 m/s the 1 m way back is complete 5 s after the shift began; this run ends at
        // about 6 s, so the position must stop at 0 and not overshoot.
        Run(3f, Step);
        Assert.Equal(0f, ff.COM.position.Z, 4);
    }

    [Fact]
    public void SceneMuteLeavesTheManagersOwnSoundsAlone()
    {
        var mgrObj = new GameObject("mgr");
        var own = mgrObj.AddComponent<AudioSource>();
        var mgr = mgrObj.AddComponent<CarAudioSourcesManager>();
        var engine = new GameObject("engine").AddComponent<AudioSource>();
        var horn = new GameObject("horn").AddComponent<AudioSource>();

        // No frame has run since the sources were made, so the mute has to reach them without one.
        mgr.MuteUnmuteSounds(true);
        Assert.True(engine.mute);
        Assert.True(horn.mute);
        Assert.False(own.mute);
        Assert.Equal(2, mgr.CarAudioSources.Length);

        mgr.MuteUnmuteSounds(false);
        Assert.False(engine.mute);
        Assert.False(horn.mute);
    }

    [Fact]
    public void BodySwitchShowsExactlyOneBodyAndTheLastStartedHolderIsCurrent()
    {
        var first = new GameObject("a").AddComponent<CarBodiesHolder>();
        var second = new GameObject("b").AddComponent<CarBodiesHolder>();
        second.NormalBody = new GameObject("normal");
        second.DamagedBody = new GameObject("damaged");
        second.DamagedBody.SetActive(false);
        Runtime.Step(0.02f);
        Assert.Same(second, CarBodiesHolder.instance);

        second.SwitchFromNormalToDamaged();
        Assert.False(second.NormalBody.activeSelf);
        Assert.True(second.DamagedBody.activeSelf);
        second.SwitchFromDamagedToNormal();
        Assert.True(second.NormalBody.activeSelf);
        Assert.False(second.DamagedBody.activeSelf);

        first.SwitchFromNormalToDamaged(); // no bodies wired: nothing to do, nothing thrown
    }
}
