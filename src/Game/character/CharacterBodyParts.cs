/// <summary>A hand's grabber: holds what the hand grabbed for <see cref="grabTime"/> seconds.</summary>
public class HandGrabber : Behaviour
{
    public float grabTime;
    public bool canBeBroken = true;
    private FixedJoint? _grabJoint;
    private Rigidbody? _grabbed;

    public bool HasGrabbed => _grabbed;

    public Rigidbody? GrabbedBody => _grabbed;

    protected override void FixedUpdate()
    {
        if (grabTime > 0f) grabTime -= Time.fixedDeltaTime;
        if (_grabbed && grabTime <= 0f) Release();
    }

    /// <summary>Holds the body with a fixed joint until the grab time runs out or the grab is released.</summary>
    public void Grab(Rigidbody body)
    {
        Release();
        _grabbed = body;
        _grabJoint = gameObject.AddComponent<FixedJoint>();
        _grabJoint.connectedBody = body;
    }

    public void Release()
    {
        if (_grabJoint) Destroy(_grabJoint!);
        _grabJoint = null;
        _grabbed = null;
    }
}

/// <summary>The impact sound of one body part, played with a strength (the speed of the blow).</summary>
public class BodyPartSound : Behaviour
{
    public ImpactSoundBank? sound;

    public void Play(float strength) => sound.Play(transform.position, strength);
}

/// <summary>Floor-impact sounds of a body part; a fragile part sounds its fragile bank.</summary>
public class ImpactFloorSounds : Behaviour
{
    public ImpactSoundBank? regularSound;
    public ImpactSoundBank? fragileSound;
    public bool isFragile;

    public void BecomeFragile() => isFragile = true;

    protected void OnCollisionEnter(Collision collision)
    {
        var bank = isFragile && fragileSound != null ? fragileSound : regularSound;
        bank.Play(transform.position, collision.relativeVelocity.magnitude);
    }
}

/// <summary>Puts a character's colliders on its side's layer, the dodging layer, or out of the world.</summary>
public class AssignCharacterLayers : Behaviour
{
    public int characterLayer = Layer.Player;
    private bool _dodging;
    private bool _fadingOut;

    public bool IsDodging => _dodging;

    public bool IsFadingOut => _fadingOut;

    public void StartDodging()
    {
        _dodging = true;
        SetLayer(Layer.Dodging);
    }

    public void StopDodging()
    {
        _dodging = false;
        SetLayer(characterLayer);
    }

    /// <summary>The corpse stops colliding with characters and sinks away; the object is destroyed after 2 s.</summary>
    public void FadeOutOfExistence()
    {
        if (_fadingOut) return;
        _fadingOut = true;
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        Destroy(gameObject, 2f);
    }

    private void SetLayer(int layer)
    {
        foreach (var c in GetComponentsInChildren<Collider>()) c.gameObject.layer = layer;
    }
}

/// <summary>The size changer of a ragdoll; a grown character deals extra damage.</summary>
public class ResizePhysicsCharacter : Behaviour
{
    public float currentSize = 1f;

    /// <summary>Extra damage from the size: one point per whole half unit of growth.</summary>
    public int GetExtraDamage() => Mathf.Max(0, Mathf.FloorToInt((currentSize - 1f) * 2f));
}

/// <summary>Keeps a character climbing over the top of a ladder for a moment after it leaves the rungs.</summary>
public class GuaranteeClimbingLadder : Behaviour
{
    public float guaranteeTime = 0.4f;
    private float _timeLeft;

    public bool IsOn => _timeLeft > 0f;

    public void TurnOn() => _timeLeft = guaranteeTime;

    protected override void FixedUpdate()
    {
        if (_timeLeft > 0f) _timeLeft -= Time.fixedDeltaTime;
    }
}

/// <summary>A body part stuck to a wall; the controller keeps a list of them.</summary>
public class StickBodyPartToWall : Behaviour
{
    private FixedJoint? _stick;

    public bool IsStuck => _stick;

    public void Unstick()
    {
        if (_stick) Destroy(_stick!);
        _stick = null;
        var movement = GetComponentInParent<CharacterMovement>();
        if (movement) movement!.RemoveStickyBodyPart(this);
    }
}
