namespace Engine.Tweening;

/// <summary>
/// Drives one value from its start (read through the getter when the delay is first over) to an end value.
/// The end is absolute, or relative to the start (<see cref="SetRelative"/>). The mix function receives the
/// start, the end and the eased progress (which may leave 0..1 for back and elastic eases).
/// </summary>
public sealed class Tweener<T> : Tween
{
    Func<T>? _getter;
    Action<T>? _setter;
    // or the object tweened and a getter and setter that take it (made once each: a transform's or a light's tween
    // makes no closure)
    object? _state;
    Func<object, T>? _getState;
    Action<object, T>? _setState;
    Func<T, T, float, T> _mix;
    Func<T, T, T>? _add;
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

    Tweener(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration,
        Func<T, T, float, T> mix, Func<T, T, T>? add)
    {
        _mix = mix;
        _endValue = endValue;
        this.endValue = endValue;
        Set(state, getter, setter, endValue, duration, mix, add);
    }

    void Set(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration,
        Func<T, T, float, T> mix, Func<T, T, T>? add)
    {
        _getter = null;
        _setter = null;
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _getState = getter ?? throw new ArgumentNullException(nameof(getter));
        _setState = setter ?? throw new ArgumentNullException(nameof(setter));
        _mix = mix ?? throw new ArgumentNullException(nameof(mix));
        _add = add;
        _endValue = endValue;
        _relative = _failed = false;
        startValue = default!;
        this.endValue = endValue;
        this.duration = MathF.Max(0f, duration);
    }

    // ended tweens given back (see TweenSettings.ReturnWhenDone), made again as new ones
    static readonly Stack<Tweener<T>> s_returned = new(16);

    /// <summary>A tween through a getter and a setter that take the object tweened: a returned one made again as a
    /// new one when there is one, else a new one.</summary>
    internal static Tweener<T> Make(object state, Func<object, T> getter, Action<object, T> setter, T endValue, float duration,
        Func<T, T, float, T> mix, Func<T, T, T>? add = null)
    {
        if (s_returned.Count == 0) return new Tweener<T>(state, getter, setter, endValue, duration, mix, add);
        var t = s_returned.Pop();
        t.ResetAsNew(Ease.OutQuad);
        t.Set(state, getter, setter, endValue, duration, mix, add);
        return t;
    }

    internal override void LeftScheduler()
    {
        if (!returnWhenDone || isActive || parent != null) return;
        // it holds nothing while it waits
        _getter = null;
        _setter = null;
        _state = null;
        _getState = null;
        _setState = null;
        _add = null;
        startValue = endValue = _endValue = default!;
        ResetAsNew(Ease.OutQuad, active: false);
        s_returned.Push(this);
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
            startValue = _getState != null ? _getState(_state!) : _getter!();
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
            var value = _mix(startValue, endValue, EasedProgress(position));
            if (_setState != null) _setState(_state!, value);
            else _setter!(value);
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
