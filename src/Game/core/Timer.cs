using System.Globalization;
using Engine;

/// <summary>A countdown on the scaled game clock that can tell the frame in which it ran out.</summary>
[Serializable]
public struct Timer
{
    [SerializeField] private float _timeRemaining;
    [SerializeField] private float _duration;
    [NonSerialized] private int _frameFinished;

    public Timer(float duration)
    {
        _duration = MathF.Max(duration, 0f);
        _timeRemaining = _duration;
        _frameFinished = -1;
    }

    public static implicit operator Timer(float duration) => new(duration);

    public static implicit operator float(Timer timer) => timer._timeRemaining;

    public readonly bool HasFinished => _timeRemaining <= 0f;

    public readonly bool HasFinishedThisFrame => _frameFinished == Time.frameCount;

    public readonly float TimeRemaining => _timeRemaining;

    public readonly float TimeElapsed => _duration - _timeRemaining;

    public readonly float Duration => _duration;

    /// <summary>Remaining time over duration; a zero-length timer counts as fully run (0).</summary>
    public readonly float ProportionRemaining => _duration > 0f ? _timeRemaining / _duration : 0f;

    public readonly float ProportionElapsed => 1f - ProportionRemaining;

    public void Reset() => _timeRemaining = _duration;

    public void Reset(float duration)
    {
        _duration = MathF.Max(duration, 0f);
        _timeRemaining = _duration;
    }

    /// <summary>Counts down by the scaled frame time; true once the time has run out.</summary>
    public bool Update() => Update(Time.deltaTime);

    public bool Update(float elapsedTime)
    {
        if (_timeRemaining > 0f && elapsedTime >= _timeRemaining) _frameFinished = Time.frameCount;
        _timeRemaining -= elapsedTime;
        return _timeRemaining <= 0f;
    }

    public override readonly string ToString() => _timeRemaining.ToString(CultureInfo.InvariantCulture);
}
