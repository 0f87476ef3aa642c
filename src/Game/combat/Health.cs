/// <summary>
/// A character's hit points and what one hit does to it: perks and protections, the damage number and the blood or
/// shield sparks, the stun rule, death (game over or the loss of one player), corpse reactions, the hurt reaction,
/// burning, the HUD and the flash. Also the timers of invulnerability, rock-hardness and vulnerability, the removal
/// of dead bodies, healing and the objects stuck in the body.
/// </summary>
public class Health : Behaviour
{
    public const string UNTAGGED = "Untagged";
    /// <summary>
    /// Colour of the number for a hit that the credit perk turned into healing; it wins over the
    /// hitter's own colour.
    /// </summary>
    public static readonly Color CreditedColour = new(0.3f, 0.7f, 1f, 1f);

    public GameObject? _Slider;
    public float maxHealth = 1f;
    public int extraHealth;
    /// <summary>
    /// Above 0 means alive. It can exceed maxHealth after a credited hit, and drops below 0 when a
    /// body is hit again.
    /// </summary>
    private float _health;
    /// <summary>
    /// Starts at -10 so that a fresh object at time 0 does not look recently dead for windows of up
    /// to 10 seconds.
    /// </summary>
    private float _deathTime = -10f;
    /// <summary>
    /// This and the next two are seconds left: Update counts them down, and a value above 0 means
    /// the effect is on.
    /// </summary>
    public float _invulnerabilityTime;
    public float _rockHardTime;
    public float _vulnerableTime;
    [SerializeField] private bool _isFragile;
    [SerializeField] private int _xpPoints = 10;
    private CharacterMovement? _character;
    private CharacterOnFire? _characterOnFire;
    private PlayerInput? _playerInput;
    private CharacterColors? _colorizer;
    private Unit? _unit;
    private readonly List<GameObject> _embeddedObjects = new();
    [SerializeField] private bool isBoss;
    /// <summary>
    /// Tells Configure whether Awake has already filled the health.
    /// </summary>
    private bool _awake;

    public new bool IsAlive => _health > 0f;
    public bool IsFragile => _isFragile;
    public Unit Unit => _unit!;
    public CharacterColors? Colorizer => _colorizer;
    public float NormalizedHealth => Mathf.Clamp01(_health / maxHealth);
    public float CurrentHealth => _health;
    public CharacterOnFire? CharacterOnFire => _characterOnFire;
    /// <summary>
    /// The limit lies just above a third, so 1 point left out of 3 (0.333) counts as seriously
    /// hurt.
    /// </summary>
    public bool IsSeriouslyHurt => NormalizedHealth <= 0.334f;
    public bool IsHurt => NormalizedHealth <= 0.75f;
    public int XPPoints => _xpPoints;
    public float DeathTime => _deathTime;
    public bool IsBoss => isBoss;

    /// <summary>Editor values for templates and tests, set before the component wakes.</summary>
    public void Configure(float maxHealth, bool isFragile = false, int xpPoints = 10, bool isBoss = false)
    {
        this.maxHealth = maxHealth;
        _isFragile = isFragile;
        _xpPoints = xpPoints;
        this.isBoss = isBoss;
        // A call after Awake changes the maximum but leaves the current health alone.
        if (!_awake) _health = maxHealth;
    }

    private bool IsHero => _unit != null && _unit.Faction == FactionType.Hero;

    private int HudPlayer => CombatPlayers.NumberOf(_playerInput);

    protected override void Awake()
    {
        _awake = true;
        // Health is filled from the maximum here, so values set before waking count. The
        // components fetched below may be missing; their users check for null.
        _health = maxHealth;
        _character = GetComponent<CharacterMovement>();
        _colorizer = GetComponent<CharacterColors>();
        _unit = GetComponent<Unit>();
        _characterOnFire = GetComponent<CharacterOnFire>();
        _playerInput = GetComponent<PlayerInput>();
    }

