/// <summary>
/// Checks the camera manager's view rectangle: the on-screen test made against it, and how it is
/// measured from a real camera. The first test sets the rectangle by hand through WorldFixture; the
/// second lets the manager replace its starting values during the first frame.
/// </summary>
public class CameraManagerTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(10f, 0f, 0f, 0f, false)]   // exactly on the edge
    [InlineData(10f, 0f, 0.01f, 0f, true)]
    [InlineData(0f, 8f, 0f, 0f, false)]
    [InlineData(0f, -2f, 0f, 0f, false)]
    [InlineData(-12f, 0f, 3f, 0f, true)]
    [InlineData(0f, 5f, 0f, -3f, false)]   // narrowed: well inside only
    [InlineData(0f, 4f, 0f, -3f, true)]
    public void IsOnScreenIsStrictAndWidenedByTheBuffers(float x, float y, float xBuffer, float yBuffer, bool expected)
    {
        // Buffers move the edges before the strict comparison. A buffer of 3 shifts the left edge
        // to -13, so -12 is inside; a buffer of -3 lowers the top from 8 to 5, so 5 is out and 4
        // is in.
        var cams = WorldFixture.CameraRect(-10f, 10f, -2f, 8f);
        Assert.Equal(expected, cams.IsOnScreen(new Vector3(x, y, 5f), xBuffer, yBuffer));
    }

    [Fact]
    public void RectangleStartsWideAndIsMeasuredWhereTheViewMeetsThePlayPlane()
    {
        var camObject = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = camObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camObject.transform.position = new Vector3(3f, 5f, -14f);
        var cams = new GameObject("Cameras").AddComponent<CameraManager>();
        Assert.Equal(-100f, cams.MinX);
        Assert.Equal(200f, cams.MaxY);
        Assert.Equal(150f, cams.HalfHeight);
        _host.RunFrames(1);
        // Half the 40 degree field of view, taken over the 14 units to the plane z = 0, gives 14 *
        // tan 20°, about 5.1. The view therefore runs from about -0.1 to 10.1 in height.
        float half = 14f * Mathf.Tan(20f * Mathf.Deg2Rad);
        Assert.Equal(5f - half, cams.MinY, 3);
        Assert.Equal(5f + half, cams.MaxY, 3);
        Assert.Equal(half, cams.HalfHeight, 3);
        Assert.Equal(3f, (cams.MinX + cams.MaxX) * 0.5f, 3);
        Assert.Equal(half * camera.aspect, cams.MaxX - 3f, 3);
    }
}
