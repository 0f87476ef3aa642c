/// <summary>
/// Receives the named events of a character's animation clips (on the animator's object) and turns them into
/// pushes and twists of the character's own body, switches on the controller, ragdoll, health, damagers and
/// weapons, and sounds and speech. Every public method here is called by name from the clips.
/// <para>
/// Vectors from event data are authored for a character facing +x: their x is multiplied by the facing when used.
/// </para>
/// </summary>
public partial class SendAnimationMessages : Behaviour
{
    public CharacterMovement? _movement;
    public TalkingHead? _talkingHead;
    public float _walkForcesM = 1f;
    public int _highestMobJusticeFloor = -1;

    static readonly Vector3 U = Vector3.up;
    static readonly Vector3 D = Vector3.down;

    public CharacterMovement? Movement => _movement;

    protected override void OnEnable()
    {
        if (_movement == null) _movement = GetComponentInParent<CharacterMovement>();
        if (_talkingHead == null && _movement != null) _talkingHead = _movement.GetComponentInChildren<TalkingHead>(true);
    }

    // ----- shared rules -----

    int F => _movement != null ? _movement.FacingDirection : 1;

    /// <summary>Along the facing: (F, 0, 0).</summary>
    Vector3 X => new(F, 0f, 0f);

    /// <summary>A data vector mirrored by the facing.</summary>
    Vector3 Mirror(Vector3 v) => new(v.x * F, v.y, v.z);

    /// <summary>The kick direction: the flattened torso forward while walking in depth, else along the facing.</summary>
    Vector3 KickDirection()
    {
        var m = _movement!;
        if (!m.IsWalkingOnXZPlane || m.Torso == null) return X;
        var f = m.Torso.transform.forward;
        f.y = 0f;
        return f.magnitude > 0.00001f ? f / f.magnitude : Vector3.zero;
    }

    /// <summary>The name of the move playing now (its private copy's name), for log lines.</summary>
    string CurrentMoveName
    {
        get
        {
            var state = _movement != null ? _movement.CurrentMovementState : null;
            return state != null ? state.name : "";
        }
    }

    bool Ready => _movement != null;

    /// <summary>A steady force on the body for a time, acting at a point of its own frame. Every call stacks.</summary>
    static void TimedForce(Rigidbody? body, Vector3 force, Vector3 localPoint, float time)
    {
        if (body == null) return;
        AddForceForTime.AddForce(body.gameObject, force, localPoint, time, false);
    }

    /// <summary>
    /// A steady change of velocity at the body's centre for a time, whatever its mass. A body that already carries
    /// a timed push keeps that one: the first acceleration wins until it ends.
    /// </summary>
    static void TimedAcceleration(Rigidbody? body, Vector3 acceleration, float time)
    {
        if (body == null) return;
        if (body.GetComponent<AddForceForTime>() != null) return;
        AddForceForTime.AddForce(body.gameObject, acceleration, time, true);
    }

    /// <summary>An angular impulse of torque × step every physics step for a time, about one of the body's own axes.</summary>
    static void TimedTorque(Rigidbody? body, TorqueAxis axis, float torque, float time)
    {
        if (body == null) return;
        AddTorqueForTime.AddTorque(body.gameObject, axis, torque, time, 0f);
    }

    void AddVelocityToAllBodies(Vector3 v) => _movement!.AddVelocityToAllBodies(v);

    void LogMissingData(string text) => Debug.LogError(text + CurrentMoveName, this);
}
