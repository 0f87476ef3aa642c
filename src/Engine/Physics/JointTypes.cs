namespace Engine.Physics;

public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}

public enum RotationDriveMode
{
    /// <summary>Angular X drive about the joint axis, angular YZ drive for the swing.</summary>
    XYAndZ = 0,
    /// <summary>One slerp drive for the whole rotation.</summary>
    Slerp = 1,
}

/// <summary>
/// A spring-damper drive: torque (or force) = positionSpring × error − positionDamper × velocity error, capped at
/// maximumForce. Units: N·m per radian and N·m·s per radian for angular drives, N/m and N·s/m for linear ones.
/// See <see cref="JointDriveMath"/> for how it is applied.
/// </summary>
public struct JointDrive
{
    public float positionSpring;
    public float positionDamper;
    public float maximumForce;

    public JointDrive(float positionSpring, float positionDamper, float maximumForce)
    {
        this.positionSpring = positionSpring;
        this.positionDamper = positionDamper;
        this.maximumForce = maximumForce;
    }

    /// <summary>The drive a fresh joint has: no spring, no damper, no force limit.</summary>
    public static JointDrive Default => new(0, 0, float.MaxValue);

    internal readonly bool Active => (positionSpring > 0 || positionDamper > 0) && maximumForce > 0;

    /// <summary>
    /// A critically damped drive that settles in about 1/<paramref name="frequencyHz"/> seconds on a body of
    /// <paramref name="inertia"/> (kg·m², or kg for linear drives): spring = I·ω², damper = 2·I·ω with ω = 2π·f.
    /// </summary>
    public static JointDrive FromFrequency(float inertia, float frequencyHz, float maximumForce = float.MaxValue)
    {
        float w = 2f * MathF.PI * frequencyHz;
        return new JointDrive(inertia * w * w, 2f * inertia * w, maximumForce);
    }
}

/// <summary>A joint limit: <see cref="limit"/> in degrees for angular limits and metres for the linear one.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit)
    {
        this.limit = limit;
        bounciness = 0;
        contactDistance = 0;
    }
}

/// <summary>Kept for the game's data: limits are hard in this simulation.</summary>
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}
