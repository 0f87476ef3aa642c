/// <summary>
/// A present on a floor: it lies for 25 s (the last 11 with a countdown) and gives the hero who touches it one
/// reward, the first of its flags in this order: a promotion, the remove-move or swap-move choice, 5 health, full
/// ammunition, one ammunition in every move, a bonus wave of 5 enemies (a trap) or 50 experience.
/// </summary>
public class BonusPresent : Behaviour, ICollectible
{
    public bool _receivePromotion = true;
    public bool _receiveMovePurge;
    public bool _receiveMoveSwap;
    public bool _receiveHealth;
    public bool _receiveAmmo;
    public bool _receiveOneAmmo;
    public bool _receiveEnemies;
    public bool _receiveBonusXP;
    /// <summary>No effect.</summary>
    public bool _revivePlayer;
    public float _timeRemaining = 25f;
    public Sprite? _blankPresentSprite;
    public Sprite? _starPresentSprite;
    public bool _hasShownTimer;
    public TextLabel? _text;
    public SpriteRenderer? _renderer;
    public Rigidbody? _rigidbody;
    public FloorHolder? _floorHolder;
    public bool _isAttractedToPlayer;
    public float _collectRange = 1f;
    public EffectSoundBank? _sound;
    /// <summary>Seconds after appearing during which the present cannot be collected.</summary>
    public float delay = 0.3f;

    public const float CountdownFrom = 11f;

    public FloorHolder? Floor => _floorHolder ? _floorHolder : null;

    protected override void Awake()
    {
        if (_text == null) _text = GetComponentInChildren<TextLabel>(true);
        if (_text != null) _text.gameObject.SetActive(false);
        if (_renderer == null) _renderer = GetComponentInChildren<SpriteRenderer>(true);
        if (_renderer != null && _starPresentSprite != null) _renderer.sprite = _starPresentSprite;
        if (_rigidbody == null) _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        Debug.Log("BonusPresent Start: FloorHolder null? " + (_floorHolder == null ? "True" : "False")
            + ", LevelGenerator.HasInstance?  " + (LevelGenerator.HasInstance ? "True" : "False"));
        if (_floorHolder == null && LevelGenerator.HasInstance) _floorHolder = LevelGenerator.Instance.GetFloor(transform.position.y);
    }

    public void SetFloor(FloorHolder? floor) => _floorHolder = floor;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _timeRemaining -= dt;
        if (_timeRemaining < CountdownFrom)
        {
            if (_renderer != null && _blankPresentSprite != null) _renderer.sprite = _blankPresentSprite;
            if (_text != null)
            {
                _text.gameObject.SetActive(true);
                _text.text = ((int)Mathf.Max(0f, _timeRemaining)).ToString();
            }
            if (_timeRemaining <= 0f)
            {
                Destroy(gameObject);
                return;
            }
        }
        if (_isAttractedToPlayer) DriftTowardsHero(dt);
        if (delay > 0f) delay -= dt;
    }

    private void DriftTowardsHero(float dt)
    {
        if (_rigidbody == null || !UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null) return;
        var p = transform.position;
        if (Mathf.FloorToInt(p.y / 4f) != hero.Floor) return;
        var d = hero.Position - p;
        if (Mathf.Abs(d.x) >= 4f) return;
        var n = d.magnitude < 0.00001f ? Vector3.zero : d.normalized;
        float lift = d.y > 0f ? 13f + 16f * d.y / d.magnitude : 13f;
        _rigidbody.AddForceAtPosition(dt * (8f * n + lift * Vector3.up), p + new Vector3(0f, 0.1f, 0f), ForceMode.VelocityChange);
    }

    public void Collect(CharacterMovement character)
    {
        var p = transform.position;
        Use(character);
        if (EffectsController.HasInstance) EffectsController.Instance.MakeYellowSparks(p, Vector3.zero, 15f, 15, 1f);
        _sound.Play(p);
    }

    public bool ImmediatelyCollect() => true;
    public bool ReadyForCollection() => true;
    /// <summary>Not used: a present is collected on touch, never held in a hero's list of nearby collectibles.</summary>
    public void AddToListOfCollectingCharacters(CharacterMovement character) { }
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) { }
    /// <summary>The collect distance along x; -1 (nothing is that close) while the present is still new.</summary>
    public float CollectRange() => delay > 0f ? -1f : _collectRange;

    /// <summary>Gives the reward of the first flag set, then the present is gone.</summary>
    public void Use(CharacterMovement character)
    {
        if (_receivePromotion)
        {
            if (Experience.HasInstance) Experience.Instance.ReceivePromotion(false);
        }
        else if (_receiveMovePurge || _receiveMoveSwap)
        {
            if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.02f);
            if (UpgradeManager.HasInstance)
                UpgradeManager.Instance.upgradeScreenStates = _receiveMovePurge ? UpgradeScreenStates.Purge : UpgradeScreenStates.Swap;
            if (MoveUIManager.HasInstance) MoveUIManager.Instance.MoveUp(460);
        }
        else if (_receiveHealth)
        {
            if (character != null && character.Health) character.Health.ReceiveHealing(5f);
        }
        else if (_receiveAmmo)
        {
            if (MoveManager.HasInstance && character != null) MoveManager.Instance.ReloadAmmo(character.PlayerNumber);
        }
        else if (_receiveOneAmmo)
        {
            if (character != null) ReloadOneAmmoEach(character);
        }
        else if (_receiveEnemies)
        {
            Debug.Log("Spawn bonus wav e " + (Floor != null ? "True" : "False"));
            if (EnemySpawner.HasInstance && Floor != null) EnemySpawner.Instance.SpawnBonusWave(Floor, 5);
        }
        else if (_receiveBonusXP)
        {
            if (Experience.HasInstance) Experience.Instance.AddExperience(50);
        }
        Destroy(gameObject);
    }

    /// <summary>One ammunition for every move below its maximum, from the hero's current move to the end, then from the start.</summary>
    public static void ReloadOneAmmoEach(CharacterMovement character)
    {
        var list = character.MoveList;
        if (list == null || list.MovesCount == 0) return;
        int n = list.MovesCount;
        int start = UnitManager.HasInstance ? UnitManager.Instance.GetMoveIndex(character.PlayerNumber) : character.MoveIndex;
        start = ((start % n) + n) % n;
        for (int k = 0; k < n; k++)
        {
            var slot = list.moves[(start + k) % n];
            if (slot.currentAmmo < slot.maxAmmo) slot.ReloadOneAmmo();
        }
    }
}
