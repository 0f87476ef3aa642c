/// <summary>
/// Where the game's shared sound banks live under Resources (the banks are data under content/Resources/Sounds).
/// Builders of scenes and templates hand them to the components that play them.
/// </summary>
public static class GameSounds
{
    public const string Jump = "Sounds/Jump";
    /// <summary>An impact bank: a character's landing at its speed.</summary>
    public const string Land = "Sounds/Land";
    /// <summary>The landing's thump at a fixed strength, as an effect bank.</summary>
    public const string Thump = "Sounds/Thump";
    /// <summary>Effect-bank versions of the kick, hard-body and soft-body hits, for things that always hit alike.</summary>
    public const string WallHit = "Sounds/WallHit";
    public const string BodySlam = "Sounds/BodySlam";
    public const string BodyBump = "Sounds/BodyBump";
    public const string Footstep = "Sounds/Footstep";
    public const string ComboBreak = "Sounds/ComboBreak";
    /// <summary>The combo's level-up chimes, "Sounds/ComboLevelUp1" for the first level and one step higher for each next.</summary>
    public const string ComboLevelUp = "Sounds/ComboLevelUp";
    public const string Heal = "Sounds/Heal";
    public const string ShieldDeflect = "Sounds/ShieldDeflect";
    public const string Earthquake = "Sounds/Earthquake";
    public const string EnemyRelief = "Sounds/Enemies/Relief";
    public const string WinchLower = "Sounds/WinchLower";
    public const string WinchAscend = "Sounds/WinchAscend";
    public const string SceneWipe = "Sounds/SceneWipe";
    public const string MenuClick = "Sounds/MenuClick";
    public const string MenuHover = "Sounds/MenuHover";

    /// <summary>The level-up chimes of levels 1 to <paramref name="levels"/>, in order (a missing one stays none).</summary>
    public static EffectSoundBank?[] LoadComboLevelUps(int levels)
    {
        var banks = new EffectSoundBank?[Math.Max(levels, 0)];
        for (int i = 0; i < banks.Length; i++) banks[i] = Resources.Load<EffectSoundBank>(ComboLevelUp + (i + 1));
        return banks;
    }
}
