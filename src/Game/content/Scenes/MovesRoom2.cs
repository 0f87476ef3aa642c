/// <summary>
/// The fight room set up to try the evasive, charging and flying moves with the keyboard: the hero's moves come
/// one per attack press (charge punch, teleport, dodge roll, choke, human bullet, ascend), enemies stand ahead
/// of it, and a desk with its chair stands behind the play plane to the left (melee at the chair to sit down).
/// "MovesRoom2/Move Name" builds the same room with the hero given only that move. The catalogue's moves (slaps,
/// punches, kicks, head butts and the odd ones) each have a "MovesRoom2/Move Name" room of their own against enemies
/// with their brains on, who fight back; "MovesRoom2Demo/Move Name" is the room of standing enemies where the hero
/// plays the move by itself at the nearest one and time stands still at the move's key moment, for screenshots.
/// </summary>
public static class MovesRoom2
{
    public const string SceneName = "MovesRoom2";
    public static readonly string[] HeroMoves =
    {
        "Moves/Charge/Charge Punch", "Moves/Dodge/Teleport", "Moves/Dodge/Dodge Roll", "Moves/Choke/Force Choke Many",
        "Moves/Flying/Human Bullet", "Moves/Flying/Ascend", "Moves/Choke/Force Choke Throw", "Moves/Charge/Charge Kick",
        "Moves/Dodge/Teleport To Enemy",
    };
    public static readonly float[] EnemyXs = { 2.5f, 4.5f, 6.5f };

    public const string DemoSceneName = "MovesRoom2Demo";
    public static readonly string[] CatalogueMoves =
    {
        "Moves/Attacks/Slap", "Moves/Attacks/Hard Slap", "Moves/Attacks/Slap Parade", "Moves/Attacks/Uppercut",
        "Moves/Attacks/Shoryuken", "Moves/Attacks/Hundred Palms", "Moves/Attacks/Spinning Backfist", "Moves/Attacks/Straight Strike",
        "Moves/Attacks/Serious Punch", "Moves/Attacks/Normal Punch", "Moves/Attacks/Both Sides Punch", "Moves/Attacks/Elbow Drop",
        "Moves/Attacks/Ground Slam", "Moves/Attacks/Chop", "Moves/Attacks/Karate Chop", "Moves/Attacks/Spin Kick",
        "Moves/Attacks/Dropkick", "Moves/Attacks/Bicycle Kick", "Moves/Attacks/Knee Strike", "Moves/Attacks/Groin Kick",
        "Moves/Attacks/Somersault Stamp", "Moves/Attacks/Stampede", "Moves/Attacks/Street Sweeper", "Moves/Attacks/Head Butt",
        "Moves/Attacks/Cannonball", "Moves/Attacks/Distract", "Moves/Attacks/Super Flex", "Moves/Attacks/Armpit Waft",
        "Moves/Attacks/Restock Plus", "Moves/Attacks/Restock Deluxe", "Moves/Special/Office Party", "Moves/Attacks/Mail Bomb",
    };
    /// <summary>The enemies of a catalogue room: an office worker, a show-off and a big guy, brains on.</summary>
    public static readonly (string kind, Vector3 at)[] CatalogueEnemies =
    {
        ("BasicEnemy", new Vector3(2.5f, 0f, 0f)), ("EgoEnemy", new Vector3(4.5f, 0f, 0f)), ("BigGuyEnemy", new Vector3(7f, 0f, 0f)),
    };
    public const float DeskX = -5.5f;
    public const float DeskZ = 1.8f;

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, HeroMoves));
        foreach (var move in HeroMoves)
            SceneManager.Register(SceneName + "/" + MoveName(move), -1, scene => Build(scene, new[] { move }));
        foreach (var move in CatalogueMoves)
        {
            SceneManager.Register(SceneName + "/" + MoveName(move), -1, scene => BuildAgainstBrains(scene, move));
            SceneManager.Register(DemoSceneName + "/" + MoveName(move), -1, scene =>
            {
                Build(scene, new[] { move });
                var demo = new GameObject("Move Demo").AddComponent<MoveDemo>();
                demo.freezeAfter = KeyTime(move);
            });
        }
    }

    static string MoveName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The moment a move shows best: a little after its clip first throws the body (a lift, jump or spin), else just
    /// after it first switches a damager on, else half-way through.
    /// </summary>
    public static float KeyTime(string move)
    {
        var state = Resources.Load<CharacterMovementState>(move);
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid");
        var clip = state != null && controller != null ? controller.FindState(state.fullBodyAnimationState)?.clip : null;
        if (clip == null) return 0.3f;
        foreach (var e in clip.sortedEvents)
            if (e.function.StartsWith("LiftUp", StringComparison.Ordinal) || e.function.StartsWith("Jump", StringComparison.Ordinal)
                || e.function.StartsWith("Spin", StringComparison.Ordinal))
                return e.time + 0.18f;
        foreach (var e in clip.sortedEvents)
            if (e.function.StartsWith("Enable", StringComparison.Ordinal) && e.function != "EnableLegCorrection" && e.function != "EnableFacingDirection")
                return e.time + 0.08f;
        return clip.duration * 0.5f;
    }

    /// <summary>The enemy room with the catalogue's enemies and the hero given the one move.</summary>
    public static void BuildAgainstBrains(Scene scene, string move)
    {
        EnemyRoom.Build(scene, CatalogueEnemies);
        var hero = GameObject.Find("Hero");
        if (hero == null || Resources.Load<CharacterMovementState>(move) is not { } state) return;
        var list = new MoveListObject();
        list.moves.Add(new MoveObject(state));
        hero.GetComponent<CharacterMovement>()!.AssignMoveList(list);
    }

    public static void Build(Scene scene, string[] moves)
    {
        FightRoom.Build(scene, 1, EnemyXs);
        var hero = GameObject.Find("Hero");
        if (hero != null)
        {
            var list = new MoveListObject();
            foreach (var path in moves)
                if (Resources.Load<CharacterMovementState>(path) is { } move) list.moves.Add(new MoveObject(move));
            hero.GetComponent<CharacterMovement>()!.AssignMoveList(list);
        }

        var props = new GameObject("Props");
        var desk = Resources.Load<GameObject>(PropTemplates.Desk);
        var chair = Resources.Load<GameObject>(PropTemplates.Chair);
        if (desk == null || chair == null) return;
        var deskObject = EngineObject.Instantiate(desk, new Vector3(DeskX, 0f, DeskZ), Quaternion.identity, props.transform);
        var table = deskObject.GetComponent<OfficeTable>();
        // the chair stands where the desk wants it, pulled out a little towards the play plane
        var place = table != null ? table.ChairPosition : new Vector3(DeskX - 0.55f, 0f, DeskZ - 0.8f);
        var chairObject = EngineObject.Instantiate(chair, place + new Vector3(-0.3f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), props.transform);
        var officeChair = chairObject.GetComponent<OfficeChair>();
        if (officeChair != null) officeChair.Table = table;
    }
}

