/*
 * Drives a car with VehicleAudio attached and checks that the engine, squeal, nitro and impact
 * sources follow its state. The constructor resets the shared runtime and lays ground, and xUnit
 * runs it before each test. The tests write inputs on the car, let TestTrack.Run advance simulated
 * time, then read the audio sources.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Vehicles;

public class VehicleAudioTests
{
    public VehicleAudioTests()
    {
        Runtime.Reset();
        TestTrack.Ground();
    }

    [Fact]
    public void EngineNoteFollowsTheRevsAndSquealFollowsTheSlide()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var audio = car.gameObject.AddComponent<VehicleAudio>();
        Assert.NotNull(car.transform.Find(VehicleAudio.SourcesName));
        TestTrack.Run(1f);
        Assert.True(audio.engineSource.isPlaying);
        float idlePitch = audio.engineSource.pitch, idleVolume = audio.engineSource.volume;
        Assert.False(audio.squealSource.isPlaying);

        TestTrack.Run(2f, () => car.gasInput = 1f);
        // The last argument counts decimal places, so the pitch must equal the revs divided by
        // clipRpm to two decimals.
        Assert.Equal(car.engineRPM / audio.clipRpm, audio.engineSource.pitch, 2);
        Assert.True(audio.engineSource.pitch > idlePitch * 2f);
        Assert.True(audio.engineSource.volume > idleVolume);

        // A handbrake slide at speed squeals; rolling straight again it fades out.
        TestTrack.Run(4f, () => car.gasInput = 1f);
        // The throttle run just before supplies the speed; handbrake and full left steering then
        // turn it into lateral slip above squealStart.
        TestTrack.Run(0.6f, () => { car.gasInput = 0.5f; car.steerInput = -1f; car.handbrakeInput = 1f; });
        Assert.True(car.totalLateralSlip > audio.squealStart);
        Assert.True(audio.squealSource.isPlaying && audio.squealSource.volume > 0.1f);
        TestTrack.Run(6f, () => { car.gasInput = 0f; car.steerInput = 0f; car.handbrakeInput = 0f; car.brakeInput = 1f; });
        Assert.False(audio.squealSource.isPlaying);

        car.KillEngine();
        TestTrack.Run(0.1f);
        Assert.False(audio.engineSource.isPlaying);
    }

    [Fact]
    public void NitroHissesWhileBoostingAndImpactsKnock()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var audio = car.gameObject.AddComponent<VehicleAudio>();
        TestTrack.Run(1f, () => { car.gasInput = 1f; car.boostInput = 2.5f; });
        Assert.True(audio.nitroSource.isPlaying);
        car.boostInput = 1f;
        TestTrack.Run(0.1f);
        Assert.False(audio.nitroSource.isPlaying);

        // The collision is handed over directly, without a physics step. A relative speed of 7
        // must start a shot scaled to 0.5.
        car.OnCollisionEnter(new Collision { relativeVelocity = new Vector3(7f, 0, 0) });
        Assert.Contains(audio.impactSource.shots, v => v.active && MathF.Abs(v.scale - 0.5f) < 1e-3f);
    }
}
