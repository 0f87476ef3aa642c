/// <summary>The black-hole special, played by the hero of the fight room on a real ragdoll.</summary>
public sealed class BlackHoleMoveTests
{
    readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void The_black_hole_holds_the_enemy_weightless_and_drops_it_when_it_closes()
    {
        SceneManager.LoadScene(FightRoom.SceneName);
        _host.RunSeconds(1f);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        var enemy = GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;
        // The standing height is the yardstick for the lift, so it is read after a second of
        // settling and before the move starts.
        float standing = enemy.Torso.worldCenterOfMass.y;

        hero.PlayMovementState(Resources.Load<CharacterMovementState>("Moves/Special/Black Hole"), true, -1);
        _host.RunSeconds(1.2f);
        // FirstOrDefault gives null when no hole has opened, so the test fails on the assertion
        // below and not on an exception.
        var hole = EngineObject.FindObjectsOfType<BlackHoleSuction>().FirstOrDefault();
        Assert.NotNull(hole);
        Assert.Contains(enemy.Health, hole!.alreadyHitHealths);
        Assert.False(enemy.Torso.useGravity, "caught: weightless");
        Assert.True(enemy.Torso.worldCenterOfMass.y > standing, "caught: lifted off its feet");

        // A whole lifetime on top of the 1.2 s already run puts the end past the hole's life, even
        // if it opened late in the move.
        _host.RunSeconds(SpecialMoveProps.BlackHoleLife);
        Assert.True(EngineObject.FindObjectsOfType<BlackHoleSuction>().FirstOrDefault() == null, "the hole closes by itself");
        Assert.True(enemy.Torso.useGravity, "dropped when the hole closes");
    }
}
