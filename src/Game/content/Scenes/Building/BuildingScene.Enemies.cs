public static partial class BuildingScene
{
    /// <summary>The enemies' part of a building scene: the helicopter that brings back a boss who left the fight.</summary>
    static partial void AddEnemies(Scene scene, Setup setup, GameObject managers)
    {
        var template = Resources.Load<GameObject>(EnemyProps.Helicopter);
        if (template != null) EngineObject.Instantiate(template).name = "Boss Helicopter";
    }
}
