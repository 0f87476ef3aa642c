/// <summary>Hands this enemy's health to the enemy health bar once a hero reaches its floor.</summary>
public class HealthBarAssignment : Behaviour
{
    private Unit? _unit;

    protected override void Start() => _unit = GetComponent<Unit>();

    protected override void Update()
    {
        if (_unit == null || !UnitManager.HasInstance || !EnemyHealthBar.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null || _unit.Floor != hero.Floor) return;
        EnemyHealthBar.Instance.enemyHealth = GetComponent<Health>();
        enabled = false;
    }
}
