/*
 * Checks the generated sounds by their sample data. Makers maps a short name to a function that
 * builds the clip anew on each call, and All hands these names to the shared test, so a sound
 * added there is checked for repeatability, range and loudness without further code. Samples, Rms
 * and Goertzel turn clips into the numbers that the tests compare.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Audio;

public class SynthTests
{
    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["tone"] = () => Synth.Tone("tone", 440f, 0.3f, Waveform.Square),
        ["sweep"] = () => Synth.Sweep("sweep", 200f, 2000f, 0.4f, Waveform.Saw),
        ["noise"] = () => Synth.NoiseBurst("noise", 0.3f, seed: 9),
        ["click"] = () => Synth.UiClick(),
        ["coin"] = () => Synth.Coin(),
        ["cash"] = () => Synth.CashJingle(),
        ["beep"] = () => Synth.CountdownBeep(),
        ["go"] = () => Synth.CountdownBeep(final: true),
        ["whoosh"] = () => Synth.Whoosh(),
        ["impact"] = () => Synth.Impact(),
        ["engine"] = () => Synth.EngineLoop(),
        ["squeal"] = () => Synth.TyreSqueal(),
        ["nitro"] = () => Synth.NitroHiss(),
    };

    public static TheoryData<string> All() { var d = new TheoryData<string>(); foreach (var k in Makers.Keys) d.Add(k); return d; }

    static float[] Samples(AudioClip c) { var d = new float[c.samples * c.channels]; c.GetData(d, 0); return d; }

    static float Rms(float[] d) { double s = 0; foreach (var v in d) s += v * v; return (float)Math.Sqrt(s / d.Length); }

    [Theory]
    [MemberData(nameof(All))]
    public void ClipsAreRepeatableAudibleAndWithinFullScale(string which)
    {
        var a = Samples(Makers[which]());
        var b = Samples(Makers[which]());
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
        Assert.True(Rms(a) > 0.03f, $"{which} is nearly silent (rms {Rms(a)})");
    }

    [Fact]
    public void SeedsChangeTheNoise()
        => Assert.NotEqual(Samples(Synth.NoiseBurst("a", 0.1f, seed: 1)), Samples(Synth.NoiseBurst("b", 0.1f, seed: 2)));

    [Theory]
    [InlineData("engine")]
    [InlineData("squeal")]
    [InlineData("nitro")]
    public void LoopsHaveNoSeam(string which)
    {
        var d = Samples(Makers[which]());
        // The jump from the last sample back to the first is measured against the jumps between
        // neighbours inside the clip. It may not exceed their 99th percentile, so the limit
        // follows how rough the sound itself is.
        var steps = new float[d.Length - 1];
        for (int i = 1; i < d.Length; i++) steps[i - 1] = Math.Abs(d[i] - d[i - 1]);
        // Ascending order is what makes the index at 0.99 of the length a percentile.
        Array.Sort(steps);
        float seam = Math.Abs(d[0] - d[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{which}: jump of {seam} at the loop point");
    }

    [Fact]
    public void EngineFiresEightyTimesASecondAndThinsAtTheTop()
    {
        var clip = Synth.EngineLoop();
        var d = Samples(clip);
        float firing = Goertzel(d, 80f, clip.frequency);
        // The neighbours 13 Hz to either side must be much weaker, so a broad rumble around 80 Hz
        // would not pass.
        Assert.True(firing > 4f * Goertzel(d, 67f, clip.frequency));
        Assert.True(firing > 4f * Goertzel(d, 93f, clip.frequency));
        // Little energy high up, so pitching up 2.5x does not fold it back as hash.
        Assert.True(Goertzel(d, 9000f, clip.frequency) < 0.02f * firing);
    }

    /// <summary>
    /// Measures one frequency without a full transform: a recurrence runs over the samples and the
    /// magnitude comes from its last two values. Dividing by the length makes it independent of
    /// duration; a full-scale sine over whole periods gives about 0.5.
    /// </summary>
    static float Goertzel(float[] d, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var x in d) { double s0 = x + c * s1 - s2; s2 = s1; s1 = s0; }
        return (float)Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / d.Length;
    }
}
