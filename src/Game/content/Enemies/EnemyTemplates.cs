using Engine.Navigation;

/// <summary>
/// The enemy characters, one template per enemy kind under <c>Enemies/&lt;kind&gt;</c> (the kind's asset name, which
/// the enemy-type assets name as their template): the humanoid in the enemy's colours with its brain
/// (<see cref="EnemyAI"/>), the brain's input record, a path requester, fists and feet that hurt, the reaction
/// moves, and the kind's health, speed, attacks and headgear. Bosses add their scripted health reactions and the
/// helicopter rescue.
/// <para>A move a kind names that the content does not have is left out of its lists when the template is built, so
/// the brain simply never picks it.</para>
/// </summary>
public static class EnemyTemplates
{
    public const string Folder = "Enemies/";
    public const string MovesFolder = "Moves/Enemies/";
    public const string EnemyPunch = "Moves/Attacks/Enemy Punch";
    public const string ChargeFolder = "Moves/Charge/";
    public const string ChokeFolder = "Moves/Choke/";
    public const string DodgeFolder = "Moves/Dodge/";
    /// <summary>What a boss plays when the fight first turns against it: a shouted taunt.</summary>
    public const string BossTaunt = MovesFolder + "Enemy Boss Taunt";
    public const string PlayDead = MovesFolder + "Enemy Play Dead";
    public const float TauntDelay = 0.7f;

    public static readonly Color GuardCapColour = new(0.12f, 0.16f, 0.32f, 1f);
    public static readonly Color NinjaClothColour = new(0.08f, 0.08f, 0.1f, 1f);
    public static readonly Color JanitorCapColour = new(0.2f, 0.45f, 0.3f, 1f);
    public static readonly Color ManagerHairColour = new(0.82f, 0.82f, 0.85f, 1f);
    public static readonly Color BadgeColour = new(0.95f, 0.8f, 0.2f, 1f);

    /// <summary>How far the guards (and the bosses with guns) shoot from: they stop and fire at a hero within this
    /// distance, and punch only one who comes within their close range, about their punch's reach.</summary>
    public const float GunRange = 7f;

    /// <summary>How far ninjas throw their stars from: a hero between close range and this distance gets stars (or,
    /// rushing in, sees the ninja teleport away); one who comes close gets kicks.</summary>
    public const float NinjaStarRange = 4f;

    /// <summary>What sits on a kind's head or body.</summary>
    public enum Headgear { None, GuardCap, NinjaMask, JanitorCap, ManagerHair, Shades }

    /// <summary>One enemy kind's character: everything its template sets that differs from the plain office worker.</summary>
    public sealed record Kind(string name, float health, int xp = 10, string attack = EnemyPunch, float speed = 7f,
        bool canUseLadders = true, bool isBoss = false, Headgear headgear = Headgear.None, float bodyScale = 1f,
        string[]? close = null, string[]? ranged = null, string[]? defense = null, float attackRange = 1.1f,
        float closeRange = 2f, float attackDelay = 1f, bool ninjaRun = false, bool lockOntoEnemy = false,
        string[]? bossLines = null, string greeting = "", string[]? lastStand = null, bool playsDead = false);

