/// <summary>
/// Once the hero has spent a while on this floor, asks for a present on it; one that only helps the seriously hurt
/// switches itself off when the hero arrives in good health.
/// </summary>
public class DelayedSpawnPresent : Behaviour
{
    public float _delay = 14f;
    public bool _spawnedPresent;
    public bool _forceSpawnHealth;
    public bool _onlySpawnIfSeriouslyHurt;
    private int _floor;
    private bool _woken;

    public int Floor => _floor;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        _floor = Mathf.FloorToInt(transform.position.y / 4f);
    }

    protected override void Update()
    {
        if (_spawnedPresent || !DelayedSpawnEnemies.HeroOnFloor(_floor)) return;
        var hero = UnitManager.Instance.GetHero()!;
        if (_onlySpawnIfSeriouslyHurt && !hero.Health.IsSeriouslyHurt) enabled = false;
        _delay -= Time.deltaTime;
        if (_delay > 0f) return;
        _spawnedPresent = true;
        if (PresentSpawner.HasInstance) PresentSpawner.Instance.SpawnPresent(GetComponent<FloorHolder>(), _forceSpawnHealth);
    }
}
