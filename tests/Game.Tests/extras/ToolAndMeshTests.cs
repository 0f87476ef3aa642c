/// <summary>
/// Runs two screenshot tools and a bevelled box in a headless engine host. The screenshot tests put
/// a scripted source into the static Input.Source, press F5 and step frames, then look at the files
/// on disk or the queued capture requests. The mesh tests set the box's properties and read the
/// mesh back from its MeshFilter without running a frame. xUnit makes a new instance for each test
/// case, so host, keys and folder start fresh.
/// </summary>
public class ScreenshotToolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _keys = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "extras-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotToolTests()
    {
        Input.Source = _keys;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private void PressF5()
    {
        _keys.Press(KeyCode.F5);
        _host.RunFrame();
        _keys.Release(KeyCode.F5);
    }

    /// <summary>
    /// Only prepares the component; the first F5 starts it. fileDirectory is a prefix, not a
    /// folder: "shot_", number 7 and ".png" make shot_7.png. The fractional resolution proves
    /// truncation, since rounding 32.9 would give 33, not 32.
    /// </summary>
    private ScreenShot TimeLapse()
    {
        var camera = new GameObject("Cam", typeof(Camera)).GetComponent<Camera>()!;
        var shot = new GameObject("Timelapse", typeof(ScreenShot)).GetComponent<ScreenShot>()!;
        shot.timelapseCam = camera;
        shot.resolution = new Vector2(32.9f, 16.2f);
        shot.fileDirectory = Path.Combine(_folder, "shot_");
        shot.screenShotNumber = 7;
        shot.timelapseInterval = 1;
        return shot;
    }

    [Fact]
    public void TimeLapseShootsAtOnceThenEveryInterval()
    {
        var shot = TimeLapse();
        PressF5();
        var first = Path.Combine(_folder, "shot_7.png");
        Assert.True(File.Exists(first));
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(first), out _, out int w, out int h));
        Assert.Equal((32, 16), (w, h));
        Assert.Null(shot.timelapseCam!.targetTexture);
        Assert.Null(RenderTexture.active);

        _host.RunSeconds(2.2f);
        Assert.True(File.Exists(Path.Combine(_folder, "shot_8.png")));
        Assert.True(File.Exists(Path.Combine(_folder, "shot_9.png")));

        PressF5(); // off: this press takes no shot, the running chain stops after its wait
        // Read after the press and compared as a range, because the number may still move while
        // the chain winds down. The file count is exact: shots 7, 8 and 9.
        int number = shot.screenShotNumber;
        _host.RunSeconds(3f);
        Assert.False(shot.recordTimeLapse);
        Assert.InRange(shot.screenShotNumber, number, number + 2);
        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    /// <summary>
    /// F5 lands on an odd frame and captures nothing, the next frame takes number 0, and the four
    /// after it hold two even ones, which makes 3. The second F5 is again on an odd frame, so
    /// stopping adds none.
    /// </summary>
    [Fact]
    public void RecorderCapturesEveryEvenFrame()
    {
        var recorder = new GameObject("Recorder", typeof(Screenshotter)).GetComponent<Screenshotter>()!;
        _host.RunFrame();
        if (Time.frameCount % 2 != 0) _host.RunFrame(); // the next frame, which toggles, is odd
        ScreenCapture.TakeRequests();
        _keys.Press(KeyCode.F5);
        _host.RunFrame();
        _keys.Release(KeyCode.F5);
        Assert.True(recorder.IsRecording);
        Assert.Empty(ScreenCapture.TakeRequests()); // odd frame
        _host.RunFrame();
        Assert.Equal("Assets/Screenshots/Screenshot_0.PNG", Assert.Single(ScreenCapture.TakeRequests()).path);
        _host.RunFrames(4);
        Assert.Equal(3, recorder.Count);
        PressF5();
        _host.RunFrames(4);
        Assert.Equal(3, recorder.Count);
    }
}

