/// <summary>
/// Checks how an OfficeChair decides whether it can be sat on and how it slides to and from its
/// table. Table() places a dummy marking the chair's place and direction, and Chair() puts a chair
/// at a chosen offset and yaw. TryEnterTable starts a timer that pulls the chair in while time
/// runs, TryExitTable replaces it with a shorter one, and Stop clears it.
/// </summary>
public class OfficeChairTests
{
    private readonly HeadlessHost _host = new();

    private static OfficeTable Table(Vector3 at, float yaw = 90f)
    {
        var go = new GameObject("Desk");
        var dummy = new GameObject("Chair Position");
        dummy.transform.SetParent(go.transform, false);
        dummy.transform.position = at;
        // With the default yaw of 90 the dummy faces along +x. A chair at yaw 90 then gives a dot
        // product of 1, yaw 0 gives 0 and yaw -90 gives -1.
        dummy.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var table = go.AddComponent<OfficeTable>();
        table.ChairPositionDummy = dummy.transform;
        return table;
    }

    private static OfficeChair Chair(Vector3 at, float yaw, OfficeTable? table)
    {
        var go = new GameObject("Chair");
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var chair = go.AddComponent<OfficeChair>();
        chair.Table = table;
        go.SetActive(true);
        return chair;
    }

    [Fact]
    public void AChairWithoutATableCanAlwaysBeSatOnAndNeverSlides()
    {
        var chair = Chair(Vector3.zero, 180f, null);
        Assert.True(chair.CanSitBeSatOn());
        Assert.False(chair.CanSitByTable());
        chair.TryEnterTable(true);
        Assert.Equal(0f, chair.EnterTableTime);
        // without a seat dummy the sitter sits 0.55 above the chair
        Assert.Equal(new Vector3(0f, 0.55f, 0f), chair.ButtPosition);
    }

    [Theory]
    [InlineData(90f, 1f, false, true, 3.5f)]
    [InlineData(-90f, 1f, false, false, 0f)]   // turned away: cannot be sat on, no slide unless forced
    [InlineData(0f, 1f, false, false, 0f)]     // at right angles: dot product 0
    [InlineData(-90f, 1f, true, false, 3.5f)]
    [InlineData(90f, 2f, false, true, 0f)]     // 2 units away: too far to slide in by itself
    [InlineData(90f, 2f, true, true, 3.5f)]
    public void ChairsSlideInOnlyWhenFacingAndNearTheirTable(float yaw, float distance, bool forced, bool canSit, float enterTime)
    {
        var table = Table(new Vector3(0f, 0f, 0f));
        var chair = Chair(new Vector3(-distance, 0f, 0f), yaw, table);
        Assert.Equal(canSit, chair.CanSitBeSatOn());
        // Forcing skips both the facing and the distance conditions, but it does not change
        // whether the chair can be sat on.
        chair.TryEnterTable(forced);
        Assert.Equal(enterTime, chair.EnterTableTime);
        // A chair that never started to slide in has nothing to leave, so the exit half is
        // skipped.
        if (enterTime <= 0f) return;
        chair.TryExitTable(forced);
        Assert.Equal(0f, chair.EnterTableTime);
        Assert.Equal(0.6f, chair.ExitTableTime);
        chair.Stop();
        Assert.Equal(0f, chair.ExitTableTime);
    }

    [Fact]
    public void SlidingInPullsTheChairToItsPlaceUnderTheTable()
    {
        var table = Table(Vector3.zero);
        var chair = Chair(new Vector3(-1.5f, 0f, 0f), 90f, table);
        _host.RunFrames(1);
        chair.TryEnterTable(false);
        _host.RunSeconds(0.2f);
        Assert.True(chair.transform.position.x > -1.2f, "pulled towards the table: " + chair.transform.position);
        // Makes 3.7 seconds in all, longer than the 3.5-second slide, so the timer must have run
        // out.
        _host.RunSeconds(3.5f);
        Assert.True(chair.EnterTableTime <= 0f);
        Assert.True(Mathf.Abs(chair.transform.position.x) < 0.3f, "arrived: " + chair.transform.position);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3.4f, 0.05f)]
    public void ThePullKeepsFullStrengthForTheFirstSecondAndAHalf(float seconds, float strength)
    {
        var chair = Chair(new Vector3(-1f, 0f, 0f), 90f, Table(Vector3.zero));
        _host.RunFrames(1);
        chair.TryEnterTable(false);
        _host.RunSeconds(seconds);
        // The expected values fit the time left divided by 2, capped at 1. After 1.5 seconds 2
        // remain, giving 1; after 2.5 seconds 1 remains, giving 0.5; after 3.4 seconds 0.1
        // remains, giving 0.05.
        Assert.Equal(strength, chair.EnterPullStrength, 1);
    }
}
