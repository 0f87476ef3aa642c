/*
 * Keeps the registered scene builders, the loaded scenes and two special scenes, one for
 * persistent objects and one for templates, and decides through CreationTarget which scene a new
 * object joins. Load and unload calls only add to queues; ProcessPending empties them, unloads
 * first, and hands each load that is due to LoadNow. A builder runs with the creation target
 * switched to its scene, and the previous target is put back afterwards, so builds can nest. Until
 * ResetState or a first load has made a scene active, creating an object outside such a build
 * throws.
 */
namespace Engine;

/// <summary>
/// The scene list (builders registered by name with build indices), the loaded scenes and scene loading.
/// Loads requested during a frame take effect at its end; a single load unloads every scene except the
/// persistent one, builds the new scene with its components held back, then wakes them in hierarchy order.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    private sealed class Pending
    {
        public required Entry Entry;
        public LoadSceneMode Mode;
        /// <summary>
        /// Null for a plain LoadScene, which then loads on the next ProcessPending without any
        /// waiting.
        /// </summary>
        public AsyncOperation? Op;
        /// <summary>
        /// Counts the ProcessPending passes an asynchronous load has been through.
        /// </summary>
        public int FramesWaited;
    }

    private sealed class PendingUnload
    {
        public required SceneData Scene;
        public required AsyncOperation Op;
    }

    private static readonly Dictionary<string, Entry> s_byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only entries with an index of zero or more; a scene registered with a negative index
    /// can be loaded by name only.
    /// </summary>
    private static readonly SortedDictionary<int, Entry> s_byIndex = new();
    /// <summary>
    /// Kept in load order, which decides the search order and which scene takes over when the
    /// active one is unloaded.
    /// </summary>
    private static readonly List<SceneData> s_loaded = new();
    private static readonly List<Pending> s_pending = new();
    private static readonly List<PendingUnload> s_pendingUnloads = new();
    private static SceneData? s_active;
    /// <summary>
    /// Kept out of s_loaded, so a single load does not unload it and the scene queries do not
    /// return it.
    /// </summary>
    private static SceneData s_persistent = new("DontDestroyOnLoad", -1, true, true);
    /// <summary>
    /// Neither loaded nor live, so components in it do not run and MoveToPersistent leaves its
    /// objects alone.
    /// </summary>
    private static SceneData s_templates = new("Templates", -1, false, false);
    /// <summary>
    /// Set only while a builder runs; otherwise new objects go to the active scene.
    /// </summary>
    private static SceneData? s_creationTarget;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void ResetState()
    {
        // Everything of the old run counts as destroyed (no callbacks), so static caches that still hold
        // its objects see none.
        foreach (var scene in s_loaded.Append(s_persistent).Append(s_templates))
            foreach (var root in scene.roots) MarkDestroyed(root);
        s_loaded.Clear();
        s_pending.Clear();
        s_pendingUnloads.Clear();
        s_persistent = new SceneData("DontDestroyOnLoad", -1, true, true);
        s_templates = new SceneData("Templates", -1, false, false);
        s_creationTarget = null;
        // An empty live scene, so that objects can be created before any registered scene is
        // loaded.
        var first = new SceneData("Untitled", -1, true, true);
        s_loaded.Add(first);
        s_active = first;
        // Drops the handlers of the old run, which would otherwise be called by the next one.
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    /// <summary>
    /// Sets the flags directly, through the whole subtree, because going through Lifecycle would
    /// run callbacks.
    /// </summary>
    private static void MarkDestroyed(GameObject go)
    {
        foreach (var c in go._components) c._destroyed = true;
        foreach (var child in go.transform._children) MarkDestroyed(child.gameObject);
        go._destroyed = true;
    }

    /// <summary>Forgets every registered scene builder (tests use it; the game registers its list once).</summary>
    public static void ClearRegistry()
    {
        // Loads already queued still go ahead, since each holds its own entry.
        s_byName.Clear();
        s_byIndex.Clear();
    }

    // ----- registry -----

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var e = new Entry(name, buildIndex, build);
        // Frees the old index when a name is registered again: "Arena" moved from 2 to 5 must no
        // longer answer to 2.
        if (s_byName.TryGetValue(name, out var old) && old.BuildIndex >= 0) s_byIndex.Remove(old.BuildIndex);
        s_byName[name] = e;
        if (buildIndex >= 0) s_byIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => s_byName.ContainsKey(name);

    /// <summary>The names of every registered scene, in ordinal order.</summary>
    public static IReadOnlyList<string> RegisteredSceneNames => s_byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Counts the entries, not the highest index: scenes at 0 and 5 give 2.
    /// </summary>
    public static int sceneCountInBuildSettings => s_byIndex.Count;

    public static string? GetSceneNameByBuildIndex(int buildIndex) => s_byIndex.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>
    /// Returns -1 for an unknown name as well as for a scene registered with that index.
    /// </summary>
    public static int GetBuildIndexByName(string name) => s_byName.TryGetValue(name, out var e) ? e.BuildIndex : -1;

    // ----- queries -----

    public static int sceneCount => s_loaded.Count;

    public static Scene GetSceneAt(int index) => new(s_loaded[index]);

    public static Scene GetActiveScene() => s_active == null ? default : new Scene(s_active);

    public static bool SetActiveScene(Scene scene)
    {
        // The list check also turns away the persistent scene, which counts as loaded but cannot
        // become active.
        if (scene.data == null || !scene.data.isLoaded || !s_loaded.Contains(scene.data)) return false;
        if (ReferenceEquals(scene.data, s_active)) return true;
        var old = GetActiveScene();
        s_active = scene.data;
        // Raised after the switch, so a handler that calls GetActiveScene sees the new scene.
        // Choosing the scene that is already active raises nothing.
        activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>
    /// If the same scene was loaded additively more than once, the earliest copy is returned;
    /// without a match the handle is invalid.
    /// </summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in s_loaded) if (s.name == name) return new Scene(s);
        return default;
    }

    /// <summary>
    /// Asking for -1 finds the first loaded scene without an index, such as "Untitled".
    /// </summary>
    public static Scene GetSceneByBuildIndex(int index)
    {
        foreach (var s in s_loaded) if (s.buildIndex == index) return new Scene(s);
        return default;
    }

    internal static SceneData CreationTarget => s_creationTarget ?? s_active ?? throw new InvalidOperationException("No scene is loaded: start a host first.");

    internal static SceneData TemplateStore => s_templates;

    /// <summary>
    /// Expects a root object and, unlike MoveGameObjectToScene, does not check for a parent.
    /// Objects that are already persistent, or whose scene is not loaded, stay where they are.
    /// </summary>
    internal static void MoveToPersistent(GameObject root)
    {
        if (root._scene == s_persistent || root._scene == null || !root._scene.isLoaded) return;
        root._scene.RemoveRoot(root);
        SetSceneRecursive(root, s_persistent);
        s_persistent.AddRoot(root);
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (scene.data == null || !scene.data.isLoaded) throw new ArgumentException("The target scene is not loaded.");
        if (go.transform.parent != null) throw new ArgumentException("Only root objects can move between scenes.");
        // Must come before the recursive pass, which overwrites the link to the old scene.
        go._scene?.RemoveRoot(go);
        SetSceneRecursive(go, scene.data);
        scene.data.AddRoot(go);
    }

    /// <summary>
    /// Every object stores its own scene, so the whole subtree has to change with its root.
    /// </summary>
    private static void SetSceneRecursive(GameObject go, SceneData s)
    {
        go._scene = s;
        foreach (var c in go.transform._children) SetSceneRecursive(c.gameObject, s);
    }

    internal static IEnumerable<GameObject> EnumerateRoots()
    {
        // Indexed loops allow the lists to change between two yields, where a foreach over a List
        // would throw.
        for (int i = 0; i < s_loaded.Count; i++)
        {
            var roots = s_loaded[i].roots;
            for (int j = 0; j < roots.Count; j++)
                if (!roots[j]._destroyed) yield return roots[j];
        }
        var p = s_persistent.roots;
        for (int j = 0; j < p.Count; j++)
            if (!p[j]._destroyed) yield return p[j];
    }

    /// <summary>
    /// The first object of the loaded scenes and the persistent scene, in scene order (pre-order), that
    /// <paramref name="match"/> accepts; walks without allocating (the searches run during play).
    /// </summary>
    internal static GameObject? FirstObject<TArg>(bool includeInactive, TArg arg, Func<GameObject, TArg, bool> match)
    {
        // The extra pass at i == Count is the persistent scene: with two loaded scenes, 0 and 1
        // are those and 2 is the persistent one.
        for (int i = 0; i <= s_loaded.Count; i++)
        {
            var roots = i < s_loaded.Count ? s_loaded[i].roots : s_persistent.roots;
            for (int j = 0; j < roots.Count; j++)
            {
                var root = roots[j];
                if (root._destroyed) continue;
                var found = FirstBelow(root, includeInactive, arg, match);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// The arg parameter carries what match needs, so the caller's delegate does not have to
    /// capture anything.
    /// </summary>
    private static GameObject? FirstBelow<TArg>(GameObject go, bool includeInactive, TArg arg, Func<GameObject, TArg, bool> match)
    {
        // Skips the whole subtree. As the walk starts at a root, checking activeSelf at each level
        // is enough to leave out objects under an inactive parent.
        if (!includeInactive && !go.activeSelf) return null;
        if (match(go, arg)) return go;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstBelow(children[i].gameObject, includeInactive, arg, match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="list"/> with the live scenes' roots (including persistent) in order, without allocating.</summary>
    internal static void CollectLiveRoots(List<GameObject> list)
    {
        list.Clear();
        // A scene whose builder is still running is not live yet, so its roots are left out.
        foreach (var s in s_loaded)
            if (s.live) foreach (var r in s.roots) if (!r._destroyed) list.Add(r);
        foreach (var r in s_persistent.roots) if (!r._destroyed) list.Add(r);
    }

    // ----- loading -----

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Lookup(name), mode, null);

    /// <summary>
    /// The lookup happens now, so an unknown index throws at the call and not at the end of the
    /// frame.
    /// </summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Lookup(buildIndex), mode, null);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        Enqueue(Lookup(name), mode, op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        Enqueue(Lookup(buildIndex), mode, op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        if (scene.data == null || !scene.data.isLoaded)
        {
            Debug.LogError("Unload failed: the scene is not loaded.");
            // The operation is already done when the caller receives it, and completed was raised
            // before anyone could subscribe, so callers should check isDone.
            op.Complete();
            return op;
        }
        s_pendingUnloads.Add(new PendingUnload { Scene = scene.data, Op = op });
        return op;
    }

    private static Entry Lookup(string name)
    {
        if (!s_byName.TryGetValue(name, out var e))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the scene list.");
        return e;
    }

    private static Entry Lookup(int buildIndex)
    {
        if (!s_byIndex.TryGetValue(buildIndex, out var e))
            throw new ArgumentException($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
        return e;
    }

    private static void Enqueue(Entry e, LoadSceneMode mode, AsyncOperation? op)
    {
        s_pending.Add(new Pending { Entry = e, Mode = mode, Op = op });
    }

    internal static bool HasPendingWork => s_pending.Count > 0 || s_pendingUnloads.Count > 0;

    /// <summary>Runs at the end of the frame: carries out requested unloads and loads.</summary>
    internal static void ProcessPending()
    {
        if (s_pendingUnloads.Count > 0)
        {
            // Copied and cleared first because callbacks may add requests. A new unload waits for
            // the next call, while a load requested here still joins the batch below.
            var unloads = s_pendingUnloads.ToArray();
            s_pendingUnloads.Clear();
            foreach (var u in unloads)
            {
                Unload(u.Scene);
                u.Op.Complete();
            }
        }
        if (s_pending.Count == 0) return;
        // A load requested while this batch runs goes into the emptied list and waits for the next
        // call.
        var batch = s_pending.ToArray();
        s_pending.Clear();
        foreach (var p in batch)
        {
            if (p.Op != null)
            {
                // An asynchronous load reports progress over two frames, then waits at 0.9 for activation.
                p.FramesWaited++;
                // The first pass gives 0.45 and the second 0.9, when the load may go ahead;
                // further passes stay at 0.9, and Complete sets 1.
                p.Op.progress = Math.Min(0.9f, 0.45f * p.FramesWaited);
                if (p.FramesWaited < 2 || !p.Op.allowSceneActivation)
                {
                    // Goes back into the queue without blocking the loads behind it in the batch.
                    s_pending.Add(p);
                    continue;
                }
            }
            LoadNow(p.Entry, p.Mode);
            p.Op?.Complete();
        }
    }

    private static void Unload(SceneData s)
    {
        // The same scene may have been queued twice; the second time there is nothing left to do.
        if (!s.isLoaded) return;
        // Walks a copy, since destroying a root can change the list.
        foreach (var root in s.roots.ToArray()) Lifecycle.DestroyNow(root);
        s.roots.Clear();
        s.isLoaded = false;
        s.live = false;
        s_loaded.Remove(s);
        // The scene is already marked unloaded and is off the list, but handlers can still read
        // its name from the handle.
        sceneUnloaded?.Invoke(new Scene(s));
        if (ReferenceEquals(s_active, s))
        {
            var old = new Scene(s);
            // The earliest loaded scene takes over. In a single load with A (active) and B loaded,
            // unloading A reports A to B, unloading B leaves no active scene and reports nothing,
            // and LoadNow then reports an empty handle to the new scene.
            s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
            if (s_active != null) activeSceneChanged?.Invoke(old, new Scene(s_active));
        }
        Lifecycle.StructureChanged();
    }

    private static void LoadNow(Entry e, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in s_loaded.ToArray()) Unload(s);
            Time.OnSingleSceneLoaded();
            // light and fog are the scene's own: a scene loaded alone starts from the defaults, not from the
            // look the scene before it left behind
            RenderSettings.ResetState();
        }
        // Created as loaded but not live, so the builder can find and fill the scene before its
        // components run.
        var data = new SceneData(e.Name, e.BuildIndex, true, false);
        s_loaded.Add(data);
        var previousTarget = s_creationTarget;
        s_creationTarget = data;
        try
        {
            e.Build(new Scene(data));
        }
        finally
        {
            // Put back even when the builder throws, or later objects would end up in this scene.
            s_creationTarget = previousTarget;
        }
        // An additive load leaves the active scene alone unless there is none.
        if (mode == LoadSceneMode.Single || s_active == null)
        {
            var old = s_active == null ? default : new Scene(s_active);
            s_active = data;
            // Handlers run before the new scene is live; objects they create there join its roots
            // and are woken with the rest.
            activeSceneChanged?.Invoke(old, new Scene(data));
        }
        // Has to be set before the Refresh loop, because components run only in live scenes.
        data.live = true;
        Lifecycle.StructureChanged();
        // Walks a copy, because waking components may add or remove roots.
        foreach (var root in data.roots.ToArray()) Lifecycle.Refresh(root);
        // Comes last, so handlers find the scene's roots already refreshed.
        sceneLoaded?.Invoke(new Scene(data), mode);
    }

    /// <summary>Runs <paramref name="build"/> with new objects going into the template store (no lifecycle).</summary>
    internal static T BuildInTemplateStore<T>(Func<T> build)
    {
        // Remembers the previous target instead of assuming null, since a scene builder may ask
        // for a template halfway through its own build.
        var previous = s_creationTarget;
        s_creationTarget = s_templates;
        try { return build(); }
        finally { s_creationTarget = previous; }
    }

    /// <summary>Runs <paramref name="build"/> with new objects created held back (no lifecycle until the scene goes live).</summary>
    internal static T BuildHeldBack<T>(SceneData target, Func<T> build)
    {
        // Only redirects creation; the objects are held back because the target scene is not live,
        // so the caller must pass one that is not.
        var previous = s_creationTarget;
        s_creationTarget = target;
        try { return build(); }
        finally { s_creationTarget = previous; }
    }
}
