/*
 * Keeps the scenes a game has registered, each with a build delegate, and swaps the loaded ones.
 * Single loads wait in pendingSingle and background loads in operations until Runtime.Step calls
 * EndOfFrame; a plain additive load runs at once. They meet in LoadNow, which unloads the old
 * scenes for a single load, then runs the delegate with building set, so new objects find their
 * scene, and with Awake deferred until the tree is complete. A persistent scene holds trees that
 * survive single loads. Scenes must be registered before loading, or Lookup throws.
 */
namespace Sideways.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal bool isPersistent;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    /// <summary>
    /// The live list; copy it before a loop that adds, moves or destroys roots.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene loading in the background.</summary>
public sealed class AsyncOperation
{
    internal float loadProgress;
    internal bool activated;
    internal string sceneName;
    internal LoadSceneMode mode;
    internal bool unload;
    internal Scene target;

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>
    /// Stays at 0.9 or below until the scene has been built, then jumps to 1.
    /// </summary>
    public float progress => activated ? 1f : MathF.Min(loadProgress, 0.9f);
    public bool isDone => activated;
    public event Action<AsyncOperation> completed;
    /// <summary>
    /// activated is set first, so handlers already read isDone as true. A handler added later is
    /// not called.
    /// </summary>
    internal void Complete() { activated = true; completed?.Invoke(this); }
}

/// <summary>A scene the game knows how to build, by name and build index.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public int BuildIndex { get; }
    public Action<Scene> Build { get; }
    public SceneDefinition(string name, int buildIndex, Action<Scene> build) { Name = name; BuildIndex = buildIndex; Build = build; }
}

