/*
 * Checks who holds a singleton's shared instance as objects and scenes come and go, and how the
 * shared coroutine runner behaves over time. Each test class builds a HeadlessHost in a field, so
 * the host exists before the test body makes a GameObject. The tests destroy objects or load
 * scenes, step frames through the host, and only then read Instance or HasInstance. That state is
 * static, so assertions about who holds it depend on what ran before them.
 */
using System.Collections;

public class TestManager : SingletonBehaviour<TestManager>
{
    public int awakeSteps;
    protected override void Awake()
    {
        base.Awake();
        awakeSteps++; // the rest of a duplicate's own creation step still runs
    }
}

public class TestAutoManager : AutoSingletonBehaviour<TestAutoManager> { }

public class SingletonTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void FirstManagerStaysRegisteredAndADuplicateDestroysItsObject()
    {
        Assert.False(TestManager.HasInstance);
        var first = new GameObject("m1").AddComponent<TestManager>();
        var second = new GameObject("m2").AddComponent<TestManager>();
        Assert.Same(first, TestManager.Instance);
        Assert.Equal(1, second.awakeSteps);
        // Awake of the second manager has already run to its end, although it lost the slot. The
        // frame lets its destruction take effect.
        _host.RunFrame();
        // A destroyed engine object converts to false, so this passes the object itself, not a
        // flag.
        Assert.False(second.gameObject);
        Assert.Same(first, TestManager.Instance);

        EngineObject.Destroy(first.gameObject);
        _host.RunFrame();
        Assert.False(TestManager.HasInstance);
        Assert.Null(TestManager.FindInstance());
    }

    [Fact]
    public void ManagerOfANewSceneRegistersAfterTheOldOneDied()
    {
        SceneManager.Register("A", -1, _ => new GameObject("m").AddComponent<TestManager>());
        SceneManager.Register("B", -1, _ => new GameObject("m").AddComponent<TestManager>());
        SceneManager.LoadScene("A");
        _host.RunFrame();
        var a = TestManager.Instance;
        SceneManager.LoadScene("B");
        _host.RunFrame();
        Assert.True(TestManager.HasInstance);
        Assert.NotSame(a, TestManager.Instance);
        Assert.Equal("B", TestManager.Instance.gameObject.scene.name);

        // an additive load while the old one lives: the newcomer removes itself
        var current = TestManager.Instance;
        SceneManager.LoadScene("A", LoadSceneMode.Additive);
        // Two frames leave time for the load and for the newcomer's removal before the managers
        // are counted.
        _host.RunFrames(2);
        Assert.Same(current, TestManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
    }

    [Fact]
    public void AutoSingletonCreatesItsObjectOnFirstUseAndAgainAfterDestruction()
    {
        var first = TestAutoManager.Instance;
        // The object's name comes from the type name, with a space put before each inner capital.
        Assert.Equal("Test Auto Manager", first.gameObject.name);
        Assert.Same(first, TestAutoManager.Instance);
        EngineObject.Destroy(first.gameObject);
        _host.RunFrame();
        // HasInstance has to be read before Instance, because reading Instance creates a new
        // object.
        Assert.False(TestAutoManager.HasInstance);
        Assert.NotSame(first, TestAutoManager.Instance);
    }
}

public class CoroutineUtilsTests
{
    private readonly HeadlessHost _host = new(0.1f);

    [Fact]
    public void SharedRoutinesSurviveSceneChanges()
    {
        SceneManager.Register("S", -1, _ => { });
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        CoroutineUtils.StartCoroutine(Count());
        SceneManager.LoadScene("S");
        // If the routine's runner died with the old scene, the count would stop short of five.
        _host.RunFrames(5);
        Assert.True(ticks >= 5);
    }

    [Fact]
    public void WhenTrueRunsAtOnceIfTheConditionHoldsAndRealSecondsIgnorePause()
    {
        bool ran = false;
        CoroutineUtils.StartCoroutine(CoroutineUtils.WhenTrue(() => true, () => ran = true));
        // No frame has run yet, so the condition must be tested before the routine's first yield.
        Assert.True(ran);

        Time.timeScale = 0f;
        bool real = false, scaled = false;
        CoroutineUtils.StartCoroutine(CoroutineUtils.AfterRealSeconds(0.5f, () => real = true));
        CoroutineUtils.StartCoroutine(CoroutineUtils.AfterSeconds(0.5f, () => scaled = true));
        // Ten frames of 0.1 s make one real second, twice the wait, while scaled time stands
        // still.
        _host.RunFrames(10);
        Assert.True(real);
        Assert.False(scaled);
    }

    private sealed class FakeAnimation : IPlayingQuery
    {
        public bool isPlaying { get; set; } = true;
    }

    [Fact]
    public void AfterAnimationWaitsUntilPlayingStops()
    {
        var anim = new FakeAnimation();
        bool done = false;
        CoroutineUtils.StartCoroutine(CoroutineUtils.AfterAnimation(anim, () => done = true));
        _host.RunFrames(3);
        Assert.False(done);
        anim.isPlaying = false;
        _host.RunFrame();
        Assert.True(done);
    }
}
