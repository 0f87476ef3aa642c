/// <summary>The enemies under their brains in the real room: walking up, punching, and coming down from upstairs.</summary>
public class EnemyRoomTests
{
    /// <summary>
    /// At 1/60 s a step, the limits below written as 60 * n stand for n seconds of play: 60 * 20
    /// gives the enemies 20 seconds.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void Enemies_walk_to_the_hero_and_hurt_it_and_a_guard_upstairs_finds_its_way_down()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName);
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health.SetInvulnerable(0f);
        var guard = GameObject.Find("RangedEnemy")!.GetComponent<CharacterMovement>()!;
        Assert.Equal(1, guard.Floor);
        float start = hero.Health.CurrentHealth;
        // Both conditions have to hold at the same step, so the blow and the guard's descent may
        // come in either order. The asserts after the wait tell which half is missing.
        _host.RunUntil(() => guard.Floor == 0 && hero.Health.CurrentHealth < start, 60 * 20);
        Assert.True(hero.Health.CurrentHealth < start, "the hero was hurt");
        Assert.Equal(0, guard.Floor); // down the ladder's way to the hero's floor
    }
}

public class EnemyRoomLadderTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_worker_climbs_the_ladder_to_a_hero_upstairs()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName + "/BasicEnemy");
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        // A floor is 4 units high, so y 5 is one unit above the level of floor 1 (1 * 4 + 1). The
        // later tests place the hero by the same sum, floor * 4 + 1.
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-8f, 5f, 0f), true);
        var worker = GameObject.Find("BasicEnemy")!.GetComponent<CharacterMovement>()!;
        bool climbed = false;
        _host.RunUntil(() =>
        {
            // Gathered with |= at every step, because the worker may have let go of the ladder by
            // the step at which its floor reads 1. Reading IsClimbingLadder only after the wait
            // could miss the climb.
            climbed |= worker.IsClimbingLadder();
            return worker.Floor == 1;
        }, 60 * 20);
        Assert.True(climbed, "the worker took the ladder");
        Assert.Equal(1, worker.Floor);
    }
}

public class EnemyRoomWorkerTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void Seated_workers_type_until_the_hero_comes_near_then_the_enemy_gets_up_and_the_neutral_one_stays()
    {
        SceneManager.LoadScene(EnemyRoom.WorkersSceneName);
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        var workers = EngineObject.FindObjectsOfType<EnemyAI>();
        var enemy = workers.First(w => w.Unit!.Faction == FactionType.Enemy && w.transform.position.x > 6f);
        var neutralAt = workers.First(w => w.Unit!.Faction == FactionType.Neutral).transform.position.x;
        // The hero's spot further down, x 11.5, is measured from here, so a worker moved in the
        // scene fails at this line and not in the later checks that depend on distance.
        Assert.Equal(5f, neutralAt, 2);
        var neutral = workers.First(w => w.Unit!.Faction == FactionType.Neutral);
        var chair = enemy.Movement!.SittingOnChair!;
        var table = chair.Table!;
        float yaw = chair.transform.eulerAngles.y;
        float startGap = Vector3.Distance(chair.transform.position, table.ChairPosition);
        _host.RunSeconds(2f);
        Assert.True(enemy.Movement!.IsBusyWorking());
        Assert.IsType<EnemyWorkingState>(enemy.CurrentState);
        // the free chair slid in under the desk and the typing worker does not spin it
        Assert.False(chair.Body!.isKinematic);
        Assert.True(Vector3.Distance(chair.transform.position, table.ChairPosition) < startGap - 0.1f, "slid in");
        // DeltaAngle takes the short way round, so a turn from 359 to 1 degrees counts as 2 and
        // not as -358.
        Assert.InRange(Mathf.DeltaAngle(yaw, chair.transform.eulerAngles.y), -2f, 2f);
        Assert.True(chair.transform.up.y > 0.99f);
        // Kept for the check after the worker gets up. The dot product with a unit-length
        // ChairForward measures only the move along that line, so a result below -0.2 means more
        // than 0.2 units against it, however far the chair drifted sideways.
        var seated = chair.transform.position;

        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(11.5f, 1f, 0f), true); // 3.5 from the enemy, 6.5 from the neutral one
        _host.RunSeconds(2.5f);
        Assert.False(enemy.CurrentState is EnemyWorkingState, "the enemy worker got up to fight");
        Assert.IsType<EnemyWorkingState>(neutral.CurrentState);
        // getting up pushed the chair back out, and it is a loose prop again
        Assert.True(Vector3.Dot(chair.transform.position - seated, table.ChairForward) < -0.2f, "slid out");
        Assert.Equal(RigidbodyConstraints.None, chair.Body.constraints);

        // the empty chair is a loose prop: a blast beside the desk sends it rolling
        var before = chair.transform.position;
        var blast = Resources.Load<GameObject>(WeaponTemplates.ExplosionPath)!.GetComponent<Explosion>()!;
        Explosion.Spawn(blast, before + new Vector3(-0.6f, 0.4f, -0.2f), hero);
        _host.RunSeconds(1f);
        Assert.True(Vector3.Distance(chair.transform.position, before) > 0.5f, "knocked about");
    }
}

