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
