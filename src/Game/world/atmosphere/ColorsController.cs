/// <summary>
/// Blends the building's look (sky, ambient light, fog, ambient occlusion, clouds, sun, post-processing, storm)
/// from the profile in force to the profile of the highest floor the first hero has reached, over about three
/// seconds of game time. The look only follows the heroes upward.
/// </summary>
public class ColorsController : SingletonBehaviour<ColorsController>
{
    private bool _transitioning;
    private float _timeBlendAmount;
    /// <summary>
    /// Blend gained per second: 1 / 0.334 gives roughly 2.99 s for a whole transition.
    /// </summary>
    [SerializeField] private float _timeBlendSpeed = 0.334f;
    /// <summary>
    /// The profile in force. It is the starting end of a blend and is replaced by the blend profile
    /// when the blend completes.
    /// </summary>
    [SerializeField] private ColorsProfile? _baseProfile;
    [SerializeField] private ColorsProfile? _blendProfile;
    /// <summary>
    /// The floor that last started a blend from CheckFloor. The low start lets any floor above -100
    /// start the first one.
    /// </summary>
    private int _lastTransitionFloorNumber = -100;
    [SerializeField] private SpriteRenderer?[] _skyTop = Array.Empty<SpriteRenderer?>();
    [SerializeField] private SpriteRenderer?[] _skyBottom = Array.Empty<SpriteRenderer?>();
    [SerializeField] private ScreenSpaceAmbientOcclusion? _ambientOcclusion;
    [SerializeField] private GameObject? _cloudHolder;
    private Renderer[] _cloudRenderers = Array.Empty<Renderer>();
    [SerializeField] private GameObject? _stormSystem;
    [SerializeField] private ParticleSystem? _rainParticles;
    private Material? _cloudMaterial;
    [SerializeField] private Light? _cloudUnderLight;
    [SerializeField] private Light? _sunLightAtTop;
    private Camera? _mainCamera;
    [SerializeField] private PostProcessVolume? _baseGlobalVolume;
    private PostProcessVolume? _blendGlobalVolume;
    /// <summary>
    /// The non-global volumes found at start-up, faded out while a profile with its own
    /// post-processing is in force.
    /// </summary>
    private readonly List<PostProcessVolume> _volumesInLevel = new();