/// <summary>The registry of scenes and their loading.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<int, SceneDefinition> byIndex = new();
    static readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    static readonly List<Scene> loaded = new();
    static readonly List<AsyncOperation> operations = new();
    static Scene active;
    static Scene persistent;
    /// <summary>
    /// The scene whose Build is running, or null; new objects go to it ahead of the active scene.
    /// </summary>
    static Scene building;
    /// <summary>
    /// Holds one load at most: a second single LoadScene in the same frame replaces the first.
    /// </summary>
    static SceneDefinition pendingSingle;

    /// <summary>How many seconds of real time a background load takes to reach 0.9.</summary>
    public static float SimulatedLoadSeconds { get; set; } = 0.25f;

    public static event Action<Scene, LoadSceneMode> sceneLoaded;
    /// <summary>Counts scene loads, so a backend can notice a new scene without an event (events are cleared on reset).</summary>
    public static int LoadCount { get; private set; }
    public static event Action<Scene> sceneUnloaded;

    public static int sceneCount => loaded.Count;
    public static int sceneCountInBuildSettings => byIndex.Count;
    public static Scene GetSceneAt(int i) => loaded[i];
    public static IReadOnlyList<Scene> LoadedScenes => loaded;
    public static IEnumerable<SceneDefinition> Registered => byName.Values;

    public static Scene GetActiveScene() => active;
    public static bool SetActiveScene(Scene s) { if (s == null || !loaded.Contains(s)) return false; active = s; return true; }
    public static Scene GetSceneByName(string name) => loaded.Find(s => s.name == Resolve(name));

    internal static Scene Persistent => persistent ??= CreatePersistent();
    static Scene CreatePersistent() { var s = new Scene("DontDestroyOnLoad", -1) { isPersistent = true, isLoaded = true }; return s; }

    internal static Scene SceneForNewObjects
    {
        get
        {
            if (building != null) return building;
            if (active == null)
            {
                // Objects made before any scene load go to an untitled scene, as on a bare start.
                active = new Scene("Untitled", -1) { isLoaded = true };
                loaded.Add(active);
            }
            return active;
        }
    }

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        byName[name] = def;
        // A negative index leaves the scene reachable by name alone.
        if (buildIndex >= 0) byIndex[buildIndex] = def;
    }

    /// <summary>Another name under which a registered scene loads (the scene keeps its own name).</summary>
    public static void RegisterAlias(string alias, string target) => aliases[alias] = target;

    public static bool IsRegistered(string name) => byName.ContainsKey(Resolve(name));
    public static bool IsRegistered(int buildIndex) => byIndex.ContainsKey(buildIndex);

    /// <summary>
    /// Follows one step, so an alias of an alias is not chased further. An alias wins over a
    /// registered scene of the same name; other names come back unchanged.
    /// </summary>
    static string Resolve(string name) => name != null && aliases.TryGetValue(name, out var t) ? t : name;

    static SceneDefinition Lookup(string name)
    {
        if (name == null || !byName.TryGetValue(Resolve(name), out var d))
            throw new ArgumentException($"Scene '{name}' is not registered.");
        return d;
    }
    static SceneDefinition Lookup(int index)
    {
        if (!byIndex.TryGetValue(index, out var d)) throw new ArgumentException($"No scene has build index {index}.");
        return d;
    }

    /// <summary>Loads a scene in place of the current ones at the end of this frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(name), mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Lookup(buildIndex), mode);

    static void Queue(SceneDefinition def, LoadSceneMode mode)
    {
        // An additive load leaves the running scenes alone and need not wait. A single load
        // destroys objects that may be in the middle of their update, so it is held for
        // EndOfFrame.
        if (mode == LoadSceneMode.Additive) { LoadNow(def, mode); return; }
        pendingSingle = def;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => StartAsync(Lookup(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => StartAsync(Lookup(buildIndex), mode);

    static AsyncOperation StartAsync(SceneDefinition def, LoadSceneMode mode)
    {
        var op = new AsyncOperation { sceneName = def.Name, mode = mode };
        operations.Add(op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        // The target is null when no such scene is loaded; the operation then completes at the end
        // of the frame without unloading anything.
        var op = new AsyncOperation { unload = true, target = s, sceneName = name };
        operations.Add(op);
        return op;
    }
    public static AsyncOperation UnloadSceneAsync(Scene s) { var op = new AsyncOperation { unload = true, target = s, sceneName = s?.name }; operations.Add(op); return op; }

    /// <summary>Advances background loads; runs once per frame after the late updates.</summary>
    internal static void EndOfFrame()
    {
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            if (op.unload)
            {
                if (op.target != null && loaded.Contains(op.target)) Unload(op.target);
                operations.RemoveAt(i--);
                op.Complete();
                continue;
            }
            // Unscaled time lets a game with timeScale 0 still load. A 0.05 s frame against 0.25 s
            // adds 0.05 / 0.25 * 0.9 = 0.18, so about five frames reach 0.9; zero or negative
            // seconds get there in one. The floor of 0.0001 keeps progress moving on frames of no
            // time.
            float step = SimulatedLoadSeconds <= 0f ? 1f : Time.unscaledDeltaTime / SimulatedLoadSeconds * 0.9f;
            op.loadProgress = MathF.Min(0.9f, op.loadProgress + MathF.Max(step, 0.0001f));
            if (op.loadProgress >= 0.9f && op.allowSceneActivation)
            {
                // Taken off before the build and the handlers run, as either may start operations;
                // those are appended and get their first step in this same pass.
                operations.RemoveAt(i--);
                LoadNow(byName[op.sceneName], op.mode);
                op.Complete();
            }
        }
        if (pendingSingle != null)
        {
            // Cleared before loading, so a LoadScene made by the new scene's build or Awake is
            // kept for the next frame.
            var def = pendingSingle; pendingSingle = null;
            LoadNow(def, LoadSceneMode.Single);
        }
    }

    static void LoadNow(SceneDefinition def, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) if (!s.isPersistent) Unload(s);
            // A single load also drops background loads that were meant for the old scenes.
        }
        var scene = new Scene(def.Name, def.BuildIndex) { isLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active == null) active = scene;
        // Kept because a build may itself load a scene additively, after which the outer build
        // must go on filling its own scene.
        var previous = building;
        building = scene;
        Runtime.BeginDeferredAwake();
        // A build that throws leaves the scene loaded with whatever it had made. building is
        // restored before the deferred Awakes run, so objects created in an Awake go to the active
        // scene.
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"Scene '{def.Name}' failed to build: {e}"); }
        finally { building = previous; Runtime.EndDeferredAwake(); }
        LoadCount++;
        // After an outermost load the Awakes have run by now, while the Starts wait for the
        // runtime's next pass.
        sceneLoaded?.Invoke(scene, mode);
        // A scene change is a quiet moment to fold the journal into the database file.
        PrefsStorage.Checkpoint();
    }

    static void Unload(Scene s)
    {
        // Walks a copy, since destroying a root takes it out of the list.
        foreach (var go in s.roots.ToArray()) Runtime.DestroyNow(go);
        s.roots.Clear();
        s.isLoaded = false;
        loaded.Remove(s);
        // May become null; SceneForNewObjects then makes an untitled scene on demand.
        if (active == s) active = loaded.Find(x => !x.isPersistent);
        sceneUnloaded?.Invoke(s);
    }

    internal static void MoveToPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null || go.isTemplate) return;
        // Asking for a child moves its whole tree, from the root down.
        var root = go.transform.root.gameObject;
        var p = Persistent;
        // The persistent scene counts among the loaded ones from its first use here.
        if (!loaded.Contains(p)) loaded.Add(p);
        MoveTree(root, p);
    }

    internal static void MoveTree(GameObject go, Scene to)
    {
        if (go.scene == to) return;
        bool wasRoot = go.transform.parent == null;
        // Must come before go.scene is overwritten, as that is the way back to the old scene's
        // list.
        go.scene?.RemoveRoot(go);
        SetSceneRecursive(go, to);
        if (wasRoot) to.AddRoot(go);
    }

    static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    /// <summary>
    /// Raises no sceneUnloaded and destroys nothing; Runtime.Reset has already flagged the objects.
    /// Registrations go too, so the next run must register its scenes again.
    /// </summary>
    internal static void Reset()
    {
        byName.Clear(); byIndex.Clear(); aliases.Clear(); loaded.Clear(); operations.Clear();
        active = null; persistent = null; building = null; pendingSingle = null;
        sceneLoaded = null; sceneUnloaded = null;
        SimulatedLoadSeconds = 0.25f;
    }
}
