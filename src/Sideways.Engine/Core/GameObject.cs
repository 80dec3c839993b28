/*
 * Holds the components of one scene object and answers searches over them, its children and its
 * parents. The internal constructor creates the transform first and then either registers the
 * object with its scene and Runtime or leaves it as a template outside both. Components enter
 * through AttachComponent, which sets the owner, stores the component and then tells Runtime.
 * Activity has two levels: the object's own switch, and a cached flag that also reflects the
 * parents. Searches skip destroyed components and, on request, include inactive objects.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>A named object in a scene: a transform, a tag, a layer and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in order of attachment with the transform first. That order decides which match
    /// GetComponent returns when several fit.
    /// </summary>
    internal readonly List<Component> components = new(4);
    bool selfActive = true;
    /// <summary>
    /// Children read this flag from their parent instead of walking up the tree, so it must be
    /// current on a parent before it is recomputed for the children.
    /// </summary>
    internal bool activeInHierarchyCache;
    internal bool awoken;
    internal Scene scene;
    internal bool isTemplate;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Scene Scene => scene;
    /// <summary>A template is never part of a scene and never runs; instances are copied from it.</summary>
    public bool IsTemplate => isTemplate;

    public GameObject() : this("GameObject") { }

    /// <summary>A new object in the active scene (or the scene being built).</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, SceneManager.SceneForNewObjects, false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene scene, bool template)
    {
        this.name = name;
        // An object without a scene becomes a template even if the caller did not ask for one,
        // which keeps the scene calls below from meeting a null.
        isTemplate = template || scene == null;
        transform = new Transform();
        // AttachComponent is bypassed for the transform, so Runtime.OnComponentAdded is not called
        // for it here.
        transform.Attach(this);
        components.Add(transform);
        if (!isTemplate)
        {
            this.scene = scene;
            scene.AddRoot(this);
            Runtime.RegisterObject(this);
            // A new object is a root with its own switch on, so it starts active without a
            // computation.
            activeInHierarchyCache = true;
        }
    }

    /// <summary>A template object, outside any scene: copy it with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    public void SetActive(bool value)
    {
        // Setting the same value again causes no refresh of the hierarchy.
        if (selfActive == value) return;
        selfActive = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>
    /// Looks one level up only. If a grandparent is switched off, the parent's cached flag must
    /// already be false for this object to come out inactive, so a refresh has to run from the top
    /// down.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
        => selfActive && !isTemplate && !destroyed && (transform.parent == null || transform.parent.gameObject.activeInHierarchyCache);

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type t) => AttachComponent((Component)Activator.CreateInstance(t)!);

    internal Component AttachComponent(Component c)
    {
        // The owner is set before Runtime is told, because code run from that notification may use
        // gameObject or search for sibling components.
        c.Attach(this);
        components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class { result = GetComponent<T>(); return result != null; }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The starting object must be active in the whole hierarchy. Templates are exempt because
        // their activeInHierarchy is false, and without the exemption a search in one would find
        // nothing.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: one child's whole subtree is searched before the next child, so a deep
        // match under the first child wins over a direct match on the second.
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    static void Collect<T>(GameObject g, List<T> list, bool includeInactive) where T : class
    {
        // Tests the object's own switch and not its parents, so a search started on a switched-on
        // object below an inactive parent still collects. A switched-off object hides its whole
        // subtree.
        if (!includeInactive && !g.activeSelf) return;
        foreach (var c in g.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in g.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's. Inactive objects are
        // searched as well.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method by name on every component that has one (a scene-wiring convenience).</summary>
    public void SendMessage(string method, object arg = null)
    {
        // Walks a copy, since a called method may add components and change the list during the
        // loop.
        foreach (var c in components.ToArray())
        {
            var m = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (m == null) continue;
            // A method without parameters ignores arg, and one with a single parameter receives
            // it. With more parameters reflection throws, and an exception inside the method
            // arrives wrapped in TargetInvocationException.
            m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg });
        }
    }

    /// <summary>The first active object with that name in the loaded scenes; a path "a/b" walks children.</summary>
    public static GameObject Find(string name) => Runtime.FindByName(name, false);
    public static GameObject FindWithTag(string tag) => Runtime.FindByTag(tag);
    public static GameObject FindGameObjectWithTag(string tag) => Runtime.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllByTag(tag);

    public override string ToString() => name;

    internal Vector3 position => transform.position;
}
