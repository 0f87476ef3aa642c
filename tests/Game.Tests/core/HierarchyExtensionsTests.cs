/// <summary>
/// Checks the GameObject and Behaviour extension methods: component searches, layer tests, paths,
/// child destruction, delayed and repeated calls, and bounds. Anything that depends on time
/// advances only when a test runs frames on the headless host, so the number of frames decides what
/// has happened at each assertion.
/// </summary>
public class HierarchyExtensionsTests
{
    /// <summary>
    /// Each frame advances time by 0.1 seconds, so ten frames are about one second.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f);

    /// <summary>
    /// An empty component that serves as the search target and as the owner of delayed calls.
    /// </summary>
    private sealed class Probe : Behaviour { }

    [Fact]
    public void ChildrenOnlyAndParentOnlySearchesSkipTheObjectItself()
    {
        var root = new GameObject("root");
        root.AddComponent<Probe>();
        // The root has a Probe itself, which an ordinary search including the object would find.
        Assert.Null(root.GetComponentInChildrenOnly<Probe>());

        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        Assert.NotNull(leaf.GetComponentInParentOnly<Probe>());
        mid.SetActive(false);
        Assert.Null(leaf.GetComponentInParentOnly<Probe>());       // stops at the inactive parent
        Assert.NotNull(leaf.GetComponentInParentOnly<Probe>(true));
    }

    [Fact]
    public void LayerMaskTestAndPathAndDeferredChildDestruction()
    {
        var go = new GameObject("Hero") { layer = 9 };
        // 512 is 1 << 9, the bit of layer 9, and 1024 is the bit of layer 10.
        Assert.True(go.IsInLayerMask(512));
        Assert.False(go.IsInLayerMask(1024));
        go.layer = 31;
        // -1 has every bit set, including the one for 31, and still doesn't match.
        Assert.False(go.IsInLayerMask(-1)); // layer 31 is in no mask

        var building = new GameObject("Building");
        var floor = new GameObject("Floor 3");
        floor.transform.SetParent(building.transform);
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(floor.transform);
        Assert.Equal("Untitled/Building/Floor 3/Lamp", lamp.GetPath());
        // An extension method can be called on null, and this one returns a text for it.
        Assert.Equal("NULL", ((GameObject?)null).GetPath());

        for (int i = 0; i < 2; i++) new GameObject("c" + i).transform.SetParent(floor.transform);
        floor.transform.DestroyChildren();
        // The lamp and the two new objects are still attached, because destruction waits for the
        // frame to run. Code that counts children right after the call sees the old number.
        Assert.Equal(3, floor.transform.childCount);
        _host.RunFrame();
        Assert.Equal(0, floor.transform.childCount);
    }

    [Fact]
    public void DelayedInvocationRespectsTheClockItIsGiven()
    {
        var host = new GameObject("h").AddComponent<Probe>();
        int immediate = 0, scaled = 0, real = 0;
        // A delay of 0 runs the action inside the call, without waiting for a frame.
        host.InvokeDelayed(() => immediate++, 0f);
        Assert.Equal(1, immediate);
        // Scaled time now stands still, so ten frames bring only the unscaled call to its 0.5
        // seconds.
        Time.timeScale = 0f;
        host.InvokeDelayed(() => scaled++, 0.5f);
        host.InvokeDelayed(() => real++, 0.5f, useUnscaledTime: true);
        _host.RunFrames(10);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
        // The time scale is global, so it has to go back to 1; the waiting call then resumes and
        // fires once.
        Time.timeScale = 1f;
        _host.RunFrames(10);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void InvokeForCallsEveryFrameWithRisingProportionAndStopsOnDeactivation()
    {
        var host = new GameObject("h").AddComponent<Probe>();
        var seen = new List<float>();
        host.InvokeFor(1f, p => seen.Add(p));
        Assert.Equal(new[] { 0f }, seen); // the first call happens at once
        _host.RunFrames(20);
        // One second at 0.1 per frame gives about ten calls; rounding in the summed time may
        // decide whether one more fits. The proportion stays below 1, so the action gets no final
        // call at 1.
        Assert.InRange(seen.Count, 10, 11);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9999f));
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)));

        int ticks = 0;
        host.InvokeRepeating(() => ticks++, 0.2f);
        _host.RunFrames(8);
        // Deactivating ends the repetition for good: switching the object on again doesn't restart
        // it, so the count stays as it was.
        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        int before = ticks;
        _host.RunFrames(10);
        Assert.Equal(before, ticks);
        Assert.True(before >= 2);
    }

    [Fact]
    public void BoundsTakeOnlyEnabledRenderers()
    {
        var go = Primitives.Create(PrimitiveType.Cube, "box");
        var r = go.GetComponent<MeshRenderer>()!;
        go.transform.position = new Vector3(2, 0, 0);
        Assert.True((go.GetBounds().center - new Vector3(2, 0, 0)).magnitude < 1e-4f);
        r.enabled = false;
        // With no enabled renderer the result is an empty box at the world origin, not at the
        // object's position.
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), go.GetBounds());
    }
}
