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
    /// <summary>"EnemyMoveShot/Kind": the enemy room with one enemy of the kind; time stands still once it is well
    /// into one of the catalogue's enemy moves.</summary>
    public const string EnemyShotSceneName = "EnemyMoveShot";
    public static readonly string[] CatalogueEnemyMoves =
    {
        "Enemy Head Butt", "Enemy Head Butt Harmless", "Enemy Boss Head Butt", "Enemy Groin Kick", "Enemy Groin Kick Harmless",
        "Enemy Chop", "Enemy Elbow Drop", "Enemy Ground Punch", "Enemy Spinning Punch", "Enemy Slap Parade", "Enemy Hard Slap",
        "Enemy Shove", "Enemy Big Shove", "Enemy Broom Swing", "Enemy Broom Smash", "Enemy Last Ditch Shot", "Enemy Boss Taunt",
        "Enemy Play Dead", "Enemy Shoulder Charge", "Enemy Force Choke", "Enemy Teleport",
    };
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
        foreach (var kind in EnemyTemplates.Kinds)
        {
            var k = kind.name;
            SceneManager.Register(EnemyShotSceneName + "/" + k, -1, scene => BuildEnemyShot(scene, k, 1f, CatalogueEnemyMoves));
            if (!kind.isBoss) continue;
            SceneManager.Register(EnemyShotSceneName + "/" + k + "/Taunt", -1, scene => BuildEnemyShot(scene, k, 0.7f, new[] { "Enemy Boss Taunt" }, 0.6f));
            SceneManager.Register(EnemyShotSceneName + "/" + k + "/Last Stand", -1,
                scene => BuildEnemyShot(scene, k, 0.2f, new[] { "Enemy Last Ditch Shot", "Enemy Force Choke" }));
        }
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

    /// <summary>One enemy of the kind facing the hero; a second in, a blow without a dealer takes it down to the
    /// share of its health (bosses react to their thresholds), and time stands still in one of the named moves.</summary>
    static void BuildEnemyShot(Scene scene, string kind, float healthShare, string[] moves, float after = 0.3f)
    {
        var enemy = EnemyRoom.Build(scene, (kind, new Vector3(3f, 0f, 0f)));
        var shot = new GameObject("Move Shot").AddComponent<MoveShotFreeze>();
        shot.moveNames = moves;
        shot.after = after;
        if (healthShare < 1f && enemy.Count > 0)
        {
            shot.hurt = enemy[0].GetComponent<Health>();
            shot.hurtTo = healthShare;
        }
    }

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

/// <summary>Stands time still once any character has been <see cref="after"/> seconds into a move of the list (by the
/// move asset's name), for screenshots of the enemies' moves.</summary>
public class MoveShotFreeze : Behaviour
{
    public string[] moveNames = Array.Empty<string>();
    public float after = 0.3f;
    /// <summary>Taken down to <see cref="hurtTo"/> of its health one second in, when set.</summary>
    public Health? hurt;
    public float hurtTo = 1f;
    CharacterMovementState? _watched;
    float _since;

    protected override void Update()
    {
        if (hurt != null && Time.timeSinceLevelLoad > 1f)
        {
            float amount = hurt.CurrentHealth - hurtTo * hurt.maxHealth;
            if (amount > 0f) hurt.TakeDamage(new Damage(null!, amount, DamageType.Melee));
            hurt = null;
        }
        if (!TimeManager.HasInstance || TimeManager.Instance.TargetScale == 0f) return;
        foreach (var c in FindObjectsOfType<CharacterMovement>())
        {
            var state = c.CurrentMovementState;
            if (state == null || state.prefab == null || Array.IndexOf(moveNames, state.prefab.name) < 0) continue;
            if (state != _watched)
            {
                _watched = state;
                _since = Time.time;
            }
            if (Time.time - _since >= after) TimeManager.Instance.SnapTimeScaleTo(0f);
            return;
        }
    }
}
