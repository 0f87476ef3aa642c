/*
 * Checks how Resources turns JSON files into DataAsset objects: sharing, references, defaults,
 * copies and errors. Each test gets its own temporary folder holding two assets that refer to each
 * other, and Resources.RootPath points there until Dispose puts it back.
 */
using Engine;

namespace Engine.Tests.Core;

public class TestKind : DataAsset
{
    public int power;
    public float weight = 1f;
    public TestKind? next;
    /// <summary>
    /// Private, so it is filled from the file only because of the attribute, under the field's own
    /// name with the underscore.
    /// </summary>
    [SerializeField] private string _secret = "";
    public string secret => _secret;
}

public class ResourceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Kinds"));
        // B names A and A names B, so neither can be finished before the other has been begun. B
        // is also written first, so path order differs from writing order.
        File.WriteAllText(Path.Combine(_dir, "Kinds", "B.json"), """{ "$type": "TestKind", "power": 2, "next": "Kinds/A" }""");
        File.WriteAllText(Path.Combine(_dir, "Kinds", "A.json"), """{ "$type": "TestKind", "power": 1, "_secret": "s", "next": "Kinds/B" }""");
        Resources.RootPath = _dir;
    }

    public void Dispose()
    {
        // The root is static and shared with other tests, so it is set back before the folder it
        // points to is deleted.
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void LoadsByPathSharesInstancesAndResolvesReferencesEvenInCycles()
    {
        var a = Resources.Load<TestKind>("Kinds/A")!;
        Assert.Equal("A", a.name);
        Assert.Equal(1, a.power);
        Assert.Equal(1f, a.weight); // missing field keeps its default
        Assert.Equal("s", a.secret);
        Assert.Same(a, Resources.Load<TestKind>("Kinds/A"));
        // Going from A to B and back must reach the same A, not a second copy of it.
        Assert.Same(a, a.next!.next);
        // A missing file gives null, whereas a file that exists but cannot be read throws.
        Assert.Null(Resources.Load<TestKind>("Kinds/Nope"));
    }

    [Fact]
    public void ADestroyedAssetIsReadAgain()
    {
        var a = Resources.Load<TestKind>("Kinds/A")!;
        // The cache must not hand out the dead instance, so the next load reads the file anew.
        EngineObject.DestroyImmediate(a);
        var again = Resources.Load<TestKind>("Kinds/A");
        Assert.True(again != null);
        Assert.NotSame(a, again);
        Assert.Equal(1, again!.power);
    }

    [Fact]
    public void LoadAllComesInPathOrder()
    {
        var all = Resources.LoadAll<TestKind>("Kinds");
        Assert.Equal(new[] { "A", "B" }, all.Select(k => k.name));
    }

    [Fact]
    public void PrivateCopiesDoNotTouchTheAsset()
    {
        var a = Resources.Load<TestKind>("Kinds/A")!;
        var copy = EngineObject.Instantiate(a);
        copy.power = 99;
        Assert.Equal(1, a.power);
        // The copy is shallow: its own fields are independent, but a referenced asset stays
        // shared.
        Assert.Same(a.next, copy.next);
        Assert.Equal("A(Clone)", copy.name);
    }

    [Theory]
    [InlineData("""{ "$type": "TestKind", "power": "lots" }""", "power")]
    [InlineData("""{ "$type": "NoSuchKind" }""", "NoSuchKind")]
    [InlineData("""{ "power": 1 }""", "$type")]
    [InlineData("""{ "$type": "TestKind", "power": """, "malformed")]
    public void BadFilesFailWithTheFileAndTheField(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, "Kinds", "Bad.json"), json);
        Resources.RootPath = _dir;
        var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<TestKind>("Kinds/Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
