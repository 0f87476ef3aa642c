/// <summary>The hand-held weapon models a character can show.</summary>
public enum WeaponType
{
    None = 0,
    Pistol = 1,
    Axe = 2,
    MachineGun = 3,
    Stapler = 4,
    CoffeeMug = 5,
    ThrowingKnife = 6,
    TaserGun = 7,
    NinjaStar = 8,
    Hammer = 9,
    CoffeeMugDrink = 10,
    DeliveryBox = 11,
    MiniGun = 12,
    Chainsaw = 13,
    Hadoken = 14,
    Banana = 15,
    RedBullDrink = 16,
    GlueGun = 17,
    MailBomb = 18,
    PistolSuicide = 19,
    PaperCupDrink = 20,
}

/// <summary>
/// Dresses a character in its side's colours: the body, tie ("Decoration") and weapon ("Weapon") renderers take the
/// hero, enemy or neutral materials. Drives the body's glow: a white hit flash, a slow brightening, the blue glow of
/// a hero's double damage (all on real time), and the corpse's fade to dull grey (on game time).
/// </summary>
public class CharacterColors : Behaviour
{
    public const string EmissionProperty = "_EmissionColor";
    public static readonly Color FlashColour = new(1.3f, 1.3f, 1.3f, 1.3f);
    public static readonly Color DoubleDamageColour = new(0.48f, 0.96f, 2.4f, 2.4f);
    public static readonly Color FadedColour = new(0.16f, 0.165f, 0.185f, 1f);
    public const float FinishedFadingTime = 6f;

    public Color _enemyColor = new(1f, 0f, 0f, 1f);
    public Color _heroColor = new(0f, 0f, 1f, 1f);
    public Color _neutralColor = new(0.5f, 0.5f, 0.5f, 1f);
    private Color _emmissiveColor = new(1f, 0f, 0f, 1f);
    private Color _tieEmmissiveColor = new(1f, 0f, 0f, 1f);
    private Color _weaponEmmissiveColor = new(1f, 0f, 0f, 1f);
    public Color damageNumberColor = Color.white;
    private float _flashCounter;
    public float _flashDuration = 0.2f;
    public bool _fading;
    private float _fadeCounter;
    private Unit? _unit;
    public Material? _enemyMaterial, _neutralMaterial;
    public Material? _heroMaterial, _heroTieMaterial;
    public Material? _neutralTieMaterial, _enemyTieMaterial;
    public Material? _heroWeaponMaterial;
    public Material? _neutralWeaponMaterial, _enemyWeaponMaterial;
    private Color _color;
    private Material? _material, _tieMaterial, _weaponMaterial;
    private MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    private bool _growingBrighter;
    public bool finishedFading;
    private PlayerInput? _playerInput;

    public Color SideColor => _color;
    public Material? BodyMaterial => _material;
    public Material? TieMaterial => _tieMaterial;
    public Material? WeaponMaterial => _weaponMaterial;
    public Color RestingEmission => _emmissiveColor;
    public float FlashCounter => _flashCounter;
    /// <summary>The same as <see cref="FlashCounter"/>: time left of the flash (real seconds).</summary>
    public float FlashTimeLeft => _flashCounter;
    public float FadeCounter => _fadeCounter;
    public bool IsGrowingBrighter => _growingBrighter;
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    private enum Part { Ignore, Body, Tie, Weapon }

    private static Part PartOf(Renderer r) =>
        r.CompareTag(Tag.Ignore) ? Part.Ignore : r.CompareTag(Tag.Decoration) ? Part.Tie : r.CompareTag(Tag.Weapon) ? Part.Weapon : Part.Body;

