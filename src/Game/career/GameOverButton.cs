/// <summary>
/// The button actions of the end screens: restart the run (keeping the players' archetypes), go on to a scene, go
/// back to the main menu, quit.
/// </summary>
public class GameOverButton : SingletonBehaviour<GameOverButton>
{
    public bool isArchetype;
    public SceneReference? _nextScene;
    public OfficeArchitype? _currentArchetype, _currentSecondArchetype;
    public bool isQuitButton;
    public bool isBackToCustomEditButton;
    /// <summary>The doubled reward was taken: leaving shows no advert.</summary>
    public bool x2;

    /// <summary>Restart bookkeeping (unless the button keeps the run), then the next scene.</summary>
    public void OnClick(int playerNumber)
    {
        Debug.Log("hasClicked");
        if (isQuitButton)
        {
            Application.Quit();
            return;
        }
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale * 0.01f;
        SceneFlow.Load(_nextScene);
    }

    /// <summary>An advert, then the next scene.</summary>
    public void OnClick()
    {
        GameOverRules.ShowInterstitial();
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale * 0.01f;
        SceneFlow.Load(_nextScene);
    }

    /// <summary>Back to the main menu; no advert after the doubled reward.</summary>
    public void Exit()
    {
        if (!x2) GameOverRules.ShowInterstitial();
        Time.timeScale = 1f;
        Time.fixedDeltaTime = Time.timeScale * 0.01f;
        SceneFlow.LoadMainMenu();
    }
}
