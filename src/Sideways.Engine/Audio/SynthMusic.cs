namespace Sideways.Engine;

/// <summary>
/// A short loop of music for the synthesiser: a key, a chord per bar, drum patterns and two
/// melodic parts written as text. Drum patterns are 16 steps a bar ('x' hit, 'o' soft hit,
/// '.' rest), repeated when shorter than the song. Bass and lead are tokens separated by spaces,
/// one per step of their own length: a scale degree counted from the bar's chord root for the
/// bass and from the key for the lead (negative and above 7 reach other octaves), '-' holds the
/// note before, '.' rests.
/// </summary>
public sealed record SongSpec(
    string Name, float Bpm, int Bars, int KeyMidi, bool Minor, int[] ChordDegrees,
    string Kick, string Snare, string Hat,
    string Bass, int BassStep, Waveform BassWave,
    string Lead, int LeadStep, Waveform LeadWave,
    float PadLevel = 0.16f, float LeadCutoff = 3200f);

public static partial class Synth
{
    static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>Semitones above the key of scale degree <paramref name="degree"/> (any octave).</summary>
    public static int DegreeToSemitones(int degree, bool minor)
    {
        var scale = minor ? MinorScale : MajorScale;
        int octave = (int)MathF.Floor(degree / 7f);
        int d = degree - octave * 7;
        return octave * 12 + scale[d];
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Renders the song as one clip that loops without a seam: every note's tail that runs past
    /// the end is folded back onto the start, where the loop plays it again.
    /// </summary>
    public static AudioClip Music(SongSpec s, int sampleRate = SampleRate)
    {
        float stepSeconds = 60f / s.Bpm / 4f;
        int stepsPerBar = 16;
        int totalSteps = s.Bars * stepsPerBar;
        int n = (int)MathF.Round(totalSteps * stepSeconds * sampleRate);
        var d = new float[n];
        float stepFrames = n / (float)totalSteps;

        var rng = new Rng(s.Name.Length * 7919 + (int)s.Bpm);
        for (int step = 0; step < totalSteps; step++)
        {
            int start = (int)(step * stepFrames);
            char k = At(s.Kick, step), sn = At(s.Snare, step), h = At(s.Hat, step);
            if (k != '.') Kick(d, start, k == 'o' ? 0.6f : 1f, sampleRate);
            if (sn != '.') Snare(d, start, sn == 'o' ? 0.45f : 0.8f, ref rng, sampleRate);
            if (h != '.') Hat(d, start, h == 'o' ? 0.18f : 0.3f, ref rng, sampleRate);
        }

        // Pad: the bar's chord, soft and slow.
        for (int bar = 0; bar < s.Bars; bar++)
        {
            int root = s.ChordDegrees[bar % s.ChordDegrees.Length];
            int start = (int)(bar * stepsPerBar * stepFrames);
            int len = (int)(stepsPerBar * stepFrames);
            for (int v = 0; v < 3; v++)
            {
                float midi = s.KeyMidi + DegreeToSemitones(root + v * 2, s.Minor);
                Pad(d, start, len, MidiToHz(midi), s.PadLevel, sampleRate);
            }
        }

        Part(d, s, s.Bass, s.BassStep, stepFrames, totalSteps, bass: true, sampleRate);
        Part(d, s, s.Lead, s.LeadStep, stepFrames, totalSteps, bass: false, sampleRate);

        // A gentle limiter, then a fixed peak.
        for (int i = 0; i < n; i++) d[i] = MathF.Tanh(d[i] * 1.2f);
        Normalize(d, 0.8f);
        return AudioClip.Create(s.Name, d, sampleRate, 1);
    }

    static char At(string pattern, int step)
        => string.IsNullOrEmpty(pattern) ? '.' : pattern[step % pattern.Length];

    static void Part(float[] d, SongSpec s, string text, int stepLen, float stepFrames, int totalSteps, bool bass, int sampleRate)
    {
        if (string.IsNullOrWhiteSpace(text) || stepLen <= 0) return;
        var tokens = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int slots = totalSteps / stepLen;
        for (int i = 0; i < slots; i++)
        {
            string t = tokens[i % tokens.Length];
            if (t == "-" || t == ".") continue;
            if (!int.TryParse(t, out int degree)) continue;
            int length = 1;
            while (length < slots - i && tokens[(i + length) % tokens.Length] == "-") length++;
            int step = i * stepLen;
            int bar = step / 16;
            int start = (int)(step * stepFrames);
            int frames = (int)(length * stepLen * stepFrames);
            if (bass)
            {
                int root = s.ChordDegrees[bar % s.ChordDegrees.Length];
                float midi = s.KeyMidi - 24 + DegreeToSemitones(root + degree, s.Minor);
                Bass(d, start, frames, MidiToHz(midi), s.BassWave, sampleRate);
            }
            else
            {
                float midi = s.KeyMidi + 12 + DegreeToSemitones(degree, s.Minor);
                Lead(d, start, frames, MidiToHz(midi), s.LeadWave, s.LeadCutoff, sampleRate);
            }
        }
    }

    // ---- instruments; each writes into the loop, wrapping past its end ----

    static void Add(float[] d, int index, float v) => d[index % d.Length] += v;

    static void Kick(float[] d, int start, float level, int sr)
    {
        int len = (int)(0.32f * sr);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)sr;
            float f = 45f + 110f * MathF.Exp(-t / 0.035f);
            phase += f / sr;
            float env = MathF.Exp(-t / 0.11f) * MathF.Min(1f, i / (0.0015f * sr));
            Add(d, start + i, level * 0.9f * env * MathF.Sin((float)(phase * TwoPi)));
        }
    }

    static void Snare(float[] d, int start, float level, ref Rng rng, int sr)
    {
        int len = (int)(0.22f * sr);
        var bp = new Svf();
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)sr;
            float a = MathF.Min(1f, i / (0.001f * sr));
            float noise = bp.Band(rng.Next(), 2600f, 0.8f, sr) * MathF.Exp(-t / 0.06f);
            float body = MathF.Sin(TwoPi * 190f * t) * MathF.Exp(-t / 0.04f);
            Add(d, start + i, level * a * (0.9f * noise + 0.45f * body));
        }
    }

    static void Hat(float[] d, int start, float level, ref Rng rng, int sr)
    {
        int len = (int)(0.06f * sr);
        var hp = new Svf();
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)sr;
            float a = MathF.Min(1f, i / (0.0005f * sr));
            Add(d, start + i, level * a * hp.High(rng.Next(), 7000f, 0.7f, sr) * MathF.Exp(-t / 0.014f));
        }
    }

    static void Bass(float[] d, int start, int frames, float hz, Waveform wave, int sr)
    {
        var osc = new Osc(wave);
        var lp = new Svf();
        int release = (int)(0.03f * sr);
        int len = frames + release;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)sr;
            float env = Envelope(i, frames, release, 0.004f, sr) * (0.75f + 0.25f * MathF.Exp(-t / 0.12f));
            float cutoff = 250f + 900f * MathF.Exp(-t / 0.09f);
            float x = lp.Low(osc.Next(hz, sr), cutoff, 0.9f, sr) + 0.35f * MathF.Sin(TwoPi * hz * t);
            Add(d, start + i, 0.42f * env * x);
        }
    }

    static void Lead(float[] d, int start, int frames, float hz, Waveform wave, float cutoff, int sr)
    {
        var osc = new Osc(wave);
        var lp = new Svf();
        int release = (int)(0.12f * sr);
        int len = frames + release;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)sr;
            // Vibrato comes in after the note has settled.
            float vib = 1f + 0.004f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            float env = Envelope(i, frames, release, 0.008f, sr) * (0.7f + 0.3f * MathF.Exp(-t / 0.2f));
            float x = lp.Low(osc.Next(hz * vib, sr), cutoff, 0.8f, sr);
            Add(d, start + i, 0.24f * env * x);
        }
    }

    static void Pad(float[] d, int start, int frames, float hz, float level, int sr)
    {
        var a = new Osc(Waveform.Saw);
        var b = new Osc(Waveform.Saw);
        var lp = new Svf();
        int release = (int)(0.35f * sr);
        int len = frames + release;
        for (int i = 0; i < len; i++)
        {
            float env = Envelope(i, frames, release, 0.25f, sr);
            float x = a.Next(hz * 0.997f, sr) + b.Next(hz * 1.003f, sr);
            Add(d, start + i, level * 0.5f * env * lp.Low(x, 1400f, 0.6f, sr));
        }
    }

    /// <summary>Attack, hold for the note's length, then a smooth release to silence.</summary>
    static float Envelope(int i, int frames, int release, float attackSeconds, int sr)
    {
        float a = MathF.Min(1f, i / MathF.Max(1f, attackSeconds * sr));
        if (i < frames) return a;
        float r = 1f - (i - frames) / (float)MathF.Max(1, release);
        return a * MathF.Max(0f, r * r);
    }
}
