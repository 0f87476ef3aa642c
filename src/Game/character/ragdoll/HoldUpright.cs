/// <summary>Keeps its body upright: each physics step a couple turns the local <see cref="offset"/> direction towards
/// <see cref="upwardDirection"/> without pushing the body.</summary>
public class HoldUpright : Behaviour
{
    public Vector3 upwardDirection = Vector3.up;
    private Rigidbody? _rigidbody;
    public float force = 10f;
    public Vector3 offset = new(0, 1, 0);

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null) _rigidbody.maxAngularVelocity = 100f;
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody == null) return;
        float s = Time.fixedDeltaTime * force;
        var t = transform;
        _rigidbody.AddForceAtPosition(upwardDirection * s, t.TransformPoint(offset), ForceMode.Impulse);
        _rigidbody.AddForceAtPosition(-upwardDirection * s, t.TransformPoint(-offset), ForceMode.Impulse);
    }
}
