/// <summary>
/// Checks where the floor-following camera rig settles and how fast it gets there. Each test builds
/// a rig through the Rig helper, lets the headless host run for some seconds and compares the
/// position with a height or x worked out by hand. Heights follow -2.25 + floor height + 6, with
/// storeys of 4 units, so floor 0 frames at 3.75 and floor 2 at 11.75. Units, floors, hero and view
/// rectangle come from WorldFixture and are set up before the rig, which starts reading them once
/// frames run.
/// </summary>
public class CameraFloorMovementTests
{
    private readonly HeadlessHost _host = new();

    private static CameraFloorMovement Rig(Vector3 at, bool followHero = true, bool followX = false)
    {
        var go = new GameObject("Rig");
        // The object stays inactive until the position and both follow flags are set, so the
        // component's start-up code sees the final values and not its defaults.
        go.SetActive(false);
        go.transform.position = at;
        var rig = go.AddComponent<CameraFloorMovement>();
        rig.CanFollowHero = followHero;
        rig.CanFollowHeroX = followX;
        go.SetActive(true);
        return rig;
    }

    [Fact]
    public void TheRigFramesTheHighestHerosFloor()
    {
        WorldFixture.Units();
        WorldFixture.Building((0f, null), (4f, null), (8f, null), (12f, null), (16f, null), (20f, null));
        WorldFixture.CameraRect(-10f, 10f, 0f, 12f);
        WorldFixture.Hero(new Vector3(0f, 20.5f, 0f));
        // Starting half a unit below the expected height makes the rig climb, so the test cannot
        // pass by standing still.
        var rig = Rig(new Vector3(0f, 23.75f - 0.5f, -14f));
        _host.RunSeconds(3f);
        // -2.25 + 20 + 6
        Assert.Equal(23.75f, rig.transform.position.y, 3);
    }

    [Fact]
    public void AfterARideUpTheRigStaysAtTheElevatorsFloor()
    {
        WorldFixture.Units();
        WorldFixture.CameraRect(-10f, 10f, 0f, 12f);
        var elevator = new GameObject("Elevator") { transform = { position = new Vector3(0f, 8.2f, 0f) } }.AddComponent<Elevator>();
        // The highest elevator is a static field, so it is set on the class and not on the rig. A
        // height of 8.2 counts as floor 2, because 8.2 / 4 rounds down to 2.
        Elevator.HighestElevator = elevator;
        WorldFixture.Hero(new Vector3(0f, 0f, 0f));
        var rig = Rig(new Vector3(0f, 3.75f, -14f));
        // below the target and above the hero, the rig climbs at its base speed
        _host.RunSeconds(2f);
        // Base speed 1.5 for 2 s gives 3 units. The 5 units left to 11.75 take about 3.3 s, which
        // the next 4 s cover.
        Assert.Equal(3.75f + 3f, rig.transform.position.y, 1);
        _host.RunSeconds(4f);
        // no floors: the hero's floor 0 frames at 3.75, but the elevator's floor 2 holds the rig at -2.25 + 8 + 6
        Assert.Equal(11.75f, rig.transform.position.y, 3);
    }

    [Theory]
    [InlineData(false, 10f, 1.5f * 11f)]
    [InlineData(false, 2f, 1.5f * 2f)]
    [InlineData(false, 0f, 1.5f)]
    [InlineData(false, -1f, 1.5f)]
    [InlineData(true, -10f, 1.5f * 6f)]
    [InlineData(true, -3f, 3f)]
    public void RiseSpeedFollowsTheGap(bool targetBelow, float gap, float expected)
    {
        // The gap is signed: positive rows have the target above, and the rows with targetBelow
        // use negative gaps. A gap of 0 or -1 with the target above still gives the base 1.5,
        // while 2 gives 3 and 10 gives 16.5.
        var rig = Rig(Vector3.zero, followHero: false);
        Assert.Equal(expected, rig.RiseSpeed(targetBelow, gap), 4);
    }

    [Theory]
    [InlineData(2.9f, 0f)]
    [InlineData(-20f, -15f)]
    [InlineData(10f, 2f)]
    [InlineData(-5f, -4f)]
    public void HorizontalFollowCentresNearTheMiddleAndKeepsToItsRange(float heroX, float expected)
    {
        // The range is lopsided: a hero at 10 leaves the rig at 2, and one at -20 leaves it at
        // -15. Within it, a hero at 2.9 still counts as the middle and gives 0, while one at -5
        // brings the rig to -4.
        WorldFixture.Units();
        WorldFixture.Hero(new Vector3(heroX, 0f, 0f));
        var rig = Rig(new Vector3(0f, 0f, -14f), followHero: false, followX: true);
        _host.RunSeconds(4f);
        Assert.Equal(expected, rig.transform.position.x, 3);
    }

    [Theory]
    [InlineData(2400, true)]
    [InlineData(2401, false)]
    public void NarrowScreensFollowTheHeroAlongX(int width, bool follows)
    {
        Screen.SetWindowState(width, 1080, false);
        // The rig is built with followX off, so a true result can only come from the rig's own
        // check of the screen. At height 1080 the limit is a width of 2400, itself included.
        var rig = Rig(Vector3.zero, followHero: false, followX: false);
        _host.RunFrames(1);
        Assert.Equal(follows, rig.CanFollowHeroX);
    }

    [Fact]
    public void WithoutFollowingItRisesToItsTargetOneStoreyPerPromotion()
    {
        var rig = Rig(new Vector3(1f, 2f, -14f), followHero: false);
        _host.RunFrames(1);
        rig.GoUpOneFloor();
        _host.RunSeconds(1f);
        // One promotion lifts the target from 2 to 6. At 1.5 units a second the rig is at 3.5
        // after 1 s and needs about 1.7 s more for the rest.
        Assert.Equal(3.5f, rig.transform.position.y, 2);
        _host.RunSeconds(2f);
        Assert.Equal(6f, rig.transform.position.y, 3);
        // With CanMoveUp off, a promotion must leave the target at 6 and not raise it to 10.
        rig.CanMoveUp = false;
        rig.GoUpOneFloor();
        Assert.Equal(6f, rig.TargetPosition.y, 3);
    }
}
