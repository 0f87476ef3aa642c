/// <summary>
/// A development room for the effects: the fight room with its enemy, where a left click sets off an explosion at
/// the mouse (with a rumble), a right click drops a cardboard box there, and P sets one off in the pit below the
/// room's floor, where a clip of a blast can be recorded without the fight in it.
/// </summary>
public static class EffectsRoom
{
    public const string SceneName = "EffectsRoom";
    /// <summary>Where P sets its explosion off: the pit under the room.</summary>
    public const float PitY = -18.5f;

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, new[] { FightRoom.EnemyX });
        var explosion = Resources.Load<GameObject>(WeaponTemplates.ExplosionPath);
        var tester = new GameObject("Effects Tester");
        var effects = tester.AddComponent<EffectsTest>();
        effects.explosionPrefab = explosion;
        effects.paperPrefab = Resources.Load<GameObject>(PropTemplates.Box);
        effects._faction = FactionType.Hero;
        var hero = GameObject.Find("Hero");
        if (hero != null) effects.character = hero.GetComponent<CharacterMovement>();
        tester.AddComponent<ExplosionTest>().explosionPrefab = explosion;
        var pit = new GameObject("Pit Floor") { layer = Layer.Ground };
        pit.transform.position = new Vector3(0f, PitY - 0.5f, 0f);
        pit.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 4f);
    }
}
