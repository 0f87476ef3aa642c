/*
 * Keeps the list of enabled animators and ticks it whenever the engine loop raises its animation
 * update. Animators join in OnEnable and leave in OnDisable, and their Tick calls back into
 * Dispatch, which loads an event's argument if needed and sends it by name. Because such a call
 * can enable or disable animators mid-loop, removal during a tick only empties the slot, and the
 * list is compacted afterwards.
 */
namespace Engine.Animation;

/// <summary>
/// Runs every enabled animator once a frame in the animation phase (in the order they were enabled), delivers
/// animation events through the engine's calls by name, and keeps the warn-once lists.
/// </summary>
internal static class AnimationSystem
{
    static readonly List<Animator?> s_animators = new();
    static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    static bool s_registered;
    static bool s_ticking;
    /// <summary>
    /// Slots nulled during the running tick; with 5 slots and 2 of them emptied, count gives 3.
    /// </summary>
    static int s_holes;

    public static int count => s_animators.Count - s_holes;

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        EngineLoop.AnimationUpdate += TickAll;
        // Subscribed once only, since a reset empties the lists but leaves s_registered set.
        EngineLoop.ResetState += () =>
        {
            s_animators.Clear();
            s_holes = 0;
            s_warned.Clear();
        };
    }

    public static void Add(Animator a)
    {
        EnsureRegistered();
        if (!s_animators.Contains(a)) s_animators.Add(a);
    }

    public static void Remove(Animator a)
    {
        int i = s_animators.IndexOf(a);
        if (i < 0) return;
        if (s_ticking)
        {
            // Removing the entry here would shift later animators down and make the loop skip one.
            // An animator enabled again in the same tick gets a new slot at the end, so it waits
            // for the next frame.
            s_animators[i] = null;
            s_holes++;
        }
        else s_animators.RemoveAt(i);
    }

    static void TickAll()
    {
        s_ticking = true;
        try
        {
            int n = s_animators.Count; // animators enabled during the phase start next frame
            for (int i = 0; i < n; i++)
            {
                var a = s_animators[i];
                if (a is null || a == null || !a.isActiveAndEnabled) continue;
                // Caught per animator, so one failure doesn't keep the rest from running.
                try { a.Tick(); }
                catch (Exception e) { Debug.LogException(e, a); }
            }
        }
        finally
        {
            s_ticking = false;
            if (s_holes > 0)
            {
                s_animators.RemoveAll(a => a is null);
                s_holes = 0;
            }
        }
    }

    public static void WarnOnce(string key, string message, EngineObject? context)
    {
        if (s_warned.Add(key)) Debug.LogWarning(message, context);
    }

    public static void Dispatch(Animator animator, AnimationEvent e)
    {
        // Stays null for any kind without a case below.
        object? arg = null;
        switch (e.argumentKind)
        {
            case EventArgumentKind.Float: arg = e.floatParameter; break;
            case EventArgumentKind.Int: arg = e.intParameter; break;
            case EventArgumentKind.String: arg = e.stringParameter; break;
            case EventArgumentKind.Asset:
                arg = Load(e.asset!, typeof(DataAsset), animator);
                break;
            case EventArgumentKind.Template:
                arg = Load(e.template!, typeof(GameObject), animator);
                break;
        }
        if (!MessageDispatcher.Send(animator.gameObject, e.function, arg))
            WarnOnce("method:" + e.function, $"Animation event \"{e.function}\" on '{animator.gameObject.name}' has no receiver", animator);
    }

    static object? Load(string path, Type type, Animator animator)
    {
        EngineObject? found = null;
        try { found = Resources.Load(path, type); }
        catch (ResourceLoadException ex) { Debug.LogException(ex, animator); }
        // A failed load is still sent, with null as the argument.
        if (found == null)
            WarnOnce("res:" + path, $"Animation event argument \"{path}\" is not a {type.Name} in the resources", animator);
        return found;
    }
}
