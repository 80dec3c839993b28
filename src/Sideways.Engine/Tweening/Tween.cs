using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Small tweening package: delayed calls, moves, scales and value animations, advanced at the
/// start of every frame. A tween whose target has been destroyed ends silently (no completion call).
/// </summary>
/// <remarks>
/// Fill animations of UI images are written with <see cref="Value"/>:
/// <c>Tween.Value(img.fillAmount, 1f, d, v => img.fillAmount = v).SetTarget(img)</c>.
/// A typed <c>Tween.Fill(Image, to, duration)</c> joins once the UI image type is in the engine.
/// </remarks>
public static class Tween
{
    static TweenSystem System => Runtime.GetOrAddSystem<TweenSystem>();

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/>, in real time unless told
    /// otherwise, so it still fires with the game paused. If the action belongs to a scene object
    /// that is destroyed meanwhile, it never runs.
    /// </summary>
    public static TweenHandle DelayedCall(float seconds, Action action, bool ignoreTimeScale = true)
    {
        var c = System.Rent(TweenKind.Call, seconds, action?.Target);
        c.callback = action;
        c.ignoreTimeScale = ignoreTimeScale;
        return c.Handle;
    }

    /// <summary>Moves the world position to <paramref name="target"/>, from wherever it is when the tween starts.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float duration)
        => Vector(TweenKind.Move, transform, target, duration);

    /// <summary>Moves the local position (relative to the parent).</summary>
    public static TweenHandle LocalMove(Transform transform, Vector3 target, float duration)
        => Vector(TweenKind.LocalMove, transform, target, duration);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 target, float duration)
        => Vector(TweenKind.Scale, transform, target, duration);

    /// <summary>
    /// Animates a number from <paramref name="from"/> to <paramref name="to"/>, handing each value
    /// to <paramref name="onUpdate"/>. The target (for <see cref="Kill(object, bool)"/> and the
    /// destroyed check) is the object owning <paramref name="onUpdate"/> when that is a scene object;
    /// set another with <see cref="TweenHandle.SetTarget"/>.
    /// </summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var c = System.Rent(TweenKind.Value, duration, onUpdate?.Target);
        c.fromF = from;
        c.toF = to;
        c.onUpdate = onUpdate;
        return c.Handle;
    }

    /// <summary>Ends every tween on <paramref name="target"/> (on a game object: also those on its transform). Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
        => target == null ? 0 : Runtime.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Ends every tween.</summary>
    public static void KillAll(bool complete = false) => Runtime.GetSystem<TweenSystem>()?.KillAll(complete);

    /// <summary>Whether any live tween has <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
        => target != null && (Runtime.GetSystem<TweenSystem>()?.Count(target) ?? 0) > 0;

    /// <summary>Live tweens (including those waiting out a delay).</summary>
    public static int ActiveCount => Runtime.GetSystem<TweenSystem>()?.ActiveCount ?? 0;

    static TweenHandle Vector(TweenKind kind, Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = System.Rent(kind, duration, transform);
        c.transform = transform;
        c.toV = target;
        return c.Handle;
    }
}