public class BevelCubeTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The object is inactive, so the mesh has to come from adding the component and setting its
    /// properties. The scale goes in first because the rounding depends on it.
    /// </summary>
    private static Mesh Build(float bevel, int subdivisions, Vector3? scale = null)
    {
        var go = new GameObject("Box");
        go.SetActive(false);
        go.transform.localScale = scale ?? Vector3.one;
        var cube = go.AddComponent<BevelCube>();
        cube.Bevel = bevel;
        cube.Subdivisions = subdivisions;
        return go.GetComponent<MeshFilter>()!.sharedMesh!;
    }

    /// <summary>
    /// The box is centred on the origin, so an outward triangle's cross product points the same way
    /// as its centre. The strict comparison also fails a triangle of zero area.
    /// </summary>
    private static void AssertOutward(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(n, centre) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// The counts fit 12(2n+1)² triangles and half as many vertices plus 2, as on a closed surface
    /// with shared vertices: n = 2 gives 300 and 152.
    /// </summary>
    [Theory]
    [InlineData(1, 56, 108)]
    [InlineData(2, 152, 300)]
    [InlineData(3, 296, 588)]
    public void SizesFollowTheSubdivisions(int n, int vertices, int triangles)
    {
        var mesh = Build(0.25f, n);
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles, mesh.triangles.Length / 3);
        Assert.Equal(1, mesh.subMeshCount);
        AssertOutward(mesh);
        Assert.All(mesh.normals, nrm => Assert.Equal(1f, nrm.magnitude, 4));
    }

    [Fact]
    public void NoBevelIsThePlainBox()
    {
        var mesh = Build(0f, 3);
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length / 3);
        AssertOutward(mesh);
        Assert.Equal(new Vector3(1f, 1f, 1f), mesh.bounds.size);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(25, 20)]
    public void SubdivisionsAreClamped(int asked, int kept)
    {
        var go = new GameObject("Box");
        var cube = go.AddComponent<BevelCube>();
        cube.Subdivisions = asked;
        Assert.Equal(kept, cube.Subdivisions);
        cube.Bevel = -1f;
        Assert.Equal(0f, cube.Bevel);
        // The negative bevel became 0, which gives the plain box of four vertices a face whatever
        // the subdivisions.
        Assert.Equal(24, go.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void TinyBevelCollapsesCornerPointsOntoTheirCentres()
    {
        var mesh = Build(1e-6f, 1);
        Assert.Equal(56, mesh.vertexCount);
        var normals = mesh.normals;
        var vertices = mesh.vertices;
        // A point lying on its corner's centre has no direction to normalise, so its normal is
        // expected to be zero while its position stays on the box.
        var zero = Enumerable.Range(0, normals.Length).Where(i => normals[i] == Vector3.zero).ToList();
        Assert.NotEmpty(zero);
        Assert.All(zero, i => Assert.Equal(0.5f, Mathf.Abs(vertices[i].x), 4));
    }

    [Fact]
    public void BoxFillsTheScaleWithRoundingInWorldUnits()
    {
        var scale = new Vector3(2f, 1f, 1f);
        var mesh = Build(0.25f, 3, scale);
        var world = mesh.vertices.Select(p => p.MultiplyComponentWise(scale)).ToArray();
        Assert.Equal(-1f, world.Min(p => p.x), 4);
        Assert.Equal(1f, world.Max(p => p.x), 4);
        Assert.Equal(-0.5f, world.Min(p => p.y), 4);
        Assert.Equal(0.5f, world.Max(p => p.z), 4);
        // every vertex of a rounded corner lies 0.125 from that corner's centre
        var corner = new Vector3(1f - 0.125f, 0.5f - 0.125f, 0.5f - 0.125f);
        // Keeps the points beyond the centre on all three axes, which leaves out flat faces and
        // edges.
        var near = world.Where(p => p.x > corner.x && p.y > corner.y && p.z > corner.z).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, p => Assert.Equal(0.125f, (p - corner).magnitude, 3));
    }
}
