namespace Sideways.Engine;

/// <summary>A component that can sit in one <see cref="Registry{T}"/>; the slot is its index plus one (0 = not listed).</summary>
internal interface IRegistrySlot
{
    int RegistrySlot { get; set; }
}

/// <summary>
/// The live components of one kind the renderer walks each frame, kept up to date by their
/// OnEnable and OnDisable so drawing never searches the scene. Unordered lists remove by swapping
/// in the last entry; ordered ones keep the order things were enabled in.
/// </summary>
internal sealed class Registry<T> where T : Component, IRegistrySlot
{
    readonly List<T> items = new();
    readonly bool ordered;

    public Registry(bool ordered = false) { this.ordered = ordered; }

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T x)
    {
        if (x.RegistrySlot != 0 && x.RegistrySlot <= items.Count && ReferenceEquals(items[x.RegistrySlot - 1], x)) return;
        items.Add(x);
        x.RegistrySlot = items.Count;
    }

    public void Remove(T x)
    {
        int i = x.RegistrySlot - 1;
        x.RegistrySlot = 0;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], x))
        {
            i = items.IndexOf(x);
            if (i < 0) return;
        }
        if (ordered)
        {
            items.RemoveAt(i);
            for (int k = i; k < items.Count; k++) items[k].RegistrySlot = k + 1;
        }
        else
        {
            int last = items.Count - 1;
            if (i != last) { items[i] = items[last]; items[i].RegistrySlot = i + 1; }
            items.RemoveAt(last);
        }
    }

    /// <summary>A reset marks objects destroyed without disabling (or marking) their components.</summary>
    static bool Gone(T x) => x.IsDestroyed || x.gameObject is null || x.gameObject.IsDestroyed;

    public void Clear()
    {
        foreach (var x in items) x.RegistrySlot = 0;
        items.Clear();
    }

    /// <summary>Drops entries whose objects were destroyed without being disabled (a runtime reset).</summary>
    public void Compact()
    {
        bool any = false;
        for (int i = 0; i < items.Count; i++) if (Gone(items[i])) { any = true; break; }
        if (!any) return;
        items.RemoveAll(static x => Gone(x));
        for (int i = 0; i < items.Count; i++) items[i].RegistrySlot = i + 1;
    }
}

/// <summary>Everything the backend draws, by kind.</summary>
internal static class RenderWorld
{
    public static readonly Registry<Camera> cameras = new(ordered: true);
    public static readonly Registry<Light> lights = new(ordered: true);
    public static readonly Registry<MeshRenderer> meshes = new();
    public static readonly Registry<ParticleSystem> particles = new();
    public static readonly Registry<TrailRenderer> trails = new();
    public static readonly Registry<LineRenderer> lines = new();
    public static readonly Registry<LensFlare> flares = new();

    public static void Compact()
    {
        cameras.Compact(); lights.Compact(); meshes.Compact(); particles.Compact(); trails.Compact(); lines.Compact(); flares.Compact();
    }

    // A runtime reset forgets every object without disabling it, so the lists would keep the dead.
    static RenderWorld() => Runtime.RegisterReset(Clear);

    static void Clear()
    {
        cameras.Clear(); lights.Clear(); meshes.Clear(); particles.Clear(); trails.Clear(); lines.Clear(); flares.Clear();
    }
}
