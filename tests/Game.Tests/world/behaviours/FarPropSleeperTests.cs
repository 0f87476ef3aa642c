/// <summary>
/// Checks how resting props far above the view are made kinematic to save simulation and made
/// dynamic again in time. Boxes are placed on two slabs under one storey object, the sleeper is
/// told to watch that storey, and its check is then run by hand. Two checks at rest are needed
/// before a prop sleeps, while one is enough to wake it. The last class looks at the same rule in
/// the real building scene.
/// </summary>
public class FarPropSleeperTests
{
    private readonly HeadlessHost _host = BodyKit.Host();
    private readonly CameraManager _cameras;
    private readonly FarPropSleeper _sleeper;
    private readonly Transform _storey;

    public FarPropSleeperTests()
    {
        _cameras = new GameObject("Cameras").AddComponent<CameraManager>();
        _cameras.SetViewRectangle(-10f, 10f, -2f, 8f);
        _sleeper = new GameObject("Sleeper").AddComponent<FarPropSleeper>();
        _storey = new GameObject("Storey").transform;
        // The slab is 1 thick and centred at 19.5, so its upper side is at 20, which is 12 above
        // the view's top. The other slab has its upper side at 0, inside the view.
        BodyKit.Slab(new Vector3(0f, 19.5f, 0f), new Vector3(30f, 1f, 4f)).transform.SetParent(_storey, true);
        BodyKit.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 4f)).transform.SetParent(_storey, true);
    }

    /// <summary>A box with gravity on the storey, standing on the floor at the height.</summary>
    private Rigidbody Box(float x, float floorY, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.SetParent(_storey, false);
        // Half the box's side of 0.5 is added to the floor height, so the box starts in contact
        // with the floor and settles without a drop. A floor of 20.5 places it on top of another
        // box.
        go.transform.position = new Vector3(x, floorY + 0.25f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        return rb;
    }

    /// <summary>Lets the props come to rest, then runs the two checks that find them at rest.</summary>
    private void SettleAndCheck()
    {
        _host.RunSeconds(1f);
        // Watching comes after the boxes have been added to the storey, and the checks after the
        // watching. The first check only finds a prop at rest; the second puts it to sleep.
        _sleeper.Watch(_storey);
        _sleeper.Check();
        _sleeper.Check();
    }

    [Fact]
    public void A_prop_at_rest_far_above_the_view_sleeps_where_it_lies_and_wakes_there_before_the_view_reaches_it()
    {
        var far = Box(0f, 20f);
        var onScreen = Box(2f, 0f);
        var stacked = Box(4f, 20f);
        var onTop = Box(4f, 20.5f);
        _host.RunSeconds(1f);
        var lying = far.position;
        _sleeper.Watch(_storey);
        _sleeper.Check();
        Assert.False(far.isKinematic, "one check at rest is not enough");
        _sleeper.Check();

        Assert.True(far.isKinematic, "asleep");
        Assert.True(stacked.isKinematic && onTop.isKinematic, "a stack falls asleep whole");
        Assert.False(onScreen.isKinematic);
        Assert.Equal(3, _sleeper.AsleepCount);
        _host.RunSeconds(0.5f);
        // A kinematic body is not moved by gravity or contacts, so the position can be compared
        // exactly. After waking, the body is simulated again and the test allows it 0.02 of
        // movement.
        Assert.Equal(lying, far.position);

        _cameras.SetViewRectangle(-10f, 10f, 10f, 20f); // its storey comes within 2.5 of the view's top
        _sleeper.Check();

        Assert.False(far.isKinematic, "awake");
        Assert.Equal(0, _sleeper.AsleepCount);
        _host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(lying, far.position) < 0.02f, "still lying where it was");
    }

    [Theory]
    [InlineData("a body moving close by")]
    [InlineData("something moved it")]
    [InlineData("something made it dynamic")]
    public void A_sleeping_prop_wakes_when_something_may_touch_or_change_it(string what)
    {
        var far = Box(0f, 20f);
        SettleAndCheck();
        Assert.True(far.isKinematic);

        switch (what)
        {
            case "a body moving close by":
                // The ball starts 0.7 to the right of the box, at nearly the same height, and then
                // moves towards it at 1 unit a second. It has to wake the box by being near, as no
                // frame runs between setting the speed and the check.
                var ball = BodyKit.Ball("Ball", new Vector3(0.7f, 20.3f, 0f));
                _host.RunFrames(1);
                ball.velocity = new Vector3(-1f, 0f, 0f);
                break;
            case "something moved it":
                far.position += new Vector3(1f, 0f, 0f);
                break;
            default:
                // Here the prop is already dynamic, so the count of sleepers is what shows that
                // the sleeper has given it up.
                far.isKinematic = false;
                break;
        }
        _sleeper.Check();

        Assert.False(far.isKinematic);
        Assert.Equal(0, _sleeper.AsleepCount);
    }

    [Fact]
    public void Props_that_move_or_set_their_own_state_are_left_simulated()
    {
        var falling = Box(-4f, 30f, "Falling");
        // Without gravity it sinks at a steady 1 unit a second, from 30.25 to about 29.25 by the
        // time of the checks, so it is never at rest.
        falling.useGravity = false;
        falling.velocity = new Vector3(0f, -1f, 0f);
        var own = Box(-2f, 20f, "Own sleeper");
        own.gameObject.AddComponent<SetKinematicOffScreen>().delay = 0f;
        var jointed = Box(2f, 20f, "Jointed");
        // The other boxes lie as still as a prop that would sleep. It is what they carry that
        // keeps them out: a sleeper of their own, a joint, or a chair's place at its table.
        jointed.gameObject.AddComponent<FixedJoint>();
        var chair = Box(4f, 20f, "Chair").gameObject.AddComponent<OfficeChair>();
        chair.Table = new GameObject("Table").AddComponent<OfficeTable>();
        _host.RunSeconds(1f);
        own.isKinematic = false; // its own sleeper would have it so; ours must not take it
        chair.TryEnterTable(forced: true);
        _sleeper.Watch(_storey);

        // No frame runs between the two checks, so the box's own sleeper gets no chance to make it
        // kinematic again and blur the result.
        _sleeper.Check();
        _sleeper.Check();

        Assert.False(falling.isKinematic);
        Assert.False(own.isKinematic);
        Assert.False(jointed.isKinematic);
        Assert.False(chair.Body!.isKinematic);
        Assert.Equal(0, _sleeper.AsleepCount);
    }

    [Fact]
    public void A_view_that_jumps_up_between_checks_wakes_the_props_it_reaches_in_the_next_frame()
    {
        var far = Box(0f, 20f);
        SettleAndCheck();
        Assert.True(far.isKinematic);
        _host.RunFrames(1); // the timer is now well short of its next check
        _cameras.SetViewRectangle(-10f, 10f, 14f, 24f); // a hero teleported up: the prop is on screen
        // The check is not called by hand here. The sleeper's own frame update has to see that the
        // view has jumped to 14 to 24, which takes in the box at 20.25.
        _host.RunFrames(1);
        Assert.False(far.isKinematic);
    }

    [Fact]
    public void Switched_off_it_wakes_every_sleeper()
    {
        var far = Box(0f, 20f);
        SettleAndCheck();
        Assert.True(far.isKinematic);
        _sleeper.enabled = false;
        // This is tested without running a frame, so the waking has to happen while the component
        // is being disabled. Otherwise the props would stay kinematic with nothing left to wake
        // them.
        Assert.False(far.isKinematic);
    }
}

/// <summary>
/// Runs the real building for three seconds and reads the sleepers from the component on the level
/// generator's object.
/// </summary>
public class FarPropSleeperInTheBuildingTests
{
    [Fact]
    public void The_building_puts_the_resting_props_of_the_storeys_far_above_the_view_to_sleep_and_none_near_it()
    {
        var host = new HeadlessHost(0.01f);
        SceneManager.LoadScene(SceneNames.BuildingScene);
        host.RunSeconds(3f);
        var sleeper = LevelGenerator.Instance.GetComponent<FarPropSleeper>();
        Assert.NotNull(sleeper);
        var asleep = new List<Rigidbody>();
        sleeper!.GetAsleep(asleep);

        // An empty list would let the loop below pass without testing a single body.
        Assert.NotEmpty(asleep);
        float top = CameraManager.Instance.MaxY;
        foreach (var body in asleep)
        {
            Assert.True(body.isKinematic);
            // The sleepers must lie above the wake line, not just above the view, or they would be
            // due to wake at once.
            Assert.True(body.position.y > top + FarPropSleeper.WakeAbove, body.name + " asleep near the view");
        }
    }
}