    /// <summary>Every kind with a character (the "Wait" kind is a pause in a wave list and has none).</summary>
    public static readonly Kind[] Kinds =
    {
        // office workers are no fighters: their dirty tricks hurt nobody
        new("BasicEnemy", 3f, close: new[] { EnemyPunch, EnemyPunch, MovesFolder + "Enemy Shove", MovesFolder + "Enemy Groin Kick Harmless",
            MovesFolder + "Enemy Head Butt Harmless" }, playsDead: true),
        new("AxeEnemy", 4f, attack: MovesFolder + "Enemy Axe Chop", close: new[] { MovesFolder + "Enemy Axe Chop" }),
        new("BigGuyEnemy", 8f, 20, MovesFolder + "Enemy Big Punch", speed: 5f, bodyScale: 1.25f,
            close: new[] { MovesFolder + "Enemy Big Punch", MovesFolder + "Enemy Head Butt", MovesFolder + "Enemy Big Shove",
                MovesFolder + "Enemy Ground Punch" },
            ranged: new[] { ChargeFolder + "Enemy Shoulder Charge" }, attackRange: 5f, closeRange: 1.6f, attackDelay: 1.4f),
        new("EgoEnemy", 4f, attack: MovesFolder + "Enemy Jab", headgear: Headgear.Shades,
            close: new[] { MovesFolder + "Enemy Jab", MovesFolder + "Enemy Kick", MovesFolder + "Enemy Groin Kick", MovesFolder + "Enemy Slap Parade" }),
        new("FatEnemy", 6f, 15, speed: 5f, canUseLadders: false, bodyScale: 1.35f, attackDelay: 1.3f,
            close: new[] { MovesFolder + "Enemy Belly Bump", MovesFolder + "Enemy Head Butt" }),
        new("MachineGunEnemy", 4f, 15, headgear: Headgear.GuardCap, ranged: new[] { MovesFolder + "Enemy Fire Machine Gun" },
            attackRange: GunRange, closeRange: 1.2f),
        new("RangedEnemy", 3f, 12, headgear: Headgear.GuardCap, ranged: new[] { MovesFolder + "Enemy Fire Pistol" },
            attackRange: GunRange, closeRange: 1.2f),
        new("NinjaEnemy", 4f, 15, MovesFolder + "Enemy Ninja Kick", speed: 10f, headgear: Headgear.NinjaMask, ninjaRun: true,
            close: new[] { MovesFolder + "Enemy Jab", MovesFolder + "Enemy Ninja Kick", MovesFolder + "Enemy Chop" },
            ranged: new[] { MovesFolder + "Enemy Throw Ninja Star" }, defense: new[] { MovesFolder + "Enemy Ninja Teleport" },
            attackRange: NinjaStarRange, attackDelay: 0.7f),

        new("FatBoss", 30f, 100, MovesFolder + "Enemy Boss Punch", 5f, false, true, Headgear.None, 1.5f,
            close: new[] { MovesFolder + "Enemy Belly Bump", MovesFolder + "Enemy Boss Punch", MovesFolder + "Enemy Boss Head Butt" }, attackRange: 1.5f,
            attackDelay: 1.3f, bossLines: new[] { "LUNCH BREAK IS OVER!", "I'M JUST BIG BONED!" }, greeting: "WHO ATE MY DONUTS?"),
        new("HugeBoss", 40f, 120, MovesFolder + "Enemy Boss Punch", 5f, isBoss: true, bodyScale: 1.6f,
            close: new[] { MovesFolder + "Enemy Boss Punch", MovesFolder + "Enemy Boss Head Butt", MovesFolder + "Enemy Boss Ground Punch",
                MovesFolder + "Enemy Elbow Drop" },
            attackRange: 1.6f,
            attackDelay: 1.4f, bossLines: new[] { "YOU'RE IN MY OFFICE NOW!", "THIS IS MY FLOOR!" }, greeting: "YOU'RE FIRED!"),
        new("HugeSecurityGuardBoss", 40f, 120, MovesFolder + "Enemy Boss Punch", 5f, isBoss: true,
            headgear: Headgear.GuardCap, bodyScale: 1.6f, ranged: new[] { MovesFolder + "Enemy Fire Machine Gun" },
            close: new[] { MovesFolder + "Enemy Boss Punch" }, attackRange: GunRange, closeRange: 1.7f, attackDelay: 1.4f,
            bossLines: new[] { "SHOW ME YOUR BADGE!", "CALLING BACKUP!" }, greeting: "OFF LIMITS!",
            lastStand: new[] { MovesFolder + "Enemy Fire Machine Gun", MovesFolder + "Enemy Last Ditch Shot" }),
        new("JanitorBoss", 30f, 100, MovesFolder + "Enemy Broom Sweep", 7f, isBoss: true, headgear: Headgear.JanitorCap,
            bodyScale: 1.15f, close: new[] { MovesFolder + "Enemy Broom Sweep", MovesFolder + "Enemy Broom Swing", MovesFolder + "Enemy Broom Smash",
                MovesFolder + "Enemy Kick" },
            bossLines: new[] { "WHO MADE THIS MESS?", "I JUST MOPPED THAT!" }, greeting: "WIPE YOUR FEET!"),
        new("ManagerBoss", 30f, 100, MovesFolder + "Enemy Jab", 7f, isBoss: true, headgear: Headgear.ManagerHair,
            close: new[] { MovesFolder + "Enemy Jab", MovesFolder + "Enemy Hard Slap", MovesFolder + "Enemy Slap Parade", MovesFolder + "Enemy Boss Punch" },
            ranged: new[] { MovesFolder + "Enemy Fire Pistol", ChokeFolder + "Enemy Force Choke" }, attackRange: GunRange - 1f, closeRange: 1.3f,
            bossLines: new[] { "YOUR PERFORMANCE REVIEW IS DUE!", "SYNERGY!" }, greeting: "YOU'RE LATE!",
            lastStand: new[] { MovesFolder + "Enemy Last Ditch Shot", ChokeFolder + "Enemy Force Choke" }),
        new("NinjaBoss", 30f, 100, MovesFolder + "Enemy Ninja Kick", 11f, isBoss: true, headgear: Headgear.NinjaMask,
            bodyScale: 1.1f, ninjaRun: true,
            close: new[] { MovesFolder + "Enemy Ninja Kick", MovesFolder + "Enemy Chop", MovesFolder + "Enemy Spinning Punch" },
            ranged: new[] { MovesFolder + "Enemy Throw Ninja Star" },
            defense: new[] { MovesFolder + "Enemy Ninja Teleport", DodgeFolder + "Enemy Teleport" },
            attackRange: NinjaStarRange, attackDelay: 0.6f, bossLines: new[] { "YOU CANNOT SEE ME!", "HIYAAA!" }, greeting: "YOU FOUND ME..."),
        new("SecurityGuardBoss", 30f, 100, MovesFolder + "Enemy Boss Punch", 7f, isBoss: true, headgear: Headgear.GuardCap,
            bodyScale: 1.2f, ranged: new[] { MovesFolder + "Enemy Fire Pistol" }, close: new[] { MovesFolder + "Enemy Boss Punch" },
            attackRange: GunRange, closeRange: 1.4f, bossLines: new[] { "NOBODY GETS PAST ME!", "THAT'S TRESPASSING!" }, greeting: "STOP RIGHT THERE!",
            lastStand: new[] { MovesFolder + "Enemy Last Ditch Shot" }),
        new("SmallSwoleBoss", 25f, 100, MovesFolder + "Enemy Big Punch", 9f, isBoss: true, headgear: Headgear.Shades,
            bodyScale: 0.85f, close: new[] { MovesFolder + "Enemy Big Punch", MovesFolder + "Enemy Spinning Punch", MovesFolder + "Enemy Elbow Drop",
                MovesFolder + "Enemy Groin Kick" }, attackDelay: 0.8f,
            bossLines: new[] { "DO YOU EVEN LIFT?", "NEVER SKIP LEG DAY!" }, greeting: "FLEX TIME!"),
    };

