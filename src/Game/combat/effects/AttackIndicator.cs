/// <summary>
/// The trail that shows a damager's swing, in its side's colour. <see cref="Appear"/> shows it at the damager's limb;
/// it follows the limb after all per-frame work, and its trails stop emitting once the damager is switched off, so
/// the trail fades behind the last position. A timed indicator (a life above 0) thins out and hides when it runs out.
/// </summary>
public class AttackIndicator : Behaviour
{
    public float _life = 1f;
    public float _startLife = 1f;
    public FactionType _faction = FactionType.Neutral;
    public Unit? _unit;
    public SpriteRenderer? _spriteRenderer;
    public TrailRenderer? _trailRenderer;
    public Color _heroColor = new(0.55f, 0.75f, 1f, 1f);
    public Color _enemyColor = new(1f, 0.45f, 0.35f, 1f);
    public CollisionDamager? _damager;
    /// <summary>The smoothed trail: a second trail on a child named "Smooth Trail", when the template has one.</summary>
    public TrailRenderer? _smoothTrail;

    public CollisionDamager? Damager => _damager ? _damager : null;

    public void Setup(CollisionDamager damager, Unit? unit, float life)
    {
        _life = life;
        _startLife = life;
        _damager = damager;
        _unit = unit;
        _faction = unit ? unit!.Faction : FactionType.Neutral;
        _spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        _trailRenderer = null;
        _smoothTrail = null;
        foreach (var t in GetComponentsInChildren<TrailRenderer>(true))
        {
            if (t.gameObject.name == "Smooth Trail") _smoothTrail ??= t;
            else _trailRenderer ??= t;
        }
        Color colour;
        if (_faction == FactionType.Hero)
        {
            colour = _heroColor;
            if (_spriteRenderer) _spriteRenderer!.color = _heroColor;
            if (_trailRenderer) _trailRenderer!.startColor = _heroColor;
        }
        else
        {
            colour = _enemyColor;
            if (_spriteRenderer) _spriteRenderer!.color = _enemyColor;
            if (_trailRenderer) _trailRenderer!.endColor = new Color(_enemyColor.r, _enemyColor.g, _enemyColor.b, 0f);
        }
        if (_smoothTrail)
        {
            var g = new Gradient();
            g.SetKeys(new[] { new GradientColorKey(colour, 0f), new GradientColorKey(colour, 1f) },
                new[] { new GradientAlphaKey(colour.a, 0f), new GradientAlphaKey(0f, 1f) });
            _smoothTrail!.colorGradient = g;
        }
    }

    public void Appear()
    {
        gameObject.SetActive(true);
        _life = 0f;
        if (_smoothTrail) _smoothTrail!.emitting = true;
        CalculatePosition();
        // a fresh swing starts its own trail rather than joining the last one
        if (_trailRenderer)
        {
            _trailRenderer!.Clear();
            _trailRenderer.emitting = true;
        }
    }

    public void CalculatePosition()
    {
        if (!_damager) return;
        // the damager's own point (the fist or foot end of our limbs), moved by the current move's offset
        var offset = _damager!.LocalOffset;
        var character = _unit ? _unit!.Movement : null;
        var state = character ? character!.CurrentMovementState : null;
        if (state != null) offset += state.attackIndicatorOffset;
        var p = _damager.transform.TransformPoint(offset);
        transform.position = new Vector3(p.x, p.y, 0f);
    }

    protected override void Update()
    {
        if (_life > 0f)
        {
            _life -= Time.deltaTime;
            if (_trailRenderer) _trailRenderer!.startWidth = 0.2f * _life / Mathf.Max(_startLife, 0.0001f);
            if (_life <= 0f) gameObject.SetActive(false);
        }
        if (_damager && !_damager!.enabled)
        {
            if (_trailRenderer) _trailRenderer!.emitting = false;
            if (_smoothTrail) _smoothTrail!.emitting = false;
        }
    }

    protected override void LateUpdate() => CalculatePosition();
}
