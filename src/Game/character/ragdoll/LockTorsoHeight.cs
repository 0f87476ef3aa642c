/// <summary>
/// The torso lock: freezes position axes of the torso for a time (the height, or the axes an animation event names)
/// and otherwise keeps only the depth axis frozen, unless told to let go of it for good.
/// </summary>
public class LockTorsoHeight : Behaviour
{
    /// <summary>
    /// Null until Body first finds it, so the other methods go through Body instead of this field.
    /// </summary>
    private Rigidbody? _rigidbody;
    /// <summary>
    /// Seconds of game time left on the lock. Only a value above zero is counted down.
    /// </summary>
    private float _lockedTime;
    private bool _isLocked;
    [SerializeField] private bool _alwaysLockZ = true;

    /// <summary>
    /// Setting this leaves the body's constraints as they are; the new value is read at the next
    /// Release.
    /// </summary>
    public bool alwaysLockZ { get => _alwaysLockZ; set => _alwaysLockZ = value; }
    public bool IsLocked => _isLocked;
    public float LockedTime => _lockedTime;

    /// <summary>
    /// Looks the component up again whenever the cached one is missing. Unity's null test also
    /// counts a destroyed body as missing, which a plain ??= would not.
    /// </summary>
    private Rigidbody? Body => _rigidbody != null ? _rigidbody : _rigidbody = GetComponent<Rigidbody>();

    protected override void Start() => _ = Body;

    protected override void Update()
    {
        // With no time running there is nothing to end. A lock taken with a time of zero or less
        // therefore lasts until Release is called from elsewhere.
        if (_lockedTime <= 0f) return;
        _lockedTime -= Time.deltaTime;
        if (_lockedTime <= 0f) Release();
    }

    public void LockForTime(float time)
    {
        _isLocked = true;
        // Replaces the time left and does not add to it: 0.5 given with 2 seconds remaining leaves
        // 0.5.
        _lockedTime = time;
        Body?.SetConstraint(RigidbodyConstraints.FreezePositionY, true);
    }

    public void LockForTime(AnimationMessageData messageData)
    {
        _isLocked = true;
        _lockedTime = messageData.time;
        var body = Body;
        // The lock and its time are already set here, so even without axes the countdown runs and
        // ends in Release.
        if (body == null || messageData.snapAxises == null) return;
        foreach (int axis in messageData.snapAxises)
        {
            // Each entry names a single axis, and entries are not combined as bits: 1 and 2 listed
            // separately freeze X and Y, while a single 3 falls to None and is skipped.
            var flag = axis switch
            {
                1 => RigidbodyConstraints.FreezePositionX,
                2 => RigidbodyConstraints.FreezePositionY,
                4 => RigidbodyConstraints.FreezePositionZ,
                _ => RigidbodyConstraints.None,
            };
            if (flag != RigidbodyConstraints.None) body.SetConstraint(flag, true);
        }
    }

    public void Release()
    {
        // Without this guard, a call with no lock held would still overwrite the body's
        // constraints.
        if (!_isLocked) return;
        _isLocked = false;
        _lockedTime = 0f;
        var body = Body;
        // Assigns the whole mask, so rotation freezes go too, not only the axes this lock froze.
        if (body != null) body.constraints = _alwaysLockZ ? RigidbodyConstraints.FreezePositionZ : RigidbodyConstraints.None;
    }

    public void ReleaseZLock()
    {
        // Cleared before the constraints so that a later Release also leaves the body free. A
        // running lock keeps its flag and countdown, though its frozen axes are let go here.
        _alwaysLockZ = false;
        var body = Body;
        if (body != null) body.constraints = RigidbodyConstraints.None;
    }
}
