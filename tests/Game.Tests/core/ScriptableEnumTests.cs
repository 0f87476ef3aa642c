/// <summary>
/// Checks how enum values stored as JSON assets are loaded, indexed, looked up and turned into
/// masks. Each test writes a small asset tree to its own temporary folder, points the resource root
/// there and marks the assets for reload; the next lookup then loads them. Root path, loaded values
/// and log sink are global, so Dispose puts them back for later tests. The base kind and its
/// subkind show how values of a derived type also count for the parent.
/// </summary>
public class TestEnumKind : ScriptableEnum { }
public class TestEnumSubKind : TestEnumKind { }

public class ScriptableEnumTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "enum-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();

    public ScriptableEnumTests()
    {
        Directory.CreateDirectory(_dir);
        Write("Kinds/Alpha", "TestEnumKind", "g1");
        Write("Kinds/Beta", "TestEnumKind", "g2");
        Write("Kinds/Sub/Gamma", "TestEnumSubKind", "g3");
        Write("Other/Alpha", "TestEnumKind", "g4"); // same asset name as Kinds/Alpha
        // The root must be switched before any lookup, and marking for reload makes the next
        // lookup drop values loaded from another root.
        Resources.RootPath = _dir;
        ScriptableEnum.MarkAssetsForReload();
        Debug.Sink = _log;
    }

    private void Write(string path, string type, string guid)
    {
        var file = Path.Combine(_dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        File.WriteAllText(file, $$"""{ "$type": "{{type}}", "_guid": "{{guid}}" }""");
    }

    public void Dispose()
    {
        Debug.Reset();
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        // Without this, later tests could still find values loaded from the folder deleted below.
        ScriptableEnum.MarkAssetsForReload();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesAreIndexedByNameIndexAndIdentifierWithSubkindsAfterOwnValues()
    {
        // This first lookup triggers the load, which also writes the duplicate name error checked
        // below.
        var alpha = ScriptableEnum.GetValue<TestEnumKind>("Alpha");
        Assert.Equal("g1", alpha.GUID); // first in path order wins
        Assert.Contains(_log.Entries, e => e.level == LogLevel.Error && e.message.StartsWith("Duplicate ScriptableEnum name: Alpha"));
        Assert.Equal(4, ScriptableEnum.GetCount<TestEnumKind>()); // Alpha, Beta, Other/Alpha of its own, then Gamma
        var all = ScriptableEnum.GetValues<TestEnumKind>();
        // Own values come first in path order and subkinds follow, so g3 is last although
        // Kinds/Sub sorts before Other.
        Assert.Equal(new[] { "g1", "g2", "g4", "g3" }, all.Select(v => v.GUID));
        var gamma = ScriptableEnum.GetValue<TestEnumSubKind>("Gamma");
        // The index is 0 here even though the same value stands fourth in the parent's list.
        Assert.Equal(0, gamma.Index); // counted within its own kind
        Assert.Same(gamma, ScriptableEnum.GetValueFromGUID("g3"));
        Assert.Same(gamma, ScriptableEnum.GetValue<TestEnumKind>("Gamma"));
    }

    [Fact]
    public void BrokenLookupsThrowTheirTexts()
    {
        var e1 = Assert.Throws<KeyNotFoundException>(() => ScriptableEnum.GetValue<TestEnumKind>("Nope"));
        Assert.Equal("No ScriptableEnum value with name: Nope", e1.Message);
        var e2 = Assert.Throws<ArgumentException>(() => ScriptableEnum.GetValue(typeof(ScriptableEnum), "x"));
        Assert.StartsWith("No ScriptableEnum values of type: ScriptableEnum", e2.Message);
        var e3 = Assert.Throws<ArgumentException>(() => ScriptableEnum.GetRandomValue(typeof(ScriptableEnum)));
        Assert.StartsWith("No ScriptableEnums of Type: ScriptableEnum", e3.Message);
        // For a type without values, lookups by name and random picks throw, but listing simply
        // returns nothing.
        Assert.Empty(ScriptableEnum.GetValues(typeof(ScriptableEnum)));
    }

    [Fact]
    public void DuplicateIdentifiersStopTheLoad()
    {
        Write("Kinds/Delta", "TestEnumKind", "g1");
        Resources.RootPath = _dir;
        // The new file is only seen after another reload mark.
        ScriptableEnum.MarkAssetsForReload();
        // Loading is lazy, so the error appears at this first query and not when marking. A
        // repeated name is only logged, but a repeated identifier stops the load.
        Assert.Throws<ArgumentException>(() => ScriptableEnum.GetCount<TestEnumKind>());
    }

    [Fact]
    public void RuntimeValuesLiveUntilTheNextReload()
    {
        var made = ScriptableEnum.CreateRuntimeValue<TestEnumSubKind>("Runtime");
        Assert.Same(made, ScriptableEnum.GetValue<TestEnumSubKind>("Runtime"));
        // A runtime value is registered under its exact kind only, unlike the loaded Gamma, which
        // the parent kind finds too.
        Assert.Throws<KeyNotFoundException>(() => ScriptableEnum.GetValue<TestEnumKind>("Runtime"));
        // The reload rebuilds the values from assets, and this one has no asset to come back from.
        ScriptableEnum.MarkAssetsForReload();
        Assert.Throws<KeyNotFoundException>(() => ScriptableEnum.GetValue<TestEnumSubKind>("Runtime"));
    }

    [Fact]
    public void MaskFromAFullBitMaskBecomesEverything()
    {
        var mask = new ScriptableEnumMask<TestEnumKind>();
        // Four values exist, so four set bits cover them all and the mask turns into the
        // everything state.
        mask.SetFromBitMask(0b1111);
        Assert.True(mask.IsEverything);
        Assert.Equal(4, mask.Count);
        mask.SetFromBitMask(0b0010);
        Assert.False(mask.IsEverything);
        // Bit 1 stands for index 1 in the kind's value order, which is Beta.
        Assert.Equal("g2", mask[0].GUID);
        Assert.Equal(0b0010, mask.GetBitMask());
    }
}
