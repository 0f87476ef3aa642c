public static partial class BuildingScene
{
    /// <summary>
    /// Stands in for the parts a building scene may still lack, so that it can be played on its own: a hero with
    /// punches and a kick (when no player manager brings the heroes), a camera beside the hero and a sun (when the
    /// scene has no camera), the upgrade-screen switch the heroes' collecting step asks about, and time let run.
    /// </summary>
    private static void AddStandIns(Scene scene, Setup setup, GameObject managers)
    {
        GameObject? standIns = null;
        GameObject StandIns() => standIns ??= new GameObject("Stand-ins");

        if (!Has<PauseMenuContoller>(scene)) StandIns().AddComponent<PauseMenuContoller>();

        if (!Has<PlayerManager>(scene))
        {
            StandIns().AddComponent<PlayerManager>().totalPlayers = 1;
            StandIns().AddComponent<FightStarter>();
            var template = Resources.Load<GameObject>(HumanoidTemplate.HeroPath);
            if (template != null)
            {
                var hero = EngineObject.Instantiate(template, setup.heroStart + new Vector3(0f, setup.startY, 0f), Quaternion.identity);
                hero.name = "Hero";
                EquipHero(hero, 0);
            }
        }

        if (!Has<Camera>(scene))
        {
            var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
            var camera = cam.AddComponent<Camera>();
            camera.fieldOfView = 40f;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = setup.isNightmare ? new Color(0.08f, 0.04f, 0.06f, 1f) : new Color(0.45f, 0.62f, 0.8f, 1f);
            cam.transform.position = new Vector3(setup.heroStart.x, setup.startY + 3.5f, -20f);
            cam.transform.rotation = Quaternion.Euler(4f, 0f, 0f);
            cam.AddComponent<FollowCharacterCamera>().offset = new Vector3(0f, 1.6f, -17f);
            cam.AddComponent<CameraManager>();

            var sun = new GameObject("Sun");
            var light = sun.AddComponent<Light>();
            light.type = LightType.Directional;
            light.intensity = setup.isNightmare ? 0.6f : 1.1f;
            sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);
        }
    }

    private static bool Has<T>(Scene scene) where T : Component
    {
        foreach (var root in scene.GetRootGameObjects())
            if (root.GetComponentInChildren<T>(true) != null) return true;
        return false;
    }

    /// <summary>Makes a hero of the humanoid: player's input, punches and a kick, and the fall guard of the building.</summary>
    public static CharacterMovement EquipHero(GameObject hero, int playerNumber)
    {
        var movement = FightRoom.Equip(hero, FactionType.Hero, FightRoom.HeroMaxHealth, playerNumber);
        var punch = Resources.Load<CharacterMovementState>(FightRoom.PunchMove);
        var kick = Resources.Load<CharacterMovementState>(FightRoom.KickMove);
        var list = new MoveListObject();
        if (punch != null)
        {
            list.moves.Add(new MoveObject(punch));
            list.moves.Add(new MoveObject(punch));
        }
        if (kick != null) list.moves.Add(new MoveObject(kick));
        movement.AssignMoveList(list);
        if (hero.GetComponent<TeleportPlayerToHighestElevator>() == null) hero.AddComponent<TeleportPlayerToHighestElevator>();
        return movement;
    }
}
