/// <summary>The two editions of the game built from one source.</summary>
public enum Edition
{
    /// <summary>The desktop game: no adverts, no touch buttons, no phone front end.</summary>
    Desktop,
    /// <summary>The desktop game plus the phone layer: start menu, shop, hero upgrades, daily bonus, survival,
    /// starting-move picker, test adverts and the on-screen action button.</summary>
    Phone,
}

/// <summary>
/// Which edition runs. The desktop edition is the default; <c>--phone</c> on the command line (or a test setting
/// <see cref="Current"/>) picks the phone edition. Scene builders ask <see cref="IsPhone"/> before adding any piece
/// of the phone layer.
/// </summary>
public static class GameEdition
{
    public const string PhoneSwitch = "--phone";

    /// <summary>The scenes that exist only in the phone edition.</summary>
    public static readonly string[] PhoneScenes = { "Mobile Menu", SceneNames.Chewing, SceneNames.MultySceane };

    static GameEdition()
    {
        EngineLoop.ResetState += () => Current = Edition.Desktop;
    }

    public static Edition Current { get; set; } = Edition.Desktop;

    public static bool IsPhone => Current == Edition.Phone;

    /// <summary>The edition the command line asks for.</summary>
    public static Edition FromArguments(IEnumerable<string> args) =>
        args.Contains(PhoneSwitch, StringComparer.Ordinal) ? Edition.Phone : Edition.Desktop;

    public static bool IsPhoneScene(string? scene) => scene != null && Array.IndexOf(PhoneScenes, scene) >= 0;
}
