/*
 * Builds the front end's scenes in code: Register hands the scene manager a builder per scene
 * name, and a builder creates objects and wires them by setting fields and adding listeners. The
 * title and the gym are laid over FightRoom.Build, so a playable hero stands in them; the other
 * screens make a background camera and a canvas. Where a screen has several steps, its panels are
 * made together and linked by references such as nextStory, and the components on them carry
 * control from one to the next at run time. Order matters where a later line finds an object by
 * name or takes a reference to an earlier one. The two small behaviours at the end show an object
 * by player count and blink a label.
 */
using Engine.UI;

/// <summary>
/// The front end of the game: the title (a hero to try the moves on), the job hunt (story, friend's name, number of
/// players, job cards), the mode room and the salary and archetype screens, leading into the building scenes.
/// </summary>
public static class FrontEndScenes
{
    public const int TitleBuildIndex = 1;
    /// <summary>
    /// BuildCursor is registered under this key and BuildArchetypeSelect loads the cursor by it, so
    /// both uses have to stay on the same constant.
    /// </summary>
    public const string CursorTemplate = "Menus/Player Cursor";

    /// <summary>
    /// Stores the builders without running them. The title's and the gym's builders take the scene
    /// because they pass it on to FightRoom.Build; the others have no use for it, so a lambda drops
    /// the argument.
    /// </summary>
    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneNames.UITitleScene, TitleBuildIndex, BuildTitle);
        SceneManager.Register(SceneNames.JobHunt, -1, _ => BuildJobHunt());
        SceneManager.Register(SceneNames.ArchetypeSelect, -1, _ => BuildArchetypeSelect());
        SceneManager.Register(SceneNames.TitleQuitScene, -1, _ => BuildQuit());
        SceneManager.Register(SceneNames.ThumbTip, -1, _ => BuildTip());
        SceneManager.Register(SceneNames.SecretGym, -1, BuildGym);
        Templates.Register(CursorTemplate, BuildCursor);
    }

    // ---- title

    static void BuildTitle(Scene scene)
    {
        // No enemy positions, so the enemy loop in FightRoom.Build runs zero times: the room, the
        // combat managers and one hero with punch, punch, kick are all the title gets from it.
        FightRoom.Build(scene, 1, Array.Empty<float>());
        var title = new GameObject("Title Screen").AddComponent<TitleScreen>();
        // a career starts with the story's first walk
        title.startScene = new SceneReference(SceneNames.OfficeWindowsScene);
        // the phone edition's start menu (shop, hero upgrades, daily bonus, survival); the desktop edition has none
        if (GameEdition.IsPhone) title.shopScene = new SceneReference(MobileMenuScene.SceneName);
        title.settingsScene = new SceneReference(ResolutionScreen.SceneName);
        // Escape leaves the game from the title
        title.gameObject.AddComponent<EscQuit>()._nextScene = new SceneReference(SceneNames.TitleQuitScene);
        // This canvas carries labels and no buttons, so it is asked for without events and the
        // second value is dropped. The job hunt, which has buttons, keeps that value to select its
        // first one.
        var (canvas, _) = MenuUI.Screen("Title Canvas", 0, withEvents: false);
        var t = canvas.transform;
        // Anchored to the middle of the top edge, so the negative y counts downwards from there.
        // The label is kept in a variable because the confetti takes its shape from this very
        // text.
        var titleText = MenuUI.Label("Title", t, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1600f, 200f), "CORNER OFFICE", 150, MenuUI.Accent);
        TitleConfetti(titleText);
        MenuUI.Label("Subtitle", t, new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(1600f, 80f),
            "a brawl up the career ladder", 48, MenuUI.Ink);
        MenuUI.Label("Start", t, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(1600f, 90f),
            "PRESS Z OR SPACE TO START", 64, MenuUI.Paper);
        MenuUI.Label("Controls", t, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1800f, 60f),
            TitleControls(GameEdition.IsPhone), 36, new Color(0.8f, 0.82f, 0.88f, 1f));
        // The label is looked up by its name among the canvas's direct children. Renaming "Start"
        // above, or moving it under another parent, makes Find return null, and the scene's build
        // then fails on this line.
        new GameObject("Blink").AddComponent<BlinkLabel>().label = t.Find("Start")!.GetComponent<Text>();
    }

    /// <summary>The title's key line: what the keys do on the title itself.</summary>
    public static string TitleControls(bool phone) =>
        "Arrows or WASD to walk and jump  -  C kicks" + (phone ? "  -  M shop" : "") + "  -  R screen size  -  Esc quits";

    /// <summary>Memo paper drifting down over the fight room from under the title, as wide as the title's text.</summary>
    static void TitleConfetti(Text title)
    {
        var go = new GameObject("Title Confetti");
        go.transform.position = new Vector3(0f, TitleConfettiY, 1.5f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 3.2f;
        ps.main.startSpeed = 0.4f;
        ps.main.startSize = 0.2f;
        ps.main.startColor = new Color(1f, 0.98f, 0.9f, 1f);
        ps.main.gravityModifier = 0.08f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = 300;
        // 30 pieces a second, living 3.2 seconds, come to about 96 in the air at once, well under
        // the cap of 300. Raising the rate or the lifetime past that product would make the cap
        // thin out the paper.
        ps.emission.rateOverTime = 30f;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(10f, 0.1f, 0.5f);
        var fromText = go.AddComponent<ParticlesFromText>();
        fromText.Text = title;
        // the title's reference pixels to the width of the room in view under it
        fromText.TextScale = TitleConfettiScale;
    }

    public const float TitleConfettiY = 5.2f;
    /// <summary>
    /// World units for one reference pixel of the title: lettering 900 pixels wide is spread over
    /// 9.9 units. A change to the title's font size or wording changes the width of the paper fall
    /// with it.
    /// </summary>
    public const float TitleConfettiScale = 0.011f;

    // ---- leaving the game, and the tips between scenes

    static void BuildQuit()
    {
        // A menu-only scene has no room to bring a camera along, so it makes one with a plain
        // background colour. The title and the gym do without this call because they stand on the
        // fight room.
        MenuUI.BackgroundCamera(new Color(0.08f, 0.08f, 0.1f, 1f));
        var (canvas, _) = MenuUI.Screen("Quit Canvas", 0, withEvents: false);
        MenuUI.Label("Bye", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1600f, 200f), "SEE YOU AT WORK TOMORROW", 80, MenuUI.Paper);
        new GameObject("Quit").AddComponent<QuitScreen>();
    }

    /// <summary>
    /// The readonly keyword fixes the array, not its elements. BuildTip adds the strings to the tip
    /// component's list, so a new tip needs just a line here, short enough for a label of 1600 by
    /// 200 at size 52.
    /// </summary>
    public static readonly string[] Tips =
    {
        "Punch, punch, kick: your moves play in the order of your cards.",
        "A full experience bar opens a promotion door.",
        "Clear every floor in play and the elevator up opens.",
        "Two can play on one keyboard: WASD and the arrows.",
    };

    static void BuildTip()
    {
        MenuUI.BackgroundCamera(new Color(0.12f, 0.14f, 0.2f, 1f));
        var (canvas, _) = MenuUI.Screen("Tip Canvas", 0, withEvents: false);
        MenuUI.Label("Heading", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1600f, 120f), "OFFICE TIP", 80, MenuUI.Accent);
        var go = new GameObject("Tip");
        var tips = go.AddComponent<ThumbTips>();
        tips._tips.AddRange(Tips);
        // Created empty on purpose of the wiring: this builder picks no tip itself, it gives the
        // component the list of tips and the label to write one into.
        tips.label = MenuUI.Label("Tip", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1600f, 200f), "", 52);
        var esc = go.AddComponent<EscQuit>();
        esc._nextScene = new SceneReference(SceneNames.UITitleScene);
    }

    // ---- the secret gym

    /// <summary>The gym's stations: name, the move a rep plays, and the reps that complete it (10 or 100).</summary>
    /// <summary>The gym camera's place, the stations between -6.5 and 6 in view.</summary>
    public const float GymCameraX = -0.5f;
    /// <summary>Past the heavy bag the camera moves on towards the door; at the door the hero has left.</summary>
    public const float GymExitTriggerX = 8.5f;
    /// <summary>
    /// The exit's numbers have to stay in walking order: heavy bag at 6, trigger at 8.5, exit at
    /// 12.5. The bag's rep box ends at x 6.7, so a hero doing reps there stays 1.8 short of the
    /// point where the camera starts to move.
    /// </summary>
    public const float GymExitShiftX = 5f;
    public const float GymExitX = 12.5f;

    /// <summary>
    /// BuildGym makes one station from each row, so the table alone decides what stands in the gym.
    /// The reps set the counter's text, the size and colour of the equipment and the completion
    /// list the station joins. That list is chosen by "100 or more", so a row of 50 would read " /
    /// 50" yet be filed with the tens; keep to the two goals.
    /// </summary>
    public static readonly (string name, string move, float x, int reps)[] GymStations =
    {
        ("KICK PAD", FightRoom.KickMove, -6.5f, 10),
        ("SPEED BAG", FightRoom.PunchMove, 2.5f, 10),
        ("HEAVY BAG", FightRoom.PunchMove, 6f, 100),
    };

    /// <summary>
    /// The secret gym: the test room with exercise stations. Pressing the melee key at a station plays its move and
    /// counts a rep; when every station has its reps the training is complete (the secret archetype's card appears
    /// on the archetype screen) and the scene wipes back to the mode room. Escape leaves early.
    /// </summary>
    static void BuildGym(Scene scene)
    {
        // Has to come first: the hero and the camera that are looked up by name further down
        // belong to the room built here. The empty array leaves the gym without enemies.
        FightRoom.Build(scene, 1, Array.Empty<float>());
        // heroes use what they stand at only while an (unopened) upgrade screen's switch is in the scene
        new GameObject("Upgrade Switch").AddComponent<PauseMenuContoller>();
        var wipe = new GameObject("Scene Wipe").AddComponent<SceneFadeOutWipe>();
        wipe._nextScene = new SceneReference(SceneNames.GameModeSelect);
        // the gym's workout tune goes muffled while a hit holds time still
        var music = new GameObject("Gym Music");
        // The source gets no clip here; the two takes of the tune go to ExtraMusic on the same
        // object. The camera's exit component is handed this source as well, which is why the
        // music is set up before the camera.
        var source = music.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = Resources.Load<AudioMixerGroup>(WorldStage.MusicGroup);
        source.loop = true;
        source.volume = 0.5f;
        var extra = music.AddComponent<ExtraMusic>();
        extra._musicClip = Resources.Load<AudioClip>(WorldStage.RooftopMusic);
        extra._musicMenuClip = Resources.Load<AudioClip>(WorldStage.RooftopMenuMusic);
        // the gym's camera holds the three stations in view; walking out past the heavy bag it follows to the door,
        // the wipe closes in on the leaver and the music dies away
        var hero = GameObject.Find("Hero");
        // (the scene is still being built: the camera is not the main one until it wakes)
        var cam = GameObject.Find("Main Camera");
        // Without a camera object the gym is still built; what is lost is the fixed view and the
        // exit with its fade, since both are set up inside this block.
        if (cam != null)
        {
            // The room's follow camera is switched off before the camera is placed, so that two
            // components do not both steer it. On the next line x alone is replaced; height and
            // distance stay as the room set them.
            if (cam.GetComponent<FollowCharacterCamera>() is { } follow) follow.enabled = false;
            cam.transform.position = new Vector3(GymCameraX, cam.transform.position.y, cam.transform.position.z);
            var shift = cam.AddComponent<CameraShiftMenu>();
            // Tracks the hero's physics body when the movement component has one by now, otherwise
            // the hero's root object, and null when there is no hero at all. The property pattern
            // tests the component and its _rigidbody for null in one go.
            shift.TrackingTransform = hero != null && hero.GetComponent<CharacterMovement>() is { _rigidbody: { } torso } ? torso.transform : hero?.transform;
            shift.TriggerX = GymExitTriggerX;
            shift.ShiftX = GymExitShiftX;
            shift.FadeOutX = GymExitX;
            shift.Audio = source;
        }
        var complete = new GameObject("Gym Complete").AddComponent<GymCompleteTrigger>();
        complete._sound = Resources.Load<EffectSoundBank>("Sounds/Door");
        // Escape and the wipe name the same scene, so leaving early and finishing the training
        // both lead back to the mode room. If that destination changes, change it in both places.
        complete.gameObject.AddComponent<EscQuit>()._nextScene = new SceneReference(SceneNames.GameModeSelect);
        foreach (var (name, move, x, reps) in GymStations)
        {
            // A station goes into exactly one of the two lists: with the present table the heavy
            // bag is alone in the hundreds, and the kick pad and the speed bag are the tens.
            var station = GymStation(name, move, x, reps);
            (reps >= 100 ? complete._triggers100 : complete._triggers10).Add(station);
        }

        var (canvas, _) = MenuUI.Screen("Gym Canvas", 0, withEvents: false);
        MenuUI.Label("Title", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1600f, 120f), "SECRET GYM", 96, MenuUI.Accent);
        MenuUI.Label("Hint", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1800f, 60f),
            "Stand at a station and press C for a rep  -  finish every station  -  Esc leaves", 36, MenuUI.Paper);
    }

    /// <summary>
    /// Makes a station of two parts under one root: the equipment to look at, set back at z 0.9,
    /// and a rep trigger on the hero's own line. The trigger's component is returned so that the
    /// caller can file it for completion; the move, the goal's text, the counter and the key sign
    /// are all handed to it here.
    /// </summary>
    static PlayerMovementTrigger GymStation(string name, string move, float x, int reps)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0.9f);
        var body = Primitives.Create(PrimitiveType.Cube, "Equipment");
        body.transform.SetParent(go.transform, false);
        // Both sizes hang at the same height above the floor: the big bag is 1.3 tall around 1.1
        // and the small pad 0.5 tall around 0.7, so the underside of either is at 0.45. Change
        // height and centre together to keep that.
        body.transform.localPosition = new Vector3(0f, reps >= 100 ? 1.1f : 0.7f, 0f);
        body.transform.localScale = reps >= 100 ? new Vector3(0.6f, 1.3f, 0.6f) : new Vector3(0.5f, 0.5f, 0.5f);
        body.GetComponent<MeshRenderer>()!.material.color = reps >= 100 ? new Color(0.75f, 0.2f, 0.18f, 1f) : new Color(0.2f, 0.45f, 0.8f, 1f);

        var trigger = new GameObject("Rep Trigger") { layer = Layer.Collectible };
        trigger.transform.SetParent(go.transform, false);
        // The -0.9 undoes the root's 0.9, which brings the trigger back to z 0, where the hero is
        // placed. With the box size below it reaches from the floor to y 2 and 0.7 to either side;
        // for the speed bag at 2.5 that is x 1.8 to 3.2.
        trigger.transform.localPosition = new Vector3(0f, 1f, -0.9f);
        var box = trigger.AddComponent<BoxCollider>();
        // As a trigger the box reports who stands in it without blocking the way, so the hero can
        // walk through one station to the next.
        box.isTrigger = true;
        box.size = new Vector3(1.4f, 2f, 0.6f);
        var station = trigger.AddComponent<PlayerMovementTrigger>();
        station._movementState = Resources.Load<CharacterMovementState>(move);
        station._repeatable = true;
        // Enough places for the goal itself: three for 100, two for 10. The digits and the suffix
        // are set before the counter label is made, because its first text is formed from them.
        station.digits = reps >= 100 ? 3 : 2;
        station.textSuffix = " / " + reps;
        // The starting text comes from the trigger class's own formatter with a count of 0, so its
        // format is kept in one place instead of being written out again here.
        station._counterText = GymLabel(go.transform, "Count", new Vector3(0f, 2.5f, 0f), PlayerMovementTrigger.CounterText(0, station.digits, station.textSuffix),
            0.012f, MenuUI.Paper);
        GymLabel(go.transform, "Name", new Vector3(0f, 3.1f, 0f), name, 0.01f, MenuUI.Accent);
        // Hung under the trigger, not the station's root, so its offset adds to the trigger's: it
        // ends up at y 2 and z -0.3, below the count at 2.5 and the name at 3.1. It starts hidden,
        // and the trigger holds the object so that it can be shown.
        var sign = GymLabel(trigger.transform, "Press Sign", new Vector3(0f, 1.0f, -0.3f), "Press C", 0.01f, new Color(1f, 0.9f, 0.5f, 1f));
        sign.gameObject.SetActive(false);
        station._pressKeySign = sign.gameObject;
        return station;
    }

    static TextLabel GymLabel(Transform parent, string name, Vector3 at, string text, float size, Color colour)
    {
        // The object is parented before it is placed, so the position counts from the parent: the
        // station's root for the name and the count, the trigger for the key sign.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return BuildingScene.WorldLabel(go, text, size, colour);
    }

    // ---- job hunt

    /// <summary>The job centre's waiting-room tune: the lift music's muffled take, picked up in the middle and faded in;
    /// the screen's transition fades it out.</summary>
    static AudioSource JobCentreMusic()
    {
        var go = new GameObject("Job Centre Music");
        var music = go.AddComponent<AudioSource>();
        music.clip = Resources.Load<AudioClip>(WorldStage.ElevatorMenuMusic);
        music.outputAudioMixerGroup = Resources.Load<AudioMixerGroup>(WorldStage.MusicGroup);
        music.loop = true;
        // Silent to begin with, to match the start of the curve below; a louder value here could
        // be heard before the fade takes hold.
        music.volume = 0f;
        go.AddComponent<PlayFromSeconds>()._seconds = JobCentreMusicStart;
        var fadeIn = go.AddComponent<SoundToCurve>();
        // The curve rises in a straight line from 0 to 0.5 over its own axis of 0 to 1, so half
        // way along it gives 0.25. Its last value is the level the music settles at, while the
        // length of the fade is given separately.
        fadeIn._volumeCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        fadeIn._time = 2.5f;
        return music;
    }

    public const float JobCentreMusicStart = 6f;

    /// <summary>
    /// Builds the interview as sibling panels in one scene: the question, the replies to "no", the
    /// friend's name, the number of players and the job cards. The question alone is left active;
    /// the others are switched off once built and reached through the references set here. A panel
    /// is created before the line that links to it, so the links are partly filled in later than
    /// the buttons that use them.
    /// </summary>
    static void BuildJobHunt()
    {
        MenuUI.BackgroundCamera(new Color(0.14f, 0.16f, 0.22f, 1f));
        var (canvas, events) = MenuUI.Screen("Job Hunt Canvas");
        // The heading and the step panels hang from this full-screen rectangle instead of from the
        // canvas, so moving this one transform moves the whole screen with it.
        var root = MenuUI.Stretch("Shake", canvas.transform);
        root.gameObject.AddComponent<UIShake>();
        var t = root.transform;
        MenuUI.Label("Heading", t, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1700f, 120f), "JOB CENTRE", 96, MenuUI.Accent);

        var transition = new GameObject("Transition").AddComponent<GameModeScreenTransition>();
        transition._music = JobCentreMusic();
        // Placed on the canvas, not on one of the panels, so it stays active while the panels it
        // refers to are switched on and off.
        var story = canvas.gameObject.AddComponent<JobStory>();

        // the question and its two answers
        var main = MenuUI.Stretch("Main Choices", t).gameObject;
        MenuUI.Label("Question", main.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(1600f, 200f),
            "Hello. You look unemployed.\nWould you like a job?", 64);
        // The YES button is bound to this component's method now, but its nextStory is filled in
        // further down, after the name panel exists. That works because the listener holds the
        // component and not a copy of the field; the assignment just has to happen before the
        // first click.
        var mainContinue = main.AddComponent<StoryContinue>();
        var yes = MenuUI.Button("Yes", main.transform, new Vector2(0.5f, 0.5f), new Vector2(-220f, -80f), new Vector2(360f, 120f), "YES",
            mainContinue.ContinueStory);
        MenuUI.Button("No", main.transform, new Vector2(0.5f, 0.5f), new Vector2(220f, -80f), new Vector2(360f, 120f), "NO", story.SelectNo);
        story._mainChoices = main;
        story._yesButton = yes.gameObject;

        // the replies to "no", in turn
        string[] replies =
        {
            "Everybody needs a job.\nThink of the free coffee.",
            "There is a corner office with\na view. Nearly.",
            "Fine. Go home then.",
        };
        // With three replies, the first two get an "OK, FINE" button that goes on to the
        // application, and the third, at i = 2, gets "GO HOME", which ends the game. A reply added
        // at the end of the array therefore takes over the leaving button.
        for (int i = 0; i < replies.Length; i++)
        {
            var reply = MenuUI.Stretch("No Reply " + (i + 1), t).gameObject;
            var cont = reply.AddComponent<StoryContinue>();
            MenuUI.Label("Reply", reply.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(1600f, 200f), replies[i], 64);
            if (i < replies.Length - 1)
                MenuUI.Button("Fine", reply.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(460f, 120f), "OK, FINE",
                    story.ContinueToApplication);
            else
                MenuUI.Button("Leave", reply.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(460f, 120f), "GO HOME",
                    cont.EndGame);
            // Hidden once complete, then added in array order, so the list's order is the order of
            // the texts above.
            reply.SetActive(false);
            story._noScenarios.Add(reply);
        }

        // the friend's name
        var nameStep = MenuUI.Stretch("Friend Name", t).gameObject;
        var nameContinue = nameStep.AddComponent<StoryContinue>();
        MenuUI.Label("Ask", nameStep.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(1600f, 160f),
            "Great. Who referred you?\n(type a friend's name, then Enter)", 56);
        var field = MenuUI.Panel("Name Field", nameStep.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(700f, 110f), MenuUI.Paper);
        var input = field.gameObject.AddComponent<InputField>();
        // The typed text and the placeholder are separate labels filling the same field. The input
        // field writes into the first one, which is why it starts empty.
        var fieldText = MenuUI.Fill(field.transform, "", 64, MenuUI.Ink);
        input.textComponent = fieldText;
        // an empty field says what it is waiting for
        input.placeholder = MenuUI.Fill(field.transform, "type a name...", 48, new Color(0.45f, 0.45f, 0.5f, 1f));
        var jobField = nameStep.AddComponent<JobInputField>();
        jobField._nameInput = input;
        jobField._typingSound = GameSounds.Load(GameSounds.Typing);
        // Enter and the CONTINUE button end in the same call. The submitted string is dropped
        // here, as the name's own component holds the input field and can read it from there.
        input.onSubmit.AddListener(_ => nameContinue.ContinueStory());
        MenuUI.Button("Continue", nameStep.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(460f, 110f), "CONTINUE",
            nameContinue.ContinueStory);
        nameStep.SetActive(false);
        mainContinue.nextStory = nameStep;
        mainContinue._isYes = true;

        // number of players, then the job cards
        var jobs = MenuUI.Stretch("Job Cards", t).gameObject;
        var players = MenuUI.Stretch("Players Screen", t).gameObject;
        // Starts below the screen. Seen from the screen's top edge the panel's centre is at 460 -
        // 2000 = -1540, which is 460 under the bottom of a 1080-high screen. Whatever is put on
        // the panel has to stay within 460 of its centre to be out of sight at first; the name
        // label reaches up to 380.
        var holder = MenuUI.Rect("Holder", SlideFrame(players.transform), new Vector2(0.5f, 1f), new Vector2(0f, -2000f), new Vector2(1920f, 1080f));
        var playersScreen = players.AddComponent<NoPlayersScreen>();
        playersScreen._appearSound = GameSounds.Load(GameSounds.ScreenAppear);
        playersScreen._screenHolder = holder;
        // The job panel is still empty at this point. Just the reference is needed, and its cards
        // are added after the players screen is finished.
        playersScreen._modeSelectScreen = jobs;
        var pName = MenuUI.Label("Name", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1400f, 100f), "HOW MANY OF YOU?", 72, MenuUI.Accent);
        var pDescription = MenuUI.Label("Description", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(1400f, 100f), "", 44);
        Button? firstPlayers = null;
        for (int n = 1; n <= 2; n++)
        {
            var button = MenuUI.Button(n + " Player Card", holder, new Vector2(0.5f, 0.5f), new Vector2(n == 1 ? -300f : 300f, 0f),
                new Vector2(440f, 420f), n == 1 ? "1 PLAYER" : "2 PLAYERS", null, 56);
            // The button was made with no click handler because the handler belongs to this
            // component, which can be added only once the button exists; the listener follows at
            // the end of the loop. Both cards get the same two labels, so the screen has one name
            // and one description shared between them.
            var card = button.gameObject.AddComponent<PlayerCard>();
            card._yesClickSound = GameSounds.Load(GameSounds.MenuClick);
            card._hoverOverSound = GameSounds.Load(GameSounds.MenuHover);
            card.noPlayerScreen = playersScreen;
            card._noOfPlayers = n;
            card._nameText = pName;
            card._descriptionText = pDescription;
            card._name = n == 1 ? "ONE APPLICANT" : "TWO APPLICANTS";
            card._description = n == 1 ? "The whole keyboard is yours." : "Share the keyboard: WASD + Space/Q/E and arrows + I/O/Enter.";
            card._border = MenuUI.Border(button.transform, MenuUI.Accent);
            button.onClick.AddListener(card.SelectCard);
            // Keeps the first button made and ignores the second, so "1 PLAYER" is the default
            // choice. The loop runs twice whatever happens, which is what makes the null-forgiving
            // use below hold.
            firstPlayers ??= button;
        }
        // The panel is inactive when the scene opens, so its first button cannot be selected
        // during the build. The selection is tied to the moment the panel is enabled; the job
        // cards are set up in the same way.
        var selectPlayers = players.AddComponent<SelectFirstButton>();
        selectPlayers._firstSelected = firstPlayers!.gameObject;
        selectPlayers._selectOnEnable = true;
        players.SetActive(false);
        nameContinue.nextStory = players;

        var jName = MenuUI.Label("Name", jobs.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1400f, 100f), "PICK A JOB", 72, MenuUI.Accent);
        var jDescription = MenuUI.Label("Description", jobs.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(1500f, 100f), "", 44);
        // Both player counts lead to the same scene, hence the name given twice. This button is
        // kept because it is the default selection of the panel.
        var career = JobCardButton(jobs.transform, -300f, "OFFICE JOB", "CAREER", "Fight your way up the building, floor by floor.",
            SceneNames.GameModeSelect, SceneNames.GameModeSelect, false, transition, jName, jDescription);
        JobCardButton(jobs.transform, 300f, "START-UP", "CUSTOM GAME", "Build your own company floor by floor.",
            SceneNames.CustomGameSetup, SceneNames.CustomGameSetup, true, transition, jName, jDescription);
        jobs.AddComponent<GameModeScreen>()._transition = transition;
        var selectJobs = jobs.AddComponent<SelectFirstButton>();
        selectJobs._firstSelected = career.gameObject;
        selectJobs._selectOnEnable = true;
        jobs.SetActive(false);

        // Comes last, when the one visible step is complete, so that keys have a button to act on
        // at once. The players and job steps bring their own first selection for when they open.
        MenuSelection.Select(events, yes.gameObject);
    }

    /// <summary>The frame a sliding screen's panel hangs from: its top 460 above the screen's, so the panel's
    /// resting y of −1000 centres it and its leaving y of 0 takes it off the top.</summary>
    static Transform SlideFrame(Transform parent) =>
        MenuUI.Rect("Slide Frame", parent, new Vector2(0.5f, 1f), new Vector2(0f, 460f), new Vector2(1920f, 0f)).transform;

    /// <summary>
    /// Makes one job card and returns its button, so that the caller can select it. The two labels
    /// are shared between the cards and passed in; the custom flag marks the card and adds the
    /// locked cover.
    /// </summary>
    static Button JobCardButton(Transform parent, float x, string title, string name, string description, string onePlayer, string twoPlayers,
        bool custom, GameModeScreenTransition transition, Text nameLabel, Text descriptionLabel)
    {
        var button = MenuUI.Button(title, parent, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(440f, 420f), title, null, 56);
        var card = button.gameObject.AddComponent<JobCard>();
        card._clickSound = GameSounds.Load(GameSounds.MenuClick);
        card._hoverOverSound = GameSounds.Load(GameSounds.MenuHover);
        card._noSound = GameSounds.Load(GameSounds.MenuReject);
        card._name = name;
        card._description = description;
        card._nameText = nameLabel;
        card._descriptionText = descriptionLabel;
        card._isCustomModeCard = custom;
        card._gameModeTrans = transition;
        // The order carries meaning: the one-player scene is entry 0 and the two-player scene
        // entry 1.
        card._nextScene.Add(new SceneReference(onePlayer));
        card._nextScene.Add(new SceneReference(twoPlayers));
        card._border = MenuUI.Border(button.transform, MenuUI.Accent);
        if (custom)
        {
            var locked = MenuUI.Panel("Locked", button.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(440f, 420f), MenuUI.Dim);
            MenuUI.Fill(locked.transform, "LOCKED\nunlock the Conservative", 40, MenuUI.Paper);
            // The cover is as large as the card and lies on top of it. Not being a raycast target,
            // it lets the pointer through to the button, so a locked card can still be hovered and
            // clicked and give its answer.
            locked.raycastTarget = false;
            // solid, so the card's own title does not show through the lock
            var dim = MenuUI.Dim;
            locked.color = new Color(dim.r, dim.g, dim.b, 1f);
            card._lockedOverlay = locked.gameObject;
        }
        button.onClick.AddListener(card.SelectCard);
        return button;
    }

    // ---- salary and archetypes

    static readonly (string title, string description, int level)[] Salaries =
    {
        ("$18,000", "Intern wages. The building goes easy on you.", 0),
        ("$42,000", "Middle management. The office fights back.", 1),
        ("$95,000", "Executive pay. Earn it first.", 2),
        ("$250,000", "Chief executive. Only for the proven.", 3),
    };

    /// <summary>
    /// Builds two panels on one canvas, archetypes first and salary second. The salary screen needs
    /// a reference to the archetype panel, and as the later sibling it is drawn over it. Neither
    /// panel is switched off here. The unlock data is prepared before both, and the transition
    /// before the manager that refers to it.
    /// </summary>
    static void BuildArchetypeSelect()
    {
        MenuUI.BackgroundCamera(new Color(0.12f, 0.13f, 0.18f, 1f));
        var (canvas, _) = MenuUI.Screen("Archetype Canvas");
        var root = MenuUI.Stretch("Shake", canvas.transform);
        root.gameObject.AddComponent<UIShake>();
        var t = root.transform;
        // the unlock manager unlocks what the career has earned as it wakes: the career's numbers come first
        RunStateFlow.EnsurePromotionLoaded();
        var unlocksObject = new GameObject("Unlocks");
        var unlocks = unlocksObject.AddComponent<UnlockManager>();
        var cards = CareerUnlocks.Archetypes();
        unlocks._archetypes = cards.ToArray();
        // Sized from the same list as the archetypes, one entry for each card, with new entries
        // starting at 0. Take both from one call, so that the two arrays cannot differ in length.
        unlocks.unlocked = new int[cards.Count];
        unlocks._isArchetypeSelectScreen = true;
        new GameObject("Unlock Check").AddComponent<ArchetypeUnlockCheck>();

        var transition = new GameObject("Transition").AddComponent<ArchetypeScreenTransition>();
        transition._nightmareScene = new SceneReference(SceneNames.BuildingSceneNightmare);
        transition._gameplayScene = new SceneReference(SceneNames.BuildingScene);
        // the loading text, over the covered screen in the transition's last frame and while the building loads
        var loadingText = new GameObject("Loading Text");
        loadingText.transform.SetParent(transition.transform, false);
        loadingText.SetActive(false);
        transition._loadingText = loadingText;
        // the worker in the corner waits for the choice, then jumps off with flailing arms
        var sun = new GameObject("Sun").AddComponent<Light>();
        // The worker is made of boxes in the world, not of canvas panels, so the scene brings a
        // light of its own. For a directional light the rotation is what counts; its position has
        // no effect.
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);
        var (waist, arms, wave) = Worker(new Vector3(8.1f, -4.6f, 0f)); // clear of the last card's caption
        transition._characterWaist = waist;
        transition._characterArms.AddRange(arms);
        transition._waveObject = wave;

        // the archetype screen (hidden behind the salary screen until a salary is accepted)
        var archetypes = MenuUI.Stretch("Archetype Screen", t).gameObject;
        // The manager lives inside the archetype panel, so it is active exactly when that panel
        // is.
        var managerObject = new GameObject("Archetype Manager");
        managerObject.transform.SetParent(archetypes.transform, false);
        var manager = managerObject.AddComponent<ArchetypeManager>();
        manager._appearSound = GameSounds.Load(GameSounds.ScreenAppear);
        manager._transition = transition;
        // Takes the cursor component from the registered template. If nothing is found under the
        // key, the result is null instead of an exception.
        manager.playerCursorPrefab = Resources.Load<GameObject>(CursorTemplate)?.GetComponent<PlayerCursor>();
        MenuUI.Label("Heading", archetypes.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1700f, 100f), "WHAT KIND OF WORKER ARE YOU?", 72, MenuUI.Accent);
        // three rows of cards fit above the players' panels; the gaps take the focused card's growth to 1.2 (a tenth of
        // a card each side), so it never covers its neighbours
        var grid = MenuUI.Rect("Cards", archetypes.transform, new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(1760f, 420f));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Five cards across need 5 x 300 + 4 x 60 = 1740 of the 1760 available, and three rows
        // need 3 x 120 + 2 x 24 = 408 of 420. A sixth column or a fourth row no longer fits
        // without smaller cells.
        layout.cellSize = new Vector2(300f, 120f);
        layout.spacing = new Vector2(60f, 24f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 5;
        layout.childAlignment = TextAnchor.UpperCenter;
        manager.architypesParent = grid.transform;
        manager.secretArchitypesParent = MenuUI.Rect("Secret", archetypes.transform, new Vector2(1f, 1f), new Vector2(-120f, -80f), new Vector2(150f, 100f)).transform;
        // The two templates are made under this panel but come back inactive, so they are not seen
        // among the real cards.
        manager.emptyArchetypeCard = ArchetypeCardTemplate(archetypes.transform);
        manager.emptyMoveCard = MoveCardTemplate(archetypes.transform);
        for (int p = 0; p < 2; p++)
        {
            // Panels 900 wide centred 470 from the middle run from 20 to 920 on their side, which
            // leaves a gap of 40 between the two and a margin of 40 at the screen's edges.
            float x = p == 0 ? -470f : 470f;
            var panel = MenuUI.Panel("Player " + (p + 1) + " Panel", archetypes.transform, new Vector2(0.5f, 0f), new Vector2(x, 250f), new Vector2(900f, 440f),
                new Color(0.2f, 0.22f, 0.3f, 0.9f)).transform;
            // The manager's per-player lists are filled in step, one entry each per pass, so index
            // 0 is player 1 in all of them and index 1 player 2. An entry added for one player
            // alone would shift the others.
            manager.archetypeName.Add(MenuUI.Label("Name", panel, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(860f, 70f), "", 52, MenuUI.Accent));
            manager.archetypeDescription.Add(MenuUI.Label("Description", panel, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(860f, 100f), "", 34));
            var moves = MenuUI.Rect("Moves", panel, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(860f, 100f));
            var row = moves.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 12f;
            row.childAlignment = TextAnchor.MiddleCenter;
            // With both width settings off, the row leaves the move cards at their own 250 instead
            // of stretching them. Three cards with gaps of 12 take 774 of the 860; a fourth would
            // need 1036.
            row.childForceExpandWidth = false;
            row.childControlWidth = false;
            manager.movesParent.Add(moves.transform);
            var heading = MenuUI.Label("Perk Heading", panel, new Vector2(0.5f, 0f), new Vector2(-280f, 60f), new Vector2(300f, 60f), "STARTING PERK:", 32, MenuUI.Accent);
            manager._passiveHeading.Add(heading.gameObject);
            manager._passiveDescription.Add(MenuUI.Label("Perk", panel, new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(480f, 60f), "", 34));
            var perkIcon = MenuUI.Panel("Perk Icon", panel, new Vector2(0.5f, 0f), new Vector2(-90f, 60f), new Vector2(64f, 64f), Color.white);
            perkIcon.raycastTarget = false;
            perkIcon.preserveAspect = true;
            manager._passiveIcon.Add(perkIcon);
            // Player 2's panel alone depends on the player count; player 1's is there in either
            // case.
            if (p == 1) panel.gameObject.AddComponent<ShowForPlayers>().players = 2;
        }
        manager._secretArchitype = OfficeArchitype.Find("Brumsk");
        // two players share the keyboard: each moves a cursor of their own
        var keys = MenuUI.Label("Coop Keys", archetypes.transform, new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(1800f, 40f),
            "P1: WASD to move, Space or E to choose      P2: arrows to move, Enter or I to choose", 30, MenuUI.Paper);
        // The line fills the strip between the cards and the player panels: the panels end 470
        // above the bottom edge, and this text, 40 high around 490, takes up 470 to 510.
        keys.gameObject.AddComponent<ShowForPlayers>().players = 2;

        // the salary screen
        var salary = MenuUI.Stretch("Salary Screen", t).gameObject;
        // The same starting place below the screen as on the players screen, with the same limit
        // of 460 from the panel's centre. The heading here reaches 440, so there is little room to
        // move it higher.
        var holder = MenuUI.Rect("Holder", SlideFrame(salary.transform), new Vector2(0.5f, 1f), new Vector2(0f, -2000f), new Vector2(1920f, 1080f));
        var salaryScreen = salary.AddComponent<SalaryScreen>();
        salaryScreen._appearSound = GameSounds.Load(GameSounds.ScreenAppear);
        salaryScreen._welcomeScreenHolder = holder;
        salaryScreen._architypeScreen = archetypes;
        MenuUI.Label("Heading", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, 390f), new Vector2(1600f, 100f), "WHAT SALARY DO YOU EXPECT?", 72, MenuUI.Accent);
        for (int i = 0; i < Salaries.Length; i++)
        {
            // The row's index sets the place: the centres come out at -660, -220, 220 and 660,
            // even about the middle. A fifth row would be centred at 1100, beyond the 960 of half
            // a screen, so the spacing would have to change with it.
            var (title, description, level) = Salaries[i];
            // 100 apart: a card grown by a quarter for its focus still clears its neighbours
            var button = MenuUI.Button(title, holder, new Vector2(0.5f, 0.5f), new Vector2(-660f + 440f * i, 120f), new Vector2(340f, 340f), title, null, 52);
            var card = button.gameObject.AddComponent<SalaryCard>();
            card._yesClickSound = GameSounds.Load(GameSounds.MenuClick);
            card._noClickSound = GameSounds.Load(GameSounds.MenuReject);
            card._hoverOverSound = GameSounds.Load(GameSounds.MenuHover);
            card.salaryScreen = salaryScreen;
            card._difficultyLevel = level;
            card._description = description;
            card._descriptionText = MenuUI.Label("Description", button.transform, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(400f, 100f), "", 30);
            card._border = MenuUI.Border(button.transform, MenuUI.Accent);
            // the stamp fits inside its card, so the neighbouring card never cuts it off
            var stamp = MenuUI.Label("Stamp", button.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(320f, 80f), "REJECTED", 42,
                new Color(0.9f, 0.15f, 0.12f, 1f));
            // drawn level: interface text is laid out in screen rectangles, and a tilted one would be sized by its
            // tilted bounds (half as large again) and spill over the card
            card.failSprite = stamp.gameObject;
            // The same click handler is added for all four levels. Nothing in this loop tells an
            // acceptable salary from a rejected one; besides place and wording, the level handed
            // to the card is the one thing that differs.
            button.onClick.AddListener(card.Fail);
            salaryScreen._salaryCards.Add(button);
            if (i == 0) salaryScreen._startCard = card;
        }
    }

    /// <summary>A small office worker of boxes: a kinematic waist carrying the body, two loose arms hung from the
    /// shoulders, and a speech bubble that goes when the worker jumps.</summary>
    static (Rigidbody waist, Rigidbody[] arms, GameObject wave) Worker(Vector3 at)
    {
        var root = new GameObject("Worker");
        // the second player's panel takes the corner in co-op
        var alone = root.AddComponent<ShowForPlayers>();
        alone.players = 1;
        alone.maxPlayers = 1;
        var waist = WorkerBody("Waist", root.transform, at, new Vector3(0.6f, 0.35f, 0.35f), new Color(0.2f, 0.22f, 0.3f, 1f));
        var body = waist.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the worker down: the waist holds its place with the
        // arms hanging from it until something moves or releases it. The arms stay ordinary bodies
        // and follow through their joints.
        body.isKinematic = true;
        var shirt = new Color(0.92f, 0.9f, 0.84f, 1f);
        WorkerPart("Torso", waist.transform, at + new Vector3(0f, 0.55f, 0f), new Vector3(0.62f, 0.75f, 0.36f), shirt);
        WorkerPart("Tie", waist.transform, at + new Vector3(0f, 0.6f, -0.19f), new Vector3(0.1f, 0.55f, 0.02f), new Color(0.8f, 0.15f, 0.15f, 1f));
        WorkerPart("Head", waist.transform, at + new Vector3(0f, 1.2f, 0f), new Vector3(0.42f, 0.42f, 0.42f), new Color(0.95f, 0.78f, 0.62f, 1f));
        // Steps from -1 to 1 by 2, so the body runs twice, once for the left leg and once for the
        // right, 0.16 to either side.
        for (int side = -1; side <= 1; side += 2)
            WorkerPart("Leg", waist.transform, at + new Vector3(0.16f * side, -0.5f, 0f), new Vector3(0.2f, 0.7f, 0.24f), new Color(0.2f, 0.22f, 0.3f, 1f));
        var arms = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // The arm goes under the root, beside the waist and not beneath it, since it is a body
            // of its own: the joint ties it to the waist, not the hierarchy.
            var arm = WorkerBody("Arm", root.transform, at + new Vector3(0.42f * side, 0.6f, 0f), new Vector3(0.16f, 0.62f, 0.16f), shirt);
            var armBody = arm.AddComponent<Rigidbody>();
            armBody.mass = 0.3f;
            var joint = arm.AddComponent<ConfigurableJoint>();
            joint.connectedBody = body;
            joint.anchor = new Vector3(0f, 0.5f, 0f);
            // Locking the three linear axes keeps the arm's anchor point fixed to the waist. The
            // angular axes are not restricted here, which is what leaves the arms free to swing.
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            // Both lookups count on WorkerBody putting the collider on the part itself. Moving it
            // to the drawn child would make them return null.
            Physics.IgnoreCollision(arm.GetComponent<BoxCollider>()!, waist.GetComponent<BoxCollider>()!);
            arms[i] = armBody;
        }
        var bubble = new GameObject("Speech Bubble");
        // A child of the waist, so the bubble moves along with the body. It is also returned by
        // itself, so that it can be hidden while the worker stays.
        bubble.transform.SetParent(waist.transform, false);
        bubble.transform.position = at + new Vector3(-0.9f, 1.9f, 0f);
        var label = bubble.AddComponent<TextLabel>();
        label.text = "PICK ME!";
        label.fontSize = 40;
        label.characterSize = 0.012f;
        label.color = MenuUI.Accent;
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        return (body, arms, bubble);
    }

    /// <summary>A box drawn at its size under an unscaled parent.</summary>
    static GameObject WorkerPart(string name, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.SetParent(parent, false);
        // Set as a world position after parenting, so callers pass places measured from the
        // scene's origin, whatever the parent's own position is.
        go.transform.position = at;
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.material.color = colour;
        return go;
    }

    /// <summary>An unscaled part with a box collider of its size and the box drawn as a child.</summary>
    static GameObject WorkerBody(string name, Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        // Position and size are split over two objects so that this one keeps a scale of 1. The
        // torso, head and legs hang from the waist; if the waist itself were scaled to 0.6 across,
        // the torso's 0.62 would shrink to about 0.37.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        WorkerPart("Look", go.transform, at, size, colour);
        return go;
    }

    /// <summary>
    /// Makes the pattern for the archetype cards, switched off at the end, so a copy of it has to
    /// be switched on by whoever makes it. The parts that change from card to card (label, picture,
    /// border, trophy, locked mark) are stored on the component, which spares a search by name.
    /// </summary>
    static GameObject ArchetypeCardTemplate(Transform parent)
    {
        var button = MenuUI.Button("Archetype Card", parent, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300f, 150f), "", null, 36);
        var card = button.gameObject.AddComponent<ArchetypeCard>();
        card._clickSound = GameSounds.Load(GameSounds.MenuClick);
        card._hoverOverSound = GameSounds.Load(GameSounds.MenuHover);
        card._noClickSound = GameSounds.Load(GameSounds.MenuReject);
        card._avoidSound = GameSounds.Load(GameSounds.Swish);
        card._background = button.GetComponent<Image>();
        card._label = button.GetComponentInChildren<Text>();
        // the archetype's picture on the left, its name beside it
        var picture = MenuUI.Panel("Icon", button.transform, new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(96f, 96f), Color.white);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        card.icon = picture;
        if (card._label != null)
        {
            // Moves just the left edge of the label. The picture is 96 wide around x 58 and so
            // ends at 106; starting the text at 108 keeps a long name from running over it.
            card._label.rectTransform.offsetMin += new Vector2(108f, 0f);
            // Best fit shrinks a long name down to 20 at the least and lets a short one grow to
            // 34, so the 36 given to the button above no longer decides the size.
            card._label.resizeTextForBestFit = true;
            card._label.resizeTextMinSize = 20;
            card._label.resizeTextMaxSize = 34;
        }
        card._border = MenuUI.Border(button.transform, MenuUI.Accent);
        var trophy = MenuUI.Label("Trophy", button.transform, new Vector2(1f, 1f), new Vector2(-30f, -25f), new Vector2(50f, 40f), "*", 48, MenuUI.Accent);
        card._trophy = trophy.gameObject;
        var locked = MenuUI.Panel("Locked Mark", button.transform, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(300f, 32f), new Color(0.05f, 0.05f, 0.07f, 0.85f));
        // The strip lies over the bottom 32 of the card. Letting the pointer through keeps the
        // whole card clickable, locked or not.
        locked.raycastTarget = false;
        MenuUI.Fill(locked.transform, "LOCKED", 24, new Color(0.95f, 0.35f, 0.3f, 1f)).gameObject.name = "Locked Text";
        locked.gameObject.SetActive(false);
        card.lockedMark = locked.gameObject;
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    static GameObject MoveCardTemplate(Transform parent)
    {
        var card = MenuUI.Panel("Move Card", parent, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(250f, 90f), new Color(0.3f, 0.36f, 0.5f, 1f));
        var icon = MenuUI.Panel("Icon", card.transform, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(80f, 80f), MenuUI.Accent);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        // Shifted right to clear the icon: the icon covers x 6 to 86 of the 250, and this label,
        // 160 wide around 167, covers 87 to 247.
        MenuUI.Label("Move", card.transform, new Vector2(0.5f, 0.5f), new Vector2(42f, 0f), new Vector2(160f, 80f), "", 26);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>The co-op cursor: a frame whose left and right halves can show alone.</summary>
    static GameObject BuildCursor()
    {
        var root = new GameObject("Player Cursor");
        root.AddComponent<RectTransform>();
        var cursor = root.AddComponent<PlayerCursor>();
        // Each half starts out stretched over the whole cursor and then has one anchor moved to
        // the middle, so the halves keep meeting there whatever size the cursor is given.
        var left = MenuUI.Stretch("Left Half", root.transform);
        left.anchorMax = new Vector2(0.5f, 1f);
        var right = MenuUI.Stretch("Right Half", root.transform);
        right.anchorMin = new Vector2(0.5f, 0f);
        const float w = 10f;
        // Each half gets an outer side, a top and a bottom, but no line along the middle. Shown
        // together they therefore read as one unbroken frame, and a half shown alone is a bracket
        // open towards the centre. The zero in a size leaves that direction to the anchors, with w
        // as the thickness.
        MenuUI.Bar(left.transform, "Side", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(w, 0f), Color.white);
        MenuUI.Bar(left.transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, w), Color.white);
        MenuUI.Bar(left.transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, w), Color.white);
        MenuUI.Bar(right.transform, "Side", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(w, 0f), Color.white);
        MenuUI.Bar(right.transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, w), Color.white);
        MenuUI.Bar(right.transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, w), Color.white);
        cursor._leftHalf = left.gameObject;
        cursor._rightHalf = right.gameObject;
        return root;
    }
}

