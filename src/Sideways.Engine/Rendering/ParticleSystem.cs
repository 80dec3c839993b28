using System.Numerics;

namespace Sideways.Engine;

public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Box, Point }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemRenderMode { Billboard, Stretch, HorizontalBillboard }

/// <summary>A value picked at random between two bounds for each particle (equal bounds = a constant).</summary>
[Serializable]
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    public float constant { get => max; set => min = max = value; }
    public float Lerp(float t) => min + (max - min) * t;
}

/// <summary>A colour picked at random between two colours for each particle.</summary>
[Serializable]
public struct MinMaxColor
{
    public Color min, max;
    public MinMaxColor(Color c) { min = max = c; }
    public MinMaxColor(Color a, Color b) { min = a; max = b; }
    public static implicit operator MinMaxColor(Color c) => new(c);
    public Color color { get => max; set => min = max = value; }
}

/// <summary>A number of particles let out at once, <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public int count;
    public Burst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle. Positions are world space, or local to the system in local simulation.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public Color color;
    public float startSize;
    public float size;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float startLifetime;
    public float remainingLifetime;
    public float age => startLifetime - remainingLifetime;
    /// <summary>After a stop: the life left at that moment, over which the particle fades out (0 = not fading).</summary>
    internal float fadeSpan;
}

