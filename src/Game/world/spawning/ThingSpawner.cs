/// <summary>Drops one template after another at a random x around it, drifting towards the heroes as it goes.</summary>
public class ThingSpawner : Behaviour
{
    public float _spawnRate = 2f;
    private float _spawnCounter;
    public GameObject? _thing;
    public float _xRange = 9f;
    public float _aimForHeroIncrease = 0.15f;
    public float _aimForHeroAmount;

    protected override void Update()
    {
        _spawnCounter += Time.deltaTime;
        if (_spawnCounter <= _spawnRate) return;
        _spawnCounter -= _spawnRate;
        var p = transform.position;
        float x = p.x - _xRange + Random.value * 2f * _xRange;
        if (UnitManager.HasInstance) x = Mathf.Lerp(x, UnitManager.Instance.GetHeroCenter().x, Mathf.Clamp01(_aimForHeroAmount));
        if (_thing != null) Instantiate(_thing, new Vector3(x, p.y, p.z), Random.rotation, transform);
        _aimForHeroAmount += _aimForHeroIncrease;
    }
}