    protected override void OnEnable()
    {
        // Awake has already run at this point, so the unit and the health are set and the bar
        // starts with the right values.
        if (IsHero && HealthBar.Active != null) HealthBar.Active.UpdateHealthBar(_health, maxHealth, HudPlayer);
    }

    /// <summary>Applies one hit. The record may be changed on the way; the reactions see the changed record.</summary>
    public void TakeDamage(Damage damage)
    {
        // The order of the steps matters: perks and protections rewrite the record first, and the
        // number, the stun rule, the health and the reactions then all read the final amount.
        var C = _character;
        var U = _unit;
        bool hasPerks = PassiveManager.HasInstance;
        bool credited = false;

        // 1. hero perks
        if (hasPerks && IsHero && C != null)
        {
            var perks = PassiveManager.Instance;
            int player = C.PlayerNumber;
            if (damage.damageAmount > 0f && damage.damagedRigidbody != null && damage.damagedRigidbody == C.Head && perks.HasBigHead(player))
            {
                // A head hit loses 1 point. A hit of exactly 1 becomes 0, which counts as a full
                // block and keeps the combo.
                damage.damageAmount -= 1f;
                if (damage.damageAmount == 0f)
                {
                    C.ProtectCombo();
                    // Set before step 3, so this same hit is also softened there and gives shield
                    // sparks instead of blood.
                    _invulnerabilityTime = 0.05f;
                }
            }
            int n = perks.HowMuchCreditIsTaken(player);
            if (n >= 1)
            {
                // One level of the perk gives a 10% chance, two give 25%, three or more give 40%.
                float chance = n == 1 ? 0.1f : n == 2 ? 0.25f : 0.4f;
                if (Random.value < chance)
                {
                    // The sign flip makes the subtraction in step 7 heal: an amount of 2 becomes
                    // -2, and 5 health becomes 7.
                    damage.damageAmount = -damage.damageAmount;
                    credited = true;
                }
            }
            if (perks.HasCaffeineHigh(C, player))
            {
                // Runs after the credit roll, so a healing amount is cleared too. The record still
                // goes on to the later steps, so the hit can still knock and hurt.
                damage.damageAmount = 0f;
                C.ProtectCombo();
                var counter = ComboManager.HasInstance && _playerInput != null ? ComboManager.Instance.GetCounter(CombatPlayers.NumberOf(_playerInput)) : null;
                if (counter != null) counter.ResetDamageMultiplier();
            }
            // Only amounts above 1 are reduced, so this perk cannot cancel a hit: 3 becomes 2, 1
            // stays 1. The perk is not even asked for smaller amounts.
            if (damage.damageAmount > 1f && perks.ReduceDamage(player)) damage.damageAmount -= 1f;
        }

        // 2. the first hit on a new floor
        if (IsHero && _invulnerabilityTime <= 0f && hasPerks && C != null && PassiveManager.Instance.CanIgnoreDamage(C.PlayerNumber))
        {
            // Step 3 reads this timer next, so the ignored hit itself is swallowed, along with
            // others in the following 0.1 seconds.
            _invulnerabilityTime = 0.1f;
            C!._stunInvulnerabilityTime = 0.1f;
        }

        // 3. invulnerability swallows everything but leaving the level
        if (_invulnerabilityTime > 0f && damage.damageType != DamageType.OutOfBounds)
        {
            // The hit is emptied, not dropped. As Melee it can no longer set the body on fire or
            // force a stun, but a third of its knock remains for the reaction.
            damage.damageAmount = 0f;
            damage.damageType = DamageType.Melee;
            damage.damageVelocity *= 0.33f;
            Debug.Log("Is invulnerable ");
        }

        // 4. electricity takes no health
        if (damage.damageType == DamageType.Electric) damage.damageAmount = 0f;

        // 5. the damage number
        if (C != null && damage.damageAmount != 0f && EffectsController.HasInstance)
        {
            var colour = Color.white;
            if (damage.owner != null && damage.owner.Faction == FactionType.Hero)
            {
                var ownerColours = damage.owner.Movement != null ? damage.owner.Movement.CharacterColors : null;
                if (ownerColours != null) colour = ownerColours.damageNumberColor;
            }
            if (credited) colour = CreditedColour;
            // The cast cuts off fractions, so 2.7 is passed as 2; a credited hit passes a negative
            // number.
            EffectsController.Instance.MakeDamageNumber((int)damage.damageAmount, C.Position, colour);
        }

        // 6, 7. the stun rule and the health
        float oldHealth = _health;
        // Measured against the health before the hit: with 10 health, 5 does not force a stun but
        // 6 does. Force hits do so at any amount.
        bool mustStun = damage.damageAmount > 0.5f * oldHealth || damage.damageType == DamageType.Force;
        _health = oldHealth - damage.damageAmount;
        // a credited hit (negative amount) raises the health, and may take it above the maximum
        if (_isFragile) _health = Mathf.Min(_health, 0f);

        // 8. blood and sparks
        if ((oldHealth > 0f || damage.damageType == DamageType.Bullet)
            && damage.damageType != DamageType.OutOfBounds && damage.damageType != DamageType.Force && EffectsController.HasInstance)
            Bleed(damage);

        // Keeps the killing hit from also setting off the corpse reaction in step 11, since the
        // health is 0 by then.
        bool died = false;
        // Hits on a body that was already dead skip this block, so the meter and the death
        // sequence do not run again for it.
        if (oldHealth > 0f)
        {
            // 9. the heroes' meter
            if (U != null && (U.Faction == FactionType.Neutral || U.Faction == FactionType.Enemy) && damage.damageAmount > 0f && SpecialAbilities.HasInstance)
                SpecialAbilities.Instance.UpdateAbilityBar(0.1f);

            // 10. death
            if (_health <= 0f)
            {
                RunDeath(damage);
                died = true;
            }
        }

        // 11. the reaction of a corpse or of the living
        if (!died)
        {
            if (_health <= 0f) CorpseReaction(damage);
            else if (C != null) TryHurt(C, damage, mustStun);
        }

        // 12. burning
        if (damage.damageType == DamageType.Fire && (oldHealth > 0f || _health > 0f) && _characterOnFire != null)
            _characterOnFire.StartBurning(Random.value * 0.5f + 1.6f);

        // 13. HUD
        if (IsHero && HealthBar.Active != null) HealthBar.Active.UpdateHealthBar(_health, maxHealth, HudPlayer);

        // 14. flash
        if (oldHealth > 0f && _colorizer != null) _colorizer.Flash();
    }

