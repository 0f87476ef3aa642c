/*
 * Pins down the exact texts of the debug assertions and what the drawing helpers hand to the
 * engine. Most drawing tests run a frame on a HeadlessHost, draw, and then inspect the pending
 * lines, meshes or labels before the next RunFrame clears or shows them. Screen lines differ: they
 * are drawn from a GUI handler while the frame runs. Log messages go to a capturing sink that the
 * constructor installs in the static Debug class and Dispose takes out again.
 */
using Engine.UI;

public class DebugAssertionTests
{
    [Fact]
    public void AssertionTexts()
    {
        // Both bounds belong to the range, so 5 in 0 to 5 and 1 as a normalized value pass. A null
        // message selects the default text, which ends with the offending value.
        DebugUtils.AssertInRange(5, 0, 5, null);
        DebugUtils.AssertInRange(0f, 0f, 1f, null);
        DebugUtils.AssertNormalized(1f);
        DebugUtils.AssertIsEnumType<KeyCode>();
        Assert.Equal("Assert failed, value not in range: 6", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertInRange(6, 0, 5, null)).Message);
        Assert.Equal("Assert failed, value not in range: 1.5", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertInRange(1.5f, 0f, 1f, null)).Message);
        // A caller's message replaces the default text, and the value is then no longer shown.
        Assert.Equal("Assert failed: too big", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertNormalized(1.5f, "too big")).Message);
        // NaN fails every comparison, so a check written as "below 0 or above 1" would let it
        // through.
        Assert.Equal("Assert failed, value not normalized: NaN", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertNormalized(float.NaN)).Message);
        Assert.Equal("Assert failed, index is invalid: 3", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertValidIndex(3, new[] { 1, 2, 3 }, null)).Message);
        Assert.Equal("Assert failed: ", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertNotEmpty(new List<int>(), "")).Message);
        Assert.Equal("Assert failed, list is empty.", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertNotEmpty(new int[0])).Message);
        Assert.Equal("Assert failed, Type is not an enum!", Assert.Throws<InvalidOperationException>(() => DebugUtils.AssertIsEnumType(typeof(int), null)).Message);
    }
}

