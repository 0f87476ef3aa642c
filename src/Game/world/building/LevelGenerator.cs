/// <summary>One created building floor.</summary>
public class FloorHolder : Behaviour
{
    public int floorNumber;
    /// <summary>Height of the floor template (4 per storey).</summary>
    public float height = 4f;
}

/// <summary>The building, floor by floor.</summary>
public class LevelGenerator : SingletonBehaviour<LevelGenerator>
{
    public List<FloorHolder> floors = new();

    /// <summary>The floor whose vertical span [position, position + height] contains the height, or none.</summary>
    public FloorHolder? GetFloor(float height)
    {
        foreach (var f in floors)
        {
            if (!f) continue;
            float y = f.transform.position.y;
            if (height >= y && height <= y + f.height) return f;
        }
        return null;
    }

    /// <summary>Asks the building to consider growing. With no floor kinds to add, it stays as it is.</summary>
    public void ConsiderAlteringLevel() { }
}

/// <summary>A floor's elevator; the class remembers the highest one reached.</summary>
public class Elevator : Behaviour
{
    private static Elevator? _highestElevator;
    public FloorHolder? floorHolder;

    static Elevator()
    {
        EngineLoop.ResetState += () => _highestElevator = null;
    }

    public static Elevator? HighestElevator
    {
        get => _highestElevator ? _highestElevator : null;
        set => _highestElevator = value;
    }
}
