/// <summary>
/// Follows one ChainYank as the camera view moves on and off it, checking that its bodies sleep off
/// screen and its joint tightens on screen. The test changes the view rectangle, runs time and
/// reads tighteningTime, the joint's spring and finally the locked connection.
/// </summary>
public class ChainYankTests
{
    private readonly HeadlessHost _host = new();

    private static ChainYank Chain(Vector3 at)
    {
        var go = new GameObject("Chain End");
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<ConfigurableJoint>();
        // The chain must pick this second joint, the one with a drive, as its tighteningJoint.
        var tight = go.AddComponent<ConfigurableJoint>();
        tight.xDrive = new JointDrive(5f, 2f, 10f);
        var link = new GameObject("Link").AddComponent<Rigidbody>();
        link.useGravity = false;
        var chain = go.AddComponent<ChainYank>();
        chain.chainBodies = new Rigidbody?[] { link };
        go.SetActive(true);
        return chain;
    }

    [Fact]
    public void AChainOffScreenSleepsAndNeverTightensAndResumesWhereItStopped()
    {
        var cams = WorldFixture.CameraRect(-10f, 10f, -2f, 8f);
        // At x = 14 the chain is 4 beyond the right edge of 10, outside the margin of 3. Moving
        // the edge to 11.5 leaves 2.5, which is inside.
        var chain = Chain(new Vector3(14f, 0f, 0f));
        Assert.Same(chain.GetComponents<ConfigurableJoint>()[1], chain.tighteningJoint);
        Assert.Equal(2f, chain.drive.positionDamper);
        Assert.True(chain.chainBodies[0]!.isKinematic);
        _host.RunSeconds(2f);
        Assert.Equal(0f, chain.tighteningTime);
        Assert.True(chain.GetComponent<Rigidbody>()!.isKinematic);
        cams.SetViewRectangle(-10f, 11.5f, -2f, 8f);   // within 3 of the edge counts as on screen
        _host.RunSeconds(2f);
        Assert.False(chain.chainBodies[0]!.isKinematic);
        Assert.InRange(chain.tighteningTime, 1.9f, 2.1f);
        Assert.Equal(600f * 0.25f, chain.tighteningJoint!.xDrive.positionSpring, 0);
        cams.SetViewRectangle(-10f, 10f, -2f, 8f);
        _host.RunSeconds(1f);
        cams.SetViewRectangle(-10f, 11.5f, -2f, 8f);
        // Time on screen adds up across the pause to about 2 + 2.2 = 4.2 seconds, enough to
        // connect.
        _host.RunSeconds(2.2f);
        Assert.True(chain.hasConnected);
        Assert.Equal(ConfigurableJointMotion.Locked, chain.tighteningJoint.xMotion);
    }
}
