/// <summary>
/// Checks what a shot does when it meets ground, props, enemies, allies and its own shooter. Most
/// tests build a live but motionless shot with WeaponFixture.Shot and call its contact methods by
/// hand, so the test and not the physics picks the moment, the collider and the speed of a hit. The
/// point-blank and flying-bullet tests go through a real Weapon instead and catch the shot from its
/// Fired event. The host's frames move game time on between contacts. Characters start with 20
/// health, so an expected value is 20 less the amount given to WeaponFixture.Kind.
/// </summary>
public class ProjectileTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the clock starts afresh every
    /// time. One frame is 0.02 s, the unit the waits below are counted in.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new();

    /// <summary>
    /// Contacts need the collider and the body of the same victim, so tests pass this together with
    /// c.Torso.
    /// </summary>
    private static Collider ColliderOf(CharacterMovement c) => c.Torso.GetComponent<Collider>()!;

    [Fact]
    public void TwoGroundBouncesAreSurvivedAndTheThirdEndsTheShot()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var ground = new GameObject("Floor") { layer = Layer.Ground }.AddComponent<BoxCollider>();
        // The shot has no damage kind, so only the bounce count decides when it ends: 2 falls to
        // 1, then to 0, and the third contact finds none left.
        var shot = WeaponFixture.Shot(hero, new Vector3(2f, 1f, 0f), null, p => p._groundBounces = 2);
        _host.RunFrames(1);
        shot.DealWithCollision(Vector3.zero, ground, null, null);
        shot.DealWithCollision(Vector3.zero, ground, null, null);
        Assert.False(shot.HasEnded);
        shot.DealWithCollision(Vector3.zero, ground, null, null);
        Assert.True(shot.HasEnded);
        // HasEnded turns true at once, but the object goes only with the next frame. After that ==
        // null holds although the variable still keeps its reference.
        _host.RunFrames(1);
        Assert.True(shot == null);
    }

    [Fact]
    public void AShotRestingOnTheFloorSpendsOneBounceEveryTenthOfASecondNotOneEveryStep()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var ground = new GameObject("Floor") { layer = Layer.Ground }.AddComponent<BoxCollider>();
        var shot = WeaponFixture.Shot(hero, new Vector3(2f, 1f, 0f), null, p => p._groundBounces = 5);
        _host.RunFrames(1);
        // The first touch spends a bounce straight away, 5 to 4; the lasting contact after it is
        // metered by time.
        shot.HandleContact(ground, null, Vector3.zero, Vector3.up, null);
        Assert.Equal(4, shot._groundBounces);
        for (int step = 0; step < 12; step++) // 0.24 s of a lasting contact at 0.02 s steps
        {
            _host.RunFrames(1);
            shot.HandleLastingContact(ground, null, Vector3.zero, Vector3.up);
        }
        // Two full tenths fit into 0.24 s, so 4 goes down to 2. A bounce spent every step would
        // have used up the four and ended the shot at the fifth step.
        Assert.Equal(2, shot._groundBounces);
        Assert.False(shot.HasEnded);
    }

    /// <summary>
    /// Both cases deal 3 to the first enemy and differ afterwards. A shot that stays enabled hits
    /// the second enemy too and ends there; one disabled by its first hit neither harms the second
    /// enemy nor ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShotWithOneEnemyHitPassesTheFirstEnemyAndEndsAtTheSecond(bool disableOnCollision)
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var first = WeaponFixture.Character("First", FactionType.Enemy, 2f);
        var second = WeaponFixture.Character("Second", FactionType.Enemy, 3f);
        var kind = WeaponFixture.Kind(3f);
        var shot = WeaponFixture.Shot(hero, new Vector3(1f, 1f, 0f), kind, p =>
        {
            p._enemyHits = 1;
            p._disableOnCollision = disableOnCollision;
            // The shot has speed 0, so the velocity it strikes with is given by hand.
            p._lastVelocity = new Vector3(10f, 0f, 0f);
        });
        _host.RunFrames(1);
        shot.HandleContact(ColliderOf(first), first.Torso, first.Torso.position, Vector3.left, null);
        Assert.Equal(17f, first.Health.CurrentHealth);
        Assert.False(shot.HasEnded);
        Assert.Equal(!disableOnCollision, shot.enabled);
        // passing through: the first victim's body no longer stands in the shot's way
        Assert.True(Physics.GetIgnoreCollision(shot.GetComponentInChildren<Collider>()!, ColliderOf(first)));
        _host.RunSeconds(0.3f); // past the collision rate
        shot.HandleContact(ColliderOf(second), second.Torso, second.Torso.position, Vector3.left, null);
        Assert.Equal(disableOnCollision ? 20f : 17f, second.Health.CurrentHealth);
        Assert.Equal(!disableOnCollision, shot.HasEnded);
    }

    /// <summary>
    /// The wait after a damaging hit is bracketed from both sides: a contact 0.1 s after the hit
    /// does nothing, one 0.25 s after it counts.
    /// </summary>
    [Fact]
    public void AContactSoonAfterADamagingHitIsIgnored()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var a = WeaponFixture.Character("A", FactionType.Enemy, 2f);
        var b = WeaponFixture.Character("B", FactionType.Enemy, 2.5f);
        var shot = WeaponFixture.Shot(hero, new Vector3(1f, 1f, 0f), WeaponFixture.Kind(1f), p =>
        {
            // Five enemy hits are far more than the test uses, so a missing hit can only come from
            // the wait and not from a spent shot.
            p._enemyHits = 5;
            p._disableOnCollision = false;
        });
        _host.RunSeconds(0.5f);
        shot.HandleContact(ColliderOf(a), a.Torso, a.Torso.position, Vector3.left, null);
        _host.RunSeconds(0.1f);
        shot.HandleContact(ColliderOf(b), b.Torso, b.Torso.position, Vector3.left, null);
        Assert.Equal(20f, b.Health.CurrentHealth);
        // This brings the time since the hit on A to 0.25 s. The ignored contact must not have
        // marked B as already hit, or this second contact would leave it at 20.
        _host.RunSeconds(0.15f);
        shot.HandleContact(ColliderOf(b), b.Torso, b.Torso.position, Vector3.left, null);
        Assert.Equal(19f, b.Health.CurrentHealth);
    }

    /// <summary>
    /// Being on the same side does not settle the matter: enemy on enemy is valid, hero on hero and
    /// neutral on neutral are not. In the row where the victim is the shooter, the victim side is
    /// not read.
    /// </summary>
    [Theory]
    // shooter side, victim side, victim is the shooter, valid
    [InlineData(FactionType.Enemy, FactionType.Enemy, false, true)]
    [InlineData(FactionType.Enemy, FactionType.Enemy, true, false)]
    [InlineData(FactionType.Enemy, FactionType.Hero, false, true)]
    [InlineData(FactionType.Hero, FactionType.Hero, false, false)]
    [InlineData(FactionType.Hero, FactionType.Neutral, false, true)]
    [InlineData(FactionType.Neutral, FactionType.Neutral, false, false)]
    public void EnemyFireHurtsOtherEnemiesButNeverTheShooterAndHeroesNeverHurtHeroes(FactionType shooterSide, FactionType victimSide,
        bool self, bool valid)
    {
        var shooter = WeaponFixture.Character("Shooter", shooterSide, 0f, player: shooterSide == FactionType.Hero ? 0 : -1);
        // A hero victim gets player 1, so it is a second player and not another character with the
        // shooter's number 0.
        var victim = self ? shooter : WeaponFixture.Character("Victim", victimSide, 2f, player: victimSide == FactionType.Hero ? 1 : -1);
        var shot = WeaponFixture.Shot(shooter, new Vector3(1f, 1f, 0f), WeaponFixture.Kind(1f));
        // Asks the rule directly, without a contact, so speed, waits and bounces play no part in
        // the answer.
        Assert.Equal(valid, shot.IsValidVictim(victim.Health));
    }

    [Fact]
    public void ReversingTheSideTurnsAnEnemyShotAgainstEnemies()
    {
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0f);
        var shot = WeaponFixture.Shot(enemy, new Vector3(1f, 1f, 0f), WeaponFixture.Kind(1f));
        // Reversing is a toggle: Enemy becomes Hero, and a second call brings Enemy back.
        shot.ReverseFaction();
        Assert.Equal(FactionType.Hero, shot.Faction);
        shot.ReverseFaction();
        Assert.Equal(FactionType.Enemy, shot.Faction);
    }

    [Fact]
    public void APointBlankShotHitsThroughItsSpawnCheckBeforeAnyContact()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // The muzzle sits 0.3 in front of the hero and the enemy stands at 0.5, so the shot
        // appears practically inside its target.
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0.5f);
        _host.RunFrames(1);
        var w = WeaponFixture.Weapon(hero, WeaponFixture.ShotTemplate(WeaponFixture.Kind(4f)));
        _host.RunFrames(1);
        Projectile? shot = null;
        w.Fired += p => shot = p;
        w.Fire(hero);
        // No frame runs between Fire and this line, so the 4 points must have been dealt while
        // Fire was still at work.
        Assert.Equal(16f, enemy.Health.CurrentHealth);
        Assert.True(shot!.HasEnded || shot == null);
    }

    /// <summary>
    /// The victims' places measure the area. Seen from the shot at x 2.5, Beside is 2.1 away along
    /// x and is hit, Far is 2.7 away and is not, while Deep is hit 4.5 away along z, so the area
    /// reaches further in depth than along x.
    /// </summary>
    [Fact]
    public void AreaDamageHitsEveryEnemyInTheBoxOnceAndTheFirstVictimNotTwice()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var first = WeaponFixture.Character("First", FactionType.Enemy, 3f);
        var beside = WeaponFixture.Character("Beside", FactionType.Enemy, 4.6f);
        var deep = WeaponFixture.Character("Deep", FactionType.Enemy, 3f);
        // The fixture places characters only at z 0, so this one is moved into the depth
        // afterwards, before the frames that run ahead of the hit.
        deep.transform.position = new Vector3(3f, 1f, 4.5f);
        var far = WeaponFixture.Character("Far", FactionType.Enemy, 5.2f);
        _host.RunFrames(2);
        var shot = WeaponFixture.Shot(hero, new Vector3(2.5f, 1f, 0f), WeaponFixture.Kind(2f), p => p._damageInRadius = true);
        shot.TryDealDamage(ColliderOf(first), first.Health, null);
        // First is both the direct victim and inside the area; a second helping would leave it at
        // 16.
        Assert.Equal(18f, first.Health.CurrentHealth);
        Assert.Equal(18f, beside.Health.CurrentHealth);
        Assert.Equal(18f, deep.Health.CurrentHealth);
        Assert.Equal(20f, far.Health.CurrentHealth);
        Assert.Equal(20f, hero.Health.CurrentHealth);
    }

    [Fact]
    public void AFlyingBulletHitsTheEnemyInItsPathAndEnds()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 3f);
        _host.RunFrames(1);
        var w = WeaponFixture.Weapon(hero, WeaponFixture.ShotTemplate(WeaponFixture.Kind(5f), p => p._speed = 20f));
        _host.RunFrames(1);
        Projectile? shot = null;
        w.Fired += p => shot = p;
        w.Fire(hero);
        // Nothing is hit at the muzzle this time: the enemy is 2.7 away from it, which takes about
        // 0.14 s at speed 20. The half second below leaves ample room for that.
        Assert.Equal(20f, enemy.Health.CurrentHealth);
        _host.RunSeconds(0.5f);
        Assert.Equal(15f, enemy.Health.CurrentHealth);
        Assert.True(shot == null);
    }

    [Fact]
    public void AnEmbeddingShotSticksInTheBodyItHitsAndGoesWithIt()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 2f);
        var shot = WeaponFixture.Shot(hero, new Vector3(1.7f, 1f, 0f), WeaponFixture.Kind(1f), p =>
        {
            // With destruction off, the shot survives its hit and can stick; it also makes the
            // shot subject to the speed rule tried first below.
            p._destroyOnCollision = false;
            p._embedOnCollision = true;
            p._disableOnCollision = false;
        });
        _host.RunFrames(1);
        shot._lastVelocity = new Vector3(4f, 0f, 0f); // too slow: a shot that is not destroyed ignores the contact
        shot.HandleContact(ColliderOf(enemy), enemy.Torso, new Vector3(1.8f, 1f, 0f), Vector3.left, null);
        Assert.Equal(20f, enemy.Health.CurrentHealth);
        shot._lastVelocity = new Vector3(20f, 0f, 0f);
        // The same contact at speed 20 now counts, so the slow one left no mark that would bar
        // this victim.
        shot.HandleContact(ColliderOf(enemy), enemy.Torso, new Vector3(1.8f, 1f, 0f), Vector3.left, null);
        // _disableOnCollision is off, so it is the embedding itself that switches the shot off.
        Assert.False(shot.enabled);
        var joint = shot.GetComponent<ConfigurableJoint>();
        Assert.NotNull(joint);
        // The joint ties the shot to the very body that was struck, and its locked axis leaves no
        // play along x, so the shot is carried when the torso moves.
        Assert.Same(enemy.Torso, joint!.connectedBody);
        Assert.Equal(ConfigurableJointMotion.Locked, joint.xMotion);
        Assert.NotNull(shot.GetComponent<DestroyWithOtherObject>());
        Assert.Equal(19f, enemy.Health.CurrentHealth);
    }
}

