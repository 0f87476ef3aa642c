/// <summary>
/// Checks support code for the editor and the display settings: inspector attributes, editor
/// preferences as they behave in a build, and screen resolution options. The attribute tests need
/// no set-up, since they only construct attributes and evaluate conditions on plain objects. The
/// other two classes touch static state, namely the log sink and the cached list of display modes,
/// and reset it in Dispose so that it does not leak into later tests.
/// </summary>
public class EditorAttributeTests
{
    /// <summary>
    /// Halves round to the even neighbour: 0.5 gives 0 and 2.5 gives 2, but 1.5 gives 2 and 3.5
    /// gives 4. Bounds beyond the int range, infinite ones included, stop at the smallest or
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(0.5f, 2.5f, 0, 2)]
    [InlineData(1.5f, 3.5f, 2, 4)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, int.MinValue, int.MaxValue)]
    [InlineData(-1e20f, 1e20f, int.MinValue, int.MaxValue)]
    public void ClampBoundsAsInts(float min, float max, int minInt, int maxInt)
    {
        var clamp = new ClampAttribute(min, max);
        Assert.Equal((min, max), (clamp.MinFloat, clamp.MaxFloat));
        Assert.Equal((minInt, maxInt), (clamp.MinInt, clamp.MaxInt));
    }

    [Fact]
    public void DefaultsAndMinimum()
    {
        var clamp = new ClampAttribute();
        Assert.Equal((0f, 1f, 0, 1), (clamp.MinFloat, clamp.MaxFloat, clamp.MinInt, clamp.MaxInt));
        // Only the lower bound is set; the upper one is infinite as a float and therefore the
        // largest int.
        var min = new MinValueAttribute(0f);
        Assert.Equal((0, int.MaxValue), (min.MinInt, min.MaxInt));
        Assert.True(float.IsPositiveInfinity(min.MaxFloat));
    }

    private class Base
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so finding this
        /// one by name means walking up the base types.
        /// </summary>
        private bool _hiddenInBase = true;
        public bool Peek() => _hiddenInBase;
    }

    private sealed class Settings : Base
    {
        private bool _useGravity;
        public int Mode { get; set; } = 2;
        public string? Label = null;
        public void SetGravity(bool on) => _useGravity = on;
        public bool Gravity => _useGravity;
    }

    [Fact]
    public void ExposeIfReadsFieldsThenProperties()
    {
        var s = new Settings();
        // Without a comparison value the bool member itself is the condition; with one, the member
        // has to equal it.
        var byField = new ExposeIfAttribute("_useGravity");
        Assert.False(byField.EvaluateCondition(s));
        s.SetGravity(true);
        Assert.True(byField.EvaluateCondition(s));
        Assert.True(new ExposeIfAttribute("Mode", 2).EvaluateCondition(s));
        Assert.False(new ExposeIfAttribute("Mode", 3).EvaluateCondition(s));
        Assert.True(new ExposeIfAttribute("_hiddenInBase").EvaluateCondition(s));
        // A name that matches no member counts as a met condition, so the field stays exposed.
        Assert.True(new ExposeIfAttribute("noSuchMember", 5).EvaluateCondition(s));
        Assert.Throws<NullReferenceException>(() => new ExposeIfAttribute("Label", "x").EvaluateCondition(s));
    }

    [Fact]
    public void PrefabDropdownNeedsAComponentType()
    {
        // Without a type the attribute leaves Type null, but a type that is passed must be a
        // component. The error names the rejected type, or nothing when it is null.
        var any = new PrefabDropdownAttribute(false);
        Assert.Null(any.Type);
        Assert.False(any.AllowNull);
        Assert.Equal(typeof(Camera), new PrefabDropdownAttribute(typeof(Camera), true).Type);
        Assert.Equal("Type is not a component type: String",
            Assert.Throws<ArgumentException>(() => new PrefabDropdownAttribute(typeof(string), true)).Message);
        Assert.Equal("Type is not a component type: ", Assert.Throws<ArgumentException>(() => new PrefabDropdownAttribute(null, true)).Message);
        Assert.Equal((0.0001f, 0.5f), (new MinMaxRangeAttribute(0.0001f, 0.5f).min, new MinMaxRangeAttribute(0.0001f, 0.5f).max));
        Assert.True(new NotEditableAttribute(true).OnlyShowInPlayMode);
        Assert.Equal(typeof(KeyCode), new EnumMaskAttribute(typeof(KeyCode)).Type);
    }
}

