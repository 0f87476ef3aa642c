/*
 * Checks text layout, PNG encoding, screenshot requests, sprite geometry and immediate drawing,
 * mostly through values that can be worked out by hand. Text measuring and the screenshot queue
 * are static: the first is put back by the test that replaces it, the second is emptied when a
 * host is created. ImmediateDrawTests depends on time and steps its host by 0.1 s a frame.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class TextAndImageTests
{
    readonly HeadlessHost host = new();

    [Fact]
    public void LabelWidthGrowsWithTextAndSizeAndAnchorsItsBox()
    {
        var go = new GameObject("label");
        var label = go.AddComponent<TextLabel>();
        label.text = "Press X";
        float w = label.preferredWidth;
        Assert.True(w > 0);
        label.text = "Press X to join with Player 2";
        // The text grows from 7 to 29 characters, so doubling the width leaves ample room for
        // narrow letters.
        Assert.True(label.preferredWidth > 2 * w);
        float wide = label.preferredWidth;
        label.characterSize *= 2;
        Assert.Equal(2 * wide, label.preferredWidth, 3);
        label.anchor = TextAnchor.MiddleLeft;
        // The anchor is the origin of the box. Left anchoring puts the left edge at 0, while the
        // upper right anchor puts the right and top edges at 0, with the text extending to
        // negative values.
        Assert.Equal(0f, label.textBounds.min.x, 4);
        label.anchor = TextAnchor.UpperRight;
        Assert.Equal(0f, label.textBounds.max.x, 4);
        Assert.Equal(0f, label.textBounds.max.y, 4);
        label.text = "做好反射波浪的准备";
        Assert.True(label.preferredWidth > 0);
        label.text = "";
        Assert.Equal(0f, label.preferredWidth);
    }

    [Fact]
    public void InstalledMeasurerIsUsedForLayout()
    {
        try
        {
            // The measurer is static, so the finally block must bring back the estimate even when
            // an assertion fails; otherwise later labels would be measured with this one.
            TextMetrics.measurer = new FixedMeasurer();
            var label = new GameObject("l").AddComponent<TextLabel>();
            label.text = "abcd";
            label.fontSize = 10; label.characterSize = 0.1f;   // one world unit per line
            // Font size 10 times character size 0.1 makes a line one unit high, and this measurer
            // makes each glyph as wide as the line is high, so four glyphs give 4.
            Assert.Equal(4f, label.preferredWidth, 4);           // 1 unit per glyph
        }
        finally { TextMetrics.UseEstimate(); }
    }

    sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize) => new(text.Length * pixelSize, pixelSize);
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndOrientation()
    {
        // Unequal sides and marks in opposite corners expose swapped dimensions or a flipped
        // image. The half-transparent pixel checks that alpha survives.
        var tex = new Texture2D(5, 3);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));     // bottom-left
        tex.SetPixel(4, 2, new Color32(0, 0, 255, 128));     // top-right
        tex.SetPixel(2, 1, new Color32(10, 200, 30, 255));
        var png = tex.EncodeToPNG();
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png.Take(4).ToArray());
        // Starts at a different size, so loading has to resize the texture as well.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(5, back.width);
        Assert.Equal(3, back.height);
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
        Assert.False(back.LoadImage(new byte[] { 1, 2, 3 }));
        Assert.Equal(5, back.width);   // a failed load leaves the texture as it was
    }

    [Fact]
    public void ScreenshotRequestsQueueUntilTakenAndResetWithTheHost()
    {
        ScreenCapture.CaptureScreenshot("a.png");
        ScreenCapture.CaptureScreenshot("b.png", 2);
        // A blank name throws and queues nothing, as the two entries taken below confirm.
        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(" "));
        var taken = ScreenCapture.TakeRequests();
        // The scale is 1 when none is given. Taking the requests also empties the queue, in the
        // order they were made.
        Assert.Equal(new[] { ("a.png", 1), ("b.png", 2) }, taken);
        Assert.Empty(ScreenCapture.TakeRequests());
        ScreenCapture.CaptureScreenshot("c.png");
        // Creating a host is what clears the static queue, so requests do not carry over into a
        // new run.
        _ = new HeadlessHost();
        Assert.Equal(0, ScreenCapture.pendingCount);
    }

    [Fact]
    public void SpriteSizeBoundsAndValidation()
    {
        var tex = new Texture2D(64, 32);
        var s = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0, 0), 32f, 0, SpriteMeshType.FullRect, new Vector4(4, 4, 4, 4));
        // 64 by 32 pixels at 32 pixels per unit. The pivot is the lower left corner, so the centre
        // lies at half the size.
        Assert.Equal(new Vector2(2, 1), s.size);
        Assert.Equal(new Vector3(1, 0.5f, 0), s.bounds.center);
        // The rectangle would end at x = 32 + 64 = 96 in a texture 64 wide.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(32, 0, 64, 32), Vector2.zero));
        var go = new GameObject("sr");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = s;
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(6, 1);
        // A sliced sprite uses the size set on the renderer instead of its own, still starting at
        // the pivot.
        Assert.Equal(new Rect(0, 0, 6, 1), sr.localRect);
        go.transform.position = new Vector3(10, 0, 0);
        // Half of the 6 by 1 rectangle, (3, 0.5), added to the object's x of 10.
        Assert.Equal(new Vector3(13, 0.5f, 0), sr.bounds.center);
    }
}

public sealed class ImmediateDrawTests
{
    readonly HeadlessHost host = new(0.1f);

    [Fact]
    public void MeshDrawsLastOneFrameAndLinesTheirDuration()
    {
        var mat = new Material(Shader.standard);
        Graphics.DrawMesh(MeshPrimitives.Get(PrimitiveType.Cube), Matrix4x4.identity, mat, 0);
        Graphics.DrawLine(Vector3.zero, Vector3.one, Color.red);          // this frame only
        Graphics.DrawLine(Vector3.zero, Vector3.up, Color.green, 0.25f);  // a quarter second
        Assert.Single(Graphics.pendingMeshes);
        Assert.Equal(2, Graphics.pendingLines.Count);
        host.RunFrame();
        Assert.Empty(Graphics.pendingMeshes);
        Assert.Single(Graphics.pendingLines);
        // Four frames in all make 0.4 s, past the 0.25 s of the green line; after the first frame
        // it still had 0.15 s to go.
        host.RunFrames(3);
        Assert.Empty(Graphics.pendingLines);
    }
}
