/// <summary>
/// Keeps an enemy frozen (brain and controller switched off) until the first hero reaches the enemy's storey plus
/// <see cref="offsetFloor"/>, then switches both on and itself off.
/// </summary>
public class WaitUntilPlayerArrives : Behaviour
{
    public int offsetFloor;
    private EnemyAI? _ai;
    private Unit? _unit;
    private CharacterMovement? _character;
    private bool _hasDisbled;

    /// <summary>The wait is over once this component is off; while it is on, the brain's enabled flag answers.</summary>
    public bool WaitIsOver => !enabled || (_ai && _ai!.enabled);

    protected override void Start()
    {
        _ai = GetComponent<EnemyAI>();
        _unit = GetComponent<Unit>();
        _character = GetComponent<CharacterMovement>();
    }

    protected override void Update()
    {
        if (!_hasDisbled)
        {
            _hasDisbled = true;
            SetAwake(false);
        }
        if (!_unit || !UnitManager.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null || _unit!.Floor + offsetFloor != hero.Floor) return;
        SetAwake(true);
        enabled = false;
    }

    private void SetAwake(bool on)
    {
        if (_ai) _ai!.enabled = on;
        if (_character) _character!.enabled = on;
    }
}
