/// <summary>Brings one template after another in rows of lanes (troops marching through a menu scene).</summary>
public class MenuTroopsSpawner : Behaviour
{
    public float _spawnRate = 2f;
    private float _spawnCounter;
    public GameObject? _thing;
    public float _xDist = 2f;
    public int _rows = 5;
    public int _spawnCount;
    /// <summary>The timer's start value.</summary>
    public float _spawnOffset;
    private bool _woken;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        _spawnCounter = _spawnOffset;
    }

    protected override void Update()
    {
        _spawnCounter += Mathf.Clamp(Time.deltaTime, 0f, 0.0334f);
        if (_spawnCounter <= _spawnRate) return;
        _spawnCounter -= _spawnRate;
        if (_thing == null) return;
        float x = _xDist * _rows * 0.5f - _xDist * (_spawnCount % Math.Max(1, _rows));
        Instantiate(_thing, transform.position + new Vector3(x, 0f, 0f), Quaternion.identity, transform);
        _spawnCount++;
    }
}
