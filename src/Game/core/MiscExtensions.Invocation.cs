/*
 * Each extension method here builds an iterator and starts it as a coroutine on the given
 * component, so the pending calls belong to that host and end with its coroutines. The public
 * routines can also be run by a caller that drives the iterator itself. Apart from the per-frame
 * variant, timing goes through one helper that picks scaled or real time.
 */
using System.Collections;

/// <summary>Calls an action later, repeatedly, at random intervals or every frame for a while, on a host component.</summary>
public static partial class MiscExtensions
{
    private static object Wait(float seconds, bool useUnscaledTime) =>
        useUnscaledTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    public static void InvokeRepeating(this Behaviour component, Action action, float delay, bool firstTimeIsRandom = false, bool useUnscaledTime = false)
        => component.StartCoroutine(InvokeRepeatingRoutine(action, delay, firstTimeIsRandom, useUnscaledTime));

    public static IEnumerator InvokeRepeatingRoutine(Action action, float delay, bool firstTimeIsRandom = false, bool useUnscaledTime = false)
    {
        // The wait comes before the first call. With delay 4 and a random value of 0.25, the first
        // call comes after 1 second and later ones 4 seconds apart, which keeps hosts started
        // together from firing in step.
        yield return Wait(firstTimeIsRandom ? delay * Random.value : delay, useUnscaledTime);
        while (true)
        {
            action();
            yield return Wait(delay, useUnscaledTime);
        }
    }

    public static void InvokeRandomly(this Behaviour component, Action action, float minDelay, float maxDelay, bool useUnscaledTime = false)
        => component.StartCoroutine(InvokeRandomlyRoutine(action, minDelay, maxDelay, useUnscaledTime));

    public static void InvokeRandomly(this Behaviour component, Action action, FloatRange delayRange, bool useUnscaledTime = false)
        => component.StartCoroutine(InvokeRandomlyRoutine(action, delayRange.Min, delayRange.Max, useUnscaledTime));

    public static IEnumerator InvokeRandomlyRoutine(Action action, float minDelay, float maxDelay, bool useUnscaledTime = false)
    {
        while (true)
        {
            // A new delay is drawn every round, and waiting first means the action does not run at
            // the moment of starting.
            yield return Wait(Random.Range(minDelay, maxDelay), useUnscaledTime);
            action();
        }
    }

    public static void InvokeDelayed(this Behaviour component, Action action, float delay, bool useUnscaledTime = false)
        => component.StartCoroutine(InvokeDelayedRoutine(action, delay, useUnscaledTime));

    public static IEnumerator InvokeDelayedRoutine(Action action, float delay, bool useUnscaledTime = false)
    {
        // A zero delay skips the yield, so the action runs inside StartCoroutine, before
        // InvokeDelayed returns.
        if (delay != 0f) yield return Wait(delay, useUnscaledTime);
        action();
    }

    public static Coroutine InvokeFor(this Behaviour component, float duration, Action action)
        => component.StartCoroutine(InvokeForRoutine(duration, _ => action()));

    public static Coroutine InvokeFor(this Behaviour component, float duration, Action<float> action)
        => component.StartCoroutine(InvokeForRoutine(duration, action));

    public static IEnumerator InvokeForRoutine(float duration, Action<float> action)
    {
        // A negative duration counts as zero. The action runs before the timer advances, and the
        // loop test follows the update, so the action is not called once the timer reports that it
        // has finished.
        var timer = new Timer(Math.Max(0f, duration));
        while (!timer.HasFinished)
        {
            action(timer.ProportionElapsed);
            yield return null;
            timer.Update(Time.deltaTime);
        }
    }
}
