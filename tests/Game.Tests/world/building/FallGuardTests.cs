/// <summary>
/// Runs the intro building scene and drops the hero out of it, to check that
/// TeleportPlayerToHighestElevator brings him back. The static Elevator.HighestElevator is the
/// switch: while it is null the hero keeps falling, and once set he reappears in that elevator and
/// walks out onto its floor.
/// </summary>
public class FallGuardTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void AHeroWhoFellOutOfTheBuildingIsPutBackIntoTheHighestElevator()
    {
        SceneManager.LoadScene(SceneNames.BuildingSceneIntro);
        _host.RunFrames(2);
        var g = LevelGenerator.Instance;
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var guard = hero.GetComponent<TeleportPlayerToHighestElevator>()!;
        Assert.NotNull(guard);
        Elevator.HighestElevator = null;
        // the camera stays with the building while the hero falls out of view
        var follow = EngineObject.FindObjectOfType<FollowCharacterCamera>();
        if (follow != null) follow.enabled = false;

        // no highest elevator known: nothing happens
        hero.CharacterPhysics.TeleportPosition(new Vector3(0f, -30f, 0f), true);
        _host.RunSeconds(0.3f);
        Assert.True(hero.Position.y < -40f);

        // Index 2 is the floor numbered -4, which the last assert expects as the hero's floor.
        var highest = g._floors[2].Elevator!;
        Elevator.HighestElevator = highest;
        _host.RunSeconds(0.3f);
        Assert.InRange(hero.Position.y, highest.transform.position.y - 1.5f, highest.transform.position.y + 1.5f);
        Assert.InRange(hero.Position.x, highest.transform.position.x - 0.3f, highest.transform.position.x + 0.3f);
        // The guard has to open the doors as well, or the hero would be stuck inside.
        Assert.False(highest.IsClosed);
        // A further second lets him leave the elevator: his movement is enabled again and his
        // torso is back near z = 0, the plane the characters are played in.
        _host.RunSeconds(1f);
        Assert.True(hero.enabled);
        Assert.InRange(hero.Torso.position.z, -0.5f, 0.5f);
        Assert.Equal(-4, hero.Floor);
    }
}