public class EditorPrefsTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public EditorPrefsTests() => Debug.Sink = _log;

    /// <summary>
    /// Debug.Sink is static, so it must not keep pointing at this test's log.
    /// </summary>
    public void Dispose() => Debug.Reset();

    [Fact]
    public void BuildsAnswerWithTheDefaultAndSaySo()
    {
        // In a build each getter returns the default handed in, and GetColour without one returns
        // white. Getters and setters alike log one error with the preference's name.
        Assert.Equal(3, EditorPrefsUtils.GetInt("Grid Size", 3));
        Assert.Equal(Color.white, EditorPrefsUtils.GetColour("Tint"));
        Assert.Equal("x", EditorPrefsUtils.GetString("Name", "x"));
        EditorPrefsUtils.SetStringList("Recent", new List<string> { "a" });
        Assert.Equal(KeyCode.A, EditorPrefsUtils.GetEnum("Key", KeyCode.A));
        Assert.Equal(
            new[] { "Grid Size", "Tint", "Name", "Recent", "Key" }.Select(n => "Trying to use editor preference in build: " + n),
            _log.Entries.Select(e => e.message));
        Assert.All(_log.Entries, e => Assert.Equal(LogLevel.Error, e.level));
    }

    [Fact]
    public void ColoursRoundTripAsRgbaHex()
    {
        // In hex the four channels are 12, 34, 56 and 78, so a swap of any two would show in the
        // text.
        var c = new Color32(18, 52, 86, 120);
        Assert.Equal("12345678", EditorPrefsUtils.ColourToString(c));
        Assert.Equal((Color)c, EditorPrefsUtils.StringToColour(EditorPrefsUtils.ColourToString(c)));
        // Text that cannot be parsed yields white instead of an exception.
        Assert.Equal(Color.white, EditorPrefsUtils.StringToColour("not a colour"));
        Assert.Equal(Color.white, EditorPrefsUtils.StringToColour(""));
        // In the short form each digit is doubled, so F00 means FF0000, and the missing alpha
        // becomes 255.
        Assert.Equal((Color)new Color32(255, 0, 0, 255), EditorPrefsUtils.StringToColour("F00"));
        // The project name is the folder that contains Assets.
        Assert.Equal("MyGame", EditorPrefsUtils.ProjectName("/home/me/MyGame/Assets"));
        Assert.EndsWith(" Grid", EditorPrefsUtils.GetKey("Grid"));
    }
}

public class ResolutionOptionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The mode list is cached in a static, so the fake modes have to be dropped after each test.
    /// </summary>
    public void Dispose() => ResolutionOption.SetCachedModes(null);

    private static ResolutionOption R(int w, int h, int hz = 60) => new(w, h, hz);

    [Fact]
    public void OrderIsAreaThenWidthThenRefreshRate()
    {
        // Area decides first: 1920 x 1080 is 2,073,600 and 1280 x 1440 only 1,843,200.
        Assert.True(R(1920, 1080) > R(1280, 1440));
        // Both areas are 1,440,000, so the greater width wins; the refresh rate counts only when
        // the sizes are equal.
        Assert.True(R(1600, 900) > R(1200, 1200));
        Assert.True(R(1200, 1200) < R(1600, 900));
        Assert.True(R(1920, 1080, 144) > R(1920, 1080, 60));
        Assert.True(R(800, 600) >= R(800, 600));
        Assert.Equal(0, R(800, 600).CompareTo(R(800, 600)));
        Assert.Equal("1280 x 720 (60Hz)", R(1280, 720).ToString());
        // Multiplication binds tighter than ^, so the rate is mixed in last. The product is about
        // 202 million and fits an int.
        Assert.Equal(((1280 * 397) ^ 720) * 397 ^ 60, R(1280, 720).GetHashCode());
        Assert.False(R(1, 1).Equals((object)"1 x 1"));
        Assert.True(R(1, 1) == new ResolutionOption(new Resolution { width = 1, height = 1, refreshRate = 60 }));
    }

    [Fact]
    public void SupportedListIsSortedAndCached()
    {
        // Given out of order and with 800 x 600 twice: the result is sorted, yet duplicates are
        // kept.
        var modes = new[]
        {
            new Resolution { width = 1920, height = 1080, refreshRate = 60 },
            new Resolution { width = 800, height = 600, refreshRate = 60 },
            new Resolution { width = 1920, height = 1080, refreshRate = 144 },
            new Resolution { width = 800, height = 600, refreshRate = 60 },
        };
        ResolutionOption.SetCachedModes(modes);
        Assert.Equal(new[] { R(800, 600), R(800, 600), R(1920, 1080), R(1920, 1080, 144) }, ResolutionOption.GetSupportedResolutions());
        Assert.Equal(R(1920, 1080, 144), ResolutionOption.GetLargestSupportedResolution());
        Assert.True(R(800, 600).IsSupported());
        // Only sizes found in the cached list count as supported; neither a zero width nor 1024 x
        // 768 is among them.
        Assert.False(R(0, 600).IsSupported());
        Assert.False(R(1024, 768).IsSupported());
    }

    [Fact]
    public void EmptyListFallsBackToTheCurrentResolution()
    {
        ResolutionOption.SetCachedModes(Array.Empty<Resolution>());
        Assert.Empty(ResolutionOption.GetSupportedResolutions());
        // With no modes there is no largest entry to take, so the current resolution is returned
        // instead.
        Assert.Equal(ResolutionOption.GetCurrentResolution(), ResolutionOption.GetLargestSupportedResolution());
    }

    [Fact]
    public void ApplyAsksTheScreen()
    {
        R(1024, 768).Apply(FullScreenMode.Windowed);
        // Apply leaves a request with the screen, readable here without running a frame; windowed
        // mode becomes false in it.
        Assert.Equal(new Screen.ResolutionRequest(1024, 768, false), Screen.pendingRequest);
    }
}
