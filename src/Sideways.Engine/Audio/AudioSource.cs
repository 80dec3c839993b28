namespace Sideways.Engine;

/// <summary>
/// Plays clips into the mix. Sounds are not placed in space: every source is heard at its own
/// volume and pan wherever it is. A source that is disabled, or whose object is hidden, stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    const int MaxOneShots = 8;

    AudioClip clipValue;
    float volumeValue = 1f;
    float pitchValue = 1f;
    float panValue;

    /// <summary>Start over at the end (or, playing backwards, at the start) instead of stopping.</summary>
    public bool loop;
    /// <summary>Silences the source; it keeps playing, so unmuting picks up where it would be.</summary>
    public bool mute;
    /// <summary>Play the clip each time the source becomes enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> holds everything else.</summary>
    public bool ignoreListenerPause;
    /// <summary>Deaf to <see cref="AudioListener.volume"/>.</summary>
    public bool ignoreListenerVolume;

    [NonSerialized] internal Voice main;
    [NonSerialized] internal Voice[] shots;
    [NonSerialized] internal bool paused;
    [NonSerialized] internal int mixSlot;
    [NonSerialized] int nextShot;

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            main.active = false;
            main.pos = 0;
            main.clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume { get => volumeValue; set => volumeValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>Playback speed, -3..3: 2 plays an octave up in half the time; below 0 the clip runs backwards.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsNaN(value) ? 1f : Mathf.Clamp(value, -3f, 3f); }

    /// <summary>Balance, -1 (left only) .. 1 (right only).</summary>
    public float panStereo { get => panValue; set => panValue = float.IsNaN(value) ? 0f : Mathf.Clamp(value, -1f, 1f); }

    /// <summary>True while the clip plays (false when paused, stopped or finished). One-shots do not count.</summary>
    public bool isPlaying => main.active && !paused;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float time
    {
        get => clipValue != null ? (float)(main.pos / clipValue.frequency) : 0f;
        set { if (clipValue != null) timeSamplesExact = value * (double)clipValue.frequency; }
    }

    /// <summary>Playback position of the clip in sample frames.</summary>
    public int timeSamples
    {
        get => (int)main.pos;
        set => timeSamplesExact = value;
    }

    double timeSamplesExact
    {
        set
        {
            int n = clipValue.samples;
            main.pos = n == 0 || double.IsNaN(value) ? 0 : Math.Clamp(value, 0, n - 1);
        }
    }

    /// <summary>Plays the clip from the start (from the end when the pitch is negative), or from where <see cref="time"/> was set.</summary>
    public void Play()
    {
        if (!CanPlay() || clipValue == null) return;
        if (main.active || paused) main.pos = 0;
        paused = false;
        if (pitchValue < 0f && main.pos <= 0) main.pos = clipValue.samples - 1;
        main.clip = clipValue;
        main.scale = 1f;
        main.active = clipValue.samples > 0;
        main.fresh = true;
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts over.</summary>
    public void Stop()
    {
        main.active = false;
        main.pos = 0;
        paused = false;
        if (shots != null) for (int i = 0; i < shots.Length; i++) shots[i].active = false;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays another clip over whatever this source plays, at the source's volume times
    /// <paramref name="volumeScale"/>. The oldest one-shot gives way when too many overlap.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.samples == 0 || !CanPlay()) return;
        shots ??= new Voice[MaxOneShots];
        int slot = -1;
        for (int i = 0; i < shots.Length; i++) if (!shots[i].active) { slot = i; break; }
        if (slot < 0) { slot = nextShot; nextShot = (nextShot + 1) % shots.Length; }
        ref var v = ref shots[slot];
        v.clip = oneShot;
        v.pos = pitchValue < 0f ? oneShot.samples - 1 : 0;
        v.scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        v.active = true;
        v.fresh = true;
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled && !IsDestroyed) return true;
        Log.Debug("An audio source that is disabled or hidden cannot play: " + name);
        return false;
    }

    protected internal override void OnEnable()
    {
        AudioMix.Register(this);
        if (playOnAwake && clipValue != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioMix.Unregister(this);
    }
}

/// <summary>One playing sound inside a source: the clip, where it is, and the gain last used.</summary>
internal struct Voice
{
    public AudioClip clip;
    /// <summary>Read position in frames, fractional because of the pitch.</summary>
    public double pos;
    public float scale;
    public float gain;
    public bool active;
    /// <summary>Nothing was mixed yet, so the first buffer starts at full gain instead of fading in.</summary>
    public bool fresh;
}
