/// <summary>
/// Drives single movement states by hand: each test builds a character, plays a state through Play,
/// then calls RunState with a chosen state time and reads back the torso velocity, the flags or the
/// current state. The host never steps a frame here, so time passes only through that argument, and
/// Time.fixedDeltaTime is set first where the result depends on the step length. Where a slope or
/// floor matters, Physics.SyncTransforms must follow the placing of the objects and precede
/// RunState.
/// </summary>
public class MovementStateBaseTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public MovementStateBaseTests() => Debug.Sink = new CapturingLogSink();

    /// <summary>
    /// The box is 1 high with its centre half a unit under y, so an untilted top lies exactly at y.
    /// A tilt turns it about that centre: at 8 degrees the surface above the origin rises to 0.5 /
    /// cos 8° - 0.5, about 0.005 above y.
    /// </summary>
    private static GameObject Ground(float y = 0f, float tiltDegrees = 0f)
    {
        var go = new GameObject("Ground") { layer = Layer.Ground };
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        go.transform.rotation = Quaternion.Euler(0f, 0f, tiltDegrees);
        go.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 4f);
        return go;
    }

    private static CharacterMovement Character(Vector3? at = null)
    {
        var c = CharacterFixture.Make(at: at, gravity: false);
        c.Input.enabled = false; // the tests set the flags
        return c;
    }

    /// <summary>
    /// Configures the asset before it is played and returns the running instance, not the asset, so
    /// assertions see what playing carried over. A refused play fails here instead of leaving the
    /// caller with an older state.
    /// </summary>
    private static T Play<T>(CharacterMovement c, Action<T>? configure = null) where T : CharacterMovementState
    {
        var asset = CharacterFixture.State(typeof(T).Name, configure);
        Assert.True(c.PlayMovementState(asset, true, -1));
        return (T)c.CurrentMovementState!;
    }

    /// <summary>
    /// Only slowAmount is configured, so the window length comes from the state's own default. The
    /// last row gives 1 - 20 × 0.06 = -0.2, which has to be held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 20f, 0.02f, 0.6f)]   // inside the window: damped by 1 - 20 × 0.02
    [InlineData(0.3f, 20f, 0.02f, 1f)]     // at exactly slowForTime: no damping
    [InlineData(0.2f, 20f, 0.06f, 0f)]     // a long step would reverse the torso: it stops instead
    public void SlowMovementDampsOnlyInsideItsWindow(float time, float amount, float step, float factor)
    {
        var c = Character();
        Time.fixedDeltaTime = step;
        var s = Play<SlowMovementMovementState>(c, a => a.slowAmount = amount);
        c.Torso.velocity = new Vector3(2f, 1f, 0f);
        s.RunState(c, c.Input, c.CharacterPhysics, time);
        Assert.Equal(2f * factor, c.Torso.velocity.x, 4);
        Assert.Equal(1f * factor, c.Torso.velocity.y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TemporaryLetsGoAfterItsDurationAndEndsOnlyWhenTold(bool alwaysExit)
    {
        var c = Character();
        var s = Play<TemporaryMovementState>(c, a =>
        {
            a.duration = 1f;
            a.alwaysExitState = alwaysExit;
            a.takeFullControl = true;
            a.canInterrupt = false;
        });
        s.RunState(c, c.Input, c.CharacterPhysics, 1f);
        Assert.True(s.takeFullControl);
        // The limit is exclusive: at exactly 1 the state keeps control, just past it control is
        // released.
        s.RunState(c, c.Input, c.CharacterPhysics, 1.01f);
        Assert.False(s.takeFullControl);
        Assert.True(s.canInterrupt);
        // Without alwaysExitState the state stays current although it has let go, so something
        // else has to replace it.
        Assert.Equal(!alwaysExit, ReferenceEquals(c.CurrentMovementState, s));
    }

    /// <summary>
    /// A positive turn about z raises the +x end, so the same 8 degree slope is uphill facing right
    /// and downhill facing left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, false)]
    [InlineData(8f, 1, true)]     // uphill facing right
    [InlineData(8f, -1, false)]   // downhill: the plain pull
    [InlineData(-8f, -1, true)]   // uphill facing left
    public void MobileRunsUphillWithALift(float slopeDegrees, int facing, bool lifted)
    {
        Ground(0f, slopeDegrees);
        var c = Character(new Vector3(0f, 0.1f, 0f));
        var s = Play<MobileMovementState>(c);
        c.Input.right = facing > 0;
        c.Input.left = facing < 0;
        Physics.SyncTransforms();
        Time.fixedDeltaTime = 0.02f;
        s.RunState(c, c.Input, c.CharacterPhysics, 0.02f);
        Assert.Equal(facing, c.FacingDirection);
        Assert.Equal(lifted, c.Torso.velocity.y > 0.01f);
        Assert.Equal(Mathf.Sign(facing), Mathf.Sign(c.Torso.velocity.x));
    }

    [Fact]
    public void MobileBrakesWithoutInputAndAttacksOnAPress()
    {
        var c = Character();
        var s = Play<MobileMovementState>(c, a => a.takeFullControl = true);
        c.Torso.velocity = new Vector3(5f, 0f, 0f);
        Time.fixedDeltaTime = 0.02f;
        s.RunState(c, c.Input, c.CharacterPhysics, 0.02f);
        // The braking factor is 1 - 24 × 0.02 = 0.52, which takes the speed from 5 to 2.6.
        Assert.Equal(5f * (1f - 24f * 0.02f), c.Torso.velocity.x, 4);
        c.attackState = CharacterFixture.State<RecordingState>("Attack");
        c.Input.primary = true;
        // The input component is disabled and no frame runs, so the press has to be entered into
        // the fixed record by hand.
        c.Input.UpdateFixedRecord();
        s.RunState(c, c.Input, c.CharacterPhysics, 0.04f);
        Assert.False(s.takeFullControl);
        Assert.Equal("Attack Instance", c.CurrentMovementState!.name);
    }

    [Fact]
    public void StunnedPrefersTumblingOverGettingUpOverEnding()
    {
        Ground();
        var c = Character(new Vector3(0f, -0.5f, 0f));
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        var tumble = CharacterFixture.State<RecordingState>("Tumble");
        var getUp = CharacterFixture.State<RecordingState>("GetUp");
        Physics.SyncTransforms();

        // still stunned: nothing happens
        var s = Play<StunnedMovementState>(c, a => { a.tumbleState = tumble; a.getUpState = getUp; });
        c.SetStunTime(1f);
        s.RunState(c, c.Input, c.CharacterPhysics, 0.1f);
        Assert.Same(s, c.CurrentMovementState);
        // With stun time left the state holds, so it is cleared before the choices below can be
        // reached.
        c.CancelStun();

        // fast and lying: the tumble wins
        c.Torso.constraints = RigidbodyConstraints.None;
        // A quarter turn about z lays the torso's up axis flat.
        c.Torso.transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        c.Torso.velocity = new Vector3(8f, 0f, 0f);
        s.RunState(c, c.Input, c.CharacterPhysics, 0.2f);
        Assert.Equal("Tumble Instance", c.CurrentMovementState!.name);

        // slow and lying on the ground: get up
        c.Torso.velocity = Vector3.zero;
        // The tumble has replaced the earlier instance, so a new one is played; posture is
        // unchanged and only the speed differs.
        s = Play<StunnedMovementState>(c, a => { a.tumbleState = tumble; a.getUpState = getUp; });
        s.RunState(c, c.Input, c.CharacterPhysics, 0.2f);
        Assert.Equal("GetUp Instance", c.CurrentMovementState!.name);

        // upright: the stun simply ends
        c.Torso.transform.rotation = Quaternion.identity;
        s = Play<StunnedMovementState>(c, a => { a.tumbleState = tumble; a.getUpState = getUp; });
        s.RunState(c, c.Input, c.CharacterPhysics, 0.2f);
        Assert.NotEqual("GetUp Instance", c.CurrentMovementState?.name);
        Assert.False(ReferenceEquals(s, c.CurrentMovementState));
        Assert.True(s.ShouldDamageOnCollision());
    }

    /// <summary>
    /// Values are set on the asset and read from the instance, so a subclass field that is not
    /// carried over when played shows up here.
    /// </summary>
    [Fact]
    public void StateFieldsAreCopiedPerClass()
    {
        var c = Character();
        var climb = Play<ClimbingMovementState>(c, a => { a._climbRate = 0.5f; a.facingDirectionM = 0.25f; });
        Assert.Equal(0.5f, climb._climbRate);
        Assert.Equal(0.25f, climb.facingDirectionM);
        var temp = Play<TemporaryMovementState>(c, a => { a.duration = 2f; a.alwaysExitState = true; });
        Assert.Equal(2f, temp.duration);
        Assert.True(temp.alwaysExitState);
        var wall = Play<WallClimbMovementState>(c, a => { a.upwardClimbForce = 50f; a.lerpSpeedStrength = 3f; });
        Assert.Equal(50f, wall.upwardClimbForce);
        Assert.Equal(3f, wall.lerpSpeedStrength);
    }
}
