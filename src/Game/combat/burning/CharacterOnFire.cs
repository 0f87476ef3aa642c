using System.Collections.Generic;

/// <summary>
/// The burning of a character hit by fire: its flame objects show for the burn time. Burning deals no damage of
/// its own; moves that need a character not on fire play their alternate state meanwhile.
/// </summary>
public class CharacterOnFire : Behaviour
{
    public EffectSoundBank? _catchFire;
    public List<BurningObject> _burningObjects = new();
    public float _burnTime;

    public bool IsBurning => _burnTime > 0f;
    public float BurnTimeLeft => _burnTime;

    protected override void Awake()
    {
        _burningObjects.Clear();
        _burningObjects.AddRange(GetComponentsInChildren<BurningObject>(true));
        SetFlames(false);
    }

    void SetFlames(bool shown)
    {
        foreach (var flame in _burningObjects)
            if (flame) flame.gameObject.SetActive(shown);
    }

    /// <summary>Burns for <paramref name="time"/> seconds from now (a running burn is replaced, not extended).</summary>
    public void StartBurning(float time)
    {
        _catchFire.Play();
        _burnTime = time;
        SetFlames(true);
    }

    protected override void Update()
    {
        if (_burnTime <= 0f) return;
        _burnTime -= Time.deltaTime;
        if (_burnTime <= 0f) SetFlames(false);
    }
}

/// <summary>A flame on a burning character: it throws a fire spark every 0.25 to 0.75 s while shown.</summary>
public class BurningObject : Behaviour
{
    public float _rate = 0.33f;
    public float _counter;
    public float _yOffset = 0.2f;

    protected override void Start() => _counter = _rate * Random.value;

    protected override void Update()
    {
        _counter += Time.deltaTime;
        if (_counter <= _rate) return;
        _counter -= 0.75f * _rate + 0.5f * Random.value;
        if (EffectsController.HasInstance)
            EffectsController.Instance.MakeFireSparkParticles(1, transform.position + Vector3.up * _yOffset, new Vector3(1f, 1f, 0f), 1f);
    }
}
