/*
 * Lights keep themselves in a static list as they are enabled and disabled, and scene-wide
 * ambient, fog and rim values sit in static properties beside it. First use of either class runs
 * its static constructor, which calls RenderingSystem.EnsureRegistered. ResetRegistry and
 * ResetState return this static state to its starting point.
 */
namespace Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
/// <summary>
/// Numbered by position from 0, so inserting a member shifts the values after it.
/// </summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional (shines along the object's forward axis), point or spot.</summary>
public sealed class Light : Behaviour
{
    static Light() => RenderingSystem.EnsureRegistered();
    /// <summary>
    /// Static field initialisers run before the static constructor's body, so the list exists by
    /// the time registration is called.
    /// </summary>
    static readonly List<Light> enabledLights = new();

    [field: SerializeField] public LightType type { get; set; } = LightType.Point;
    [field: SerializeField] public Color color { get; set; } = Color.white;
    [field: SerializeField] public float intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in world units.</summary>
    [field: SerializeField] public float range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    [field: SerializeField] public float spotAngle { get; set; } = 30f;
    [field: SerializeField] public LightShadows shadows { get; set; } = LightShadows.None;
    [field: SerializeField] public float shadowStrength { get; set; } = 1f;
    /// <summary>
    /// -1 has all 32 bits set, so the default mask leaves no bit out.
    /// </summary>
    [field: SerializeField] public int cullingMask { get; set; } = -1;

    /// <summary>Enabled lights on active objects.</summary>
    public static IReadOnlyList<Light> active => enabledLights;
    /// <summary>
    /// Empties the list without disabling the lights; one that stays enabled is listed again only
    /// when its OnEnable next runs.
    /// </summary>
    internal static void ResetRegistry() => enabledLights.Clear();

    /// <summary>
    /// The list does not check for duplicates and Remove takes out one entry, so enable and disable
    /// calls must come in pairs. It is also the list that active exposes, so a light enabled or
    /// disabled during a foreach over active breaks that loop.
    /// </summary>
    protected override void OnEnable() => enabledLights.Add(this);
    protected override void OnDisable() => enabledLights.Remove(this);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }

/// <summary>Scene-wide light and fog settings.</summary>
public static class RenderSettings
{
    static RenderSettings() => RenderingSystem.EnsureRegistered();
    public static Color ambientLight { get; set; } = DefaultAmbient;
    public static float ambientIntensity { get; set; } = 1f;
    public static AmbientMode ambientMode { get; set; } = AmbientMode.Flat;
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;
    public static float fogDensity { get; set; } = 0.01f;
    /// <summary>Colour of the soft rim light on lit surfaces.</summary>
    public static Color rimColor { get; set; } = DefaultRim;

    /// <summary>
    /// Computed on each read because static initialisers run in textual order: a field declared
    /// down here would still be zero when ambientLight above is initialised.
    /// </summary>
    static Color DefaultAmbient => new(0.38f, 0.38f, 0.42f, 1f);
    static Color DefaultRim => new(0.55f, 0.6f, 0.7f, 1f);

    /// <summary>
    /// Repeats the initial values of the properties above, so a changed default or a new setting
    /// has to be entered in both places; only the ambient and rim colours share one definition.
    /// </summary>
    internal static void ResetState()
    {
        ambientLight = DefaultAmbient;
        ambientIntensity = 1f;
        ambientMode = AmbientMode.Flat;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.Linear;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        rimColor = DefaultRim;
    }
}
