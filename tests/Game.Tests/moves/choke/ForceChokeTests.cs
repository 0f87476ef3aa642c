/// <summary>The choke's grabs (nearest to the hand first, one every 0.1 s), its throw direction, and the hold that
/// goes on after the move when it is cut short.</summary>
public class ForceChokeTests
{
    readonly HeadlessHost _host;

    public ForceChokeTests()
    {
        _host = new HeadlessHost();
        Debug.Sink = new CapturingLogSink();
        new GameObject("Units").AddComponent<UnitManager>();
        TestFloor.Make();
    }

    static BareCharacter Victim(float x, FactionType faction = FactionType.Enemy) =>
        new("Victim " + x, at: new Vector3(x, 0f, 0f), layer: faction == FactionType.Hero ? Layer.Player : Layer.Enemy,
            faction: faction, maxHealth: 10f);

    /// <summary>Steps the move directly, physics step by physics step, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static float StepThrough(BareCharacter c, float from, float to)
    {
        float t = from;
        while (t < to - 1e-4f)
        {
            t += Time.fixedDeltaTime;
            c.Step(t);
        }
        return t;
    }

    [Fact]
    public void Victims_ahead_are_grabbed_nearest_to_the_hand_first_one_every_tenth_of_a_second()
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 10f);
        float hand = hero["RightArm"].worldCenterOfMass.x;
        var near = Victim(hand + 1f);
        var far = Victim(hand + 4f);
        var middle = Victim(hand + 2f);
        var behind = Victim(-3f);
        _host.RunFrames(1);
        var choke = hero.Play<ForceChokeMovementState>(c => c.chokeCount = 3);
        hero.movement.PerformAction(null);
        Assert.Equal(new[] { near.movement.Unit }, choke.GrabbedCharacters);
        float t = StepThrough(hero, 0f, 0.13f);
        Assert.Equal(2, choke.GrabbedCharacters.Count);
        StepThrough(hero, t, 0.23f);
        Assert.Equal(new[] { near.movement.Unit, middle.movement.Unit, far.movement.Unit }, choke.GrabbedCharacters);
        Assert.DoesNotContain(behind.movement.Unit, choke.GrabbedCharacters);
        Assert.Equal(0, choke.chokeCount);
    }

    [Fact]
    public void A_unit_out_of_range_is_not_grabbed_and_nothing_ahead_grabs_nothing()
    {
        var hero = new BareCharacter("Hero", faction: FactionType.Hero, maxHealth: 10f);
        Victim(hero["RightArm"].worldCenterOfMass.x + 5f);
        _host.RunFrames(1);
        var choke = hero.Play<ForceChokeMovementState>(c => { c.chokeCount = 2; c.range = 3f; });
        hero.movement.PerformAction(null);
        Assert.Empty(choke.GrabbedCharacters);
        Assert.Equal(1, choke.chokeCount);

        hero.movement.ForceFacingDirection(-1);
        choke = hero.Play<ForceChokeMovementState>(c => c.chokeCount = 2);
        hero.movement.PerformAction(null);
        Assert.Empty(choke.GrabbedCharacters);
        Assert.Equal(2, choke.chokeCount); // an empty search leaves the count alone
    }

    [Theory]
    [InlineData(false, true, true, false, 0.70711f, 1.03711f)]
    [InlineData(false, false, false, false, 1f, 0.33f)]   // nothing held: along the facing, lifted
    [InlineData(false, false, true, false, 0f, 1f)]       // straight up is not lifted further
    [InlineData(false, false, false, true, 0f, -0.67f)]
    [InlineData(true, true, false, false, 1f, 0.33f)]     // left and right cancel out
    public void The_throw_goes_where_the_directions_point(bool left, bool right, bool up, bool down, float x, float y)
    {
        var input = new GameObject("Input").AddComponent<CharacterInput>();
        input.left = left;
        input.right = right;
        input.up = up;
        input.down = down;
        var d = ForceChokeMovementState.ThrowDirection(input, 1);
        Assert.Equal(x, d.x, 3);
        Assert.Equal(y, d.y, 3);
        Assert.Equal(0f, d.z);
    }

    [Theory]
    // cut short a second into the two: held 1.1 s more, then damaged (at 0.4 s of holding and at the end)
    [InlineData(1.0f, true, 8f)]
    // cut short near the end: dropped at once with no damage at the drop
    [InlineData(1.8f, false, 9f)]
    public void A_choke_cut_short_holds_on_after_the_move_or_drops_the_victims(float cutAt, bool holdsOn, float healthAfter)
    {
        var kind = DataAsset.CreateInstance<DamageData>();
        kind.isHeroDamage = false;
        kind.baseDamage = 1f;
        var choker = new BareCharacter("Choker", faction: FactionType.Enemy, layer: Layer.Enemy, maxHealth: 10f);
        var victim = Victim(choker["RightArm"].worldCenterOfMass.x + 1.5f, FactionType.Hero);
        _host.RunFrames(1);
        var choke = choker.Play<ForceChokeMovementState>(c => { c.duration = 2f; c.damageData = kind; c.takeFullControl = false; c.canInterrupt = false; });
        choker.movement.PerformAction(null);
        Assert.Single(choke.GrabbedCharacters);
        _host.RunSeconds(cutAt - 0.02f);
        Assert.Same(choke, choker.movement.CurrentMovementState);
        choker.input.left = true;
        _host.RunFrames(2);
        choker.input.left = false;
        Assert.NotSame(choke, choker.movement.CurrentMovementState);
        Assert.Equal(9f, victim.movement.Health.CurrentHealth, 3); // the hit at 0.4 s of holding
        if (holdsOn)
        {
            _host.RunSeconds(0.9f);
            Assert.Equal(9f, victim.movement.Health.CurrentHealth, 3);
        }
        _host.RunSeconds(0.5f);
        Assert.Equal(healthAfter, victim.movement.Health.CurrentHealth, 3);
    }
}
