/// <summary>A post-processing look carried by a volume (its weights are kept; the window draws motion blur and ambient
/// occlusion from <see cref="CameraPostEffects"/>).</summary>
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

/// <summary>
/// Drives the window's full-screen passes from the camera it sits on: motion blur unless the player switched it off
/// (read when the scene starts, as the pause screen's setting promises) and ambient occlusion at the strength the
/// colour profiles blend into the camera's <see cref="ScreenSpaceAmbientOcclusion"/>. The weakest graphics tier gets
/// neither; both go off with the camera.
/// </summary>
public class CameraPostEffects : Behaviour
{
    /// <summary>The occlusion strength drawn for each unit of a profile's intensity.</summary>
    public const float OcclusionGain = 2.5f;
    private bool _blur;
    private ScreenSpaceAmbientOcclusion? _occlusion;

    protected override void Start()
    {
        DisableLightForBetterPerformance.LoadPerformanceSettings();
        _blur = !DisableLightForBetterPerformance._disableMotionBlur;
        _occlusion = GetComponent<ScreenSpaceAmbientOcclusion>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        PostEffects.motionBlur = false;
        PostEffects.ambientOcclusion = 0f;
    }

    private void Apply()
    {
        bool weak = DisableLightForBetterPerformance._onlyHasWeakPC;
        PostEffects.motionBlur = _blur && !weak;
        var ao = _occlusion;
        PostEffects.ambientOcclusion = weak || !ao || !ao!.enabled ? 0f : Mathf.Clamp01(ao.occlusionIntensity * OcclusionGain);
        if (ao) PostEffects.ambientOcclusionRadius = Mathf.Max(0.05f, ao!.radius.y);
    }
}
