/// <summary>
/// The look of a stretch of the building: sky, ambient, fog, ambient occlusion, cloud and sun colours, an optional
/// post-processing profile and a storm switch. Floor kinds name one; the colours controller blends between them.
/// </summary>
public class ColorsProfile : DataAsset
{
    public float blendAmount = 1f;
    public Color ambientLight;
    public Color fogColor;
    /// <summary>
    /// Becomes the fog's end distance, where the fog reaches full strength in linear mode.
    /// </summary>
    public float fogMaxDistance = 18f;
    public float ambientOcclusionIntensity = 0.2f;
    public float ambientOcclusionExponent = 5f;
    public float ambientOcclusionBias = 0.15f;
    public float ambientOcclusionOffset = 0.19f;
    public float ambientOcclusionBleed = 4f;
    public Color skyColorTop;
    public Color skyColorBottom;
    /// <summary>
    /// Gates the profile below: the colours controller reads that profile only when this is set,
    /// and otherwise lets the level's own volumes show.
    /// </summary>
    public bool overridePostProcessing;
    public PostProcessProfile? overridePostProcessingProfile;
    public Color cloudColorAlbedo;
    public Color cloudColorEmissive;
    public Color cloudUnderLight;
    public Color sunLightColor;
    /// <summary>
    /// Not blended: the controller takes it from the incoming profile as a transition starts.
    /// </summary>
    public bool activateStorm;
    public int rainRate = 300;
    public float rainMovementNoiseM = 1f;

    /// <summary>
    /// Linear mix that returns a at t = 0 and b at t = 1; a fog distance going from 18 to 30 is 21
    /// at t = 0.25. t isn't clamped here, so callers must keep it within 0 to 1.
    /// </summary>
    private static float Blend(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>
    /// Mixes alpha as well as the colour channels, so two profiles with different alpha also fade
    /// in opacity.
    /// </summary>
    private static Color Blend(Color a, Color b, float t) =>
        new(Blend(a.r, b.r, t), Blend(a.g, b.g, t), Blend(a.b, b.b, t), Blend(a.a, b.a, t));

    /// <summary>
    /// Mixes each colour once and gives it to every renderer of its group. A missing array or an
    /// empty slot is skipped, so a scene may have only part of the sky.
    /// </summary>
    public static void AssignSkyColors(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount,
        SpriteRenderer?[]? skyTop, SpriteRenderer?[]? skyBottom)
    {
        var top = Blend(baseProfile.skyColorTop, blendProfile.skyColorTop, blendAmount);
        var bottom = Blend(baseProfile.skyColorBottom, blendProfile.skyColorBottom, blendAmount);
        if (skyTop != null) foreach (var s in skyTop) if (s) s!.color = top;
        if (skyBottom != null) foreach (var s in skyBottom) if (s) s!.color = bottom;
    }

    public static void AssignAmbientOcclusion(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount,
        ScreenSpaceAmbientOcclusion? occlusion)
    {
        // A scene without the effect is valid; the rest of the look still blends.
        if (!occlusion) return;
        occlusion!.occlusionBias = Blend(baseProfile.ambientOcclusionBias, blendProfile.ambientOcclusionBias, blendAmount);
        occlusion.occlusionOffset = Blend(baseProfile.ambientOcclusionOffset, blendProfile.ambientOcclusionOffset, blendAmount);
        occlusion.occlusionIntensity = Blend(baseProfile.ambientOcclusionIntensity, blendProfile.ambientOcclusionIntensity, blendAmount);
        occlusion.occlusionExponent = Blend(baseProfile.ambientOcclusionExponent, blendProfile.ambientOcclusionExponent, blendAmount);
        occlusion.bleedingIntensity = Blend(baseProfile.ambientOcclusionBleed, blendProfile.ambientOcclusionBleed, blendAmount);
    }

    /// <summary>
    /// Writes the scene-wide render settings rather than an object, so it takes no target. Only the
    /// fog's colour and end distance change; whether fog is on and where it starts stay as the
    /// scene has them.
    /// </summary>
    public static void AssignLightingAndFog(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount)
    {
        RenderSettings.ambientLight = Blend(baseProfile.ambientLight, blendProfile.ambientLight, blendAmount);
        RenderSettings.fogColor = Blend(baseProfile.fogColor, blendProfile.fogColor, blendAmount);
        RenderSettings.fogEndDistance = Blend(baseProfile.fogMaxDistance, blendProfile.fogMaxDistance, blendAmount);
    }

    /// <summary>
    /// Changes the given material in place, so everything drawn with it is recoloured together. The
    /// caller should pass its own copy, as the colours controller does, or a shared asset would be
    /// altered.
    /// </summary>
    public static void AssignCloudMaterial(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount, Material? cloudMaterial)
    {
        if (cloudMaterial == null) return;
        var albedo = Blend(baseProfile.cloudColorAlbedo, blendProfile.cloudColorAlbedo, blendAmount);
        var emission = Blend(baseProfile.cloudColorEmissive, blendProfile.cloudColorEmissive, blendAmount);
        // The same two colours are written under two sets of names, so a change to either colour
        // has to reach both.
        cloudMaterial.SetColor("_Albedo", albedo);
        cloudMaterial.SetColor("_Emission", emission);
        // the lit shader reads its base colour and glow under these names
        cloudMaterial.color = albedo;
        cloudMaterial.SetColor("_EmissionColor", emission);
    }

    public static void AssignCloudUnderLight(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount, Light? cloudUnderLight)
    {
        // Only the colour is blended; the light's intensity and enabled state are left alone, and
        // a missing light is skipped.
        if (cloudUnderLight) cloudUnderLight!.color = Blend(baseProfile.cloudUnderLight, blendProfile.cloudUnderLight, blendAmount);
    }

    public static void AssignSunLightColors(ColorsProfile baseProfile, ColorsProfile blendProfile, float blendAmount, Light? sunLightLight)
    {
        // Works as for the light under the clouds: colour only, and nothing happens without a
        // light.
        if (sunLightLight) sunLightLight!.color = Blend(baseProfile.sunLightColor, blendProfile.sunLightColor, blendAmount);
    }
}
