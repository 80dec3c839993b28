/*
 * Runs particle systems in small time steps and checks emission, stopping, motion, copying and
 * allocation. Make sets up a template, then returns a live copy of it, and Run advances the whole
 * engine until the given time has passed. Most expected counts are rate times seconds plus bursts,
 * so they hold only while lifetimes outlast the run and the particle cap isn't reached. The
 * constructor resets the static engine and quality state that the systems depend on.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    public ParticleSystemTests() { Runtime.Reset(); RenderQuality.Reset(); }

    /// <summary>
    /// The settings go onto the template, so they are in place before the copy starts to play; that
    /// matters for bursts at time 0 and for playOnAwake. The fixed seed makes random values repeat
    /// from run to run.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup = null)
    {
        var go = GameObject.CreateTemplate("ps");
        var ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 42;
        ps.main.startLifetime = 2f;
        // Runs after the defaults above, so a test can override the lifetime of 2 seconds.
        setup?.Invoke(ps);
        return EngineObject.Instantiate(go).GetComponent<ParticleSystem>();
    }

    static void Run(float seconds, float dt = 0.02f)
    {
        // Adding dt repeatedly builds up rounding error; the small margin prevents an extra step
        // when t ends just short of the target.
        for (float t = 0; t < seconds - 1e-4f; t += dt) Runtime.Step(dt);
    }

    [Fact]
    public void RateAndBurstsEmitTheirCounts()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 20f;
            p.emission.SetBursts(new[] { new Burst(0f, 15) });
            p.main.duration = 10f;
            p.main.startLifetime = 5f;
        });
        Run(1f);
        // A burst of 15 plus 20 per second for one second, give or take one for rounding at the
        // step edges. The lifetime of 5 means none has died.
        Assert.InRange(ps.particleCount, 15 + 19, 15 + 21);
        Assert.True(ps.isPlaying && ps.isEmitting);
    }

    [Fact]
    public void LoopingBurstsRepeatEachCycleAndOneShotsStopByThemselves()
    {
        var looping = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new Burst(0.1f, 5) });
            p.main.duration = 1f;
            p.main.startLifetime = 10f;
        });
        var once = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new Burst(0f, 4) });
            p.main.duration = 0.5f;
            p.main.loop = false;
            p.main.startLifetime = 1f;
        });
        // The looping system bursts at 0.1, 1.1 and 2.1, which makes 15; the next is due at 3.1,
        // just after the run ends. The other stops emitting at 0.5 and its particles last 1
        // second.
        Run(3.05f);
        Assert.Equal(15, looping.particleCount);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.isPlaying);
        Assert.True(once.isStopped);
    }

    [Fact]
    public void StopLetsLiveParticlesFadeOutWhileClearDropsThem()
    {
        // No colour over life: the fade comes from the stop itself.
        var ps = Make(p => p.emission.rateOverTime = 50f);
        Run(0.5f);
        int before = ps.particleCount;
        Assert.True(before > 10);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // While live particles remain after a stop, the system is neither playing nor stopped.
        Assert.False(ps.isStopped);
        // The oldest particle is now about 1.5 seconds old out of 2, so some must be left; the
        // later 1.1 seconds take even the youngest past its lifetime.
        Run(1.0f);
        Assert.InRange(ps.particleCount, 1, before);
        foreach (var p in ps.particles)
        {
            Assert.True(p.color.a < 0.99f, "every survivor is fading");
            Assert.True(p.color.a > 0f);
        }
        Run(1.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Run(0.2f);
        Assert.True(ps.particleCount > 0);
        // Clearing takes effect at once, without a step in between.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void SwitchingEmissionOffStopsNewParticlesButKeepsPlaying()
    {
        var ps = Make(p => p.emission.rateOverTime = 100f);
        Run(0.2f);
        ps.emission.enabled = false;
        int n = ps.particleCount;
        Run(0.5f);
        // The count stays exactly the same because no particle reaches its 2 seconds within this
        // run.
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.isPlaying);
        ps.emission.enabled = true;
        Run(0.2f);
        Assert.True(ps.particleCount > n);
    }

    [Fact]
    public void TheBufferCapsTheCountAndParticlesDie()
    {
        var ps = Make(p =>
        {
            p.main.maxParticles = 25;
            p.emission.rateOverTime = 1000f;
            p.main.startLifetime = 0.5f;
        });
        // The rate asks for about 300 particles by now, and none is old enough to have died, so
        // the cap alone sets the count.
        Run(0.3f);
        Assert.Equal(25, ps.particleCount);
        ps.emission.enabled = false;
        Run(0.6f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndGravityPullsThemDown()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new Burst(0f, 10) });
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            // With no shape and no start speed, the particles begin exactly at the emitter, and
            // gravity alone moves them.
            p.shape.enabled = false;
        });
        // The burst must come out before the emitter moves, or the particles would start at x =
        // 50.
        Runtime.Step(0.02f);
        Assert.Equal(10, ps.particleCount);
        ps.transform.position = new Vector3(50, 0, 0);
        Run(1f);
        foreach (var p in ps.particles)
        {
            Assert.Equal(0f, p.position.X, 3);
            Assert.InRange(p.position.Y, -6f, -3.5f); // about half g t²
            Assert.True(p.velocity.Y < -9f);
        }
    }

    [Fact]
    public void ConeEmitsAlongTheObjectsForwardWithinItsAngle()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new Burst(0f, 200) });
            // Room for the entire burst.
            p.main.maxParticles = 200;
            p.shape.angle = 20f;
            p.shape.radius = 0.001f;
            p.main.startSpeed = 1f;
        });
        ps.transform.rotation = Rot.Euler(-90, 0, 0); // forward turned to +y
        Runtime.Step(0.02f);
        foreach (var p in ps.particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            // The angle is measured from the cone's axis, not across the full opening; half a
            // degree is allowed for rounding.
            Assert.True(Vec.Angle(dir, Vec.Up) <= 20.5f);
        }
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 200f;
            p.colorOverLifetime.enabled = true;
            p.sizeOverLifetime.enabled = true;
            p.emission.SetBursts(new[] { new Burst(0.5f, 30) });
        });
        // Warms up first, so that one-time allocations fall outside the measurement.
        Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps this system directly, so allocations elsewhere in the engine don't count. The 200
        // steps cover 3.2 seconds, long enough for particles to be born and to die.
        for (int i = 0; i < 200; i++) ps.Simulate(0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CopiesGetTheirOwnModulesAndParticles()
    {
        var a = Make(p => p.emission.rateOverTime = 30f);
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<ParticleSystem>();
        // If the copy shared its emission module with the source, this would also silence the
        // source.
        b.emission.rateOverTime = 0f;
        Assert.Equal(30f, a.emission.rateOverTime.max);
        Run(0.5f);
        Assert.True(a.particleCount > 0);
        Assert.Equal(0, b.particleCount);
    }

    [Fact]
    public void TheQualitysParticleDensityThinsRatesAndBursts()
    {
        RenderQuality.particleDensity = 0.5f;
        try
        {
            var ps = Make(p =>
            {
                p.emission.rateOverTime = 40f;
                p.emission.SetBursts(new[] { new Burst(0f, 10) });
                p.main.startLifetime = 5f;
            });
            Run(1f);
            // Half density gives 5 from the burst and 20 from the rate over one second.
            Assert.InRange(ps.particleCount, 5 + 19, 5 + 21);
        }
        finally { RenderQuality.Reset(); }
    }

    [Fact]
    public void PlayOnAwakeOffWaitsForPlay()
    {
        var ps = Make(p => { p.main.playOnAwake = false; p.emission.rateOverTime = 50f; });
        Run(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Play();
        Run(0.5f);
        Assert.True(ps.particleCount > 0);
    }
}
