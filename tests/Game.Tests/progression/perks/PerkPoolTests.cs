/// <summary>The pool of perks the perk screen may offer, and the perk cards dealt from it.</summary>
public sealed class PerkPoolTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly GameObject _managers = new("Managers");
    private readonly PassiveManager _perks;
    private readonly PlayerPromotion _promotion;
    private readonly MoveManager _moves;
    /// <summary>
    /// This card never goes into a catalogue passed to Pool, so seeing "Nothing" in a result proves
    /// that BuildPassivePool fell back to dummyPassive.
    /// </summary>
    private readonly PassiveCards _dummy = TestPerks.Make("Nothing", c => c.dummyPassive = true);

    public PerkPoolTests()
    {
        _managers.AddComponent<PlayerManager>();
        _perks = _managers.AddComponent<PassiveManager>();
        _promotion = _managers.AddComponent<PlayerPromotion>();
        _moves = _managers.AddComponent<MoveManager>();
        _perks.dummyPassive = _dummy;
        _perks.AddPassiveDictionary(0);
        _host.RunFrames(1);
        // Set after the first frame, so whatever the components' start-up leaves in the level is
        // replaced and each test begins at 0.
        _promotion.promotionLevel = 0;
    }

    /// <summary>
    /// Adds one move list holding a move per tuple. The lift becomes the upward part of the move's
    /// extra force, so (Leg, 3f) gives a leg move with force (1, 3, 0).
    /// </summary>
    private void GiveMoves(params (DamageSourceType source, float lift)[] moves)
    {
        var list = new MoveListObject();
        foreach (var (source, lift) in moves)
        {
            var move = DataAsset.CreateInstance<CharacterMovementState>();
            move.name = source + " move";
            move.damageData = CombatFixture.Kind(source + " kind", k =>
            {
                k.sourceType = source;
                k.extraForce = new Vector3(1f, lift, 0f);
            });
            list.AddMove(move);
        }
        _moves.moveLists.Add(list);
    }

    /// <summary>
    /// Replaces the whole catalogue and returns the pool's names in pool order with duplicates
    /// kept, so a test can read a perk's weight by counting its name. Perks already given stay
    /// owned between calls.
    /// </summary>
    private List<string> Pool(params PassiveCards[] catalogue)
    {
        _perks.passiveList = catalogue.ToList();
        return _perks.BuildPassivePool().Select(c => c.name).ToList();
    }

    /// <summary>
    /// The minimum is inclusive and the maximum exclusive. With both set to 5, level 4 offers only
    /// Early and level 5 only Late, so adjoining ranges never overlap.
    /// </summary>
    [Fact]
    public void PromotionLevelsBoundTheOffer()
    {
        var early = TestPerks.Make("Early", c => c.maxPromotionLevel = 5);
        var late = TestPerks.Make("Late", c => c.minPromotionLevel = 5);
        _promotion.promotionLevel = 4;
        Assert.Equal(new[] { "Early" }, Pool(early, late));
        _promotion.promotionLevel = 5;
        Assert.Equal(new[] { "Late" }, Pool(early, late));
    }

    [Fact]
    public void OwnedPerksComeBackOnlyWhenTheyRepeatAndPrerequisitesMustBeOwned()
    {
        var once = TestPerks.Make("Once");
        var again = TestPerks.Make("Again", c => c.canRepeat = true);
        var follow = TestPerks.Make("Follow", c => c.onlyAvailableAfter = once);
        Assert.Equal(new[] { "Once", "Again" }, Pool(once, again, follow));
        // Owning both changes three things at once: Once drops out because it does not repeat,
        // Again stays because it does, and Follow enters because its prerequisite is now owned.
        _perks.Give(0, once, again);
        Assert.Equal(new[] { "Again", "Follow" }, Pool(once, again, follow));
    }

    [Fact]
    public void PerksThatNeedMovesTheTeamLacksAreLeftOutAndNothingLeftGivesTheDummy()
    {
        var kick = TestPerks.Make("Kick", c => c.increaseKickDamage = 1);
        var groin = TestPerks.Make("Groin", c => c.groinPainTime = 1f);
        var odour = TestPerks.Make("Odour", c => c.bodyOdour = true);
        // No move list exists yet, so the first two perks fail their move check along with Odour,
        // and the empty result is replaced by the dummy.
        Assert.Equal(new[] { "Nothing" }, Pool(kick, groin, odour));
        GiveMoves((DamageSourceType.Leg, 0f), (DamageSourceType.Leg, 3f));
        Assert.Equal(new[] { "Kick", "Groin" }, Pool(kick, groin, odour));
    }

    [Fact]
    public void BasicTrainingMakesBasicPerksThreeTimesAsLikely()
    {
        // Training is only owned and is not in the catalogue below, so it affects the weights
        // without appearing in the pool itself.
        _perks.Give(0, TestPerks.Make("Training", c => c.basicTraining = true));
        var basic = TestPerks.Make("Basic", c => c.isPassiveBasic = true);
        var health = TestPerks.Make("Basic Health", c => { c.isPassiveBasic = true; c.increaseMaxHealth = 2; });
        var pool = Pool(basic, health);
        Assert.Equal(3, pool.Count(n => n == "Basic"));
        // Being basic is not enough for the triple entry: this card also raises maximum health and
        // is entered once.
        Assert.Equal(1, pool.Count(n => n == "Basic Health"));
    }

    [Fact]
    public void TheCatalogueOnDiskLoadsAndCarriesTheBigHead()
    {
        var all = Resources.LoadAll<PassiveCards>(PerkManagers.PassivesFolder);
        Assert.True(all.Length >= 36);
        // Single throws on no match and on several, so this also checks that the name is unique.
        Assert.True(all.Single(c => c.name == "Big Head").bigHead);
        Assert.Single(all, c => c.dummyPassive);
        Assert.All(all, c => Assert.False(string.IsNullOrEmpty(c.description), c.name));
        // A prerequisite missing from the catalogue could not be offered from it, which would
        // leave the perk that waits for it out of reach on the perk screen.
        var after = all.Where(c => c.onlyAvailableAfter != null).ToList();
        Assert.All(after, c => Assert.Contains(c.onlyAvailableAfter, all));
    }
}
