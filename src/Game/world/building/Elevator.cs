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
