/// <summary>
/// Loading the next scene of the game's chain. A scene that is not part of this build is reported by name in the
/// log and the current scene stays, instead of an exception from inside a frame.
/// </summary>
public static class SceneFlow
{
    /// <summary>The main menu's build index.</summary>
    public const int MainMenuBuildIndex = 1;

    public static bool Load(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Debug.LogError("No scene set to load");
            return false;
        }
        if (!SceneManager.IsRegistered(sceneName))
        {
            Debug.LogError("There is no scene called '" + sceneName + "' in this build; staying in " + SceneManager.GetActiveScene().name);
            return false;
        }
        SceneManager.LoadScene(sceneName);
        return true;
    }

    public static bool Load(SceneReference? scene) => Load(scene?.SceneName);

    /// <summary>Loads the main menu (build index 1), or reports that the build has none.</summary>
    public static bool LoadMainMenu()
    {
        if (SceneManager.sceneCountInBuildSettings <= MainMenuBuildIndex || SceneManager.GetSceneNameByBuildIndex(MainMenuBuildIndex) == null)
            return Load(SceneNames.UITitleScene);
        SceneManager.LoadScene(MainMenuBuildIndex);
        return true;
    }
}
