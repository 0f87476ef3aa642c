/// <summary>
/// Checks the two camera shakes, rumble and vertical: how distance weakens them, their least
/// lengths, how a new request merges with a running one, and how they play out. Most tests call the
/// shake methods and read the timers and strengths straight away without running a frame; only the
/// last runs the host to see the camera move and come to rest. Shaker supplies a camera under a
/// rig, so the shake shows as an offset from the rig's position.
/// </summary>
public class CameraShakeTests
{
    private readonly HeadlessHost _host = new();

    private static CameraShake Shaker(Vector3 at)
    {
        var rig = new GameObject("Rig");
        rig.transform.position = at;
        var cam = new GameObject("Camera");
        // Passing false keeps the camera's local position at zero, so it sits exactly on the rig
        // wherever the rig was placed.
        cam.transform.SetParent(rig.transform, false);
        return cam.AddComponent<CameraShake>();
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(13f, 0f, 1f)]
    [InlineData(20f, 0f, 0.5f)]
    [InlineData(27f, 0f, 0f)]
    [InlineData(40f, 0f, 0f)]
    [InlineData(0f, 40f, 1f)]   // height counts 0.3: 40 up is 12 away
    [InlineData(0f, 100f, 0f)]  // 30 away
    public void DistanceFactorIsFullWithin13UnitsAndFadesTo27(float dx, float dy, float expected)
    {
        // Between 13 and 27 units the factor falls in a straight line: at 20 it is (27 - 20) / 14
        // = 0.5.
        Assert.Equal(expected, CameraShake.CalculateDistanceM(new Vector3(dx, dy, 0f), Vector3.zero), 4);
    }

    [Fact]
    public void RumbleHalfStrengthAt20UnitsAndIgnoredBeyond27()
    {
        var shake = Shaker(Vector3.zero);
        shake.ShakeRumble(1f, 1f, 1f, new Vector3(30f, 0f, 0f));
        Assert.Equal(0f, shake.rumbleStengthM);
        Assert.Equal(0f, shake.rumbleShakeTime);
        shake.ShakeRumble(1f, 1f, 1f, new Vector3(20f, 0f, 0f));
        Assert.Equal(0.5f, shake.rumbleStengthM, 4);
        // Distance scales the length as well as the strength: a 1 s request at 20 units runs for
        // 0.5 s.
        Assert.Equal(0.5f, shake.rumbleShakeTime, 4);
    }

    [Fact]
    public void ShortShakesHaveTheirLeastLengths()
    {
        var shake = Shaker(Vector3.zero);
        shake.ShakeRumble(0.01f, 1f, 1f, 1f);
        shake.ShakeY(0.01f, 1f, 1f, false);
        Assert.Equal(0.06f, shake.rumbleShakeTime, 5);
        Assert.Equal(0.3f, shake.yShakeTime, 5);
        // Zero and negative lengths must not clear or shorten what is already running, so both
        // timers keep their least values.
        shake.ShakeRumble(0f, 1f, 1f, 1f);
        shake.ShakeY(-1f, 1f, 1f, false);
        Assert.Equal(0.06f, shake.rumbleShakeTime, 5);
        Assert.Equal(0.3f, shake.yShakeTime, 5);
    }

    [Fact]
    public void AWeakerRumbleNeitherShortensNorWeakensARunningOne()
    {
        var shake = Shaker(Vector3.zero);
        shake.ShakeRumble(2f, 1f, 1f, 1f);
        shake.ShakeRumble(0.5f, 0.2f, 1f, 1f);
        // The timer, the full duration and the strength each keep the larger value, so the 0.5 s
        // request at 0.2 leaves the 2 s one at full strength untouched.
        Assert.Equal(2f, shake.rumbleShakeTime, 5);
        Assert.Equal(2f, shake.rumbleShakeDuration, 5);
        Assert.Equal(1f, shake.rumbleStengthM, 5);
    }

    [Fact]
    public void AReversedVerticalShakeStartsDownwardsOnlyWhenNoneRuns()
    {
        var shake = Shaker(Vector3.zero);
        shake.ShakeY(1f, 1f, 1f, true);
        // A phase of pi starts the sine on its falling half, which sends the camera down first.
        Assert.Equal(Mathf.PI, shake.yShakeCounter, 5);
        // A phase of 1 stands for a shake in mid swing. The second request must not reset it to
        // pi, as that would make the camera jump.
        shake.yShakeCounter = 1f;
        shake.ShakeY(1f, 1f, 1f, true);
        Assert.Equal(1f, shake.yShakeCounter, 5);
    }

    [Fact]
    public void ShakesDecayAndMoveTheCameraWhileTimeStandsStill()
    {
        var shake = Shaker(new Vector3(1f, 2f, -10f));
        // With the time scale at zero, the timers can only run down if the shake counts unscaled
        // time.
        Time.timeScale = 0f;
        shake.ShakeRumble(0.5f, 1f, 1f, 1f);
        shake.ShakeY(0.5f, 1f, 1f, false);
        _host.RunFrames(5);
        Assert.True(shake.rumbleShakeTime < 0.5f && shake.yShakeTime < 0.5f);
        Assert.NotEqual(Vector3.zero, shake.Offset);
        Assert.Equal(new Vector3(1f, 2f, -10f) + shake.Offset, shake.transform.position);
        // This outlasts the 0.5 s shakes and leaves time for the rumble to ease out. The timers
        // end below zero, not at it, so code reading them must treat negative values as finished.
        _host.RunSeconds(1.5f);
        Assert.True(shake.rumbleShakeTime < 0f && shake.yShakeTime < 0f);
        // the rumble's intensity eases out and the vertical shake has no time left: the camera is back on its rig
        Assert.True(shake.Offset.magnitude < 0.01f, "offset " + shake.Offset);
    }
}