    protected override void Start()
    {
        _unit = GetComponent<Unit>();
        _playerInput = GetComponent<PlayerInput>();
        if (_unit) AssignColors(_unit!);
        else AssignColors(FactionType.Hero);
        meshRenderers = GetComponentsInChildren<MeshRenderer>();
        foreach (var r in meshRenderers) Dress(r);
        // The side's colour reaches the sprites too (badges, markers), once it is known.
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>()) sprite.color = _color;
    }

    /// <summary>Chooses the side's colour and materials; the renderers take them when a running flash ends or through <see cref="SetupColors"/>.</summary>
    public void AssignColors(Unit unit) => AssignColors(unit.Faction);

    private void AssignColors(FactionType faction)
    {
        _color = _heroColor;
        _material = _heroMaterial;
        _tieMaterial = _heroTieMaterial;
        _weaponMaterial = _heroWeaponMaterial;
        if (faction == FactionType.Neutral)
        {
            _color = _neutralColor;
            _material = _neutralMaterial;
            _tieMaterial = _neutralTieMaterial;
            _weaponMaterial = _neutralWeaponMaterial;
        }
        else if (faction == FactionType.Enemy)
        {
            _color = _enemyColor;
            _material = _enemyMaterial;
            _tieMaterial = _enemyTieMaterial;
            _weaponMaterial = _enemyWeaponMaterial;
        }
        _emmissiveColor = Emission(_material);
        _tieEmmissiveColor = Emission(_tieMaterial);
        _weaponEmmissiveColor = Emission(_weaponMaterial);
    }

    private static Color Emission(Material? m) => m != null ? m.GetColor(EmissionProperty) : Color.black;

    /// <summary>Gives every mesh renderer under the object (not "Ignore" ones) the character's material of its class.</summary>
    public void SetupColors(GameObject obj)
    {
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true)) Dress(r);
    }

    private void Dress(MeshRenderer r)
    {
        var m = PartOf(r) switch
        {
            Part.Tie => _tieMaterial,
            Part.Weapon => _weaponMaterial,
            Part.Body => _material,
            _ => null,
        };
        if (m != null) r.sharedMaterial = m;
    }

    /// <summary>The white hit flash; does nothing while a flash is at its very start.</summary>
    public void Flash()
    {
        _growingBrighter = false;
        if (_flashCounter >= _flashDuration) return;
        SetBodyEmission(FlashColour);
        _flashCounter = _flashDuration;
    }

    public void GrowBrighter()
    {
        _flashCounter = 0f;
        _growingBrighter = true;
    }

    public void Fade()
    {
        _growingBrighter = false;
        _fading = true;
    }

    protected override void Update()
    {
        if (_fading)
        {
            _fadeCounter += Time.deltaTime;
            float f = Mathf.Min(Mathf.Clamp(_fadeCounter * 0.25f, 0f, 1f) + 0.2f, 1f);
            foreach (var r in meshRenderers)
            {
                if (!r) continue;
                var part = PartOf(r);
                if (part == Part.Ignore) continue;
                var from = part == Part.Tie ? _tieEmmissiveColor : part == Part.Weapon ? _weaponEmmissiveColor : _emmissiveColor;
                var faded = FadeMaterial(r, part) ?? r.material; // (a piece wearing nothing gets its own copy of the default)
                faded.SetColor(EmissionProperty, Color.Lerp(from, FadedColour, f));
                if (!ReferenceEquals(r.sharedMaterial, faded)) r.sharedMaterial = faded;
            }
            if (_fadeCounter >= FinishedFadingTime) finishedFading = true;
            return;
        }
        if (_growingBrighter)
        {
            _flashCounter += Time.unscaledDeltaTime;
            float d = _flashCounter / _flashDuration;
            if (d > 0f) SetBodyEmission(Color.Lerp(_emmissiveColor, FlashColour, Mathf.Min(d, 1f)));
            return;
        }
        if (_flashCounter <= 0f) return;
        if (HasDoubleDamage())
        {
            _flashCounter = Mathf.Clamp(_flashCounter - Time.unscaledDeltaTime, 0.5f * _flashDuration, _flashDuration);
            SetBodyEmission(Color.Lerp(_emmissiveColor, DoubleDamageColour, Mathf.Clamp(_flashCounter / _flashDuration, 0f, 1f)));
            return;
        }
        _flashCounter -= Time.unscaledDeltaTime;
        float c = _flashCounter / _flashDuration;
        if (c > 0f)
        {
            SetBodyEmission(Color.Lerp(_emmissiveColor, FlashColour, Mathf.Min(c, 1f)));
            return;
        }
        foreach (var r in meshRenderers)
        {
            if (!r) continue;
            var part = PartOf(r);
            if (part == Part.Tie && _tieMaterial != null) r.sharedMaterial = _tieMaterial;
            else if (part == Part.Body && _material != null) r.sharedMaterial = _material;
        }
    }

    private bool HasDoubleDamage()
    {
        if (!_unit || _unit!.Faction != FactionType.Hero || !ComboManager.HasInstance || !_playerInput) return false;
        var counter = ComboManager.Instance.GetCounter(_playerInput!._playerNumber);
        return counter != null && counter.GetDamageMultiplier() >= 2;
    }

    // The corpse's fading copies: one per material worn and part (every renderer of a part fades alike), not one per
    // renderer: a body of dozens of pieces makes a handful of materials when it dies.
    private readonly List<(Material worn, Part part, Material faded)> _fadeMaterials = new();

    private Material? FadeMaterial(Renderer r, Part part)
    {
        var worn = r.sharedMaterial;
        foreach (var (w, p, faded) in _fadeMaterials)
            if (p == part && (ReferenceEquals(w, worn) || ReferenceEquals(faded, worn))) return faded;
        if (worn == null) return null;
        var copy = new Material(worn) { name = worn.name + " (Instance)" };
        _fadeMaterials.Add((worn, part, copy));
        return copy;
    }

    // One glowing copy of the body's material serves every flash of this character: made once for each material
    // the body wears when a flash begins (the side's colours change only once the flash is over), then only its
    // colour changes, so hits in a fight make no new materials.
    private Material? _flashMaterial, _flashSource;

    private void SetBodyEmission(Color c)
    {
        Material? worn = null;
        foreach (var r in meshRenderers)
            if (r && PartOf(r) == Part.Body) { worn = r.sharedMaterial; break; }
        if (worn == null) return;
        if (_flashMaterial == null || (!ReferenceEquals(worn, _flashMaterial) && !ReferenceEquals(worn, _flashSource)))
        {
            _flashMaterial = new Material(worn) { name = worn.name + " (flash)" };
            _flashSource = worn;
        }
        _flashMaterial.SetColor(EmissionProperty, c);
        foreach (var r in meshRenderers)
            if (r && PartOf(r) == Part.Body) r.sharedMaterial = _flashMaterial;
    }
}

