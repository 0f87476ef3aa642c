using System.Collections;

/// <summary>
/// Brings a boss that left the fight (fell out of the building or was knocked out of view) back: a helicopter
/// comes down above the view on the side away from the first hero, the boss hanging from its railing by one arm,
/// drops it back into the fight and climbs away.
/// </summary>
public class BossHelicopter : SingletonBehaviour<BossHelicopter>
{
    public const float Speed = 2f;

    public Transform? _railing;
    public CharacterMovementState? _clingToState;
    public Rigidbody? _railingGripLeft;
    public Rigidbody? _railingGripRight;
    // only the right arm holds on; the left grip stays free and its joint is never made
    private ConfigurableJoint? _leftArmJoint = null;
    private ConfigurableJoint? _rightArmJoint;
    public ConfigurableJoint? LeftArmJoint => _leftArmJoint ? _leftArmJoint : null;
    public GameObject? _helicopterHolder;
    private float _targetHeight;
    private bool _descending;
    private bool _asscending;
    private Coroutine? _dropOffRoutine;

    public bool IsDescending => _descending;
    public bool IsAscending => _asscending;
    public float TargetHeight => _targetHeight;
    public ConfigurableJoint? RightArmJoint => _rightArmJoint ? _rightArmJoint : null;

    protected override void Awake()
    {
        base.Awake();
        if (_helicopterHolder) _helicopterHolder!.SetActive(false);
        _targetHeight = transform.position.y;
        transform.position = new Vector3(0f, _targetHeight + 5f, 0f);
    }

    /// <summary>Takes the character to the helicopter's railing and starts the drop-off.</summary>
    public void TeleportToHelicopter(CharacterMovement _transportingCharacter)
    {
        var c = _transportingCharacter;
        if (_helicopterHolder) _helicopterHolder!.SetActive(true);
        var cameras = CameraManager.HasInstance ? CameraManager.Instance : null;
        float maxY = cameras ? cameras!.MaxY : transform.position.y;
        _targetHeight = maxY - 2.6f;
        var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        float x = hero != null && hero.Position.x > 0f ? -6f : 6f;
        transform.position = new Vector3(x, maxY + 1f, transform.position.z);
        _descending = true;
        _asscending = false;
        c.enabled = false;
        var railing = _railing ? _railing! : transform;
        var at = railing.position;
        at.z = 0f;
        at.y -= 0.4f;
        if (c.CharacterPhysics) c.CharacterPhysics.TeleportToPosition(railing.rotation, at, true);
        if (_clingToState != null) c.PlayMovementState(_clingToState, true, -1);
        if (_dropOffRoutine != null) StopCoroutine(_dropOffRoutine);
        _dropOffRoutine = StartCoroutine(DropOff(c));
    }

    protected override void Update()
    {
        float step = Speed * Time.deltaTime;
        var p = transform.position;
        if (_descending) transform.position = Vector3.MoveTowards(p, new Vector3(p.x, _targetHeight, p.z), step);
        else if (_asscending) transform.position = Vector3.MoveTowards(p, new Vector3(p.x, 1000000f, p.z), step);
    }

    private IEnumerator DropOff(CharacterMovement c)
    {
        yield return new WaitForSeconds(0.01f);
        if (!c) yield break;
        c.StopMovement();
        if (_railingGripRight && c.RightHand) _rightArmJoint = Grip(_railingGripRight!, c.RightHand);
        float until = Time.time + 1.5f;
        while (Time.time < until)
        {
            yield return new WaitForFixedUpdate();
            if (!c) break;
            c.SlowMovement(5f * Time.fixedDeltaTime);
        }
        if (_rightArmJoint) Destroy(_rightArmJoint);
        _rightArmJoint = null;
        if (c)
        {
            c.ExitState();
            c.enabled = true;
        }
        yield return new WaitForSeconds(0.25f);
        _descending = false;
        _asscending = true;
        yield return new WaitForSeconds(3.5f);
        if (_helicopterHolder) _helicopterHolder!.SetActive(false);
        _dropOffRoutine = null;
    }

    /// <summary>The railing joint: the arm's end held loosely (1.4 units of play) by stiff linear drives.</summary>
    public static ConfigurableJoint Grip(Rigidbody grip, Rigidbody arm)
    {
        var joint = grip.gameObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = arm;
        joint.autoConfigureConnectedAnchor = false;
        joint.anchor = Vector3.zero;
        joint.connectedAnchor = new Vector3(0f, 0.3f, 0f);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = new SoftJointLimit(1.4f);
        var drive = new JointDrive(1200f, 7f, 1200f);
        joint.xDrive = drive;
        joint.yDrive = drive;
        joint.zDrive = drive;
        return joint;
    }
}

/// <summary>
/// On a boss: once the first hero has reached the boss's floor, checks about every 0.15 s whether the boss fell below
/// the view or left it, and then has the helicopter bring it back.
/// </summary>
public class TeleportBossToHelicopter : Behaviour
{
    private float _checkCounter;
    private CharacterMovement? _character;
    private Health? _health;
    public int _bossFloor;
    /// <summary>The floor the hero must reach is the one the boss starts on (a boss of a floor template cannot know
    /// its storey before the building places it).</summary>
    public bool _bossFloorIsStartFloor;
    private bool _heroHasReachedBoss;

    public bool HeroHasReachedBoss => _heroHasReachedBoss;
    public float CheckCounter => _checkCounter;

    protected override void Start()
    {
        _character = GetComponent<CharacterMovement>();
        _health = GetComponent<Health>();
        _checkCounter = Random.value * 0.15f;
        if (_bossFloorIsStartFloor) _bossFloor = Mathf.FloorToInt((transform.position.y + 0.3f) / 4f);
    }

    public int BossFloor => _bossFloor;

    protected override void Update()
    {
        if (!_heroHasReachedBoss)
        {
            var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
            if (hero == null || hero.Floor < _bossFloor) return;
            _heroHasReachedBoss = true;
        }
        _checkCounter += Time.deltaTime;
        if (_checkCounter < 0.1f) return;
        _checkCounter -= 0.15f;
        Check();
    }

    private void Check()
    {
        if (_health && !_health!.IsAlive)
        {
            enabled = false;
            return;
        }
        if (!_character || !CameraManager.HasInstance || !BossHelicopter.HasInstance) return;
        var cameras = CameraManager.Instance;
        var p = _character!.Position;
        if (p.y >= cameras.MinY - 3f && cameras.IsOnScreen(p, 3f, 3f)) return;
        Debug.Log("Teleport to helicopter " + _character.name);
        if (_health) _health!.RemoveEmbeddedObjects();
        BossHelicopter.Instance.TeleportToHelicopter(_character);
        _checkCounter -= 2f;
    }
}
