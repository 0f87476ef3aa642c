/// <summary>
/// A building scene, put together from every part of the game: the building and its elevators, the enemies, the
/// world around them (camera, lights, music, props), the run's progression, the players and the screens. Each
/// part adds its own managers and objects in its own file through one of the partial steps below, in this order;
/// a step nobody has written yet adds nothing. The combat managers every fight needs come first, on their own object.
/// </summary>
public static partial class BuildingScene
{
    /// <summary>What a building scene is made of: its name, the floor kinds it builds, and flags its parts read.</summary>
    public sealed class Setup
    {
        public string sceneName = "BuildingScene";
        /// <summary>Resource paths of the floor kinds this building stacks, bottom first; the last serves every floor above.</summary>
        public List<string> floorKinds = new();
        /// <summary>The floor kind that replaces the first when a second player joins (none: keep the first). Buildings
        /// that start in the lobby greet two heroes with the bigger welcome.</summary>
        public string? twoPlayerIntroFloorKind;
        /// <summary>Height of the base of the lowest floor.</summary>
        public float startY = -24f;
        /// <summary>Top limit of the building.</summary>
        public float endY = 25f;
        /// <summary>The scene that follows this level.</summary>
        public string nextScene = "";
        /// <summary>Where the first hero starts, relative to the base of the lowest floor.</summary>
        public Vector3 heroStart = new(-2f, 0f, 0f);
        public bool isCustomGame;
        public bool isNightmare;
        /// <summary>A nightmare's end wakes the hero up in this scene: the lose screen says so and its first button
        /// wakes up instead of trying again (none: the level is no dream).</summary>
        public string? wakingScene;
    }

    /// <summary>The building scenes of the game and the floors each stacks.</summary>
    public static readonly Setup[] Scenes =
    {
        // the career's building: the lobby, offices up to the top limit (floors at -24, -20 ... 20) and the roof at 24,
        // whose exit elevator opens once the last fight is over
        new()
        {
            sceneName = SceneNames.BuildingScene, floorKinds = Stack(FloorKinds.Intro, FloorKinds.Office, 11, FloorKinds.Rooftop),
            nextScene = SceneNames.UnlockScene,
        },
        new()
        {
            sceneName = SceneNames.BuildingSceneIntro, floorKinds = { FloorKinds.Intro, FloorKinds.Office, FloorKinds.Office, FloorKinds.Rooftop },
            endY = -24f + 16f, nextScene = SceneNames.BuildingScene,
        },
        new()
        {
            // the night before the first day: the whole building in the nightmare's colours, a horde, and whichever
            // way it ends the hero wakes up
            sceneName = SceneNames.BuildingSceneNightmare, floorKinds = Stack(FloorKinds.NightmareIntro, FloorKinds.Nightmare, 11, FloorKinds.Rooftop),
            isNightmare = true, wakingScene = SceneNames.UITitleSceneDark,
            nextScene = SceneNames.UITitleSceneDark,
        },
        new()
        {
            // the basement has no roof: the way out is the door of its last floor, up to the office
            sceneName = SceneNames.BuildingSceneBasement, floorKinds = { FloorKinds.Basement, FloorKinds.Basement, FloorKinds.BasementExit },
            endY = -24f + 12f, nextScene = SceneNames.BuildingScene,
        },
        new()
        {
            sceneName = SceneNames.BuildingSceneTower,
            floorKinds = { FloorKinds.Intro, FloorKinds.OfficeAlternating, FloorKinds.OfficeAlternating, FloorKinds.OfficeAlternating,
                FloorKinds.OfficeAlternating, FloorKinds.OfficeAlternating, FloorKinds.Rooftop },
            endY = -24f + 28f, nextScene = SceneNames.UnlockScene,
        },
        new()
        {
            sceneName = SceneNames.BuildingSceneCustomGame, floorKinds = { FloorKinds.Intro, FloorKinds.Office, FloorKinds.Rooftop },
            isCustomGame = true, nextScene = SceneNames.CustomGameSetup,
        },
        new()
        {
            sceneName = SceneNames.TestSceneBoss, floorKinds = { FloorKinds.TestLobby, FloorKinds.BossArena, FloorKinds.Rooftop },
            endY = -24f + 16f, nextScene = SceneNames.UnlockScene,
        },
        new()
        {
            sceneName = SceneNames.TestSceneBossReception, floorKinds = { FloorKinds.TestLobby, FloorKinds.BossReception, FloorKinds.Rooftop },
            endY = -24f + 16f, nextScene = SceneNames.UnlockScene,
        },
        new()
        {
            sceneName = SceneNames.BuildingSceneArtedFinalBossRain,
            floorKinds = { FloorKinds.Intro, FloorKinds.Office, FloorKinds.BossFinale, FloorKinds.Rooftop },
            endY = -24f + 20f, nextScene = SceneNames.UnlockScene,
        },
    };

    /// <summary>A building's floor kinds: the first floor, <paramref name="count"/> floors of one kind, then the top.</summary>
    public static List<string> Stack(string first, string middle, int count, string top)
    {
        var kinds = new List<string> { first };
        for (int i = 0; i < count; i++) kinds.Add(middle);
        kinds.Add(top);
        return kinds;
    }

