/// <summary>
/// Loads two whole scenes on a headless engine host and checks what stands in them a few frames
/// later. The building scene must bring up its camera, atmosphere and music singletons around one
/// shared camera; the props room must have its furniture and a view that holds the hero. Both tests
/// load the scene, run frames, and only then look objects up.
/// </summary>
public class WorldStepTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void ABuildingSceneGetsItsCameraRigAtmosphereAndMusic()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        Assert.True(CameraFloorMovement.HasInstance && CameraManager.HasInstance && CameraShake.HasInstance);
        Assert.True(ColorsController.HasInstance && CloudController.HasInstance && MusicManager.HasInstance);
        var camera = Camera.main!;
        Assert.Same(CameraShake.Instance.gameObject, camera.gameObject);
        // The shake component is on the camera's own object and the floor movement on its parent,
        // so the camera inherits whatever the parent does.
        Assert.Same(CameraFloorMovement.Instance.transform, camera.transform.parent);
        Assert.Single(EngineObject.FindObjectsOfType<Camera>());
        var music = MusicManager.Instance;
        Assert.True(music.CurrentSource!.isPlaying);
        Assert.Same(Resources.Load<AudioMixerGroup>(WorldStage.MusicGroup), music.TargetSource!.outputAudioMixerGroup);
        // the view is measured from the rig's camera: its lower edge sits near the lowest floor
        Assert.InRange(CameraManager.Instance.MinY, -40f, -20f);
    }

    [Fact]
    public void ThePropsRoomHasItsPropsChairAtItsDeskAndTheRigOnTheHero()
    {
        SceneManager.LoadScene(PropsRoom.SceneName);
        _host.RunFrames(2);
        var chair = EngineObject.FindObjectOfType<OfficeChair>()!;
        Assert.NotNull(chair.Table);
        Assert.True(chair.CanSitBeSatOn());
        Assert.True(EngineObject.FindObjectsOfType<BreakableProp>().Length >= 6);
        Assert.NotNull(EngineObject.FindObjectOfType<GlassShatter>());
        Assert.Single(EngineObject.FindObjectsOfType<Camera>());
        // The rig gets three seconds to come to the hero before the view is tested against its
        // position.
        _host.RunSeconds(3f);
        var hero = UnitManager.Instance.GetHero()!;
        Assert.True(CameraManager.Instance.IsOnScreen(hero.Movement.Position, 0f, 0f));
    }
}
