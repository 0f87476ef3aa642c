/// <summary>A move with bookkeeping of its own: a step counter and a value that starts other than zero.</summary>
public class CountingState : CharacterMovementState
{
    public int steps;
    public float fuel = 2f;

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        steps++;
        fuel -= 0.5f;
    }
}

/// <summary>A move whose every copy makes its own list: its copies cannot be reset by copying fields.</summary>
public class ListKeepingState : CharacterMovementState
{
    public readonly List<int> hits = new();
}

public class StateCopyReuseTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    private static CharacterMovement Character() => CharacterFixture.Make(FactionType.Enemy, gravity: false);

    [Fact]
    public void AFinishedCopyComesBackExactlyAsANewCopyWouldBe()
    {
        var c = Character();
        var punch = CharacterFixture.State<CountingState>("Punch", s => s.legJointFollowForceM = 0.5f);
        var other = CharacterFixture.State<RecordingState>("Other");
        c.PlayMovementState(punch, true, 3);
        var first = (CountingState)c.CurrentMovementState!;
        _host.RunFrames(3);
        Assert.True(first.steps > 0);
        first.canInterrupt = false;             // a move may change its copy's rules while it plays
        c.PlayMovementState(other, true, -1);
        _host.RunFrames(1);

        punch.legJointFollowForceM = 0.25f;     // the asset changed since the last play
        c.PlayMovementState(punch, true, -1);
        var again = (CountingState)c.CurrentMovementState!;

        Assert.Same(first, again);
        Assert.Equal(0, again.steps);
        Assert.Equal(2f, again.fuel);
        Assert.True(again.canInterrupt);
        Assert.Equal(0.25f, again.legJointFollowForceM);
        Assert.Equal(-1, again.ComboIndex);
        Assert.Same(punch, again.prefab);
        Assert.Equal("Punch Instance", again.name);
        Assert.True(c.CurrentMovementState!.IsCopyOf(punch));
    }

    [Fact]
    public void ACopyIsNotHandedOutAgainInTheStepItEnded()
    {
        var c = Character();
        var punch = CharacterFixture.State<CountingState>("Punch");
        CharacterMovementState Restart()
        {
            Assert.True(c.PlayMovementState(punch, true, -1));
            var copy = c.CurrentMovementState!;
            copy.canInterruptWithSameState = true; // as a move that allows its own restart sets it
            return copy;
        }
        var first = Restart();
        // the code that ended the first copy may still be running on it: the restart gets another copy
        var second = Restart();
        Assert.NotSame(first, second);
        _host.RunFrames(1);
        // once its step is over, the next restart takes the first copy back, never the playing one
        Assert.Same(first, Restart());
        _host.RunFrames(1);
        Assert.Same(second, Restart());
    }

    [Fact]
    public void CopiesThatMakeTheirOwnObjectsAreAlwaysNew()
    {
        var c = Character();
        var keeper = CharacterFixture.State<ListKeepingState>("Keeper");
        var other = CharacterFixture.State<RecordingState>("Other");
        c.PlayMovementState(keeper, true, -1);
        var first = (ListKeepingState)c.CurrentMovementState!;
        first.hits.Add(7);
        c.PlayMovementState(other, true, -1);
        _host.RunFrames(1);
        c.PlayMovementState(keeper, true, -1);
        var again = (ListKeepingState)c.CurrentMovementState!;
        Assert.NotSame(first, again);
        Assert.Empty(again.hits);
    }

    // every field of a move (its own and its bases' below the engine's) equal to a new copy's of the asset
    private static void AssertLikeANewCopy(CharacterMovementState copy, CharacterMovementState asset)
    {
        var fresh = (CharacterMovementState)DataAsset.CreateInstance(asset.GetType());
        fresh.CopyValues(asset);
        Assert.Equal(fresh.name, copy.name);
        for (var t = copy.GetType(); t != typeof(DataAsset); t = t.BaseType!)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                          | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                Assert.True(Equals(f.GetValue(fresh), f.GetValue(copy)), $"{t.Name}.{f.Name}");
    }

    [Fact]
    public void AMovesFirstPlayTakesTheCopyMadeWithTheCharacterNumberedAsANewCopyWouldBe()
    {
        var punch = CharacterFixture.State<CountingState>("Punch", s => s.legJointFollowForceM = 0.5f);
        var alternate = CharacterFixture.State<RecordingState>("Fallback");
        punch._conditions = new[] { new MovementStateCondition { _isInAir = true, alternateState = alternate } };
        int before = EngineObject.CreatedCount;
        Character();
        int bareCount = EngineObject.CreatedCount - before;
        before = EngineObject.CreatedCount;
        var c = CharacterFixture.Make(FactionType.Enemy, gravity: false,
            configure: root => root.GetComponent<CharacterMovement>()!.attackState = punch);
        // made with the character, for the move and the alternate it names, and numbered nothing
        Assert.Equal(bareCount, EngineObject.CreatedCount - before);
        Assert.Equal(1, MovementStateCopies.WaitingCount(punch));
        Assert.Equal(1, MovementStateCopies.WaitingCount(alternate));

        punch.legJointFollowForceM = 0.25f; // the asset changed after the character was made
        int count = EngineObject.CreatedCount;
        Assert.True(c.PlayMovementState(punch, true, -1));
        var copy = c.CurrentMovementState!;
        Assert.Equal(0, MovementStateCopies.WaitingCount(punch));
        Assert.Equal(count + 1, copy.GetInstanceID());
        Assert.Equal(count + 1, EngineObject.CreatedCount);
        AssertLikeANewCopy(copy, punch);
        Assert.Equal(0.25f, copy.legJointFollowForceM);
    }

    [Fact]
    public void ADestroyedCharactersFinishedCopyStandsInForAnotherCharactersNewOne()
    {
        var punch = CharacterFixture.State<CountingState>("Punch");
        var other = CharacterFixture.State<RecordingState>("Other");
        var first = Character();
        first.PlayMovementState(punch, true, -1);
        var used = (CountingState)first.CurrentMovementState!;
        _host.RunFrames(3);
        Assert.True(used.steps > 0);
        used.canInterrupt = false;
        first.PlayMovementState(other, true, -1);
        _host.RunFrames(1);
        EngineObject.Destroy(first.gameObject);
        _host.RunFrames(1);
        Assert.Equal(1, MovementStateCopies.WaitingCount(punch));

        var second = Character();
        int count = EngineObject.CreatedCount;
        second.PlayMovementState(punch, true, 2);
        Assert.Same(used, second.CurrentMovementState);
        Assert.Equal(count + 1, used.GetInstanceID());
        Assert.Equal(0, used.steps);
        Assert.True(used.canInterrupt);
        Assert.Equal(2, used.ComboIndex);
        used.SetComboIndex(-1);
        AssertLikeANewCopy(used, punch);
    }

    [Fact]
    public void EveryMoveTypeOfTheGameIsWorkedOutAndOnlyTheListKeepersGetNewCopies()
    {
        MovementStateCopies.PrepareAll();
        Assert.True(MovementStateCopies.IsReusable(typeof(StaggeredMovementState)));
        Assert.True(MovementStateCopies.IsReusable(typeof(PunchMovementState)));
        Assert.False(MovementStateCopies.IsReusable(typeof(ForceChokeMovementState)));
        Assert.False(MovementStateCopies.IsReusable(typeof(ListKeepingState)));
    }
}
