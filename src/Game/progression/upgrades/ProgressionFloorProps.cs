/// <summary>What the progression puts on a floor template: a promotion door against the back wall.</summary>
public static class ProgressionFloorProps
{
    public const float DoorX = 3.5f;
    public const float DoorZ = 2.0f;

    /// <summary>Adds the promotion door to a floor being built, on the side away from the ladder.</summary>
    public static void AddDoor(GameObject floor, bool ladderLeft)
    {
        var template = Resources.Load<GameObject>(PromotionDoorTemplate.Path);
        if (template == null) return;
        var door = EngineObject.Instantiate(template, floor.transform);
        door.name = "Promotion Door";
        door.transform.localPosition = new Vector3(ladderLeft ? DoorX : -DoorX, 0f, DoorZ);
    }
}
