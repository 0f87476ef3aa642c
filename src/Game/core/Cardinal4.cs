/// <summary>The four main directions of a map, clockwise from up.</summary>
public enum Cardinal4
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}