    /// <summary>Seconds between the heroes' arrival on a boss's floor and the boss's greeting (greetings are short: a
    /// bubble fits a short line best).</summary>
    public const float GreetingDelay = 0.6f;
    public const string BossVoice = "Sounds/Grunt";

    public static string PathOf(string kindName) => Folder + kindName;

    /// <summary>A worker typing at a desk, the floors' seated enemies: desk, chair and the office worker on it.</summary>
    public const string Worker = Folder + "Workers/Office Worker";
    /// <summary>The same with a worker of the neutral side, who only looks up at the heroes.</summary>
    public const string NeutralWorker = Folder + "Workers/Neutral Worker";
    /// <summary>Appended to a worker's path: the worker faces −x, its desk on its left. Workers are placed without a
    /// turn: their desk stands behind the play plane (z 1.4), where the seated move takes them.</summary>
    public const string LeftSuffix = " Facing Left";

    [RegistersContent]
    private static void Register()
    {
        foreach (var kind in Kinds)
        {
            var k = kind;
            Templates.Register(PathOf(k.name), () => Build(k));
        }
        Templates.Register(Worker, () => BuildWorker(FactionType.Enemy, 1));
        Templates.Register(Worker + LeftSuffix, () => BuildWorker(FactionType.Enemy, -1));
        Templates.Register(NeutralWorker, () => BuildWorker(FactionType.Neutral, 1));
        Templates.Register(NeutralWorker + LeftSuffix, () => BuildWorker(FactionType.Neutral, -1));
    }

