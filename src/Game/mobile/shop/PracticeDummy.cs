/// <summary>
/// A target for the shop's move previews: an enemy that stands still at <see cref="x"/> and never fights back.
/// Once it has been down (or knocked more than <see cref="awayDistance"/> from its spot) for
/// <see cref="respawnSeconds"/>, its body is cleared away and a fresh one stands there.
/// </summary>
public class PracticeDummy : Behaviour
{
    public float x = 2f;
    public float maxHealth = 12f;
    public float respawnSeconds = 2.5f;
    public float awayDistance = 4f;

    private CharacterMovement? _dummy;
    private float _downSince = -1f;

    public CharacterMovement? Current => _dummy;

    protected override void Start() => Spawn();

    protected override void Update()
    {
        if (_dummy == null)
        {
            Spawn();
            return;
        }
        var health = _dummy.Health;
        bool down = health != null && !health.IsAlive;
        // knocked far from its spot counts as down too, so the previews keep a target where they start
        var at = _dummy.Position;
        bool away = Mathf.Abs(at.x - x) > awayDistance || at.y < -5f;
        if (!down && !away)
        {
            _downSince = -1f;
            return;
        }
        if (_downSince < 0f) _downSince = Time.time;
        if (Time.time - _downSince < respawnSeconds) return;
        Destroy(_dummy.gameObject);
        Spawn();
    }

    private void Spawn()
    {
        _downSince = -1f;
        var template = Resources.Load<GameObject>(HumanoidTemplate.EnemyPath);
        if (template == null) return;
        var body = Instantiate(template, new Vector3(x, 0f, 0f), Quaternion.identity);
        body.name = "Practice Dummy";
        _dummy = FightRoom.Equip(body, FactionType.Enemy, maxHealth);
        _dummy._facingDirection = x >= 0f ? -1 : 1;
        // no attack move and no brain: it only takes the hits
        _dummy.attackState = null;
    }
}
