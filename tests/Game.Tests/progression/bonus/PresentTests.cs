/// <summary>Presents: when they come, which kind, where, and what they give.</summary>
public sealed class PresentTests
{
    /// <summary>
    /// Field initialisers run in order of declaration, so the host exists before the fixture is
    /// built.
    /// </summary>
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CombatFixture _fx = new();
    private readonly PresentSpawner _spawner;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own spawner with all five
    /// kinds assigned. The table tests compare against these same prefab references.
    /// </summary>
    public PresentTests()
    {
        _spawner = _fx.managers.AddComponent<PresentSpawner>();
        _spawner._promotionPresentPrefab = PresentTemplates.Load(PresentTemplates.Promotion);
        _spawner._healthPresentPrefab = PresentTemplates.Load(PresentTemplates.Health);
        _spawner._ammoPresentPrefab = PresentTemplates.Load(PresentTemplates.Ammo);
        _spawner._trapPresentPrefab = PresentTemplates.Load(PresentTemplates.Trap);
        _spawner._xpPresentPrefab = PresentTemplates.Load(PresentTemplates.Experience);
    }

    /// <summary>
    /// The levels follow neither odd and even nor a simple threshold: 4 and 8 bring nothing, 10 and
    /// 16 do, and 18 again does not. Keep these cases when changing the rule.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(13, true)]
    [InlineData(16, true)]
    [InlineData(18, false)]
    public void DoorLevelsThatBringAPresent(int level, bool present) => Assert.Equal(present, PresentSpawner.DoorLevelBringsPresent(level));

    [Fact]
    public void NobodyHurtAndNoAmmoMissingGivesTrapExperienceAndPromotionByWeight()
    {
        var floorGo = new GameObject("Floor");
        var elevator = new GameObject("Elevator");
        elevator.transform.SetParent(floorGo.transform, false);
        elevator.AddComponent<Elevator>();
        var floor = floorGo.AddComponent<FloorHolder>();
        _host.RunFrames(1);
        // Promotion was the last kind, yet it stays in the expected table with its 0.25. The rule
        // against repeating a kind, shown for health in the next test, does not remove it.
        _spawner._lastPresentPrefab = _spawner._promotionPresentPrefab;
        var table = _spawner.PresentTable(floor);
        Assert.Equal(new[] { (_spawner._trapPresentPrefab!, 1.5f), (_spawner._xpPresentPrefab!, 0.75f), (_spawner._promotionPresentPrefab!, 0.25f) }, table);
    }

