namespace Engine.Tweening;

// Ties the engine's tween scheduler into the frame. Filled in when the engine loop exists.
static class TweenHooks
{
    public static void EnsureRegistered() { }
}