public class EnemyKindFightTests
{
    /// <summary>
    /// Built from EnemyTemplates.Kinds, so a kind added there gets its own case with no change
    /// here. The name has to serve both as the scene's suffix and as the name of the object to find
    /// in it.
    /// </summary>
    public static IEnumerable<object[]> Kinds => EnemyTemplates.Kinds.Select(k => new object[] { k.name });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_stands_walks_up_to_the_hero_and_lands_a_blow(string kind)
    {
        var host = new HeadlessHost(1f / 60f);
        SceneManager.LoadScene(EnemyRoom.SceneName + "/" + kind);
        host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        var enemy = GameObject.Find(kind)!.GetComponent<CharacterMovement>()!;
        float start = hero.Health.CurrentHealth;
        host.RunUntil(() => hero.Health.CurrentHealth < start, 60 * 12);
        Assert.True(hero.Health.CurrentHealth < start, kind + " hurt the hero");
        Assert.True(enemy.Health.IsAlive);
        // The body must be neither through the ground nor thrown up to the next floor, whose level
        // is y 4. Being alive would not show this, as health says nothing of where the body is.
        Assert.InRange(enemy.Torso.worldCenterOfMass.y, 0.3f, 3f);
    }
}

public class CradleRoomTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_cradle_brings_its_riders_down_whole_launches_them_and_goes()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName + "/BasicEnemy");
        _host.RunFrames(2);
        GameObject.Find("Hero")!.GetComponent<PlayerInput>()!.enabled = false;
        var cradle = EngineObject.Instantiate(Resources.Load<GameObject>(EnemyProps.Cradle)!, new Vector3(5f, 0.15f, 0f), Quaternion.identity);
        var riders = cradle.GetComponentsInChildren<CharacterMovement>();
        Assert.Equal(2, riders.Length);
        var platform = cradle.GetComponent<WindowWashingPlatform>()!;
        // By the end of this step the cradle has gone from y 0.15, where it was placed, to its
        // starting height, and the riders' range of 10.5 to 12 shows they went with it. Were the
        // bodies dragged there by their joints, ten units in 1/60 s would read as some 600 units a
        // second, hence the speed limit of 5.
        _host.RunFrames(1);
        foreach (var r in riders)
        {
            Assert.InRange(r.Torso.worldCenterOfMass.y, 10.5f, 12f); // up with the cradle
            Assert.All(r.AllRigidbodies, b => Assert.True(b.velocity.magnitude < 5f, b.name + " was not flung"));
        }
        _host.RunUntil(() => platform.HasLaunchedEnemies, 60 * 8);
        Assert.True(platform.HasLaunchedEnemies);
        foreach (var r in riders)
        {
            Assert.True(r.Health.IsAlive);
            Assert.True(r.AI!.enabled);
            Assert.InRange(r.Torso.worldCenterOfMass.y, 0.3f, 3f);
        }
        // The variable is not assigned again, so == null turns true through the engine's own
        // equality, which counts a destroyed object as null. Assert.Null would test the plain
        // reference and fail.
        _host.RunUntil(() => cradle == null, 60 * 10);
        Assert.True(cradle == null);
    }
}

public class EnemyRoomGunTests
{
    /// <summary>
    /// A row holds the kind, the weapon it should draw and the fewest projectiles that must have
    /// left it a second after the first was seen. A weapon type other than the three used here
    /// would fall to the pistol arm of the switch below, so it needs an arm of its own.
    /// </summary>
    public static IEnumerable<object[]> Shooters => new[]
    {
        new object[] { "RangedEnemy", WeaponType.Pistol, 1 },
        new object[] { "MachineGunEnemy", WeaponType.MachineGun, 6 },
        new object[] { "NinjaEnemy", WeaponType.NinjaStar, 3 },
        new object[] { "SecurityGuardBoss", WeaponType.Pistol, 1 },
        new object[] { "HugeSecurityGuardBoss", WeaponType.MachineGun, 6 },
        new object[] { "ManagerBoss", WeaponType.Pistol, 1 },
        new object[] { "NinjaBoss", WeaponType.NinjaStar, 3 },
    };

