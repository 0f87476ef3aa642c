/// <summary>A hero takes a seat at the desk of the moves room with the melee key, types, and stands up again.</summary>
public sealed class SittingOnChairTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();

    public SittingOnChairTests()
    {
        // The input source is static and outlives the test, which is why Dispose resets it.
        Engine.Input.Input.Source = _keys;
        GameContent.Register();
    }

    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>
    /// The key is held for two frames so the game sees it go down, and let go without running
    /// another frame; the release shows in whatever the test runs next.
    /// </summary>
    void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrames(2);
        _keys.Release(key);
    }

    (CharacterMovement hero, OfficeChair chair) HeroBesideTheChair()
    {
        SceneManager.LoadScene(MovesRoom2.SceneName);
        _host.RunSeconds(0.5f);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        // Single throws unless the room has exactly one chair, so the test can't pick the wrong
        // one.
        var chair = EngineObject.FindObjectsOfType<OfficeChair>().Single();
        var com = hero.Torso.worldCenterOfMass;
        // The vector is an offset and not a place: with the chair at 5 and the centre of mass at 2
        // it is 3.3, which puts the hero 0.3 to the right of the chair. Facing left then turns it
        // towards the seat.
        hero.CharacterPhysics.TeleportPosition(new Vector3(chair.transform.position.x + 0.3f - com.x, 0f, 0f), true);
        hero.ForceFacingDirection(-1);
        _host.RunSeconds(0.5f);
        return (hero, chair);
    }

    [Fact]
    public void Melee_beside_a_chair_seats_the_hero_and_an_attack_press_stands_it_up()
    {
        var (hero, chair) = HeroBesideTheChair();
        // Noted before the hero sits down, because standing up must give the chair back these same
        // values.
        float chairMass = chair.Body!.mass;
        var chairConstraints = chair.Body.constraints;
        Tap(KeyCode.C);
        var sit = Assert.IsType<SitOnChairMovementState>(hero.CurrentMovementState);
        Assert.Same(chair, sit.Chair);
        _host.RunSeconds(1.5f);
        Assert.Equal(3, sit.SittingActionCount);
        Assert.NotNull(sit.ChairJoint);
        Assert.True(hero.IsBusyWorking());
        Assert.False(sit.IgnoredTable, "the table collides again once seated");
        var butt = chair.ButtPosition;
        Assert.True(Vector3.Distance(hero.Torso.position, butt) < 0.6f, $"torso {hero.Torso.position} seat {butt}");
        // An up.y above 0.95 allows a tilt of about 18 degrees.
        Assert.True(chair.transform.up.y > 0.95f, $"the chair with its sitter stays upright ({chair.transform.up})");

        Tap(KeyCode.Space);
        // Leaving is a phase of the same state: the joint goes at once, while the state itself
        // gets up to a second to bring the hero back to the plane.
        Assert.True(sit.IsExiting);
        Assert.Null(sit.ChairJoint);
        _host.RunSeconds(1f);
        Assert.IsNotType<SitOnChairMovementState>(hero.CurrentMovementState);
        Assert.True(Mathf.Abs(hero.Torso.position.z) < 0.05f, $"back in the play plane at z {hero.Torso.position.z}");
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, hero.Torso.constraints);
        Assert.Equal(chairMass, chair.Body.mass);
        Assert.Equal(chairConstraints, chair.Body.constraints);
    }

    [Fact]
    public void Melee_away_from_any_chair_keeps_the_hero_standing()
    {
        SceneManager.LoadScene(MovesRoom2.SceneName);
        _host.RunSeconds(0.5f);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        // The same key as in the seating test, but from where the room puts the hero, so only the
        // distance to the chair differs.
        Tap(KeyCode.C);
        Assert.IsNotType<SitOnChairMovementState>(hero.CurrentMovementState);
    }
}
