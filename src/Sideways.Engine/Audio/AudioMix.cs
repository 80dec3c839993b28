namespace Sideways.Engine;

/// <summary>
/// The software mixer. The audio output pulls buffers from <see cref="Render"/>; the playing
/// position of every source advances by what was rendered, so sources keep audio time, not
/// frame time. With no output attached the audio system moves them on by real frame time instead.
/// </summary>
public static class AudioMix
{
    public const int DefaultSampleRate = 44100;

    // Loud moments (engine, squeal, music and a jingle together) bend softly above this instead of clipping hard.
    const float Knee = 0.9f;

    static readonly List<AudioSource> sources = new(64);

    /// <summary>True while a real output pulls buffers; the frame clock then leaves the sources alone.</summary>
    public static bool HasOutput { get; internal set; }

    /// <summary>Sources that are enabled on shown objects (playing or not).</summary>
    public static int SourceCount => sources.Count;

    internal static void Register(AudioSource s)
    {
        if (s.mixSlot != 0) return;
        Runtime.GetOrAddSystem<AudioSystem>();
        sources.Add(s);
        s.mixSlot = sources.Count;
    }

    internal static void Unregister(AudioSource s)
    {
        int i = s.mixSlot - 1;
        s.mixSlot = 0;
        if (i < 0 || i >= sources.Count || !ReferenceEquals(sources[i], s))
        {
            i = -1;
            for (int k = 0; k < sources.Count; k++) if (ReferenceEquals(sources[k], s)) { i = k; break; }
            if (i < 0) return;
        }
        int last = sources.Count - 1;
        if (i != last)
        {
            sources[i] = sources[last];
            sources[i].mixSlot = i + 1;
        }
        sources.RemoveAt(last);
    }

    internal static void Clear()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].mixSlot = 0;
        sources.Clear();
    }

    /// <summary>
    /// Mixes every playing source into <paramref name="interleavedStereo"/> (left, right, left, ...),
    /// overwriting it, and moves the sources on by that many frames.
    /// </summary>
    public static void Render(Span<float> interleavedStereo, int sampleRate)
    {
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        if (frames == 0 || sampleRate <= 0) return;
        float master = AudioListener.volume;
        bool listenerPaused = AudioListener.pause;
        // Gain changes glide over 5 ms so volume and mute switches do not click.
        int ramp = Math.Max(1, sampleRate / 200);

        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed || s.paused || (listenerPaused && !s.ignoreListenerPause)) continue;
            float gain = s.mute ? 0f : s.volume * (s.ignoreListenerVolume ? 1f : master);
            float pan = s.panStereo;
            float left = pan > 0f ? 1f - pan : 1f, right = pan < 0f ? 1f + pan : 1f;
            float pitch = s.pitch;
            if (s.main.active && !MixVoice(ref s.main, interleavedStereo, frames, pitch, sampleRate, gain, left, right, s.loop, ramp))
            {
                s.main.active = false;
                s.main.pos = 0;
            }
            var shots = s.shots;
            if (shots == null) continue;
            for (int k = 0; k < shots.Length; k++)
                if (shots[k].active && !MixVoice(ref shots[k], interleavedStereo, frames, pitch, sampleRate, gain, left, right, false, ramp))
                    shots[k].active = false;
        }

        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            float x = interleavedStereo[i];
            float a = MathF.Abs(x);
            if (a > Knee) interleavedStereo[i] = MathF.CopySign(Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)), x);
        }
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without producing sound.</summary>
    public static void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        bool listenerPaused = AudioListener.pause;
        double frames = seconds * (double)DefaultSampleRate;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed || s.paused || (listenerPaused && !s.ignoreListenerPause)) continue;
            if (s.main.active && !AdvanceVoice(ref s.main, frames, s.pitch, s.loop))
            {
                s.main.active = false;
                s.main.pos = 0;
            }
            var shots = s.shots;
            if (shots == null) continue;
            for (int k = 0; k < shots.Length; k++)
                if (shots[k].active && !AdvanceVoice(ref shots[k], frames, s.pitch, false)) shots[k].active = false;
        }
    }

    /// <summary>Adds one voice into the buffer; false once a non-looping voice ran off either end.</summary>
    static bool MixVoice(ref Voice v, Span<float> dst, int frames, float pitch, int sampleRate, float gain,
        float left, float right, bool loop, int ramp)
    {
        var clip = v.clip;
        if (clip == null || clip.samples == 0) return false;
        float target = gain * v.scale;
        float g = v.fresh ? target : v.gain;
        v.fresh = false;
        v.gain = target;
        double step = pitch * (double)clip.frequency / sampleRate;
        if (step == 0) return true; // held still: silent, and stays where it is

        int len = clip.samples;
        var data = clip.data;
        bool stereo = clip.channels == 2;
        int rampFrames = g == target ? 0 : Math.Min(ramp, frames);
        float dg = rampFrames > 0 ? (target - g) / rampFrames : 0f;
        double pos = v.pos;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= len || pos < 0)
            {
                if (!loop) return false;
                pos = Wrap(pos, len);
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                l = l0 + (data[2 * i1] - l0) * f;
                r = r0 + (data[2 * i1 + 1] - r0) * f;
            }
            else
            {
                float s0 = data[i0];
                l = r = s0 + (data[i1] - s0) * f;
            }
            if (i < rampFrames) g += dg; else g = target;
            dst[2 * i] += l * g * left;
            dst[2 * i + 1] += r * g * right;
            pos += step;
        }
        if (pos >= len || pos < 0)
        {
            if (!loop) return false;
            pos = Wrap(pos, len);
        }
        v.pos = pos;
        return true;
    }

    static bool AdvanceVoice(ref Voice v, double frames, float pitch, bool loop)
    {
        var clip = v.clip;
        if (clip == null || clip.samples == 0) return false;
        double pos = v.pos + pitch * (double)clip.frequency / DefaultSampleRate * frames;
        if (pos >= clip.samples || pos < 0)
        {
            if (!loop) return false;
            pos = Wrap(pos, clip.samples);
        }
        v.pos = pos;
        return true;
    }

    static double Wrap(double pos, int len)
    {
        pos %= len;
        if (pos < 0) pos += len;
        return pos >= len ? 0 : pos;
    }
}

/// <summary>Keeps sources moving by frame time when no output pulls audio (headless runs, no sound card).</summary>
internal sealed class AudioSystem : EngineSystem
{
    public override int Order => 100;

    public override void EndFrame()
    {
        if (!AudioMix.HasOutput) AudioMix.Advance(Time.unscaledDeltaTime);
    }

    public override void Reset()
    {
        AudioMix.Clear();
    }
}
