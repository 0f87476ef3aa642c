/// <summary>
/// Puts physics-driven humanoids on a floor in a headless host and checks that they stand, go limp,
/// recover and run. Plain ragdolls come from RagdollKit, while the hero and the enemy are
/// instantiated from templates and carry a CharacterMovement. xUnit makes a new instance per test
/// case, so a fresh host exists before the scene is built. The tests then advance the host and read
/// the torso or head in turn. HoldDirection takes the place of a player by writing the input record
/// of the running character.
/// </summary>
public class StandingTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    /// <summary>
    /// Samples ten seconds, 600 frames of 1/60 s, and keeps the extremes, so a brief sag or sway
    /// after the first half second fails as surely as a final collapse.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("IdleAware")]
    [InlineData("IdleInjured")]
    public void HumanoidStandsUprightAtItsHoverHeight(string state)
    {
        RagdollKit.Floor();
        var physics = RagdollKit.Humanoid();
        _host.RunFrames(1);
        physics.animator!.Play(state);
        var torso = physics.HoverBody!;
        var head = RagdollKit.Bone(physics, "Head");
        float hover = physics.MaintainHeight!.height;
        // The height extremes start at the far ends of the float range, so the first sampled frame
        // replaces both.
        float maxTilt = 0f, lowest = float.MaxValue, highest = float.MinValue;
        for (int frame = 0; frame < 600; frame++)
        {
            _host.RunFrames(1);
            if (frame < 30) continue; // settling from the rest pose into the animation
            maxTilt = MathF.Max(maxTilt, RagdollKit.Tilt(torso));
            lowest = MathF.Min(lowest, torso.position.y);
            highest = MathF.Max(highest, torso.position.y);
            Assert.True(head.position.y > torso.position.y + 0.4f, $"the head dropped at frame {frame}");
        }
        Assert.True(maxTilt < 15f, $"torso tilted {maxTilt:F1} degrees");
        // The band is lopsided: with a hover height of 1 the torso may sag to 0.88 but rise only
        // to 1.05.
        Assert.InRange(lowest, hover - 0.12f, hover + 0.05f);
        Assert.InRange(highest, hover - 0.12f, hover + 0.05f);
        Assert.InRange(torso.position.z, -0.01f, 0.01f);
    }

    [Fact]
    public void FullyLimpBodyFallsDownAndStrongOneGetsBackToThePose()
    {
        RagdollKit.Floor();
        var physics = RagdollKit.Humanoid();
        // The body must have settled before the head height is read, because that reading is the
        // yardstick for the recovery at the end.
        _host.RunSeconds(1f);
        var head = RagdollKit.Bone(physics, "Head");
        float standingHead = head.position.y;
        physics.strengthM = 0f;
        physics.SetMaintainHeightComponents(false);
        _host.RunSeconds(2f);
        Assert.True(head.position.y < 0.6f, $"head at {head.position.y:F2}");
        physics.strengthM = 1f;
        physics.SetMaintainHeightComponents(true);
        // Lifts the body to height 1, turned a quarter circle about the vertical, and stops its
        // motion so that speed left from the fall does not disturb the recovery.
        physics.TeleportToPosition(Quaternion.Euler(0, 90, 0), new Vector3(0, 1.0f, 0), stopMotion: true);
        _host.RunSeconds(2f);
        Assert.InRange(head.position.y, standingHead - 0.1f, standingHead + 0.1f);
    }
}

/// <summary>
/// Tests the whole character with its controller. The test plays no animation itself, so the idle
/// state has to come from the character.
/// </summary>
public class HeroStandingTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    [Fact]
    public void HeroStandsTenSecondsInItsIdleState()
    {
        RagdollKit.Floor();
        var hero = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!, Vector3.zero, Quaternion.identity);
        var movement = hero.GetComponent<CharacterMovement>()!;
        var physics = movement.CharacterPhysics;
        var torso = movement.Torso;
        float maxTilt = 0f, lowest = float.MaxValue, highest = float.MinValue;
        for (int frame = 0; frame < 600; frame++)
        {
            _host.RunFrames(1);
            if (frame < 30) continue;
            maxTilt = MathF.Max(maxTilt, RagdollKit.Tilt(torso));
            lowest = MathF.Min(lowest, torso.position.y);
            highest = MathF.Max(highest, torso.position.y);
        }
        Assert.Equal("Idle", physics.animator!.GetCurrentAnimatorStateInfo().name);
        // The current state refers to its source asset through prefab, so that reference is what
        // gets compared with idleState.
        Assert.Same(movement.idleState, movement.CurrentMovementState!.prefab);
        float hover = physics.MaintainHeightTarget;
        Assert.True(maxTilt < 15f, $"torso tilted {maxTilt:F1} degrees");
        Assert.InRange(lowest, hover - 0.12f, hover + 0.05f);
        Assert.InRange(highest, hover - 0.12f, hover + 0.05f);
        Assert.InRange(torso.position.x, -0.3f, 0.3f);
    }
}

/// <summary>Holds one direction on a character's input record every frame, before its controller reads it.</summary>
[ExecutionOrder(-10000)]
internal sealed class HoldDirection : Behaviour
{
    public CharacterInput? input;
    public int direction;

    protected override void Update()
    {
        if (input == null) return;
        // Both flags are written together, so a change from 1 to -1 releases right as it presses
        // left, and 0 releases both.
        input.right = direction > 0;
        input.left = direction < 0;
    }
}

public class RunningTests
{
    private readonly HeadlessHost _host = RagdollKit.Host();

    [Fact]
    public void CharacterRunsUprightOnItsFeetAndTurnsToFaceTheOtherWay()
    {
        RagdollKit.Floor(0, 80f);
        var enemy = (GameObject)EngineObject.Instantiate(Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!, Vector3.zero, Quaternion.identity);
        var movement = enemy.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        var hold = enemy.AddComponent<HoldDirection>();
        hold.input = movement.Input;
        var torso = movement.Torso;
        _host.RunSeconds(0.5f);

        hold.direction = 1;
        float maxTilt = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            _host.RunFrames(1);
            // Tilt counts from frame 21, about a third of a second in, which leaves out the lean
            // of the start; the height band holds from the first frame.
            if (frame > 20) maxTilt = MathF.Max(maxTilt, RagdollKit.Tilt(torso));
            Assert.InRange(torso.position.y, 0.75f, 1.25f);
        }
        Assert.True(torso.position.x > 5f, $"ran to {torso.position.x:F2}");
        Assert.Equal("Run", movement.CharacterPhysics.animator!.GetCurrentAnimatorStateInfo().name);
        Assert.True(maxTilt < 25f, $"torso tilted {maxTilt:F1} degrees");
        // A forward.x above 0.9 means the torso faces within about 26 degrees of +x.
        Assert.True(torso.transform.forward.x > 0.9f);

        hold.direction = -1;
        _host.RunSeconds(1.5f);
        Assert.Equal(-1, movement.FacingDirection);
        Assert.True(torso.transform.forward.x < -0.9f, $"facing {torso.transform.forward}");
        Assert.True(torso.velocity.x < -3f);
    }
}
