/// <summary>
/// Turns one body of the character so that its forward and up directions match a bone of the animated dummy,
/// mirrored to the side the character faces, with two force couples each physics step. The dummy is authored
/// facing −x: facing −1 copies the bone's directions, facing +1 mirrors them in x.
/// </summary>
public class FollowAnimationFacing : Behaviour
{
    private CharacterMovement? _movement;
    /// <summary>The dummy bone whose directions this body copies.</summary>
    public Transform? animationTarget;
    private Rigidbody? _rigidbody;
    public float force = 10f;
    public bool simpleFlip = true;
    public Vector3 forwardOffset = new(0, 0, 1);
    public Vector3 upwardOffset = new(0, 1, 0);

    /// <summary>The facing used when the body has no controller above it.</summary>
    public int FacingDirection => _movement != null ? _movement.FacingDirection : 1;

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.maxAngularVelocity = 100f;
        _movement = GetComponentInParent<CharacterMovement>();
    }

    /// <summary>The bone's forward and up mirrored to facing <paramref name="f"/>.</summary>
    public static void MirrorDirections(Vector3 boneForward, Vector3 boneUp, int f, bool simpleFlip, out Vector3 forward, out Vector3 up)
    {
        forward = boneForward;
        up = boneUp;
        forward.x = boneForward.x * -f;
        up.x = boneUp.x * -f;
        if (!simpleFlip)
        {
            forward.z = boneForward.z * -f;
            up.z = boneUp.z * -f;
        }
    }

    protected override void FixedUpdate() => Push(Time.fixedDeltaTime);

    /// <summary>Adds one step's couples towards the bone's mirrored facing.</summary>
    public void Push(float dt)
    {
        if (_rigidbody == null || animationTarget == null) return;
        MirrorDirections(animationTarget.forward, animationTarget.up, FacingDirection, simpleFlip, out var f, out var u);
        float s = dt * force;
        var t = transform;
        _rigidbody.AddForceAtPosition(f * s, t.TransformPoint(forwardOffset), ForceMode.Impulse);
        _rigidbody.AddForceAtPosition(-f * s, t.TransformPoint(-forwardOffset), ForceMode.Impulse);
        _rigidbody.AddForceAtPosition(u * s, t.TransformPoint(upwardOffset), ForceMode.Impulse);
        _rigidbody.AddForceAtPosition(-u * s, t.TransformPoint(-upwardOffset), ForceMode.Impulse);
    }

    /// <summary>Turns the body at once to the bone's mirrored facing; refuses (false) when the bone faces almost
    /// straight along +z.</summary>
    public bool SnapFacing()
    {
        if (animationTarget == null) return false;
        var boneForward = animationTarget.forward;
        if (boneForward.z >= 0.99f) return false;
        var f = boneForward;
        f.x = boneForward.x * -FacingDirection;
        transform.LookAt(transform.position + f, animationTarget.up);
        return true;
    }
}
