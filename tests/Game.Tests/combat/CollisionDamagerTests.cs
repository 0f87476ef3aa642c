/// <summary>A prop that notes what each hit handed it, while the call lasts.</summary>
public class NotingProp : Behaviour, IDamageableProp
{
    /// <summary>
    /// The values are taken out of the Damage during the call, so the notes do not depend on what
    /// the record holds afterwards.
    /// </summary>
    public readonly List<(DamageType type, Unit? owner, Rigidbody? struck, float amount)> hits = new();
    public void TakeDamage(Damage damage) => hits.Add((damage.damageType, damage.owner, damage.damagedRigidbody, damage.damageAmount));
}

/// <summary>
/// Fires a moving fist at targets placed by x position and reads health, combo count and the
/// damager's own state. Two paths can land a hit: a search made as the fist moves, which also finds
/// trigger bodies, and a physics contact with a solid collider.
/// </summary>
public class CollisionDamagerTests
{
    /// <summary>
    /// Frames last 0.02 s, so a window of 0.3 s spans 15 frames and a fist at speed 6 moves 0.12
    /// per frame. The host is declared before the fixture because initialisers run in order and the
    /// fixture already creates scene objects.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new();

    private sealed class Attacker
    {
        public CharacterMovement hero = null!;
        public CollisionDamager fist = null!;
        public Rigidbody fistBody = null!;
    }

    /// <summary>A hero at x 0 facing +x whose fist (a free body) sits at <paramref name="fistX"/> and plays a move of the kind.</summary>
    private Attacker MakeAttacker(DamageData kind, float fistX, Vector3 fistVelocity, FactionType side = FactionType.Hero)
    {
        // Player number 0 gives the hero a PlayerInput and ties its hits to the first combo
        // counter; -1 leaves an enemy attacker without one.
        var hero = CombatFixture.MakeCharacter("Hero", side, new Vector3(0f, 1f, 0f), 10f, side == FactionType.Hero ? 0 : -1);
        var fistGo = new GameObject("Fist");
        // The fist stays inactive until its body, collider and damager are in place, so that they
        // wake together.
        fistGo.SetActive(false);
        fistGo.layer = side == FactionType.Hero ? Layer.Player : Layer.Enemy;
        fistGo.transform.SetParent(hero.transform, false);
        fistGo.transform.position = new Vector3(fistX, 1f, 0f);
        var body = fistGo.AddComponent<Rigidbody>();
        body.useGravity = false;
        var ball = fistGo.AddComponent<SphereCollider>();
        ball.radius = 0.05f;
        var damager = fistGo.AddComponent<CollisionDamager>();
        damager.Configure(Vector3.zero);
        fistGo.SetActive(true);
        // The new components get one frame before the move is played. The velocity is set after
        // it, so the fist is still at fistX when the caller opens the window with Enable.
        _host.RunFrames(1);
        var move = DataAsset.CreateInstance<CharacterMovementState>();
        move.name = "Punch";
        move.damageData = kind;
        hero.PlayMovementState(move, true);
        body.velocity = fistVelocity;
        return new Attacker { hero = hero, fist = damager, fistBody = body };
    }

    /// <summary>
    /// The torso box is 0.4 wide and so reaches 0.2 to either side of x. As a trigger it lets the
    /// fist pass through; with trigger false the fist meets a solid box and a contact can occur.
    /// </summary>
    private CharacterMovement Target(string name, FactionType side, float x, float health = 10f, bool trigger = true) =>
        CombatFixture.MakeCharacter(name, side, new Vector3(x, 1f, 0f), health, triggerBody: trigger);

    /// <summary>
    /// The caller's changes run last and can override these defaults. Base damage 2 at combo level
    /// 0 takes a target from 10 to 8.
    /// </summary>
    private static DamageData Punch(Action<DamageData>? more = null) => CombatFixture.Kind("Test Punch", k =>
    {
        k.range = 0.5f;
        k.baseDamage = 2f;
        k.sourceType = DamageSourceType.Arm;
        more?.Invoke(k);
    });

    /// <summary>
    /// The fist starts at 0.2, between the front box (0.35 to 0.75) and the one behind (-0.25 to
    /// 0.15), close enough to reach both. The flag alone decides whether the rear one is hit, and a
    /// loss of just 2 shows that many steps in one window count once.
    /// </summary>
    [Theory]
    [InlineData(false, 8f, 10f)]
    [InlineData(true, 8f, 8f)]
    public void TheStepPathHitsEnemyHealthOnTheFacingSideOncePerWindow(bool bothDirections, float frontAfter, float behindAfter)
    {
        var front = Target("Front", FactionType.Enemy, 0.55f);
        var behind = Target("Behind", FactionType.Enemy, -0.05f);
        _host.RunFrames(1);
        var a = MakeAttacker(Punch(k => k.canDamageBothDirections = bothDirections), 0.2f, new Vector3(6f, 0f, 0f));
        a.fist.Enable(0.3f);
        // Runs past the 0.3 s window, so the damager has to switch itself off.
        _host.RunSeconds(0.4f);
        Assert.False(a.fist.enabled);
        Assert.Equal(frontAfter, front.Health.CurrentHealth);
        Assert.Equal(behindAfter, behind.Health.CurrentHealth);
    }

