namespace Sideways.Engine;

public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// Sound effects made in code, so the game ships no audio files. Every generator is seeded and
/// uses only its own arithmetic: the same call gives the same samples on every run. Loops
/// (engine, squeal, nitro) repeat without a seam, so a looping source can pitch them freely.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = AudioMix.DefaultSampleRate;
    const float TwoPi = MathF.PI * 2f;

    // ---- building blocks ----

    /// <summary>A steady tone with short fades at both ends (so it starts and stops without a click).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.8f, int sampleRate = SampleRate)
        => Sweep(name, frequency, frequency, seconds, wave, volume, sampleRate);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears it).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.8f, int sampleRate = SampleRate)
    {
        int n = Frames(seconds, sampleRate);
        var d = new float[n];
        var osc = new Osc(wave);
        float a = MathF.Max(fromHz, 1f), b = MathF.Max(toHz, 1f);
        for (int i = 0; i < n; i++)
        {
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float f = a * MathF.Pow(b / a, u);
            d[i] = osc.Next(f, sampleRate) * volume * Fades(i, n, sampleRate, 0.004f, 0.02f);
        }
        return AudioClip.Create(name, d, sampleRate, 1);
    }

    /// <summary>A burst of noise with a fast attack and a decay; <paramref name="brightness"/> 0 rumbles, 1 hisses.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, int seed = 1, float brightness = 0.5f,
        float volume = 0.8f, int sampleRate = SampleRate)
    {
        int n = Frames(seconds, sampleRate);
        var d = new float[n];
        var rng = new Rng(seed);
        var lp = new Svf();
        float cutoff = 150f * MathF.Pow(100f, Mathf.Clamp01(brightness));
        float tau = MathF.Max(seconds, 0.01f) / 5f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float x = lp.Low(rng.Next(), cutoff, 0.7f, sampleRate);
            d[i] = x * MathF.Exp(-t / tau) * Fades(i, n, sampleRate, 0.002f, 0.005f);
        }
        Normalize(d, volume);
        return AudioClip.Create(name, d, sampleRate, 1);
    }

    // ---- interface sounds ----

    /// <summary>A short woody tick for buttons.</summary>
    public static AudioClip UiClick(int seed = 7, int sampleRate = SampleRate)
    {
        int n = Frames(0.045f, sampleRate);
        var d = new float[n];
        var rng = new Rng(seed);
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float body = MathF.Sin(TwoPi * 1350f * t) * MathF.Exp(-t / 0.006f)
                       + 0.45f * MathF.Sin(TwoPi * 2870f * t + 0.7f) * MathF.Exp(-t / 0.003f)
                       + 0.25f * MathF.Sin(TwoPi * 620f * t) * MathF.Exp(-t / 0.01f);
            float tick = bp.Band(rng.Next(), 4200f, 1.2f, sampleRate) * MathF.Exp(-t / 0.0012f);
            d[i] = (body + 0.8f * tick) * Fades(i, n, sampleRate, 0.0004f, 0.01f);
        }
        Normalize(d, 0.7f);
        return AudioClip.Create("click", d, sampleRate, 1);
    }

    /// <summary>A bright two-note pickup chime.</summary>
    public static AudioClip Coin(int sampleRate = SampleRate)
    {
        int n = Frames(0.5f, sampleRate);
        var d = new float[n];
        var sq = new Osc(Waveform.Square);
        var lp = new Svf();
        float split = 0.075f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            bool second = t >= split;
            float f = second ? 1318.5f : 987.8f;
            float local = second ? t - split : t;
            float env = second ? MathF.Exp(-local / 0.14f) : 1f;
            float tone = 0.55f * sq.Next(f, sampleRate) + 0.6f * MathF.Sin(TwoPi * f * t);
            d[i] = lp.Low(tone, 6000f, 0.7f, sampleRate) * env * Fades(i, n, sampleRate, 0.002f, 0.03f);
        }
        Normalize(d, 0.6f);
        return AudioClip.Create("coin", d, sampleRate, 1);
    }

    /// <summary>The cash register: a metallic hit and a rising bell arpeggio.</summary>
    public static AudioClip CashJingle(int seed = 11, int sampleRate = SampleRate)
    {
        int n = Frames(1.1f, sampleRate);
        var d = new float[n];
        var rng = new Rng(seed);
        var bp = new Svf();
        float[] notes = { 1046.5f, 1318.5f, 1568.0f, 2093.0f };
        const float gap = 0.07f, first = 0.05f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            // "ka": a short band of metal noise.
            float hit = bp.Band(rng.Next(), 4500f, 2.5f, sampleRate) * MathF.Exp(-t / 0.018f) * 0.9f;
            // "ching": frequency-modulated bells, each a little after the last.
            float bells = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float tk = t - first - k * gap;
                if (tk < 0f) continue;
                float f = notes[k];
                float index = 2.2f * MathF.Exp(-tk / 0.08f);
                float mod = MathF.Sin(TwoPi * f * 3.5f * tk);
                float amp = (k == notes.Length - 1 ? 1f : 0.75f) * MathF.Exp(-tk / (k == notes.Length - 1 ? 0.35f : 0.18f));
                bells += amp * MathF.Sin(TwoPi * f * tk + index * mod) * MathF.Min(1f, tk / 0.002f);
            }
            d[i] = (hit + 0.6f * bells) * Fades(i, n, sampleRate, 0.0005f, 0.05f);
        }
        Normalize(d, 0.7f);
        return AudioClip.Create("cash", d, sampleRate, 1);
    }

    /// <summary>A countdown beep; <paramref name="final"/> is the higher, longer "go".</summary>
    public static AudioClip CountdownBeep(bool final = false, int sampleRate = SampleRate)
    {
        float f = final ? 1760f : 880f;
        float seconds = final ? 0.6f : 0.2f;
        int n = Frames(seconds, sampleRate);
        var d = new float[n];
        float hold = final ? 0.35f : 0.08f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float tone = MathF.Sin(TwoPi * f * t) + 0.25f * MathF.Sin(TwoPi * 2f * f * t) + 0.08f * MathF.Sin(TwoPi * 3f * f * t);
            float env = t < hold ? 1f : MathF.Exp(-(t - hold) / 0.05f);
            d[i] = tone * env * Fades(i, n, sampleRate, 0.004f, 0.02f);
        }
        Normalize(d, 0.6f);
        return AudioClip.Create(final ? "countdown-go" : "countdown", d, sampleRate, 1);
    }

    // ---- world sounds ----

    /// <summary>Air rushing past: noise through a band that sweeps up and back down.</summary>
    public static AudioClip Whoosh(float seconds = 0.6f, int seed = 3, int sampleRate = SampleRate)
    {
        int n = Frames(seconds, sampleRate);
        var d = new float[n];
        var rng = new Rng(seed);
        var bp = new Svf();
        var bp2 = new Svf();
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // Swells quickly, fades slowly, like something passing close.
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)), 2f);
            float fc = 350f + 2600f * env;
            float x = rng.Next();
            float y = bp.Band(x, fc, 1.6f, sampleRate) + 0.4f * bp2.Band(x, fc * 2.3f, 2.5f, sampleRate);
            d[i] = y * env;
        }
        Normalize(d, 0.7f);
        return AudioClip.Create("whoosh", d, sampleRate, 1);
    }

    /// <summary>A heavy body hit: a falling low thump with a short crunch on top.</summary>
    public static AudioClip Impact(int seed = 5, int sampleRate = SampleRate)
    {
        int n = Frames(0.55f, sampleRate);
        var d = new float[n];
        var rng = new Rng(seed);
        var lp = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float f = 38f + 80f * MathF.Exp(-t / 0.05f);
            phase += f / (double)sampleRate;
            float thump = MathF.Sin(TwoPi * (float)(phase % 1.0)) * MathF.Exp(-t / 0.13f);
            float crunch = lp.Low(rng.Next(), 1400f, 0.9f, sampleRate) * MathF.Exp(-t / 0.035f);
            float click = rng.Next() * MathF.Exp(-t / 0.0015f);
            float x = 1.1f * thump + 1.4f * crunch + 0.3f * click;
            d[i] = MathF.Tanh(1.8f * x) * Fades(i, n, sampleRate, 0.0005f, 0.05f);
        }
        Normalize(d, 0.85f);
        return AudioClip.Create("impact", d, sampleRate, 1);
    }

    /// <summary>
    /// One second of a four-cylinder engine at 2400 rpm (80 firings a second), looping seamlessly.
    /// Played at pitch 0.5 it idles at 1200 rpm; at 2.5 it screams at 6000.
    /// </summary>
    public static AudioClip EngineLoop(int seed = 21, int sampleRate = SampleRate)
    {
        int n = sampleRate; // one second holds a whole number of every component's cycles
        const int firings = 80;
        var d = new float[n];
        var rng = new Rng(seed);
        // Cylinders never fire quite alike; the pattern repeats every cycle and gives the burble.
        float[] cylinder = { 1f, 0.82f, 0.94f, 0.76f };
        const float pulseSeconds = 0.045f;
        int pulseFrames = (int)(pulseSeconds * sampleRate);
        var noise = PeriodicNoise(ref rng, n);
        for (int k = 0; k < firings; k++)
        {
            float amp = cylinder[k % 4] * (1f + 0.1f * rng.Next());
            double start = k * (double)n / firings;
            int first = (int)Math.Ceiling(start);
            for (int j = 0; j < pulseFrames; j++)
            {
                int idx = first + j;
                float tau = (float)((idx - start) / sampleRate);
                float p = MathF.Exp(-tau / 0.0065f) * MathF.Sin(TwoPi * 190f * tau)
                        + 0.5f * MathF.Exp(-tau / 0.0025f) * MathF.Sin(TwoPi * 540f * tau + 0.5f)
                        + 0.18f * MathF.Exp(-tau / 0.0015f) * noise[idx % n];
                d[idx % n] += amp * p;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            d[i] += 0.35f * MathF.Sin(TwoPi * 80f * t) + 0.15f * MathF.Sin(TwoPi * 160f * t + 1.1f)
                  + 0.12f * MathF.Sin(TwoPi * 40f * t + 0.4f) + 0.06f * MathF.Sin(TwoPi * 20f * t + 2f);
        }
        // Intake and valve-train hiss, breathing with the firings.
        var hiss = new float[n];
        var bp = new Svf();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
                hiss[i] = bp.Band(noise[(i * 7 + 13) % n], 1500f, 0.9f, sampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            d[i] += 0.12f * hiss[i] * (0.6f + 0.4f * MathF.Cos(TwoPi * 80f * t));
        }
        // A little drive rounds the pulse peaks into growl without squaring the wave off.
        Normalize(d, 1.2f);
        for (int i = 0; i < n; i++) d[i] = MathF.Tanh(d[i]);
        // Keep it below ~5 kHz so pitching up by 2.5 does not fold harmonics back down.
        PeriodicLowPass(d, 5000f, sampleRate);
        RemoveDc(d);
        Normalize(d, 0.85f);
        return AudioClip.Create("engine", d, sampleRate, 1);
    }

    /// <summary>Tyres sliding: a wavering narrow-band screech, one second, looping seamlessly.</summary>
    public static AudioClip TyreSqueal(int seed = 31, int sampleRate = SampleRate)
    {
        int n = sampleRate;
        var d = new float[n];
        var rng = new Rng(seed);
        var noise = PeriodicNoise(ref rng, n);
        const float f0 = 950f;
        // Whole-hertz wobbles so the phase closes exactly after one second.
        float[] rate = { 3f, 7f, 13f };
        float[] depth = { 45f, 22f, 10f };
        var bp = new Svf();
        var env = new Svf();
        var band = new float[n];
        var wobble = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)sampleRate;
                float f = f0;
                for (int k = 0; k < rate.Length; k++) f += depth[k] * MathF.Cos(TwoPi * rate[k] * t);
                band[i] = bp.Band(noise[i], f, 14f, sampleRate);
                wobble[i] = env.Low(noise[(i * 5 + 101) % n], 9f, 0.7f, sampleRate);
            }
        Normalize(band, 1f);
        Normalize(wobble, 1f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            double phase = f0 * (double)t;
            for (int k = 0; k < rate.Length; k++) phase += depth[k] / (TwoPi * rate[k]) * Math.Sin(TwoPi * rate[k] * t);
            float ph = (float)(phase % 1.0) * TwoPi;
            float tone = MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph + 0.3f) + 0.1f * MathF.Sin(3f * ph + 1f);
            float amp = 0.75f + 0.25f * wobble[i];
            d[i] = amp * (0.55f * tone + 0.6f * band[i]);
        }
        RemoveDc(d);
        Normalize(d, 0.7f);
        return AudioClip.Create("squeal", d, sampleRate, 1);
    }

    /// <summary>Nitro: a pressurised hiss over a low roar, one second, looping seamlessly.</summary>
    public static AudioClip NitroHiss(int seed = 41, int sampleRate = SampleRate)
    {
        int n = sampleRate;
        var d = new float[n];
        var rng = new Rng(seed);
        var noise = PeriodicNoise(ref rng, n);
        var hp = new Svf();
        var peak = new Svf();
        var roar = new Svf();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)sampleRate;
                float x = noise[i];
                float hiss = hp.High(x, 2500f, 0.7f, sampleRate) + 0.8f * peak.Band(x, 5200f, 1.5f, sampleRate);
                float low = roar.Low(noise[(i * 3 + 7) % n], 220f, 0.8f, sampleRate);
                float flutter = 0.85f + 0.1f * MathF.Sin(TwoPi * 11f * t) + 0.05f * MathF.Sin(TwoPi * 23f * t);
                d[i] = flutter * (0.5f * hiss + 1.2f * low);
            }
        RemoveDc(d);
        Normalize(d, 0.6f);
        return AudioClip.Create("nitro", d, sampleRate, 1);
    }

    // ---- helpers ----

    static int Frames(float seconds, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * sampleRate));
    }

    /// <summary>Linear fade-in over <paramref name="attack"/> and fade-out over <paramref name="release"/> seconds.</summary>
    static float Fades(int i, int n, int sampleRate, float attack, float release)
    {
        float a = attack * sampleRate, r = release * sampleRate;
        float g = 1f;
        if (i < a) g = i / a;
        int fromEnd = n - 1 - i;
        if (fromEnd < r) g = MathF.Min(g, fromEnd / r);
        return g;
    }

    static float[] PeriodicNoise(ref Rng rng, int n)
    {
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Next();
        return noise;
    }

    /// <summary>Low-passes a loop as if it had always been looping, so the filter adds no seam.</summary>
    static void PeriodicLowPass(float[] d, float cutoff, int sampleRate)
    {
        var a = new Svf();
        var b = new Svf();
        var src = (float[])d.Clone();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < src.Length; i++)
                d[i] = b.Low(a.Low(src[i], cutoff, 0.54f, sampleRate), cutoff, 1.31f, sampleRate);
    }

    static void RemoveDc(float[] d)
    {
        double sum = 0;
        for (int i = 0; i < d.Length; i++) sum += d[i];
        float mean = (float)(sum / d.Length);
        for (int i = 0; i < d.Length; i++) d[i] -= mean;
    }

    static void Normalize(float[] d, float peak)
    {
        float max = 0f;
        for (int i = 0; i < d.Length; i++) max = MathF.Max(max, MathF.Abs(d[i]));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= k;
    }

    /// <summary>xorshift32: tiny and the same everywhere.</summary>
    struct Rng
    {
        uint state;
        public Rng(int seed) { state = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (state == 0) state = 1; }
        /// <summary>Uniform in -1..1.</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>An oscillator whose square and saw are smoothed at the jumps, so high notes do not alias.</summary>
    struct Osc
    {
        readonly Waveform wave;
        double phase;
        public Osc(Waveform wave) { this.wave = wave; phase = 0; }

        public float Next(float frequency, int sampleRate)
        {
            double dt = frequency / (double)sampleRate;
            double p = phase;
            phase += dt;
            phase -= Math.Floor(phase);
            switch (wave)
            {
                case Waveform.Triangle: return (float)(4.0 * Math.Abs(p - 0.5) - 1.0);
                case Waveform.Square:
                    return (float)((p < 0.5 ? 1.0 : -1.0) + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt));
                case Waveform.Saw: return (float)(2.0 * p - 1.0 - Blep(p, dt));
                default: return MathF.Sin((float)(p * Math.PI * 2.0));
            }
        }

        static double Blep(double t, double dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
            if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
            return 0.0;
        }
    }

    /// <summary>A state-variable filter (trapezoidal form: stable while its cutoff moves every sample).</summary>
    struct Svf
    {
        float ic1, ic2;

        void Step(float x, float cutoff, float q, int sampleRate, out float low, out float band, out float high)
        {
            float fc = Mathf.Clamp(cutoff, 10f, sampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / sampleRate);
            float k = 1f / MathF.Max(q, 0.05f);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1, a3 = g * a2;
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            low = v2; band = v1; high = x - k * v1 - v2;
        }

        public float Low(float x, float cutoff, float q, int sr) { Step(x, cutoff, q, sr, out var l, out _, out _); return l; }
        public float Band(float x, float cutoff, float q, int sr) { Step(x, cutoff, q, sr, out _, out var b, out _); return b; }
        public float High(float x, float cutoff, float q, int sr) { Step(x, cutoff, q, sr, out _, out _, out var h); return h; }
    }
}