    /// <summary>The move asset at the path, or none (a missing move is logged once per template build).</summary>
    public static CharacterMovementState? Move(string path) => Resources.Load<CharacterMovementState>(path);

    /// <summary>The moves of the list that exist in the content.</summary>
    public static CharacterMovementState?[] Moves(string[]? paths)
    {
        if (paths == null) return Array.Empty<CharacterMovementState?>();
        var found = new List<CharacterMovementState?>();
        foreach (var p in paths)
        {
            var move = Move(p);
            if (move != null) found.Add(move);
        }
        return found.ToArray();
    }

    /// <summary>
    /// A desk and its chair with an office worker seated on it, working from the start (its brain's working state
    /// types with left and right taps); the worker faces <paramref name="facing"/>, the desk in front of it.
    /// </summary>
    public static GameObject BuildWorker(FactionType faction, int facing)
    {
        var root = new GameObject(faction == FactionType.Neutral ? "Neutral Worker" : "Office Worker");
        var chair = OfficeFurniture.Chair(root, new Vector3(0f, 0f, 1.4f), facing);
        OfficeFurniture.Desk(root, new Vector3(1.15f * facing, 0f, 1.4f), chair);
        var worker = Build(Kinds[0], faction);
        worker.transform.SetParent(root.transform, false);
        var ai = worker.GetComponent<EnemyAI>()!;
        ai._startOffWorkingAtComputer = true;
        var seated = worker.AddComponent<StartSeated>();
        // the worker finds its chair once the room is in the physics (a ragdoll seated in the frame it was made
        // leaves its limbs behind)
        _ = chair;
        seated._seatedState = Resources.Load<CharacterMovementState>(OfficeFurniture.SeatedStatePath);
        var movement = worker.GetComponent<CharacterMovement>()!;
        movement.sitOnChairState ??= seated._seatedState;
        movement._facingDirection = facing;
        return root;
    }

