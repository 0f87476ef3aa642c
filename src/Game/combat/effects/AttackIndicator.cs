/// <summary>
/// The trail that shows a damager's swing. It follows its damager's limb while shown and hides itself once the
/// damager's window has closed.
/// </summary>
public class AttackIndicator : Behaviour
{
    [SerializeField] private TrailRenderer? _trail;
    private CollisionDamager? _damager;
    private Unit? _unit;
    private int _index;

    public CollisionDamager? Damager => _damager;

    public void Setup(CollisionDamager damager, Unit? unit, int index)
    {
        _damager = damager;
        _unit = unit;
        _index = index;
        if (_trail == null) _trail = GetComponentInChildren<TrailRenderer>(true);
    }

    public void Appear()
    {
        gameObject.SetActive(true);
        Follow();
        if (_trail != null)
        {
            _trail.Clear();
            _trail.emitting = true;
        }
    }

    protected override void LateUpdate()
    {
        if (_damager == null || !_damager.enabled)
        {
            if (_trail != null) _trail.emitting = false;
            gameObject.SetActive(false);
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if (_damager == null) return;
        var offset = _damager.LocalOffset;
        transform.position = _damager.transform.TransformPoint(offset);
    }
}