/// <summary>
/// A reference to one tween. Stays safe after the tween ended: every call then does nothing,
/// even once the tween's storage is reused for another one. The default handle is such a dead one.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenCore core;
    readonly int version;

    internal TweenHandle(TweenCore core, int version) { this.core = core; this.version = version; }

    TweenCore Live => core != null && core.version == version && core.active ? core : null;

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsActive => Live != null;

    public TweenHandle SetEase(Ease ease) { var c = Live; if (c != null) c.ease = ease; return this; }

    /// <summary>Run on real time (true) or on game time, which stops at time scale 0 (false).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { var c = Live; if (c != null) c.ignoreTimeScale = ignore; return this; }

    /// <summary>Wait this many seconds before starting; a move takes its start position when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds) { var c = Live; if (c != null && !c.started) c.delayLeft = MathF.Max(0f, seconds); return this; }

    /// <summary>Runs once, after the last loop (never for endless loops, and not when killed without completing).</summary>
    public TweenHandle OnComplete(Action action) { var c = Live; if (c != null) c.onComplete = action; return this; }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever); with <paramref name="yoyo"/> every other run goes backwards.</summary>
    public TweenHandle SetLoops(int loops, bool yoyo = false)
    {
        var c = Live;
        if (c != null) { c.loops = loops < 0 ? -1 : Math.Max(1, loops); c.yoyo = yoyo; }
        return this;
    }

    /// <summary>The object <see cref="Tween.Kill(object, bool)"/> finds this tween by; a destroyed scene object ends it.</summary>
    public TweenHandle SetTarget(object target) { var c = Live; c?.SetTarget(target); return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(TweenHandle other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

internal enum TweenKind { Call, Move, LocalMove, Scale, Value }

internal sealed class TweenCore
{
    public int version;
    public bool active, started, ignoreTimeScale, yoyo;
    public TweenKind kind;
    public object target;
    public EngineObject targetObject;
    public Transform transform;
    public Vector3 fromV, toV;
    public float fromF, toF;
    public Action<float> onUpdate;
    public Action callback, onComplete;
    public float duration, delayLeft, elapsed;
    public int loops;
    public Ease ease;

    public TweenHandle Handle => new(this, version);

    public void Begin(TweenKind k, float seconds, object owner)
    {
        kind = k;
        duration = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        active = true;
        started = false;
        ignoreTimeScale = false;
        yoyo = false;
        loops = 1;
        ease = Ease.Linear;
        delayLeft = elapsed = 0f;
        SetTarget(owner);
    }

    public void SetTarget(object t)
    {
        target = t;
        targetObject = t as EngineObject;
    }

    public void Clear()
    {
        version++;
        active = false;
        target = null; targetObject = null; transform = null;
        onUpdate = null; callback = null; onComplete = null;
    }

    bool TargetGone => targetObject is not null && targetObject.IsDestroyed;

    public void Advance(float dt)
    {
        if (TargetGone) { active = false; return; }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) Start();
        elapsed += dt;
        if (loops > 0 && elapsed >= duration * loops) { Finish(); return; }
        if (duration <= 0f) return; // endless loops of nothing: nothing to show
        if (loops < 0) elapsed %= 2f * duration; // keeps the yoyo parity and the clock's precision
        int loop = (int)(elapsed / duration);
        float t = (elapsed - loop * duration) / duration;
        Apply(yoyo && (loop & 1) == 1 ? 1f - t : t);
    }

    void Start()
    {
        started = true;
        switch (kind)
        {
            case TweenKind.Move: fromV = transform.position; break;
            case TweenKind.LocalMove: fromV = transform.localPosition; break;
            case TweenKind.Scale: fromV = transform.localScale; break;
        }
    }

    public void Kill(bool complete)
    {
        if (!active) return;
        if (!complete || TargetGone) { active = false; return; }
        if (!started) Start();
        Finish();
    }

    /// <summary>Lands exactly on the end (the start, after an even number of yoyo runs) and completes.</summary>
    void Finish()
    {
        active = false;
        Apply(yoyo && loops > 0 && (loops & 1) == 0 ? 0f : 1f);
        if (kind == TweenKind.Call) Run(callback);
        Run(onComplete);
    }

    void Run(Action a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"Tween callback {a.Method.Name} failed: {e}"); }
    }

    void Apply(float t)
    {
        if (kind == TweenKind.Call) return;
        float e = Easing.Evaluate(ease, t);
        switch (kind)
        {
            case TweenKind.Value:
            {
                float v = t >= 1f ? toF : t <= 0f ? fromF : fromF + (toF - fromF) * e;
                if (onUpdate == null) return;
                try { onUpdate(v); }
                catch (Exception ex) { Log.Error($"Tween update {onUpdate.Method.Name} failed: {ex}"); }
                return;
            }
            default:
            {
                if (transform is null || transform.IsDestroyed) return;
                var v = t >= 1f ? toV : t <= 0f ? fromV : fromV + (toV - fromV) * e;
                if (kind == TweenKind.Move) transform.position = v;
                else if (kind == TweenKind.LocalMove) transform.localPosition = v;
                else transform.localScale = v;
                return;
            }
        }
    }
}

/// <summary>Owns the live tweens and advances them at the start of every frame.</summary>
internal sealed class TweenSystem : EngineSystem
{
    readonly List<TweenCore> live = new(64);
    readonly Stack<TweenCore> pool = new(64);

    public override int Order => -50;

    public int ActiveCount
    {
        get { int n = 0; for (int i = 0; i < live.Count; i++) if (live[i].active) n++; return n; }
    }

    public TweenCore Rent(TweenKind kind, float duration, object target)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.Begin(kind, duration, target);
        live.Add(c);
        return c;
    }

    public override void BeginFrame()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // Tweens started by a callback during this pass wait for the next frame.
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c.active) c.Advance(c.ignoreTimeScale ? unscaled : scaled);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var c = live[r];
            if (c.active) live[w++] = c;
            else { c.Clear(); pool.Push(c); }
        }
        live.RemoveRange(w, live.Count - w);
    }

    static bool Matches(TweenCore c, object target)
        => ReferenceEquals(c.target, target) || (target is GameObject go && ReferenceEquals(c.target, go.transform));

    public int Kill(object target, bool complete)
    {
        int killed = 0;
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (!c.active || !Matches(c, target)) continue;
            c.Kill(complete);
            killed++;
        }
        return killed;
    }

    public int Count(object target)
    {
        int k = 0;
        for (int i = 0; i < live.Count; i++) if (live[i].active && Matches(live[i], target)) k++;
        return k;
    }

    public void KillAll(bool complete)
    {
        int n = live.Count;
        for (int i = 0; i < n; i++) live[i].Kill(complete);
    }

    public override void Reset()
    {
        for (int i = 0; i < live.Count; i++) live[i].Clear();
        live.Clear();
        pool.Clear();
    }
}
