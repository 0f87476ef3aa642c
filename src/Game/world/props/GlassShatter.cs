/// <summary>
/// A window pane hung on a breakable joint. For its first moments it is held still and cannot break; then the
/// load of an impact may break the joint, or a hit shatters it outright, and its shards fly away from the impact.
/// </summary>
public class GlassShatter : Behaviour, IDamageableProp
{
    public GameObject? piecesObject;
    public ConfigurableJoint? hinge;
    private Vector3 _collisionPoint;
    private Vector3 _collisionVelocity;
    private float _collisionSpeed;
    private bool _hasCollided;
    [SerializeField] private float _shardsAffectDistM = 1f;
    [SerializeField] private float _shardsSpinM = 1f;
    [SerializeField] private float _randomForceM = 1f;
    [SerializeField] private float _jointDelay = 0.3f;
    [SerializeField] private float _jointStrength = 10f;
    private Rigidbody? _rigidbody;
    [SerializeField] private EffectSoundBank? _shatterSound;
    private bool _hasShattered;
    private readonly List<Transform> _shards = new();

    public EffectSoundBank? ShatterSound { get => _shatterSound; set => _shatterSound = value; }
    public bool HasShattered => _hasShattered;
    public bool HasCollided => _hasCollided;
    public Vector3 CollisionPoint => _collisionPoint;
    public Vector3 CollisionVelocity => _collisionVelocity;
    public float CollisionSpeed => _collisionSpeed;
    public float JointDelay => _jointDelay;
    public float JointStrength => _jointStrength;
    public float RandomForceM => _randomForceM;
    public float ShardsAffectDistM => _shardsAffectDistM;
    public float ShardsSpinM => _shardsSpinM;

    protected override void Awake()
    {
        if (hinge)
        {
            _jointStrength = hinge!.breakForce;
            hinge.breakForce = float.PositiveInfinity;
        }
        if (piecesObject)
        {
            foreach (Transform shard in piecesObject!.transform) shard.gameObject.SetActive(false);
            _shards.Capacity = piecesObject.transform.childCount;
        }
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (!(_jointDelay > 0f)) return;
        if (_rigidbody) _rigidbody!.velocity = Vector3.zero;
        _jointDelay -= Mathf.Clamp(Time.deltaTime, 0f, 0.033f);
        if (_jointDelay <= 0f && hinge) hinge!.breakForce = _jointStrength;
    }

    private void OnCollisionEnter(Collision collision) =>
        OnImpact(collision.rigidbody, collision.contactCount > 0 ? collision.GetContact(0).point : transform.position,
            collision.relativeVelocity);

    /// <summary>A body started touching the pane: records the impact once the pane is armed; never shatters it by itself.</summary>
    public void OnImpact(Rigidbody? other, Vector3 point, Vector3 relativeVelocity)
    {
        if (other == null || !(Time.timeSinceLevelLoad > 0.6f) || _jointDelay > 0f) return;
        _hasCollided = true;
        _collisionPoint = point;
        _collisionVelocity = relativeVelocity;
        _collisionSpeed = _collisionVelocity.magnitude;
        if (other.gameObject.layer == Layer.Ground && _rigidbody)
            _rigidbody!.velocity += 0.3f * relativeVelocity;
    }

    private void OnJointBreak(float breakForce) => ShatterGlass();

    /// <summary>A hit records its point and shatters the pane; a bullet shatters it gently.</summary>
    public void TakeDamage(Damage damage)
    {
        _hasCollided = true;
        _collisionPoint = damage.damagePoint;
        _collisionVelocity = damage.damageVelocity;
        _collisionSpeed = _collisionVelocity.magnitude;
        if (damage.damageType == DamageType.Bullet)
        {
            _randomForceM = 0.2f;
            _shardsAffectDistM = 0.45f;
            _shardsSpinM = 0.17f;
        }
        else if (_rigidbody)
        {
            _rigidbody!.velocity = damage.damageVelocity.WithY(0f) * 0.1f;
        }
        ShatterGlass();
    }

    /// <summary>Shatters the pane once: the shards fly, the pane keeps its object without collider or renderer.</summary>
    public void ShatterGlass()
    {
        if (_hasShattered) return;
        _hasShattered = true;
        _shatterSound.Play(transform.position);
        var d = _rigidbody ? _rigidbody!.velocity : Vector3.zero;
        if (d.magnitude > 1f) d = d.normalized;
        if (_collisionSpeed <= 0f) _collisionSpeed = 1f;
        if (piecesObject)
        {
            // the shards as they are now (each is moved out from under the pieces), into the list made with the pane
            var pieces = piecesObject!.transform;
            var shards = _shards;
            shards.Clear();
            for (int i = 0; i < pieces.childCount; i++) shards.Add(pieces.GetChild(i));
            foreach (var shard in shards)
            {
                shard.SetParent(transform.parent, true);
                shard.gameObject.SetActive(true);
                var body = shard.GetComponent<Rigidbody>();
                if (!body) continue;
                body!.isKinematic = false;
                body.useGravity = true;
                body.AddForce(d * _randomForceM * Random.Range(16, 21), ForceMode.Force);
                body.angularVelocity = Random.onUnitSphere * _collisionSpeed * 8f * _shardsSpinM;
                if (!_hasCollided) continue;
                var r = shard.position - _collisionPoint;
                float dist = r.magnitude;
                float w = Mathf.Clamp01(_shardsAffectDistM * (_collisionSpeed / 10f + 0.5f) - dist);
                if (w <= 0f || dist <= 0f) continue;
                body.AddForce((r / dist + _collisionVelocity / _collisionSpeed) * w * _collisionSpeed, ForceMode.VelocityChange);
            }
            shards.Clear();
        }
        var box = GetComponent<BoxCollider>();
        if (box) box!.enabled = false;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer) Destroy(renderer!);
    }
}
