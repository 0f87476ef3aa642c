/// <summary>
/// Checks the level's colour blending and its lights, storm, clouds and cloth on a headless host.
/// The colour tests build small profiles, hand them to a controller directly or through a floor's
/// info, and let simulated time run until the blend has ended. The lamp and storm tests below set a
/// component's fields, step frames and compare the sequence seen with the one expected. Objects
/// that need their fields at start-up are built inactive and switched on last.
/// </summary>
public class ColorsControllerTests
{
    private readonly HeadlessHost _host = new();

    private static ColorsProfile Profile(string name, Color ambient, bool storm = false)
    {
        var p = DataAsset.CreateInstance<ColorsProfile>();
        p.name = name;
        p.ambientLight = ambient;
        p.fogMaxDistance = 20f;
        p.activateStorm = storm;
        return p;
    }

    private static FloorInfo Kind(ColorsProfile? profile)
    {
        var k = DataAsset.CreateInstance<FloorInfo>();
        k.colorProfile = profile;
        return k;
    }

    /// <summary>
    /// Base and blend profile are set while the object is inactive, so the controller first wakes
    /// with both equal to the start profile and no blend is under way.
    /// </summary>
    private static ColorsController Controller(ColorsProfile start)
    {
        var go = new GameObject("Colours");
        go.SetActive(false);
        var c = go.AddComponent<ColorsController>();
        c.BaseProfile = start;
        c.BlendProfile = start;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void AHeroOnAFloorOfAnotherProfileStartsABlendThatEndsInAboutThreeSeconds()
    {
        var day = Profile("Day", new Color(1f, 1f, 1f, 1f));
        var dusk = Profile("Dusk", new Color(0f, 0f, 0f, 1f));
        WorldFixture.Units();
        WorldFixture.Building((0f, Kind(dusk)));
        // With its feet at 0 the hero's torso is at y = 1, and floor((1 + 1) / 4) gives storey 0,
        // the floor that carries the dusk profile.
        WorldFixture.Hero(Vector3.zero);
        var colours = Controller(day);
        _host.RunFrames(2);
        Assert.True(colours.IsTransitioning);
        Assert.Equal(0, colours.LastTransitionFloorNumber);
        // Half of a three-second blend from ambient 1 to ambient 0 gives about 0.5. The next 1.6 s
        // bring the total just past three seconds, when the target profile must have become the
        // base one.
        _host.RunSeconds(1.5f);
        Assert.Equal(0.5f, RenderSettings.ambientLight.r, 1);
        _host.RunSeconds(1.6f);
        Assert.False(colours.IsTransitioning);
        Assert.Same(dusk, colours.BaseProfile);
        Assert.Equal(0f, RenderSettings.ambientLight.r, 3);
    }

    [Fact]
    public void WalkingDownToALowerFloorNeverChangesTheProfile()
    {
        var day = Profile("Day", Color.white);
        var dusk = Profile("Dusk", Color.black);
        WorldFixture.Units();
        WorldFixture.Building((0f, Kind(day)), (4f, Kind(dusk)));
        // Feet at 4 put the torso at 5, so the storey is floor(6 / 4) = 1 and the blend goes from
        // day to dusk. That first change is needed, or the later check for dusk would prove
        // nothing.
        var hero = WorldFixture.Hero(new Vector3(0f, 4f, 0f));
        var colours = Controller(day);
        _host.RunSeconds(3.5f);
        Assert.Same(dusk, colours.BaseProfile);
        // Moving the torso to y = 1 gives storey 0, whose profile is day. The same 3.5 s that were
        // enough for the blend upwards now have to leave dusk in place.
        hero.Torso.position = new Vector3(0f, 1f, 0f);
        _host.RunSeconds(3.5f);
        Assert.Same(dusk, colours.BaseProfile);
        Assert.False(colours.IsTransitioning);
    }

    [Fact]
    public void TheStormFollowsTheBlendTargetAndTheLevelsVolumesFadeAgainstOverridingProfiles()
    {
        var camObject = new GameObject("Main Camera") { tag = Tag.MainCamera };
        camObject.AddComponent<Camera>();
        var local = new GameObject("Local Volume").AddComponent<PostProcessVolume>();
        local.weight = 1f;
        var storm = new GameObject("Storm");
        var a = Profile("A", Color.white);
        var b = Profile("B", Color.black, storm: true);
        // Both profiles override the level's own volumes, so the local volume has to fade to 0
        // during the blend and stay there after it.
        a.overridePostProcessing = b.overridePostProcessing = true;
        var colours = Controller(a);
        colours.StormSystem = storm;
        // The controller lists just the local volume as the level's, although the camera now holds
        // two more volumes. Those two are the controller's global pair and must not be faded along
        // with it.
        Assert.Single(colours.VolumesInLevel);
        Assert.Equal(2, camObject.GetComponents<PostProcessVolume>().Length);
        colours.StartTransition(b);
        // The storm is switched by the call that starts the blend, with no frame in between: on
        // for a target with a storm, off again for one without.
        Assert.True(storm.activeSelf);
        _host.RunSeconds(1f);
        Assert.Equal(0f, local.weight);
        _host.RunSeconds(3f);
        Assert.Equal(0f, local.weight);
        Assert.Equal(1f, colours.BlendGlobalVolume!.weight, 3);
        colours.StartTransition(a);
        Assert.False(storm.activeSelf);
    }
}

/// <summary>
/// Steps lamps, lightning, clouds and cloth through time. The lamp tests depend on the order and
/// spacing of the knocks, and one of them replays the random draws in the order in which the
/// flicker makes them.
/// </summary>
public class LampsAndStormTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void StrikesCycleThroughTheBoltsInTurn()
    {
        var go = new GameObject("Storm");
        go.SetActive(false);
        var storm = go.AddComponent<StormSystem>();
        var bolts = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            bolts[i] = new GameObject("Bolt " + i);
            bolts[i]!.transform.SetParent(go.transform);
        }
        storm._lighningStrikes = bolts;
        storm._lightningFrequency = 0.5f;
        go.SetActive(true);
        var order = new List<int>();
        // Stops after four different strikes, or after 600 frames so that a storm that never
        // strikes fails the comparison instead of hanging the test.
        for (int f = 0; f < 600 && order.Count < 4; f++)
        {
            _host.RunFrames(1);
            // A bolt stays lit for several frames, so an index is noted only when it differs from
            // the last one. The result begins with 1 because the storm moves on to the next bolt
            // before it shows one.
            for (int i = 0; i < 3; i++)
                if (bolts[i]!.activeSelf && (order.Count == 0 || order[^1] != i)) order.Add(i);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, order);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 0 })]
    [InlineData(3, new[] { 0, 1, 2 })]   // an offset of the colour count or more starts at colour 0
    [InlineData(-1, new[] { 0, 1, 2 })]
    public void AColourSwitcherCyclesFromItsOffset(int offset, int[] expected)
    {
        var colours = new[] { Color.red, Color.green, Color.blue };
        var go = new GameObject("Party Light");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        var switcher = go.AddComponent<LightColorSwitcher>();
        switcher._colours = colours;
        switcher._colourOffset = offset;
        switcher._switchDelay = 0.5f;
        go.SetActive(true);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // One frame and then half a second make up each round, which matches the switch delay,
            // so each round sees one new colour. Offset 0 is advanced before the first colour is
            // shown, which is why the list starts at 1.
            _host.RunFrames(1);
            seen.Add(switcher.ColorIndex);
            Assert.Equal(colours[switcher.ColorIndex], light.color);
            _host.RunSeconds(0.5f);
        }
        Assert.Equal(expected, seen);
    }

    // a lamp at intensity 2 with its flicker, switched on
    private static (LightFlicker flicker, Light light) MakeLamp()
    {
        // The light and its intensity are in place before the object is switched on, so the
        // flicker finds 2 as the brightness to come back to.
        var go = new GameObject("Lamp");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.intensity = 2f;
        var flicker = go.AddComponent<LightFlicker>();
        flicker._light = light;
        go.SetActive(true);
        return (flicker, light);
    }

    [Fact]
    public void ALampKnockedAgainSoonFlickersWeakly()
    {
        var (flicker, light) = MakeLamp();
        // Three quiet seconds pass first, so the first real knock counts as a fresh one and
        // flickers at full strength, 1.
        _host.RunSeconds(3f);
        flicker.OnKnock(0.05f);
        Assert.False(flicker.IsFlickering, "too gentle");
        flicker.OnKnock(4f);
        Assert.True(flicker.IsFlickering);
        Assert.Equal(1f, flicker.LastIntensity);
        _host.RunSeconds(1f);
        // One second after a full flicker the knock is still too soon and gets strength 0.3.
        // Another one 0.3 s later gets 0.3 as well, so the weakening does not build up with each
        // knock.
        flicker.OnKnock(4f);
        Assert.Equal(0.3f, flicker.LastIntensity, 4);
        _host.RunSeconds(0.3f);
        flicker.OnKnock(4f);
        Assert.Equal(0.3f, flicker.LastIntensity, 4);
        _host.RunSeconds(5f);
        Assert.False(flicker.IsFlickering);
        Assert.Equal(2f, light.intensity);
    }

    [Fact]
    public void AFlickerSwitchesItsDrawnNumberOfTimesAtItsDrawnBrightnessesAndASecondOneStartsAfresh()
    {
        var (flicker, light) = MakeLamp();
        _host.RunFrames(1);
        for (int run = 0; run < 2; run++)
        {
            // at full intensity every wait is 0 s: one switch a frame, the first in the knock's frame
            Random.InitState(40 + run);
            // The expected list is made by drawing from the same seed in the flicker's own order:
            // the number of switches first, then a brightness and a wait for each. A change in the
            // order or number of draws in the flicker breaks this test.
            int n = Random.Range(10, 20);
            var expected = new List<float>();
            for (int i = 0; i < n; i++)
            {
                float r = Random.Range(-1f, 1f);
                // The result is thrown away, but the draw has to be made, or the next brightness
                // would come from the wrong place in the sequence.
                Random.Range(0.2f, 0.35f);
                // Even switches light the lamp at its base 2 plus the drawn offset, and odd ones
                // turn it off. A draw of -0.5 gives 1.5, for example.
                expected.Add(i % 2 == 0 ? r + 2f : 0f);
            }
            expected.Add(2f);
            // The seed is set again because working out the expected list has used up the
            // sequence.
            Random.InitState(40 + run);
            flicker.Flicker(1f);
            var seen = new List<float> { light.intensity };
            for (int frame = 0; frame < 40 && flicker.IsFlickering; frame++)
            {
                _host.RunFrames(1);
                // Equal neighbours are skipped, but the frame that ends the flicker is noted in
                // any case, as it holds the restored brightness of 2.
                if (seen[^1] != light.intensity || !flicker.IsFlickering) seen.Add(light.intensity);
            }
            Assert.False(flicker.IsFlickering);
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void AHangingLampFirstSwitchesOffAndComesBackOnAfterItsFlicker()
    {
        var go = new GameObject("Hanging");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.intensity = 1.5f;
        var lamp = go.AddComponent<HangingLamp>();
        lamp.light = light;
        go.SetActive(true);
        _host.RunFrames(1);
        lamp.Knock("Hero");
        // No frame has run since the knock, so the lamp goes dark within the call itself.
        Assert.Equal(0f, light.intensity);
        Assert.True(lamp.IsFlickering);
        _host.RunSeconds(1.5f);
        Assert.False(lamp.IsFlickering);
        Assert.Equal(1.5f, light.intensity);
    }

    [Fact]
    public void CloudsDriftLeftAndWrapRound()
    {
        var holder = new GameObject("Clouds");
        holder.SetActive(false);
        var cloud = new GameObject("Cloud");
        cloud.transform.SetParent(holder.transform);
        // At its slowest, 2 units a second, the cloud drifts 0.4 in 0.2 s, from -29.9 to -30.3.
        // That is enough to cross the left edge, so it must turn up beyond 30 on the right with
        // its height unchanged.
        cloud.transform.position = new Vector3(-29.9f, 5f, 40f);
        var c = cloud.AddComponent<Cloud>();
        holder.AddComponent<CloudController>().globalCloudSpeed = 2f;
        holder.SetActive(true);
        Assert.InRange(c.Speed, 2f, 6f);
        _host.RunSeconds(0.2f);
        Assert.True(cloud.transform.position.x > 30f);
        Assert.Equal(5f, cloud.transform.position.y);
    }

    [Fact]
    public void TheClothIsPinnedAtFourVerticesAndLooseElsewhere()
    {
        var go = new GameObject("Banner");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(1f, 1f, 2);
        var cloth = go.AddComponent<Cloth>();
        go.AddComponent<ClothHack>();
        go.SetActive(true);
        var c = cloth.coefficients;
        // More than six vertices are needed for the loop to meet loose vertices on both sides of
        // the pinned pair 4 and 5.
        Assert.True(c.Length > 6);
        for (int i = 0; i < c.Length; i++) Assert.Equal(i is 0 or 1 or 4 or 5 ? 0f : 0.8f, c[i].maxDistance);
    }
}
