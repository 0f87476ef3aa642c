/// <summary>
/// An enemy's brain. Until the enemy AI states exist it has no target and decides nothing: it only keeps its
/// enabled flag, target and ladder permission, which the controller reads.
/// </summary>
public class EnemyAI : Behaviour
{
    public bool _canUseLadders = true;
    private Unit? _targetUnit;
    private float _lastSearchTime = -10f;
    private CharacterMovement? _movement;

    public Unit? TargetUnit => _targetUnit ? _targetUnit : null;

    public bool CanClimbLadders => _canUseLadders;

    protected override void Awake() => _movement = GetComponent<CharacterMovement>();

    /// <summary>The think step: looks for an enemy every 0.4 s of game time.</summary>
    public void RunUpdate()
    {
        if (Time.time - _lastSearchTime < 0.4f) return;
        _lastSearchTime = Time.time;
        if (_targetUnit && _targetUnit!.Health && !_targetUnit.Health.IsAlive) _targetUnit = null;
    }

    /// <summary>Turns the character to face its target.</summary>
    public void CheckFacingDirection()
    {
        if (!_movement || TargetUnit == null) return;
        float dx = TargetUnit.Position.x - _movement!.Torso.worldCenterOfMass.x;
        _movement.ForceFacingDirection(dx >= 0f ? 1 : -1);
    }

    public CharacterMovementState? GetOverriddenAttackState() => null;

    public void Hurt() { }

    public void Die() { }

    public void ForgetEnemy() => _targetUnit = null;

    public void AssignNewEnemyTarget(Unit target) => _targetUnit = target;

    public void SetAblilityToClimblLadders(bool ability) => _canUseLadders = ability;

    // ---- (combat) the scream of a corpse struck again
    public EffectSoundBank? deathSound;

    public void DeathSound()
    {
        if (_movement) deathSound.Play(_movement!.Position);
    }
}
