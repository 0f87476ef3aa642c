/// <summary>A post-processing look carried by a volume (the desktop renderer draws none of it yet; the weights are kept).</summary>
public class PostProcessProfile : DataAsset
{
    public float bloomIntensity;
    public float vignetteIntensity;
    public Color colourFilter = Color.white;
}

/// <summary>A post-processing volume: a profile at a weight, everywhere when global.</summary>
public class PostProcessVolume : Behaviour
{
    public bool isGlobal;
    public float weight = 1f;
    public PostProcessProfile? profile;
}

/// <summary>The camera's screen-space ambient occlusion settings.</summary>
public class ScreenSpaceAmbientOcclusion : Behaviour
{
    public float occlusionBias = 0.15f;
    public float occlusionOffset = 0.19f;
    public float occlusionIntensity = 0.2f;
    public float occlusionExponent = 5f;
    public float bleedingIntensity = 4f;
    /// <summary>The sampling radius, between its smallest and largest value.</summary>
    [MinMaxRange(0.0001f, 0.5f)] public Vector2 radius = new(0.0001f, 0.3f);
}
