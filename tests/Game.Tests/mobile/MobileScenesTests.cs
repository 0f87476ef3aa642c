/*
 * Loads complete building, survival and menu-driven scenes in the phone edition and checks how the
 * mobile parts behave inside them. Each test sets a new GameState first, because the scene reads
 * the chosen archetype and player data from it, then loads the scene and runs ten frames before
 * looking at the singletons. From there the tests drive the scene through its own methods, such as
 * starting a wave or collecting a hero in an elevator.
 */
using Engine.UI;

/// <summary>The mobile layer inside whole scenes: a building's step, the survival roof and the picker.</summary>
public sealed class MobileScenesTests : MobileTestBase
{
    [Fact]
    public void ABuildingBegunWithoutAChosenArchetypeDealsThreeUnlockedShopMovesAndCarriesTheAdverts()
    {
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        Host.RunFrames(10);
        Assert.True(Interstitial.HasInstance && Rewarded.HasInstance && GameController.HasInstance);
        var list = MoveManager.Instance.GetMoveList(0);
        var unlocked = MoveShopList.Load().Moves().Where(m => !m._Lock).ToList();
        Assert.Equal(3, list.MovesCount);
        // Each dealt move only has to come from the unlocked ones; the three need not differ, as
        // the deal can draw the same move again.
        Assert.All(list.moves, s => Assert.Contains(s.characterMovementState!, unlocked));
        Assert.Equal(3, MoveUIManager.Instance.moveUIListDictionary[0].Count);
        Assert.False(SelectSkill.Instance.gameObject.activeSelf);
    }

    [Fact]
    public void AChosenArchetypeKeepsItsOwnMoves()
    {
        var state = new GameState();
        // The archetype is chosen before the scene loads, so no random deal takes place and the
        // move list must match its starting moves in the same order.
        state.playerList[0].architype = OfficeArchitype.BeefCake;
        GameProgressManager.gameState = state;
        SceneManager.LoadScene(SceneNames.BuildingScene);
        Host.RunFrames(10);
        Assert.Equal(OfficeArchitype.BeefCake.startingMoves, MoveManager.Instance.GetMoveList(0).moves.Select(s => s.characterMovementState));
    }

    [Fact]
    public void TheSurvivalRoofWaitsPausedForTheFirstWaveAndCountsOnOnceAWaveIsCleared()
    {
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.Chewing);
        Host.RunFrames(10);
        var mode = Chewing_Controler.Instance;
        Assert.True(mode.First);
        Assert.Equal(3, MoveManager.Instance.GetMoveList(0).MovesCount);
        Assert.True(PauseMenu.Instance.isPaused);
        Assert.NotNull(mode.delayedSpawn);
        Assert.True(mode.delayedSpawn!._spawnOutElevator!._becomeExitWhenAllEnemiesDead);
        Assert.True(GameObject.Find("Between Waves")!.activeSelf);

        // wave 1's one enemy comes out; once it is gone the roof's elevator counts the next wave and pauses
        GameObject.Find("Survival Canvas")!.GetComponent<SurvivalSetup>()!.PlayWave();
        // PlayWave lifts the pause at once, but the enemy comes out later, so the list is still
        // empty here.
        Assert.False(PauseMenu.Instance.isPaused);
        Assert.Empty(UnitManager.Instance._allEnemies);
        Assert.Equal(UnitManager.Instance.GetHero()!.Floor, mode.delayedSpawn.Floor);
        Assert.True(Host.RunUntil(() => UnitManager.Instance._allEnemies.Count == 1, 600));
        Host.RunSeconds(1f);
        // The wave number stays at 1 while the enemy is alive and moves to 2 only after it is
        // gone.
        Assert.Equal(1, mode.Wave);
        // ToList makes a copy, so the loop is not disturbed if destroying a unit changes the list
        // of enemies.
        foreach (var u in UnitManager.Instance._allEnemies.ToList()) EngineObject.Destroy(u.gameObject);
        Host.RunSeconds(3f);
        Assert.Equal(2, mode.Wave);
        Assert.True(PauseMenu.Instance.isPaused);
    }

    [Fact]
    public void TheActionButtonBlinksWhileAHeroStandsInAnOpenElevatorAndStopsWhenTheyRide()
    {
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        Host.RunFrames(10);
        var cap = GameObject.Find("Action Button")!.GetComponent<Image>()!;
        var key = cap.GetComponentInChildren<Text>()!;
        var trigger = EngineObject.FindObjectsOfType<ElevatorEnterTrigger>(true).First();
        var hero = UnitManager.Instance.GetHero()!.GetComponent<CharacterMovement>()!;
        Assert.Equal(0f, cap.color.a);

        trigger.AddToListOfCollectingCharacters(hero);
        // The alphas seen over 30 frames must be exactly 0 and 1: the button switches on and off
        // without fading, and its letter changes in the same frame.
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrame();
            seen.Add(cap.color.a);
            Assert.Equal(cap.color.a, key.color.a);
        }
        Assert.Equal(new HashSet<float> { 0f, 1f }, seen);

        // The hero steps out and in again before riding, so the button must stay dark even after a
        // fresh entry.
        trigger.RemoveFromListOfCollectingCharacters(hero);
        trigger.AddToListOfCollectingCharacters(hero);
        trigger.Collect(hero);
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrame();
            Assert.Equal(0f, cap.color.a);
            Assert.Equal(0f, key.color.a);
        }
    }

    [Fact]
    public void BoughtHealthLevelsReachTheFirstRunOfANewSessionWithoutTheUpgradePanel()
    {
        // Three more than the archetype's own starting health, so the value can only have come
        // from the save.
        int bought = OfficeArchitype.Find(BuildingScene.DefaultArchetype)!.startingHealth + 3;
        SaveData.Save(MobileSaveKeys.StartingHealth, bought);
        new HeadlessHost(0.05f); // a new session: the archetype asset loads afresh
        // Building a host sets the edition back to desktop, so the phone has to be chosen again
        // before the scene loads.
        GameEdition.Current = Edition.Phone;
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.BuildingScene);
        Host.RunFrames(10);
        var hero = UnitManager.Instance.GetHero()!.GetComponent<Health>()!;
        Assert.Equal(bought, hero.maxHealth);
        Assert.Equal(bought, GameProgressManager.GetPlayerData(0)!.heroMaxHealth);
    }
}
