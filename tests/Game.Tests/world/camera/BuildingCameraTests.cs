/// <summary>The real building's camera rig: it frames each outer wall when the hero reaches it, never the air beyond.</summary>
public class BuildingCameraTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void TheRigFollowsTheHeroToEachOuterWallAndNoFurther()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        foreach (var s in EngineObject.FindObjectsOfType<EnemySpawner>()) s.enabled = false;
        foreach (var e in EngineObject.FindObjectsOfType<CharacterMovement>().Where(c => !c.IsHero)) EngineObject.DestroyImmediate(e.gameObject);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var cameras = CameraManager.Instance;
        float wall = FloorTemplates.HalfWidth;
        foreach (int side in new[] { 1, -1 })
        {
            var com = hero.Torso.worldCenterOfMass;
            hero.CharacterPhysics.TeleportPosition(new Vector3(side * (wall - 0.8f) - com.x, 0f, 0f), true);
            _host.RunSeconds(2f);
            // the wall's inner face is in view, and at most half a unit of what lies beyond it
            float edge = side > 0 ? cameras.MaxX : -cameras.MinX;
            Assert.InRange(edge, wall, wall + 0.5f);
        }
    }
}
