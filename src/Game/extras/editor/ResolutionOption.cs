using Engine.UI;

/// <summary>
/// One display mode (width, height, refresh rate), ordered by area, then width, then refresh rate. The screen's
/// supported modes are read once, on first need, and kept for the run.
/// </summary>
[Serializable]
public struct ResolutionOption : IEquatable<ResolutionOption>, IComparable<ResolutionOption>
{
    [SerializeField] private int _width;
    [SerializeField] private int _height;
    [SerializeField] private int _refreshRate;

    private static List<Resolution>? _resoltions;

    public ResolutionOption(Resolution displayMode)
    {
        _width = displayMode.width;
        _height = displayMode.height;
        _refreshRate = displayMode.refreshRate;
    }

    public ResolutionOption(int width, int height, int refreshRate)
    {
        _width = width;
        _height = height;
        _refreshRate = refreshRate;
    }

    public readonly int Width => _width;

    public readonly int Height => _height;

    public readonly int RefreshRate => _refreshRate;

    public readonly Vector2Int Dimensions => new(_width, _height);

    private static List<Resolution> Resolutions => _resoltions ??= new List<Resolution>(Screen.resolutions);

    /// <summary>Replaces the cached mode list (null reads the screen again at the next need).</summary>
    internal static void SetCachedModes(IEnumerable<Resolution>? modes) => _resoltions = modes == null ? null : new List<Resolution>(modes);

    public readonly bool IsSupported()
    {
        if (_width <= 0 || _height <= 0 || _refreshRate <= 0) return false;
        foreach (var mode in Resolutions)
        {
            if (Equals(mode)) return true;
        }
        return false;
    }

    /// <summary>Asks for the mode in the given screen mode, then rebuilds every canvas's layout at once.</summary>
    public readonly void Apply(FullScreenMode fullScreenMode)
    {
        Screen.SetResolution(_width, _height, fullScreenMode);
        Canvas.ForceUpdateCanvases();
    }

    public static ResolutionOption GetCurrentResolution() => new(Screen.currentResolution);

    /// <summary>Every cached mode, smallest first; equal ones all kept.</summary>
    public static ResolutionOption[] GetSupportedResolutions()
    {
        var sorted = new SortedList<ResolutionOption>();
        foreach (var mode in Resolutions) sorted.Insert(new ResolutionOption(mode));
        return sorted.ToArray();
    }

    /// <summary>The first of the greatest cached modes, or the current resolution when that one is not supported.</summary>
    public static ResolutionOption GetLargestSupportedResolution()
    {
        var best = new ResolutionOption(0, 0, 0);
        foreach (var mode in Resolutions)
        {
            var option = new ResolutionOption(mode);
            if (option > best) best = option;
        }
        return best.IsSupported() ? best : GetCurrentResolution();
    }

    public readonly bool Equals(Resolution displayMode) =>
        _width == displayMode.width && _height == displayMode.height && _refreshRate == displayMode.refreshRate;

    public readonly bool Equals(ResolutionOption other) =>
        _width == other._width && _height == other._height && _refreshRate == other._refreshRate;

    public override readonly bool Equals(object? obj) => obj is ResolutionOption other && Equals(other);

    public static bool operator ==(ResolutionOption a, ResolutionOption b) => a.Equals(b);

    public static bool operator !=(ResolutionOption a, ResolutionOption b) => !a.Equals(b);

    public readonly int CompareTo(ResolutionOption other)
    {
        int area = unchecked(_width * _height);
        int otherArea = unchecked(other._width * other._height);
        if (area != otherArea) return area.CompareTo(otherArea);
        if (_width != other._width) return _width.CompareTo(other._width);
        return _refreshRate.CompareTo(other._refreshRate);
    }

    public static bool operator <(ResolutionOption a, ResolutionOption b) => a.CompareTo(b) < 0;

    public static bool operator >(ResolutionOption a, ResolutionOption b) => a.CompareTo(b) > 0;

    public static bool operator <=(ResolutionOption a, ResolutionOption b) => a.CompareTo(b) <= 0;

    public static bool operator >=(ResolutionOption a, ResolutionOption b) => a.CompareTo(b) >= 0;

    public override readonly int GetHashCode() => unchecked(((_width * 397) ^ _height) * 397 ^ _refreshRate);

    public override readonly string ToString() => _width + " x " + _height + " (" + _refreshRate + "Hz)";
}
