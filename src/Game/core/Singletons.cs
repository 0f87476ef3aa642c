/// <summary>
/// A scene manager: registers itself when created, dies with its scene. A second one of the same type destroys
/// its own object. <see cref="Instance"/> never searches or creates, so callers test <see cref="HasInstance"/>.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    // a manager left from an earlier run of the engine is destroyed, so it counts as none here

    public static T Instance => _instance!;

    public static bool HasInstance => _instance != null;

    /// <summary>Looks for the first active component of the type when none is registered, and keeps the answer.</summary>
    public static T FindInstance()
    {
        if (_instance == null) _instance = FindObjectOfType<T>();
        return _instance!;
    }

    protected override void Awake()
    {
        if (_instance == null) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this)) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>A component that makes its own scene object the first time it is asked for.</summary>
public abstract class AutoSingletonBehaviour<T> : Behaviour where T : AutoSingletonBehaviour<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            EnsureInstanceExists();
            return _instance!;
        }
    }

    public static bool HasInstance => _instance != null;

    public static void EnsureInstanceExists()
    {
        if (_instance == null && Application.isPlaying) CreateInstance();
    }

    private static void CreateInstance()
    {
        var go = new GameObject(StringUtils.Titelize(typeof(T).FullName ?? typeof(T).Name));
        _instance = go.AddComponent<T>();
    }

    protected override void Awake()
    {
        if (_instance != null) Destroy(gameObject);
        else _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        if (_instance is not null) Destroy(_instance.gameObject);
        _instance = null;
    }
}

/// <summary>A component instantiated on first use from a template among the resources.</summary>
public abstract class AutoSingletonPrefab<T> : Behaviour where T : AutoSingletonPrefab<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            EnsureInstanceExists();
            return _instance!;
        }
    }

    public static bool HasInstance => _instance != null;

    public static void EnsureInstanceExists()
    {
        if (_instance == null && Application.isPlaying) CreateInstance();
    }

    private static void CreateInstance()
    {
        var fullName = typeof(T).FullName ?? typeof(T).Name;
        GameObject? template = Resources.Load<GameObject>(StringUtils.Titelize(typeof(T).Name));
        if (template == null) template = Resources.Load<T>("")?.gameObject;
        if (template == null)
        {
            Debug.LogError("Could not load AutoSingletonPrefab: " + fullName + " - Make sure it exists in the Resources directory.");
            return;
        }
        var copy = Instantiate(template);
        var component = copy.GetComponent<T>();
        if (component == null)
        {
            Debug.LogError("Could not load AutoSingletonPrefab: " + fullName + " - Prefab does not have the component.");
            return;
        }
        _instance = component;
        copy.name = fullName;
    }

    protected override void Awake()
    {
        if (_instance == null) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this))
        {
            Debug.Log("Destroying additional SingletonBehaviour: " + (typeof(T).FullName ?? typeof(T).Name));
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        if (_instance is not null) Destroy(_instance.gameObject);
        _instance = null;
    }
}

/// <summary>A plain object made on first use and kept for the run.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    public static bool HasInstance => _instance != null;
}

/// <summary>A data asset that exists once, found among the resources under its type's name.</summary>
public abstract class ScriptableObjectSingleton<T> : DataAsset where T : ScriptableObjectSingleton<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = Resources.Load<T>(typeof(T).Name);
            if (_instance == null)
            {
                var all = Resources.LoadAll<T>("");
                if (all.Length > 0) _instance = all[0];
            }
            if (_instance == null)
                Debug.LogError("Could not load ScriptableObjectSingleton: " + (typeof(T).FullName ?? typeof(T).Name) + " - Make sure it exists in a Resources directory.");
            return _instance!;
        }
    }

    public static bool HasInstance => _instance != null;
}

/// <summary>A settings asset at a path made from its type's name ("Example Settings" for ExampleSettings).</summary>
public abstract class ProjectSettingsObject<T> : DataAsset where T : ProjectSettingsObject<T>
{
    private static T? _instance;

    public static readonly string CATEGORY_NAME = StringUtils.Titelize(typeof(T).Name).RemoveFromEnd("Settings").Trim();

    public static readonly string ASSET_PATH = "Assets/Resources/" + CATEGORY_NAME + " Settings.asset";

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = Resources.Load<T>(ResourcePathOf(ASSET_PATH));
            if (_instance == null) Debug.LogError("Settings asset for " + typeof(T).Name + " not found at: " + ASSET_PATH);
            return _instance!;
        }
    }

    /// <summary>The asset path as the resource store knows it: below the resources folder, without the extension.</summary>
    private static string ResourcePathOf(string assetPath)
    {
        const string prefix = "Assets/Resources/";
        var p = assetPath.StartsWith(prefix, StringComparison.Ordinal) ? assetPath[prefix.Length..] : assetPath;
        return p.EndsWith(".asset", StringComparison.Ordinal) ? p[..^".asset".Length] : p;
    }
}
