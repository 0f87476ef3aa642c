using Engine;

namespace Engine.Tests.Core;

public class Marker : Behaviour
{
    public static readonly List<string> Woken = new();
    public string id = "";
    public Marker? partner;
    protected override void Awake() => Woken.Add(id + " awake, partner " + (partner ? partner!.id : "none"));
}

public class Holder : Behaviour
{
    public float[] weights = Array.Empty<float>();
    public List<Vector3> points = new();
    public Marker[] markers = Array.Empty<Marker>();
    public string template = "";
    public GameObject? made;

    // a copy made from inside the wake calls of another copy
    protected override void Awake()
    {
        if (template.Length > 0) made = Instantiate(Resources.Load<GameObject>(template)!);
    }
}

public class SceneTests
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Marker.Woken.Clear();
        SceneManager.ClearRegistry();
        SceneManager.Register("Menu", 0, _ =>
        {
            var a = new GameObject("menu a").AddComponent<Marker>();
            var b = new GameObject("menu b").AddComponent<Marker>();
            a.id = "a"; b.id = "b";
            a.partner = b; // set before anything wakes, as a scene file would be
        });
        SceneManager.Register("Level", 1, _ => new GameObject("level root"));
        SceneManager.Register("Overlay", 2, _ => new GameObject("overlay root"));
    }

    [Fact]
    public void SingleLoadReplacesScenesAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.name} {m}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");

        SceneManager.LoadScene("Menu");
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        _host.RunFrame();

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(kept);
        Assert.False(dropped);
        Assert.Equal(new[] { "unloaded Untitled", "loaded Menu Single" }, events);
        // everything in the scene existed, with its fields, before the first Awake
        Assert.Equal(new[] { "a awake, partner b", "b awake, partner none" }, Marker.Woken);
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
        Assert.Equal("DontDestroyOnLoad", kept.scene.name);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndUnloadRemovesOnlyItsObjects()
    {
        SceneManager.LoadScene(1);
        _host.RunFrame();
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        _host.RunFrame();
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        var overlay = GameObject.Find("overlay root")!;
        Assert.True(overlay.scene.isLoaded);

        var op = SceneManager.UnloadSceneAsync("Overlay");
        _host.RunFrame();
        Assert.True(op.isDone);
        Assert.False(overlay);
        Assert.NotNull(GameObject.Find("level root"));
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void ASceneLoadedAloneStartsWithTheDefaultLightAndFogAnAddedOneKeepsThem()
    {
        var standard = RenderSettings.ambientLight;
        SceneManager.Register("Dusk", 3, _ =>
        {
            RenderSettings.ambientLight = new Color(0.5f, 0.2f, 0.2f, 1f);
            RenderSettings.fog = true;
        });
        SceneManager.LoadScene("Dusk");
        _host.RunFrame();
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        _host.RunFrame();
        Assert.True(RenderSettings.fog);
        SceneManager.LoadScene("Level");
        _host.RunFrame();
        Assert.False(RenderSettings.fog);
        Assert.Equal(standard, RenderSettings.ambientLight);
    }

    [Fact]
    public void AsyncLoadWaitsAtNinetyPercentUntilActivationIsAllowed()
    {
        var op = SceneManager.LoadSceneAsync("Level");
        op.allowSceneActivation = false;
        _host.RunFrames(5);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotEqual("Level", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        _host.RunFrame();
        Assert.True(op.isDone);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsOnASingleLoad()
    {
        _host.RunSeconds(1f);
        SceneManager.LoadScene("Level");
        _host.RunFrame();
        Assert.True(Time.timeSinceLevelLoad < 0.05f);
        Assert.True(Time.time > 0.9f);
    }
}

public class InstantiateTests
{
    private readonly HeadlessHost _host = new();

    public InstantiateTests() => Marker.Woken.Clear();

    [Fact]
    public void CopyIsDeepAndInnerReferencesPointIntoTheCopy()
    {
        var outsider = new GameObject("outsider").AddComponent<Marker>();
        outsider.id = "outsider";
        var root = new GameObject("root");
        var a = root.AddComponent<Marker>(); a.id = "a";
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var b = child.AddComponent<Marker>(); b.id = "b";
        a.partner = b;      // inner reference
        b.partner = outsider; // outer reference
        Marker.Woken.Clear();

        var copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.identity);
        Assert.Equal("root(Clone)", copy.name);
        var ca = copy.GetComponent<Marker>()!;
        var cb = copy.transform.GetChild(0).GetComponent<Marker>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.partner);
        Assert.Same(outsider, cb.partner);
        Assert.Equal(new Vector3(11, 2, 3), cb.transform.position);
        // wake calls of the copy ran before Instantiate returned, with every field in place
        Assert.Equal(new[] { "a awake, partner b", "b awake, partner outsider" }, Marker.Woken);
    }

    [Fact]
    public void ListsAndArraysAreCopiedNotSharedAndACopyMayBeMadeWhileAnotherWakes()
    {
        Templates.Register("Test/Inner", () =>
        {
            var go = new GameObject("Inner");
            var h = go.AddComponent<Holder>();
            h.weights = new[] { 4f, 5f };
            return go;
        });
        var root = new GameObject("root");
        var holder = root.AddComponent<Holder>();
        var m = root.AddComponent<Marker>();
        holder.weights = new[] { 0.5f, 1f, 2f };
        holder.points = new List<Vector3> { Vector3.up, Vector3.left };
        holder.markers = new[] { m };
        holder.template = "Test/Inner";
        var copy = EngineObject.Instantiate(root).GetComponent<Holder>()!;
        Assert.NotSame(holder.weights, copy.weights);
        Assert.Equal(holder.weights, copy.weights);
        Assert.NotSame(holder.points, copy.points);
        Assert.Equal(holder.points, copy.points);
        Assert.Same(copy.GetComponent<Marker>(), copy.markers.Single());
        Assert.Equal(new[] { 4f, 5f }, copy.made!.GetComponent<Holder>()!.weights);
        copy.weights[0] = 9f;
        Assert.Equal(0.5f, holder.weights[0]);
    }

    [Fact]
    public void TemplatesLiveOutsideScenesAndTheirCopiesWake()
    {
        Templates.Register("Test/Crate", () =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<Marker>().id = "crate";
            return go;
        });
        var template = Resources.Load<GameObject>("Test/Crate")!;
        Assert.False(template.activeInHierarchy);
        Assert.Empty(Marker.Woken);
        Assert.Null(EngineObject.FindObjectOfType<Marker>(true));

        var live = EngineObject.Instantiate(template);
        Assert.True(live.activeInHierarchy);
        Assert.Equal(new[] { "crate awake, partner none" }, Marker.Woken);
        Assert.Equal(SceneManager.GetActiveScene(), live.scene);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValues()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(5, 0, 0);
        p.transform.rotation = Quaternion.Euler(0, 90, 0);
        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 1, 1);
        c.transform.SetParent(p.transform, true);
        Assert.True((c.transform.position - new Vector3(1, 1, 1)).magnitude < 1e-4f);

        var d = new GameObject("d");
        d.transform.localPosition = new Vector3(0, 0, 1);
        d.transform.SetParent(p.transform, false);
        Assert.Equal(new Vector3(0, 0, 1), d.transform.localPosition);
        // forward of a parent turned 90 degrees about up is world right
        Assert.True((d.transform.position - new Vector3(6, 0, 0)).magnitude < 1e-4f);
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(d.transform));
    }
}
