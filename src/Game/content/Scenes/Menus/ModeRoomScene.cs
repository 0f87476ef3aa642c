/*
 * Builds the mode room when its scene is loaded: static geometry, camera and light first, then the
 * managers, the pads, the on-screen hints and finally the hero. The GameModeSceneManager has to
 * exist before the pads, because Pad hands it to every ModeSelect it creates. Pad assembles a
 * trigger, plates, signs, lock and stars from Block, Text3D and SignButton, and Build then links
 * the finished pads to each other. MenuWorld supplies the combat managers, which the story walks
 * use as well.
 */
using Engine.UI;

/// <summary>
/// The mode room: a small office floor the heroes walk around on, with mode pads leading to the career, the
/// custom-game editor and the gym; player 2 joins with X.
/// </summary>
public static class ModeRoomScene
{
    /// <summary>
    /// Left of the career pad, whose trigger covers x -4.5 to -1.5, so the hero does not start on a
    /// pad.
    /// </summary>
    public const float HeroStartX = -8f;
    // a pad is confirmed with the melee key: C (or Enter) for one player; E and Enter on the shared keyboard
    public const string OneConfirmHint = "Walk onto a pad and press C";
    public const string TwoConfirmHint = "Both walk onto one pad, then press E or Enter";
    public const string OneConfirmPrompt = "PRESS C";
    public const string TwoConfirmPrompt = "PRESS E / ENTER";

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneNames.GameModeSelect, -1, Build);

    static void Build(Scene scene)
    {
        // The physics step is a global setting, so the scene sets its own instead of inheriting
        // whatever the previous one left.
        Time.fixedDeltaTime = FightRoom.PhysicsStep;
        if (GameEdition.IsPhone) MobileUI.AddActionButton(); // the pads blink it while a hero stands on one
        var room = new GameObject("Room");
        // Centred at y -0.5 and 1 high, so the walking surface is at y 0, the height the hero and
        // the pads are placed at. It spans x -14 to 14 and z -4 to 6, and the walls begin at those
        // limits.
        Block(room, "Floor", new Vector3(0f, -0.5f, 1f), new Vector3(28f, 1f, 10f), new Color(0.42f, 0.44f, 0.48f, 1f), Layer.Ground);
        Block(room, "BackWall", new Vector3(0f, 4f, 6.2f), new Vector3(28f, 9f, 0.4f), new Color(0.78f, 0.76f, 0.7f, 1f), Layer.Ground);
        // Only the renderer is off; the collider still stops heroes from stepping off the edge
        // nearest the camera, and the view stays open.
        Block(room, "FrontEdge", new Vector3(0f, 0.5f, -4.2f), new Vector3(28f, 1f, 0.4f), new Color(0.3f, 0.3f, 0.33f, 1f), Layer.Ground, visible: false);
        Block(room, "LeftWall", new Vector3(-14.5f, 4f, 1f), new Vector3(1f, 9f, 10f), new Color(0.7f, 0.68f, 0.62f, 1f), Layer.Ground);
        Block(room, "RightWall", new Vector3(14.5f, 4f, 1f), new Vector3(1f, 9f, 10f), new Color(0.7f, 0.68f, 0.62f, 1f), Layer.Ground);

        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        cam.transform.position = new Vector3(0f, 8.5f, -15f);
        cam.transform.rotation = Quaternion.Euler(24f, 0f, 0f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        // Two counters, since a second player can join here; the story walks ask for one.
        var managers = MenuWorld.CombatManagers(2);
        var players = managers.AddComponent<PlayerManager>();
        players.isGameModeScreen = true;
        new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();

        var roomManager = new GameObject("Mode Room").AddComponent<GameModeSceneManager>();
        roomManager._joinSound = GameSounds.Load(GameSounds.PlayerJoin);
        roomManager._useSound = GameSounds.Load(GameSounds.MenuClick);
        roomManager._appearSound = GameSounds.Load(GameSounds.ScreenAppear);
        var join = Text3D("Join Text", new Vector3(0f, 6.6f, 5.8f), GameModeSceneManager.JoinWithKeyboardText, 0.05f, MenuUI.Paper);
        roomManager._joinText = join;

        // The first argument only names the pad's object; the scene it leads to is the fourth.
        // This pad is called "BuildingScene" but opens the archetype selection.
        var career = Pad("BuildingScene", -3f, "CAREER", SceneNames.ArchetypeSelect, roomManager);
        var startUp = Pad(SceneNames.BuildingSceneCustomGame, 2.5f, "START-UP", SceneNames.CustomGameSetup, roomManager).AsStartUp();
        var gym = Pad(SceneNames.SecretGym, 8f, "GYM", SceneNames.SecretGym, roomManager);
        // The locked flag and the visible block are separate, and Pad leaves the block hidden, so
        // both have to be set here to agree.
        gym._isLocked = true;
        if (gym.Lock != null) gym.Lock.SetActive(true);
        career._OnLockNext = gym;
        // Starts at x -3, the career pad's x, so that pad is the one marked at first; keep the two
        // equal when moving the pad.
        var stick = Block(room, "Last Choice", new Vector3(-3f, 0.6f, 3.6f), new Vector3(0.15f, 1.2f, 0.15f), MenuUI.Accent, Layer.Default, collider: false);
        // one marker for the room: whichever pad was chosen last puts it at its x
        foreach (var pad in new[] { career, startUp, gym }) pad._Stick = stick;

        var (canvas, _) = MenuUI.Screen("Mode Room Canvas", 0, withEvents: false);
        // the panel slides in with its holder, which rests at local (0, 0, 0) and hides at y −1080
        var holder = MenuUI.Stretch("Player Controls", canvas.transform);
        var controls = MenuUI.Panel("Panel", holder, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1500f, 110f), MenuUI.Dim);
        // with two players the keyboard is shared: player 1 keeps the left half (E picks), player 2 takes the right
        MenuUI.Fill(controls.transform, "P1: WASD walk - Space hits - E picks      P2: arrows walk - I hits - Enter picks - X leaves", 30, MenuUI.Paper);
        // One reference screen height down, which takes the panel inside the holder out of view.
        // The hint below hangs on the canvas itself and so stays visible.
        holder.transform.localPosition = new Vector3(0f, -1080f, 0f);
        roomManager._playerControls = holder;
        var hint = MenuUI.Label("Hint", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1700f, 80f),
            OneConfirmHint, 48, MenuUI.Paper);
        // Holds both wordings, so the hint can follow the number of players; the pads' "Use"
        // prompts are set up the same way.
        var hintText = hint.gameObject.AddComponent<PlayerCountText>();
        hintText.label = hint;
        hintText.onePlayer = OneConfirmHint;
        hintText.twoPlayers = TwoConfirmHint;

        var template = Resources.Load<GameObject>(PlayerHeroTemplate.Path);
        // Without the hero template the room still stands, but has no hero and the player manager
        // gets neither prefab nor second-player materials. Anything that must not depend on the
        // template belongs above this line.
        if (template == null) return;
        var hero = EngineObject.Instantiate(template, new Vector3(HeroStartX, 0f, 0f), Quaternion.identity);
        hero.name = "Hero";
        hero.GetComponent<CharacterMovement>()?.SetXYWalking();
        // The manager gets the template, not the hero just placed, so another hero can be made
        // from an untouched source.
        players.heroPrefab = template;
        players._player2Materials = BodyDressing.PlayerTwoMaterials();
    }

    /// <summary>
    /// Builds one pad at x and returns its ModeSelect, unlocked and with the lock and loading text
    /// hidden. Positions are world coordinates, so each part repeats x instead of relying on the
    /// pad's own position.
    /// </summary>
    static ModeSelect Pad(string sceneName, float x, string title, string next, GameModeSceneManager manager)
    {
        var pad = new GameObject(sceneName);
        pad.transform.position = new Vector3(x, 0f, 1f);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // as high as a hero, so the mouse reaches the sign button above it
        trigger.center = new Vector3(0f, 1.1f, 0f);
        // 3 wide, so the pads at -3, 2.5 and 8 cover -4.5 to -1.5, 1 to 4 and 6.5 to 9.5; closer
        // pads would let a hero stand on two at once.
        trigger.size = new Vector3(3f, 2.2f, 4f);
        var select = pad.AddComponent<ModeSelect>();
        select._gameModeManager = manager;
        // Both entries name the same scene, so it makes no difference here which of them is used.
        select._nextScene.Add(new SceneReference(next));
        select._nextScene.Add(new SceneReference(next));

        var plate = Block(pad, "Plate", new Vector3(x, 0.03f, 1f), new Vector3(3f, 0.06f, 3f), new Color(0.3f, 0.55f, 0.85f, 1f), Layer.Default, collider: false);
        // Lies 0.01 above the plain plate, so the lit one covers it and the two surfaces do not
        // flicker when both are shown.
        var lit = Block(pad, "Plate Lit", new Vector3(x, 0.04f, 1f), new Vector3(3f, 0.06f, 3f), MenuUI.Accent, Layer.Default, collider: false);
        var decoration = new GameObject("Decoration").AddComponent<ModeTrigger>();
        decoration.transform.SetParent(pad.transform, false);
        decoration.canSwitchOn = true;
        decoration.canRotate = true;
        decoration._onOffObjects.Add(plate);
        decoration._onOffObjects.Add(lit);
        var spinner = Block(pad, "Spinner", new Vector3(x, 3.6f, 2.5f), new Vector3(0.5f, 0.5f, 0.5f), MenuUI.Accent, Layer.Default, collider: false);
        decoration._rotationObject = spinner.transform;
        decoration.rotationSpeed = 3f;

        var at = new Vector3(x, 2.6f, 2.5f);
        // The four headings stand on the same spot and are told apart by their place in the list:
        // 0 free, 1 occupied, 2 locked, 3 locked and occupied. Keep that order when adding or
        // replacing one. Only the free heading is a clickable sign; the rest are plain text.
        select._headingObjects.Add(SignButton("Free", at, title, 0.04f, MenuUI.Paper, pad.transform));
        select._headingObjects.Add(Text3D("Occupied", at, title, 0.045f, MenuUI.Accent, pad.transform).gameObject);
        select._headingObjects.Add(Text3D("Locked", at, "LOCKED", 0.04f, new Color(0.6f, 0.6f, 0.6f, 1f), pad.transform).gameObject);
        select._headingObjects.Add(Text3D("Locked Occupied", at, "LOCKED", 0.045f, new Color(0.95f, 0.3f, 0.25f, 1f), pad.transform).gameObject);
        var use = Text3D("Use", at + new Vector3(0f, -0.7f, 0f), OneConfirmPrompt, 0.03f, MenuUI.Paper, pad.transform);
        var useText = use.gameObject.AddComponent<PlayerCountText>();
        useText.worldLabel = use;
        useText.onePlayer = OneConfirmPrompt;
        useText.twoPlayers = TwoConfirmPrompt;
        select._useText = use.gameObject;
        select.Lock = Block(pad, "Lock", new Vector3(x, 0.6f, 1f), new Vector3(0.8f, 1.2f, 0.8f), new Color(0.15f, 0.15f, 0.18f, 1f), Layer.Default, collider: false);
        select.Lock.SetActive(false);
        // The two stars sit 0.4 to either side of the pad's centre: 7.6 and 8.4 for the gym at 8.
        for (int i = 0; i < 2; i++)
            select._Star.Add(Block(pad, "Star " + (i + 1), new Vector3(x - 0.4f + 0.8f * i, 3.2f, 2.5f), new Vector3(0.3f, 0.3f, 0.1f),
                MenuUI.Accent, Layer.Default, collider: false));
        var loader = Text3D("Loading", at + new Vector3(0f, 1f, 0f), "LOADING...", 0.03f, MenuUI.Paper, pad.transform);
        loader.gameObject.SetActive(false);
        select._Loader = loader.gameObject;
        return select;
    }

    /// <summary>
    /// Returns the same pad, so the flag can be set in the expression that creates it.
    /// </summary>
    static ModeSelect AsStartUp(this ModeSelect pad)
    {
        pad._isStartUpMode = true;
        return pad;
    }

    /// <summary>The glyphs of a 3D text are drawn this much larger than their holder, so the wave's height, set in the
    /// holder's units, is a visible bob.</summary>
    public const float GlyphHolderScale = 4f;

    /// <summary>
    /// A pad's heading as a sign with a 3D text button on it: one label per letter, bobbing in a wave while the mouse
    /// is over the sign, the sign's plate tinting under the pointer and flashing when clicked.
    /// </summary>
    static GameObject SignButton(string name, Vector3 position, string text, float size, Color colour, Transform parent)
    {
        var sign = new GameObject(name);
        sign.transform.SetParent(parent, false);
        sign.transform.position = position;
        var plate = Primitives.Create(PrimitiveType.Cube, "Plate");
        plate.transform.SetParent(sign.transform, false);
        // Width given to each letter; the 20 is the labels' font size and must change with it.
        // Size 0.04 gives 0.496, so the six letters of "CAREER" need a plate 2.976 + 0.5 = 3.476
        // wide.
        float advance = size * 20f * 0.62f;
        // Slightly farther from the camera than the letters, which would otherwise sink into the
        // plate.
        plate.transform.localPosition = new Vector3(0f, 0f, 0.08f);
        plate.transform.localScale = new Vector3(advance * text.Length + 0.5f, size * 20f * 1.3f, 0.05f);
        var plateRenderer = plate.GetComponent<MeshRenderer>()!;
        plateRenderer.material.color = SignColour;
        // Gives the pointer something to hit; the letters have no colliders.
        plate.AddComponent<BoxCollider>();
        plate.AddComponent<Button3DRenderer>();

        var glyphs = new GameObject("Glyphs");
        glyphs.transform.SetParent(sign.transform, false);
        // The letters' offsets and character size are divided by the same factor below, so the
        // heading keeps its size and only movement in the holder's units is enlarged.
        glyphs.transform.localScale = Vector3.one * GlyphHolderScale;
        var wave = glyphs.AddComponent<AnimGlyphs>();
        wave.Speed = 1.5f;
        for (int i = 0; i < text.Length; i++)
        {
            // A space gets no object but still uses up its index, so the gap between words
            // remains.
            if (text[i] == ' ') continue;
            var glyph = new GameObject(text[i].ToString());
            glyph.transform.SetParent(glyphs.transform, false);
            // Centres the row on the sign: in "CAREER" the first letter gets (0 - 2.5) * 0.496 / 4
            // = -0.31, which the holder scales to -1.24, and the last lands at +1.24.
            glyph.transform.localPosition = new Vector3((i - (text.Length - 1) * 0.5f) * advance / GlyphHolderScale, 0f, 0f);
            var label = glyph.AddComponent<TextLabel>();
            label.text = text[i].ToString();
            label.fontSize = 20;
            label.characterSize = size / GlyphHolderScale;
            label.color = colour;
            label.outlineColor = new Color(0f, 0f, 0f, 1f);
        }

        var button = plate.AddComponent<Button3D>();
        button.ButtonRenderers = new[] { plateRenderer };
        button.Glyphs = wave;
        // Same colour the plate was given above, so leaving the sign restores its first look.
        button.defaultColour = SignColour;
        button.enterColour = new Color(0.42f, 0.62f, 0.9f, 1f);
        button.downColour = MenuUI.Accent;
        return sign;
    }

    public static readonly Color SignColour = new(0.2f, 0.32f, 0.5f, 1f);

    static TextLabel Text3D(string name, Vector3 position, string text, float size, Color colour, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // Set after parenting, so position is a world position with or without a parent.
        go.transform.position = position;
        var label = go.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 20;
        label.characterSize = size;
        label.color = colour;
        label.outlineColor = new Color(0f, 0f, 0f, 1f);
        return label;
    }

    /// <summary>
    /// Makes a coloured box whose centre is in world space. The size is applied as local scale, so
    /// it is true only under an unscaled parent, which all the callers here pass. Without a
    /// collider the box is mere decoration that heroes walk through.
    /// </summary>
    static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour, int layer, bool collider = true, bool visible = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.layer = layer;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.material.color = colour;
        renderer.enabled = visible;
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }
}

