/// <summary>A spawned effect's own end: it grows or shrinks towards a scale over its life and then removes itself.</summary>
public class EffectLifetime : Behaviour
{
    public float life = 1f;
    public float endScale = 1f;
    private float _age;
    private Vector3 _startScale;

    protected override void Start() => _startScale = transform.localScale;

    protected override void Update()
    {
        _age += Time.deltaTime;
        float t = life > 0f ? Mathf.Clamp01(_age / life) : 1f;
        transform.localScale = _startScale * Mathf.Lerp(1f, endScale, t);
        if (_age >= life) Destroy(gameObject);
    }
}
