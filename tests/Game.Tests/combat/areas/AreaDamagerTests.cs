public class AreaDamagerTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ASlashHitsEachCharacterOfAnotherSideOnceAndGoes(float xScale)
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -3f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0.3f);
        var friend = WeaponFixture.Character("Friend", FactionType.Hero, -0.3f, player: 1);
        _host.RunFrames(1);
        var go = new GameObject("Slash");
        go.SetActive(false);
        go.transform.localScale = new Vector3(xScale, 1f, 1f);
        var slash = go.AddComponent<DamageSlash>();
        slash._damage = 3f;
        slash.Setup(hero.Unit);
        go.SetActive(true);
        _host.RunFrames(3);
        Assert.Equal(17f, enemy.Health.CurrentHealth);
        Assert.Equal(20f, friend.Health.CurrentHealth);
        _host.RunSeconds(0.5f);
        Assert.True(slash == null);
    }

    private EnemyMovementTrigger Trap(Vector3 at, float effectTimeM, bool requireHead)
    {
        var go = new GameObject("Trap");
        go.SetActive(false);
        go.transform.position = at;
        var t = go.AddComponent<EnemyMovementTrigger>();
        t.range = 0.3f;
        t._effectTimeM = effectTimeM;
        t.requireHead = requireHead;
        t._damageData = WeaponFixture.Kind(2f, DamageType.Melee);
        go.SetActive(true);
        return t;
    }

    [Fact]
    public void ATrapThatActsInItsFirstFrameCatchesOnlyWhoIsInsideThen()
    {
        var inside = WeaponFixture.Character("Inside", FactionType.Enemy, 0f);
        var later = WeaponFixture.Character("Later", FactionType.Enemy, 3f);
        _host.RunFrames(1);
        Trap(new Vector3(0f, 1f, 0f), 1f, false);
        _host.RunFrames(1);
        later.transform.position = new Vector3(0f, 1f, 0f);
        later.Torso.position = new Vector3(0f, 1f, 0f);
        _host.RunFrames(5);
        Assert.Equal(18f, inside.Health.CurrentHealth);
        Assert.Equal(20f, later.Health.CurrentHealth);
    }

    [Fact]
    public void AHeadTrapIgnoresABodyThatIsNotTheHead()
    {
        var legsOnly = WeaponFixture.Character("Legs", FactionType.Enemy, 0f);
        legsOnly._head = null;
        var withHead = WeaponFixture.Character("Head", FactionType.Enemy, 2f);
        _host.RunFrames(1);
        Trap(new Vector3(0f, 1f, 0f), 0f, true);
        Trap(new Vector3(2f, 1f, 0f), 0f, true);
        _host.RunFrames(3);
        Assert.Equal(20f, legsOnly.Health.CurrentHealth);
        Assert.Equal(18f, withHead.Health.CurrentHealth);
    }

    [Fact]
    public void FourLimbsLandingTogetherMakeOneEarthquakeThatStunsTheFloor()
    {
        EarthquakeCollisionTriggerer._lastEarthquakeTime = -100f;
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 6f);
        var ground = new GameObject("Ground") { layer = Layer.Ground }.AddComponent<BoxCollider>();
        _host.RunFrames(1);
        var limbs = new EarthquakeCollisionTriggerer[4];
        for (int i = 0; i < 4; i++)
        {
            var limb = new GameObject("Limb " + i);
            limb.transform.SetParent(hero.transform, false);
            limbs[i] = limb.AddComponent<EarthquakeCollisionTriggerer>();
        }
        _host.RunFrames(1);
        _host.RunSeconds(0.7f);
        limbs[0].OnContact(ground, null, Vector3.zero, Vector3.up);
        float quake = EarthquakeCollisionTriggerer._lastEarthquakeTime;
        Assert.True(enemy.IsStunned);
        _host.RunFrames(2);
        for (int i = 1; i < 4; i++) limbs[i].OnContact(ground, null, Vector3.zero, Vector3.up);
        Assert.Equal(quake, EarthquakeCollisionTriggerer._lastEarthquakeTime);
        _host.RunSeconds(0.7f);
        Assert.True(limbs[0] == null, "the triggerer removes itself after its life");
    }

    [Fact]
    public void AStampWithoutADamageKindStillStunsTheEnemiesInReach()
    {
        StampCollisionTriggerer._lastStampTime = -100f;
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var near = WeaponFixture.Character("Near", FactionType.Enemy, 1.5f);
        var far = WeaponFixture.Character("Far", FactionType.Enemy, 4f);
        var ground = new GameObject("Ground") { layer = Layer.Ground }.AddComponent<BoxCollider>();
        _host.RunFrames(1);
        var leg = new GameObject("Left Leg");
        leg.transform.SetParent(hero.transform, false);
        var stamp = leg.AddComponent<StampCollisionTriggerer>();
        var data = DataAsset.CreateInstance<AnimationMessageData>();
        data.range = 2f;
        stamp.Setup(hero.Unit, data);
        _host.RunSeconds(0.5f);
        stamp.OnContact(ground, null, Vector3.zero, Vector3.up);
        Assert.True(near.IsStunned);
        Assert.False(far.IsStunned);
        Assert.Equal(20f, near.Health.CurrentHealth);
    }

    [Fact]
    public void ASlamLateInAnEarlierGameHoldsBackNoSlamOfTheNext()
    {
        // the earlier game stamped and quaked at 30 s on its clock; this one's clock starts again at nought
        StampCollisionTriggerer._lastStampTime = EarthquakeCollisionTriggerer._lastEarthquakeTime = 30f;
        new HeadlessHost(0.02f);
        _ = new CombatFixture(withCombos: false);
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var near = WeaponFixture.Character("Near", FactionType.Enemy, 1.5f);
        var ground = new GameObject("Ground") { layer = Layer.Ground }.AddComponent<BoxCollider>();
        _host.RunFrames(1);
        var stamp = new GameObject("Left Leg").AddComponent<StampCollisionTriggerer>();
        stamp.transform.SetParent(hero.transform, false);
        var data = DataAsset.CreateInstance<AnimationMessageData>();
        data.range = 2f;
        stamp.Setup(hero.Unit, data);
        var quake = new GameObject("Limb").AddComponent<EarthquakeCollisionTriggerer>();
        quake.transform.SetParent(hero.transform, false);
        _host.RunSeconds(0.5f);
        stamp.OnContact(ground, null, Vector3.zero, Vector3.up);
        Assert.True(near.IsStunned);
        quake.OnContact(ground, null, Vector3.zero, Vector3.up);
        Assert.Equal(Time.time, EarthquakeCollisionTriggerer._lastEarthquakeTime);
    }
}

public class AreaReactionAndSuctionTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    [Fact]
    public void ATrapPlaysTheAlternateOfItsReactionOnABurningCharacter()
    {
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0f);
        var trip = WeaponFixture.State("Trip");
        var burningTrip = WeaponFixture.State("Burning Trip");
        trip._conditions = new[] { new MovementStateCondition { _isNotOnFire = true, alternateState = burningTrip } };
        var go = new GameObject("Trap");
        var trap = go.AddComponent<EnemyMovementTrigger>();
        trap._reactionState = trip;
        _host.RunFrames(1);
        Assert.Same(trip, trap.CalculateReactionState(enemy));
        enemy.Health.CharacterOnFire!.StartBurning(2f);
        Assert.Same(burningTrip, trap.CalculateReactionState(enemy));
    }

    [Fact]
    public void ABlackHoleCatchesEnemiesOnTheHerosFloorAndLetsThemFallWhenItGoes()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -3f, player: 0);
        var near = WeaponFixture.Character("Near", FactionType.Enemy, 0.5f);
        var upstairs = WeaponFixture.Character("Upstairs", FactionType.Enemy, 0.5f, y: 4.5f);
        near.Torso.isKinematic = false;
        near.Torso.useGravity = true;
        _host.RunFrames(1);
        var go = new GameObject("Black Hole");
        go.transform.position = new Vector3(0f, 1.5f, 0f);
        var hole = go.AddComponent<BlackHoleSuction>();
        _host.RunFrames(2);
        Assert.Contains(near.Health, hole.alreadyHitHealths);
        Assert.DoesNotContain(upstairs.Health, hole.alreadyHitHealths);
        Assert.DoesNotContain(hero.Health, hole.alreadyHitHealths);
        Assert.False(near.Torso.useGravity);
        EngineObject.Destroy(go);
        _host.RunFrames(1);
        Assert.True(near.Torso.useGravity);
    }
}
