/*
 * Stores only the two end points and computes midpoint, direction, length and ray from them at
 * each read, so the derived values can't fall out of step with the ends.
 */
using Engine;

/// <summary>A 2D line segment from <see cref="Start"/> to <see cref="End"/>.</summary>
public struct Line2
{
    [SerializeField] private Vector2 _start;
    [SerializeField] private Vector2 _end;

    public Line2(Vector2 start, Vector2 end)
    {
        _start = start;
        _end = end;
    }

    public static Line2 Up => new(new Vector2(0f, 0f), new Vector2(0f, 1f));
    public static Line2 Right => new(new Vector2(0f, 0f), new Vector2(1f, 0f));

    public readonly Vector2 Start => _start;
    public readonly Vector2 End => _end;
    public readonly Vector2 MidPoint => (_start + _end) / 2f;
    public readonly Vector2 Direction => VectorExtensions.Normalised(_end - _start);
    public readonly float Length => (_end - _start).magnitude;
    /// <summary>
    /// Needs no square root, so it is the cheaper choice for comparing lengths.
    /// </summary>
    public readonly float LengthSquared => (_end - _start).sqrMagnitude;
    public readonly float HalfLength => Length / 2f;

    public readonly Vector2 ToVector() => _end - _start;

    /// <summary>
    /// Keeps the start and the direction but drops the length.
    /// </summary>
    public readonly Ray2D ToRay() => new(_start, Direction);

    public override readonly string ToString() => $"{_start} -> {_end}";
}
