/// <summary>
/// Pins down how CharacterMovement chooses, copies, enters and leaves movement states. Tests build
/// state assets through CharacterFixture, request them with PlayMovementState or the queue, and
/// read the outcome from CurrentMovementState and from RecordingState.Log, where enter and exit
/// lines show the order of events. What plays is a copy of the asset, so tests compare prefab or
/// the copy's name rather than the asset itself. Both logs are set up anew in the constructor,
/// which xUnit runs for each test case.
/// </summary>
public class StateMachineTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly CapturingLogSink _log = new();

    public StateMachineTests()
    {
        Debug.Sink = _log;
        // The log is static and outlives a test instance; without clearing it, the exact list
        // comparisons below would see lines from earlier tests.
        RecordingState.Log.Clear();
    }

    private static CharacterMovement Character() => CharacterFixture.Make(FactionType.Enemy, gravity: false);

    public enum Play { SameUnforced, SameForced, OtherUnforced, OtherForced }

    // current copy's canInterrupt, its canInterruptWithSameState (set by the move's own code), the request, and the outcome
    [Theory]
    [InlineData(true, false, Play.SameUnforced, false)]
    [InlineData(true, false, Play.SameForced, false)]
    [InlineData(true, true, Play.SameUnforced, true)]
    [InlineData(false, true, Play.SameUnforced, false)]
    [InlineData(false, true, Play.SameForced, true)]
    [InlineData(true, false, Play.OtherUnforced, true)]
    [InlineData(false, false, Play.OtherUnforced, false)]
    [InlineData(false, false, Play.OtherForced, true)]
    public void InterruptionRules(bool canInterrupt, bool sameStateRestarts, Play play, bool played)
    {
        var c = Character();
        var a = CharacterFixture.State<RecordingState>("A", s => s.canInterrupt = canInterrupt);
        var b = CharacterFixture.State<RecordingState>("B");
        Assert.True(c.PlayMovementState(a, true, -1));
        var first = c.CurrentMovementState!;
        // Set on the playing copy because the copy does not take this flag over from its asset.
        first.canInterruptWithSameState = sameStateRestarts;
        _host.RunFrames(3); // the state timer runs
        // Read before the request: a successful play resets the timer to zero, while the exit line
        // reports the time the old state had run.
        float ran = c.CurrentMovementStateTimer;
        Assert.True(ran > 0f);

        bool same = play is Play.SameUnforced or Play.SameForced;
        bool forced = play is Play.SameForced or Play.OtherForced;
        bool result = c.PlayMovementState(same ? a : b, forced, -1);

        // The rows amount to (forced or canInterrupt) and (a different state or
        // canInterruptWithSameState). Forcing overrides canInterrupt only: with true, false,
        // SameForced the request is still refused, while false, true, SameForced goes through.
        Assert.Equal(played, result);
        if (played)
        {
            Assert.NotSame(first, c.CurrentMovementState);
            Assert.Equal(0f, c.CurrentMovementStateTimer);
            // The old state must exit before the new one enters, so its line is the last but one.
            Assert.Equal($"exit A {ran:0.00}", RecordingState.Log[^2]);
            Assert.Equal("enter " + (same ? "A" : "B"), RecordingState.Log[^1]);
        }
        else
        {
            Assert.Same(first, c.CurrentMovementState);
            Assert.Equal(ran, c.CurrentMovementStateTimer);
            // A refusal must have no side effects: no exit, no second enter, and the timer above
            // keeps its value.
            Assert.Equal(new[] { "enter A" }, RecordingState.Log);
        }
    }

    [Fact]
    public void ACopyIsNamedAfterItsAssetAndKeepsOnlyTheCopiedFields()
    {
        var c = Character();
        var asset = CharacterFixture.State<RecordingState>("Punch", s =>
        {
            // Each value differs from what a fresh state holds, so the checks below can tell a
            // copied field from one left alone.
            s.canInterrupt = false;
            s.takeFullControl = true;
            s.canInterruptWithSameState = true;
            s.maxAmmo = 3;
            s.isGun = true;
            s.moveName = "Punch";
            s.legJointFollowForceM = 0.5f;
        });
        c.PlayMovementState(asset, true, 2);
        var copy = c.CurrentMovementState!;
        Assert.IsType<RecordingState>(copy);
        Assert.Equal("Punch Instance", copy.name);
        Assert.Same(asset, copy.prefab);
        Assert.False(copy.canInterrupt);
        Assert.True(copy.takeFullControl);
        Assert.Equal(0.5f, copy.legJointFollowForceM);
        // From here four fields that were set on the asset read as defaults on the copy. A move
        // that needs them has to set them on its copy while it plays.
        Assert.False(copy.canInterruptWithSameState);
        Assert.Equal(0, copy.maxAmmo);
        Assert.False(copy.isGun);
        Assert.Equal("", copy.moveName);
        // The combo index comes from the play request, not from the asset.
        Assert.Equal(2, copy.ComboIndex);
        Assert.Equal(2, c.CurrentMovementStateComboIndex);
    }

    [Fact]
    public void ConditionsPickTheAlternateOrFailWithoutOne()
    {
        var c = Character(); // floats in the air: IsInAir holds
        var alternate = CharacterFixture.State<RecordingState>("Alternate", s =>
            s._conditions = new[] { new MovementStateCondition { _isOnGround = true } });
        var withAlternate = CharacterFixture.State("Grounded", s =>
            s._conditions = new[] { new MovementStateCondition { _isOnGround = true, alternateState = alternate } });
        // The first condition holds in the air and the second does not, so this is refused only if
        // every listed condition must hold.
        var withoutAlternate = CharacterFixture.State("GroundedOnly", s =>
            s._conditions = new[]
            {
                new MovementStateCondition { _isInAir = true },
                new MovementStateCondition { _isOnGround = true },
            });
        // A condition with no flag set counts as failed, not as met.
        var blank = CharacterFixture.State("Blank", s => s._conditions = new[] { new MovementStateCondition() });

        // the alternate plays although its own condition would fail
        Assert.True(c.PlayMovementState(withAlternate, true, -1));
        Assert.Equal("Alternate Instance", c.CurrentMovementState!.name);
        Assert.True(_log.Contains(LogLevel.Info, "Play alternate state Alternate"));

        var current = c.CurrentMovementState;
        foreach (var failing in new[] { withoutAlternate, blank })
        {
            Assert.False(c.PlayMovementState(failing, true, -1));
            // a request that yields no copy leaves the current state playing
            Assert.Same(current, c.CurrentMovementState);
        }
        // One error for each of the two refused requests. The trailing space is part of the
        // message.
        Assert.Equal(2, _log.Entries.Count(e => e.level == LogLevel.Error && e.message == c.gameObject.name + " tried to play a null movement state "));
        // No frame has run, so an exit of the alternate would have been logged with a time of
        // 0.00.
        Assert.DoesNotContain("exit Alternate 0.00", RecordingState.Log);
    }

    [Fact]
    public void ANullRequestWithNoCurrentStateIsFilledByIdleNextFrame()
    {
        var c = Character();
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        // The null request reports failure and leaves the state empty; the idle state is picked up
        // by the next frame's update, not by this call.
        Assert.False(c.PlayMovementState(null, true, -1));
        Assert.Null(c.CurrentMovementState);
        _host.RunFrames(1);
        Assert.Equal("Idle Instance", c.CurrentMovementState!.name);
    }

    [Fact]
    public void TheQueueHoldsTheLastAssetAndExitPlaysItForced()
    {
        var c = Character();
        var busy = CharacterFixture.State<RecordingState>("Busy", s => s.canInterrupt = false);
        var first = CharacterFixture.State<RecordingState>("First");
        // Second refuses interruption, so if Idle or First were requested unforced after it, it
        // would keep playing.
        var second = CharacterFixture.State<RecordingState>("Second", s => s.canInterrupt = false);
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        c.PlayMovementState(busy, true, -1);
        c.QueueMovementState(first);
        // The queue has one slot: this replaces First, which therefore never appears in the log.
        c.QueueMovementState(second);
        c.ExitState();
        // Second follows Busy directly although Busy has canInterrupt false, and the idle state is
        // not played in between.
        Assert.Equal(new[] { "enter Busy", "exit Busy 0.00", "enter Second" }, RecordingState.Log);
        Assert.Null(c.NextQueuedState);
    }

    [Fact]
    public void IdleChoice()
    {
        var c = Character();
        c.idleState = CharacterFixture.State<RecordingState>("Idle");
        c.duckingState = CharacterFixture.State<RecordingState>("Ducking");
        c.idleInjuredState = CharacterFixture.State<RecordingState>("Injured");

        // Ducking is asked for by the held down input, so it must be released before the health
        // cases can show.
        c.Input.down = true;
        c.PlayIdleState();
        Assert.Equal(new[] { "enter Ducking" }, RecordingState.Log);

        c.Input.down = false;
        c.Health.SetCurrentHealth(3f); // 0.3 of its health
        c.PlayIdleState();
        Assert.Equal("Injured Instance", c.CurrentMovementState!.name);

        c.Health.SetCurrentHealth(5f);
        // Exactly half health falls on different sides of two rules: the run speed already counts
        // as injured, while the idle choice below still takes the normal idle. At 0.3 the idle
        // choice was the injured one.
        Assert.Equal(c._movementInjuredSpeed, c.RunSpeed); // exactly half health runs at the injured speed
        c.PlayIdleState();
        Assert.Equal("Idle Instance", c.CurrentMovementState!.name);
    }

    [Fact]
    public void WoundedFloppinessWeakensSpineHeadAndArmsAtHalfHealth()
    {
        var c = CharacterFixture.Make(FactionType.Enemy, gravity: false, configure: go => go.AddComponent<CharacterPhysics>());
        var physics = c.CharacterPhysics;
        var state = CharacterFixture.State("Floppy", s =>
        {
            s.allowWoundedFloppiness = true;
            s.fullBodyJointFollowForceM = 2f;
            s.legJointFollowForceM = 1.5f;
        });
        // Half of the 10 health gives w = 0.5, and just above half gives w = 1, so the weakening
        // is a step at half health and not a gradual slide.
        foreach (var (health, w) in new[] { (5f, 0.5f), (5.1f, 1f) })
        {
            c.Health.SetCurrentHealth(health);
            c.PlayMovementState(state, true, -1);
            // Legs are 2 * 1.5 = 3 at either health. With w = 0.5 the spine gets 1, the head 0.5
            // because w counts twice, and the arms 1.5 because they lose only half as much.
            Assert.Equal(3f, physics.legsStrengthM, 4);
            Assert.Equal(w * 2f, physics.spineStrengthM, 4);
            Assert.Equal(w * w * 2f, physics.headStrengthM, 4);
            Assert.Equal((w + 1f) / 2f * 2f, physics.armsStrengthM, 4);
            // Leaves the state so that the second pass is not a replay of the current one, which
            // is refused even when forced.
            c.ExitState();
        }
    }
}
