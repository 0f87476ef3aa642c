/*
 * Exercises scene loading and object copying against a headless host whose frames the tests run by
 * hand. The component types at the top are fixtures: `Marker` logs its wake calls to a static
 * list, `Kinds` carries fields the copier must treat differently, and `Holder` makes a further
 * copy from inside its own wake call. `SceneTests` registers its scenes in the constructor,
 * requests a load and then runs a frame to carry it out. `InstantiateTests` builds objects, copies
 * them and compares copy with source. Both constructors empty the static list, because it would
 * otherwise carry entries from one test into the next.
 */
using Engine;

namespace Engine.Tests.Core;

public class Marker : Behaviour
{
    /// <summary>
    /// Entries stand in the order of the wake calls, and tests compare the whole list, so an extra
    /// or reordered call fails them.
    /// </summary>
    public static readonly List<string> Woken = new();
    public string id = "";
    public Marker? partner;
    /// <summary>
    /// The text is built at wake time, so it shows which fields were already filled in by then: a
    /// partner assigned afterwards would be logged as "none".
    /// </summary>
    protected override void Awake() => Woken.Add(id + " awake, partner " + (partner ? partner!.id : "none"));
}

public enum Mood { Calm, Cross }

/// <summary>
/// A struct that holds a reference. Copying its bits alone would leave `who` pointing at the
/// source's marker, so the copier has to look inside the value.
/// </summary>
[Serializable]
public struct Tagged
{
    public int count;
    public Marker? who;
}

/// <summary>
/// Two fields of `Kinds` point at one instance of this class, which shows whether the copy keeps
/// the sharing or splits it in two.
/// </summary>
[Serializable]
public sealed class Payload
{
    public string label = "";
    public Marker? who;
}

/// <summary>
/// Used as a field type so that the declared type says nothing about the data; the copier has to go
/// by the instance it finds.
/// </summary>
public interface IPayload { }

[Serializable]
public sealed class BoxedPayload : IPayload
{
    public float weight;
}

/// <summary>
/// Reflection over a derived type does not list the private fields of its base, so `_hidden`
/// reaches the copy only if the base class is examined as well.
/// </summary>
public class KindsBase : Behaviour
{
    [SerializeField] private int _hidden;
    public int Hidden { get => _hidden; set => _hidden = value; }
}

/// <summary>One field of each kind the copier tells apart.</summary>
public sealed class Kinds : KindsBase
{
    /// <summary>
    /// Being `readonly` outweighs `[SerializeField]` here: the copy keeps the empty list its own
    /// initialiser made, even when the source's list has entries.
    /// </summary>
    [SerializeField] private readonly List<int> _fixed = new();
    public Mood mood;
    /// <summary>
    /// One is given a value and the other is left null, so both states of a nullable are covered.
    /// </summary>
    public int? maybe, never;
    public Vector3 where;
    public Quaternion turn;
    public Tagged tagged;
    public Payload? first, second;
    public IPayload? boxed;
    public object? anything;
    [NonSerialized] public int notCopied;
    /// <summary>
    /// Private and without `[SerializeField]`, so it is not carried over: a source set to 8 still
    /// yields a copy with the initial 7.
    /// </summary>
    private int _own = 7;
    public List<int> Fixed => _fixed;
    public int Own { get => _own; set => _own = value; }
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
        // Copies only when a template is named. The inner template in the tests leaves `template`
        // empty, which ends the nesting after one level.
        if (template.Length > 0) made = Instantiate(Resources.Load<GameObject>(template)!);
    }
}

