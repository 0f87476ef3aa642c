/// <summary>Small pieces of a building for the world's tests: managers, a hero on a storey, floors and a camera rig.</summary>
internal static class WorldFixture
{
    public static UnitManager Units() => new GameObject("Units").AddComponent<UnitManager>();

    /// <summary>A weightless hero whose torso stands 1 above <paramref name="feet"/> (so its storey is floor((y + 1) / 4)).</summary>
    public static CharacterMovement Hero(Vector3 feet) => CharacterFixture.Make(FactionType.Hero, feet, gravity: false);

    /// <summary>A building with one floor holder per storey base given, of the given kind.</summary>
    public static LevelGenerator Building(params (float y, FloorInfo? kind)[] floors)
    {
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelGenerator>();
        foreach (var (y, kind) in floors)
        {
            var f = new GameObject("Floor " + y);
            f.transform.position = new Vector3(0f, y, 0f);
            var holder = f.AddComponent<FloorHolder>();
            holder.SetFloorInfo(kind);
            level._floors.Add(holder);
        }
        go.SetActive(true);
        return level;
    }

    public static CameraManager CameraRect(float minX, float maxX, float minY, float maxY)
    {
        var cams = new GameObject("Cameras").AddComponent<CameraManager>();
        cams.SetViewRectangle(minX, maxX, minY, maxY);
        return cams;
    }
}
