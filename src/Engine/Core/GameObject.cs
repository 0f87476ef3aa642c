/*
 * Keeps one scene node's components in a list and answers lookups by scanning it, here, down the
 * children or up the parents. Construction attaches the transform, registers the object as a root
 * of the creation target scene and only then adds the requested components. Changes to the active
 * flag or the component list are recorded here first, then passed to Lifecycle, which wakes,
 * enables or disables components and renews the per-frame lists. Whether components run depends on
 * the object's own flag, its ancestors' flags and its scene together. Name and tag searches are
 * handed to SceneManager, messages to MessageDispatcher.
 */
namespace Engine;

/// <summary>A node of a scene: a name, tag, layer, active flag, transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Order matters: lookups return the first match, and Lifecycle wakes and updates an object's
    /// components in this order. The transform goes in first and new components are appended.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal SceneData? _scene;
    private bool _activeSelf = true;
    internal bool _frameCallsBelow;   // see Lifecycle.MarkFrameCalls
    internal bool _tearingDown;       // being destroyed: its components are switched off on the way out
    internal bool _ui;                // has a rectangle: an element of the interface (see UI.InterfaceTree)
    private int _layer;
    private string _tag = "Untagged";

    public Transform transform { get; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // Added directly, since AddComponent refuses this type.
        _components.Add(transform);
        _scene = SceneManager.CreationTarget;
        _scene.AddRoot(this);
        foreach (var t in components) AddComponent(t);
    }

    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        // Null or empty falls back to "Untagged", so the tag is never blank.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => _tag == t;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer must be between 0 and 31.");
            // Setting the current value again raises no event.
            if (_layer == value) return;
            _layer = value;
            layerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics re-filters the object's colliders).</summary>
    public static event Action<GameObject>? layerChanged;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // Without a loaded scene the object counts as inactive, whatever its flags say.
            if (_scene == null || !_scene.isLoaded) return false;
            // One cleared flag on the way to the root is enough, so the cost grows with depth.
            for (var t = transform; t != null; t = t._parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when the object belongs to a loaded scene and is active in the hierarchy: its components run.</summary>
    internal bool IsLive => !_destroyed && _scene != null && _scene.live && activeInHierarchy;

    public Scene scene => _scene == null ? default : new Scene(_scene);

    /// <summary>Whether a behaviour of this object or below it has a routine running or a delayed call waiting
    /// (switching the object off would stop the routines and hold the calls).</summary>
    public bool HasScheduledWorkBelow() => Coroutines.AnyRunningUnder(transform) || Invocations.AnyPendingUnder(transform);

    /// <summary>
    /// Under an inactive parent, SetActive(true) only stores the flag: IsLive stays false and
    /// nothing wakes. Activating the parent later makes Lifecycle.Refresh walk down and wake this
    /// object then.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        // The flag must change before Refresh, which reads it through IsLive to choose between
        // enabling and disabling.
        _activeSelf = value;
        if (_ui) UI.InterfaceTree.Changed();
        Lifecycle.ActiveChanged(this, value);
        Lifecycle.Refresh(this);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// On a live object, Awake and OnEnable run before this returns, so the caller may receive a
    /// component that has already acted. Start waits for a later phase. On an object that is not
    /// live, all of them wait until it becomes live.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Cannot add '{type.Name}': it is not a concrete component type.");
        if (type == typeof(Transform))
            throw new ArgumentException("A game object already has a transform.");
        // A private or protected parameterless constructor is accepted too.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Shared by AddComponent and Lifecycle.Revive. It only links the component and updates the
    /// bookkeeping; the caller must follow with Lifecycle.ComponentAdded to wake it.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        // Set before the test below, so the rectangle that turns this into an interface object
        // also reports the change.
        if (c is UI.RectTransform) _ui = true;
        if (_ui) UI.InterfaceTree.Changed();
        // The list rebuild skips unmarked subtrees, so without this mark the component would get
        // no per-frame calls.
        if (Lifecycle.HasFrameCalls(c)) Lifecycle.MarkFrameCalls(this);
        Lifecycle.ComponentAttached(c);
        Lifecycle.StructureChanged();
    }

    /// <summary>
    /// Called after a single component's own destruction. Destroying the whole object leaves its
    /// list filled, which is how Lifecycle.CanReuse tells the two cases apart.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        if (_ui) UI.InterfaceTree.Changed();
        Lifecycle.StructureChanged();
    }

    /// <summary>
    /// The ?? operator ignores liveness, which is harmless here because GetComponent skips
    /// destroyed components and returns a true null.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) results.Add(t);
    }

    /// <summary>
    /// Hands out the list itself, not a copy: adding or removing a component while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in order, so a grandchild under
    /// the first child is found before the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            // The parent is already known to be active, so the child's own flag decides.
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components)
            if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in go.transform._children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            CollectInChildren(child.gameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            // Skips rather than stops: from an inactive child of an active parent, the search
            // still reaches the parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Nearest object first, starting with this one.
        for (var t = transform; t != null; t = t._parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject._components)
                if (!c._destroyed && c is T x) list.Add(x);
        }
        return list.ToArray();
    }

    // ----- messages -----

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => MessageDispatcher.Send(this, methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => MessageDispatcher.Broadcast(this, methodName, value, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => MessageDispatcher.SendUpwards(this, methodName, value, options);

    // ----- search -----

    /// <summary>The first active object of that name in the loaded scenes; a path with '/' walks from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/A/B/C" becomes "A" and "B/C": the first part must name a root, the rest is looked
            // up below it. "/A" leaves one part, the root itself.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in SceneManager.EnumerateRoots())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                // A failed path does not end the search, as another root may have the same name.
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        return SceneManager.FirstObject(false, name, static (go, n) => go.name == n);
    }

    public static GameObject? FindWithTag(string tag)
    {
        return SceneManager.FirstObject(false, tag, static (go, t) => go._tag == t);
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        SceneManager.FirstObject(false, (list, tag), static (go, a) =>
        {
            if (go._tag == a.tag) a.list.Add(go);
            // Returning false reports no match, so the walk goes on through the remaining objects
            // while the list collects the hits.
            return false;
        });
        return list.ToArray();
    }

    public override string ToString() => name;
}

/// <summary>
/// RequireReceiver is the zero value, so default(SendMessageOptions) differs from the default
/// argument of the send methods.
/// </summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
