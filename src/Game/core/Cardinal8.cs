/// <summary>The eight main directions of a map, clockwise from north.</summary>
public enum Cardinal8
{
    North = 0,
    NorthEast = 1,
    East = 2,
    SouthEast = 3,
    South = 4,
    SouthWest = 5,
    West = 6,
    NorthWest = 7,
}
