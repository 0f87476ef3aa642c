using Engine;

namespace Engine.Tests.Core;

/// <summary>A recorder that is kept when destroyed and put on again by its recycler.</summary>
public class KeptRecorder : Recorder, IReusableComponent
{
    public static readonly ComponentRecycler<KeptRecorder> Recycler = new();
    public int charge = 7;

    public void ResetForReuse()
    {
        charge = 7;
        label = "";
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Recycler.Keep(this);
    }
}

public class ComponentRecyclerTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public ComponentRecyclerTests() => Recorder.Journal.Clear();

    private static KeptRecorder Take(GameObject go, string label)
    {
        var k = KeptRecorder.Recycler.Take(go);
        k.label = label;
        return k;
    }

    [Fact]
    public void AKeptComponentComesBackOnlyWhenTheEngineHoldsItNoMoreAndThenAsANewOneWouldBe()
    {
        var go = new GameObject("body");
        go.AddComponent<Recorder>().label = "x";
        var first = Take(go, "k");
        first.charge = 3;
        _host.RunFrame();
        EngineObject.Destroy(first);
        _host.RunFrame(); // destroyed at the end of this frame, still in the per-frame lists

        // the lists have not been rebuilt since: a new one
        var other = Take(new GameObject("elsewhere"), "n");
        Assert.NotSame(first, other);
        _host.RunFrame();

        // now it is free: it goes on last, woken, enabled and started as a new one, with a new number
        go.AddComponent<Recorder>().label = "y";
        int before = other.GetInstanceID();
        Recorder.Journal.Clear();
        var again = Take(go, "k");
        Assert.Same(first, again);
        Assert.True(again && again.enabled && again.gameObject == go);
        Assert.Equal(7, again.charge);
        Assert.True(again.GetInstanceID() > before);
        Assert.Same(again, go.GetComponents<Component>()[^1]);
        Assert.Same(again, go.GetComponent<KeptRecorder>());
        _host.RunFrame();
        Assert.Equal(new[]
        {
            ".Awake", ".OnEnable", // inside Take, before the label was set
            "y.Start", "k.Start", "x.FixedUpdate", "y.FixedUpdate", "k.FixedUpdate", "n.FixedUpdate",
        }, Recorder.Journal.Where(e => !e.EndsWith("Update") || e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void AComponentDestroyedWithItsObjectIsNeverPutOnAgainAndASwitchedOffOneComesBackOn()
    {
        var go = new GameObject("gone");
        var k = Take(go, "k");
        _host.RunFrame();
        EngineObject.Destroy(go);
        _host.RunFrames(2);
        var next = Take(new GameObject("next"), "n");
        Assert.NotSame(k, next);
        Assert.False(k);

        next.enabled = false;
        EngineObject.Destroy(next);
        _host.RunFrames(2);
        var back = Take(new GameObject("back"), "b");
        Assert.Same(next, back);
        Assert.True(back.enabled);
        Recorder.Journal.Clear();
        _host.RunFrame();
        Assert.Contains("b.FixedUpdate", Recorder.Journal);
    }
}
