/// <summary>
/// The building scene's level report (both editions) and, in the phone edition, its mobile layer: the advert hooks,
/// the on-screen action button, the hero upgrades and the random starting moves.
/// </summary>
public static partial class BuildingScene
{
    static partial void AddMobile(Scene scene, Setup setup, GameObject managers)
    {
        var mobile = new GameObject("Mobile");
        mobile.AddComponent<GameController>();
        mobile.AddComponent<LoadScene>().nameScene = setup.sceneName;
        if (!GameEdition.IsPhone) return;

        // the hero upgrades bought in the mobile menu, before the run state reads the archetype
        UpgradeHero.ApplyStoredStartingHealth(OfficeArchitype.Find(DefaultArchetype));
        if (MobileSdkSettings.Current.advertsInBuildings)
        {
            mobile.AddComponent<Interstitial>();
            mobile.AddComponent<Rewarded>();
        }
        // the elevators blink it while the heroes stand inside
        MobileUI.AddActionButton();

        // a run begun without a chosen archetype (the testing one, emptied by the run state) gets three random
        // unlocked shop moves; the survival scene deals its own and the picker offers cards
        if (setup.isCustomGame || !DealsStartingMoves()) return;
        // the shop's moves replace the punches and kick a hero without moves would otherwise get
        if (managers.GetComponent<PlayerManager>() is { } players) players.dealStarterMovesWhenEmpty = false;
        if (setup.sceneName is SceneNames.Chewing or SceneNames.MultySceane) return;
        var pick = new GameObject("Starting Moves").AddComponent<SelectSkill>();
        pick.startingMoves = MoveShopList.Load().Moves();
        pick.startingArchitype = OfficeArchitype.Find(DefaultArchetype);
    }

    private static bool DealsStartingMoves()
    {
        var state = GameProgressManager.CurrentGameState;
        if (state == null || state.isCustomGame) return state == null;
        if (state.playerList.Count == 0) return true;
        var first = state.playerList[0].architype;
        return first == null || first.name == DefaultArchetype;
    }
}
