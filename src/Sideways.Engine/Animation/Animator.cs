namespace Sideways.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>One test a transition makes on a parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter;
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>A move from one state to another when all its conditions hold (and, optionally, the state has played far enough).</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string destination;
    public bool hasExitTime;
    /// <summary>Normalized time of the source state after which the transition may fire.</summary>
    public float exitTime = 1f;
    public readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }

    /// <summary>Fires on a trigger (or a bool that is true).</summary>
    public AnimatorTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f) { hasExitTime = true; exitTime = normalizedTime; return this; }
}

/// <summary>A named state: how long one play lasts, whether it loops, and where it can go.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name;
    /// <summary>Seconds of one play at speed 1.</summary>
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    public readonly List<AnimatorTransition> transitions = new();
    /// <summary>Called every frame the state plays, with its normalized time (drives code-made animation).</summary>
    public Action<Animator, float> onUpdate;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// Named parameters (bool, trigger, float, int) and a small state machine driven by code: states
/// with transitions on parameter conditions, checked once per frame. A trigger stays set until a
/// transition that tests it fires (it is then consumed) or it is reset.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class Param
    {
        public AnimatorControllerParameterType type;
        public float value;
    }

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>The skeleton description of the body this animator moves (swapped with the body).</summary>
    public Avatar avatar;
    /// <summary>Raised with the new state's name when the state changes.</summary>
    public EngineEvent<string> OnStateChanged = new();

    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    [NonSerialized] Dictionary<string, Param> parameters;
    [NonSerialized] AnimatorState current;
    [NonSerialized] float time;
    string defaultState;

    Dictionary<string, Param> Params => parameters ??= new Dictionary<string, Param>(StringComparer.Ordinal);

    public string currentStateName => Current?.name ?? "";
    public string previousStateName { get; private set; } = "";
    /// <summary>Plays of the current state so far: the fraction is the progress, the integer part the loops done.</summary>
    public float normalizedTime => time;
    public IReadOnlyList<AnimatorState> States => states;

    AnimatorState Current => current ??= FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    // ---- states ----

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        var s = FindState(name);
        if (s != null) return s;
        s = new AnimatorState { name = name, length = length, loop = loop };
        states.Add(s);
        defaultState ??= name;
        return s;
    }

    /// <summary>A transition checked from every state.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        anyState.Add(t);
        return t;
    }

    public void SetDefaultState(string name) => defaultState = name;

    public AnimatorState FindState(string name)
    {
        if (name == null) return null;
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    public bool HasState(string name) => FindState(name) != null;
    public bool IsInState(string name) => currentStateName == name;

    /// <summary>Jumps to a state at once (from its start, or at a normalized time).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s == null) { Log.Warn($"Animator on '{name}' has no state '{stateName}'"); return; }
        Enter(s, normalizedTime);
    }

    void Enter(AnimatorState s, float t)
    {
        var was = Current;
        current = s;
        time = float.IsNaN(t) ? 0f : t;
        previousStateName = was?.name ?? "";
        OnStateChanged.Invoke(s.name);
    }

    // ---- parameters ----

    Param Get(string name, AnimatorControllerParameterType type)
    {
        if (!Params.TryGetValue(name, out var p)) { p = new Param { type = type }; Params[name] = p; }
        return p;
    }

    public void SetBool(string name, bool value) { var p = Get(name, AnimatorControllerParameterType.Bool); p.type = AnimatorControllerParameterType.Bool; p.value = value ? 1f : 0f; }
    public bool GetBool(string name) => Params.TryGetValue(name, out var p) && p.value != 0f;
    public void SetFloat(string name, float value) { var p = Get(name, AnimatorControllerParameterType.Float); p.type = AnimatorControllerParameterType.Float; p.value = value; }
    public float GetFloat(string name) => Params.TryGetValue(name, out var p) ? p.value : 0f;
    public void SetInteger(string name, int value) { var p = Get(name, AnimatorControllerParameterType.Int); p.type = AnimatorControllerParameterType.Int; p.value = value; }
    public int GetInteger(string name) => Params.TryGetValue(name, out var p) ? (int)p.value : 0;
    public void SetTrigger(string name) { var p = Get(name, AnimatorControllerParameterType.Trigger); p.type = AnimatorControllerParameterType.Trigger; p.value = 1f; }
    public void ResetTrigger(string name) { if (Params.TryGetValue(name, out var p)) p.value = 0f; }
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Params.TryGetValue(name, out var p) && p.type == AnimatorControllerParameterType.Trigger && p.value != 0f;
    public bool HasParameter(string name) => Params.ContainsKey(name);

    // ---- running ----

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt);
    }

    /// <summary>Moves time on and takes at most one transition.</summary>
    internal void Advance(float dt)
    {
        var s = Current;
        if (s == null) return;
        float len = s.length > 1e-5f ? s.length : 1e-5f;
        time += dt * speed * s.speed / len;
        if (TryTransitions(anyState, s) || TryTransitions(s.transitions, s)) return;
        if (s.onUpdate != null)
        {
            float t = s.loop ? time - MathF.Floor(time) : MathF.Min(time, 1f);
            try { s.onUpdate(this, t); } catch (Exception e) { Runtime.Report(this, "state " + s.name, e); }
        }
    }

    bool TryTransitions(List<AnimatorTransition> list, AnimatorState from)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            if (tr.hasExitTime && time < tr.exitTime) continue;
            // A transition from any state does not re-enter the state it leads to.
            if (ReferenceEquals(list, anyState) && from.name == tr.destination) continue;
            if (!Holds(tr)) continue;
            var to = FindState(tr.destination);
            if (to == null) continue;
            Consume(tr);
            Enter(to, 0f);
            return true;
        }
        return false;
    }

    bool Holds(AnimatorTransition tr)
    {
        var conds = tr.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            Params.TryGetValue(c.parameter ?? "", out var p);
            float v = p?.value ?? 0f;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Consume(AnimatorTransition tr)
    {
        var conds = tr.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (Params.TryGetValue(conds[i].parameter ?? "", out var p) && p.type == AnimatorControllerParameterType.Trigger) p.value = 0f;
    }

    // Copies get their own parameters and pick up in the same state as the original.
    protected internal override void OnCloned(Component original)
    {
        var o = (Animator)original;
        parameters = null;
        if (o.parameters != null)
            foreach (var kv in o.parameters) Params[kv.Key] = new Param { type = kv.Value.type, value = kv.Value.value };
        current = FindState(o.current?.name);
        time = o.time;
    }
}
