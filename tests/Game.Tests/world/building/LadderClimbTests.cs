/*
 * Plays the climb through real key input and physics at 60 frames a second, either in a small
 * scene registered for the test or in the test room. Both tests end in ClimbsAndStands, which
 * holds W, samples the hero after each frame and requires a climb followed by half a second of
 * steady standing. The input source is global, so the constructor installs the scripted one and
 * Dispose resets it.
 */
using Xunit.Abstractions;

/// <summary>
/// Holding up at the ladder of a floor climbs it, through the covered hole at its top, onto the floor above, where
/// the hero stands: on every floor template that has a ladder, and on the test room's.
/// </summary>
public sealed class LadderClimbTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();
    const string Scene = "Ladder Climb Test";

    public LadderClimbTests(ITestOutputHelper output)
    {
        _out = output;
        Engine.Input.Input.Source = _keys;
    }

    /// <summary>
    /// Without this reset the scripted source, and a key still held after a failed climb, would
    /// carry over into other tests.
    /// </summary>
    public void Dispose() => Engine.Input.Input.ResetState();

    public static TheoryData<string> LadderFloors() => new()
    {
        FloorTemplates.Lobby, FloorTemplates.LobbyTwoPlayers, FloorTemplates.OfficeA, FloorTemplates.OfficeB,
        FloorTemplates.BasementA, FloorTemplates.BasementB, FloorTemplates.NightmareA, FloorTemplates.NightmareB,
    };

    [Theory]
    [MemberData(nameof(LadderFloors))]
    public void Holding_up_at_a_floors_ladder_ends_standing_on_the_floor_above(string floorTemplate)
    {
        // Both variables are filled in by the scene callback below, so they have no useful value
        // until the scene has been loaded.
        Ladder? ladder = null;
        float upper = 0f;
        SceneManager.Register(Scene, -1, scene =>
        {
            var floor = EngineObject.Instantiate(Resources.Load<GameObject>(floorTemplate)!, Vector3.zero, Quaternion.identity);
            // The lower floor stands at y = 0, so its height is also the level of the floor above.
            upper = floor.GetComponent<FloorHolder>()!.height;
            ladder = floor.GetComponentInChildren<Ladder>();
            // the floor above: an office with its own ladder at the other end, as the building stacks them
            var above = ladder!.transform.position.x < 0f ? FloorTemplates.OfficeB : FloorTemplates.OfficeA;
            EngineObject.Instantiate(Resources.Load<GameObject>(above)!, new Vector3(0f, upper, 0f), Quaternion.identity);
            var hero = EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!,
                new Vector3(ladder!.transform.position.x + 0.6f, 0f, 0f), Quaternion.identity);
            hero.name = "Hero";
            CharacterSetup.Complete(hero, FactionType.Hero, HumanoidTemplate.HeroMoveSet);
        });
        SceneManager.LoadScene(Scene);
        // Half a second lets the scene start and the hero settle on his feet before the key goes
        // down.
        _host.RunSeconds(0.5f);
        Assert.NotNull(ladder);
        ClimbsAndStands(GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!, upper);
    }

    [Fact]
    public void Holding_up_at_the_test_rooms_ladder_ends_standing_on_its_upper_floor()
    {
        // The room brings its own host and keys, which must be passed on: stepping this class's
        // host and keys would not drive the room's hero.
        using var room = new TestRoomFixture(new Vector3(TestRoom.LadderX + 0.2f, 0f, 0f));
        room.Run(0.5f);
        ClimbsAndStands(room.Hero, TestRoom.StoreyHeight, room.Host, room.Keys);
    }

    void ClimbsAndStands(CharacterMovement hero, float upper, HeadlessHost? host = null, ScriptedInputSource? keys = null)
    {
        host ??= _host;
        keys ??= _keys;
        keys.Press(KeyCode.W);
        var trail = new List<string>();
        float highest = 0f, standing = 0f;
        bool climbed = false;
        // Up to 600 frames, ten seconds, but the loop ends as soon as the hero has stood for half
        // a second. Time is counted as 1/60 s a pass, so a host handed in has to run at that step.
        for (int i = 0; i < 60 * 10 && standing < 0.5f; i++)
        {
            host.RunFrames(1);
            string state = hero.CurrentMovementState?.prefab?.name ?? "(none)";
            // Only changes of state are recorded, so the failure message reads as a path and not
            // as hundreds of repeats.
            if (trail.Count == 0 || trail[^1] != state) trail.Add(state);
            // Remembered once true: reaching the upper floor some other way, without the ladder,
            // must still fail.
            climbed |= hero.IsClimbingLadder();
            var c = hero.Torso.worldCenterOfMass;
            highest = Mathf.Max(highest, c.y);
            // Standing means a centre of mass 0.6 to 1.4 above the upper floor, a torso tilted by
            // less than about 32 degrees (cosine 0.85), and neither climbing nor in the air.
            bool onUpper = c.y > upper + 0.6f && c.y < upper + 1.4f && hero.Torso.transform.up.y > 0.85f && !hero.IsClimbingLadder()
                           && !hero.IsInAir(1.2f, 0f);
            // A single bad frame puts the count back to zero, so brief contact while tumbling does
            // not add up to standing.
            standing = onUpper ? standing + 1f / 60f : 0f;
            if (i % 20 == 0) _out.WriteLine($"{i / 60f:F2} {state} {c}");
        }
        keys.Release(KeyCode.W);
        string path = string.Join(" > ", trail);
        Assert.True(climbed, "never climbed: " + path);
        Assert.True(standing >= 0.5f, $"not standing on the floor at {upper} (highest {highest:F1}, now {hero.Torso.worldCenterOfMass}): {path}");
        // Catches a hero flung upwards who later lands well: the peak over the whole climb counts,
        // not the final height.
        Assert.True(highest < upper + 3f, $"thrown up to {highest:F1} above a floor at {upper}: {path}");
    }
}