    public ColorsProfile? BaseProfile { get => _baseProfile; set => _baseProfile = value; }
    public ColorsProfile? BlendProfile { get => _blendProfile; set => _blendProfile = value; }
    public SpriteRenderer?[] SkyTop { get => _skyTop; set => _skyTop = value; }
    public SpriteRenderer?[] SkyBottom { get => _skyBottom; set => _skyBottom = value; }
    public ScreenSpaceAmbientOcclusion? AmbientOcclusion { get => _ambientOcclusion; set => _ambientOcclusion = value; }
    public GameObject? CloudHolder { get => _cloudHolder; set => _cloudHolder = value; }
    public GameObject? StormSystem { get => _stormSystem; set => _stormSystem = value; }
    public ParticleSystem? RainParticles { get => _rainParticles; set => _rainParticles = value; }
    public Light? CloudUnderLight { get => _cloudUnderLight; set => _cloudUnderLight = value; }
    public Light? SunLightAtTop { get => _sunLightAtTop; set => _sunLightAtTop = value; }
    public PostProcessVolume? BaseGlobalVolume { get => _baseGlobalVolume; set => _baseGlobalVolume = value; }
    public PostProcessVolume? BlendGlobalVolume => _blendGlobalVolume;
    public IReadOnlyList<PostProcessVolume> VolumesInLevel => _volumesInLevel;
    public Material? CloudMaterial => _cloudMaterial;
    public bool IsTransitioning => _transitioning;
    public float TimeBlendAmount => _timeBlendAmount;
    public int LastTransitionFloorNumber => _lastTransitionFloorNumber;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _mainCamera = Camera.main;
        // The global volumes go on the main camera's object, or on this one when there is no main
        // camera.
        var host = _mainCamera ? _mainCamera!.gameObject : gameObject;
        if (!_baseGlobalVolume)
        {
            _baseGlobalVolume = host.AddComponent<PostProcessVolume>();
            _baseGlobalVolume.isGlobal = true;
            _baseGlobalVolume.weight = 0f;
        }
        // Created here in every case, unlike the base volume, which may be assigned beforehand.
        // Weight 0 keeps it without effect until a blend raises it.
        _blendGlobalVolume = host.AddComponent<PostProcessVolume>();
        _blendGlobalVolume.isGlobal = true;
        _blendGlobalVolume.weight = 0f;
        if (_cloudHolder)
        {
            _cloudRenderers = _cloudHolder!.GetComponentsInChildren<Renderer>(true);
            if (_cloudRenderers.Length > 0 && _cloudRenderers[0].sharedMaterial != null)
            {
                // All cloud renderers share one copy of the first renderer's material, so a single
                // colour change reaches every cloud and the source material stays untouched.
                // Renderers that had a different material lose it.
                _cloudMaterial = new Material(_cloudRenderers[0].sharedMaterial!);
                foreach (var r in _cloudRenderers) r.sharedMaterial = _cloudMaterial;
            }
        }
        if (_baseProfile && _baseProfile!.activateStorm && _rainParticles) _rainParticles!.Play();
        // The search runs after the global volumes were added, so it can pick them up too; the
        // loop below drops every global one. It walks backwards so that RemoveAt doesn't shift
        // entries still to be visited.
        _volumesInLevel.AddRange(FindObjectsOfType<PostProcessVolume>());
        for (int i = _volumesInLevel.Count - 1; i >= 0; i--)
            if (_volumesInLevel[i].isGlobal) _volumesInLevel.RemoveAt(i);
    }

    /// <summary>Blends from the profile in force to the given one.</summary>
    public void StartTransition(ColorsProfile newProfile) => StartTransition(_baseProfile ? _baseProfile! : newProfile, newProfile);

    /// <summary>Starts a blend from <paramref name="baseProfile"/> (not from the colours on screen) to <paramref name="blendProfile"/>.</summary>
    public void StartTransition(ColorsProfile baseProfile, ColorsProfile blendProfile)
    {
        // Restarting at 0 makes the next Update begin close to the base profile, even when another
        // blend was still under way.
        _timeBlendAmount = 0f;
        _transitioning = true;
        _baseProfile = baseProfile;
        _blendProfile = blendProfile;
        // Storm and rain follow the incoming profile at once, as they are switches and have no
        // halfway state.
        if (_stormSystem) _stormSystem!.SetActive(blendProfile.activateStorm);
        if (_rainParticles)
        {
            if (blendProfile.activateStorm) _rainParticles!.Play();
            else _rainParticles!.Stop();
        }
        // When both profiles override post-processing, the outgoing one takes the base volume at
        // full weight and the blend volume is reused from 0. A finished blend leaves its profile
        // on the blend volume at weight 1, so this hand-over keeps the picture steady as the next
        // blend starts.
        if (baseProfile.overridePostProcessing && _baseGlobalVolume)
        {
            _baseGlobalVolume!.profile = baseProfile.overridePostProcessingProfile;
            _baseGlobalVolume.weight = 1f;
        }
        if (blendProfile.overridePostProcessing && _blendGlobalVolume)
        {
            _blendGlobalVolume!.profile = blendProfile.overridePostProcessingProfile;
            _blendGlobalVolume.weight = 0f;
        }
    }

    protected override void Update()
    {
        // Without both profiles nothing is blended and control goes straight to the floor check.
        if (_transitioning && _baseProfile && _blendProfile)
        {
            _timeBlendAmount += Time.deltaTime * _timeBlendSpeed;
            // Both ends are held in locals because _baseProfile may be replaced just below. The
            // last frame still needs the old profile's post-processing flag to bring its volume
            // down to 0.
            var from = _baseProfile!;
            var to = _blendProfile!;
            if (_timeBlendAmount >= 1f)
            {
                // Clamped so the final frame lands exactly on the new profile: a step from 0.99 to
                // 1.01 would otherwise overshoot its colours and give the base volume a weight of
                // -0.01.
                _timeBlendAmount = 1f;
                _transitioning = false;
                _baseProfile = _blendProfile;
            }
            float a = _timeBlendAmount;
            ColorsProfile.AssignSkyColors(from, to, a, _skyTop, _skyBottom);
            ColorsProfile.AssignAmbientOcclusion(from, to, a, _ambientOcclusion);
            ColorsProfile.AssignLightingAndFog(from, to, a);
            ColorsProfile.AssignCloudMaterial(from, to, a, _cloudMaterial);
            ColorsProfile.AssignCloudUnderLight(from, to, a, _cloudUnderLight);
            ColorsProfile.AssignSunLightColors(from, to, a, _sunLightAtTop);
            if (from.overridePostProcessing && _baseGlobalVolume) _baseGlobalVolume!.weight = 1f - a;
            if (to.overridePostProcessing && _blendGlobalVolume) _blendGlobalVolume!.weight = a;
            foreach (var v in _volumesInLevel)
            {
                if (!v) continue;
                // Level volumes give way to an overriding profile. At a = 0.25 they weigh 0.75
                // when only the new profile overrides, 0.25 when only the old one does, and 0 when
                // both do. When neither does, their weights are left alone.
                if (to.overridePostProcessing && !from.overridePostProcessing) v.weight = 1f - a;
                else if (to.overridePostProcessing && from.overridePostProcessing) v.weight = 0f;
                else if (from.overridePostProcessing) v.weight = a;
            }
            // The floor is not checked during a blend, so a hero who climbs on can't cut it short;
            // the check resumes in the frame that completes it.
            if (_transitioning) return;
        }
        CheckFloor();
    }

    /// <summary>
    /// Polled from Update while no blend is running. It returns quietly until the managers, the
    /// hero, his movement and his floor all exist, so it needs no set-up order.
    /// </summary>
    private void CheckFloor()
    {
        if (!UnitManager.HasInstance || !LevelGenerator.HasInstance) return;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null || !hero.Movement) return;
        var floor = LevelGenerator.Instance.GetFloor(hero.Movement.Floor);
        if (floor == null) return;
        var profile = floor.FloorInfo != null ? floor.FloorInfo.colorProfile : null;
        // A floor without a profile, or with the one in force, leaves the recorded floor number as
        // it was. That number is therefore the last floor that started a blend, not the highest
        // one visited.
        if (profile == null || ReferenceEquals(profile, _baseProfile)) return;
        // Stops a blend back on the way down: after floor 5 started one, returning to floor 3
        // changes nothing although its profile differs.
        if (floor.FloorNumber <= _lastTransitionFloorNumber) return;
        _lastTransitionFloorNumber = floor.FloorNumber;
        Debug.Log($"Transition to floor color profile {profile.name}");
        // With no profile in force the new one serves as both ends, so its colours apply in full
        // from the first blended frame.
        StartTransition(_baseProfile ? _baseProfile! : profile, profile);
    }
}
