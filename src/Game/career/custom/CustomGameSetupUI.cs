/// <summary>The custom-game editor: its menu face lists the saved games, its editor face edits one game on five pages.</summary>
public partial class CustomGameSetupUI : SingletonBehaviour<CustomGameSetupUI>
{
    /// <summary>The game the editor opens at its next start; empty shows the menu face.</summary>
    public static string saveToLoad = "";

    /// <summary>Open the warnings pop-up right after opening the game.</summary>
    public static bool showWarningsOnLoad;

    static CustomGameSetupUI()
    {
        EngineLoop.ResetState += () =>
        {
            saveToLoad = "";
            showWarningsOnLoad = false;
        };
    }
}
