/// <summary>
/// Keeps an enemy's brain and controller switched off until a hero reaches the enemy's storey plus
/// <see cref="offsetFloor"/>, then switches both on and itself off.
/// </summary>
public class WaitUntilPlayerArrives : Behaviour
{
    public int offsetFloor;
    private CharacterMovement? _character;
    private EnemyAI? _ai;

    protected override void Start()
    {
        _character = GetComponent<CharacterMovement>();
        _ai = GetComponent<EnemyAI>();
        SetAwake(false);
    }

    protected override void Update()
    {
        if (!_character || !UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null || hero.Floor != _character!.Floor + offsetFloor) return;
        SetAwake(true);
        enabled = false;
    }

    private void SetAwake(bool on)
    {
        if (_ai) _ai!.enabled = on;
        if (_character) _character!.enabled = on;
    }
}
