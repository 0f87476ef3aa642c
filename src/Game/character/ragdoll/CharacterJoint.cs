/// <summary>
/// What the ragdoll keeps about one of its configurable joints: the joint, its body, the drive it was authored with,
/// the kind of limb it moves (read from the joint object's name) and its neighbours in the chain.
/// </summary>
public sealed class CharacterJoint
{
    public Rigidbody rigidbody = null!;
    public ConfigurableJoint joint = null!;
    /// <summary>The authored angular X drive; the drive pass scales it, only a permanent head weakening changes it.</summary>
    public JointDrive drive;
    public bool isArm;
    public bool isLeg;
    public bool isLeft;
    public bool isRight;
    public bool isSpine;
    public bool isHead;
    public ConfigurableJoint? previousJoint;
    public ConfigurableJoint? nextJoint;
    public bool isDamaged;

    /// <summary>Sets the six limb flags from an object name, case-insensitively.</summary>
    public void ClassifyByName(string objectName)
    {
        string n = objectName.ToLowerInvariant();
        isArm = n.Contains("arm") || n.Contains("shoulder");
        isLeg = n.Contains("leg") || n.Contains("foot") || n.Contains("thigh");
        isLeft = n.Contains("left");
        isRight = n.Contains("right");
        isSpine = n.Contains("spine");
        isHead = n.Contains("head");
    }
}
