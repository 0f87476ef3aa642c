/*
 * Checks how a Weapon times, aims and credits its shots, when Ammo counts as available, and when a
 * melee tip strikes. The shooting tests share one path: build the holder and any target, hang a
 * weapon on the holder with WeaponFixture.Weapon, run a frame, subscribe to Fired, then call Fire.
 * The subscription has to come before Fire because the first shot leaves inside that call; later
 * shots of a burst need the host to run on. The melee test builds its arm by hand and never calls
 * Fire.
 */
using System.Collections.Generic;

public class WeaponTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new();

    [Fact]
    public void ABurstFiresOnTheGameClockAndAThrownWeaponGoesAfterItsLastShot()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // The template has no damage kind, as only the number, time and side of the shots matter
        // here.
        var w = WeaponFixture.Weapon(hero, WeaponFixture.ShotTemplate(null), w =>
        {
            w._ammoCount = 3;
            w._fireRate = 0.1f;
            w._disableAfterFiring = true;
        });
        _host.RunFrames(1);
        var times = new List<float>();
        var shots = new List<Projectile>();
        w.Fired += p => { times.Add(Time.time); shots.Add(p); };
        float start = Time.time;
        w.Fire(hero);
        // One shot is already out before any frame has run; the other two wait for the clock.
        Assert.Single(times);
        _host.RunSeconds(0.5f);
        Assert.Equal(3, times.Count);
        Assert.Equal(0f, times[0] - start, 3);
        // a wait ends on the first frame at or after its time, so each gap is the rate plus under a frame
        float frame = Time.deltaTime;
        // With a rate of 0.1 and frames of 0.02 s, a gap may be anything from 0.1 to 0.12 s, and
        // 1e-4 allows for rounding of the float clock.
        Assert.InRange(times[1] - times[0], 0.1f - 1e-4f, 0.1f + frame + 1e-4f);
        Assert.InRange(times[2] - times[1], 0.1f - 1e-4f, 0.1f + frame + 1e-4f);
        // All three shots were recorded, so the weapon was switched off after the burst and not
        // after its first shot.
        Assert.False(w.gameObject.activeSelf);
        Assert.All(shots, s => Assert.Equal(FactionType.Hero, s.Faction));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AimedShotsWithNoEnemyInSightFlyLevelInTheFacingDirection(int facing)
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        hero.ForceFacingDirection(facing);
        // The enemy stands in front of the hero but 29 away, too far to be taken as a target. It
        // must exist before the weapon is shown, since that is when the target is chosen.
        WeaponFixture.Character("Far Enemy", FactionType.Enemy, 29f * facing);
        var w = WeaponFixture.Weapon(hero, WeaponFixture.ShotTemplate(null), w => w._alwaysFireAtTarget = true);
        w.firePoint!.rotation = Quaternion.LookRotation(Vector3.up, Vector3.back); // the muzzle points up: ignored
        _host.RunFrames(1);
        Projectile? shot = null;
        w.Fired += p => shot = p;
        w.Fire(hero);
        Assert.Null(w.TargetUnit);
        Assert.NotNull(shot);
        // Both vectors have length 1, so a tiny distance proves the direction and the level flight
        // at once.
        Assert.True(Vector3.Distance(Vector3.right * facing, shot!.transform.forward) < 1e-3f);
    }

    [Fact]
    public void AnAimedShotLooksAtTheTargetChosenWhenTheWeaponWasShown()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // The target is raised 2 above the hero and 4.7 away from the muzzle along x, so a shot
        // aimed at its middle has a forward y of about 0.39, well over the 0.2 asked for below.
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 5f, y: 3f);
        var w = WeaponFixture.Weapon(hero, WeaponFixture.ShotTemplate(null), w => w._alwaysFireAtTarget = true);
        _host.RunFrames(1);
        Assert.Same(enemy.Unit, w.TargetUnit);
        Projectile? shot = null;
        w.Fired += p => shot = p;
        w.Fire(hero);
        Assert.True(shot!.transform.forward.y > 0.2f, "the shot climbs towards the raised target");
    }

    [Fact]
    public void AStunnedEnemyFiresTheRestOfItsBurstAsTheFirstHero()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -3f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0f);
        var w = WeaponFixture.Weapon(enemy, WeaponFixture.ShotTemplate(null), w =>
        {
            w._ammoCount = 3;
            w._fireRate = 0.1f;
        });
        _host.RunFrames(1);
        var sides = new List<FactionType>();
        w.Fired += p => sides.Add(p.Faction);
        w.Fire(enemy);
        // The first shot left inside Fire, before the stun, and keeps the enemy's side. The stun
        // of 5 s outlasts the burst, so both later shots are credited to the heroes: the side is
        // settled for each shot, not once for the burst.
        enemy.SetStunTime(5f);
        _host.RunSeconds(0.4f);
        Assert.Equal(new[] { FactionType.Enemy, FactionType.Hero, FactionType.Hero }, sides);
        Assert.NotNull(hero);
    }

    [Fact]
    public void AWeaponWithoutAProjectileFiresOnlyItsSound()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // Fire has to cope with a null projectile without throwing, and Fired, which hands its
        // listeners a shot, must stay silent.
        var w = WeaponFixture.Weapon(hero, null);
        _host.RunFrames(1);
        int fired = 0;
        w.Fired += _ => fired++;
        w.Fire(hero);
        _host.RunSeconds(0.2f);
        Assert.Equal(0, fired);
        Assert.Empty(EngineObject.FindObjectsOfType<Projectile>());
    }

    /// <summary>
    /// A maximum of 0 means the move needs no ammo, whatever the current count is. Only a positive
    /// maximum with nothing left gives false.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 0, false)]
    [InlineData(5, 2, true)]
    [InlineData(0, 3, true)]
    public void AmmoIsThereWhenNoneIsNeededOrSomeIsLeft(int max, int current, bool has)
    {
        var ammo = new GameObject("Move").AddComponent<Ammo>();
        ammo.maxAmmo = max;
        ammo.currentAmmo = current;
        Assert.Equal(has, ammo.HasAmmo());
    }

    /// <summary>
    /// The speed needed lies above 5 and no higher than 8; the middle row hits at 5 because the
    /// flag lifts the rule. The hits value is only read as none or some.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 0)]
    [InlineData(5f, true, 1)]
    [InlineData(8f, false, 1)]
    public void AMeleeTipHitsOnlyWhenTheArmIsFastUnlessItNeedsNoSpeed(float armSpeed, bool anySpeed, int hits)
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        // out of the arm damager's own reach, inside the reach of the axe's tip
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 1.0f);
        var axe = CombatFixture.Kind("Test Axe", k => { k.range = 0.3f; k.baseDamage = 2f; k.isHeroDamage = false; });
        var move = WeaponFixture.State("Chop");
        move.damageData = axe;
        // The move must be playing before the arm is switched on, because the weapon takes its
        // melee damage from the holder's current move, as the check on _meleeDamageData shows.
        hero.PlayMovementState(move, true);

        var arm = new GameObject("Arm");
        // The arm stays inactive while it is put together, so its components wake with their
        // fields already set.
        arm.SetActive(false);
        arm.layer = Layer.Player;
        arm.transform.SetParent(hero.transform, false);
        var body = arm.AddComponent<Rigidbody>();
        body.useGravity = false;
        var damager = arm.AddComponent<CollisionDamager>();
        damager.Configure(Vector3.zero);
        var go = new GameObject("Axe");
        go.transform.SetParent(arm.transform, false);
        var tip = new GameObject("Tip");
        tip.transform.SetParent(go.transform, false);
        // The arm is held at x 0.25 below, which puts the tip at 0.75. The enemy at 1.0 is then
        // 0.25 away, inside the axe's range of 0.3.
        tip.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        var w = go.AddComponent<Weapon>();
        w.firePoint = tip.transform;
        w._isMelee = true;
        w._doesntNeedToBeFast = anySpeed;
        w._multiMeleeHit = true;
        arm.SetActive(true);
        _host.RunFrames(1);
        Assert.Same(axe, w._meleeDamageData);

        damager.Enable(1f);
        float before = enemy.Health.CurrentHealth;
        // hold the arm still in space but report it moving at the given speed
        for (int i = 0; i < 10; i++)
        {
            // Without this reset a speed of 8 would carry the arm up 0.16 every step and soon out
            // of reach of the enemy.
            body.position = new Vector3(0.25f, 1f, 0f);
            body.velocity = new Vector3(0f, armSpeed, 0f);
            _host.RunFrames(1);
        }
        Assert.Equal(hits > 0, enemy.Health.CurrentHealth < before);
        Assert.True(w._multiMeleeHitCounter < w._multiMeleeHitRate, "the repeat timer runs, fast or not");
        // _multiMeleeHit was set to true above, so this comes down to the counter not being 0.
        Assert.True(w._multiMeleeHitCounter != 0f || !w._multiMeleeHit);
    }
}
