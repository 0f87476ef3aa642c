/*
 * Checks the camera's conversions between world, viewport and screen, its visibility test and the
 * choice and order of cameras. MakeCamera sets up the camera for each test, and Setups feeds the
 * same poses, in both projections, to the round trip and matrix tests. The other tests use simple
 * poses whose results can be worked out by hand. Expected screen positions come from Screen and
 * the camera's aspect, so they do not depend on one resolution.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own host.
    /// </summary>
    readonly HeadlessHost host = new();

    static Camera MakeCamera(Vector3 pos, Quaternion rot, bool ortho = false, Rect? viewport = null, string tag = "Untagged")
    {
        var go = new GameObject("cam") { tag = tag };
        var cam = go.AddComponent<Camera>();
        go.transform.SetPositionAndRotation(pos, rot);
        cam.orthographic = ortho;
        // Half the visible height, so an orthographic view is 8 units tall. With the 50 degree
        // field of view below, the expected numbers in the tests rest on these two values.
        cam.orthographicSize = 4f;
        cam.fieldOfView = 50f;
        if (viewport.HasValue) cam.rect = viewport.Value;
        return cam;
    }

    /// <summary>
    /// Three poses in two projections make six cases: straight on, turned on all axes, and looking
    /// steeply down into a viewport that covers only part of the screen.
    /// </summary>
    public static IEnumerable<object[]> Setups()
    {
        foreach (bool ortho in new[] { false, true })
        {
            yield return new object[] { ortho, new Vector3(0, 0, -10), new Vector3(0, 0, 0), new Rect(0, 0, 1, 1) };
            yield return new object[] { ortho, new Vector3(3, 2, -7), new Vector3(15, -30, 5), new Rect(0, 0, 1, 1) };
            yield return new object[] { ortho, new Vector3(-1, 5, 2), new Vector3(80, 170, 0), new Rect(0.5f, 0.25f, 0.5f, 0.5f) };
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void WorldToScreenAndBackRoundTrips(bool ortho, Vector3 pos, Vector3 euler, Rect viewport)
    {
        var cam = MakeCamera(pos, Quaternion.Euler(euler), ortho, viewport);
        // The third point is built from the camera's own axes, so it lies 6 in front in each
        // setup.
        var world = new[] { new Vector3(0.5f, 1f, 2f), new Vector3(-2f, 0.3f, 4f), pos + cam.transform.forward * 6f + cam.transform.right };
        foreach (var w in world)
        {
            // s.z holds the depth, without which the way back could not tell points on one ray
            // apart.
            var s = cam.WorldToScreenPoint(w);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True((back - w).magnitude < 1e-3f, $"{w} -> {s} -> {back}");

            // The ray through the screen point passes through the world point.
            var ray = cam.ScreenPointToRay(s);
            var toPoint = w - ray.origin;
            // Foot of the perpendicular from the point to the ray; it needs a direction of unit
            // length.
            var closest = ray.origin + ray.direction * Vector3.Dot(toPoint, ray.direction);
            Assert.True((closest - w).magnitude < 1e-3f, $"ray misses {w} by {(closest - w).magnitude}");
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void ConversionsAgreeWithTheMatricesTheBackEndDrawsWith(bool ortho, Vector3 pos, Vector3 euler, Rect viewport)
    {
        var cam = MakeCamera(pos, Quaternion.Euler(euler), ortho, viewport);
        var w = pos + cam.transform.forward * 5f + cam.transform.up * 0.7f - cam.transform.right * 1.1f;
        // Read from the right: world to camera, then camera to clip space.
        var clip = cam.projectionMatrix * cam.worldToCameraMatrix * new Vector4(w.x, w.y, w.z, 1f);
        // The divide by w makes far things small in perspective.
        var ndc = new Vector3(clip.x / clip.w, clip.y / clip.w, clip.z / clip.w);
        var vp = cam.WorldToViewportPoint(w);
        // Normalised coordinates run from -1 to 1 and the viewport from 0 to 1, so 0 maps to 0.5.
        Assert.InRange(vp.x - (ndc.x * 0.5f + 0.5f), -1e-4f, 1e-4f);
        Assert.InRange(vp.y - (ndc.y * 0.5f + 0.5f), -1e-4f, 1e-4f);
        // Only the step along forward counts as depth; the up and right offsets add none.
        Assert.InRange(vp.z - 5f, -1e-3f, 1e-3f);
        Assert.InRange(ndc.z, -1f, 1f);
    }

    [Fact]
    public void KnownPointsLandWhereExpected()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.identity);
        var centre = cam.WorldToScreenPoint(Vector3.zero);
        Assert.Equal(Screen.width / 2f, centre.x, 2);
        Assert.Equal(Screen.height / 2f, centre.y, 2);
        Assert.Equal(10f, centre.z, 3);
        // +x is to the right and +y up on the screen (origin bottom-left).
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(p.x > centre.x && p.y > centre.y);
        // Half the vertical field of view reaches the top edge.
        float top = 10f * Mathf.Tan(25f * Mathf.Deg2Rad);
        // 25 is half of the 50 degree view, so at distance 10 the top edge is 10 * tan 25, about
        // 4.66 up.
        Assert.Equal(Screen.height, cam.WorldToScreenPoint(new Vector3(0, top, 0)).y, 1);
        // A point behind the camera has a negative depth.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).z < 0);
    }

    [Fact]
    public void ScreenCornersMapToTheVisibleRectangleOnAPlane()
    {
        // From z = -8, a depth of 8 reaches the plane z = 0, where the view spans y from 1 - 4 to
        // 1 + 4.
        var cam = MakeCamera(new Vector3(2, 1, -8), Quaternion.identity, ortho: true);
        var bl = cam.ScreenToWorldPoint(new Vector3(0, 0, 8));
        var tr = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 8));
        Assert.True((bl - new Vector3(2 - 4f * cam.aspect, 1 - 4f, 0)).magnitude < 1e-3f, bl.ToString());
        Assert.True((tr - new Vector3(2 + 4f * cam.aspect, 1 + 4f, 0)).magnitude < 1e-3f, tr.ToString());
    }

    [Fact]
    public void MainCameraIsFoundByTagAndCamerasDrawInDepthOrder()
    {
        Assert.Null(Camera.main);
        var a = MakeCamera(Vector3.zero, Quaternion.identity);
        var b = MakeCamera(Vector3.zero, Quaternion.identity, tag: Camera.MainCameraTag);
        var c = MakeCamera(Vector3.zero, Quaternion.identity, tag: Camera.MainCameraTag);
        a.depth = 5; b.depth = 1; c.depth = -2;
        // Two cameras carry the tag, and c draws first, yet b is expected: draw order does not
        // choose the main camera.
        Assert.Same(b, Camera.main);
        // Lowest depth first: -2, 1, 5.
        Assert.Equal(new[] { c, b, a }, Camera.allCameras);

        b.enabled = false;
        // A disabled camera counts neither as main nor in the list, leaving a and c.
        Assert.Same(c, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        EngineObject.Destroy(c.gameObject);
        // Destroy is deferred, so a frame has to run before c is gone. The untagged a remains but
        // does not become main.
        host.RunFrame();
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
    }

    [Fact]
    public void VisibilityTestCullsOutsideTheFrustum()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.identity);
        Assert.True(cam.IsVisible(Vector3.zero, 0.5f));
        Assert.False(cam.IsVisible(new Vector3(0, 0, -20), 0.5f));   // behind
        Assert.False(cam.IsVisible(new Vector3(50, 0, 0), 0.5f));    // far to the side
        // The centre is 6.5 off the axis, where half the view is 4.66 times the aspect wide; the
        // second argument is a radius that lets the sphere reach in.
        Assert.True(cam.IsVisible(new Vector3(6.5f, 0, 0), 1.5f));   // straddles the right edge
        Assert.False(cam.IsVisible(new Vector3(0, 0, 2000), 1f));    // beyond the far plane
    }
}