    /// <summary>
    /// Picks one of three effects: sparks while invulnerable, two bursts for a bullet that has a
    /// collider to measure, else one burst at the hit point. The caller has checked that the
    /// effects controller exists.
    /// </summary>
    private void Bleed(Damage damage)
    {
        var fx = EffectsController.Instance;
        var faction = _unit != null ? _unit.Faction : FactionType.Neutral;
        if (_invulnerabilityTime > 0f)
        {
            // The sparks fly back against the hit: a velocity of (3, 0, 0) gives (-12, 0, 0) and a
            // speed of 21.
            fx.MakeWhiteparks(damage.damagePoint, 0.1f, -4f * damage.damageVelocity, 7f * damage.damageVelocity.magnitude, 8, 1f);
            fx.ShieldDeflectEffects(damage.damagePoint);
            return;
        }
        if (damage.damageType == DamageType.Bullet && damage.damagedRigidbody != null)
        {
            var col = damage.damagedRigidbody.GetComponentInChildren<Collider>();
            if (col != null)
            {
                var c = col.ClosestPoint(damage.damagePoint);
                var p = col.transform.position;
                var v = c - p;
                float len = v.magnitude;
                // When the closest point is the collider's own position there is no direction;
                // zero avoids a division by 0.
                var n = len > 0.00001f ? v / len : Vector3.zero;
                float speed = damage.damageVelocity.magnitude;
                // The larger burst leaves on the side that was hit, the smaller one on the
                // opposite side. At a bullet speed of 10 they move at 15 and 11.
                fx.MakeBlood(p + 0.6f * v, n * (speed + 5f), 15, faction);
                fx.MakeBlood(p - 0.6f * v, -n * (speed + 1f), 6, faction);
                return;
            }
        }
        fx.MakeBlood(damage.damagePoint, damage.damageVelocity, 20, faction);
    }

