/// <summary>
/// Developer keys of the experience bar, read only inside the editor: L promotes, semicolon and apostrophe go
/// straight to the swap and remove states, K adds 20 experience, U hides or shows the pause menu.
/// </summary>
public class TestXP : Behaviour
{
    private PauseMenu? _pauseMenu;
    private bool _pauseMenuShown = true;

    protected override void Start() => _pauseMenu = FindObjectOfType<PauseMenu>(true);

    protected override void Update()
    {
        if (!Application.isEditor || !Experience.HasInstance) return;
        var experience = Experience.Instance;
        if (Input.GetKeyDown(KeyCode.L))
        {
            CloseScreen();
            experience.ReceivePromotion(true);
        }
        if (Input.GetKeyDown(KeyCode.Semicolon)) EnterState(UpgradeScreenStates.Swap);
        if (Input.GetKeyDown(KeyCode.Quote)) EnterState(UpgradeScreenStates.Purge);
        if (Input.GetKeyDown(KeyCode.K)) experience.AddExperience(20);
        if (Input.GetKeyDown(KeyCode.U) && _pauseMenu != null)
        {
            _pauseMenuShown = !_pauseMenuShown;
            _pauseMenu.gameObject.SetActive(_pauseMenuShown);
        }
    }

    private static void CloseScreen()
    {
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.ToggleMenu(false);
    }

    private static void EnterState(UpgradeScreenStates state)
    {
        CloseScreen();
        if (SpecialAbilities.HasInstance) SpecialAbilities.Instance.CancelAbilities();
        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.02f);
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.isMenuOpen = true;
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.upgradeScreenStates = state;
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.MoveUp(460);
    }
}
