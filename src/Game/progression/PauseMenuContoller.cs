/// <summary>
/// The upgrade screen's switch (named so, though the pause menu is another screen): opens the screen at a
/// promotion, with move cards or, at the perk levels, perk cards, slows the game to 2 %, counts the players' picks
/// and closes it again.
/// </summary>
public class PauseMenuContoller : SingletonBehaviour<PauseMenuContoller>
{
    public UpgradeManager? _upgradeManager;
    public PassiveManager? _passiveManager;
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
    public void ToggleMenu(bool menuIsOpen) => throw new NotImplementedException();
}
