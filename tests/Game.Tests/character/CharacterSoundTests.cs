/// <summary>The humanoids as the game builds them jump with a sound and cry out from the groin, not the torso.</summary>
public class CharacterSoundTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    [Theory]
    [InlineData(HumanoidTemplate.HeroPath)]
    [InlineData(HumanoidTemplate.EnemyPath)]
    public void Templates_carry_a_jump_sound_and_a_groin_sound_of_their_own(string path)
    {
        var movement = Resources.Load<GameObject>(path)!.GetComponent<CharacterMovement>()!;
        Assert.NotNull(movement._jumpSound);
        Assert.NotNull(movement._ballsSound);
        var groin = movement._ballsSound!.transform;
        Assert.Equal("Groin", groin.name);
        Assert.Equal("Torso", groin.parent!.name);
        Assert.Null(groin.GetComponent<Collider>());
    }

    [Fact]
    public void A_jump_and_a_groin_hit_make_themselves_heard()
    {
        RagdollKit.Floor(0, 40f);
        new GameObject("Units").AddComponent<UnitManager>();
        var enemy = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!, Vector3.zero, Quaternion.identity);
        var movement = enemy.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        _host.RunSeconds(0.5f);
        // the copy's groin sound is its own, not the template's
        Assert.True(movement._ballsSound!.transform.IsChildOf(enemy.transform));

        int before = RuntimeSoundPool.Instance.ActiveInstances.Count;
        movement.TryJump();
        Assert.True(RuntimeSoundPool.Instance.ActiveInstances.Count > before, "the jump is silent");

        _host.RunSeconds(1.5f);
        before = RuntimeSoundPool.Instance.ActiveInstances.Count;
        var groin = movement.Torso.worldCenterOfMass + Vector3.down * 0.1f;
        movement.Hurt(new Damage(null, 1f, DamageType.Melee, movement.Torso, groin, new Vector3(0f, 6f, 0f), null, 0f, null), false);
        Assert.True(movement.CurrentMovementState!.IsCopyOf(movement.groinPainState), "not a groin hit: " + movement.CurrentMovementState.name);
        // the thud from the groin point and the cry of the groin-pain move
        Assert.True(RuntimeSoundPool.Instance.ActiveInstances.Count >= before + 2, "the groin hit is silent");
    }
}
