/// <summary>The archetypes' unlock and trophy records and lookups, and the promotion record.</summary>
public class ArchetypeAndPromotionTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// Stored preferences outlive a test, so they are cleared before each one; otherwise an unlock
    /// from one test would show up in the next.
    /// </summary>
    public ArchetypeAndPromotionTests() => PlayerPrefs.DeleteAll();

    /// <summary>
    /// Builds an archetype in memory. Its name matters, since the stored keys are made from it.
    /// </summary>
    private static OfficeArchitype Archetype(string name, bool atStart = false)
    {
        var a = DataAsset.CreateInstance<OfficeArchitype>();
        a.name = name;
        a.unlockedAtStart = atStart;
        return a;
    }

    [Fact]
    public void Every_named_archetype_is_among_the_assets_and_only_the_starting_ones_are_unlocked_on_a_fresh_install()
    {
        var named = new[]
        {
            OfficeArchitype.AllMovesArchetype, OfficeArchitype.BadSecretArchetype, OfficeArchitype.BeefCake, OfficeArchitype.CaffeineAddict,
            OfficeArchitype.Conservative, OfficeArchitype.CustomArchetype, OfficeArchitype.Delegator, OfficeArchitype.EgoManiac,
            OfficeArchitype.Extrovert, OfficeArchitype.FirstDay, OfficeArchitype.GymArchetype, OfficeArchitype.Handyman,
            OfficeArchitype.Jogger, OfficeArchitype.Brumsk, OfficeArchitype.Slob, OfficeArchitype.TaskDodger,
            OfficeArchitype.TestingArchetype, OfficeArchitype.TestingArchetypeTorvek, OfficeArchitype.TestingArchetypeMelak,
            OfficeArchitype.TheTemp, OfficeArchitype.Weeb,
        };
        // Rules out two properties giving the same asset. With the length check below, an
        // archetype added to the assets must also be added to this list.
        Assert.Equal(named.Length, named.Distinct().Count());
        Assert.Equal(OfficeArchitype.AllOfficeArchitypes.Length, named.Length);
        Assert.Same(OfficeArchitype.Jogger, OfficeArchitype.Jogger);
        foreach (var a in OfficeArchitype.AllOfficeArchitypes)
        {
            // With cleared preferences only the asset's own flag can unlock an archetype, and -1
            // stands for no trophy.
            Assert.Equal(a.unlockedAtStart, a.IsUnlocked);
            Assert.Equal(-1, a.GetTrophy());
            Assert.All(a.startingMoves, m => Assert.NotNull(m));
        }
        // An unknown name must throw instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => OfficeArchitype.Named("Night Janitor"));
    }

    [Fact]
    public void Unlocks_and_trophies_live_under_the_prefix_and_the_asset_name()
    {
        var jogger = Archetype("Jogger");
        jogger.Unlock();
        Assert.True(jogger.IsUnlocked);
        Assert.Equal(1, PlayerPrefs.GetInt("Archetype_Unlock_Jogger"));

        // Trophy 0 is a real award, distinct from the -1 that means none.
        jogger.AwardTrophy(0);
        Assert.Equal(0, jogger.GetTrophy());
        jogger.AwardTrophy(0);
        // The awards come as 0, 2, 1 and the stored value stays 2: a lower trophy does not replace
        // a higher one.
        jogger.AwardTrophy(2);
        jogger.AwardTrophy(1);
        Assert.Equal(2, PlayerPrefs.GetInt("Archetype_Trophy_Jogger"));

        // Locking deletes the unlock key instead of storing a zero, and takes the trophy away as
        // well.
        jogger.Lock();
        Assert.False(jogger.IsUnlocked);
        Assert.False(PlayerPrefs.HasKey("Archetype_Unlock_Jogger"));
        Assert.Equal(-1, jogger.GetTrophy());

        // the stored flag alone unlocks
        PlayerPrefs.SetInt("Archetype_Unlock_Jogger", 1);
        Assert.True(jogger.IsUnlocked);
    }

    [Fact]
    public void Locking_an_archetype_unlocked_from_the_start_keeps_its_records()
    {
        var first = Archetype("First Day", atStart: true);
        first.Unlock();
        first.AwardTrophy(1);
        // Has no effect on an archetype unlocked from the start: both the unlock flag and trophy 1
        // survive.
        first.Lock();
        Assert.True(first.IsUnlocked);
        Assert.Equal(1, PlayerPrefs.GetInt("Archetype_Unlock_First Day"));
        Assert.Equal(1, first.GetTrophy());
    }

    /// <summary>
    /// The component reads its saved values while it is being added, so preferences and run state
    /// have to be set before this call.
    /// </summary>
    private static PlayerPromotion Promotion()
    {
        var p = new GameObject("Promotion").AddComponent<PlayerPromotion>();
        return p;
    }

    [Fact]
    public void On_first_launch_every_counter_is_zero_and_the_name_empty()
    {
        // These fields are static and can carry values over from an earlier game. They are filled
        // on purpose to show that loading overwrites them even when nothing is stored.
        PlayerPromotion.friendsName = "left over";
        PlayerPromotion.difficultyLevel = 3;
        var p = Promotion();
        _host.RunFrames(1);
        Assert.Equal((0, 0, 0, 0, 0, ""), (p.promotionLevel, p.promotionDoorLevel, PlayerPromotion.bossesDefeated,
            PlayerPromotion.overallPromotionLevel, PlayerPromotion.difficultyLevel, PlayerPromotion.friendsName));
    }

    [Fact]
    public void Reset_keeps_the_career_numbers_and_saves_all_five_keys()
    {
        PlayerPrefs.SetInt("promoLevel", 4);
        PlayerPrefs.SetInt("BossesDefeated", 2);
        PlayerPrefs.SetInt("overallPromoLevel", 9);
        PlayerPrefs.SetString("friendName", "Gary");
        PlayerPrefs.SetInt("difficulty", 1);
        var p = Promotion();
        // No frame has run since the component was added, so the values must have been loaded by
        // then.
        Assert.Equal((4, 2, 9, "Gary", 1), (p.promotionLevel, PlayerPromotion.bossesDefeated, PlayerPromotion.overallPromotionLevel,
            PlayerPromotion.friendsName, PlayerPromotion.difficultyLevel));

        p.ResetPromotion();

        PlayerPrefs.ResetForTests();   // read back from the file
        // The default of -1 tells a saved zero from a missing key, which proves that the two reset
        // counters were really written. The other three must come back unchanged.
        Assert.Equal((0, 0, 9, "Gary", 1), (PlayerPrefs.GetInt("promoLevel", -1), PlayerPrefs.GetInt("BossesDefeated", -1),
            PlayerPrefs.GetInt("overallPromoLevel"), PlayerPrefs.GetString("friendName"), PlayerPrefs.GetInt("difficulty")));
    }

    [Fact]
    public void The_door_level_comes_from_the_run_state_and_a_custom_game_brings_its_difficulty()
    {
        // Differs from the custom game's 2, so the final value shows which source wins.
        PlayerPrefs.SetInt("difficulty", 1);
        var state = new GameState { promotionDoorLevel = 3 };
        GameProgressManager.gameState = state;
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "Promotion Test", difficultyLevel = 2 });
        // Names the save to load and must be set before the component is added. The finally block
        // clears it even after an exception, because the static field would otherwise reach later
        // tests.
        CustomGameManager.saveToLoad = "Promotion Test";
        try { new GameObject("Custom Game").AddComponent<CustomGameManager>(); }
        finally { CustomGameManager.saveToLoad = ""; }

        var p = Promotion();
        _host.RunFrames(1);
        Assert.Equal(3, p.promotionDoorLevel);
        Assert.Equal(2, PlayerPromotion.difficultyLevel);
        // Saving writes the custom game's difficulty over the stored 1.
        p.SavePlayerPromotion();
        Assert.Equal(2, PlayerPrefs.GetInt("difficulty"));
    }
}
