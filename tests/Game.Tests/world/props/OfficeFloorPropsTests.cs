/// <summary>The office floors of the real building scene carry props to smash, and they sleep far from the view.</summary>
public sealed class OfficeFloorPropsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _keys = new();

    public OfficeFloorPropsTests() => Engine.Input.Input.Source = _keys;

    public void Dispose() => Engine.Input.Input.ResetState();

    [Fact]
    public void OfficeFloorsPlaceBreakablePropsAndALampInTheFightingPlaneAtBothEdges()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        var office = LevelGenerator.Instance._floors.First(f => f.FloorInfo == Resources.Load<FloorInfo>(FloorKinds.Office));
        var groups = office.GetComponentsInChildren<SetKinematicOffScreen>().Select(s => s.gameObject).ToArray();
        Assert.Equal(2, groups.Length);
        Assert.Contains(groups, g => g.transform.position.x < -10f);
        Assert.Contains(groups, g => g.transform.position.x > 10f);
        foreach (var g in groups)
        {
            var props = g.GetComponentsInChildren<BreakableProp>();
            Assert.NotEmpty(props);
            Assert.All(props, p => Assert.InRange(p.transform.position.z, -0.01f, 0.01f));
            // nothing stands over the ladder holes
            foreach (var p in props)
            {
                float x = Mathf.Abs(p.transform.position.x), half = p.GetComponent<BoxCollider>()!.size.x * 0.5f;
                Assert.True(x - half >= FloorTemplates.LadderX + 0.8f - 0.01f || x + half <= FloorTemplates.LadderX - 0.8f,
                    p.name + " at " + p.transform.position.x);
            }
            Assert.Single(g.GetComponentsInChildren<HangingLamp>());
        }
    }

    [Fact]
    public void PropsOnFloorsFarAboveTheViewSleepUndrawn()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunSeconds(2f);
        var top = LevelGenerator.Instance._floors.Last();
        Assert.True(top.BaseY > CameraManager.Instance.MaxY + 6f);
        var bodies = top.GetComponentsInChildren<BreakableProp>().Select(p => p.GetComponent<Rigidbody>()!).ToArray();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.True(b.isKinematic));
        Assert.All(top.GetComponentsInChildren<DisableRenderersOffScreen>(), d => Assert.False(d.RenderersAreVisible));
    }

    [Fact]
    public void EveryFloorKindsEdgePropsAreRealTemplatesWithItsOwnLightAndGlass()
    {
        Func<GameObject, int> hanging = g => g.GetComponentsInChildren<HangingLamp>(true).Length;
        foreach (var (kind, lights, windows) in new (string, Func<GameObject, int>?, bool)[]
                 {
                     (FloorKinds.Intro, hanging, true), (FloorKinds.Office, hanging, true), (FloorKinds.OfficeAlternating, hanging, true),
                     (FloorKinds.Basement, g => g.GetComponentsInChildren<LampController>(true).Length, false),
                     (FloorKinds.Nightmare, g => g.GetComponentsInChildren<LightColorSwitcher>(true).Length, true),
                     (FloorKinds.BossArena, hanging, true), (FloorKinds.BossReception, hanging, true),
                     (FloorKinds.BossFinale, g => g.GetComponentsInChildren<LightColorSwitcher>(true).Length, true),
                     (FloorKinds.Rooftop, null, false),
                 })
        {
            var info = Resources.Load<FloorInfo>(kind)!;
            var props = info.leftEdgePropsPrefabs.Concat(info.rightEdgePropsPrefabs).ToArray();
            Assert.NotEmpty(props);
            foreach (var p in props)
            {
                Assert.NotNull(p);
                Assert.NotEmpty(p!.GetComponentsInChildren<BreakableProp>(true));
                if (lights != null) Assert.Equal(1, lights(p));
                var glass = p.GetComponentsInChildren<GlassShatter>(true);
                Assert.Equal(windows ? 1 : 0, glass.Length);
                // the glass sits at the height of the floor's side window, in a storey or a two-storey hall alike
                float height = info.floorPrefabs[0]!.height;
                foreach (var g in glass) Assert.Equal(height * 0.55f, g.transform.localPosition.y, 3);
            }
        }
        Assert.Single(Resources.Load<FloorInfo>(FloorKinds.Rooftop)!.leftEdgePropsPrefabs[0]!.GetComponentsInChildren<Speaker>(true));
    }

    [Fact]
    public void AHeroLeaningOnTheSideWindowLeavesTheGlassWhole()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        foreach (var s in EngineObject.FindObjectsOfType<EnemySpawner>()) s.enabled = false;
        foreach (var e in EngineObject.FindObjectsOfType<CharacterMovement>().Where(c => !c.IsHero)) EngineObject.DestroyImmediate(e.gameObject);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        var lobby = LevelGenerator.Instance._floors[0];
        var pane = lobby.GetComponentsInChildren<GlassShatter>().Single(g => g.transform.position.x > 0f);
        var com = hero.Torso.worldCenterOfMass;
        hero.CharacterPhysics.TeleportPosition(new Vector3(9f - com.x, lobby.BaseY + 0.1f - hero.Position.y, 0f), true);
        _host.RunSeconds(1f);
        _keys.Press(KeyCode.D);
        _host.RunSeconds(2.5f);
        _keys.Release(KeyCode.D);
        Assert.True(hero.Torso.worldCenterOfMass.x > 10.8f, "the hero reached the wall");
        Assert.False(pane.HasShattered);
    }
}

