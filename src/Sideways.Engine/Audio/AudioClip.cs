namespace Sideways.Engine;

/// <summary>
/// A sound held in memory: float samples in -1..1, mono or interleaved stereo, at a sample rate.
/// Clips are shared assets, not scene objects; any number of sources can play one at once.
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    public string name { get; set; }
    /// <summary>1 (mono) or 2 (interleaved left, right).</summary>
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    AudioClip(string name, float[] data, int frequency, int channels)
    {
        this.name = name ?? "";
        this.data = data;
        this.frequency = frequency;
        this.channels = channels;
        samples = data.Length / channels;
    }

    /// <summary>
    /// A clip over <paramref name="samples"/> (interleaved when stereo). The clip takes the array
    /// as its own, so do not change it afterwards while the clip may be playing.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int frequency, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("A stereo clip needs an even number of samples.", nameof(samples));
        return new AudioClip(name, samples, frequency, channels);
    }

    /// <summary>Copies samples (interleaved) starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    public override string ToString() => name;
}
