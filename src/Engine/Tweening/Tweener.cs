namespace Engine.Tweening;

/// <summary>
/// Drives one value from its start (read through the getter when the delay is first over) to an end value.
/// The end is absolute, or relative to the start (<see cref="SetRelative"/>). The mix function receives the
/// start, the end and the eased progress (which may leave 0..1 for back and elastic eases).
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _mix;
    readonly Func<T, T, T>? _add;
    T _endValue;
    bool _relative;
    bool _failed;

    public T startValue { get; private set; } = default!;
    public T endValue { get; private set; }

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> mix,
        Func<T, T, T>? add = null)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _mix = mix ?? throw new ArgumentNullException(nameof(mix));
        _add = add;
        _endValue = endValue;
        this.endValue = endValue;
        this.duration = MathF.Max(0f, duration);
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (relative && _add == null) throw new InvalidOperationException("this kind of tween cannot be relative");
        _relative = relative;
        return this;
    }

    protected override void Begin()
    {
        try
        {
            startValue = _getter();
            endValue = _relative ? _add!(startValue, _endValue) : _endValue;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    protected override void Apply(float position, int pass, bool fireCallbacks)
    {
        if (_failed) return;
        if (!TargetAlive())
        {
            MarkKilled();
            return;
        }
        try
        {
            _setter(_mix(startValue, endValue, EasedProgress(position)));
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    // A getter or setter that throws (its object is gone) ends this tween quietly, with one log line.
    void Fail(Exception e)
    {
        _failed = true;
        Debug.LogWarning("Tween stopped: " + e.Message);
        MarkKilled();
    }
}
