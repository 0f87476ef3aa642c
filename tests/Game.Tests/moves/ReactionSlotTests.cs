/// <summary>
/// The reactions the damage intake and the special moves play on a character straight from its slots, as the
/// building's humanoids get them: every one is filled, and a fire, shock or push hit plays its own.
/// </summary>
public class ReactionSlotTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    // slots that are played without a check for an empty slot
    public static readonly string[] PlayedSlots =
    {
        "tumblePanic", "standingPanic", "groinPainState", "headHurtState", "staggeredHeadHurt", "slapSpin", "slapParade",
        "revulsedState", "vomitState", "headacheState", "fallOverHeadacheState", "electrocuteState", "onFireState",
        "slipBackwardsState", "stunnedState", "staggeredState", "tumblingState", "fallOverState", "strangledState", "deathState",
    };

    [Fact]
    public void Every_reaction_the_game_plays_directly_is_filled_on_heroes_and_enemies()
    {
        foreach (var path in new[] { HumanoidTemplate.HeroPath, HumanoidTemplate.EnemyPath })
        {
            var movement = Resources.Load<GameObject>(path)!.GetComponent<CharacterMovement>()!;
            foreach (var slot in PlayedSlots)
            {
                var value = typeof(CharacterMovement).GetField(slot)!.GetValue(movement) as CharacterMovementState;
                Assert.True(value != null, path + " has " + slot);
            }
        }
    }

    [Theory]
    [InlineData(DamageType.Fire, "onFireState")]
    [InlineData(DamageType.Electric, "electrocuteState")]
    [InlineData(DamageType.Force, "tumblePanic")]
    public void A_stunning_hit_on_an_enemy_plays_the_reaction_of_its_type(DamageType type, string slot)
    {
        RagdollKit.Floor(0, 40f);
        new GameObject("Units").AddComponent<UnitManager>();
        var enemy = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!, Vector3.zero, Quaternion.identity);
        var movement = enemy.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        _host.RunSeconds(0.5f);

        movement.Hurt(new Damage(null, 0f, type, movement.Spine2, movement.Spine2.worldCenterOfMass, Vector3.up, null, 1f, null), true);

        var expected = (CharacterMovementState)typeof(CharacterMovement).GetField(slot)!.GetValue(movement)!;
        Assert.True(movement.CurrentMovementState!.IsCopyOf(expected), $"{type} plays {slot}, not {movement.CurrentMovementState.name}");
    }
}
