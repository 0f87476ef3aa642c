/// <summary>A marker in a floor template where wave enemies come out, tied to the elevator they come out of.</summary>
public class EnemySpawnPoint : Behaviour
{
    public Elevator? _elevator;
    private bool _registered;

    public Elevator? Elevator => _elevator ? _elevator : null;

    protected override void OnEnable()
    {
        if (_registered) return;
        if (!EnemySpawner.HasInstance) return;
        _registered = true;
        EnemySpawner.Instance.RegisterSpawnPoint(this);
    }

    // the spawner may wake after the first floors: they register once it is there
    protected override void Start() => OnEnable();
}
