/*
 * Treats a direction as a number counted clockwise from 0, so a turn is integer arithmetic wrapped
 * back into the enum's range. Renumbering or reordering either enum would break the turns and the
 * eight-way bearing. The turning methods wrap whatever number they are given, whereas the vector,
 * bearing and conversion methods throw through OutOfRange for an undefined value.
 */
using Engine;

/// <summary>Turning, reversing and converting the four- and eight-way directions.</summary>
public static class CardinalExtensions
{
    /// <summary>
    /// One over the square root of two, so that a diagonal vector has length 1 like the straight
    /// ones.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// Half a turn is two steps, and the wrap range includes both 0 and 3: Left (3) gives 5, which
    /// wraps to Right (1).
    /// </summary>
    public static Cardinal4 Reverse(this Cardinal4 direction) => (Cardinal4)MathUtils.Wrap((int)direction + 2, 0, 3);

    public static Cardinal4 RotatedClockwise(this Cardinal4 direction, int rotations) =>
        (Cardinal4)MathUtils.Wrap((int)direction + rotations, 0, 3);

    /// <summary>
    /// One rotation is an eighth of a turn here, but a quarter for Cardinal4.
    /// </summary>
    public static Cardinal8 RotatedClockwise(this Cardinal8 direction, int rotations) =>
        (Cardinal8)MathUtils.Wrap((int)direction + rotations, 0, 7);

    /// <summary>
    /// Up (0) turned once gives -1, which wraps to Left (3). A negative count turns clockwise.
    /// </summary>
    public static Cardinal4 RotatedAntiClockwise(this Cardinal4 direction, int rotations) =>
        (Cardinal4)MathUtils.Wrap((int)direction - rotations, 0, 3);

    public static Cardinal8 RotatedAntiClockwise(this Cardinal8 direction, int rotations) =>
        (Cardinal8)MathUtils.Wrap((int)direction - rotations, 0, 7);

    public static Vector2 ToVector(this Cardinal4 direction) => direction switch
    {
        Cardinal4.Up => new Vector2(0f, 1f),
        Cardinal4.Right => new Vector2(1f, 0f),
        Cardinal4.Down => new Vector2(0f, -1f),
        Cardinal4.Left => new Vector2(-1f, 0f),
        _ => throw OutOfRange(direction),
    };

    /// <summary>
    /// Lays the map on the horizontal plane: Up becomes +Z and the Y component stays 0.
    /// </summary>
    public static Vector3 ToVector3XZ(this Cardinal4 direction) => direction switch
    {
        Cardinal4.Up => new Vector3(0f, 0f, 1f),
        Cardinal4.Right => new Vector3(1f, 0f, 0f),
        Cardinal4.Down => new Vector3(0f, 0f, -1f),
        Cardinal4.Left => new Vector3(-1f, 0f, 0f),
        _ => throw OutOfRange(direction),
    };

    public static Vector2 ToVector(this Cardinal8 direction) => direction switch
    {
        Cardinal8.North => new Vector2(0f, 1f),
        Cardinal8.NorthEast => new Vector2(Diagonal, Diagonal),
        Cardinal8.East => new Vector2(1f, 0f),
        Cardinal8.SouthEast => new Vector2(Diagonal, -Diagonal),
        Cardinal8.South => new Vector2(0f, -1f),
        Cardinal8.SouthWest => new Vector2(-Diagonal, -Diagonal),
        Cardinal8.West => new Vector2(-1f, 0f),
        Cardinal8.NorthWest => new Vector2(-Diagonal, Diagonal),
        _ => throw OutOfRange(direction),
    };

    /// <summary>
    /// A diagonal goes to its anticlockwise neighbour, so NorthWest becomes Left, not Up. Diagonals
    /// are therefore lost on a round trip through Cardinal4.
    /// </summary>
    public static Cardinal4 ToCardinal4(this Cardinal8 direction) => direction switch
    {
        Cardinal8.North or Cardinal8.NorthEast => Cardinal4.Up,
        Cardinal8.East or Cardinal8.SouthEast => Cardinal4.Right,
        Cardinal8.South or Cardinal8.SouthWest => Cardinal4.Down,
        Cardinal8.West or Cardinal8.NorthWest => Cardinal4.Left,
        _ => throw OutOfRange(direction),
    };

    public static Cardinal8 ToCardinal8(this Cardinal4 direction) => direction switch
    {
        Cardinal4.Up => Cardinal8.North,
        Cardinal4.Right => Cardinal8.East,
        Cardinal4.Down => Cardinal8.South,
        Cardinal4.Left => Cardinal8.West,
        _ => throw OutOfRange(direction),
    };

    /// <summary>The bearing in degrees, clockwise from up: 0, 90, 180, 270.</summary>
    public static float Angle(this Cardinal4 direction) => direction switch
    {
        Cardinal4.Up => 0f,
        Cardinal4.Right => 90f,
        Cardinal4.Down => 180f,
        Cardinal4.Left => 270f,
        _ => throw OutOfRange(direction),
    };

    /// <summary>The bearing in degrees, clockwise from north: 0, 45, ... 315.</summary>
    public static float Angle(this Cardinal8 direction) =>
        direction >= Cardinal8.North && direction <= Cardinal8.NorthWest ? (int)direction * 45f : throw OutOfRange(direction);

    /// <summary>
    /// Returns the exception instead of throwing it, so that a switch arm can use it in a throw
    /// expression.
    /// </summary>
    private static ArgumentOutOfRangeException OutOfRange<T>(T direction) where T : struct, Enum =>
        new(nameof(direction), direction, $"Not a {typeof(T).Name} value.");
}
