namespace Engine.Tweening;

/// <summary>Chaining settings of tweens; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }

    /// <summary>Uses a curve over 0..1 as the ease.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetEaseCore(curve); return t; }

    /// <summary>Waits this many seconds (on the tween's own clock) before it starts; once, not per loop.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Plays count passes (-1: for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(count, type); return t; }

    /// <summary>Runs on unscaled (real) time (true) or on the scaled game clock (false, the default).</summary>
    public static T SetRealTime<T>(this T t, bool realTime = true) where T : Tween { t.SetRealTimeCore(realTime); return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }

    public static T SetId<T>(this T t, string? id) where T : Tween { t.SetIdCore(id); return t; }

    /// <summary>Keeps the tween alive after it finishes, so it can be restarted; kill it when done with it.</summary>
    public static T KeepAfterFinish<T>(this T t, bool keep = true) where T : Tween { t.SetAutoKillCore(!keep); return t; }

    /// <summary>
    /// Gives the tween back to the engine once it has ended (finished or killed): it may come back as another tween
    /// made by a transform or colour shortcut (<c>ScaleTo</c>, <c>LocalRotateTo</c>, <c>ColorTo</c>...), so nothing
    /// may keep it or ask it anything after it ends. For the tweens started and forgotten (a card's grow on select);
    /// a tween in a sequence, or one kept alive after it finishes, is never given back.
    /// </summary>
    public static T ReturnWhenDone<T>(this T t) where T : Tween { t.returnWhenDone = true; return t; }

    /// <summary>Called once, when the delay is first over.</summary>
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.AddOnStart(action); return t; }

    /// <summary>Called after every step of the tween.</summary>
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.AddOnUpdate(action); return t; }

    /// <summary>Called at the end of every pass.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.AddOnStepComplete(action); return t; }

    /// <summary>Called when the last pass ends (not when the tween is killed before).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.AddOnComplete(action); return t; }

    public static T OnKill<T>(this T t, Action action) where T : Tween { t.AddOnKill(action); return t; }
}
