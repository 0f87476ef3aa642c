/// <summary>What the progression puts on a floor template: a promotion door against the back wall and two present spots.</summary>
public static class ProgressionFloorProps
{
    public const float DoorX = 3.5f;
    public const float DoorZ = 2.0f;
    public const float PresentX = 5f;

    /// <summary>Adds the door (on the side away from the ladder) and the present spots to a floor being built.</summary>
    public static void AddTo(GameObject floor, bool ladderLeft, bool withDoor)
    {
        if (withDoor)
        {
            var template = Resources.Load<GameObject>(PromotionDoorTemplate.Path);
            if (template != null)
            {
                var door = EngineObject.Instantiate(template, floor.transform);
                door.name = "Promotion Door";
                door.transform.localPosition = new Vector3(ladderLeft ? DoorX : -DoorX, 0f, DoorZ);
            }
        }
        foreach (float x in new[] { -PresentX, PresentX })
        {
            var spot = new GameObject("Present Spot");
            spot.transform.SetParent(floor.transform, false);
            spot.transform.localPosition = new Vector3(x, 0.6f, 0f);
            spot.AddComponent<BonusPresentSpawnPoint>();
        }
    }
}
