namespace Desktop.Platform;

/// <summary>
/// Opening a window with no display server crashes the process inside the native library, so the
/// executable asks the environment first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "CornerOffice: no display found (DISPLAY and WAYLAND_DISPLAY are not set); run with --headless to play without a window.";

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