    /// <summary>Each shooter takes out its own weapon from beyond punching range and lets the whole burst go (the
    /// move holds the weapon until the burst is out: a weapon put away mid-burst stops firing).</summary>
    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_shooter_draws_its_own_weapon_and_fires_its_burst_from_a_distance(string kind, WeaponType weapon, int burst)
    {
        var host = new HeadlessHost(1f / 60f);
        SceneManager.LoadScene(EnemyRoom.SceneName + "/" + kind);
        host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health.SetInvulnerable(1000f);
        var shooter = GameObject.Find(kind)!.GetComponent<CharacterMovement>()!;
        var visibility = shooter.GetComponent<CharacterWeaponVisibility>()!;
        var gun = weapon switch
        {
            WeaponType.MachineGun => visibility.machineGun!,
            WeaponType.NinjaStar => visibility.ninjaStar!,
            _ => visibility.pistol!,
        };
        var shots = new List<Projectile>();
        // Only the expected weapon is listened to. A shooter that fires a different one leaves the
        // list empty and fails at NotEmpty.
        gun.Fired += p => shots.Add(p);
        var ai = shooter.GetComponent<EnemyAI>()!;
        float distanceAtShot = 0f;
        // The distance is measured only while no shot has been seen, so it keeps the value of the
        // last step before the first projectile and later movement cannot change it.
        host.RunUntil(() => { if (shots.Count == 0) distanceAtShot = ai.GetTargetDistance(); return shots.Count > 0; }, 60 * 20);
        Assert.NotEmpty(shots);
        Assert.True(distanceAtShot > 1.5f, kind + " shoots from a distance instead of walking up to punch");
        Assert.Equal(FactionType.Enemy, shots[0].Faction);
        host.RunSeconds(1f);
        Assert.True(shots.Count >= burst, $"{kind} fired {shots.Count} of its burst of {burst}");
    }
}

public class BossGreetingTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_boss_greets_the_hero_only_once_the_hero_reaches_its_floor_then_goes_for_him()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName + "/SecurityGuardBoss");
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-8f, 5f, 0f), true);
        var boss = GameObject.Find("SecurityGuardBoss")!.GetComponent<CharacterMovement>()!;
        boss.AI!._canUseLadders = false; // keeps to its floor, so the hero upstairs stays out of reach
        var bubble = boss.GetComponentInChildren<TalkingHead>(true)!._bubble!;
        _host.RunSeconds(2f);
        // The DelayedTalking component stands for a line still to be said: present after two
        // seconds with the hero upstairs, gone once the greeting is out. The wait below therefore
        // ends on its removal, and the words are checked after it.
        Assert.NotNull(boss.GetComponent<DelayedTalking>());
        Assert.NotEqual("STOP RIGHT THERE!", bubble.Words);

        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-2f, 1f, 0f), true);
        _host.RunUntil(() => boss.GetComponent<DelayedTalking>() == null, 60 * 3);
        Assert.Null(boss.GetComponent<DelayedTalking>());
        Assert.Equal("STOP RIGHT THERE!", bubble.Words);
        Assert.True(boss.AI.CurrentState is EnemyChargerAIState or EnemyAttackState);
    }
}

public class NightmareZombiePileTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_nightmare_floors_zombies_lie_on_the_fighting_plane_until_the_hero_arrives_then_come_for_him()
    {
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        SceneManager.LoadScene(SceneNames.BuildingSceneNightmare);
        _host.RunSeconds(1f);
        keys.Press(KeyCode.Return);             // past the dream's caption, which holds the game
        _host.RunFrames(2);
        keys.Release(KeyCode.Return);
        _host.RunSeconds(2f);
        var hero = UnitManager.Instance.GetHero()!;
        var piles = EngineObject.FindObjectsOfType<ZombiePile>();
        Assert.NotEmpty(piles);
        // Strictly above the hero, so the pile has not been set off by the hero's own floor. The
        // sort settles which pile is taken, since FindObjectsOfType promises no order.
        var pile = piles.Where(p => p.FloorNumber > hero.Floor).OrderBy(p => p.FloorNumber).First();
        // A copy, because waking empties pile.Zombies. Held as the live collection, it could be
        // empty by the last check, and Assert.All passes on an empty one.
        var zombies = pile.Zombies.ToList();
        Assert.Equal(9, zombies.Count);
        Assert.All(zombies, z =>
        {
            Assert.False(z.AI!.enabled);
            Assert.InRange(z.Torso.worldCenterOfMass.z, -0.3f, 0.3f); // on the plane, not back at the prop place
        });

        hero.Movement!.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health!.SetInvulnerable(1000f);
        hero.Movement.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(8f, pile.FloorNumber * 4f + 1f, 0f), true);
        _host.RunSeconds(5f);
        Assert.True(pile.WakingZombiesUp);
        Assert.Empty(pile.Zombies);
        Assert.All(zombies, z =>
        {
            Assert.True(z.AI!.enabled);
            Assert.True(z.AI.CurrentState is EnemySearcherAIState or EnemyAttackState, z.AI.CurrentState + " after waking");
            // An up.y of 0.8 is a lean of about 37 degrees, which leaves room for a running or
            // striking pose; a torso lying flat reads near 0.
            Assert.True(z.Torso.transform.up.y > 0.8f, "stood up");
        });
    }
}

