/// <summary>
/// The upgrade screen's switch (named so, though the pause menu is another screen): opens the screen at a
/// promotion, with move cards or, at the perk levels, perk cards, slows the game to 2 %, counts the players' picks
/// and closes it again.
/// </summary>
public class PauseMenuContoller : SingletonBehaviour<PauseMenuContoller>
{
    public UpgradeManager? _upgradeManager;
    public PassiveManager? _passiveManager;
    public MutateManager? _mutateManager;
    /// <summary>Root of the upgrade screen.</summary>
    public GameObject? _upgradeScreen;
    /// <summary>While set, player input drops the attack buttons and heroes collect nothing.</summary>
    public bool isMenuOpen;
    /// <summary>Picks made on the open screen.</summary>
    public int numberOfClicks;

    public bool IsMenuOpen => isMenuOpen;

    /// <summary>Whether a promotion at promotion level <paramref name="level"/> (before its increase) opens the perk screen.</summary>
    public static bool IsPerkLevel(int level) => level is 3 or 7 or 11 || (level >= 1000 && level % 3 == 0);

    /// <summary>Opens (true) or closes (false) the upgrade screen.</summary>
    public void ToggleMenu(bool menuIsOpen)
    {
        if (menuIsOpen) Open();
        else Close();
    }

    protected override void Start()
    {
        if (UpgradeManager.HasInstance) _upgradeManager = UpgradeManager.Instance;
        if (PassiveManager.HasInstance) _passiveManager = PassiveManager.Instance;
        if (MutateManager.HasInstance) _mutateManager = MutateManager.Instance;
        if (_upgradeScreen == null && _upgradeManager != null && _upgradeManager.upgradeCardsParent != null)
            _upgradeScreen = _upgradeManager.upgradeCardsParent.parent != null ? _upgradeManager.upgradeCardsParent.parent.gameObject : null;
    }

    private static int Players => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
    private static MoveUIManager? MoveCards => MoveUIManager.HasInstance ? MoveUIManager.Instance : null;

    private void Open()
    {
        numberOfClicks = 0;
        if (SpecialAbilities.HasInstance) SpecialAbilities.Instance.CancelAbilities();
        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.02f);
        isMenuOpen = true;
        int level = PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionLevel : 0;
        if (IsPerkLevel(level))
        {
            if (_upgradeScreen != null) _upgradeScreen.SetActive(true);
            if (PassiveManager.HasInstance) PassiveManager.Instance.Choose3PassCardUpgrades();
        }
        else
        {
            MoveCards?.RemoveX();
            if (level % 2 == 0 && level >= 2 && MutateManager.HasInstance)
            {
                var mutate = MutateManager.Instance;
                mutate.ResetNumMutatingPlayers();
                for (int p = 0; p < Players; p++) mutate.ToggleUI(false, p);
            }
            if (_upgradeScreen != null) _upgradeScreen.SetActive(true);
            if (UpgradeManager.HasInstance) UpgradeManager.Instance.Choose3UpgradeCards(false);
            for (int p = 0; p < Players; p++) MoveCards?.MoveDown(p);
        }
        MoveCards?.IsMoveSelectable();
    }

    private void Close()
    {
        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(1f);
        if (UpgradeManager.HasInstance)
        {
            UpgradeManager.Instance.upgradeScreenStates = UpgradeScreenStates.Normal;
            UpgradeManager.Instance.RemoveUpgradeCards();
        }
        if (PassiveManager.HasInstance) PassiveManager.Instance.RemovePassiveCards();
        if (MutateManager.HasInstance)
        {
            MutateManager.Instance.isMutation = false;
            MutateManager.Instance.ResetNumMutatingPlayers();
        }
        if (_upgradeScreen != null) _upgradeScreen.SetActive(false);
        for (int p = 0; p < Players; p++)
        {
            if (MutateManager.HasInstance) MutateManager.Instance.SetMutateScreen(p);
            MoveCards?.MoveDown(p);
        }
        MoveCards?.IsMoveSelectable();
        isMenuOpen = false;
    }
}
