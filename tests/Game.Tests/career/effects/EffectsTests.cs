/*
 * Runs small visual effects in a headless host and compares colours, positions and scales with
 * values worked out by hand. Each test builds its own objects, advances the host by frames or
 * seconds and reads the result. Effects that act on enabling are added to an inactive object, so
 * their settings and children are in place before they start.
 */
using Engine.UI;

public sealed class TextEffectsTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void BlurInBrightensQuadraticallyAndSharpensOverItsDuration()
    {
        var go = new GameObject("Title");
        go.SetActive(false);
        var label = new GameObject("Label").AddComponent<Text>();
        label.transform.SetParent(go.transform);
        label.color = new Color(1f, 0.5f, 0f, 1f);
        label.material = new Material(Shader.Find("UI/Default"));
        go.AddComponent<BlurInText>();
        go.SetActive(true);
        Assert.Equal(0.3f, label.color.r, 3);
        Assert.Equal(0.45f, label.material.GetFloat("_OutlineSoftness"), 3);
        _host.RunSeconds(0.4f);
        // The red channel climbs from 0.3 to 1 with the square of the progress: halfway, 0.3 + 0.7
        // × 0.5² = 0.475.
        Assert.Equal(0.475f, label.color.r, 2);
        _host.RunSeconds(0.5f);
        Assert.Equal(1f, label.color.r, 3);
        // Green ends at the label's own 0.5, so the fade returns to the original colour and not to
        // white.
        Assert.Equal(0.5f, label.color.g, 3);
        Assert.Equal(0f, label.material.GetFloat("_OutlineSoftness"), 3);
    }

    [Fact]
    public void GlyphsFollowATravellingWaveAndStayFlatAtZeroAmplitude()
    {
        var text = new GameObject("Text");
        var glyph = new GameObject("g");
        glyph.transform.SetParent(text.transform);
        glyph.transform.localPosition = new Vector3(1f, 5f, 2f);
        var wave = text.AddComponent<AnimGlyphs>();
        _host.RunFrames(1);
        // The phase is the glyph's local x, here 1, plus time times pi. The starting y of 5 is
        // replaced, not added to, while z is kept.
        Assert.Equal(0.02f * Mathf.Sin(1f + Time.time * Mathf.PI), glyph.transform.localPosition.y, 4);
        Assert.Equal(2f, glyph.transform.localPosition.z);
        wave.SetAmplitude(0f);
        _host.RunFrames(1);
        Assert.Equal(0f, glyph.transform.localPosition.y);
    }

    [Fact]
    public void BounceInRestartsItsCurveWhenEnabledAgain()
    {
        var go = new GameObject("Bounce");
        go.SetActive(false);
        var bounce = go.AddComponent<BounceIn>();
        bounce.BounceCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        bounce.BounceOffset = 100f;
        go.SetActive(true);
        Assert.Equal(100f, go.transform.position.y, 3);
        _host.RunSeconds(0.3f);
        // The curve falls in a straight line from 1 to 0, so half of the 100 offset is left at
        // mid-course; the margin allows for whole frames.
        Assert.InRange(go.transform.position.y, 48f, 52f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(100f, go.transform.position.y, 3);

        bounce.Scale = true;
        go.SetActive(false);
        go.SetActive(true);
        _host.RunSeconds(1f);
        Assert.Equal(0f, go.transform.localScale.x, 3); // scale follows the clamped time
    }

    [Fact]
    public void APressedButtonShowsItsDownColourForATenthOfASecondOfGameTime()
    {
        var go = new GameObject("Button3D");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Standard"));
        var button = go.AddComponent<Button3D>();
        button.ButtonRenderers = new[] { renderer };
        // One frame lets the button start up before the press arrives.
        _host.RunFrames(1);
        go.SendMessage("OnMouseDown");
        Assert.Equal(button.downColour, renderer.material.color);
        Time.timeScale = 0f;
        _host.RunSeconds(0.5f);
        Assert.Equal(button.downColour, renderer.material.color); // frozen: the press stays shown
        Time.timeScale = 1f;
        // Frozen time did not count towards the press, so slightly more than a tenth of a second
        // must still pass.
        _host.RunSeconds(0.12f);
        Assert.Equal(button.defaultColour, renderer.material.color);
        Assert.False(button.IsBeingClicked);
    }
}
