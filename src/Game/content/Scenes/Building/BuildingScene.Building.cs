public static partial class BuildingScene
{
    /// <summary>The move every bonus or neutral enemy plays to walk out of the elevator cabin to the fighting plane.</summary>
    public const string ExitElevatorMove = "Moves/Depth/Walk Out Of Background";

    /// <summary>
    /// Gives the level generator an object of its own, while the elevator controller, enemy spawner
    /// and path rescan join the shared managers object.
    /// </summary>
    static partial void AddBuilding(Scene scene, Setup setup, GameObject managers)
    {
        var generatorObject = new GameObject("Building");
        var generator = generatorObject.AddComponent<LevelGenerator>();
        generator._startY = setup.startY;
        generator._endY = setup.endY;
        var kinds = new List<FloorInfo?>();
        // Each path yields one entry, in order: a kind that fails to load is logged and kept as
        // null, so the floors after it hold their index.
        foreach (var path in setup.floorKinds)
        {
            var kind = Resources.Load<FloorInfo>(path);
            if (kind == null) Debug.LogError("BuildingScene: no floor kind at " + path);
            kinds.Add(kind);
        }
        generator._floorInfo = kinds.ToArray();
        string? twoPlayerKind = setup.twoPlayerIntroFloorKind;
        // A two-player kind named in the setup wins. Null falls back to the stock one, but only
        // when the first floor is the normal intro; an empty string skips both this fallback and
        // the load below.
        if (twoPlayerKind == null && setup.floorKinds.Count > 0 && setup.floorKinds[0] == FloorKinds.Intro) twoPlayerKind = FloorKinds.TwoPlayerIntro;
        if (!string.IsNullOrEmpty(twoPlayerKind)) generator._twoPlayerIntroFloor = Resources.Load<FloorInfo>(twoPlayerKind);

        managers.AddComponent<ElevatorController>();
        var spawner = managers.AddComponent<EnemySpawner>();
        spawner._enemyCountRange = new Vector2(3f, 6f);
        // bonus and neutral waves walk out of the cabin into the fight
        spawner._exitElevatorState = Resources.Load<CharacterMovementState>(ExitElevatorMove);
        spawner.enemyPrefab = new[] { FloorTemplates.EnemyTemplate(FloorTemplates.BasicEnemy) };
        spawner.enemyRangedPrefab = new[] { FloorTemplates.EnemyTemplate(FloorTemplates.RangedEnemy, FloorTemplates.BasicEnemy) };
        spawner.enemyToughGuyPrefab = new[] { FloorTemplates.EnemyTemplate(FloorTemplates.BigGuyEnemy, FloorTemplates.BasicEnemy) };
        // Without this template the spawner's neutral list is left untouched, rather than given an
        // array holding null.
        var neutral = Resources.Load<GameObject>(HumanoidTemplate.NeutralPath);
        if (neutral != null) spawner.neutralPrefabs = new GameObject?[] { neutral };
        managers.AddComponent<PathFindingRescan>();
    }
}
