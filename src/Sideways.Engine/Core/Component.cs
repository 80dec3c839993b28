/*
 * Ties a component to the GameObject that owns it and adds, for behaviours, an enabled switch,
 * lifecycle callbacks, timers and coroutines. Attach sets the owner, and the tag and lookup
 * members forward straight to it, so they need an attached component. The lifecycle callbacks are
 * empty virtuals, so a subclass overrides just the ones it needs. A change of the enabled switch
 * is passed to Runtime, while delayed calls and coroutines are handed to Scheduler.
 */
using System.Collections;

namespace Sideways.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    GameObject owner;
    public GameObject gameObject => owner;
    public Transform transform => owner?.transform;
    /// <summary>
    /// The name belongs to the owner, so renaming a component renames its whole object. With no
    /// owner it reads as an empty string, and a write is dropped when the owner is missing or
    /// destroyed.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string t) => owner != null && owner.tag == t;

    /// <summary>
    /// GameObject calls this before the component enters its list and before Runtime hears of it,
    /// so an override can rely on go but not on being found by a lookup yet.
    /// </summary>
    internal virtual void Attach(GameObject go) => owner = go;

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component GetComponent(Type t) => owner.GetComponent(t);
    public bool TryGetComponent<T>(out T result) where T : class => owner.TryGetComponent(out result);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    /// <summary>Called on a fresh copy after every field was copied and references remapped.</summary>
    internal protected virtual void OnCloned(Component original) { }
}

/// <summary>
/// A component with the lifecycle: Awake, OnEnable, Start (before its first frame), Update,
/// LateUpdate, FixedUpdate (every physics step), OnDisable, OnDestroy, trigger and collision
/// notifications and the application pause.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool awakeCalled, startCalled, enabledCalled, queued;
    internal BehaviourHooks hooks;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            // Assigning the current value stops here, so Runtime is asked to refresh on a real
            // change only.
            if (enabledSelf == value) return;
            enabledSelf = value;
            Runtime.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>
    /// Unlike isActiveAndEnabled, this also counts the behaviour's own destroyed flag and does not
    /// test for a missing owner, so it must be read after Attach.
    /// </summary>
    internal bool ShouldBeEnabled => enabledSelf && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Delayed calls by operation name.
    public void Invoke(string method, float seconds) => Scheduler.Invoke(this, method, seconds, -1f, false);
    /// <summary>
    /// The single delayed calls pass -1 in the place where this one passes repeatRate.
    /// </summary>
    public void InvokeRepeating(string method, float seconds, float repeatRate) => Scheduler.Invoke(this, method, seconds, repeatRate, false);
    /// <summary>A delayed call that waits in real time, deaf to the time scale.</summary>
    public void InvokeRealtime(string method, float seconds) => Scheduler.Invoke(this, method, seconds, -1f, true);
    /// <summary>
    /// Without an operation name the call is filed under the method name of the delegate. A lambda
    /// has a generated name there, so pass operation when the call must later be cancelled or
    /// queried by name.
    /// </summary>
    public void Invoke(Action action, float seconds, string operation = null) => Scheduler.Invoke(this, operation ?? action.Method.Name, action, seconds, -1f, false);
    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public void CancelInvoke(string method) => Scheduler.Cancel(this, method);
    public bool IsInvoking() => Scheduler.IsPending(this, null);
    public bool IsInvoking(string method) => Scheduler.IsPending(this, method);

    // Timed sequences.
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Scheduler.Stop(routine);
    public void StopAllCoroutines() => Scheduler.StopAll(this);
}
