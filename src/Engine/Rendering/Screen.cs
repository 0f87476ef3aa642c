namespace Engine;

public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;
    public override readonly string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

public enum FullScreenMode { ExclusiveFullScreen = 0, FullScreenWindow = 1, MaximizedWindow = 2, Windowed = 3 }

/// <summary>
/// The window's size and the display's modes. The host writes the real values before each frame; a
/// size or full-screen change asked for by the game is applied by the desktop host at the next frame.
/// </summary>
public static class Screen
{
    static Screen() => RenderingSystem.EnsureRegistered();
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    static Resolution[] modes = { new() { width = DefaultWidth, height = DefaultHeight, refreshRate = 60 } };

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    public static float dpi { get; private set; } = 96f;
    public static bool fullScreen
    {
        get => isFullScreen;
        set
        {
            if (value == isFullScreen) return;
            pendingRequest = new ResolutionRequest(width, height, value);
        }
    }
    static bool isFullScreen;
    public static FullScreenMode fullScreenMode => isFullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    public static Resolution currentResolution { get; private set; } = modes[0];
    /// <summary>Display modes, smallest first.</summary>
    public static Resolution[] resolutions => (Resolution[])modes.Clone();

    public readonly record struct ResolutionRequest(int width, int height, bool fullScreen);

    /// <summary>The last change the game asked for that the host has not applied yet.</summary>
    public static ResolutionRequest? pendingRequest { get; private set; }

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a resolution needs a positive size");
        pendingRequest = new ResolutionRequest(width, height, fullscreen);
    }

    public static void SetResolution(int width, int height, FullScreenMode mode) =>
        SetResolution(width, height, mode != FullScreenMode.Windowed);

    /// <summary>Host side: takes the pending change (null when there is none).</summary>
    public static ResolutionRequest? TakeRequest()
    {
        var r = pendingRequest;
        pendingRequest = null;
        return r;
    }

    /// <summary>Host side: the window's current size and state.</summary>
    public static void SetWindowState(int w, int h, bool full)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        isFullScreen = full;
    }

    /// <summary>Host side: the display's modes and the current one.</summary>
    public static void SetDisplayModes(IEnumerable<Resolution> available, Resolution current)
    {
        var list = available.Distinct().OrderBy(r => r.width * r.height).ThenBy(r => r.refreshRate).ToArray();
        modes = list.Length > 0 ? list : new[] { current };
        currentResolution = current;
    }

    internal static void ResetState()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        isFullScreen = false;
        pendingRequest = null;
        modes = new[] { new Resolution { width = DefaultWidth, height = DefaultHeight, refreshRate = 60 } };
        currentResolution = modes[0];
    }
}
