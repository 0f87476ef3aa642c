/// <summary>
/// Added for a stamp to a hero's left leg: when the foot comes down on the ground (or on an enemy), it hits and
/// stuns every enemy near the hero on its floor, throws nearby props up and bounces the hero. One stamp at most
/// every 0.4 s, whichever limb carries it.
/// </summary>
public class StampCollisionTriggerer : Behaviour
{
    public static float _lastStampTime = -100f;

    // a new game's clock starts at nought: the last stamp of an earlier game must not hold back this game's first
    static StampCollisionTriggerer()
    {
        EngineLoop.ResetState += () => _lastStampTime = -100f;
    }

    public float _life = 0.3f;
    public Unit? _unit;
    public float _xRange = 2f;
    public EffectSoundBank? _sound;
    public DamageData? _damageData;

    public void Setup(Unit unit, AnimationMessageData data)
    {
        if (unit) _unit = unit;
        _xRange = data.range;
        _sound = data.sound;
        _damageData = data.damageData;
    }

    protected override void Start()
    {
        if (!_unit) _unit = GetComponentInParent<Unit>();
    }

    protected override void Update()
    {
        _life -= Time.deltaTime;
        if (_life <= 0f) Destroy(this);
    }

    void OnCollisionEnter(Collision collision)
    {
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.zero;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        OnContact(collision.collider, collision.rigidbody, point, normal);
    }

    /// <summary>A contact of the limb, as plain data.</summary>
    public void OnContact(Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal)
    {
        Debug.Log("Collision enter", this);
        if (!_unit || Time.time - _lastStampTime <= 0.4f) return;
        int layer = other.gameObject.layer;
        bool ground = layer == Layer.Ground && normal.y > 0.2f;
        if (otherBody || !(ground || layer == Layer.Enemy)) return;
        _lastStampTime = Time.time;
        if (CameraShake.HasInstance) CameraShake.Instance.ShakeY(0.8f, 0.6f, 1.3f, false);
        if (TimeManager.HasInstance) TimeManager.Instance.Stutter();
        var hero = _unit!;
        var heroX = hero.Position.x;
        int player = CombatPlayers.NumberOf(hero.PlayerInput);
        if (UnitManager.HasInstance)
        {
            foreach (var victim in UnitManager.Instance.GetNearbyEnemiesOnFloor(hero, _xRange, true))
            {
                if (!victim || !victim.Health) continue;
                float dx = victim.Position.x - heroX;
                var velocity = 2.6f * Vector3.up + 0.2f * dx * Vector3.right + (_damageData != null ? Vector3.up : Vector3.zero);
                float amount = _damageData != null ? _damageData.GetDamage(player) : 0f;
                victim.Health.TakeDamage(new Damage(hero, amount, DamageType.Force, null, point.WithX(victim.Position.x), velocity, null, 1f, null));
                if (victim.Movement) victim.Movement.SetStunTime(1.4f);
                if (hero.Movement) hero.Movement.HasDealtDamageTo(victim.Health);
            }
        }
        int floor = hero.Floor;
        SlamProps.Push(new Vector3(point.x, 4f * floor + 1.5f, 0f), new Vector3(_xRange - 0.2f, 2f, 6f), heroX, 2f);
        var effectPoint = point.WithY(4f * Mathf.Round(point.y / 4f));
        if (EffectsController.HasInstance) EffectsController.Instance.StampEffects(hero, effectPoint, _xRange * 0.5f);
        _sound.Play(point);
        Bounce(hero.Movement);
    }

    static void Bounce(CharacterMovement? m)
    {
        if (!m || !m!.Torso) return;
        int f = m.FacingDirection;
        foreach (var b in m.AllRigidbodies)
            if (b) b.velocity = new Vector3(0f, b.velocity.y, b.velocity.z);
        if (m._leftThigh) m._leftThigh!.velocity = m._leftThigh.velocity.WithY(2f);
        if (m._leftLeg) m._leftLeg!.velocity = m._leftLeg.velocity.WithY(2f);
        var t = m.Torso.velocity;
        m.Torso.velocity = new Vector3(t.x - 4f * f, 6f, t.z);
        if (m._spine1) m._spine1!.velocity += new Vector3(-3f * f, 5f, 0f);
        if (m._spine2) m._spine2!.velocity += new Vector3(-2f * f, 5f, 0f);
    }
}

/// <summary>
/// Added for an earthquake slam to both arms and legs: the first limb to hit the ground stuns every enemy on the
/// hero's floor for 3 s and throws the floor's props up. One earthquake at most every 0.6 s, however many limbs land.
/// </summary>
public class EarthquakeCollisionTriggerer : Behaviour
{
    public static float _lastEarthquakeTime = -100f;

    static EarthquakeCollisionTriggerer()
    {
        EngineLoop.ResetState += () => _lastEarthquakeTime = -100f;
    }

    public float _life = 0.6f;
    public Unit? _unit;

    protected override void Start()
    {
        if (!_unit) _unit = GetComponentInParent<Unit>();
    }

    protected override void Update()
    {
        _life -= Time.deltaTime;
        if (_life <= 0f) Destroy(this);
    }

    void OnCollisionEnter(Collision collision)
    {
        var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.zero;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        OnContact(collision.collider, collision.rigidbody, point, normal);
    }

    public void OnContact(Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal)
    {
        if (!_unit || Time.time - _lastEarthquakeTime <= 0.6f) return;
        if (otherBody || other.gameObject.layer != Layer.Ground || normal.y <= 0.5f) return;
        _lastEarthquakeTime = Time.time;
        if (CameraShake.HasInstance) CameraShake.Instance.ShakeY(0.8f, 1.5f, 1f, false);
        if (TimeManager.HasInstance) TimeManager.Instance.Stutter();
        var hero = _unit!;
        float heroX = hero.Position.x;
        if (UnitManager.HasInstance)
        {
            foreach (var victim in UnitManager.Instance.GetAllEnemiesOnFloor(hero, true))
            {
                if (!victim || !victim.Health) continue;
                float dx = victim.Position.x - heroX;
                victim.Health.TakeDamage(new Damage(hero, 0f, DamageType.Force, null, point.WithX(victim.Position.x),
                    2.6f * Vector3.up + 0.2f * dx * Vector3.right, null, 1f, null));
                if (victim.Movement) victim.Movement.SetStunTime(3f);
            }
        }
        SlamProps.Push(new Vector3(0f, 4f * hero.Floor + 1.5f, 0f), new Vector3(10f, 2f, 6f), heroX, 4f);
        if (EffectsController.HasInstance) EffectsController.Instance.EarthQuakeEffects(hero);
    }
}

/// <summary>The props push of a slam: every loose body in the box is thrown up once, lighter ones more.</summary>
public static class SlamProps
{
    public static void Push(Vector3 centre, Vector3 halfExtents, float heroX, float up)
    {
        var pushed = new System.Collections.Generic.HashSet<Rigidbody>();
        foreach (var c in Physics.OverlapBox(centre, halfExtents, Quaternion.identity, LayerMasks.Default | LayerMasks.Ground))
        {
            var found = c.GetComponentInParent<Rigidbody>();
            if (!found || !pushed.Add(found!)) continue;
            var body = found!;
            var com = body.worldCenterOfMass;
            float dx = com.x - heroX;
            float m = 0.3f / Mathf.Max(body.mass, 0.0001f) + 0.5f;
            var v = (up * Vector3.up + 0.5f * dx * Vector3.right) * m;
            body.AddForceAtPosition(v * body.mass, com + Random.onUnitSphere * 0.4f, ForceMode.Impulse);
        }
    }
}