/// <summary>A hittable prop that keeps the hits it takes.</summary>
public class RecordingProp : Behaviour, IDamageableProp
{
    public readonly System.Collections.Generic.List<Damage> hits = new();
    public void TakeDamage(Damage damage) => hits.Add(damage);
}

public class ProjectilePropAndRepeatTests
{
    private readonly HeadlessHost _host = new(0.02f);
    /// <summary>
    /// The fixture is set up without combos for both tests of this class, as the option is chosen
    /// here and not in a test.
    /// </summary>
    private readonly CombatFixture _fx = new(withCombos: false);

    [Fact]
    public void AShotHitsAPropForOneBulletPointAndEndsOnTheGround()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // The crate is on the ground layer and also carries a damageable prop, so a single contact
        // has to do both jobs: deliver the hit and end the shot.
        var prop = new GameObject("Crate") { layer = Layer.Ground };
        var box = prop.AddComponent<BoxCollider>();
        var record = prop.AddComponent<RecordingProp>();
        var shot = WeaponFixture.Shot(hero, new Vector3(1f, 1f, 0f), WeaponFixture.Kind(3f));
        _host.RunFrames(1);
        shot._lastVelocity = new Vector3(20f, 0f, 0f);
        shot.HandleContact(box, null, new Vector3(1.5f, 1f, 0f), Vector3.left, null);
        var hit = Assert.Single(record.hits);
        // The kind deals 3, yet the prop gets 1: a bullet counts as one point here and not as its
        // character damage.
        Assert.Equal(1f, hit.damageAmount);
        Assert.Equal(DamageType.Bullet, hit.damageType);
        Assert.Equal(hero.Unit, hit.owner);
        Assert.Equal(2.6f, hit.damageVelocity.x, 3);
        Assert.True(shot.HasEnded);
    }

    [Fact]
    public void AShotThatHitsRepeatedlyForgetsItsVictimsAtItsRate()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 1f);
        var shot = WeaponFixture.Shot(hero, new Vector3(0.8f, 1f, 0f), WeaponFixture.Kind(1f), p =>
        {
            p._destroyOnCollision = false;
            p._disableOnCollision = false;
            p._canHitMultipleTimes = true;
            // A long life keeps the shot from running out during the wait.
            p._life = 10f;
        });
        _host.RunFrames(1);
        var collider = enemy.Torso.GetComponent<Collider>()!;
        // Dealing damage directly skips the contact handling and its speed rule, which matters for
        // a shot at rest.
        shot.TryDealDamage(collider, enemy.Health, null);
        Assert.Contains(enemy.Health, shot._alreadyHitHealths);
        // After this wait the enemy is off the list of those already hit, so the same shot may
        // hurt it again.
        _host.RunSeconds(0.25f);
        Assert.DoesNotContain(enemy.Health, shot._alreadyHitHealths);
    }
}