public class BuildingCradleTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void An_office_floors_cradle_comes_down_outside_when_the_hero_arrives_and_its_riders_run_in_through_the_window()
    {
        SceneManager.LoadScene("BuildingScene");
        _host.RunSeconds(1f);
        var hero = UnitManager.Instance.GetHero()!;
        var cradles = EngineObject.FindObjectsOfType<WindowWashingPlatform>();
        Assert.NotEmpty(cradles);
        var cradle = cradles.OrderBy(c => c.LowerYTarget).First();
        // Floors are 4 units high. The 0.1 keeps a target just under a floor's level from counting
        // as the one below: 7.95 gives 8.05 / 4, floor 2, where 7.95 / 4 would round down to 1.
        int floor = Mathf.FloorToInt((cradle.LowerYTarget + 0.1f) / 4f);
        var riders = cradle.GetComponentsInChildren<CharacterMovement>();
        Assert.Equal(2, riders.Length);
        Assert.All(riders, r => Assert.True(r.Position.x > FloorTemplates.HalfWidth + 0.5f, "waiting outside the wall"));
        _host.RunSeconds(1f);
        Assert.False(cradle.IsActivated);

        hero.Movement!.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health!.SetInvulnerable(1000f);
        hero.Movement.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-4f, floor * 4f + 1f, 0f), true);
        _host.RunUntil(() => cradle.HasLaunchedEnemies, 60 * 10);
        Assert.True(cradle.HasLaunchedEnemies);
        _host.RunSeconds(3f);
        Assert.All(riders, r =>
        {
            Assert.True(r.Health.IsAlive);
            Assert.True(r.Position.x < FloorTemplates.HalfWidth - 1f, "in through the window: x " + r.Position.x);
            Assert.Equal(floor, r.Floor);
            // While this flag is set GetInput gives left whatever the state asks, so a rider that
            // kept it would go on running instead of fighting.
            Assert.False(r.AI!._justHoldLeft); // back under its own brain
        });
    }
}

public class BossFloorTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_boss_waits_for_the_hero_on_its_floor_is_fetched_back_by_the_helicopter_and_leaves_a_present_when_beaten()
    {
        SceneManager.LoadScene(SceneNames.TestSceneBoss);
        _host.RunSeconds(1f);
        var hero = UnitManager.Instance.GetHero()!;
        hero.Movement!.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health!.SetInvulnerable(1000f);
        // FindObjectsOfType also returns disabled components on active objects, which this needs
        // as the boss's brain is still off. Single fails the test if the scene has no boss or more
        // than one.
        var boss = EngineObject.FindObjectsOfType<EnemyAI>().Single(a => a.Unit!.IsBoss);
        Assert.False(boss.enabled); // waiting for the hero
        hero.Movement.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-4f, boss.Unit!.Floor * 4f + 1f, 0f), true);
        _host.RunUntil(() => boss.enabled, 60 * 2);
        Assert.True(boss.enabled);

        // knocked out of the building, it is fetched by the helicopter instead of falling to its death
        var movement = boss.Movement!;
        movement.CharacterPhysics.TeleportToPosition(Quaternion.identity, movement.Position + new Vector3(0f, -12f, 0f), true);
        // Thirty steps are half a second, so the helicopter has to set out almost at once.
        _host.RunUntil(() => BossHelicopter.Instance.IsDescending, 30);
        Assert.True(BossHelicopter.Instance.IsDescending, "the helicopter comes for the boss");
        _host.RunSeconds(3f);
        Assert.True(boss.GetComponent<Health>()!.IsAlive);

        // Picked by _triggerWhenDead, as the boss may carry other health triggers. Single needs
        // exactly one that fires on death.
        var beaten = boss.GetComponents<CharacterHealthTrigger>().Single(t => t._triggerWhenDead);
        var health = boss.GetComponent<Health>()!;
        health.TakeDamage(new Damage(hero, health.CurrentHealth + 1f, DamageType.OutOfBounds));
        _host.RunSeconds(2f);
        var presents = EngineObject.FindObjectsOfType<BonusPresent>();
        Assert.Equal(1, beaten.FiredCount);
        Assert.True(beaten._spawnPresent);
        // The 0.3 allows for a present whose origin lies a little under the floor: at y 7.8 it
        // gives 8.1 / 4, still floor 2.
        Assert.Contains(presents, p => Mathf.FloorToInt((p.transform.position.y + 0.3f) / 4f) == boss.Unit.Floor);
    }
}
