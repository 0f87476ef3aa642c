/// <summary>
/// Checks how CharacterInput turns held flags into single presses, once for frames and once for
/// physics steps. The tests stand in for the input reader: they call UpdateRecord to start a frame,
/// set or release a flag, then ask for the press, with UpdateFixedRecord called before each step's
/// question. This order matters, because a press is a flag that is set now but was not set at the
/// last record.
/// </summary>
public class CharacterInputTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// The object is inactive while the component is switched off, so it never becomes enabled and
    /// no update of its own can disturb the records.
    /// </summary>
    private static CharacterInput Record()
    {
        var go = new GameObject("input");
        go.SetActive(false);
        var input = go.AddComponent<CharacterInput>();
        input.enabled = false; // the tests drive both updates by hand
        go.SetActive(true);
        return input;
    }

    [Fact]
    public void AHeldPressIsOneFramePressAndOneStepPress()
    {
        var input = Record();
        Assert.False(input.PressPrimary() || input.PressPrimaryFixedUpdate() || input.HoldingPrimary());

        var framePresses = new List<bool>();
        var stepPresses = new List<bool>();
        // Two steps per frame give 4 frame answers and 8 step answers; only the first of each may
        // be true while the flag stays set.
        for (int frame = 0; frame < 4; frame++)
        {
            input.UpdateRecord();
            input.primary = true;
            framePresses.Add(input.PressPrimary());
            input.UpdateFixedRecord();
            stepPresses.Add(input.PressPrimaryFixedUpdate());
            input.UpdateFixedRecord();
            stepPresses.Add(input.PressPrimaryFixedUpdate());
        }
        Assert.Equal(new[] { true, false, false, false }, framePresses);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false }, stepPresses);
    }

    [Fact]
    public void ATapBetweenStepsReachesTheNextStepOnce()
    {
        var input = Record();
        input.UpdateRecord();
        input.jump = true;      // frame k: pressed, no step in this frame
        input.UpdateRecord();   // frame k+1: the base update latches the press...
        input.jump = false;     // ...and the reader releases it
        input.UpdateFixedRecord();
        Assert.True(input.PressJumpFixedUpdate());
        input.UpdateFixedRecord();
        Assert.False(input.PressJumpFixedUpdate());
    }

    [Fact]
    public void ClearingAHeldAttackNeedsARepress()
    {
        var input = Record();
        input.UpdateRecord();
        input.primary = true;
        // Clears the flag itself and not just the press, so the next record sees it released and
        // the later set counts as new.
        input.ClearAttackInput();
        Assert.False(input.PressPrimary());
        // the reader only sets the flag on a new key press, so a held key stays cleared
        input.UpdateRecord();
        Assert.False(input.PressPrimary());
        input.UpdateRecord();
        input.primary = true;
        Assert.True(input.PressPrimary());
    }

    /// <summary>
    /// Opposite directions held together cancel out, so both at once give the same answer as
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void LeftOrRightMeansExactlyOne(bool left, bool right, bool expected)
    {
        var input = Record();
        input.left = left;
        input.right = right;
        Assert.Equal(expected, input.HoldingLeftOrRight());
    }
}
