/// <summary>What the progression puts on a floor template: a promotion door against the back wall and a chest candidate.</summary>
public static class ProgressionFloorProps
{
    public const float DoorX = 3.5f;
    public const float DoorZ = 2.0f;
    public const float ChestX = 0.7f;
    public const float ChestZ = 0.5f;

    /// <summary>Adds the promotion door to a floor being built, on the side away from the ladder.</summary>
    public static void AddDoor(GameObject floor, bool ladderLeft)
    {
        var template = Resources.Load<GameObject>(PromotionDoorTemplate.Path);
        if (template == null) return;
        var door = EngineObject.Instantiate(template, floor.transform);
        door.name = "Promotion Door";
        door.transform.localPosition = new Vector3(ladderLeft ? DoorX : -DoorX, 0f, DoorZ);
    }

    /// <summary>Adds a chest candidate between the middle of the floor and the door (one in ten becomes a chest).</summary>
    public static void AddBonusChest(GameObject floor, bool ladderLeft)
    {
        var template = Resources.Load<GameObject>(BonusChestTemplate.Path);
        if (template == null) return;
        var chest = EngineObject.Instantiate(template, floor.transform);
        chest.name = "Bonus Chest";
        chest.transform.localPosition = new Vector3(ladderLeft ? ChestX : -ChestX, 0f, ChestZ);
    }
}
