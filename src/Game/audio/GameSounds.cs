/// <summary>
/// Where the game's shared sound banks live under Resources (the banks are data under content/Resources/Sounds).
/// Builders of scenes and templates hand them to the components that play them.
/// </summary>
public static class GameSounds
{
    public const string Jump = "Sounds/Jump";
    /// <summary>A landing's thump (the landing move's start sound, the window cradle's stop).</summary>
    public const string Land = "Sounds/Land";
    /// <summary>A kick's hit on something hard (a shot hitting a wall).</summary>
    public const string KickImpact = "Sounds/KickImpact";
    /// <summary>Effect-bank versions of the hard-body and soft-body impact banks, for things that always hit alike.</summary>
    public const string BodySlam = "Sounds/BodySlam";
    public const string BodyBump = "Sounds/BodyBump";
    public const string Footstep = "Sounds/Footstep";
    public const string ComboBreak = "Sounds/ComboBreak";
    /// <summary>The combo's level-up chimes, "Sounds/ComboLevelUp1" for the first level and one step higher for each next.</summary>
    public const string ComboLevelUp = "Sounds/ComboLevelUp";
    public const string Heal = "Sounds/Heal";
    public const string ShieldDeflect = "Sounds/ShieldDeflect";
    public const string Earthquake = "Sounds/Earthquake";
    public const string SceneWipe = "Sounds/SceneWipe";
    public const string MenuClick = "Sounds/MenuClick";
    public const string MenuHover = "Sounds/MenuHover";
    public const string MenuReject = "Sounds/MenuReject";
    public const string Swish = "Sounds/Swish";
    public const string Typing = "Sounds/Typing";
    public const string ScreenAppear = "Sounds/ScreenAppear";
    public const string PlayerJoin = "Sounds/PlayerJoin";

    public static EffectSoundBank? Load(string path) => Resources.Load<EffectSoundBank>(path);

    /// <summary>The level-up chimes of levels 1 to <paramref name="levels"/>, in order (a missing one stays none).</summary>
    public static EffectSoundBank?[] LoadComboLevelUps(int levels)
    {
        var banks = new EffectSoundBank?[Math.Max(levels, 0)];
        for (int i = 0; i < banks.Length; i++) banks[i] = Resources.Load<EffectSoundBank>(ComboLevelUp + (i + 1));
        return banks;
    }
}
