/// <summary>The weapon models a character can show (set on moves with <c>showWeaponType</c>).</summary>
public enum WeaponType
{
    None = 0,
    Pistol = 1,
    MachineGun = 2,
    Shotgun = 3,
    Knife = 4,
    Bat = 5,
}

/// <summary>
/// The weapon models of a character, children of its body tagged "Weapon" and named after their
/// <see cref="WeaponType"/>. Showing one hides the others.
/// </summary>
public class CharacterWeaponVisibility : Behaviour
{
    public GameObject?[] weapons = Array.Empty<GameObject?>();
    private WeaponType _current = WeaponType.None;

    public WeaponType CurrentWeaponType => _current;

    public GameObject? CurrentWeapon => Find(_current);

    public void ShowWeapon(WeaponType type)
    {
        _current = type;
        foreach (var w in weapons)
            if (w) w!.SetActive(w.name == type.ToString());
    }

    public void HideWeapon(WeaponType type)
    {
        var w = Find(type);
        if (w) w!.SetActive(false);
        if (_current == type) _current = WeaponType.None;
    }

    public void HideAllWeapons()
    {
        foreach (var w in weapons)
            if (w) w!.SetActive(false);
        _current = WeaponType.None;
    }

    private GameObject? Find(WeaponType type)
    {
        if (type == WeaponType.None) return null;
        foreach (var w in weapons)
            if (w && w!.name == type.ToString()) return w;
        return null;
    }
}

/// <summary>
/// The side's colours of a character and its short emission effects (hit flash, fading corpse). The flash runs
/// on real time; the corpse fade on game time.
/// </summary>
public class CharacterColors : Behaviour
{
    public Color _enemyColor = new(1f, 0f, 0f, 1f);
    public Color _heroColor = new(0f, 0f, 1f, 1f);
    public Color _neutralColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color damageNumberColor = Color.white;
    public float _flashDuration = 0.2f;
    public bool _fading;
    public float _fadeDuration = 1f;

    private float _flashCounter;
    private float _fadeCounter;
    private Color _color;
    private Unit? _unit;

    /// <summary>The side's colour chosen by the last <see cref="AssignColors"/>.</summary>
    public Color CurrentColor => _color;

    /// <summary>Time left of the current hit flash (real seconds).</summary>
    public float FlashTimeLeft => _flashCounter;

    /// <summary>The corpse has faded completely.</summary>
    public bool finishedFading => _fading && _fadeCounter >= _fadeDuration;

    protected override void Awake() => _unit = GetComponent<Unit>();

    // The template's authored look stands until the side changes; only the colour is remembered here.
    protected override void Start()
    {
        if (_unit) _color = ColorOf(_unit!.Faction);
    }

    private Color ColorOf(FactionType faction) => faction switch
    {
        FactionType.Hero => _heroColor,
        FactionType.Enemy => _enemyColor,
        _ => _neutralColor,
    };

    protected override void Update()
    {
        if (_flashCounter > 0f) _flashCounter -= Time.unscaledDeltaTime;
        if (_fading) _fadeCounter += Time.deltaTime;
    }

    public void AssignColors(Unit unit)
    {
        _color = ColorOf(unit.Faction);
        SetupColors(gameObject);
    }

    /// <summary>Paints the body renderers under the object (not decorations, weapons or ignored parts) in the side's colour.</summary>
    public void SetupColors(GameObject root)
    {
        if (_color.a <= 0f) return;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.CompareTag(Tag.Ignore) || r.CompareTag(Tag.Decoration) || r.CompareTag(Tag.Weapon)) continue;
            if (r.material != null) r.material.color = _color;
        }
    }

    public void Flash() => _flashCounter = _flashDuration;

    public void GrowBrighter() => _flashCounter = _flashDuration;

    /// <summary>Starts fading the corpse.</summary>
    public void Fade()
    {
        if (_fading) return;
        _fading = true;
        _fadeCounter = 0f;
    }
}
