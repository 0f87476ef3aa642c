namespace Engine.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, integrated over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>Instant impulse in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>Continuous acceleration, integrated over the next step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>Per-axis freezes of a body's motion, in world axes. Values are bit flags and can be combined.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Collision detection of a body: any continuous mode turns on swept detection for small fast bodies.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Kept for the game's data; bodies are always drawn at their last simulated pose.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
