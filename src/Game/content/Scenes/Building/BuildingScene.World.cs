public static partial class BuildingScene
{
    /// <summary>The camera rig and its shake, the sky, clouds, sun and colour profiles, and the music player.</summary>
    static partial void AddWorld(Scene scene, Setup setup, GameObject managers)
    {
        // the rig starts framing the lowest floor; the floors' own profiles and music take over as the heroes climb
        var rig = WorldStage.AddCameraRig(followFloors: true, startY: setup.startY + 3f);
        // the office is 24 wide between its walls and a 16:9 view of the fighting plane about 18 (a 4:3 one about
        // 13.6): the follow along x, on every screen however many pixels across, reaches each outer wall when the
        // hero does, and never the empty air beyond
        rig.rig.CanFollowHeroX = true;
        var framing = rig.rig.gameObject.AddComponent<FloorFraming>();
        framing.halfWidth = FloorTemplates.HalfWidth + 0.45f; // the view ends inside the walls' thickness
        framing.rig = rig.rig;
        framing.view = rig.manager;
        WorldStage.AddAtmosphere(rig.camera, setup.isNightmare ? WorldStage.NightmareProfile : WorldStage.OfficeDayProfile);
        WorldStage.AddMusic(managers, startWithElevatorMusic: false);
        WorldStage.AddBuildingSounds(setup.startY);
    }
}

/// <summary>
/// The world around a building scene, shared with the development rooms: the side-on camera on its rig, the sky
/// and its clouds and lights under the colours controller, and the music player.
/// </summary>
public static class WorldStage
{
    /// <summary>Distance of the camera in front of the play plane.</summary>
    public const float CameraDistance = 14f;
    public const float FieldOfView = 40f;

    public const string OfficeDayProfile = "Atmosphere/Office Day";
    public const string OfficeDuskProfile = "Atmosphere/Office Dusk";
    public const string RooftopStormProfile = "Atmosphere/Rooftop Storm";
    public const string NightmareProfile = "Atmosphere/Nightmare";

    public const string OfficeMusic = "Music/Office";
    public const string OfficeMenuMusic = "Music/OfficeMenu";
    public const string RooftopMusic = "Music/Rooftop";
    public const string RooftopMenuMusic = "Music/RooftopMenu";
    public const string ElevatorMusic = "Music/Elevator";
    public const string ElevatorMenuMusic = "Music/ElevatorMenu";
    public const string StingMusic = "Music/Sting";
    public const string VictoryMusic = "Music/Victory";
    public const string VictoryMenuMusic = "Music/VictoryMenu";
    public const string MusicGroup = "Audio/Mixer/Music";

    public const string OfficeAmbience = "Sounds/Building/Office Ambience";
    public const string OutsideSound = "Sounds/Building/Outside";

    /// <summary>
    /// The building's own sounds: the office's hum with its phones, typing and coughs round the listener, and the
    /// outside, from the street's traffic at the bottom to the wind up high.
    /// </summary>
    public static GameObject AddBuildingSounds(float streetY)
    {
        var go = new GameObject("Building Sounds");
        var office = go.AddComponent<PlaySoundOnStart>();
        office.SoundBank = Resources.Load<AmbienceSoundBank>(OfficeAmbience);
        office.FadeInDuration = 2f;
        var outside = new GameObject("Outside");
        outside.transform.SetParent(go.transform, false);
        var player = outside.AddComponent<PlaySoundOnStart>();
        player.SoundBank = Resources.Load<BlendSoundBank>(OutsideSound);
        player.FadeInDuration = 2f;
        outside.AddComponent<OutsideSoundBlend>()._streetY = streetY;
        return go;
    }

    public readonly record struct CameraRig(CameraFloorMovement rig, Camera camera, CameraShake shake, CameraManager manager);