/// <summary>The combat managers a front-end scene with heroes needs: units, time, combos, effects.</summary>
public static class MenuWorld
{
    /// <summary>
    /// Creates the managers on one object and returns it, so the caller can add its own, as both
    /// scenes do with PlayerManager. comboCounters may be 0, which leaves an empty array, but a
    /// negative count throws.
    /// </summary>
    public static GameObject CombatManagers(int comboCounters)
    {
        var managers = new GameObject("Combat Managers");
        managers.AddComponent<UnitManager>();
        managers.AddComponent<TimeManager>().AdjustFixedDeltaTimeWithTimeScale = true;
        managers.AddComponent<FightStarter>();
        var combo = managers.AddComponent<ComboManager>();
        var counters = new ComboCounter?[comboCounters];
        for (int i = 0; i < comboCounters; i++)
        {
            var counterObject = new GameObject("Combo Counter " + (i + 1));
            counterObject.transform.SetParent(managers.transform, false);
            counters[i] = counterObject.AddComponent<ComboCounter>();
        }
        combo.comboCounters = counters;
        var effects = Resources.Load<GameObject>(CombatEffects.Controller);
        // A missing effects template is skipped and the scene runs on without the controller.
        if (effects != null) EngineObject.Instantiate(effects).name = "Effects Controller";
        return managers;
    }
}
