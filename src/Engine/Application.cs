namespace Engine;

/// <summary>The platform the game runs on. The editor variants are reported in development builds.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
    WebGLPlayer,
}

/// <summary>Facts about the running application and the few switches the host reads.</summary>
public static class Application
{
    /// <summary>Environment variable that moves the data folder (tests, portable installs).</summary>
    public const string DataDirEnvironmentVariable = "CORNER_OFFICE_DATA_DIR";

    /// <summary>Command-line switch for a development build (developer keys, editor behaviour).</summary>
    public const string DevSwitch = "--dev";

    private const string DataFolderName = "CornerOffice";

    private static readonly object Gate = new();
    private static string? _overrideDataPath;

    public static string productName => "Corner Office";

    public static string companyName => "Corner Office Games";

    public static string version => "0.1.0";

    /// <summary>True when started with <c>--dev</c>: the game then behaves as it does in the editor.</summary>
    public static bool isEditor { get; private set; }

    /// <summary>True when started with <c>--dev</c>.</summary>
    public static bool isDevelopmentBuild { get; private set; }

    /// <summary>The frame rate the host aims for; -1 lets the host choose (vsync or as fast as possible).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether the game keeps running while its window is not focused.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>True while a host runs the frame loop. The host sets it.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>The exit code passed to the last <see cref="Quit"/> call.</summary>
    public static int exitCode { get; private set; }

    /// <summary>Raised by <see cref="Quit"/>; the host watches it and ends the loop.</summary>
    public static event Action? quitRequested;

    /// <summary>Raised by the host just before the application shuts down.</summary>
    public static event Action? quitting;

    /// <summary>True while the game's window has the input focus (as the host last reported).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>True while the window is minimised (as the host last reported).</summary>
    public static bool isMinimised { get; private set; }

    /// <summary>
    /// True while the game stands still: its window is minimised, or has lost the focus and the game does not run in
    /// the background. Frames do nothing while paused.
    /// </summary>
    public static bool isPaused { get; private set; }

    /// <summary>Raised when the window gains (true) or loses (false) the focus, after the components heard of it.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Raised when the game pauses (true) or resumes (false), after the components heard of it.</summary>
    public static event Action<bool>? pauseChanged;

    public static RuntimePlatform platform
    {
        get
        {
            if (OperatingSystem.IsAndroid())
            {
                return RuntimePlatform.Android;
            }
            if (OperatingSystem.IsIOS())
            {
                return RuntimePlatform.IPhonePlayer;
            }
            if (OperatingSystem.IsBrowser())
            {
                return RuntimePlatform.WebGLPlayer;
            }
            if (OperatingSystem.IsWindows())
            {
                return isEditor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer;
            }
            if (OperatingSystem.IsMacOS())
            {
                return isEditor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer;
            }
            return isEditor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
        }
    }

    public static bool isMobilePlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public static bool isConsolePlatform => false;

    /// <summary>
    /// The folder for preferences, saves and custom games, created on first use:
    /// the override if set, else $CORNER_OFFICE_DATA_DIR, else $XDG_DATA_HOME/CornerOffice
    /// (or ~/.local/share/CornerOffice) on Linux and the local application data folder elsewhere.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var path = ResolveDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the data folder somewhere else (tests use a temporary folder); null restores the default.</summary>
    public static void OverrideDataPath(string? path)
    {
        lock (Gate)
        {
            _overrideDataPath = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        }
    }

    /// <summary>Reads the command line: <c>--dev</c> turns on the development build and editor flags.</summary>
    public static void Configure(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var dev = false;
        foreach (var a in args)
        {
            if (string.Equals(a, DevSwitch, StringComparison.Ordinal))
            {
                dev = true;
            }
        }
        isDevelopmentBuild = dev;
        isEditor = dev;
    }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        Application.exitCode = exitCode;
        isQuitRequested = true;
        quitRequested?.Invoke();
    }

    /// <summary>Called by the host once as it shuts down: announces it and writes unsaved preferences.</summary>
    internal static void NotifyQuitting()
    {
        quitting?.Invoke();
        PlayerPrefs.SaveIfChanged();
    }

    /// <summary>
    /// The host reports the window's focus. A change is sent to every live component as <c>OnApplicationFocus(bool)</c>,
    /// then raised as <see cref="focusChanged"/>; losing the focus pauses the game unless it runs in the background.
    /// </summary>
    public static void NotifyFocus(bool hasFocus)
    {
        if (hasFocus == isFocused) return;
        isFocused = hasFocus;
        Lifecycle.SendToLive("OnApplicationFocus", hasFocus);
        focusChanged?.Invoke(hasFocus);
        UpdatePause();
    }

    /// <summary>The host reports whether the window is minimised; a minimised game always pauses.</summary>
    public static void NotifyMinimised(bool minimised)
    {
        if (minimised == isMinimised) return;
        isMinimised = minimised;
        UpdatePause();
    }

    private static void UpdatePause()
    {
        bool pause = isMinimised || (!isFocused && !runInBackground);
        if (pause == isPaused) return;
        isPaused = pause;
        Lifecycle.SendToLive("OnApplicationPause", pause);
        pauseChanged?.Invoke(pause);
    }

    /// <summary>Back to the start-up state (flags, frame rate, quit request). Keeps the data path override and subscribers.</summary>
    internal static void Reset()
    {
        isEditor = false;
        isDevelopmentBuild = false;
        targetFrameRate = -1;
        runInBackground = false;
        isFocused = true;
        isMinimised = false;
        isPaused = false;
        isPlaying = false;
        isQuitRequested = false;
        exitCode = 0;
    }

    internal static string ResolveDataPath()
    {
        lock (Gate)
        {
            if (_overrideDataPath is not null)
            {
                return _overrideDataPath;
            }
        }
        var fromEnv = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, DataFolderName);
            }
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            return Path.Combine(home, ".local", "share", DataFolderName);
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(local, DataFolderName);
    }
}
