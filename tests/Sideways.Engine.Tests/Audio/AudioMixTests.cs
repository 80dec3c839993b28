/*
 * Checks the audio mixer by rendering into a buffer and comparing samples with values worked out
 * by hand. Most tests start a source with Playing and pull frames with Render, which also moves
 * the play positions on, so the order and size of the Render calls decide what is heard next.
 * Constant clips test levels; Ramp clips test positions. The output is interleaved stereo, with
 * the left sample of frame j at index 2 * j. The listener's volume and pause are static, so the
 * constructor resets the runtime before each test.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Audio;

public class AudioMixTests
{
    const int Rate = 44100;

    public AudioMixTests()
    {
        Runtime.Reset();
    }

    static AudioClip Constant(float value, int frames = 4000, int rate = Rate)
    {
        var d = new float[frames];
        Array.Fill(d, value);
        return AudioClip.Create("const", d, rate, 1);
    }

    /// <summary>Sample i holds At(i), so the output tells which position was read (kept below the soft knee).</summary>
    static AudioClip Ramp(int frames, int rate = Rate)
    {
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = At(i, frames);
        return AudioClip.Create("ramp", d, rate, 1);
    }

    /// <summary>
    /// Takes a fractional position, so a test can ask for the value between two samples; on a
    /// straight ramp, linear interpolation gives just that value. Position 500 of 1000 gives 0.25,
    /// and the ramp stays under 0.5.
    /// </summary>
    static float At(double position, int frames) => (float)(0.5 * position / frames);

    static AudioSource Playing(AudioClip clip, float volume = 1f, float pitch = 1f, GameObject on = null)
    {
        var s = (on ?? new GameObject("src")).AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.pitch = pitch;
        s.Play();
        return s;
    }

    /// <summary>
    /// Renders at the clips' default rate, so at pitch 1 one output frame moves a source by one
    /// clip sample.
    /// </summary>
    static float[] Render(int frames)
    {
        var buf = new float[frames * 2];
        AudioMix.Render(buf, Rate);
        return buf;
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.8f, 0.4f)]
    [InlineData(0.5f, 1f, 0.8f, 0.4f)]
    [InlineData(0.5f, 0.5f, -0.6f, -0.15f)]
    [InlineData(0f, 1f, 0.8f, 0f)]
    public void MonoClipReachesBothChannelsAtSourceTimesMasterVolume(float master, float volume, float sample, float expected)
    {
        // Set before the first render, so the full level is expected from the first frame, without
        // a glide. The third row gives -0.6 × 0.5 × 0.5 = -0.15.
        AudioListener.volume = master;
        Playing(Constant(sample), volume);
        var buf = Render(512);
        foreach (var v in buf) Assert.Equal(expected, v, 5);
    }

    [Fact]
    public void StereoClipKeepsItsChannelsAndOneShotsAddOnTop()
    {
        var d = new float[2000];
        for (int i = 0; i < 1000; i++) { d[2 * i] = 0.6f; d[2 * i + 1] = -0.2f; }
        var s = Playing(AudioClip.Create("st", d, Rate, 2), 0.5f);
        s.PlayOneShot(Constant(0.4f), 0.5f); // 0.4 x 0.5 volume x 0.5 scale
        var buf = Render(256);
        // Index 100 is the left sample of frame 50 and 101 its right; the mono one-shot adds 0.1
        // to both.
        Assert.Equal(0.3f + 0.1f, buf[100], 5);
        Assert.Equal(-0.1f + 0.1f, buf[101], 5);

        // Both the clip and the one-shot still have frames left here, so silence shows that Stop
        // ends the two of them.
        s.Stop();
        Assert.All(Render(64), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void MasterVolumeChangeGlidesThenHolds()
    {
        Playing(Constant(0.8f, 40000));
        // Something must be heard at the old level first, or there would be nothing to glide from:
        // 0.8 before, 0.8 × 0.25 = 0.2 after.
        Render(256);
        AudioListener.volume = 0.25f;
        var buf = Render(1024);
        Assert.InRange(buf[0], 0.2f, 0.8f);          // the first frame of the glide is between old and new
        Assert.Equal(0.2f, buf[^1], 5);               // and it lands on the new level
        Assert.Equal(0.2f, Render(16)[0], 5);
    }

    [Theory]
    [InlineData(2f, Rate)]
    [InlineData(0.5f, Rate)]
    [InlineData(1.5f, Rate)]
    [InlineData(1f, Rate / 2)] // a 22 kHz clip plays at its own speed
    public void PitchResamplesTheClipAndShortensOrLengthensIt(float pitch, int clipRate)
    {
        const int n = 1200;
        var s = Playing(Ramp(n, clipRate), pitch: pitch);
        // Clip samples passed per output frame. At pitch 1.5 the 1200 samples last 800 frames; the
        // half-rate clip at pitch 1 has a step of 0.5 and lasts 2400.
        double step = pitch * clipRate / (double)Rate;
        int outFrames = (int)Math.Ceiling(n / step);

        // One frame short of the end, so that isPlaying can be checked on both sides of it.
        var buf = Render(outFrames - 1);
        Assert.True(s.isPlaying);
        // The odd stride lands on whole and on half positions: at step 1.5, frame 37 reads 55.5
        // and frame 74 reads 111.
        for (int j = 0; j < outFrames - 2; j += 37)
            Assert.Equal(At(j * step, n), buf[2 * j], 1e-5f); // linear interpolation between samples

        Render(1);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void NegativePitchPlaysFromTheEndBackwardsAndReversesMidClip()
    {
        const int n = 1000;
        var back = Playing(Ramp(n), pitch: -1f);
        var buf = Render(n - 1);
        Assert.Equal(At(n - 1, n), buf[0], 5);
        // Backward play begins on the last sample, 999, so frame 499 reads 999 - 499 = 500.
        Assert.Equal(At(500, n), buf[2 * 499], 5);
        Assert.True(back.isPlaying);
        Render(1);
        Assert.False(back.isPlaying);

        // Slow-motion music: a forward track turned round where it is.
        var music = Playing(Ramp(n));
        Render(300);
        music.pitch = -1f;
        buf = Render(100);
        // The 300 frames before the turn read samples 0 to 299, which leaves the position at 300.
        // That sample is read first, and frame 99 reads 300 - 99 = 201.
        Assert.Equal(At(300, n), buf[0], 5);
        Assert.Equal(At(201, n), buf[2 * 99], 5);
    }

    [Fact]
    public void LoopingWrapsInBothDirections()
    {
        const int n = 100;
        var s = Playing(Ramp(n), pitch: 1f);
        s.loop = true;
        var buf = Render(250);
        // Frame 200 opens the third pass of the 100-sample clip and frame 249 reads its sample 49,
        // which leaves the position at 50.
        Assert.Equal(At(0, n), buf[2 * 200], 5);
        Assert.Equal(At(49, n), buf[2 * 249], 5);
        s.pitch = -1f;
        buf = Render(100);
        // Going back from 50, frame 50 reaches sample 0 and frame 51 wraps to sample 99.
        Assert.Equal(At(50, n), buf[0], 5);
        Assert.Equal(At(0, n), buf[2 * 50], 5);
        Assert.Equal(At(n - 1, n), buf[2 * 51], 5);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsSourcesExceptThoseThatIgnoreIt()
    {
        var held = Playing(Ramp(10000), 1f);
        var menu = Playing(Constant(0.5f, 10000), 1f, on: new GameObject("menu"));
        menu.ignoreListenerPause = true;
        Render(100);
        float before = held.time;

        AudioListener.pause = true;
        var buf = Render(200);
        Assert.All(buf, v => Assert.Equal(0.5f, v, 5)); // only the menu source is heard
        Assert.Equal(before, held.time);
        Assert.True(held.isPlaying);
        // 100 frames before the pause and 200 during it: this source never stopped moving.
        Assert.Equal(300 / (float)Rate, menu.time, 6);

        AudioListener.pause = false;
        buf = Render(1);
        // The held source goes on at sample 100, the one after the last it played, on top of the
        // menu's 0.5.
        Assert.Equal(At(100, 10000) + 0.5f, buf[0], 5);
    }

    [Fact]
    public void SourcePauseHoldsAndUnPauseResumes()
    {
        var s = Playing(Ramp(10000));
        Render(100);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.All(Render(50), v => Assert.Equal(0f, v));
        s.UnPause();
        Assert.Equal(At(100, 10000), Render(1)[0], 5);
    }

    [Fact]
    public void DisablingOrHidingStopsTheSourceAndPlayOnAwakeRestartsIt()
    {
        // The source sits on a child, so hiding the parent tests activity that comes down the tree
        // and not just the object's own flag.
        var parent = new GameObject("car");
        var go = new GameObject("engine");
        go.transform.SetParent(parent.transform);
        var s = Playing(Constant(0.5f, 100000), on: go);
        Render(1000);

        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.All(Render(64), v => Assert.Equal(0f, v));
        s.Play(); // refused while disabled
        Assert.False(s.isPlaying);

        s.enabled = true; // plays on enable, from the start
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);

        parent.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.All(Render(64), v => Assert.Equal(0f, v));

        // With this off, becoming active again must leave the source stopped, unlike the enable
        // above.
        s.playOnAwake = false;
        parent.SetActive(true);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void ManyLoudSourcesStayWithinFullScale()
    {
        // Six sources at 0.9 add up to 5.4. The mix must be held at or below 1, and the lower
        // bound of 0.99 shows it is still near full scale.
        for (int i = 0; i < 6; i++) Playing(Constant(0.9f), on: new GameObject("s" + i));
        var buf = Render(128);
        Assert.All(buf, v => Assert.InRange(v, 0.99f, 1f));
    }

    [Fact]
    public void WithoutAnOutputTheFrameClockMovesSourcesInRealTime()
    {
        var s = Playing(Constant(0.5f, Rate)); // one second
        Time.timeScale = 0f;                  // sound is not game time
        // Nothing calls Render here; the steps themselves move the source. 25 steps are 0.5 s, and
        // 26 more make 1.02 s, just past the end of the clip.
        for (int i = 0; i < 25; i++) Runtime.Step(0.02f);
        Assert.Equal(0.5f, s.time, 2);
        for (int i = 0; i < 26; i++) Runtime.Step(0.02f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void CopiedSourceStartsStoppedWithTheSameSettings()
    {
        var template = GameObject.CreateTemplate("horn");
        var t = template.AddComponent<AudioSource>();
        t.clip = Constant(0.3f);
        t.volume = 0.5f;
        t.playOnAwake = false;
        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>();
        Assert.False(copy.isPlaying);
        copy.Play();
        // 0.3 × 0.5 = 0.15 shows that the clip and the volume both came over to the copy.
        Assert.Equal(0.15f, Render(8)[0], 5);
    }
}