    /// <summary>
    /// The enemy's trigger box lies in front of the prop, so the fist hits the enemy first and
    /// flies on. It has 0.85 to cover to the prop's face at 1.1, about 0.11 s at speed 8, well
    /// inside both the window and the 40 frame limit.
    /// </summary>
    [Fact]
    public void AFastContactWithAPropHandsItAMeleeHitOfTheMovesDamageAfterAHitOfAnotherKind()
    {
        var enemy = Target("Enemy", FactionType.Enemy, 0.45f);
        var wall = new GameObject("Prop");
        wall.transform.position = new Vector3(1.2f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2f, 2f);
        var prop = wall.AddComponent<NotingProp>();
        _host.RunFrames(1);
        // the step path's hit of the enemy fills the damager's record with a fire hit first
        var a = MakeAttacker(Punch(k => k.damageType = DamageType.Fire), 0.2f, new Vector3(8f, 0f, 0f));
        a.fist.Enable(0.5f);
        _host.RunUntil(() => prop.hits.Count > 0, 40);
        Assert.True(enemy.Health.CurrentHealth < 10f);
        var (type, owner, struck, amount) = prop.hits[0];
        Assert.Equal(DamageType.Melee, type);
        Assert.Same(a.hero.GetComponent<Unit>(), owner);
        Assert.Null(struck); // the prop has no body of its own
        Assert.Equal(2f, amount);
    }

    [Fact]
    public void AHitCountsTheComboAndFreezesTimeForAMoment()
    {
        var time = new GameObject("Time").AddComponent<TimeManager>();
        _host.RunFrames(1);
        // Time must be running before the attack, so that the zero time scale seen later can be
        // put down to the hit.
        time.UnfreezeTime();
        var enemy = Target("Enemy", FactionType.Enemy, 0.5f);
        _host.RunFrames(1);
        var a = MakeAttacker(Punch(k => k.causeStutter = true), 0.3f, new Vector3(6f, 0f, 0f));
        a.fist.Enable(0.3f);
        // Stops at the hit instead of running for a fixed time, since the freeze is short and
        // would be over before the check.
        _host.RunUntil(() => enemy.Health.CurrentHealth < 10f, 30);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, _fx.counters[0].ComboCount);
        _host.RunFrames(5); // 0.1 s of real time
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Both targets stand at the same spot on the enemy layer, so faction is the one thing that
    /// separates them: the neutral one loses 2 and the hero's ally loses nothing.
    /// </summary>
    [Fact]
    public void DamagersCompareFactionsDirectly()
    {
        var bystander = Target("Bystander", FactionType.Neutral, 0.5f);
        var friend = CombatFixture.MakeCharacter("Friend", FactionType.Hero, new Vector3(0.5f, 1f, 0f), 10f, 1, triggerBody: true);
        friend.Torso.gameObject.layer = Layer.Enemy; // even on the enemy layer a hero's own side is spared
        _host.RunFrames(1);
        var a = MakeAttacker(Punch(), 0.3f, new Vector3(6f, 0f, 0f));
        a.fist.Enable(0.3f);
        _host.RunSeconds(0.35f);
        Assert.Equal(8f, bystander.Health.CurrentHealth);
        Assert.Equal(10f, friend.Health.CurrentHealth);
    }

    /// <summary>
    /// Uses one fist twice on the same corpse: speed 3 is too slow for the search, while speed 6
    /// lands a hit.
    /// </summary>
    [Fact]
    public void ASlowFistFindsNothingAndACorpseIsHitWithoutCountingTheCombo()
    {
        var corpse = Target("Corpse", FactionType.Enemy, 0.5f, 1f);
        corpse.deathState = DataAsset.CreateInstance<CharacterMovementState>();
        corpse.Health.TakeDamage(CombatFixture.Hit(5f));
        _host.RunFrames(1);
        var slow = MakeAttacker(Punch(), 0.3f, new Vector3(3f, 0f, 0f));
        slow.fist.Enable(0.2f);
        _host.RunSeconds(0.25f);
        float after = corpse.Health.CurrentHealth;
        // A hit of 5 on 1 health leaves 0, not -4. The same check shows that the slow pass took
        // nothing.
        Assert.Equal(0f, after);

        // The slow pass carried the fist away and its window has run out, so position, speed and
        // window are all set again.
        slow.fistBody.position = new Vector3(0.3f, 1f, 0f);
        slow.fistBody.velocity = new Vector3(6f, 0f, 0f);
        slow.fist.Enable(0.2f);
        _host.RunSeconds(0.25f);
        // Health of the dead does go below zero here, from 0 to -2, yet the combo count stays at
        // 0.
        Assert.Equal(after - 2f, corpse.Health.CurrentHealth);
        Assert.Equal(0, _fx.counters[0].ComboCount);
    }

