/// <summary>
/// Checks the physics helpers against real sphere bodies in a headless host stepping 0.02 s per
/// frame. The test framework builds a new instance per test, so each test has its own host and adds
/// only the bodies it needs. Tests that change a body's own properties act on it directly, while
/// those that query the scene run one frame between placing the bodies and asking.
/// </summary>
public class PhysicsExtensionsTests
{
    private readonly HeadlessHost _host = new(0.02f);

    private static Rigidbody Body(Vector3 at)
    {
        var go = new GameObject("body");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void ConstraintFlagsAreAddedAndRemovedAlone()
    {
        var rb = Body(Vector3.zero);
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        rb.SetConstraint(RigidbodyConstraints.FreezePositionZ, true);
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ, rb.constraints);
        rb.SetConstraint(RigidbodyConstraints.FreezePositionZ, false);
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, rb.constraints);
        Assert.False(rb.GetConstraint(RigidbodyConstraints.FreezePositionX));
    }

    [Fact]
    public void LerpTowardsLimitsTheChangeAndSaysWhetherASecondReaches()
    {
        var rb = Body(Vector3.zero);
        bool reaches = rb.LerpTowards(new Vector3(10, 0, 0), Vector3.zero, 1f, 0f);
        Assert.Equal(Vector3.zero, rb.velocity); // a max distance of 0 changes nothing
        Assert.False(reaches);
        // The needed change of 10 is below the limit of 100, so the velocity arrives at its target
        // in one call.
        reaches = rb.LerpTowards(new Vector3(10, 0, 0), Vector3.zero, 1f, 100f);
        Assert.True((rb.velocity - new Vector3(10, 0, 0)).magnitude < 1e-4f);
        Assert.True(reaches);
    }

    [Fact]
    public void ContainmentNearestAndRayBetweenPoints()
    {
        var a = Body(new Vector3(0, 0, 0));
        var b = Body(new Vector3(3, 0, 0));
        _host.RunFrame();
        Assert.True(a.GetComponent<Collider>()!.ContainsPoint(new Vector3(0.4f, 0, 0)));
        Assert.False(a.GetComponent<Collider>()!.ContainsPoint(new Vector3(0.6f, 0, 0)));
        // Both balls lie within the radius of 5, at distances 2.5 and 0.5, so the search must
        // compare distances to return b.
        Assert.Same(b, PhysicsUtils.GetNearestInSphere<Rigidbody>(new Vector3(2.5f, 0, 0), 5f, -1));
        Assert.True(PhysicsUtils.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), -1));
        Assert.False(PhysicsUtils.Raycast(new Vector3(-5, 5, 0), new Vector3(5, 5, 0), -1));
        Assert.False(PhysicsUtils.Raycast(new Vector3(-5, 5, 0), new Vector3(-5, 5, 0), -1)); // no length, no hit
        // Only layers 0 to 24, the low 25 bits, are compared.
        Assert.Equal(LayerCollisionSettings.MaskOf(8) & 0x1FFFFFF, PhysicsUtils.GetCollisionMatrixMask(8) & 0x1FFFFFF);
    }

    [Fact]
    public void FanCastSweepsFromMinusHalfToPlusHalf()
    {
        Body(new Vector3(0, 0, 5)); // straight ahead
        _host.RunFrame();
        // Four steps over 90 degrees give rays at -45, -22.5, 0, 22.5 and 45 degrees. Seen from 5
        // units away, a ball of radius 0.5 covers only about 5.7 degrees to each side.
        var hits = PhysicsUtils.FanCast(Vector3.zero, Vector3.forward, Vector3.up, 90f, 10f, 4, -1);
        Assert.Single(hits); // only the middle ray of five meets the ball
        // A negative step count gives an empty result instead of an exception.
        Assert.Empty(PhysicsUtils.FanCast(Vector3.zero, Vector3.forward, Vector3.up, 90f, 10f, -1, -1));
    }
}