/// <summary>Shows its object only when the run has that many players.</summary>
public class ShowForPlayers : Behaviour
{
    /// <summary>
    /// The fewest players for which the object shows. Both limits are inclusive and default to 2,
    /// so left alone the component means "co-op"; the worker sets both to 1 to be seen in a solo
    /// run.
    /// </summary>
    public int players = 2;
    /// <summary>The most players for which it shows.</summary>
    public int maxPlayers = 2;

    /// <summary>
    /// Decided once, at the start: a later change in the number of players is not noticed. For the
    /// worker's limits of 1 and 1, two players pass the first test and fail the second, so the
    /// object is switched off.
    /// </summary>
    protected override void Start() => gameObject.SetActive(RunStateFlow.NumPlayers >= players && RunStateFlow.NumPlayers <= maxPlayers);
}

/// <summary>Blinks a label on real time.</summary>
public class BlinkLabel : Behaviour
{
    public Text? label;
    public float period = 1.2f;

    protected override void Update()
    {
        if (label == null) return;
        // Visible for the first 70 percent of each period: with 1.2 seconds that is 0.84 on and
        // 0.36 off. At time 2.0 the remainder is 0.8 and the label shows; at 2.1 it is 0.9 and the
        // label is hidden. The text component is toggled, not the object, and unscaled time keeps
        // it blinking while game time is stopped. The period must be above 0.
        label.enabled = Time.unscaledTime % period < period * 0.7f;
    }
}
