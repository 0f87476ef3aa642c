/// <summary>The floors of the real building scene carry our corner props to smash, and they sleep far from the view.</summary>
public sealed class OfficeFloorPropsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _keys = new();

    /// <summary>
    /// The input source is static, so it is replaced before each test and reset in Dispose. Without
    /// the reset, scripted keys could carry over into later tests.
    /// </summary>
    public OfficeFloorPropsTests() => Engine.Input.Input.Source = _keys;

    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>Our corner groups (they sleep off screen; the floor owner's own small stacks do not).</summary>
    private static GameObject[] CornerGroups(Component floor) =>
        floor.GetComponentsInChildren<SetKinematicOffScreen>().Select(s => s.gameObject)
            .Where(g => !FloorDecor.SleepingDecor.Contains(g.name)).ToArray(); // the decor's cart and sign sleep too

    /// <summary>
    /// Loads the real scene and clears it of enemies, so that nothing but the hero and physics can
    /// disturb the props during the given seconds.
    /// </summary>
    private LevelGenerator LoadBuilding(float seconds)
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        // The spawners are switched off before the enemies are removed, or they could refill the
        // building. DestroyImmediate then takes the enemies out before another frame runs.
        foreach (var s in EngineObject.FindObjectsOfType<EnemySpawner>()) s.enabled = false;
        foreach (var e in EngineObject.FindObjectsOfType<CharacterMovement>().Where(c => !c.IsHero)) EngineObject.DestroyImmediate(e.gameObject);
        _host.RunSeconds(seconds);
        return LevelGenerator.Instance;
    }

    [Fact]
    public void CornerPropsStandInTheFightingPlaneAgainstBothWallsClearOfTheLadderHoles()
    {
        var groups = LoadBuilding(0.5f)._floors.SelectMany(CornerGroups).ToArray();
        // Both sides must be present, since the loop below would pass just as well with groups
        // along one wall.
        Assert.Contains(groups, g => g.transform.position.x < 0f);
        Assert.Contains(groups, g => g.transform.position.x > 0f);
        foreach (var g in groups)
        {
            var props = g.GetComponentsInChildren<BreakableProp>();
            Assert.NotEmpty(props);
            Assert.All(props, p => Assert.InRange(p.transform.position.z, -0.01f, 0.01f));
            foreach (var p in props)
            {
                // Taking the absolute x lets one check serve both walls, and half the box width
                // turns the centre into its inner and outer edges.
                float x = Mathf.Abs(p.transform.position.x), half = p.GetComponent<BoxCollider>()!.size.x * 0.5f;
                // A prop must lie wholly on one side of the ladder, with 0.8 kept free either way.
                // The 0.01 allows for small shifts while the props settle.
                Assert.True(x - half >= FloorTemplates.LadderX + 0.8f - 0.01f || x + half <= FloorTemplates.LadderX - 0.8f,
                    p.name + " at " + p.transform.position.x);
                // inside the outer walls, on the floor or on something standing on it
                Assert.InRange(x + half, 0f, FloorTemplates.HalfWidth);
            }
            Assert.Single(g.GetComponentsInChildren<HangingLamp>());
        }
    }

    [Fact]
    public void PropsOnFloorsFarAboveTheViewSleepUndrawn()
    {
        var level = LoadBuilding(2f);
        // Picks floors whose base is more than 6 above the top of the view, well beyond where
        // props might still be awake.
        var far = level._floors.Where(f => f.BaseY > CameraManager.Instance.MaxY + 6f).SelectMany(CornerGroups).ToArray();
        // Guards the loop: with no such floor it would check nothing and still pass.
        Assert.NotEmpty(far);
        foreach (var g in far)
        {
            Assert.All(g.GetComponentsInChildren<BreakableProp>(), p => Assert.True(p.GetComponent<Rigidbody>()!.isKinematic));
            Assert.False(g.GetComponent<DisableRenderersOffScreen>()!.RenderersAreVisible);
        }
    }

    [Fact]
    public void EveryFloorKindsEdgePropsAreRealTemplatesWithItsOwnLightAndGlass()
    {
        // Passing true includes inactive children, which matters because these are templates and
        // not objects placed in a scene.
        Func<GameObject, int> hanging = g => g.GetComponentsInChildren<HangingLamp>(true).Length;
        // Each row names a floor kind, a way to count its own type of light, and whether its edge
        // props carry a window. A null counter, used for the rooftop, skips the light check.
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
            Assert.All(props, p => Assert.NotNull(p));
            // The edge lists may hold other props too, so just those that sleep off screen are
            // examined, and at least one must exist.
            var ours = props.Where(p => p!.GetComponent<SetKinematicOffScreen>() != null).ToArray();
            Assert.NotEmpty(ours);
            // Floor kinds differ in height, so the expected window position is worked out from the
            // kind's own first floor prefab.
            float height = info.floorPrefabs[0]!.height;
            foreach (var p in ours)
            {
                Assert.NotEmpty(p!.GetComponentsInChildren<BreakableProp>(true));
                if (lights != null) Assert.Equal(1, lights(p));
                var glass = p.GetComponentsInChildren<GlassShatter>(true);
                Assert.Equal(windows ? 1 : 0, glass.Length);
                // the glass sits at the height of the floor's side window, in a storey or a two-storey hall alike
                foreach (var g in glass)
                    Assert.Equal(height * 0.55f, g.transform.localPosition.y + FloorPropTemplates.MarkerHeight, 3);
            }
        }
        // The rooftop must have exactly one speaker among its left edge props, counted across the
        // whole list.
        Assert.Single(Resources.Load<FloorInfo>(FloorKinds.Rooftop)!.leftEdgePropsPrefabs
            .SelectMany(p => p!.GetComponentsInChildren<Speaker>(true)));
    }

    [Fact]
    public void AHeroLeaningOnTheSideWindowLeavesTheGlassWhole()
    {
        var level = LoadBuilding(0f);
        var hero = UnitManager.Instance.GetHero()!.Movement;
        // the lowest floor whose right-hand corner is ours
        var floor = level._floors.First(f => f.GetComponentsInChildren<GlassShatter>().Any(g => g.transform.position.x > 0f));
        // Single also asserts that this floor has just one pane on the right, the one the hero
        // will lean on.
        var pane = floor.GetComponentsInChildren<GlassShatter>().Single(g => g.transform.position.x > 0f);
        var com = hero.Torso.worldCenterOfMass;
        // The teleport takes an offset, so each part is target minus current: the centre of mass
        // goes to x = 9 and the hero's position to 0.1 above the floor.
        hero.CharacterPhysics.TeleportPosition(new Vector3(9f - com.x, floor.BaseY + 0.1f - hero.Position.y, 0f), true);
        // Gives the hero a second to land before walking, so that the push on the wall comes from
        // walking alone.
        _host.RunSeconds(1f);
        _keys.Press(KeyCode.D);
        _host.RunSeconds(2.5f);
        _keys.Release(KeyCode.D);
        // Without this check the glass would also stay whole if the hero got stuck on the way and
        // never touched it.
        Assert.True(hero.Torso.worldCenterOfMass.x > 10.8f, "the hero reached the wall");
        Assert.False(pane.HasShattered);
    }
}
