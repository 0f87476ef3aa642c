using Engine.UI;

/// <summary>
/// The library's hub for plain (non-component) code: platform questions, process-wide events that mirror the
/// component callbacks (raised by a hidden pump object that survives scene loads), whether the program is shutting
/// down or was started in the current scene from the editor, and per-platform folders for saves, configuration and
/// logs. Events may be subscribed from any thread; they are raised on the main thread.
/// </summary>
public static class Runtime
{
    private static Scene _startingScene;
    private static RuntimeUpdatePump? _updatePump;
    private static bool _isShuttingDown;
    private static bool _isInitialized;
    private static bool _quitHooked;

    // Field-like events swap their subscriber list with a compare-and-swap loop, so any thread may subscribe.
    public static event Action? AwakeCallback;
    public static event Action? StartCallback;
    public static event Action? OnEnableCallback;
    public static event Action? OnDisableCallback;
    public static event Action? UpdateCallback;
    public static event Action? LateUpdateCallback;
    public static event Action? FixedUpdateCallback;
    public static event Action<bool>? OnApplicationFocusCallback;
    public static event Action<bool>? OnApplicationPauseCallback;
    public static event Action? OnApplicationQuitCallback;
    public static event Action? OnDrawGizmosCallback;
    public static event Action? OnGUICallback;
    public static event Action? OnPreCullCallback;
    public static event Action? OnPreRenderCallback;
    public static event Action? OnPostRenderCallback;

    static Runtime()
    {
        // a new engine run starts without the pump and without a start scene
        EngineLoop.ResetState += () =>
        {
            _isInitialized = false;
            _updatePump = null;
            _startingScene = default;
            _isShuttingDown = false;
        };
    }

    /// <summary>The game starts the hub when its first scene has loaded, so that scene counts as the start scene.</summary>
    [RegistersContent]
    private static void StartWithFirstScene()
    {
        void OnFirstScene(Scene scene, LoadSceneMode mode)
        {
            SceneManager.sceneLoaded -= OnFirstScene;
            Initialize();
        }
        SceneManager.sceneLoaded += OnFirstScene;
    }

    // ----- platform -----

    private static RuntimePlatform Platform => Application.platform;

    public static bool IsWindows => Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;
    public static bool IsOSX => Platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;
    public static bool IsLinux => Platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor;
    public static bool IsAndroid => Platform == RuntimePlatform.Android;
    public static bool IsIOS => Platform == RuntimePlatform.IPhonePlayer;
    public static bool IsEditor => Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;
    public static bool IsDebug => Application.isDevelopmentBuild;
    public static bool IsWebGL => Platform == RuntimePlatform.WebGLPlayer;
    public static bool IsStandalone => Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer;
    public static bool IsMobile => Application.isMobilePlatform;
    public static bool IsConsole => Application.isConsolePlatform;
    public static bool IsPlaying => Application.isPlaying;
    public static bool IsShuttingDown => _isShuttingDown;

    /// <summary>True only in the editor, until the active scene first changes to another scene.</summary>
    public static bool StartedInThisSceneFromEditor
    {
        get
        {
            if (!_isInitialized) Initialize();
            return IsEditor && _startingScene.IsValid();
        }
    }

    internal static RuntimeUpdatePump? UpdatePump => _updatePump;

    // ----- start-up -----

    public static void Initialize()
    {
        if (_isInitialized) return;
        _startingScene = SceneManager.GetActiveScene();
        SceneManager.activeSceneChanged += OnActiveSceneChanged;
        var go = new GameObject("Runtime Update Pump");
        _updatePump = go.AddComponent<RuntimeUpdatePump>();
        if (!_quitHooked)
        {
            _quitHooked = true;
            Application.quitting += OnQuitting;
        }
        _isInitialized = true;
    }

    // One handler for the whole process (the engine keeps quit subscribers across runs): the flag, then the pump's
    // quit event while the pump is alive.
    private static void OnQuitting()
    {
        _isShuttingDown = true;
        if (_updatePump != null) OnApplicationQuitCallback?.Invoke();
    }

    public static void OnActiveSceneChanged(Scene fromScene, Scene toScene)
    {
        if (_startingScene.IsValid() && !_startingScene.Equals(toScene)) _startingScene = default;
    }

    // ----- folders -----

    public static string GetGeneralStorageDirectory(bool includeCompanyName) =>
        Choose(() => GetWindowsPath("", includeCompanyName), () => GetOSXApplicationSupportPath("", includeCompanyName),
            () => GetLinuxSaveDirectory(includeCompanyName));

    public static string GetSaveDirectory(bool includeCompanyName) =>
        Choose(() => GetWindowsPath("Saves", includeCompanyName), () => GetOSXApplicationSupportPath("Saves", includeCompanyName),
            () => GetLinuxSaveDirectory(includeCompanyName));