    [Fact]
    public void TheLastKindIsNotDrawnAgainAndAHurtHeroWantsHealth()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, 10f, 0);
        _host.RunFrames(1);
        // 3 of 10 health makes the hero count as hurt, which brings the health present in with a
        // weight of 0.5.
        hero.Health.SetCurrentHealth(3f);
        _spawner._lastPresentPrefab = null;
        // With no floor passed, the table holds neither the trap nor the experience present.
        Assert.Equal(new[] { (_spawner._promotionPresentPrefab!, 0.25f), (_spawner._healthPresentPrefab!, 0.5f) }, _spawner.PresentTable(null));
        // The hero is still hurt, so health is missing from the next table only because it was the
        // last kind given.
        _spawner._lastPresentPrefab = _spawner._healthPresentPrefab;
        Assert.Equal(new[] { (_spawner._promotionPresentPrefab!, 0.25f) }, _spawner.PresentTable(null));
    }

    private BonusPresent Present(string path, Vector3 at)
    {
        var present = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, at, Quaternion.identity).GetComponent<BonusPresent>()!;
        // A kinematic body is not moved by gravity, so the present stays where the test put it.
        present.GetComponent<Rigidbody>()!.isKinematic = true;
        return present;
    }

    [Fact]
    public void APresentCountsDownForItsLastElevenSecondsAndIsGoneAtZero()
    {
        var present = Present(PresentTemplates.Health, new Vector3(0f, 1f, 0f));
        // After 1 second 10.5 remain, which is inside the last eleven and shows as 10, rounded
        // down. After 10.1 more, 0.4 remain and show as 0. The final half second takes the time
        // below zero and the present goes.
        present._timeRemaining = 11.5f;
        _host.RunSeconds(1f);
        Assert.True(present._text!.gameObject.activeSelf);
        Assert.Equal("10", present._text.text);
        _host.RunSeconds(10.1f);
        Assert.Equal("0", present._text.text);
        _host.RunSeconds(0.5f);
        // The engine's own equality treats a destroyed object as null, while the C# reference is
        // still set; Assert.Null would look at the reference and fail.
        Assert.True(present == null);
    }

    [Fact]
    public void ANewPresentCannotBeCollectedAndTheFirstRewardFlagWins()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, 10f, 0);
        var present = Present(PresentTemplates.Health, new Vector3(0f, 1f, 0f));
        // A range of -1 means it cannot be collected yet. By 0.35 seconds the range has become 1.
        Assert.Equal(-1f, present.CollectRange());
        _host.RunSeconds(0.35f);
        Assert.Equal(1f, present.CollectRange());
        var xp = _fx.managers.AddComponent<Experience>();
        // Two reward flags are now set, but only the first in the order may pay out: health rises
        // by 5, from 2 to 7, and experience stays at 0.
        present._receiveBonusXP = true; // later in the order than health
        hero.Health.SetCurrentHealth(2f);
        present.Collect(hero);
        Assert.Equal(7f, hero.Health.CurrentHealth);
        Assert.Equal(0, xp.xpPoints);
        _host.RunFrames(1);
        Assert.True(present == null);
    }

    [Fact]
    public void TheOneAmmoRewardRaisesEveryMoveBelowItsMaximumByOne()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, 10f, 0);
        var list = new MoveListObject();
        var move = DataAsset.CreateInstance<CharacterMovementState>();
        // The three slots cover the cases: 2 of 5 rises to 3, a full 5 of 5 stays, and a move with
        // a maximum of 0 stays at 0.
        list.moves.Add(new MoveObject(move, 5) { currentAmmo = 2 });
        list.moves.Add(new MoveObject(move, 5) { currentAmmo = 5 });
        list.moves.Add(new MoveObject(move, 0));
        hero.AssignMoveList(list);
        BonusPresent.ReloadOneAmmoEach(hero);
        Assert.Equal(new[] { 3, 5, 0 }, list.moves.Select(m => m.currentAmmo));
    }

    [Fact]
    public void TwentyChestCandidatesGiveExactlyTwoChests()
    {
        var chests = new List<BonusChest>();
        // Chests come from a running counter. The chest test below has one draw take it from 0.5
        // to 0.6, a step of 0.1, so twenty candidates add 2, which matches two chests.
        for (int i = 0; i < 20; i++) chests.Add(new GameObject("Chest " + i).AddComponent<BonusChest>());
        _host.RunFrames(1);
        Assert.Equal(2, chests.Count(c => c.IsChest));
    }

    [Fact]
    public void AUsedChestIsNoLongerUsableAndItsLightFadesInOverAQuarterSecond()
    {
        var chest = new GameObject("Chest").AddComponent<BonusChest>();
        var light = new GameObject("Light").AddComponent<Light>();
        light.gameObject.SetActive(false);
        chest._light = light;
        _host.RunFrames(1);
        Assert.True(chest.CanUse());
        // No character is passed: using the chest must mark it used and start the light even so.
        chest.Use(null!);
        Assert.False(chest.CanUse());
        // 0.3 seconds is just past the quarter-second fade, so the light must have stopped at its
        // full intensity of 3.5.
        _host.RunSeconds(0.3f);
        Assert.Equal(3.5f, light.intensity, 3);
    }

    [Fact]
    public void AUsableHidesItselfPlaysItsMoveAndShowsItsOtherObjectOnceItsDelayHasRunOut()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, 10f, 0);
        var usable = new GameObject("Usable").AddComponent<BonusUsable>();
        var later = new GameObject("Later");
        later.SetActive(false);
        usable._activateAfterDelay = later;
        var gone = new GameObject("Gone");
        usable._deactivateObject = gone;
        var state = DataAsset.CreateInstance<CharacterMovementState>();
        state.name = "Celebrate";
        usable._playMovementState = state;
        _host.RunSeconds(0.3f);
        Assert.True(later.activeSelf); // its delay ran out while it was shown
        // Hidden again so that the check after Use proves something: with the delay already spent,
        // using the object must show this one at once.
        later.SetActive(false);
        Assert.True(usable.CanUse());
        usable.Use(hero);
        Assert.False(usable.CanUse());
        Assert.False(gone.activeSelf);
        Assert.True(later.activeSelf);
        Assert.Equal("Celebrate", hero.CurrentMovementState?.prefab?.name);
    }
    [Fact]
    public void AFloorsChestCandidateIsAPlainBoxUnlessDrawnAndAnOpenedChestGivesAMoveThroughItsPrize()
    {
        var template = Resources.Load<GameObject>(BonusChestTemplate.Path)!;
        BonusChest.SetDrawCounter(0.5f); // the next draw reaches 0.6: a plain box
        var plain = EngineObject.Instantiate(template, new Vector3(-3f, 0f, 0.5f), Quaternion.identity).GetComponent<BonusChest>()!;
        // The plain box has to make its draw before the counter is set again for the second
        // candidate.
        _host.RunFrames(1);
        Assert.False(plain.IsChest);
        Assert.False(plain._chestLook!.activeSelf);
        Assert.False(plain._useTrigger!.activeSelf);

        BonusChest.SetDrawCounter(0.95f); // the next draw reaches 1: a chest
        var chest = EngineObject.Instantiate(template, new Vector3(3f, 0f, 0.5f), Quaternion.identity).GetComponent<BonusChest>()!;
        var moves = _fx.managers.AddComponent<MoveManager>();
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(3f, 0f, 0f), 10f, 0);
        // The prize adds its move to this list, so the hero needs one beforehand. It starts empty,
        // which lets the end of the test expect exactly one slot.
        hero.AssignMoveList(moves.GetMoveListAndAssignHero(hero.Unit, 0));
        _host.RunFrames(1);
        Assert.True(chest.IsChest && chest._chestLook!.activeSelf && chest._useTrigger!.activeSelf);
        Assert.False(chest._prize!.gameObject.activeSelf);

        // melee at the chest opens it; the prize's melee gives its move as a temporary slot
        chest._useTrigger.GetComponent<PlayerMovementTrigger>()!.Collect(hero);
        Assert.False(chest.CanUse());
        Assert.True(chest._prize.gameObject.activeSelf);
        // Kept from before the pickup, to compare with the slot the hero ends up with.
        var prizeMove = chest._prize._addTemporaryMovementState;
        Assert.NotNull(prizeMove);
        Assert.Null(chest._prize.GetComponentInChildren<PlayerMovementTrigger>()); // not yet: the opening press must not take it
        // The search above skips inactive objects, so its null means the prize's trigger was still
        // off. After 0.7 seconds it is on and the same search finds it.
        _host.RunSeconds(0.7f);
        chest._prize.GetComponentInChildren<PlayerMovementTrigger>()!.Collect(hero);
        Assert.False(chest._prize.gameObject.activeSelf);
        var slot = Assert.Single(hero.MoveList!.moves);
        Assert.Same(prizeMove, slot.characterMovementState);
        Assert.True(slot.isTemporary);
    }
}
