/// <summary>
/// Drives CharacterMovement through attacks, hits, blasts and deaths, and reads back the state it
/// plays, its stun time, its move index and the torso's velocity. Characters come from
/// CharacterFixture; most tests call the controller directly and check at once, without running a
/// frame, so the numbers are exact. The host is run only where the time since the last stagger
/// matters. Played states are copies, so their names end in " Instance", while the static
/// RecordingState.Log holds the prefab names and is shared between tests.
/// </summary>
public class AttackAndHurtTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// Field initializers run first, so the host exists before the sink is set. The log is static
    /// and has to be emptied here, or entries from an earlier test would break the exact list
    /// comparisons.
    /// </summary>
    public AttackAndHurtTests()
    {
        Debug.Sink = _log;
        RecordingState.Log.Clear();
    }

    /// <summary>
    /// maxAmmo and ammo are set separately so that a slot can start partly or wholly spent: (2, 0)
    /// is a limited move with nothing left, while (0, 0) has no limit and still plays. The list is
    /// returned so that a test can read the ammo afterwards.
    /// </summary>
    private static MoveListObject Moves(CharacterMovement hero, params (string name, int maxAmmo, int ammo, bool gun, bool canInterrupt)[] slots)
    {
        var list = new MoveListObject();
        foreach (var s in slots)
        {
            var state = CharacterFixture.State<RecordingState>(s.name, st => st.canInterrupt = s.canInterrupt);
            list.moves.Add(new MoveObject(state, s.maxAmmo, s.gun) { currentAmmo = s.ammo });
        }
        hero.AssignMoveList(list);
        return list;
    }

    private static CharacterMovement Hero() => CharacterFixture.Make(FactionType.Hero, gravity: false);

    /// <summary>
    /// Reads the index after each press, so a refused press would repeat the index of the move
    /// still playing.
    /// </summary>
    private static List<int> Presses(CharacterMovement hero, int count)
    {
        var played = new List<int>();
        for (int i = 0; i < count; i++)
        {
            hero.TryAttack(false);
            played.Add(hero.CurrentMovementStateComboIndex);
        }
        return played;
    }

    [Fact]
    public void PressesWalkTheMoveListAndWrapAround()
    {
        var hero = Hero();
        Moves(hero, ("A", 0, 0, false, true), ("B", 0, 0, false, true), ("C", 0, 0, false, true));
        // MoveIndex counts on without wrapping: after four presses it is 4, and 4 modulo 3 slots
        // gives list index 1 for the next press. The move being performed is the one before, 3,
        // which is slot 0 again.
        Assert.Equal(new[] { 0, 1, 2, 0 }, Presses(hero, 4));
        Assert.Equal(4, hero.MoveIndex);
        Assert.Equal(1, hero.GetCurrentMoveListIndex());
        Assert.True(hero.StillPerformingMove);
        Assert.Equal(3, hero.CurrentlyPerformingMoveOrMoveIndex);
    }

    [Fact]
    public void EmptySlotsAreSkippedAndMovesSpendTheirUses()
    {
        var hero = Hero();
        var list = Moves(hero, ("A", 2, 1, false, true), ("Empty", 2, 0, false, true), ("Gun", 3, 3, true, true));
        // The first press starts A and takes its last use; the second finds slot 1 with 0 of 2
        // left and moves on to slot 2.
        Assert.Equal(new[] { 0, 2 }, Presses(hero, 2));
        Assert.Equal(0, list.moves[0].currentAmmo); // a limited move spends a use when it starts
        Assert.Equal(3, list.moves[2].currentAmmo); // a gun does not...
        // No press comes in between, so both shots are taken from the gun that is still the
        // current move: 3 - 2 = 1.
        hero.TryUseAmmo();
        hero.TryUseAmmo();
        Assert.Equal(1, list.moves[2].currentAmmo); // ...it spends one per shot
        // the skip-ahead after the gun passes both empty slots, back to the gun
        Assert.Equal(new[] { 2 }, Presses(hero, 1));
    }

    /// <summary>
    /// MoveIndex may only advance when a move really starts. It is 1 after A and stays 1 after the
    /// refused press, so B is still next and is not lost.
    /// </summary>
    [Fact]
    public void ARefusedPlayKeepsTheComboPosition()
    {
        var hero = Hero();
        Moves(hero, ("A", 0, 0, false, false), ("B", 0, 0, false, true));
        hero.TryAttack(false);
        // Set on the playing copy, since changing the prefab now would not reach the state already
        // running.
        hero.CurrentMovementState!.takeFullControl = true; // a move that holds on: the next press plays unforced
        hero.TryAttack(false);
        Assert.Equal(0, hero.CurrentMovementStateComboIndex);
        Assert.Equal(1, hero.MoveIndex);
    }

    [Fact]
    public void APressWhileHoldingLeftFacesLeftFirst()
    {
        var hero = Hero();
        Moves(hero, ("A", 0, 0, false, true));
        hero.Input.enabled = false;
        hero.Input.left = true;
        hero.TryAttack(false);
        // No frame runs between the press and this check, so the turn has to happen inside
        // TryAttack itself.
        Assert.Equal(-1, hero.FacingDirection);
    }

    [Fact]
    public void AMeleeHitStunsAndStaggersAndASecondIsResisted()
    {
        var c = CharacterFixture.Make(FactionType.Hero, gravity: false);
        c.staggeredState = CharacterFixture.State<RecordingState>("Staggered");
        c.tumblingState = CharacterFixture.State<RecordingState>("Tumbling");
        c._resistMultipleStaggerings = true;
        // The first hit comes 2.5 s after the start and staggers; the second comes 1.5 s after
        // that stagger and is resisted. Shortening this wait could make the first hit a resisted
        // one.
        _host.RunSeconds(2.5f); // the last stagger counts from the start of play
        var hit = new Damage(null, 1f, DamageType.Melee, c.Torso, c.Torso.worldCenterOfMass, new Vector3(3f, 2f, 0f), null, 0f, null);
        c.Hurt(hit, false);
        Assert.Equal(0.3f, c.StunTime, 4);
        Assert.Equal("Staggered Instance", c.CurrentMovementState!.name);
        // The fixture's torso has a mass of 10, so the expected speeds are 0.3 sideways and 0.2
        // upwards.
        Assert.Equal(3f / c.Torso.mass, c.Torso.velocity.x, 3); // the push is an impulse on every body
        Assert.Equal(2f / c.Torso.mass, c.Torso.velocity.y, 3);

        // Cleared so that the second push is measured alone; the wait also outlasts the 0.3 s
        // stun.
        c.Torso.velocity = Vector3.zero;
        _host.RunSeconds(1.5f);
        // Same push as before, so the difference comes from the resistance: 0.66 * 3 / 10 = 0.198
        // sideways instead of 0.3.
        var again = new Damage(null, 1f, DamageType.Melee, c.Torso, c.Torso.worldCenterOfMass, new Vector3(3f, 2f, 0f), null, 0f, null);
        c.Hurt(again, false);
        Assert.Equal(new[] { "enter Staggered" }, RecordingState.Log); // no second stagger
        Assert.Equal(new Vector3(3f, 2f, 0f), again.damageVelocity); // the caller's record is left as it was
        // the resisted push loses its vertical part and a third of its sideways part
        Assert.Equal(0.66f * 3f / c.Torso.mass, c.Torso.velocity.x, 3);
        Assert.Equal(0f, c.Torso.velocity.y, 2);
    }

    [Fact]
    public void AnEnemyHitOnTheHeadHurtsItsHead()
    {
        // The fixture's head is a bare transform. Its collider and body are added in configure,
        // which runs before activation, so they are already there when the controller starts.
        var c = CharacterFixture.Make(FactionType.Enemy, gravity: false, configure: go =>
        {
            var head = go.transform.Find("Torso/Head")!.gameObject;
            head.AddComponent<SphereCollider>().radius = 0.2f;
            var rb = head.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        // Both head slots are filled, so the check below also shows which of them a staggering hit
        // picks.
        c.staggeredHeadHurt = CharacterFixture.State<RecordingState>("HeadStagger");
        c.headHurtState = CharacterFixture.State<RecordingState>("HeadHurt");
        c.Hurt(new Damage(null, 1f, DamageType.Melee, c.Head, c.Head.worldCenterOfMass, new Vector3(3f, 0f, 0f), null, 0f, null), false);
        Assert.Equal("HeadStagger Instance", c.CurrentMovementState!.name);
        Assert.Equal(1.3f, c.StunTime, 4);
    }

    /// <summary>
    /// The blast's speed is 10 divided by the distance. At 20 that is 0.5; at 0.5 the distance
    /// counts as 1, so the speed is 10 and not 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(20f, 0.5f)]
    public void KnockAddsTheBlastOverTheClampedDistance(float distance, float blast)
    {
        var c = CharacterFixture.Make(gravity: false);
        // The fixture freezes rotation and depth; they are released so that the impulse acts on a
        // free body.
        c.Torso.constraints = RigidbodyConstraints.None;
        var com = c.Torso.worldCenterOfMass;
        // The source lies to the left, so the blast pushes towards positive x, apart from the
        // upward knock checked on y.
        var from = com - new Vector3(distance, 0f, 0f);
        // an impulse at a point off the centre also spins the body; its linear change is impulse / mass
        c.Knock(new Vector3(0f, 1f, 0f) * c.Torso.mass, from, 10f * c.Torso.mass, 0f);
        Assert.Equal(blast, c.Torso.velocity.x, 3);
        Assert.Equal(1f, c.Torso.velocity.y, 3);
    }

    [Fact]
    public void DyingOutOfBoundsDoesNotKnock()
    {
        var c = CharacterFixture.Make(gravity: false);
        c.deathState = CharacterFixture.State<RecordingState>("Death");
        c.Die(new Damage(null, 10f, DamageType.OutOfBounds, c.Torso, Vector3.zero, new Vector3(5f, 5f, 0f), null, 5f, null));
        Assert.Equal(Vector3.zero, c.Torso.velocity);
        Assert.Equal("Death Instance", c.CurrentMovementState!.name);
        // The same character dies again from a melee hit and is pushed at 5 / 10 = 0.5, which
        // shows that the zero above came from the damage type and not from a body that cannot
        // move.
        c.Die(new Damage(null, 10f, DamageType.Melee, c.Torso, c.Torso.worldCenterOfMass, new Vector3(5f, 0f, 0f), null, 0f, null));
        Assert.Equal(5f / c.Torso.mass, c.Torso.velocity.x, 3);
    }

    [Fact]
    public void DislodgingHurtsEachClimbingEnemyOnce()
    {
        var hero = CharacterFixture.Make(FactionType.Hero, at: new Vector3(0f, 3f, 0f), gravity: false);
        var enemy = CharacterFixture.Make(FactionType.Enemy, gravity: false, configure: go =>
        {
            // a second collider on the torso: both are in reach
            var extra = new GameObject("Belly") { layer = Layer.Enemy };
            extra.transform.SetParent(go.transform.Find("Torso"), false);
            extra.AddComponent<SphereCollider>().radius = 0.2f;
        });
        enemy.climbLadderState = CharacterFixture.State<RecordingState>("Climb");
        enemy.tumblePanic = CharacterFixture.State<RecordingState>("Panic");
        enemy.PlayMovementState(enemy.climbLadderState, true, -1);
        hero.TryDislodgeClimbingEnemies(enemy.Torso.worldCenterOfMass, false);
        // Entry and exit happen without a frame in between, hence the time of 0.00. A second hurt
        // for the second collider would show in this list or in the stun time below.
        Assert.Equal(new[] { "enter Climb", "exit Climb 0.00", "enter Panic" }, RecordingState.Log);
        Assert.Equal(0.7f, enemy.StunTime, 4); // 0.3 from the hit and 0.4 from the panic, once
    }
}