/// <summary>
/// Shows and hides the hand-held weapon objects the moves use, one per <see cref="WeaponType"/>, and fires the one
/// in hand. A character that always carries a weapon keeps it while it lives.
/// </summary>
public class CharacterWeaponVisibility : Behaviour
{
    public Weapon? pistol, machineGun, stapler, coffeeMug, coffeeMugDrink, paperCupDrink, redBullDrink, throwingKnife,
        taserGun, ninjaStar, hammer, axe, deliveryBox, miniGun, chainSaw, hadoken, banana, glueGun, mailBomb, pistolSuicide;
    private Weapon? _currentWeapon;
    private CharacterMovement? _character;
    public WeaponType _alwaysShowWeaponType = WeaponType.None;

    public Weapon? CurrentWeapon => _currentWeapon ? _currentWeapon : null;

    protected override void Start()
    {
        _character = GetComponent<CharacterMovement>();
        if (_alwaysShowWeaponType != WeaponType.None) ShowWeapon(_alwaysShowWeaponType);
    }

    /// <summary>The slot of a weapon type; none for <see cref="WeaponType.None"/>.</summary>
    public Weapon? Slot(WeaponType type) => type switch
    {
        WeaponType.Pistol => pistol,
        WeaponType.Axe => axe,
        WeaponType.MachineGun => machineGun,
        WeaponType.Stapler => stapler,
        WeaponType.CoffeeMug => coffeeMug,
        WeaponType.ThrowingKnife => throwingKnife,
        WeaponType.TaserGun => taserGun,
        WeaponType.NinjaStar => ninjaStar,
        WeaponType.Hammer => hammer,
        WeaponType.CoffeeMugDrink => coffeeMugDrink,
        WeaponType.DeliveryBox => deliveryBox,
        WeaponType.MiniGun => miniGun,
        WeaponType.Chainsaw => chainSaw,
        WeaponType.Hadoken => hadoken,
        WeaponType.Banana => banana,
        WeaponType.RedBullDrink => redBullDrink,
        WeaponType.GlueGun => glueGun,
        WeaponType.MailBomb => mailBomb,
        WeaponType.PistolSuicide => pistolSuicide,
        WeaponType.PaperCupDrink => paperCupDrink,
        _ => null,
    };

    private bool KeepsWeapon =>
        _alwaysShowWeaponType != WeaponType.None && _character && _character!.Health && _character.Health.IsAlive;

    public void ShowWeapon(WeaponType type)
    {
        var slot = Slot(type);
        if (!slot) return;
        slot!.gameObject.SetActive(true);
        _currentWeapon = slot;
    }

    public void HideWeapon(WeaponType type)
    {
        if (KeepsWeapon) return;
        if (type == WeaponType.None)
        {
            _currentWeapon = null;
            return;
        }
        var slot = Slot(type);
        if (!slot) return;
        slot!.gameObject.SetActive(false);
        _currentWeapon = null;
    }

    public void HideAllWeapons()
    {
        if (KeepsWeapon) return;
        Hide(pistol); Hide(machineGun); Hide(stapler); Hide(coffeeMug); Hide(coffeeMugDrink); Hide(throwingKnife);
        Hide(taserGun); Hide(ninjaStar); Hide(hammer); Hide(deliveryBox); Hide(miniGun); Hide(chainSaw); Hide(hadoken);
        Hide(banana); Hide(redBullDrink); Hide(glueGun); Hide(mailBomb); Hide(pistolSuicide); Hide(paperCupDrink); Hide(axe);
        _currentWeapon = null;
    }

    private static void Hide(Weapon? w)
    {
        if (w) w!.gameObject.SetActive(false);
    }

    public void FireWeapon()
    {
        if (_currentWeapon && _character) _currentWeapon!.Fire(_character!);
    }
}
