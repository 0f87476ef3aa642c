/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    /// <summary>
    /// A name handed to SceneFlow.Load must match a registered scene exactly, spaces included;
    /// otherwise the load logs an error, returns false and the current scene stays. A wrong value
    /// therefore shows only at run time.
    /// </summary>
    public const string ResolutionSettings = "ResolutionSettings";
    public const string MenuSceneTroops = "Menu Scene Troops";
    public const string JobHunt = "JobHunt";
    public const string BuildingSceneIntro = "BuildingScene Intro";
    public const string UITitleSceneDark = "UI TitleScene Dark";
    /// <summary>
    /// Also the fallback of SceneFlow.LoadMainMenu, which loads by build index 1 first. With a
    /// single scene in the build the count 1 is not above that index, so this name is tried
    /// instead.
    /// </summary>
    public const string UITitleScene = "UI TitleScene";
    public const string GameModeSelect = "GameModeSelect";
    public const string ArchetypeSelect = "ArchetypeSelect";
    public const string BuildingSceneNightmare = "BuildingScene Nightmare";
    public const string OfficeWindowsScene = "OfficeWindowsScene";
    public const string OfficeScene = "OfficeScene";
    public const string BuildingScene = "BuildingScene";
    public const string TestSceneBoss = "Test Scene Boss";
    public const string TestSceneBossReception = "Test Scene Boss Reception";
    public const string BuildingSceneBasement = "BuildingScene Basement";
    public const string BuildingSceneTower = "BuildingScene Tower";
    public const string UnlockScene = "UnlockScene";
    public const string BuildingSceneArtedFinalBossRain = "BuildingScene Arted Final Boss Rain";
    public const string TitleQuitScene = "TitleQuitScene";
    public const string ThumbTip = "ThumbTip";
    public const string SecretGym = "Secret Gym";
    public const string CustomGameSetup = "Custom Game Setup";
    public const string BuildingSceneCustomGame = "BuildingScene Custom Game";

    // compared by name by the loader, survival mode and the starting-move picker
    public const string LoaderMenu = "LoaderMenu";
    public const string Chewing = "Chewing";
    /// <summary>
    /// The spelling is part of the value: a change here alone would stop comparisons with the
    /// scene's actual name from matching.
    /// </summary>
    public const string MultySceane = "MultySceane";
}