/// <summary>
/// A simple particle system simulated on the CPU in Update: emission by rate and bursts from a
/// cone, sphere or box, gravity, a colour and size that change over each particle's life. Emitted
/// particles live in world space by default, so a moving emitter leaves them behind. Nothing is
/// allocated while it runs (the particle buffer is sized by <see cref="MainModule.maxParticles"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistrySlot
{
    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public float startDelay;
        public MinMax startLifetime = 5f;
        public MinMax startSpeed = 5f;
        public MinMax startSize = 1f;
        public MinMax startRotation = 0f;
        public MinMaxColor startColor = Color.white;
        /// <summary>Multiplies world gravity (9.81 m/s² down); negative floats upwards.</summary>
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
        public float simulationSpeed = 1f;
        /// <summary>Runs on real time, deaf to the time scale (menus, paused screens).</summary>
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        public int maxParticles = 1000;
        /// <summary>Slows particles down: this fraction of speed is lost per second.</summary>
        public float drag;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second.</summary>
        public MinMax rateOverTime = 10f;
        /// <summary>Particles per metre the emitter moves.</summary>
        public MinMax rateOverDistance = 0f;
        public Burst[] bursts = Array.Empty<Burst>();
        public int burstCount => bursts?.Length ?? 0;
        public void SetBursts(Burst[] b) => bursts = b ?? Array.Empty<Burst>();
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        /// <summary>Cones open along the object's +z; spheres and boxes emit all round (boxes along +z).</summary>
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        public Vector3 boxSize = Vector3.One;
        public Vector3 position;
        /// <summary>0 keeps the shape's direction, 1 sends particles any way at random.</summary>
        public float randomDirectionAmount;
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Multiplies each particle's start colour over its life.</summary>
        public Gradient color = Gradient.FadeOut(Color.white);
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Multiplier of the start size at birth and at death, linear in between.</summary>
        public float startMultiplier = 1f;
        public float endMultiplier;
    }

    public const float Gravity = 9.81f;

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    /// <summary>Seed of the particle randomness; with <see cref="useAutoRandomSeed"/> each system gets its own.</summary>
    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    [NonSerialized] int slot;
    [NonSerialized] Particle[] buffer;
    [NonSerialized] int count;
    [NonSerialized] bool playing, paused, emitting;
    [NonSerialized] float cycleTime, delayLeft, rateCarry, distanceCarry;
    [NonSerialized] Vector3 lastEmitterPosition;
    [NonSerialized] bool hasLastPosition;
    [NonSerialized] uint rng;
    [NonSerialized] ParticleSystemRenderer rendererCache;

    static uint seedCounter = 0x9E3779B9u;

    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    // ---- state ----

    /// <summary>Played and not stopped or paused (particles may still be alive after a stop).</summary>
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isEmitting => playing && !paused && emitting;
    /// <summary>Stopped and every particle gone.</summary>
    public bool isStopped => !playing && count == 0;
    public bool IsAlive() => playing || count > 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;
    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => buffer == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(buffer, 0, count);

    /// <summary>The renderer on the same object (added when missing), holding the material.</summary>
    public ParticleSystemRenderer renderer
    {
        get
        {
            if (rendererCache == null) rendererCache = GetComponent<ParticleSystemRenderer>() ?? gameObject.AddComponent<ParticleSystemRenderer>();
            return rendererCache;
        }
    }

    /// <summary>The renderer if there is one, without adding it (the backend asks every frame).</summary>
    internal ParticleSystemRenderer RendererOrNull
    {
        get
        {
            if (rendererCache == null) rendererCache = GetComponent<ParticleSystemRenderer>();
            return rendererCache;
        }
    }

    protected internal override void Awake()
    {
        EnsureBuffer();
        rng = useAutoRandomSeed ? NextAutoSeed() : (randomSeed == 0 ? 1u : randomSeed);
        rendererCache = GetComponent<ParticleSystemRenderer>();
    }

    static uint NextAutoSeed() { seedCounter = seedCounter * 747796405u + 2891336453u; return seedCounter | 1u; }

    protected internal override void OnEnable()
    {
        RenderWorld.particles.Add(this);
        if (main.playOnAwake && !playing) Play(false);
    }

    protected internal override void OnDisable() => RenderWorld.particles.Remove(this);

    void EnsureBuffer()
    {
        int cap = Math.Max(1, main.maxParticles);
        if (buffer == null || buffer.Length != cap)
        {
            var b = new Particle[cap];
            if (buffer != null) { count = Math.Min(count, cap); Array.Copy(buffer, b, count); }
            buffer = b;
        }
    }

    // ---- control ----

    /// <summary>Starts (or resumes) emitting; with children, child systems start too.</summary>
    public void Play(bool withChildren = true)
    {
        if (paused) paused = false;
        else if (!playing)
        {
            playing = true;
            emitting = true;
            cycleTime = 0f;
            delayLeft = main.startDelay;
            rateCarry = 0f; distanceCarry = 0f;
            hasLastPosition = false;
        }
        if (withChildren) ForChildren(transform, static (p) => p.Play(false));
    }

    /// <summary>Stops emitting. Live particles fade out over the rest of their lives, unless cleared.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        bool wasPlaying = playing;
        playing = false; paused = false; emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        else if (wasPlaying)
            for (int i = 0; i < count; i++)
                if (buffer[i].fadeSpan <= 0f) buffer[i].fadeSpan = MathF.Max(1e-3f, buffer[i].remainingLifetime);
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(transform, static (p) => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(transform, static (p) => p.Stop(false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (playing) paused = true;
        if (withChildren) ForChildren(transform, static (p) => p.Pause(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(transform, static (p) => p.Clear(false));
    }

    static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ps = kids[i].gameObject.GetComponent<ParticleSystem>();
            if (ps != null) act(ps);
            ForChildren(kids[i], act);
        }
    }

    /// <summary>Lets out <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < n; i++) Spawn(m, rot);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (in steps of at most 1/30 s).</summary>
    public void Simulate(float seconds)
    {
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(seconds, 1f / 30f);
            Step(dt);
            seconds -= dt;
        }
    }

    protected internal override void Update()
    {
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (paused || dt <= 0f) return;
        Step(dt);
    }

    void Step(float dt)
    {
        EnsureBuffer();
        Age(dt);
        if (playing && emitting) Emitting(dt);
        // A finished one-shot system stops playing once its last particle is gone.
        if (playing && !emitting && count == 0) playing = false;
    }

    void Age(float dt)
    {
        var g = new Vector3(0, -Gravity * main.gravityModifier, 0);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = transform.InverseTransformDirection(g);
        float keep = main.drag > 0f ? MathF.Max(0f, 1f - main.drag * dt) : 1f;
        bool col = colorOverLifetime.enabled, siz = sizeOverLifetime.enabled;
        var grad = colorOverLifetime.color;
        float s0 = sizeOverLifetime.startMultiplier, s1 = sizeOverLifetime.endMultiplier;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            float life = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 1f;
            p.color = col && grad != null ? p.startColor * grad.Evaluate(life) : p.startColor;
            if (p.fadeSpan > 0f) p.color.a *= p.remainingLifetime / p.fadeSpan;
            p.size = siz ? p.startSize * (s0 + (s1 - s0) * life) : p.startSize;
        }
    }

    void Emitting(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var t = transform;
        var m = t.localToWorldMatrix;
        var rot = t.rotation;
        float duration = MathF.Max(0.01f, main.duration);
        float density = Mathf.Clamp01(RenderQuality.particleDensity);
        float remaining = dt;
        while (remaining > 1e-7f)
        {
            float from = cycleTime;
            float take = MathF.Min(remaining, duration - from);
            float to = from + take;
            if (emission.enabled)
            {
                var bursts = emission.bursts;
                if (bursts != null)
                    for (int i = 0; i < bursts.Length; i++)
                        if (bursts[i].time >= from && bursts[i].time < to)
                        {
                            int n0 = bursts[i].count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(bursts[i].count * density));
                            for (int k = 0; k < n0; k++) Spawn(m, rot);
                        }
                rateCarry += emission.rateOverTime.Lerp(NextFloat()) * take * density;
                int n = (int)rateCarry;
                rateCarry -= n;
                for (int i = 0; i < n; i++) Spawn(m, rot);
            }
            cycleTime = to;
            remaining -= take;
            if (cycleTime >= duration - 1e-6f)
            {
                if (!main.loop) { emitting = false; break; }
                cycleTime = 0f;
            }
        }

        var pos = t.position;
        if (emission.enabled && emission.rateOverDistance.max > 0f && hasLastPosition)
        {
            distanceCarry += Vector3.Distance(pos, lastEmitterPosition) * emission.rateOverDistance.Lerp(NextFloat()) * density;
            int d = (int)distanceCarry;
            distanceCarry -= d;
            for (int i = 0; i < d; i++) Spawn(m, rot);
        }
        if (!emission.enabled) rateCarry = 0f;
        lastEmitterPosition = pos;
        hasLastPosition = true;
    }

    void Spawn(in Matrix4x4 world, Quaternion rot)
    {
        if (count >= buffer.Length) return;
        ShapePoint(out var lp, out var ld);
        ref var p = ref buffer[count++];
        float speed = main.startSpeed.Lerp(NextFloat());
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = Vector3.Transform(lp, world);
            p.velocity = Vector3.Transform(ld, rot) * speed;
        }
        else
        {
            p.position = lp;
            p.velocity = ld * speed;
        }
        p.fadeSpan = 0f;
        p.startLifetime = MathF.Max(0.001f, main.startLifetime.Lerp(NextFloat()));
        p.remainingLifetime = p.startLifetime;
        p.startSize = main.startSize.Lerp(NextFloat());
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.startMultiplier : p.startSize;
        p.rotation = main.startRotation.Lerp(NextFloat());
        var sc = main.startColor;
        p.startColor = Color.Lerp(sc.min, sc.max, NextFloat());
        p.color = colorOverLifetime.enabled && colorOverLifetime.color != null ? p.startColor * colorOverLifetime.color.Evaluate(0f) : p.startColor;
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vec.Forward; return; }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Cone:
            {
                float a = NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(NextFloat());
                float cx = MathF.Cos(a) * r, cy = MathF.Sin(a) * r;
                pos = new Vector3(cx * s.radius, cy * s.radius, 0);
                float sa = MathF.Sin(s.angle * Mathf.Deg2Rad), ca = MathF.Cos(s.angle * Mathf.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(cx * sa, cy * sa, ca));
                break;
            }
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * s.radius * MathF.Cbrt(NextFloat());
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((NextFloat() - 0.5f) * s.boxSize.X, (NextFloat() - 0.5f) * s.boxSize.Y, (NextFloat() - 0.5f) * s.boxSize.Z);
                dir = Vec.Forward;
                break;
            default:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
        }
        if (s.randomDirectionAmount > 0f)
            dir = Vector3.Normalize(Vector3.Lerp(dir, RandomUnit(), Mathf.Clamp01(s.randomDirectionAmount)) + new Vector3(0, 0, 1e-5f));
        pos += s.position;
    }

    Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    float NextFloat()
    {
        // xorshift32: cheap, allocation-free and repeatable for a given seed.
        uint x = rng == 0 ? 1u : rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    // ---- reading particles ----

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        if (buffer != null) Array.Copy(buffer, into, n);
        return n;
    }

    public void SetParticles(Particle[] from, int n)
    {
        EnsureBuffer();
        n = Math.Min(n, buffer.Length);
        Array.Copy(from, buffer, n);
        count = n;
    }
}

/// <summary>How a particle system looks: its material (a soft round puff when none) and how particles face the camera.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>With Stretch: length of a particle per unit of speed.</summary>
    public float velocityScale = 0.1f;
    public float lengthScale = 1f;
    /// <summary>Largest particle on screen as a fraction of the view height.</summary>
    public float maxParticleSize = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            var b = new Bounds(transform.position, Vector3.Zero);
            if (ps == null) return b;
            var parts = ps.particles;
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < parts.Length; i++)
            {
                var p = local ? Vector3.Transform(parts[i].position, m) : parts[i].position;
                b.Encapsulate(p);
            }
            return b;
        }
    }
}
