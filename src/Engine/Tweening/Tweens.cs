namespace Engine.Tweening;

/// <summary>
/// The engine's tweens: factories for tweens of any value through a getter and a setter, sequences, and control of
/// every tween of a target. Tweens made here run in <see cref="scheduler"/>, which the engine ticks once a frame in
/// the animation phase (scaled tweens with the scaled frame time, real-time tweens with the unscaled frame time).
/// Transform tweens are extension methods in <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    public static TweenScheduler scheduler { get; private set; } = new();

    static Tweens() => TweenHooks.EnsureRegistered();

    /// <summary>Forgets every tween (a fresh engine).</summary>
    internal static void Reset()
    {
        scheduler.KillAll();
        scheduler = new TweenScheduler();
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        scheduler.Add(new Tweener<float>(getter, setter, endValue, duration, LerpFloat, (a, b) => a + b));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        scheduler.Add(new Tweener<Vector2>(getter, setter, endValue, duration, LerpVector2, (a, b) => a + b));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        scheduler.Add(new Tweener<Vector3>(getter, setter, endValue, duration, LerpVector3, (a, b) => a + b));

    // the same, through a getter and a setter that take the object tweened (no closure per tween)
    internal static Tweener<float> To(object state, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        scheduler.Add(Tweener<float>.Make(state, getter, setter, endValue, duration, LerpFloat, (a, b) => a + b));

    internal static Tweener<Vector3> To(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        scheduler.Add(Tweener<Vector3>.Make(state, getter, setter, endValue, duration, LerpVector3, (a, b) => a + b));

    internal static Tweener<Color> To(object state, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        scheduler.Add(Tweener<Color>.Make(state, getter, setter, endValue, duration, Engine.Color.LerpUnclamped, (a, b) => a + b));

    internal static Tweener<Quaternion> To(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        scheduler.Add(Tweener<Quaternion>.Make(state, getter, setter, endValue, duration, Quaternion.SlerpUnclamped, (a, b) => b * a));

    /// <summary>A colour (all four channels) towards an end colour.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        scheduler.Add(new Tweener<Color>(getter, setter, endValue, duration, Engine.Color.LerpUnclamped, (a, b) => a + b));

    /// <summary>A rotation along the shortest arc towards an end rotation.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        scheduler.Add(new Tweener<Quaternion>(getter, setter, endValue, duration, Quaternion.SlerpUnclamped, (a, b) => b * a));

    /// <summary>The colour of anything with a colour (a light, an image, a label, a material), through its getter and setter.</summary>
    public static Tweener<Color> ColorTo(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration);

    /// <summary>Only the alpha of a colour; red, green and blue are left as they are at every step.</summary>
    public static Tweener<float> AlphaTo(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);

    /// <summary>Calls the action with a value going from start to end.</summary>
    public static Tweener<float> Value(float start, float end, float duration, Action<float> onValue)
    {
        float current = start;
        return To(() => current, v => { current = v; onValue(v); }, end, duration);
    }

    /// <summary>
    /// A punch: from the start value out by the punch offset and back, shaking vibrato times and settling on the start
    /// value at the end. elasticity 0..1 is how far it swings past the start the other way (0: never, 1: as far).
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        int shakes = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        var t = new Tweener<Vector3>(getter, setter, punch, duration,
            (start, offset, k) => start + offset * PunchShape(k, shakes, back));
        t.SetEaseCore(Ease.Linear);
        return scheduler.Add(t);
    }

    /// <summary>An empty sequence, playing (add its parts right away, in the same frame).</summary>
    public static Sequence Sequence() => scheduler.Add(new Sequence());

    /// <summary>Calls the action after a delay.</summary>
    public static Sequence DelayedCall(float delay, Action action, bool realTime = false)
    {
        return Sequence().AppendInterval(delay).AppendCallback(action).SetRealTime(realTime);
    }

    public static int Kill(object target, bool complete = false) => scheduler.Kill(target, complete);
    public static int Complete(object target) => scheduler.Complete(target);
    public static int Pause(object target) => scheduler.Pause(target);
    public static int Play(object target) => scheduler.Play(target);
    public static bool IsTweening(object target) => scheduler.IsTweening(target);
    public static void KillAll(bool complete = false) => scheduler.KillAll(complete);

    static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
    static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    // A sine of `shakes` half-waves under a linearly falling envelope: 0 at both ends. Half-waves that go past the
    // start are scaled by `back`.
    internal static float PunchShape(float k, int shakes, float back)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float s = MathF.Sin(k * shakes * MathF.PI);
        if (s < 0f) s *= back;
        return s * (1f - k);
    }
}