    [RegistersContent]
    public static void Register()
    {
        foreach (var setup in Scenes)
        {
            var s = setup;
            SceneManager.Register(s.sceneName, -1, scene => Build(scene, s));
        }
        // dev views: "FloorView/<kind>" is a building of that one floor kind, the hero on it
        foreach (var kind in new[] { FloorKinds.Office, FloorKinds.Rooftop, FloorKinds.BasementExit, FloorKinds.TwoPlayerIntro })
        {
            var view = new Setup
            {
                sceneName = FloorViewPrefix + kind.Substring(kind.LastIndexOf('/') + 1), floorKinds = { kind }, endY = -20f,
                nextScene = SceneNames.BuildingScene,
            };
            SceneManager.Register(view.sceneName, -1, scene => Build(scene, view));
            var quiet = new Setup
            {
                sceneName = view.sceneName + " Quiet", floorKinds = { kind }, endY = -20f, nextScene = SceneNames.BuildingScene,
            };
            SceneManager.Register(quiet.sceneName, -1, scene =>
            {
                var managers = Build(scene, quiet);
                managers.AddComponent<QuietFloorView>();
                managers.GetComponent<EnemySpawner>()!.enabled = false;
            });
        }
    }

    /// <summary>A dev view without enemies: once the floor is built, its scripted spawners and workers are taken away.</summary>
    private sealed class QuietFloorView : Behaviour
    {
        private bool _done;

        // the first frame's update: every start (the building's first batch among them) has run by then
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            foreach (var spawner in FindObjectsOfType<DelayedSpawnEnemies>()) spawner.enabled = false;
            foreach (var unit in FindObjectsOfType<Unit>())
                if (unit.Faction != FactionType.Hero) Destroy(unit.gameObject);
        }
    }

    public const string FloorViewPrefix = "FloorView/";

    /// <summary>The setup of a building scene by name, or none.</summary>
    public static Setup? Find(string sceneName) => Array.Find(Scenes, s => s.sceneName == sceneName);

    /// <summary>Builds a building scene into the scene being loaded; the managers share one object.</summary>
    public static GameObject Build(Scene scene, Setup setup)
    {
        AddCombat();
        var managers = new GameObject("Building Managers");
        // the heroes' slow-motion power; the screens' step hands it its HUD labels
        managers.AddComponent<SpecialAbilities>().audioMixer = Resources.Load<AudioMixer>(GameMixer);
        AddBuilding(scene, setup, managers);
        AddEnemies(scene, setup, managers);
        AddWorld(scene, setup, managers);
        AddRunState(scene, setup, managers);
        AddPerks(scene, setup, managers);
        AddCareer(scene, setup, managers);
        AddScreens(scene, setup, managers);
        AddMobile(scene, setup, managers);
        AddStandIns(scene, setup, managers);
        return managers;
    }

    /// <summary>The game's mixer, whose exposed parameters the slow-motion power muffles and pitches down.</summary>
    public const string GameMixer = "Audio/Mixer/GameMixer";

    /// <summary>The combat managers: units, time scale, combo counters (one per player) and the effects factory.</summary>
    private static void AddCombat()
    {
        Time.fixedDeltaTime = FightRoom.PhysicsStep;
        var combat = new GameObject("Combat Managers");
        combat.AddComponent<UnitManager>();
        combat.AddComponent<TimeManager>().AdjustFixedDeltaTimeWithTimeScale = true;
        var combo = combat.AddComponent<ComboManager>();
        var counters = new ComboCounter?[2];
        for (int i = 0; i < counters.Length; i++)
        {
            var counterObject = new GameObject("Combo Counter " + (i + 1));
            counterObject.transform.SetParent(combat.transform, false);
            counters[i] = counterObject.AddComponent<ComboCounter>();
        }
        combo.comboCounters = counters;
        var effects = Resources.Load<GameObject>(CombatEffects.Controller);
        if (effects != null) EngineObject.Instantiate(effects).name = "Effects Controller";
    }

    /// <summary>The building generator, floors, elevators and their controller, spawners and waves.</summary>
    static partial void AddBuilding(Scene scene, Setup setup, GameObject managers);
    /// <summary>Enemy kinds, bosses and encounters.</summary>
    static partial void AddEnemies(Scene scene, Setup setup, GameObject managers);
    /// <summary>Camera rig and shake, lights and atmosphere, music, props.</summary>
    static partial void AddWorld(Scene scene, Setup setup, GameObject managers);
    /// <summary>Run state, move lists, archetypes, the promotion record, move cards and the mutate screen.</summary>
    static partial void AddRunState(Scene scene, Setup setup, GameObject managers);
    /// <summary>Perks, experience and promotion doors, the upgrade screen, presents, unlocks, victory, bonuses.</summary>
    static partial void AddPerks(Scene scene, Setup setup, GameObject managers);
    /// <summary>Players and their heroes, scene transitions, the custom-game manager.</summary>
    static partial void AddCareer(Scene scene, Setup setup, GameObject managers);
    /// <summary>HUD, pause, settings, game-over and victory screens.</summary>
    static partial void AddScreens(Scene scene, Setup setup, GameObject managers);
    /// <summary>Advert hooks, survival waves, the daily bonus and analytics.</summary>
    static partial void AddMobile(Scene scene, Setup setup, GameObject managers);
}

/// <summary>Resource paths of the floor kinds.</summary>
public static class FloorKinds
{
    public const string Intro = "Floors/Intro";
    public const string TestLobby = "Floors/Test Lobby";
    public const string TwoPlayerIntro = "Floors/Two Player Intro";
    public const string Office = "Floors/Office";
    public const string OfficeAlternating = "Floors/Office Alternating";
    public const string Basement = "Floors/Basement";
    public const string BasementExit = "Floors/Basement Exit";
    public const string Nightmare = "Floors/Nightmare";
    /// <summary>The nightmare's lobby: the first floor in the nightmare's colours.</summary>
    public const string NightmareIntro = "Floors/Nightmare Intro";
    public const string Rooftop = "Floors/Rooftop";
    public const string BossArena = "Floors/Boss Arena";
    public const string BossReception = "Floors/Boss Reception";
    public const string BossFinale = "Floors/Boss Finale";
}