public class DebugDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();

    public DebugDrawingTests() => Debug.Sink = _log;

    /// <summary>
    /// The sink is static and would otherwise outlive this test and catch the log lines of later
    /// ones.
    /// </summary>
    public void Dispose() => Debug.Reset();

    [Fact]
    public void LogCollectionLines()
    {
        // True joins all elements into one entry, false writes one entry per element, and an empty
        // collection still logs one line.
        DebugUtils.LogCollection(new[] { 1, 2, 3 }, true);
        DebugUtils.LogCollection(new[] { "a", "b" }, false);
        DebugUtils.LogCollection(new int[0], false);
        Assert.Equal(new[] { "1, 2, 3", "a", "b", "Empty collection." }, _log.Entries.Select(e => e.message));
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Info, e.level));
    }

    [Fact]
    public void FiguresBecomeEngineDebugLinesForThisFrame()
    {
        _host.RunFrame();
        DebugUtils.DrawLine(Vector3.zero, Vector3.one, Color.red);
        var line = Assert.Single(Graphics.pendingLines);
        Assert.Equal(Color.red, line.color);
        Assert.True(line.depthTest);

        DebugUtils.DrawBox(new Box3(Vector3.zero, Vector3.one));
        // The line from before plus the twelve edges of a box make 13.
        Assert.Equal(13, Graphics.pendingLines.Count);
        DebugUtils.DrawCircle(new Vector3(1f, 0f, 0f), 2f);
        // Skipping those 13 leaves just the circle's segments. Their start points must lie 2 from
        // the centre and at z 0, so the circle is in the XY plane.
        var circle = Graphics.pendingLines.Skip(13).ToList();
        Assert.NotEmpty(circle);
        Assert.All(circle, l => Assert.Equal(2f, (l.from - new Vector3(1f, 0f, 0f)).magnitude, 3));
        Assert.All(circle, l => Assert.Equal(0f, l.from.z, 4));

        DebugUtils.DrawDottedLine(Vector3.zero, new Vector3(1f, 0f, 0f), 0f, 0f); // no endless loop on a zero step
        _host.RunFrame();
        Assert.Empty(Graphics.pendingLines);
    }

    [Fact]
    public void ScreenLinesAreQuadsAlongTheSegment()
    {
        // The matrix maps a unit quad onto the line: x runs along the segment and y across its
        // width. The origin is moved back by half the width, 20 - 2 = 18, and y = 1 adds the full
        // 4 to reach 22.
        var m = DrawingUtils.LineMatrix(new Vector2(10f, 20f), new Vector2(30f, 0f), new Vector2(0f, 4f));
        Assert.Equal(new Vector3(10f, 18f, 0f), m.MultiplyPoint3x4(Vector3.zero));
        Assert.Equal(new Vector3(40f, 18f, 0f), m.MultiplyPoint3x4(new Vector3(1f, 0f, 0f)));
        Assert.Equal(new Vector3(40f, 22f, 0f), m.MultiplyPoint3x4(new Vector3(1f, 1f, 0f)));
    }

    [Fact]
    public void UprightLinesAreInterfaceQuads_SlantedOnesGoToTheOverlay()
    {
        // A fixed height of 600 makes the flip of y predictable: GUI points count from the top,
        // the results from the bottom.
        UISystem.screenSizeProvider = () => new Vector2Int(800, 600);
        void Handler()
        {
            DrawingUtils.DrawLine(new Vector2(10f, 20f), new Vector2(110f, 20f), Color.red, 2f, false);
            DrawingUtils.DrawLine(new Vector2(10f, 20f), new Vector2(110f, 70f), Color.green, 2f, true);
            DrawingUtils.DrawLine(new Vector2(10f, 20f), new Vector2(10.0005f, 20f), Color.blue, 2f, false); // too short
        }
        // Drawing happens inside the GUI event. That event is static, so the finally block must
        // unsubscribe even when an assertion fails.
        GUI.onGUI += Handler;
        try
        {
            _host.RunFrame();
            var quad = Assert.Single(UISystem.GetDrawList().commands);
            // The line at y 20 with width 2 covers 19 to 21, so its lower edge from the bottom is
            // 600 - 21 = 579.
            Assert.Equal(new Rect(10f, 600f - 21f, 100f, 2f), quad.rect);
            Assert.Equal(Color.red, quad.color);
            var slanted = Assert.Single(DrawingUtils.PendingScreenLines);
            // The end points are flipped the same way: 600 - 20 = 580 and 600 - 70 = 530.
            Assert.Equal((new Vector2(10f, 580f), new Vector2(110f, 530f), 2f, Color.green), slanted);
        }
        finally
        {
            GUI.onGUI -= Handler;
        }
    }

    [Fact]
    public void MeshDrawsEverySubMeshWithTheRenderersMaterials()
    {
        _host.RunFrame();
        var go = Primitives.Create(PrimitiveType.Cube);
        var red = new Material(Shader.standard) { color = Color.red };
        go.GetComponent<MeshRenderer>()!.sharedMaterial = red;
        go.transform.position = new Vector3(5f, 0f, 0f);
        DrawingUtils.DrawGameObject(go, new Vector3(0f, 2f, 0f), Quaternion.identity, Vector3.one, null, 0);
        var draw = Assert.Single(Graphics.pendingMeshes);
        Assert.Same(red, draw.material);
        // The given position is used in place of the object's own; adding the two would give x =
        // 5.
        Assert.Equal(new Vector3(0f, 2f, 0f), draw.matrix.MultiplyPoint3x4(Vector3.zero));

        var over = new Material(Shader.standard);
        over.SetTexture("_MainTex", null);
        red.mainTexture = Texture2D.whiteTexture;
        // The override material has no texture, so it borrows the one from the renderer's
        // material. The earlier mesh is still pending, hence the look at the last entry.
        DrawingUtils.DrawMesh(go.GetComponent<MeshFilter>()!, Vector3.zero, Quaternion.identity, Vector3.one, null, over, 0);
        Assert.Same(over, Graphics.pendingMeshes[^1].material);
        Assert.Null(over.mainTexture); // lent for the draw, then given back
    }

    [Fact]
    public void LabelsGatherPerFrameAndForever()
    {
        _host.RunFrame();
        DebugLabel.Draw("frame only");
        DebugLabel.DrawForever("always", Color.green);
        DebugLabel.Draw(new Vector3(1f, 2f, 0f), 42);
        DebugLabel.DrawForever(new Vector3(0f, 1f, 0f), "here");
        var labels = DebugLabel.Instance;
        // Labels2D and Labels3D hold only the labels meant for one frame; the permanent ones
        // appear once a frame has run.
        Assert.Equal("frame only", Assert.Single(labels.Labels2D).text);
        Assert.Equal("42", Assert.Single(labels.Labels3D).text);
        Assert.Equal(Color.white, labels.Labels3D[0].colour);
        Assert.Throws<NullReferenceException>(() => DebugLabel.Draw((object)null!));

        // Running the frame empties the gathering lists and shows their labels together with the
        // permanent ones, which come first. The world labels become TextLabel children, one per
        // text.
        _host.RunFrame();
        Assert.Empty(labels.Labels2D);
        Assert.Empty(labels.Labels3D);
        Assert.Equal(new[] { "always", "frame only" }, labels.ShownLabels2D.Select(l => l.text));
        Assert.Equal(2, labels.WorldTextCount);
        var texts = labels.GetComponentsInChildren<TextLabel>().Select(t => t.text).Order().ToArray();
        Assert.Equal(new[] { "42", "here" }, texts);

        // Nothing was drawn since the last frame, so only the permanent labels are left, one on
        // screen and one in the world.
        _host.RunFrame();
        Assert.Equal(new[] { "always" }, labels.ShownLabels2D.Select(l => l.text));
        Assert.Equal(1, labels.WorldTextCount);
    }

    [Fact]
    public void FontStylesAreMadeOnce()
    {
        Assert.Same(FontStyles.Bold, FontStyles.Bold);
        Assert.Equal(FontStyle.Bold, FontStyles.BoldCentered.fontStyle);
        Assert.Equal(TextAnchor.MiddleCenter, FontStyles.Centered.alignment);
        // WithFontSize returns a new style on each call. Changing the cached Bold instead would
        // resize the text of everyone who shares it.
        var big = FontStyles.Bold.WithFontSize(30);
        Assert.NotSame(big, FontStyles.Bold.WithFontSize(30));
        Assert.Equal(30, big.fontSize);
        Assert.NotEqual(30, FontStyles.Bold.fontSize);
    }
}
