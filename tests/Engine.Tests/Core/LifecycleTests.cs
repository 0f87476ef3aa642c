/*
 * Pins down when the engine calls a behaviour's lifecycle methods, and how activation, enabling,
 * destruction and time scale change that. Recorder writes each call into a static journal, which
 * tests clear after setup and then compare with the exact sequence expected. A HeadlessHost
 * advances the engine frame by frame, so nothing but AddComponent, activation and enabling makes
 * calls between frames. The last test instead makes random changes while Lifecycle checks its own
 * per-frame lists.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle call of every instance into one shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so that calls of different instances stand in the order they happened. It outlives a
    /// test, so every test class using it has to clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    /// <summary>
    /// On an active object Awake runs inside AddComponent, before this can be set. It takes effect
    /// only when the object is inactive while the component is added.
    /// </summary>
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onDestroy;

    private void Log(string what) => Journal.Add($"{label}.{what}");
    protected override void Awake() { Log("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() => Log("Start");
    protected override void FixedUpdate() => Log("FixedUpdate");
    protected override void Update() { Log("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() => Log("OnDisable");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes comes later in the
    /// journal.
    /// </summary>
    protected override void OnDestroy() { Log("OnDestroy"); onDestroy?.Invoke(this); }
}

/// <summary>
/// Recorder carries no order of its own, so the negative number puts this type ahead of it whatever
/// the order of creation.
/// </summary>
[ExecutionOrder(-100)]
public class EarlyRecorder : Recorder { }

public class LifecycleTests
{
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own host and
    /// an empty journal.
    /// </summary>
    public LifecycleTests()
    {
        // one physics step per frame keeps the journal readable
        _host = new HeadlessHost(0.02f);
        Recorder.Journal.Clear();
    }

    /// <summary>
    /// Clears the whole journal, not just the new recorder's entries. Make all recorders before the
    /// part under test, or earlier entries are lost. Pass an existing object to put the recorder on
    /// it.
    /// </summary>
    private static Recorder Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        var r = go.AddComponent<Recorder>();
        r.label = label;
        Recorder.Journal.Clear(); // the label is set after Awake; tests look at what follows
        return r;
    }

    [Fact]
    public void FrameOrderOfOneBehaviour()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().label = "a";
        // Awake and OnEnable ran inside AddComponent, before the label was set
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        _host.RunFrames(2);
        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object: it still gets all of the next frame's calls, and
        // OnDisable and OnDestroy come after LateUpdate.
        EngineObject.Destroy(go);
        Assert.Empty(Recorder.Journal); // deferred
        _host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivated()
    {
        var go = new GameObject("b");
        // Switched off before the component is added, so Awake is held back until the first
        // activation. By then the label is set, and the entries read "b.Awake" rather than
        // ".Awake".
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = "b";
        _host.RunFrame();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "b.OnDisable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        // Awake is not repeated on the second activation, only OnEnable. Start has not run yet,
        // since no frame passed while the object was active, so it comes in this frame.
        go.SetActive(true);
        _host.RunFrame();
        Assert.Equal(new[] { "b.OnEnable", "b.Start", "b.FixedUpdate", "b.Update", "b.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void ChildOfInactiveParentFollowsTheParent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = Make("c", child);
        // The child's own switch stays on. It is inactive only through its parent, which is why
        // activeSelf and activeInHierarchy differ below.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCallsAndStartsWhenEnabled()
    {
        var r = Make("d");
        // Disabled after OnEnable but before any frame, so Start is still owed and must wait for
        // the first frame in which the behaviour is enabled.
        r.enabled = false;
        Assert.Equal(new[] { "d.OnDisable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        _host.RunFrames(2);
        Assert.Empty(Recorder.Journal);
        r.enabled = true;
        _host.RunFrame();
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.FixedUpdate", "d.Update", "d.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void ObjectCreatedInsideUpdateWakesAtOnceAndStartsBeforeItsFirstCall()
    {
        var spawner = Make("s");
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            if (spawned) return;
            spawned = true;
            var n = new GameObject("n").AddComponent<Recorder>();
            n.label = "n";
            Recorder.Journal.Add("created");
        };
        _host.RunFrames(2);
        // The new object is woken inside s.Update and started before the LateUpdate phase. It gets
        // no Update in that frame, because the phase was already under way, and its first
        // FixedUpdate and Update come a frame later.
        Assert.Equal(new[]
        {
            "s.Start", "s.FixedUpdate", "s.Update", ".Awake", ".OnEnable", "created",
            "n.Start", "s.LateUpdate", "n.LateUpdate",
            "s.FixedUpdate", "n.FixedUpdate", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate",
        }, Recorder.Journal);
    }

    [Fact]
    public void ExecutionOrderMovesATypeEarlierAndSceneOrderHoldsOtherwise()
    {
        Make("first");
        var early = new GameObject("e").AddComponent<EarlyRecorder>();
        early.label = "early";
        Make("second");
        Recorder.Journal.Clear();
        _host.RunFrame();
        // The dot matters: "first.FixedUpdate" and "first.LateUpdate" also end with "Update" but
        // not with ".Update".
        var updates = Recorder.Journal.Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "early.Update", "first.Update", "second.Update" }, updates);
    }

    [Fact]
    public void NoPhysicsStepAtTimeScaleZeroAndHalfTheStepsAtHalf()
    {
        Make("t");
        Time.timeScale = 0f;
        _host.RunFrames(10);
        Assert.DoesNotContain("t.FixedUpdate", Recorder.Journal);
        Assert.Equal(10, Recorder.Journal.Count(s => s == "t.Update"));

        Recorder.Journal.Clear();
        // Ten frames of 0.02 s at half speed make 0.1 s of scaled time, which is five physics
        // steps of 0.02 s.
        Time.timeScale = 0.5f;
        _host.RunFrames(10);
        Assert.Equal(5, Recorder.Journal.Count(s => s == "t.FixedUpdate"));
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNullThroughEveryReference()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        EngineObject held = r;
        EngineObject.Destroy(go);
        Assert.True(go != null && r != null); // still alive until the end of the frame
        _host.RunFrame();
        Assert.True(go == null);
        Assert.True(r == null);
        // The comparison must also hold through the base type, as the operator is picked by the
        // static type of the variable and not by the object in it.
        Assert.True(held == null);
        Assert.False(held);
        // The reference itself is not null, so calling a method on it works, and Equals has to
        // agree with the operator.
        Assert.True(held!.Equals(null));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var go = new GameObject("late");
        EngineObject.Destroy(go, 0.5f);
        // At normal speed the object must live through 0.4 s and be gone by 0.6 s, either side of
        // the 0.5 s delay.
        _host.RunSeconds(0.4f);
        Assert.True(go);
        _host.RunSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void WhatADestructionAsksToDestroyFollowsTheWholeBatchAndAChainWaitsAfterSixteenBatches()
    {
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        // Asked for while a is being destroyed, with b already waiting. The object c goes into the
        // following batch, so it comes after b although a asked for it first.
        a.onDestroy = _ => EngineObject.Destroy(c.gameObject);
        _host.RunFrame();
        Recorder.Journal.Clear();
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(b.gameObject);
        _host.RunFrame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy", "c.OnDisable", "c.OnDestroy" },
            Recorder.Journal.Where(e => e.Contains("OnD")));

        // each link destroys the next from its OnDestroy: a frame works through sixteen batches, the rest wait
        var chain = new Recorder[20];
        for (int i = 0; i < chain.Length; i++) chain[i] = Make("l" + i);
        // The local copy is needed because the lambda runs later: it would otherwise capture the
        // loop variable i, which all the lambdas share and which has reached its last value by
        // then.
        for (int i = 0; i + 1 < chain.Length; i++) { var next = chain[i + 1]; chain[i].onDestroy = _ => EngineObject.Destroy(next.gameObject); }
        _host.RunFrame();
        EngineObject.Destroy(chain[0].gameObject);
        _host.RunFrame();
        // Each batch holds one link, as the next is asked for only when this one is destroyed.
        // Sixteen batches take l0 to l15, and the remaining four go in the next frame.
        Assert.Equal(16, chain.Count(r => !r));
        _host.RunFrame();
        Assert.All(chain, r => Assert.False(r));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var r = Make("c");
        EngineObject.Destroy(r);
        _host.RunFrame();
        Assert.False(r);
        // The destroyed component still gives its object, which lives on and no longer lists the
        // component.
        Assert.True(r.gameObject);
        Assert.Null(r.gameObject.GetComponent<Recorder>());
        Assert.Equal(new[] { "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void ComponentSearchesRespectInactiveObjects()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var r = child.AddComponent<Recorder>();
        child.SetActive(false);
        // The searches pass over inactive objects unless told otherwise with true, both from a
        // root and across the scene.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(true));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>(true));
        Assert.Same(root.transform, child.GetComponentInParent<Transform>()); // the inactive child itself is skipped
        Assert.Same(root.transform, child.transform.parent);
    }

    [Fact]
    public void ANewHostLeavesTheOldRunsObjectsDestroyed()
    {
        var old = new GameObject("old").AddComponent<Recorder>();
        // Even an object kept across scene loads must not survive into a new host's run.
        EngineObject.DontDestroyOnLoad(old.gameObject);
        _ = new HeadlessHost();
        Recorder.Journal.Clear();
        Assert.True(old == null);
        Assert.True(old!.gameObject == null);
        Assert.Empty(Recorder.Journal); // no callbacks for a run that is simply dropped
    }

    /// <summary>
    /// The per-frame lists are updated in place when things are only switched on, off or destroyed; at every such
    /// update they must equal a fresh walk of the scene (the check throws otherwise), through switches made between
    /// frames and in the middle of a phase, destroyed objects and components, new objects, re-parenting and both
    /// execution orders.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ListsUpdatedInPlaceEqualAFreshBuildWhateverIsSwitched(int seed)
    {
        // A static switch, so it is turned off in the finally block to keep the check from running
        // in other tests.
        Lifecycle.VerifyLists = true;
        try
        {
            // Every choice is drawn from this one generator, so a failing seed replays the same
            // sequence. Adding or removing a draw anywhere changes all that follows.
            var rng = new System.Random(seed);
            var objects = new List<GameObject>();
            var recorders = new List<Recorder>();
            void AddRecorder(GameObject go)
            {
                var r = rng.Next(4) == 0 ? go.AddComponent<EarlyRecorder>() : go.AddComponent<Recorder>();
                r.label = go.name;
                recorders.Add(r);
            }
            GameObject MakeObject(Transform? parent)
            {
                var go = new GameObject("o" + objects.Count);
                if (parent != null) go.transform.SetParent(parent, false);
                objects.Add(go);
                // Gives the object none, one or two recorders, so some objects in the tree have
                // nothing to call.
                for (int k = rng.Next(3); k > 0; k--) AddRecorder(go);
                return go;
            }
            // The first five objects are roots, which gives later ones something to hang under.
            // After that one in three is a root and the others get a random earlier object as
            // parent.
            for (int i = 0; i < 40; i++)
                MakeObject(i < 5 || rng.Next(3) == 0 ? null : objects[rng.Next(objects.Count)].transform);
            // some switch others while their own update runs
            foreach (var r in recorders.Where(_ => rng.Next(5) == 0).ToList())
                r.onUpdate = _ =>
                {
                    // The pick may be destroyed or may be the very recorder that is running, so
                    // the truth test comes first and switching oneself off in mid-update is
                    // covered too.
                    var other = recorders[rng.Next(recorders.Count)];
                    if (other) other.enabled = !other.enabled;
                    var go = objects[rng.Next(objects.Count)];
                    if (go) go.SetActive(!go.activeSelf);
                };
            // Lets the first starts and list builds pass before the count is taken.
            _host.RunFrames(2);
            int fullBefore = Lifecycle.ListRebuilds;

            for (int step = 0; step < 400; step++)
            {
                var r = recorders[rng.Next(recorders.Count)];
                var go = objects[rng.Next(objects.Count)];
                // Of twenty outcomes, eight switch a component and seven an object. Destruction is
                // rarer still: one in twenty, then one in four, so about five objects and five
                // components over 400 steps, which keeps enough alive to go on switching.
                switch (rng.Next(20))
                {
                    case < 8: if (r) r.enabled = !r.enabled; break;
                    case < 15: if (go) go.SetActive(!go.activeSelf); break;
                    case 15: if (go && rng.Next(4) == 0) EngineObject.Destroy(go); break;
                    case 16: if (r && rng.Next(4) == 0) EngineObject.Destroy(r); break;
                    // A destroyed pick cannot be a parent, so the new object becomes a root
                    // instead.
                    case 17: MakeObject(go ? go.transform : null); break;
                    case 18: if (go) AddRecorder(go); break;
                    default:
                        var to = objects[rng.Next(objects.Count)];
                        // The descendant check keeps the tree free of cycles, which moving an
                        // object beneath its own child would make.
                        if (go && to && !to.transform.IsChildOf(go.transform)) go.transform.SetParent(rng.Next(3) == 0 ? null : to.transform, false);
                        break;
                }
                // Running one or two frames lets some changes meet lists updated just before and
                // others lists that have already been used for a whole frame.
                _host.RunFrames(1 + rng.Next(2));
            }
            // most changes were switches and destroys, done in place
            Assert.True(Lifecycle.ListRebuilds - fullBefore < 200, $"{Lifecycle.ListRebuilds - fullBefore} full builds");
        }
        finally
        {
            Lifecycle.VerifyLists = false;
        }
    }
}
