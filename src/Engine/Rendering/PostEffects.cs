namespace Engine;

/// <summary>
/// The full-screen passes the window draws over the screen cameras' picture (never over the interface): motion blur
/// (each frame keeps a share of the last one, so moving things smear along their path) and screen-space ambient
/// occlusion (creases and corners darkened from the depth of the scene). Both start off; the game switches them per
/// scene from its settings. A platform without the passes ignores them.
/// </summary>
public static class PostEffects
{
    static PostEffects() => RenderingSystem.EnsureRegistered();

    /// <summary>Motion blur on or off.</summary>
    public static bool motionBlur { get; set; }
    /// <summary>The share of the last frame kept in each new one while motion blur is on (0 .. 0.9).</summary>
    public static float motionBlurAmount { get; set; } = DefaultBlur;
    /// <summary>Ambient occlusion's strength: 0 is off, 1 darkens a fully hidden crease to black.</summary>
    public static float ambientOcclusion { get; set; }
    /// <summary>How far, in world units, the occlusion looks round each point.</summary>
    public static float ambientOcclusionRadius { get; set; } = DefaultRadius;
    /// <summary>Depth differences below this (world units) do not occlude, so flat walls stay clean.</summary>
    public static float ambientOcclusionBias { get; set; } = DefaultBias;

    /// <summary>Whether any pass runs.</summary>
    public static bool anyOn => motionBlur && motionBlurAmount > 0f || ambientOcclusion > 0f;

    const float DefaultBlur = 0.5f, DefaultRadius = 0.3f, DefaultBias = 0.05f;

    internal static void ResetState()
    {
        motionBlur = false;
        motionBlurAmount = DefaultBlur;
        ambientOcclusion = 0f;
        ambientOcclusionRadius = DefaultRadius;
        ambientOcclusionBias = DefaultBias;
    }
}