    /// <summary>
    /// Expects a character that was alive until this loss of health; both callers check that, so a
    /// death is handled once.
    /// </summary>
    private void RunDeath(Damage damage)
    {
        // Drops the overkill (3 health less 10 gives -7) before Die and the HUD read the value.
        _health = 0f;
        gameObject.tag = UNTAGGED;
        if (IsHero && _unit != null)
        {
            // Counted before the fallen hero is removed, so 2 or more means that another player is
            // still listed. No player manager counts as 0 and ends the game.
            int players = PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 0;
            if (players < 2)
            {
                var gameOver = FindObjectOfType<GameOverUI>();
                // the end screen runs the sequence: the fallen hero may be taken away (off screen, by the floor
                // rescue) before the lose screen shows, and its coroutines with it
                if (gameOver != null) gameOver.StartCoroutine(gameOver.GameOverSetup());
            }
            else
            {
                PlayerManager.Instance.RemovePlayer(_unit);
                if (UnitManager.HasInstance) UnitManager.Instance.RemoveUnit(_unit);
            }
        }
        Die(damage);
    }

    private void TryHurt(CharacterMovement c, Damage damage, bool mustStun)
    {
        bool protectedFromHits =
            (IsHero && PassiveManager.HasInstance && PassiveManager.Instance.IsRockHard(c.PlayerNumber))
            || _rockHardTime > 0f
            || c.CannotBeInterruptedByDamage();
        // Only the reaction is held back here; the health is already gone. Vulnerability overrides
        // all three protections.
        if (_vulnerableTime > 0f || !protectedFromHits) c.Hurt(damage, mustStun);
    }

    private void CorpseReaction(Damage damage)
    {
        var U = _unit;
        // Bodies react only if they have an AI and the perk is active; otherwise a hit on a corpse
        // ends here.
        if (U == null || U.AI == null || !PassiveManager.HasInstance || !PassiveManager.Instance.ScreamingCorpses()) return;
        var movement = U.Movement;
        if (movement == null) return;
        movement.ResetCorpseFearTime();
        movement.Knock(0.6f * damage.damageVelocity, damage.damagePoint, 0.6f * damage.explosionForce, 0f);
        var torso = movement.Torso;
        // Adds the Z lock to the constraints already set, so the knocked body does not drift in
        // depth.
        if (torso != null) torso.constraints |= RigidbodyConstraints.FreezePositionZ;
        U.AI.DeathSound();
        var owner = damage.owner;
        if (owner != null && owner.PlayerInput != null && ComboManager.HasInstance)
        {
            var counter = ComboManager.Instance.GetCounter(CombatPlayers.NumberOf(owner.PlayerInput));
            if (counter != null) counter.SetDoubleDamageFor(0);
        }
        if (UnitManager.HasInstance)
        {
            // This is the hero the unit manager returns, not necessarily the one who dealt the
            // hit.
            var hero = UnitManager.Instance.GetHero();
            var colours = hero != null && hero.Movement != null ? hero.Movement.CharacterColors : null;
            if (colours != null) colours.Flash();
        }
    }

