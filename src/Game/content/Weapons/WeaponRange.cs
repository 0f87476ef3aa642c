/// <summary>
/// Dev scene "WeaponRange": the fight room with the hero armed (every weapon hanging hidden from its right arm)
/// and three enemies down the range. Every 1.2 s the hero shows its next ranged weapon (pistol, machine gun, stapler,
/// taser, glue gun, mini gun, mug, knife, ninja star, box, mail bomb) and fires it; every third turn a blast goes off
/// among the enemies. "WeaponRangeShot" keeps to the pistol and stands time still just after the first blast.
/// </summary>
public static class WeaponRange
{
    public const string SceneName = "WeaponRange";
    public const string ShotSceneName = "WeaponRangeShot";
    public static readonly float[] EnemyXs = { 3.2f, 4.6f, 6.0f };
    public static readonly WeaponType[] Cycle =
    {
        WeaponType.Pistol, WeaponType.MachineGun, WeaponType.Stapler, WeaponType.TaserGun, WeaponType.GlueGun, WeaponType.MiniGun,
        WeaponType.CoffeeMug, WeaponType.ThrowingKnife, WeaponType.NinjaStar, WeaponType.DeliveryBox, WeaponType.MailBomb,
    };

    /// <summary>Dev scene: the moves room with the hero's weapon moves, one per attack press.</summary>
    public const string MovesSceneName = "WeaponMovesRoom";
    public static readonly string[] HeroMoves =
    {
        "Moves/Attacks/Fire Pistol", "Moves/Attacks/Hammer", "Moves/Attacks/Throw Knife", "Moves/Attacks/Machine Gun",
        "Moves/Attacks/Axe Swing", "Moves/Attacks/Throw Coffee Mug", "Moves/Attacks/Staple Gun", "Moves/Attacks/Chainsaw",
        "Moves/Attacks/Ninja Stars", "Moves/Attacks/Mail Bomb", "Moves/Attacks/Taser", "Moves/Attacks/Glue Gun",
        "Moves/Attacks/Throw Delivery Box", "Moves/Attacks/Mini Gun", "Moves/Attacks/Throw Banana", "Moves/Attacks/Energy Ball",
        "Moves/Attacks/Coffee Break", "Moves/Attacks/Energy Drink", "Moves/Attacks/Water Cooler Chat", "Moves/Attacks/Restock",
        "Moves/Special/Black Hole",
    };

    [RegistersContent]
    static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, -1f));
        SceneManager.Register(ShotSceneName, -1, scene => Build(scene, 0.12f));
        // "WeaponMovesRoom/Move Name": the same room with the hero given only that move
        SceneManager.Register(MovesSceneName, -1, scene => MovesRoom2.Build(scene, HeroMoves));
        foreach (var move in HeroMoves)
            SceneManager.Register(MovesSceneName + "/" + move[(move.LastIndexOf('/') + 1)..], -1, scene => MovesRoom2.Build(scene, new[] { move }));
    }

    static void Build(Scene scene, float freezeAfterBlast)
    {
        FightRoom.Build(scene, 1, EnemyXs);
        var hero = GameObject.Find("Hero");
        if (hero != null) WeaponTemplates.EquipWeapons(hero, false);
        foreach (var x in EnemyXs)
        {
            // the range's targets stand and take it: no punches back
            var enemy = GameObject.Find("Enemy " + (System.Array.IndexOf(EnemyXs, x) + 1));
            if (enemy != null && enemy.GetComponent<Health>() is { } health)
            {
                health.maxHealth = 40f;
                health.SetCurrentHealth(40f);
            }
        }
        var demo = new GameObject("Weapon Range Demo").AddComponent<WeaponRangeDemo>();
        demo.freezeAfterBlast = freezeAfterBlast;
        if (freezeAfterBlast < 0f) demo.cycle = Cycle;
    }
}

/// <summary>Plays the range: the hero's pistol bursts and a mail bomb among the enemies, on a fixed beat.</summary>
public class WeaponRangeDemo : Behaviour
{
    public float firstShotTime = 0.8f;
    public float interval = 1.2f;
    /// <summary>Seconds after the first blast at which time stands still (below 0: never).</summary>
    public float freezeAfterBlast = -1f;
    public WeaponType weapon = WeaponType.Pistol;
    /// <summary>Weapons shown in turn; empty: always <see cref="weapon"/>.</summary>
    public WeaponType[] cycle = System.Array.Empty<WeaponType>();
    CharacterMovement? _hero;
    float _next = -1f;
    int _turn;
    float _blastTime = -1f;

    protected override void Update()
    {
        if (_hero == null)
        {
            var go = GameObject.Find("Hero");
            _hero = go != null ? go.GetComponent<CharacterMovement>() : null;
            if (_hero == null) return;
        }
        if (_next < 0f) _next = firstShotTime;
        if (_blastTime >= 0f && freezeAfterBlast >= 0f && Time.time - _blastTime >= freezeAfterBlast)
        {
            if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(0f);
            else Time.timeScale = 0f;
            return;
        }
        if (Time.time < _next) return;
        _next = Time.time + interval;
        _hero.ForceFacingDirection(1);
        var visibility = _hero.GetComponent<CharacterWeaponVisibility>();
        if (visibility == null) return;
        visibility.HideAllWeapons();
        visibility.ShowWeapon(cycle.Length > 0 ? cycle[_turn % cycle.Length] : weapon);
        visibility.FireWeapon();
        _turn++;
        if (_turn % 3 == 1 && EffectsController.HasInstance)
        {
            var blast = Resources.Load<GameObject>(WeaponTemplates.ExplosionPath);
            if (blast != null)
            {
                var at = new Vector3(WeaponRange.EnemyXs[1], 0.6f, 0f);
                EffectsController.Instance.SpawnExplosion(blast.GetComponent<Explosion>()!, at, _hero);
                if (_blastTime < 0f) _blastTime = Time.time;
            }
        }
    }
}
