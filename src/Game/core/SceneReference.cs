/// <summary>A scene of the build, referenced by name from a component's settings.</summary>
[Serializable]
public class SceneReference : ISerializationCallbackReceiver
{
    [SerializeField] private string _sceneName = "";

    public SceneReference() { }

    public SceneReference(string sceneName) => _sceneName = sceneName;

    /// <summary>
    /// Tests only that a name is set, not that the build holds a scene of that name.
    /// </summary>
    public bool IsValid => !string.IsNullOrEmpty(_sceneName);

    public string SceneName => _sceneName;

    public void Load(LoadSceneMode mode = LoadSceneMode.Single) => SceneManager.LoadScene(_sceneName, mode);

    public AsyncOperation LoadAsync(LoadSceneMode mode = LoadSceneMode.Single) => SceneManager.LoadSceneAsync(_sceneName, mode);

    /// <summary>
    /// The scene has to be loaded before it can become active, so call this after a load has
    /// finished. An empty name returns false without asking the scene manager.
    /// </summary>
    public bool SetAsActiveScene()
    {
        if (string.IsNullOrEmpty(_sceneName)) return false;
        return SceneManager.SetActiveScene(SceneManager.GetSceneByName(_sceneName));
    }

    public bool IsLoaded()
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            if (SceneManager.GetSceneAt(i).name == _sceneName) return true;
        return false;
    }

    // Nothing to prepare at run time: the name is the whole record.
    public void OnBeforeSerialize() { }
    public void OnAfterDeserialize() { }

    public override string ToString() => _sceneName;
}

/// <summary>Scene-wide searches and ancestor tests.</summary>
public static partial class SceneUtils
{
    private static Camera? _mainCamera;

    /// <summary>The main camera (the enabled camera tagged "MainCamera"), cached while it stays alive and enabled.</summary>
    public static Camera? MainCamera
    {
        get
        {
            // The engine's null test also catches a destroyed camera. While the cached one stays
            // enabled it is kept, even if another camera gets the tag; while none is found, each
            // read searches again.
            if (_mainCamera == null || !_mainCamera.isActiveAndEnabled) _mainCamera = Camera.main;
            return _mainCamera;
        }
    }

    /// <summary>
    /// Lazy: scenes are walked as the caller enumerates, so the public searches copy the result or
    /// stop at the first match.
    /// </summary>
    private static IEnumerable<Component> Collect(Type type, bool includeInactive)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (!scene.isLoaded) continue;
            foreach (var root in scene.GetRootGameObjects())
            {
                if (!includeInactive && !root.activeInHierarchy) continue;
                // The filter is an instance test, so subclasses match and an interface can be
                // searched for as well.
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                    if (type.IsInstanceOfType(c)) yield return c;
            }
        }
    }

    public static Component[] FindObjectsOfType(Type type, bool includeInactive) => Collect(type, includeInactive).ToArray();

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => Collect(typeof(T), includeInactive).Cast<T>().ToArray();

    public static GameObject[] FindGameObjectsWithType(Type type, bool includeInactive)
    {
        var result = new List<GameObject>();
        // An object with two matching components is listed once, at the place of its first match.
        var seen = new HashSet<GameObject>();
        foreach (var c in Collect(type, includeInactive))
            if (seen.Add(c.gameObject)) result.Add(c.gameObject);
        return result.ToArray();
    }

    public static GameObject[] FindGameObjectsWithType<T>(bool includeInactive) => FindGameObjectsWithType(typeof(T), includeInactive);

    public static Component? FindObjectOfType(Type type, bool includeInactive)
    {
        // Active objects go to the engine's own search; only a search that includes inactive ones
        // walks the scenes here, ending at the first match.
        if (!includeInactive) return EngineObject.FindObjectOfType(type) as Component;
        return Collect(type, true).FirstOrDefault();
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => FindObjectOfType(typeof(T), includeInactive) as T;

    /// <summary>
    /// Starts at the child's parent, so a transform is not its own ancestor.
    /// </summary>
    public static bool IsAncestor(Transform parent, Transform child)
    {
        for (var t = child.parent; t != null; t = t.parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>
    /// An empty array gives true, as nothing contradicts it.
    /// </summary>
    public static bool IsCommonAncestor(Transform parent, Transform[] transforms)
    {
        foreach (var t in transforms)
            if (t == parent || !IsAncestor(parent, t)) return false;
        return true;
    }

    /// <summary>
    /// Climbs from the first transform's parent, so the first hit is the nearest common ancestor.
    /// In a chain A/B/C, the transforms B and C give A, because B is not its own ancestor. No
    /// shared ancestor, or an empty array, gives null.
    /// </summary>
    public static Transform? GetCommonAncestor(Transform[] transforms)
    {
        if (transforms.Length == 0) return null;
        for (var t = transforms[0].parent; t != null; t = t.parent)
            if (IsCommonAncestor(t, transforms)) return t;
        return null;
    }
}
