/// <summary>
/// Kills a character that fell far below the visible part of the building, or whose ragdoll froze while out of
/// view. Checks come about every 0.15 s; a dead character switches the component off at its next check.
/// </summary>
public class KillOutOfScreen : Behaviour
{
    private float _checkCounter;
    private CharacterMovement? _character;
    private Health? _health;
    private CharacterPhysics? _physics;

    protected override void Start()
    {
        _checkCounter = 0.15f * Random.value;
        _character = GetComponent<CharacterMovement>();
        _health = GetComponent<Health>();
        _physics = GetComponent<CharacterPhysics>();
    }

    protected override void Update()
    {
        _checkCounter += Time.deltaTime;
        if (_checkCounter < 0.1f) return;
        _checkCounter -= 0.15f;
        if (!_health || _health!.CurrentHealth <= 0f)
        {
            enabled = false;
            return;
        }
        if (!_character || !_character!.Torso || !CameraManager.HasInstance) return;
        var cameras = CameraManager.Instance;
        var position = _character.Position;
        var com = _character.Torso.worldCenterOfMass;
        bool frozenAway = _physics && _physics!.IsFrozen && (position.y < cameras.MinY || !cameras.IsOnScreen(com, 1f, 33f));
        bool fellAway = position.y < cameras.MinY - 6f
            && (!cameras.IsOnScreen(position, -3f, 100f) || _character.Torso.velocity.y < -12f);
        if (frozenAway || fellAway) _health.TakeDamage(new Damage(null, _health.CurrentHealth, DamageType.OutOfBounds));
    }
}