    /// <summary>
    /// The rig that climbs the building (following the floors, or the hero along x only), the main camera under it
    /// with the shake, and the manager of the visible rectangle on the rig.
    /// </summary>
    public static CameraRig AddCameraRig(bool followFloors, float startY = 4f, float startX = 0f)
    {
        var rigObject = new GameObject("Camera Rig");
        rigObject.transform.position = new Vector3(startX, startY, -CameraDistance);
        var rig = rigObject.AddComponent<CameraFloorMovement>();
        rig.CanFollowHero = followFloors;
        var manager = rigObject.AddComponent<CameraManager>();
        var cameraObject = new GameObject("Main Camera") { tag = Tag.MainCamera };
        cameraObject.transform.SetParent(rigObject.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.72f, 0.9f, 1f);
        camera.farClipPlane = 200f;
        cameraObject.AddComponent<AudioListener>();
        var shake = cameraObject.AddComponent<CameraShake>();
        cameraObject.AddComponent<ScreenSpaceAmbientOcclusion>();
        cameraObject.AddComponent<CameraPostEffects>();
        manager.MainCamera = camera;
        return new CameraRig(rig, camera, shake, manager);
    }

    /// <summary>
    /// The sky (two tinted sprites far behind the building), drifting clouds, a storm, the sun at the top and the
    /// light under the clouds, all driven by a colours controller starting from the given profile.
    /// </summary>
    public static ColorsController AddAtmosphere(Camera camera, string baseProfilePath)
    {
        var profile = Resources.Load<ColorsProfile>(baseProfilePath);
        var root = new GameObject("Atmosphere");
        var sky = new GameObject("Sky");
        sky.transform.SetParent(root.transform, false);
        var skyTop = SkySprite(sky.transform, "Sky Top", new Vector3(0f, 60f, 60f), new Vector2(400f, 80f));
        var skyBottom = SkySprite(sky.transform, "Sky Bottom", new Vector3(0f, -10f, 60f), new Vector2(400f, 60f));

        var cloudHolder = new GameObject("Clouds");
        cloudHolder.transform.SetParent(root.transform, false);
        var clouds = cloudHolder.AddComponent<CloudController>();
        clouds.globalCloudSpeed = 0.6f;
        var cloudMaterial = new Material(Shader.standard) { name = "Cloud", color = Color.white };
        var rng = new System.Random(17);
        for (int i = 0; i < 14; i++)
        {
            var cloud = new GameObject("Cloud " + i);
            cloud.transform.SetParent(cloudHolder.transform, false);
            cloud.transform.position = new Vector3(-30f + 70f * (float)rng.NextDouble(), 4f + 40f * (float)rng.NextDouble(), 40f + 10f * (float)rng.NextDouble());
            cloud.AddComponent<Cloud>();
            for (int k = 0; k < 3; k++)
            {
                var puff = new GameObject("Puff");
                puff.transform.SetParent(cloud.transform, false);
                puff.transform.localPosition = new Vector3(k * 2.2f - 2.2f, (k == 1 ? 0.6f : 0f), 0f);
                puff.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(3f + k % 2, 1.4f + (k == 1 ? 0.8f : 0f), 1f));
                puff.AddComponent<MeshRenderer>().sharedMaterial = cloudMaterial;
            }
        }

