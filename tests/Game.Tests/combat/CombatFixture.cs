/// <summary>Small scenes for combat tests: managers, and characters reduced to a torso body and their components.</summary>
internal sealed class CombatFixture
{
    public readonly GameObject managers;
    public readonly UnitManager units;
    public readonly ComboManager combos;
    public readonly ComboCounter[] counters;
    public readonly EffectsController? effects;

    public CombatFixture(bool withEffects = false, bool withCombos = true)
    {
        managers = new GameObject("Managers");
        units = managers.AddComponent<UnitManager>();
        combos = null!;
        counters = Array.Empty<ComboCounter>();
        if (withCombos)
        {
            var hud = new GameObject("Combo HUD");
            counters = new[] { hud.AddComponent<ComboCounter>(), hud.AddComponent<ComboCounter>() };
            combos = managers.AddComponent<ComboManager>();
            combos.comboCounters = counters;
        }
        if (withEffects) effects = MakeEffects();
    }

    /// <summary>A live copy of the game's effects controller.</summary>
    public static EffectsController MakeEffects() =>
        EngineObject.Instantiate(Resources.Load<GameObject>(CombatEffects.Controller)!).GetComponent<EffectsController>()!;

    /// <summary>
    /// A character: root with controller, unit, health and colours; a torso child with a kinematic body and a box
    /// on its side's layer (Player for heroes, Enemy for the rest).
    /// </summary>
    public static CharacterMovement MakeCharacter(string name, FactionType faction, Vector3 position, float maxHealth = 10f,
        int playerNumber = -1, bool isFragile = false, bool isBoss = false, bool withBody = true, bool triggerBody = false)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.transform.position = position;
        var movement = root.AddComponent<CharacterMovement>();
        if (withBody)
        {
            var torso = new GameObject(name + " Torso");
            torso.layer = faction == FactionType.Hero ? Layer.Player : Layer.Enemy;
            torso.transform.SetParent(root.transform, false);
            var body = torso.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.isKinematic = true;
            var box = torso.AddComponent<BoxCollider>();
            box.size = new Vector3(0.4f, 0.8f, 0.3f);
            box.isTrigger = triggerBody;
            movement._rigidbody = body;
            movement._head = body;
        }
        var unit = root.AddComponent<Unit>();
        unit.SetEditorFaction(faction, isBoss);
        var health = root.AddComponent<Health>();
        health.Configure(maxHealth, isFragile, 10, isBoss);
        root.AddComponent<CharacterColors>();
        root.AddComponent<CharacterOnFire>();
        if (playerNumber >= 0) root.AddComponent<PlayerInput>()._playerNumber = playerNumber;
        root.SetActive(true);
        return movement;
    }

    public static Damage Hit(float amount, DamageType type = DamageType.Melee, Unit? owner = null) =>
        new(owner, amount, type, null, Vector3.zero, Vector3.zero, null, 0f, null);

    /// <summary>A damage kind made at run time with the given changes to its defaults.</summary>
    public static DamageData Kind(string name, Action<DamageData>? setup = null)
    {
        var kind = DataAsset.CreateInstance<DamageData>();
        kind.name = name;
        setup?.Invoke(kind);
        return kind;
    }
}