    public static string GetConfigDirectory(bool includeCompanyName) =>
        Choose(() => GetWindowsPath("Config", includeCompanyName), () => GetOSXApplicationSupportPath("Config", includeCompanyName),
            () => GetLinuxConfigDirectory(includeCompanyName));

    public static string GetLogDirectory(bool includeCompanyName) =>
        Choose(() => GetWindowsPath("Logs", includeCompanyName), () => GetOSXLogsPath(includeCompanyName),
            () => GetLinuxLogDirectory(includeCompanyName));

    // Windows, then macOS, then Linux; anything else, or an empty answer, is the persistent data path. The folder is
    // created; a folder that cannot be created fails with the file system's error.
    private static string Choose(Func<string> windows, Func<string> osx, Func<string> linux)
    {
        string path = "";
        if (IsAndroid || IsIOS || IsWebGL) path = "";
        else if (IsWindows) path = windows();
        else if (IsOSX) path = osx();
        else if (IsLinux) path = linux();
        if (string.IsNullOrEmpty(path)) path = Application.persistentDataPath;
        Directory.CreateDirectory(path);
        return path;
    }

    public static string GetWindowsPath(string subdirectory, bool includeCompanyName)
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return AppendDirectory(AppendProductPath(Path.Combine(documents, "My Games"), includeCompanyName), subdirectory);
    }

    public static string GetOSXApplicationSupportPath(string subdirectory, bool includeCompanyName) =>
        AppendDirectory(AppendProductPath(Path.Combine(Home, "Library", "Application Support"), includeCompanyName), subdirectory);

    public static string GetOSXLogsPath(bool includeCompanyName) =>
        AppendProductPath(Path.Combine(Home, "Library", "Logs"), includeCompanyName);

    public static string GetLinuxSaveDirectory(bool includeCompanyName)
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Home, ".local", "share");
        return AppendProductPath(root, includeCompanyName);
    }

    public static string GetLinuxConfigDirectory(bool includeCompanyName)
    {
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Home, ".config");
        return AppendProductPath(root, includeCompanyName);
    }

    public static string GetLinuxLogDirectory(bool includeCompanyName) => AppendProductPath("/var/log", includeCompanyName);

    private static string Home => Environment.GetEnvironmentVariable("HOME") ?? "";

    public static string AppendProductPath(string path, bool includeCompanyName)
    {
        if (includeCompanyName) path = AppendDirectory(path, Application.companyName);
        return AppendDirectory(path, Application.productName);
    }

    /// <summary>Joins a folder name without the characters file names may not hold; an empty name changes nothing.</summary>
    public static string AppendDirectory(string path, string? dir)
    {
        if (string.IsNullOrEmpty(dir)) return path;
        var invalid = Path.GetInvalidFileNameChars();
        var clean = new string(dir.Where(c => Array.IndexOf(invalid, c) < 0).ToArray());
        return Path.Combine(path, clean);
    }

    // ----- the pump -----

    /// <summary>The hidden component that raises the hub's events from its own callbacks.</summary>
    public sealed class RuntimeUpdatePump : Behaviour
    {
        protected override void Awake()
        {
            AwakeCallback?.Invoke();
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => StartCallback?.Invoke();

        protected override void OnEnable()
        {
            UISystem.EnsureRegistered();
            GUI.onGUI += RaiseGUI;
            OnEnableCallback?.Invoke();
        }

        protected override void OnDisable()
        {
            GUI.onGUI -= RaiseGUI;
            OnDisableCallback?.Invoke();
        }

        protected override void Update() => UpdateCallback?.Invoke();

        protected override void FixedUpdate() => FixedUpdateCallback?.Invoke();

        protected override void LateUpdate() => LateUpdateCallback?.Invoke();

        private static void RaiseGUI() => OnGUICallback?.Invoke();

        // the window's focus and the game's pause, as the host reports them to the engine
        private void OnApplicationFocus(bool hasFocus) => OnApplicationFocusCallback?.Invoke(hasFocus);

        private void OnApplicationPause(bool pauseStatus) => OnApplicationPauseCallback?.Invoke(pauseStatus);

        // The engine announces neither gizmo drawing nor per-camera rendering; these raise the events for a host or
        // tool that does.
        internal static void RaiseDrawGizmos() => OnDrawGizmosCallback?.Invoke();
        internal static void RaisePreCull() => OnPreCullCallback?.Invoke();
        internal static void RaisePreRender() => OnPreRenderCallback?.Invoke();
        internal static void RaisePostRender() => OnPostRenderCallback?.Invoke();
    }
}
