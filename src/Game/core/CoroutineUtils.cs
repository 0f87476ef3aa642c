using System.Collections;

/// <summary>
/// Runs routines on one shared hidden component that lives for the whole run, so that a routine does not depend
/// on the object that started it (data-asset moves start theirs here). Also builds ready-made routines.
/// </summary>
public static class CoroutineUtils
{
    /// <summary>The component that owns the shared routines.</summary>
    public sealed class CorooutineHolder : Behaviour { }

    private static CorooutineHolder? _coroutineHolder;

    private static CorooutineHolder CoroutineHolder
    {
        get
        {
            if (_coroutineHolder == null) CreateCoroutineHolder();
            return _coroutineHolder!;
        }
    }

    private static void CreateCoroutineHolder()
    {
        var go = new GameObject("Coroutine Holder");
        _coroutineHolder = go.AddComponent<CorooutineHolder>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public static Coroutine StartCoroutine(IEnumerator routine) => CoroutineHolder.StartCoroutine(routine);

    public static void StopCoroutine(Coroutine? routine) => CoroutineHolder.StopCoroutine(routine);

    public static IEnumerator WaitUntilTrue(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    public static IEnumerator WaitWhileTrue(Func<bool> condition)
    {
        while (condition()) yield return null;
    }

    public static IEnumerator WhenTrue(Func<bool> condition, Action action)
    {
        while (!condition()) yield return null;
        action();
    }

    public static IEnumerator OnNextFrame(Action action)
    {
        yield return null;
        action();
    }

    public static IEnumerator AfterSeconds(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public static IEnumerator WaitForRealSeconds(float seconds)
    {
        float start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < seconds) yield return null;
    }

    public static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        float start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < seconds) yield return null;
        action();
    }

    /// <summary>Waits while the animation component is alive and playing.</summary>
    public static IEnumerator WaitForAnimation(IPlayingQuery animation)
    {
        while (animation is EngineObject o ? (o && animation.isPlaying) : animation.isPlaying) yield return null;
    }

    public static IEnumerator AfterAnimation(IPlayingQuery animation, Action action)
    {
        while (animation is EngineObject o ? (o && animation.isPlaying) : animation.isPlaying) yield return null;
        action();
    }
}
