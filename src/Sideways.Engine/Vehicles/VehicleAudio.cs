namespace Sideways.Engine;

/// <summary>
/// The car's sounds: an engine note that follows the revs and rises with the load, tyre squeal
/// that follows how hard the tyres slide sideways, a nitro hiss, and a knock for every impact.
/// The sources live on a child object (<see cref="SourcesName"/>) so a scene can find and mute them.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    public const string SourcesName = "AudioSources";

    public VehicleController car;
    public AudioSource engineSource, squealSource, nitroSource, impactSource;

    /// <summary>Engine revs at which the engine clip plays at its own pitch.</summary>
    public float clipRpm = 2400f;
    public float engineVolume = 0.7f;
    /// <summary>Sideways sliding (m/s, summed over the wheels) at which squeal starts and is at full volume.</summary>
    public float squealStart = 2.5f, squealFull = 12f;
    public float squealVolume = 0.6f;
    public float nitroVolume = 0.5f;
    /// <summary>Impact speed (m/s) that gives a full-volume knock.</summary>
    public float impactFull = 14f;

    static AudioClip engineClip, squealClip, nitroClip, impactClip;

    [NonSerialized] float squealLevel;
    [NonSerialized] Action<VehicleImpact> onImpact;

    protected internal override void Awake()
    {
        if (car == null) car = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>();
        engineClip ??= Synth.EngineLoop();
        squealClip ??= Synth.TyreSqueal();
        nitroClip ??= Synth.NitroHiss();
        impactClip ??= Synth.Impact();
        var holder = transform.Find(SourcesName);
        if (holder == null)
        {
            var go = new GameObject(SourcesName);
            go.transform.SetParent(transform, false);
            holder = go.transform;
        }
        engineSource ??= Loop(holder, "Engine", engineClip);
        squealSource ??= Loop(holder, "Squeal", squealClip);
        nitroSource ??= Loop(holder, "Nitro", nitroClip);
        if (impactSource == null)
        {
            impactSource = Child(holder, "Impact").AddComponent<AudioSource>();
            impactSource.playOnAwake = false;
        }
        onImpact = OnImpact;
    }

    static AudioSource Loop(Transform holder, string name, AudioClip clip)
    {
        var s = Child(holder, name).AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.volume = 0f;
        s.playOnAwake = true;
        return s;
    }

    static GameObject Child(Transform holder, string name)
    {
        var t = holder.Find(name);
        if (t != null) return t.gameObject;
        var go = new GameObject(name);
        go.transform.SetParent(holder, false);
        return go;
    }

    protected internal override void OnEnable()
    {
        if (car != null) car.Impact += onImpact;
    }

    protected internal override void OnDisable()
    {
        if (car != null) car.Impact -= onImpact;
    }

    void OnImpact(VehicleImpact hit)
    {
        if (impactSource == null) return;
        impactSource.PlayOneShot(impactClip, Mathf.Clamp01(hit.strength / impactFull));
    }

    protected internal override void Update()
    {
        if (car == null) return;
        float dt = Time.deltaTime;
        bool running = car.engineRunning;
        if (engineSource != null)
        {
            Keep(engineSource, running);
            engineSource.pitch = Mathf.Clamp(car.engineRPM / clipRpm, 0.3f, 3f);
            engineSource.volume = running ? engineVolume * (0.45f + 0.35f * car.engineLoad + 0.2f * car.rpm01) : 0f;
        }
        if (squealSource != null)
        {
            float want = car.isGrounded ? Mathf.InverseLerp(squealStart, squealFull, car.totalLateralSlip) : 0f;
            squealLevel = Mathf.MoveTowards(squealLevel, want, 6f * dt);
            Keep(squealSource, squealLevel > 0.001f);
            squealSource.volume = squealVolume * squealLevel;
            squealSource.pitch = 0.9f + 0.25f * squealLevel;
        }
        if (nitroSource != null)
        {
            Keep(nitroSource, car.boosting);
            nitroSource.volume = car.boosting ? nitroVolume : 0f;
        }
    }

    static void Keep(AudioSource s, bool on)
    {
        if (on && !s.isPlaying) s.Play();
        else if (!on && s.isPlaying) s.Stop();
    }
}
