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

    protected override void Start()
    {
        _currentArchetype = GameProgressManager.GetPlayerData(0)?.architype;
        if (PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1) _currentSecondArchetype = GameProgressManager.GetPlayerData(1)?.architype;
    }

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
        if (!isArchetype)
        {
            if (PlayerPromotion.HasInstance)
            {
                PlayerPromotion.Instance.SavePlayerPromotion();
                PlayerPromotion.Instance.ResetPromotion();
            }
            RunStateFlow.ClearProgress();
            RunStateFlow.SaveArchitype(0, _currentArchetype);
            if (PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1)
            {
                RunStateFlow.AddSecondPlayer(_currentSecondArchetype);
                RunStateFlow.SaveArchitype(1, _currentSecondArchetype);
            }
            Debug.Log("Number of players when restart: " + RunStateFlow.NumPlayers);
        }
        if (isBackToCustomEditButton && CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame is { } game)
            CustomGameSetupUI.saveToLoad = game.saveName;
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