    /// <summary>The death sequence; only a hit (or a loss of health that kills) runs it.</summary>
    public void Die(Damage damage)
    {
        // Stamped before the early returns, because Update times the removal of the body from it
        // even without a movement component.
        _deathTime = Time.time;
        if (_character == null) return;
        _character.Die(damage);
        var U = _unit;
        if (U == null) return;
        if (U.Faction == FactionType.Neutral || U.Faction == FactionType.Enemy)
        {
            // Heroes are not removed here: RunDeath does that, and only when other players remain.
            if (UnitManager.HasInstance) UnitManager.Instance.RemoveUnit(U);
            if (Experience.HasInstance) Experience.Instance.AddExperience(_xpPoints);
            if (isBoss)
            {
                PlayerPromotion.bossesDefeated++;
                Debug.Log("Bosses defeated " + PlayerPromotion.bossesDefeated);
            }
        }
        else if (U.Faction == FactionType.Hero && HealthBar.Active != null)
            HealthBar.Active.UpdateHealthBar(_health, maxHealth, HudPlayer);
    }

    /// <summary>
    /// Adds health, up to the maximum. A negative amount takes health away; when that leaves a living character
    /// at 0 or below, it dies as from a hit, so that its removal and the game over still run.
    /// </summary>
    public void ReceiveHealing(float healing)
    {
        bool wasAlive = IsAlive;
        _health = Mathf.Min(maxHealth, _health + healing);
        // The lost health becomes a positive amount: healing of -3 is passed on as a hit of 3 with
        // no owner.
        if (wasAlive && _health <= 0f) RunDeath(new Damage(null, -healing, DamageType.None));
        if (IsHero && HealthBar.Active != null) HealthBar.Active.UpdateHealthBar(_health, maxHealth, HudPlayer);
    }

    public void Reset()
    {
        // Only the health is restored; the tag, the death time and the timers stay as they are.
        _health = maxHealth;
        if (!IsHero) return;
        if (_colorizer != null) _colorizer._fading = false;
        if (HealthBar.Active != null) HealthBar.Active.UpdateHealthBar(_health, maxHealth, HudPlayer);
        Debug.Log(NormalizedHealth.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// With a window of 3 seconds, a character that died 2 seconds ago still counts.
    /// </summary>
    public bool WasRecentlyAlive(float timeAgo) => IsAlive || Time.time - _deathTime < timeAgo;

    /// <summary>
    /// Writes the raw value: no limit, no death sequence and no HUD update.
    /// </summary>
    public void SetCurrentHealth(float health) => _health = health;

    public void SetMaxHealth(float newMaxHealth)
    {
        maxHealth = newMaxHealth;
        // A lower maximum cuts the health (8 becomes 6 at a maximum of 6); a higher one does not
        // heal.
        if (_health > newMaxHealth) _health = newMaxHealth;
    }

    /// <summary>
    /// Replaces the time left instead of adding to it, as the two setters below do, so a shorter
    /// duration ends the effect sooner.
    /// </summary>
    public void SetInvulnerable(float duration) => _invulnerabilityTime = duration;

    public void SetRockHard(float duration) => _rockHardTime = duration;

    public void SetVulnerable(float duration) => _vulnerableTime = duration;

    public void AddEmbeddedObject(GameObject gO) => _embeddedObjects.Add(gO);

    public void RemoveEmbeddedObjects()
    {
        // Objects destroyed elsewhere in the meantime compare equal to null and are skipped.
        foreach (var o in _embeddedObjects)
            if (o != null) Destroy(o);
        _embeddedObjects.Clear();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_invulnerabilityTime > 0f) _invulnerabilityTime -= dt;
        if (_rockHardTime > 0f) _rockHardTime -= dt;
        if (_vulnerableTime > 0f) _vulnerableTime -= dt;

        if (_health <= 0f)
        {
            float since = Time.time - _deathTime;
            var torso = _character != null ? _character.Torso : null;
            // A body without a torso never counts as at rest, so it waits for the longer limit
            // below.
            bool atRest = torso != null && torso.velocity.magnitude < 0.33f && torso.useGravity;
            // A resting body goes after 10 seconds; one that still moves or has its gravity off
            // goes after 16.
            if ((since > 10f && atRest) || since > 16f) Destroy(gameObject);
        }

        if (_Slider != null)
        {
            // The slider follows the movement component and hides when that is missing or
            // disabled.
            bool show = _character != null && _character.enabled;
            _Slider.SetActive(show);
        }
    }
}
