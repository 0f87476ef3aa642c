/// <summary>Pins its object to a target at an offset, after all per-frame work; the target may be found by name under a dummy.</summary>
[ExecutionOrder(500)]
public class FollowAtOffset : Behaviour
{
    public Vector3 offset = new(1f, 0f, 0f);
    public FollowAtOffset? sameOffsetAs;
    public Transform? followDummy;
    public Transform? followTransform;

    public Vector3 Offset => offset;

    protected override void Awake()
    {
        if (!followTransform && followDummy) followTransform = FindChildRecursive(followDummy!, gameObject.name);
        if (sameOffsetAs) offset = sameOffsetAs!.offset;
    }

    /// <summary>The first descendant with the name, depth first: a child before its subtree, its subtree before the next child.</summary>
    public static Transform? FindChildRecursive(Transform t, string name)
    {
        foreach (Transform child in t)
        {
            if (child.name == name) return child;
            var found = FindChildRecursive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    protected override void LateUpdate()
    {
        if (!followTransform)
        {
            Debug.Log($" no followTransform {gameObject.name}");
            return;
        }
        transform.position = followTransform!.position + offset;
        transform.rotation = followTransform.rotation;
    }
}

/// <summary>Copies a rigid body's pose after all per-frame work; may destroy itself a while after the body is gone.</summary>
[ExecutionOrder(500)]
public class FollowRigidbody : Behaviour
{
    [SerializeField] private Rigidbody? _followBody;
    [SerializeField] private bool _destroyIfFollowerDestroyed;
    public float delay = 2f;

    public bool DestroyIfFollowerDestroyed { get => _destroyIfFollowerDestroyed; set => _destroyIfFollowerDestroyed = value; }

    public void SetFollowBody(Rigidbody? body) => _followBody = body;

    protected override void LateUpdate()
    {
        if (_followBody)
        {
            transform.rotation = _followBody!.transform.rotation;
            transform.position = _followBody.transform.position;
            return;
        }
        if (!_destroyIfFollowerDestroyed) return;
        if (delay <= 0f) Destroy(gameObject);
        else delay -= Time.deltaTime;
    }
}

/// <summary>Copies a target's rotation after all per-frame work.</summary>
[ExecutionOrder(500)]
public class FollowRotation : Behaviour
{
    [SerializeField] private Transform? _followTransform;

    public Transform? GetFollowTransform() => _followTransform ? _followTransform : null;
    public void SetFollowTransform(Transform? t) => _followTransform = t;

    protected override void LateUpdate()
    {
        if (_followTransform) transform.rotation = _followTransform!.rotation;
    }
}

/// <summary>Copies a target's position (and rotation when set) each physics step and/or after all per-frame work.</summary>
[ExecutionOrder(500)]
public class FollowTransform : Behaviour
{
    [SerializeField] private Transform? _followTransform;
    [SerializeField] private bool _followRotation;
    [SerializeField] private bool _fixedUpdate = true;
    [SerializeField] private bool _lateUpdate;
    [SerializeField] private bool _destroyAfterTimeIfNoFollowing;

    public bool FollowsRotation { get => _followRotation; set => _followRotation = value; }
    public bool InFixedUpdate { get => _fixedUpdate; set => _fixedUpdate = value; }
    public bool InLateUpdate { get => _lateUpdate; set => _lateUpdate = value; }
    public bool DestroyAfterTimeIfNoFollowing { get => _destroyAfterTimeIfNoFollowing; set => _destroyAfterTimeIfNoFollowing = value; }

    public void SetupFollowTransform(Transform? t) => _followTransform = t;

    protected override void FixedUpdate()
    {
        if (_fixedUpdate) Follow();
    }

    protected override void LateUpdate()
    {
        if (_lateUpdate) Follow();
    }

    private void Follow()
    {
        if (!_followTransform)
        {
            if (!_destroyAfterTimeIfNoFollowing) return;
            Destroy(gameObject, 0.3f);
            enabled = false;
            return;
        }
        transform.position = _followTransform!.position;
        if (_followRotation) transform.rotation = _followTransform.rotation;
    }
}

/// <summary>Keeps the world's identity orientation whatever the parent does.</summary>
public class Billboard : Behaviour
{
    protected override void Update() => transform.rotation = Quaternion.identity;
}