    [Fact]
    public void ACounterClashSwitchesTheDamagerOffBeforeItHits()
    {
        var enemy = Target("Enemy", FactionType.Enemy, 0.8f);
        _host.RunFrames(1);
        // This fist waits at 0.45 in the hero's path, before the enemy's box that starts at 0.6.
        // Its 5 s window is still open when the second attacker's setup uses up a frame, and the
        // kinematic body keeps it in place.
        var other = MakeAttacker(CombatFixture.Kind("Enemy Punch", k => k.isHeroDamage = false), 0.45f, Vector3.zero, FactionType.Enemy);
        other.fistBody.isKinematic = true;
        other.fist.Enable(5f);
        var a = MakeAttacker(Punch(k => k.canBeOverridenByCounterDamage = true), 0.3f, new Vector3(6f, 0f, 0f));
        a.fist.Enable(0.3f);
        // Two frames are far less than the 0.3 s window, so a damager that is off by now was
        // stopped by the clash and not by time.
        _host.RunFrames(2);
        Assert.False(a.fist.enabled);
        Assert.Equal(10f, enemy.Health.CurrentHealth);
        Assert.Equal(0f, a.fist.EnableTimeLeft);
    }

    /// <summary>
    /// The hero faces +x, so the fist first travels the right way and keeps its window. Reversing
    /// the velocity must close it after about 0.08 s of a full second.
    /// </summary>
    [Fact]
    public void TheWrongDirectionRuleEndsTheWindowOnceTheFistTurnsBack()
    {
        var a = MakeAttacker(Punch(k => k.endDamagerWhenTravellingWrongDirection = true), 0.3f, new Vector3(6f, 0f, 0f));
        a.fist.Enable(1f);
        _host.RunFrames(2);
        Assert.True(a.fist.enabled);
        a.fistBody.velocity = new Vector3(-6f, 0f, 0f);
        _host.RunFrames(2);
        Assert.False(a.fist.enabled);
    }

    /// <summary>
    /// Speed 3 finds nothing through the search, so the loss of 2 has to come from the contact with
    /// this solid box, whose near face is at 0.4.
    /// </summary>
    [Fact]
    public void AContactHitsTheVictimOfAFistTooSlowForTheSphere()
    {
        var enemy = Target("Enemy", FactionType.Enemy, 0.6f, trigger: false);
        enemy.Torso.isKinematic = true;
        _host.RunFrames(1);
        var a = MakeAttacker(Punch(), 0.25f, new Vector3(3f, 0f, 0f));
        a.fist.Enable(0.3f);
        _host.RunSeconds(0.3f);
        Assert.Equal(8f, enemy.Health.CurrentHealth);
    }

    [Fact]
    public void WhileOnTheLimbWearsItsSidesHighlightAndShowsItsTrail()
    {
        var fx = CombatFixture.MakeEffects();
        var a = MakeAttacker(Punch(), 0.3f, Vector3.zero);
        var look = a.fist.gameObject.AddComponent<MeshRenderer>();
        // Configures the damager a second time to hand it the renderer, which has to happen before
        // Enable for the highlight to show.
        a.fist.Configure(Vector3.zero, limbRenderer: look);
        a.fist.Enable(0.1f);
        Assert.Same(fx._heroDamageHilightMaterial, look.sharedMaterial);
        var trail = a.fist.AttackIndicator!;
        Assert.True(trail.gameObject.activeSelf);
        Assert.True(trail.transform.IsChildOf(a.hero.transform));
        _host.RunSeconds(0.2f);
        Assert.False(a.fist.enabled);
        Assert.Same(fx._heroMaterial, look.sharedMaterial);
        // the trail stops emitting and fades behind the limb's last position
        var ribbon = trail.GetComponentInChildren<TrailRenderer>(true)!;
        Assert.False(ribbon.emitting);
        // A new window must start the same ribbon again after it has stopped.
        a.fist.Enable(0.1f);
        Assert.True(ribbon.emitting);
    }
}
