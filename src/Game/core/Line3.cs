/*
 * Stores two 3D end points and derives midpoint, direction, length and ray from them on demand; a
 * segment can be built from both ends or from an origin, a direction and a distance.
 */
using Engine;

/// <summary>A 3D line segment from <see cref="Start"/> to <see cref="End"/>.</summary>
public struct Line3
{
    [SerializeField] private Vector3 _start;
    [SerializeField] private Vector3 _end;

    public Line3(Vector3 start, Vector3 end)
    {
        _start = start;
        _end = end;
    }

    /// <summary>The segment from origin along the normalised direction for the given distance.</summary>
    public Line3(Vector3 origin, Vector3 direction, float distance)
    {
        // The direction's own length has no effect: from the origin along (0, 0, 5) for distance 2
        // the end is (0, 0, 2). A negative distance runs the opposite way.
        _start = origin;
        _end = origin + VectorExtensions.Normalised(direction) * distance;
    }

    public static Line3 Up => new(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f));
    public static Line3 Forward => new(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f));
    public static Line3 Right => new(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f));

    public readonly Vector3 Start => _start;
    public readonly Vector3 End => _end;
    public readonly Vector3 MidPoint => (_start + _end) / 2f;
    public readonly Vector3 Direction => VectorExtensions.Normalised(_end - _start);
    public readonly float Length => (_end - _start).magnitude;
    /// <summary>
    /// Comparing this with a squared limit avoids the square root in Length.
    /// </summary>
    public readonly float LengthSquared => (_end - _start).sqrMagnitude;
    public readonly float HalfLength => Length / 2f;

    public readonly Vector3 ToVector() => _end - _start;

    public readonly Ray ToRay() => new(_start, Direction);

    public override readonly string ToString() => $"{_start} -> {_end}";
}