        var storm = new GameObject("Storm");
        storm.transform.SetParent(root.transform, false);
        var stormSystem = storm.AddComponent<StormSystem>();
        var bolts = new GameObject?[3];
        for (int i = 0; i < bolts.Length; i++)
        {
            var bolt = new GameObject("Bolt " + i);
            bolt.transform.SetParent(storm.transform, false);
            bolt.transform.position = new Vector3(-20f + 20f * i, 30f, 45f);
            bolt.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.4f, 30f, 0.4f));
            var m = new Material(Shader.Find("Unlit/Color")) { name = "Bolt", color = new Color(0.9f, 0.95f, 1f, 1f) };
            bolt.AddComponent<MeshRenderer>().sharedMaterial = m;
            bolts[i] = bolt;
        }
        stormSystem._lighningStrikes = bolts;
        var flash = new GameObject("Lightning Flash");
        flash.transform.SetParent(storm.transform, false);
        flash.transform.rotation = Quaternion.Euler(60f, 10f, 0f);
        var flashLight = flash.AddComponent<Light>();
        flashLight.type = LightType.Directional;
        flashLight.intensity = 1.6f;
        flashLight.color = new Color(0.8f, 0.85f, 1f, 1f);
        stormSystem._lighningLighting = flash;
        storm.SetActive(profile != null && profile.activateStorm);

        var rain = new GameObject("Rain");
        rain.transform.SetParent(camera.transform, false);
        rain.transform.localPosition = new Vector3(0f, 10f, 10f);
        var rainParticles = rain.AddComponent<ParticleSystem>();
        rainParticles.main.playOnAwake = false;
        rainParticles.main.startLifetime = 1.2f;
        rainParticles.main.startSpeed = 14f;
        rainParticles.main.startSize = 0.06f;
        rainParticles.main.startColor = new Color(0.7f, 0.8f, 1f, 0.6f);
        rainParticles.main.maxParticles = 400;
        rainParticles.emission.rateOverTime = 300f;
        rainParticles.shape.shapeType = ParticleSystemShapeType.Box;
        rainParticles.shape.scale = new Vector3(30f, 0.1f, 8f);
        rain.transform.rotation = Quaternion.Euler(100f, 0f, 0f);

        var sunObject = new GameObject("Sun");
        sunObject.transform.SetParent(root.transform, false);
        sunObject.transform.rotation = Quaternion.Euler(40f, -30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        var underObject = new GameObject("Cloud Under Light");
        underObject.transform.SetParent(root.transform, false);
        underObject.transform.rotation = Quaternion.Euler(-50f, 20f, 0f);
        var under = underObject.AddComponent<Light>();
        under.type = LightType.Directional;
        under.intensity = 0.25f;
        // the fill light from the clouds is the first to go on a weak machine (the graphics settings' tiers)
        underObject.AddComponent<DisableLightForBetterPerformance>().WorksOnAveragePC = true;

        var controller = root.AddComponent<ColorsController>();
        controller.BaseProfile = profile;
        controller.BlendProfile = profile;
        controller.SkyTop = new[] { skyTop };
        controller.SkyBottom = new[] { skyBottom };
        controller.AmbientOcclusion = camera.GetComponent<ScreenSpaceAmbientOcclusion>();
        controller.CloudHolder = cloudHolder;
        controller.StormSystem = storm;
        controller.RainParticles = rainParticles;
        controller.CloudUnderLight = under;
        controller.SunLightAtTop = sun;
        // the scene shows its starting profile at once; later floors blend from it
        if (profile != null)
        {
            ColorsProfile.AssignSkyColors(profile, profile, 1f, controller.SkyTop, controller.SkyBottom);
            ColorsProfile.AssignLightingAndFog(profile, profile, 1f);
            ColorsProfile.AssignCloudMaterial(profile, profile, 1f, cloudMaterial);
            ColorsProfile.AssignCloudUnderLight(profile, profile, 1f, under);
            ColorsProfile.AssignSunLightColors(profile, profile, 1f, sun);
            RenderSettings.fog = true;
            RenderSettings.fogStartDistance = 20f;
        }
        return controller;
    }

    private static SpriteRenderer SkySprite(Transform parent, string name, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.CreateSolid(size.x, size.y);
        sprite.sortingOrder = -100;
        return sprite;
    }

    /// <summary>The music player on the managers' object: the office music with its menu and elevator variants.</summary>
    public static MusicManager AddMusic(GameObject managers, bool startWithElevatorMusic, float forceStartWorkingTime = 0f)
    {
        var host = new GameObject("Music");
        host.transform.SetParent(managers.transform, false);
        var group = Resources.Load<AudioMixerGroup>(MusicGroup);
        var source = host.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.volume = 0.35f;
        source.spatialBlend = 0f;
        source.outputAudioMixerGroup = group;
        var music = host.AddComponent<MusicManager>();
        music.MusicClip = Resources.Load<AudioClip>(OfficeMusic);
        music.MusicMenuClip = Resources.Load<AudioClip>(OfficeMenuMusic);
        music.MusicElevator = Resources.Load<AudioClip>(ElevatorMusic);
        music.StartWithElevatorMusic = startWithElevatorMusic;
        music.ForceStartWorkingTime = forceStartWorkingTime;
        music.MusicMixerGroup = group;
        return music;
    }
}