    /// <summary>Builds the character of one kind (inside a template or scene builder).</summary>
    public static GameObject Build(Kind kind, FactionType faction = FactionType.Enemy)
    {
        var root = HumanoidTemplate.BuildCharacter(kind.name, faction);
        // the brain fills the input record: the bare record of the humanoid gives way to the enemy's
        var bare = root.GetComponent<CharacterInput>();
        if (bare != null && bare is not EnemyInput) EngineObject.DestroyImmediate(bare);
        var ai = root.AddComponent<EnemyAI>();
        root.AddComponent<EnemyInput>();
        root.AddComponent<PathSeeker>();

        var movement = FightRoom.Equip(root, faction, kind.health);
        root.GetComponent<Health>()!.Configure(kind.health, xpPoints: kind.xp, isBoss: kind.isBoss);
        root.GetComponent<Unit>()!.SetEditorFaction(faction, kind.isBoss);
        movement._movementSpeed = kind.speed;
        movement._movementInjuredSpeed = Mathf.Min(kind.speed, 4f);
        movement.attackState = Move(kind.attack) ?? Move(EnemyPunch);
        if (kind.ninjaRun && movement.runNinjaState != null) movement.runState = movement.runNinjaState;
        // a badly hurt office worker coming out of a stun may lie down and play dead until its brain gets it up again
        if (kind.playsDead && Move(PlayDead) is { } playDead)
            movement.exitStunStatesLowHealth = movement.exitStunStatesLowHealth.Append(playDead).ToArray();

        ai._canUseLadders = kind.canUseLadders;
        ai._enemyAttackRange = kind.attackRange;
        ai._enemyCloseAttackRange = kind.closeRange;
        ai._enemyAttackDelay = kind.attackDelay;
        ai._lockOntoEnemy = kind.lockOntoEnemy;
        ai._overrideCloseAttackStates = Moves(kind.close);
        ai._overrideRangedAttackStates = Moves(kind.ranged);
        ai._overrideDefenseAttackStates = Moves(kind.defense);
        ai._hurtSound = Resources.Load<EffectSoundBank>("Sounds/Enemies/Hurt");
        ai._deathScream = Resources.Load<EffectSoundBank>("Sounds/Enemies/Scream");
        ai._panicSound = Resources.Load<EffectSoundBank>("Sounds/Enemies/Scream");
        ai._stopFleeingSound = Resources.Load<EffectSoundBank>("Sounds/Enemies/Phew");

        EnemyLooks.Dress(root, kind.headgear, kind.bodyScale);

        if (kind.isBoss)
        {
            var lines = kind.bossLines ?? Array.Empty<string>();
            var first = root.AddComponent<CharacterHealthTrigger>();
            first._triggerWhenHalfHealth = true;
            first._playSpeech = lines.Length > 0 ? lines[0] : "";
            var second = root.AddComponent<CharacterHealthTrigger>();
            second._triggerWhenQuarterHealth = true;
            second._playSpeech = lines.Length > 1 ? lines[1] : "";
            second._newCloseRangeMoves = ai._overrideCloseAttackStates;
            second._newLongRangeMoves = kind.lastStand != null ? Moves(kind.lastStand) : ai._overrideRangedAttackStates;
            // at three quarters of its health the boss stops to taunt the heroes
            var taunt = root.AddComponent<CharacterHealthTrigger>();
            taunt._triggerWhenThreeQuartersHealth = true;
            taunt._playMovementState = Move(BossTaunt);
            // once the blow that crossed the line has landed, so the taunt is not cut short by the boss's own flinch
            taunt._delay = TauntDelay;
            // a beaten boss leaves a present on its floor
            var beaten = root.AddComponent<CharacterHealthTrigger>();
            beaten._triggerWhenDead = true;
            beaten._spawnPresent = true;
            root.AddComponent<TeleportBossToHelicopter>()._bossFloorIsStartFloor = true;
            if (kind.greeting.Length > 0)
            {
                // the boss greets the heroes when they reach its floor (a waiting boss once its brain is let go),
                // then goes for them
                var hello = root.AddComponent<DelayedTalking>();
                hello._delay = GreetingDelay;
                hello.message = kind.greeting;
                hello._voiceLine = Resources.Load<EffectSoundBank>(BossVoice);
                hello._onlyIfFaction = FactionType.Enemy;
                hello._destroyAfterwards = true;
            }
            // a boss's health shows on the HUD's enemy bar once a hero reaches its floor
            root.AddComponent<HealthBarAssignment>();
        }
        // the salary level makes the company's people tougher
        if (faction == FactionType.Enemy) root.AddComponent<AdjustHealthBasedOnDifficulty>();
        return root;
    }
}
