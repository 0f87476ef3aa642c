/// <summary>
/// The enemy's input record: each frame the record's own update runs first, then the brain fills the flags (even
/// while the brain component is disabled, so a disabled brain presses nothing new but its get-up order).
/// </summary>
public class EnemyInput : CharacterInput
{
    private EnemyAI? _ai;

    protected override void Awake() => _ai = GetComponent<EnemyAI>();

    protected override void Update()
    {
        UpdateRecord();
        if (!_ai) return;
        _ai!.GetInput(out up, out down, out left, out right, out primary, out melee, out jump, out facingUp, out facingDown);
    }
}
