/// <summary>
/// A hero's combo counter on the HUD: the hit count, the combo level (every 1 / <see cref="comboMultiplier"/> hits,
/// up to 4) and the window of double damage. Damage dealers raise the count; the label, the level and the window
/// follow in the counter's next frame.
/// </summary>
public class ComboCounter : Behaviour
{
    public const int MAX_COMBO_LEVEL = 4;

    public Color[] comboLevelColors =
    {
        Color.white, new Color(1f, 0.9f, 0.3f, 1f), new Color(1f, 0.6f, 0.15f, 1f), new Color(1f, 0.3f, 0.1f, 1f), new Color(1f, 0.1f, 0.6f, 1f),
    };
    public EffectSoundBank? _comboBreakSound;
    public EffectSoundBank?[] _comboLevelUpSounds = Array.Empty<EffectSoundBank?>();
    private int _currentCombo;
    private int _comboCount;
    private int _currentComboLevel;
    public TextLabel? text;
    private float _flashTime;
    private Color _color;
    private Vector3 _textPosition;
    public float comboMultiplier = 0.1f;
    private int _doubleDamageUntilMove = -1;
    private int _upgradedMovesLeft = -1;

    public int CurrentCombo => _currentCombo;
    public int ComboLevel => _currentComboLevel;
    /// <summary>The raw hit count, ahead of <see cref="CurrentCombo"/> until the next frame.</summary>
    public int ComboCount => _comboCount;
    public float FlashTime => _flashTime;

    public void IncreaseComboCount(int amount) => _comboCount += amount;

    public void UpdateCombo(int combo)
    {
        if (text != null) text.text = combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetDoubleDamageFor(int moves) => _doubleDamageUntilMove = _currentCombo + moves;

    public void ResetDamageMultiplier() => _doubleDamageUntilMove = -1;

    public int GetDamageMultiplier() => _doubleDamageUntilMove >= _currentCombo ? 2 : 1;

    // Counted from none: a grant of n moves leaves n moves.
    public void SetUpgradedAmmoFor(int moves) => _upgradedMovesLeft = Math.Max(_upgradedMovesLeft, 0) + moves;

    public bool HasUpgradedAmmo() => _upgradedMovesLeft > 0;

    public void UseUpgradedAmmo() => _upgradedMovesLeft--;

    public int UpgradedMovesLeft => _upgradedMovesLeft;

    /// <summary>Ends the combo; a combo of more than four hits breaks with the hero's perks and sounds.</summary>
    public void ResetComboCount(CharacterMovement heroMovement)
    {
        if (_comboCount > 4 && heroMovement != null)
        {
            if (_comboCount > 9)
            {
                var cam = Camera.main;
                _comboBreakSound.Play((cam != null ? cam.transform.position : Vector3.zero) + Vector3.forward * 5f);
                if (heroMovement.CharacterColors != null) heroMovement.CharacterColors.Flash();
            }
            if (PassiveManager.HasInstance && PassiveManager.Instance.HasDrunkenMaster(heroMovement.PlayerNumber))
                DrunkenComboBreak(heroMovement);
        }
        _comboCount = 0;
        _doubleDamageUntilMove = -1;
    }

    private static void DrunkenComboBreak(CharacterMovement hero)
    {
        var torso = hero.Torso;
        var centre = torso.worldCenterOfMass;
        if (EffectsController.HasInstance)
        {
            var fx = EffectsController.Instance;
            fx.CreateWhiteRing(centre);
            var hand = hero.RightHandEnd;
            var start = (hand != null ? hand.position : centre).WithZ(-0.3f) + Vector3.up * 0.2f;
            var v = torso.velocity;
            var velocity = 1.2f * new Vector3(v.x, 0.3f * v.y, v.z) - 4f * hero.FacingDirection * Vector3.right + 8f * Vector3.up;
            fx.CreateEmptyBottle(start, velocity);
            EffectsController.ApplyExplosionForce(centre, 4.2f, 4f, hero.Unit, hero.Unit.Faction, hero.Unit.Floor);
        }
        if (UnitManager.HasInstance)
            foreach (var enemy in UnitManager.Instance.GetAllEnemiesOnFloor(hero.Unit, false))
                enemy.Movement.StartPanicking(false, 0.4f);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.KeypadPlus)) _comboCount++;
        if (Input.GetKeyDown(KeyCode.KeypadMinus) && UnitManager.HasInstance)
        {
            var hero = UnitManager.Instance.GetHero();
            if (hero != null && hero.Health != null) hero.Health.TakeDamage(new Damage(null, 1f, DamageType.Force));
        }

        if (_currentCombo != _comboCount)
        {
            if (_comboCount > _currentCombo) _flashTime = 0.2f;
            else _doubleDamageUntilMove = -1;
            _currentCombo = _comboCount;
            UpdateCombo(_currentCombo);
            int level = Mathf.Clamp(Mathf.FloorToInt(comboMultiplier * _currentCombo), 0, MAX_COMBO_LEVEL);
            if (level != _currentComboLevel)
            {
                _currentComboLevel = level;
                if (comboLevelColors.Length > level) _color = comboLevelColors[level];
                _flashTime = 0.2f;
                if (level >= 1 && _comboLevelUpSounds.Length >= level) _comboLevelUpSounds[level - 1].Play();
            }
        }

        if (_flashTime > 0f)
        {
            _flashTime = Mathf.Max(0f, _flashTime - Time.deltaTime);
            float f2 = 2f * _flashTime;
            if (text != null)
            {
                text.color = new Color(_color.r + f2, _color.g + f2, _color.b + f2, _color.a + f2);
                if (_currentComboLevel >= 1)
                {
                    float a = 1f + 0.5f * _currentComboLevel;
                    float f = Mathf.Clamp(f2, 0f, 1f);
                    float t = Time.time;
                    text.transform.localPosition = _textPosition + new Vector3(a * f * Mathf.Sin(a * 22f * t) * 8f, a * f * Mathf.Sin(a * 24f * t) * 8f, 0f);
                }
            }
        }
    }

    protected override void Awake()
    {
        // every scene's counter breaks and levels up with the game's own sounds unless its builder gave others
        _comboBreakSound ??= Resources.Load<EffectSoundBank>(GameSounds.ComboBreak);
        if (_comboLevelUpSounds.Length == 0) _comboLevelUpSounds = GameSounds.LoadComboLevelUps(MAX_COMBO_LEVEL);
        if (comboLevelColors.Length > 0) _color = comboLevelColors[0];
        // the shake moves the label about where the layout put it
        if (text != null) _textPosition = text.transform.localPosition;
    }
}

/// <summary>The scene's combo counters, one per player, indexed by player number.</summary>
public class ComboManager : SingletonBehaviour<ComboManager>
{
    public int playerNumber;
    public ComboCounter?[] comboCounters = Array.Empty<ComboCounter?>();

    /// <summary>The player's counter, or none when the scene has no counter for that player.</summary>
    public ComboCounter? GetCounter(int player) =>
        player >= 0 && player < comboCounters.Length && comboCounters[player] != null ? comboCounters[player] : null;

    protected override void Start()
    {
        if (PlayerManager.HasInstance) playerNumber = PlayerManager.Instance.totalPlayers;
    }
}