public class SceneTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before any scene is
    /// registered.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Marker.Woken.Clear();
        SceneManager.ClearRegistry();
        // The number is the build index, which `LoadScene(1)` and `buildIndex` refer to. The
        // callback fills the scene when it is loaded.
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
        // `LoadScene` has only queued the request at this point; the switch happens within the
        // frame run below.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        _host.RunFrame();

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(kept);
        // The C# reference is still not null; it converts to false because the engine has
        // destroyed the object behind it.
        Assert.False(dropped);
        // The old scene is reported as unloaded before the new one as loaded, and the scene
        // holding persistent objects raises no event.
        Assert.Equal(new[] { "unloaded Untitled", "loaded Menu Single" }, events);
        // everything in the scene existed, with its fields, before the first Awake
        Assert.Equal(new[] { "a awake, partner b", "b awake, partner none" }, Marker.Woken);
        // The two roots are "menu a" and "menu b"; `kept` is not counted because it belongs to a
        // scene of its own.
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
        Assert.Equal("DontDestroyOnLoad", kept.scene.name);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndUnloadRemovesOnlyItsObjects()
    {
        SceneManager.LoadScene(1);
        _host.RunFrame();
        // Additive mode leaves "Level" loaded and active, which gives the count of two below.
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        _host.RunFrame();
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        var overlay = GameObject.Find("overlay root")!;
        Assert.True(overlay.scene.isLoaded);

        // Unloading is completed by the frame too, so `isDone` is read only after `RunFrame`.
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
        // Read before any scene changes the light, so it can serve as the default to compare with
        // at the end.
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
        // "Overlay" sets no fog itself, so the value seen here is the one "Dusk" left behind.
        Assert.True(RenderSettings.fog);
        SceneManager.LoadScene("Level");
        _host.RunFrame();
        // The callback of "Level" touches no render settings either, so the default values can
        // only come from the single load resetting them.
        Assert.False(RenderSettings.fog);
        Assert.Equal(standard, RenderSettings.ambientLight);
    }

    [Fact]
    public void AsyncLoadWaitsAtNinetyPercentUntilActivationIsAllowed()
    {
        var op = SceneManager.LoadSceneAsync("Level");
        op.allowSceneActivation = false;
        // Running several frames shows that the load is held back by the flag and is not merely
        // slow.
        _host.RunFrames(5);
        // The 3 is the number of decimal places compared, which absorbs float rounding.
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
        // The exception comes from the call itself, with no frame run, and its message names the
        // scene asked for.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsOnASingleLoad()
    {
        // Brings both clocks to about one second, so that afterwards a small level time beside a
        // large total time proves that only the former restarted. The limits leave room for the
        // length of a frame.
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
        // Drops whatever building the source objects logged, leaving only the wake calls of the
        // copy to be compared.
        Marker.Woken.Clear();

        var copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.identity);
        Assert.Equal("root(Clone)", copy.name);
        var ca = copy.GetComponent<Marker>()!;
        var cb = copy.transform.GetChild(0).GetComponent<Marker>()!;
        Assert.NotSame(a, ca);
        // `b` lies inside the copied tree, so the reference is redirected to its counterpart,
        // while `outsider` lies outside it and stays the same object.
        Assert.Same(cb, ca.partner);
        Assert.Same(outsider, cb.partner);
        // The given position applies to the root, and the child keeps its local offset: (10, 0, 0)
        // + (1, 2, 3) = (11, 2, 3).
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
        // The element is a component of the object being copied, so the copy needs a new array and
        // also a redirected element.
        holder.markers = new[] { m };
        holder.template = "Test/Inner";
        var copy = EngineObject.Instantiate(root).GetComponent<Holder>()!;
        Assert.NotSame(holder.weights, copy.weights);
        Assert.Equal(holder.weights, copy.weights);
        Assert.NotSame(holder.points, copy.points);
        Assert.Equal(holder.points, copy.points);
        Assert.Same(copy.GetComponent<Marker>(), copy.markers.Single());
        // This object was made while the outer copy was waking. Its weights of 4 and 5 show that
        // the nested copy did not mix its data with the outer one.
        Assert.Equal(new[] { 4f, 5f }, copy.made!.GetComponent<Holder>()!.weights);
        // Writes through the copy; the source still reading 0.5 shows that the two arrays have
        // separate storage.
        copy.weights[0] = 9f;
        Assert.Equal(0.5f, holder.weights[0]);
    }

    [Fact]
    public void EveryKindOfFieldIsCopiedAsItWasAndInnerReferencesFollowTheCopy()
    {
        var root = new GameObject("root");
        var k = root.AddComponent<Kinds>();
        var m = root.AddComponent<Marker>();
        k.Hidden = 41;
        k.Fixed.Add(3);
        k.mood = Mood.Cross;
        k.maybe = 5;
        k.where = new Vector3(1, 2, 3);
        k.turn = Quaternion.Euler(0, 30, 0);
        k.tagged = new Tagged { count = 2, who = m };
        k.first = new Payload { label = "p", who = m };
        k.second = k.first; // one shared instance stays one in the copy
        k.boxed = new BoxedPayload { weight = 1.5f };
        k.anything = "text";
        k.notCopied = 9;
        k.Own = 8;
        for (int round = 0; round < 2; round++) // the first copy of a type compiles its copier, the second uses it
        {
            var copy = EngineObject.Instantiate(root);
            var c = copy.GetComponent<Kinds>()!;
            var cm = copy.GetComponent<Marker>()!;
            Assert.Equal(41, c.Hidden);
            Assert.Empty(c.Fixed); // a readonly field is not authored: the copy keeps its own
            Assert.NotSame(k.Fixed, c.Fixed);
            Assert.Equal(Mood.Cross, c.mood);
            Assert.Equal(5, c.maybe);
            Assert.Null(c.never);
            Assert.Equal(k.where, c.where);
            Assert.Equal(k.turn, c.turn);
            Assert.Equal(2, c.tagged.count);
            // The reference inside the struct follows the copy, although the struct itself is a
            // plain value.
            Assert.Same(cm, c.tagged.who);
            Assert.NotSame(k.first, c.first);
            Assert.Equal("p", c.first!.label);
            Assert.Same(cm, c.first.who);
            Assert.Same(c.first, c.second);
            // The field is declared as an interface, yet the copy has the concrete type and its
            // data.
            Assert.Equal(1.5f, Assert.IsType<BoxedPayload>(c.boxed).weight);
            Assert.NotSame(k.boxed, c.boxed);
            Assert.Equal("text", c.anything);
            // The source holds 9, but `[NonSerialized]` keeps the field out, so the copy has the
            // default of an int.
            Assert.Equal(0, c.notCopied);
            Assert.Equal(7, c.Own);
        }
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
        // The template is inactive, so adding the marker to it woke nothing; the single entry
        // expected later belongs to the copy.
        Assert.Empty(Marker.Woken);
        // Passing `true` includes inactive objects, so finding nothing means the template is in no
        // searched scene and is not just hidden by being inactive.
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
        // Keeping the world pose means new local values: seen from a parent at (5, 0, 0) turned 90
        // degrees, (1, 1, 1) becomes local (-1, 1, -4). The tolerance allows for rounding in that
        // conversion.
        Assert.True((c.transform.position - new Vector3(1, 1, 1)).magnitude < 1e-4f);

        var d = new GameObject("d");
        d.transform.localPosition = new Vector3(0, 0, 1);
        d.transform.SetParent(p.transform, false);
        Assert.Equal(new Vector3(0, 0, 1), d.transform.localPosition);
        // forward of a parent turned 90 degrees about up is world right
        Assert.True((d.transform.position - new Vector3(6, 0, 0)).magnitude < 1e-4f);
        // `d` is already a child of `p`, so this would close a loop in the hierarchy, and it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(d.transform));
    }
}
