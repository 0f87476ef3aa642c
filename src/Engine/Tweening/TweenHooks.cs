namespace Engine.Tweening;

// Ties the engine's tween scheduler into the frame: ticked in the animation phase, emptied when a host starts afresh.
static class TweenHooks
{
    static bool s_registered;

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        EngineLoop.AnimationUpdate += () =>
        {
            AllocationSplit.Charge("animation: before the tweens");
            Tweens.scheduler.Update(Time.deltaTime, Time.unscaledDeltaTime);
            AllocationSplit.Charge("animation: tweens");
        };
        EngineLoop.ResetState += Tweens.Reset;
    }
}
