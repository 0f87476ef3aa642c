/// <summary>
/// Puts the progression's scene managers on a building scene's manager object: the perks with their catalogue,
/// the experience bar, the upgrade screen (switch, dealer, canvas and cards), and wires them together.
/// </summary>
public static class PerkManagers
{
    public const string PassivesFolder = "Passives";
    public const string DummyPassive = "Passives/Dummy Passive";
    public const string DummyUpgrade = "Upgrades/Nothing";

    /// <summary>
    /// Adds the managers, fills their fields from resources and returns the upgrade screen's parts
    /// to the caller. The UI builders come after the component they wire up, since they write into
    /// it or take it as their argument.
    /// </summary>
    public static UpgradeScreenUI.Parts Add(GameObject managers, int players)
    {
        var perks = managers.AddComponent<PassiveManager>();
        perks.dummyPassive = Resources.Load<PassiveCards>(DummyPassive);
        // The dummy perk's path lies in this same folder, so loading the folder brings it in too;
        // its flag keeps it out of the list of real perks.
        foreach (var perk in Resources.LoadAll<PassiveCards>(PassivesFolder))
            if (perk && !perk.dummyPassive) perks.passiveList.Add(perk);
        perks._moveUpSound = Resources.Load<EffectSoundBank>("Sounds/MenuHover");
        // A missing prefab leaves the field null here instead of throwing.
        perks._luckyBulletPrefab = Resources.Load<GameObject>(PresentTemplates.LuckyBullet)?.GetComponent<Rigidbody>();

        // Build stores the bar, its back and its fill in this component, and the bar starts at
        // zero width.
        ExperienceBarUI.Build(managers.AddComponent<Experience>());
        managers.AddComponent<TestXP>();
        managers.AddComponent<PauseMenuContoller>();
        var upgrades = managers.AddComponent<UpgradeManager>();
        upgrades._dummyUpgrade = Resources.Load<CharacterMovementState>(DummyUpgrade);
        upgrades._StartCard.AddRange(PlayerMoves.All());
        var presents = managers.AddComponent<PresentSpawner>();
        presents._promotionPresentPrefab = PresentTemplates.Load(PresentTemplates.Promotion);
        presents._purgePresentPrefab = PresentTemplates.Load(PresentTemplates.Purge);
        presents._swapPresentPrefab = PresentTemplates.Load(PresentTemplates.Swap);
        presents._healthPresentPrefab = PresentTemplates.Load(PresentTemplates.Health);
        presents._ammoPresentPrefab = PresentTemplates.Load(PresentTemplates.Ammo);
        presents._trapPresentPrefab = PresentTemplates.Load(PresentTemplates.Trap);
        presents._xpPresentPrefab = PresentTemplates.Load(PresentTemplates.Experience);
        // This one loads the saved unlocks without granting new ones, so what the career has
        // earned still counts as new when CheckIfSomethingNewIsUnlocked is asked.
        managers.AddComponent<UnlockManager>();
        var victory = managers.AddComponent<VictoryScreen>();
        victory._victoryMusic = Resources.Load<AudioClip>("Music/Victory");
        victory._victoryMusicLow = Resources.Load<AudioClip>("Music/VictoryMenu");
        victory._brumskArchitype = OfficeArchitype.Find("Brumsk");
        VictoryScreenUI.Build(victory);
        return UpgradeScreenUI.Build(managers, players);
    }

}
