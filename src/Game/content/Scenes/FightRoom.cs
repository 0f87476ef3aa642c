/// <summary>
/// The test room made into a first fight: the room and its hero (from <see cref="TestRoom"/>), the combat managers,
/// and enemies without a brain that stand, react to hits, fall, get up and die. "FightRoom" puts one enemy in
/// front of the hero; "FightRoomCrowd" has two heroes against twelve enemies.
/// </summary>
public static class FightRoom
{
    public const string SceneName = "FightRoom";
    public const string CrowdSceneName = "FightRoomCrowd";
    public const float EnemyX = 1.3f;
    public const float EnemyMaxHealth = 3f;
    public const float HeroMaxHealth = 10f;
    /// <summary>The game's physics step: the ragdolls hold their poses with drives refreshed every 2.5 ms.</summary>
    public const float PhysicsStep = 0.01f;

    public const string PunchMove = "Moves/Attacks/Punch";
    public const string KickMove = "Moves/Attacks/Kick";
    public const string EnemyPunchMove = "Moves/Attacks/Enemy Punch";

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, 1, new[] { EnemyX }));
        SceneManager.Register(CrowdSceneName, -1, scene => Build(scene, 2, CrowdPositions()));
        SceneManager.Register(PunchShotSceneName, -1, scene => BuildShot(scene, freezeOnHit: true));
        SceneManager.Register(CorpseShotSceneName, -1, scene => BuildShot(scene, freezeOnHit: false));
        SceneManager.Register(KnockDownSceneName, -1, BuildKnockDown);
        SceneManager.Register(KnockDownShotSceneName, -1, scene =>
        {
            BuildKnockDown(scene);
            // the hero claps once by itself, a second into the scene
            new GameObject("Fight Demo").AddComponent<FightDemo>().punchInterval = 1000f;
        });
    }

    /// <summary>The knock-down scene for the window: the hero claps once by itself.</summary>
    public const string KnockDownShotSceneName = "FightRoomKnockDownShot";

    /// <summary>The hero's one move is the thunder clap, which knocks the (tougher) enemy off its feet; it gets up
    /// again. For the knock-down test and the window.</summary>
    public const string KnockDownSceneName = "FightRoomKnockDown";
    public const string KnockDownMove = "Moves/Special/Thunder Clap";
    public const float KnockDownEnemyHealth = 20f;

    static void BuildKnockDown(Scene scene)
    {
        Build(scene, 1, new[] { EnemyX + 0.5f });
        var enemy = GameObject.Find("Enemy")!.GetComponent<Health>()!;
        enemy.maxHealth = KnockDownEnemyHealth;
        enemy.SetCurrentHealth(KnockDownEnemyHealth);
        var list = new MoveListObject();
        var clap = Resources.Load<CharacterMovementState>(KnockDownMove);
        if (clap != null) list.moves.Add(new MoveObject(clap));
        GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!.AssignMoveList(list);
    }

    /// <summary>Shot scenes for the window: the hero punches by itself; the time stands still as a punch lands,
    /// or 1.5 s after the hero has punched the enemy dead.</summary>
    public const string PunchShotSceneName = "FightRoomPunchShot";
    public const string CorpseShotSceneName = "FightRoomCorpseShot";

    static void BuildShot(Scene scene, bool freezeOnHit)
    {
        Build(scene, 1, new[] { EnemyX });
        var demo = new GameObject("Fight Demo").AddComponent<FightDemo>();
        demo.freezeOnHit = freezeOnHit;
        if (!freezeOnHit) demo.freezeAfterDeath = 1.5f;
    }

    static float[] CrowdPositions()
    {
        var xs = new float[12];
        for (int i = 0; i < xs.Length; i++) xs[i] = (i % 2 == 0 ? 1 : -1) * (1.4f + 1.1f * (i / 2));
        return xs;
    }

    public static void Build(Scene scene, int heroes, float[] enemyXs)
    {
        TestRoom.Build(scene);
        Time.fixedDeltaTime = PhysicsStep;

        var managers = new GameObject("Combat Managers");
        managers.AddComponent<UnitManager>();
        managers.AddComponent<TimeManager>().AdjustFixedDeltaTimeWithTimeScale = true;
        managers.AddComponent<FightStarter>();
        // one player on the whole keyboard, two on its halves
        managers.AddComponent<PlayerManager>().totalPlayers = heroes;
        var combo = managers.AddComponent<ComboManager>();
        var counters = new ComboCounter?[heroes];
        for (int i = 0; i < heroes; i++)
        {
            var counterObject = new GameObject("Combo Counter " + (i + 1));
            counterObject.transform.SetParent(managers.transform, false);
            counters[i] = counterObject.AddComponent<ComboCounter>();
        }
        combo.comboCounters = counters;
        var effects = Resources.Load<GameObject>(CombatEffects.Controller);
        if (effects != null) EngineObject.Instantiate(effects).name = "Effects Controller";

        var hero = GameObject.Find("Hero");
        if (hero == null)
        {
            var template = Resources.Load<GameObject>(HumanoidTemplate.HeroPath);
            if (template != null) hero = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity);
            if (hero != null) hero.name = "Hero";
        }
        if (hero != null) EquipHero(hero, 0);
        for (int i = 1; i < heroes; i++)
        {
            var template = Resources.Load<GameObject>(HumanoidTemplate.HeroPath);
            if (template == null) break;
            var other = EngineObject.Instantiate(template, new Vector3(-0.8f * i, 0f, 0f), Quaternion.identity);
            other.name = "Hero " + (i + 1);
            EquipHero(other, i);
        }

        var enemyTemplate = Resources.Load<GameObject>(HumanoidTemplate.EnemyPath);
        if (enemyTemplate == null) return;
        for (int i = 0; i < enemyXs.Length; i++)
        {
            float x = enemyXs[i];
            var enemy = EngineObject.Instantiate(enemyTemplate, new Vector3(x, 0f, 0f), Quaternion.identity);
            enemy.name = enemyXs.Length == 1 ? "Enemy" : "Enemy " + (i + 1);
            var movement = Equip(enemy, FactionType.Enemy, EnemyMaxHealth);
            movement._facingDirection = x >= 0f ? -1 : 1;
            movement.attackState = Resources.Load<CharacterMovementState>(EnemyPunchMove);
        }
    }

    static void EquipHero(GameObject hero, int playerNumber)
    {
        var movement = Equip(hero, FactionType.Hero, HeroMaxHealth, playerNumber);
        var punch = Resources.Load<CharacterMovementState>(PunchMove);
        var kick = Resources.Load<CharacterMovementState>(KickMove);
        var list = new MoveListObject();
        if (punch != null)
        {
            list.moves.Add(new MoveObject(punch));
            list.moves.Add(new MoveObject(punch));
        }
        if (kick != null) list.moves.Add(new MoveObject(kick));
        movement.AssignMoveList(list);
    }

    /// <summary>
    /// Makes a humanoid fight: damagers on the fists, feet and head, the animation-event receiver on its rig, the
    /// controller's parts where missing, and the reaction moves of the moves' content in its reaction slots.
    /// </summary>
    public static CharacterMovement Equip(GameObject character, FactionType faction, float maxHealth, int playerNumber = 0)
    {
        bool wasActive = character.activeSelf;
        if (wasActive) character.SetActive(false);

        foreach (var (limb, offset) in new[] { ("LeftArm", new Vector3(0f, -0.19f, 0f)), ("RightArm", new Vector3(0f, -0.19f, 0f)),
                     ("LeftLeg", new Vector3(0f, -0.24f, 0.12f)), ("RightLeg", new Vector3(0f, -0.24f, 0.12f)), ("Head", Vector3.zero) })
        {
            var body = FindBody(character.transform, limb);
            if (body == null || body.GetComponent<CollisionDamager>() != null) continue;
            body.gameObject.AddComponent<CollisionDamager>().Configure(offset, 1f, body.GetComponent<Renderer>());
        }

        var animator = character.GetComponentInChildren<Animator>(true);
        if (animator != null && animator.GetComponent<SendAnimationMessages>() == null)
            animator.gameObject.AddComponent<SendAnimationMessages>();

        if (character.GetComponent<CharacterInput>() == null)
        {
            if (faction == FactionType.Hero) character.AddComponent<PlayerInput>()._playerNumber = playerNumber;
            else character.AddComponent<CharacterInput>();
        }
        else if (character.GetComponent<PlayerInput>() is { } reader) reader._playerNumber = playerNumber;
        var health = character.GetComponent<Health>() ?? character.AddComponent<Health>();
        health.maxHealth = maxHealth;
        health.SetCurrentHealth(maxHealth);
        var unit = character.GetComponent<Unit>() ?? character.AddComponent<Unit>();
        unit.SetEditorFaction(faction);
        var movement = character.GetComponent<CharacterMovement>() ?? character.AddComponent<CharacterMovement>();
        if (movement.idleState == null) MovementStateSlots.Assign(movement, faction == FactionType.Hero ? "Hero" : "Enemy");
        var hover = character.GetComponentInChildren<MaintainHeight>(true);
        if (movement._extraHeight == 0f && hover != null) movement._extraHeight = Mathf.Max(0f, hover.height - 0.75f);

        movement.stunnedState = Reaction("Stunned") ?? movement.stunnedState;
        // a low blow doubles the enemy over: the stun reaction, until the room has a groin-pain move of its own
        movement.groinPainState = Reaction("Stunned") ?? movement.groinPainState;
        movement.slapSpin = Reaction("Slapped") ?? movement.slapSpin;
        movement.staggeredState = Reaction("Staggered") ?? movement.staggeredState;
        movement.staggeredHeadHurt = Reaction("Staggered") ?? movement.staggeredHeadHurt;
        movement.tumblingState = Reaction("Falling") ?? movement.tumblingState;
        movement.fallOverState = Reaction("Falling") ?? movement.fallOverState;
        // a push or a panic hit, or being knocked out of the air, tumbles the enemy: the fall, until the room has a panic move of its own
        movement.tumblePanic = Reaction("Falling") ?? movement.tumblePanic;
        movement.getUpState = Reaction("Get Up") ?? movement.getUpState;
        movement.struggleToBalanceState = Reaction("Struggle To Balance") ?? movement.struggleToBalanceState;
        movement.deathState = Reaction("Death") ?? movement.deathState;
        // an enemy caught facing the wrong way turns round on the spot and is done as soon as it faces its way
        if (faction != FactionType.Hero) movement.turnAroundState = Reaction("Turn Around") ?? movement.turnAroundState;

        if (wasActive) character.SetActive(true);
        return movement;
    }

    static CharacterMovementState? Reaction(string name) => Resources.Load<CharacterMovementState>("Moves/Reactions/" + name);

    static Rigidbody? FindBody(Transform root, string name)
    {
        foreach (Transform child in root)
        {
            if (child.GetComponent<Animator>() != null) continue; // the animated dummy repeats the bone names
            if (child.name == name && child.GetComponent<Rigidbody>() is { } body) return body;
            var found = FindBody(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>The time manager holds time frozen when it starts; the fight room lets it run.</summary>
[ExecutionOrder(100)]
public class FightStarter : Behaviour
{
    protected override void Start()
    {
        if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(1f);
        else Time.timeScale = 1f;
    }
}

/// <summary>
/// Plays the hero of a shot scene: from the first second on it walks up to the enemy and punches it every 0.9 s
/// until the enemy is dead; with <see cref="freezeOnHit"/> time stands still a few frames after the first blow
/// lands. It writes the hero's input after the player's reader and before the controller reads it.
/// </summary>
[ExecutionOrder(-50)]
public class FightDemo : Behaviour
{
    public bool freezeOnHit;
    public float firstPunchTime = 1f;
    public float punchInterval = 0.9f;
    public int framesAfterHit = 18;
    /// <summary>Seconds after the kill at which time stands still (below 0: never).</summary>
    public float freezeAfterDeath = -1f;
    public float reach = 1.25f;
    CharacterMovement? _hero, _enemy;
    float _nextPunch = -1f;
    int _framesSinceHit = -1;

    protected override void Update()
    {
        if (_hero == null) _hero = Find("Hero");
        if (_enemy == null) _enemy = Find("Enemy");
        if (_hero == null || _enemy == null) return;
        if (_nextPunch < 0f) _nextPunch = firstPunchTime;
        var health = _enemy.Health;
        float dx = _enemy.Torso.worldCenterOfMass.x - _hero.Torso.worldCenterOfMass.x;
        bool far = health.IsAlive && Mathf.Abs(dx) > reach && Time.time >= firstPunchTime;
        _hero.Input.right = far && dx > 0f;
        _hero.Input.left = far && dx < 0f;
        if (health.IsAlive && !far && Time.time >= _nextPunch && _framesSinceHit < 0)
        {
            _hero.ForceFacingDirection(dx >= 0f ? 1 : -1);
            _hero.TryAttack(true);
            _nextPunch = Time.time + punchInterval;
        }
        if (!health.IsAlive && freezeAfterDeath >= 0f && TimeManager.HasInstance && Time.time - health.DeathTime > freezeAfterDeath)
            TimeManager.Instance.SnapTimeScaleTo(0f);
        if (!freezeOnHit) return;
        if (_framesSinceHit < 0 && health.CurrentHealth < health.maxHealth) _framesSinceHit = 0;
        if (_framesSinceHit < 0) return;
        _framesSinceHit++;
        bool stuttering = TimeManager.HasInstance && TimeManager.Instance.IsStuttering;
        if (_framesSinceHit >= framesAfterHit && !stuttering && TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(0f);
    }

    static CharacterMovement? Find(string name)
    {
        var go = GameObject.Find(name);
        return go != null ? go.GetComponent<CharacterMovement>() : null;
    }
}
