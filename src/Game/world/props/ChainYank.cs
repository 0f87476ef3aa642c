/// <summary>
/// The end of a chain tied to a character by a joint. While the chain is on screen the joint tightens over four
/// seconds; after that a hard pull on the chain forces the chained character into a stumble.
/// </summary>
public class ChainYank : Behaviour
{
    public ConfigurableJoint? tighteningJoint;
    public float tighteningTime;
    /// <summary>
    /// A struct copied from the joint's x drive, so its other settings carry over to all three
    /// axes; changes take effect when it is assigned back.
    /// </summary>
    public JointDrive drive;
    private Rigidbody? _rigidbody;
    public bool hasConnected;
    public float chainTriggerForce = 900f;
    /// <summary>
    /// Seconds that must pass between two yanks.
    /// </summary>
    public float chainTriggerDelay = 2f;
    private float _lastYankTime;
    public Rigidbody?[] chainBodies = Array.Empty<Rigidbody?>();
    public CharacterMovementState? slipState;
    public CharacterMovement? chainedCharacter;

    public float LastYankTime => _lastYankTime;

    protected override void Awake()
    {
        var joints = GetComponents<ConfigurableJoint>();
        // The second joint on the object, when there is one, replaces any joint assigned
        // beforehand.
        if (joints.Length >= 2) tighteningJoint = joints[1];
        if (tighteningJoint) drive = tighteningJoint!.xDrive;
        _rigidbody = GetComponent<Rigidbody>();
        foreach (var link in chainBodies)
            if (link) link!.isKinematic = true;
    }

    protected override void Update()
    {
        if (!_rigidbody || !CameraManager.HasInstance) return;
        // Off screen the chain is frozen and the method returns, so tightening pauses and later
        // resumes where it stood.
        if (!CameraManager.Instance.IsOnScreen(transform.position, 3f, 8f))
        {
            if (!_rigidbody!.isKinematic) SetKinematic(true);
            return;
        }
        if (_rigidbody!.isKinematic) SetKinematic(false);
        if (!tighteningJoint) return;
        var joint = tighteningJoint!;
        if (!hasConnected)
        {
            tighteningTime += Time.deltaTime;
            float t = Mathf.Clamp01(tighteningTime * 0.25f);
            // Grows with the square of the progress: after 2 s, t is 0.5 and the spring 150 of its
            // final 600, which avoids a sudden jerk.
            drive.positionSpring = 600f * t * t;
            drive.maximumForce = 600f * t * t;
            joint.zDrive = drive;
            joint.yDrive = drive;
            joint.xDrive = drive;
            if (t >= 1f)
            {
                hasConnected = true;
                // Full progress swaps the springs for locked axes; the pull is tested from the
                // next frame on.
                joint.zMotion = ConfigurableJointMotion.Locked;
                joint.yMotion = ConfigurableJointMotion.Locked;
                joint.xMotion = ConfigurableJointMotion.Locked;
            }
            return;
        }
        if (Time.time - _lastYankTime > chainTriggerDelay && joint.currentForce.magnitude > chainTriggerForce)
        {
            // Recorded even without a chained character, so the delay restarts either way.
            _lastYankTime = Time.time;
            if (chainedCharacter) chainedCharacter!.PlayMovementState(slipState, true, -1);
        }
    }

    /// <summary>
    /// Update decides by this body's flag alone, so the links must be switched together with it.
    /// </summary>
    private void SetKinematic(bool kinematic)
    {
        _rigidbody!.isKinematic = kinematic;
        foreach (var link in chainBodies)
            if (link) link!.isKinematic = kinematic;
    }
}