/// <summary>
/// Plays the hero of a demo room: it walks up to the nearest living enemy and plays its move at it every
/// <see cref="interval"/> seconds. It writes the hero's input after the player's reader and before the controller.
/// </summary>
[ExecutionOrder(-50)]
public class MoveDemo : Behaviour
{
    public float firstMoveTime = 1.2f;
    public float interval = 2.2f;
    public float reach = 1.2f;
    /// <summary>Seconds into the first play at which time stands still (below 0: never).</summary>
    public float freezeAfter = -1f;
    CharacterMovement? _hero;
    float _next = -1f;
    float _playedAt = -1f;

    protected override void Update()
    {
        if (_hero == null)
        {
            var go = GameObject.Find("Hero");
            _hero = go != null ? go.GetComponent<CharacterMovement>() : null;
        }
        if (_hero == null || !_hero.Health.IsAlive || !UnitManager.HasInstance) return;
        if (_playedAt >= 0f && freezeAfter >= 0f && Time.time - _playedAt >= freezeAfter && TimeManager.HasInstance)
        {
            TimeManager.Instance.SnapTimeScaleTo(0f);
            return;
        }
        if (_next < 0f) _next = firstMoveTime;
        var own = _hero.Unit;
        var target = own != null ? UnitManager.Instance.GetClosestEnemyOnFloor(own, _hero.FacingDirection) : null;
        target ??= own != null ? UnitManager.Instance.GetClosestEnemyOnFloor(own, -_hero.FacingDirection) : null;
        if (target == null) return;
        float dx = target.Position.x - _hero.Position.x;
        bool far = Mathf.Abs(dx) > reach && Time.time >= firstMoveTime;
        _hero.Input.right = far && dx > 0f;
        _hero.Input.left = far && dx < 0f;
        if (far || Time.time < _next) return;
        _hero.ForceFacingDirection(dx >= 0f ? 1 : -1);
        _hero.TryAttack(true);
        if (_playedAt < 0f) _playedAt = Time.time;
        _next = Time.time + interval;
    }
}
