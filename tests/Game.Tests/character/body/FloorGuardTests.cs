/// <summary>
/// Covers the helpers that keep characters on the right side of floors: the rescue arithmetic, feet
/// that pass through one-way platforms, and the lift at the top of a ladder. The arithmetic is
/// tested through static calls without a scene. PlatformRig and Climber build the characters for
/// the rest, adding the components and the objects they need before the root wakes. Tests then set
/// input, positions or velocity, run a few frames and read the outcome.
/// </summary>
public class FloorGuardTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    /// <summary>
    /// The rows fit storeys four units high: 7 and 5 leave 3 and 1 above the floor at 4. Below zero
    /// the height still counts up from the floor beneath, so −1 gives 3 and not −1.
    /// </summary>
    [Theory]
    [InlineData(7.0f, 3f)]
    [InlineData(5.0f, 1f)]
    [InlineData(6.0f, 2f)]
    [InlineData(-1.0f, 3f)]
    public void Height_within_the_storey(float y, float h) => Assert.Equal(h, SaveCharacterFromDematerialization.HeightInStorey(y), 4);

    /// <summary>
    /// The sign is taken for attempts 1 to 15. Attempts 1 to 4 go one way, 5 to 9 the other, 10 to
    /// 14 back, and 15 turns again. Heights 1 and 3 give opposite signs, and the middle height 2
    /// gives no direction at all.
    /// </summary>
    [Fact]
    public void Quick_rescues_drag_four_one_way_then_five_the_other_then_five_back()
    {
        int[] Run(float h) => Enumerable.Range(1, 15).Select(n => SaveCharacterFromDematerialization.DragDirection(h, n)).ToArray();
        Assert.Equal(new[] { 1, 1, 1, 1, -1, -1, -1, -1, -1, 1, 1, 1, 1, 1, -1 }, Run(1f));
        Assert.Equal(new[] { -1, -1, -1, -1, 1, 1, 1, 1, 1, -1, -1, -1, -1, -1, 1 }, Run(3f));
        Assert.All(Run(2f), d => Assert.Equal(0, d));
    }

    /// <summary>An enemy whose torso hangs in the air with two legs that decide the pass-through, and a platform.</summary>
    private (CharacterMovement c, FeetVersusOneWayPlatforms feet, BoxCollider platform) PlatformRig()
    {
        var c = BodyKit.Character(FactionType.Enemy, beforeWake: root =>
        {
            var torso = root.transform.Find("Torso")!;
            var feet = torso.gameObject.AddComponent<FeetVersusOneWayPlatforms>();
            var legs = torso.GetComponentsInChildren<Rigidbody>(true).Where(b => b.name.EndsWith("Leg")).ToArray();
            feet._rigidbodies = legs;
            feet._feetColliders = legs.SelectMany(l => l.GetComponents<Collider>()).ToArray();
        });
        // The platform fills heights 0.9 to 1.1, so the legs start beneath it at 0.5. Two frames
        // let the physics notice the overlap before a test begins.
        var platform = BodyKit.Slab(new Vector3(0, 1.0f, 0), new Vector3(3f, 0.2f, 2f), Layer.OneWayPlatform);
        _host.RunFrames(2);
        return (c, c.Torso.GetComponent<FeetVersusOneWayPlatforms>()!, platform);
    }

    /// <summary>
    /// The rig's bodies are kinematic and have no gravity, so the legs stay at the height given
    /// here while frames run.
    /// </summary>
    private static void LegsAt(CharacterMovement c, float y)
    {
        c.LeftLeg.position = new Vector3(-0.1f, y, 0);
        c.RightLeg.position = new Vector3(0.1f, y, 0);
    }

    [Fact]
    public void Holding_down_passes_the_feet_through_and_rising_above_gives_the_platform_back()
    {
        var (c, feet, platform) = PlatformRig();
        c.Input.down = true;
        _host.RunFrames(2);
        Assert.Contains(platform, feet.IgnoredPlatforms);
        Assert.True(Physics.GetIgnoreCollision(platform, c.LeftLeg.GetComponent<Collider>()!));

        // Letting go of down is not enough to restore the platform: at 0.6 the legs are still
        // under it. At 1.5 the lowest point of their spheres is 1.4, clear of the top at 1.1, and
        // both the list and the physics pair are reset.
        c.Input.down = false;
        LegsAt(c, 0.6f);
        _host.RunFrames(3);
        Assert.Contains(platform, feet.IgnoredPlatforms);
        LegsAt(c, 1.5f);
        _host.RunFrames(3);
        Assert.Empty(feet.IgnoredPlatforms);
        Assert.False(Physics.GetIgnoreCollision(platform, c.LeftLeg.GetComponent<Collider>()!));
    }

    [Fact]
    public void Long_after_the_last_trigger_a_platform_is_still_given_back_once_the_feet_are_above_it()
    {
        var (c, feet, platform) = PlatformRig();
        c.Input.down = true;
        _host.RunFrames(2);
        c.Input.down = false;
        LegsAt(c, 0.6f);
        // The wait gives any time limit on ignored platforms a chance to run out; the platform
        // must still be listed while the legs remain below.
        _host.RunSeconds(3.5f);
        Assert.Contains(platform, feet.IgnoredPlatforms);
        LegsAt(c, 1.5f);
        _host.RunFrames(3);
        Assert.Empty(feet.IgnoredPlatforms);
    }

    /// <summary>
    /// Builds a free-moving climber, with a slab above the feet if asked. An empty foot end, such
    /// as "LeftFootEnd", is put at the centre of each leg before the ladder component is added.
    /// </summary>
    private CharacterMovement Climber(bool platformAbove)
    {
        var c = BodyKit.Character(kinematic: false, beforeWake: root =>
        {
            foreach (var leg in root.GetComponentsInChildren<Rigidbody>(true).Where(b => b.name.EndsWith("Leg")))
            {
                var end = new GameObject(leg.name.Replace("Leg", "FootEnd"));
                end.transform.SetParent(leg.transform, false);
            }
            root.AddComponent<GuaranteeClimbingLadder>();
        });
        c.Torso.constraints = RigidbodyConstraints.FreezeRotation;
        if (platformAbove) BodyKit.Slab(new Vector3(0, 2.5f, 0), new Vector3(3f, 0.2f, 2f), Layer.OneWayPlatform);
        _host.RunFrames(1);
        return c;
    }

    [Fact]
    public void The_ladder_top_lift_raises_a_slow_torso_but_not_a_fast_one()
    {
        var c = Climber(platformAbove: true);
        var guarantee = c.GetComponent<GuaranteeClimbingLadder>()!;
        guarantee.TurnOn();
        // If the pull in the formula below were applied at 12, the speed would become 12 + 3 × 0.4
        // = 13.2, outside the accepted range.
        c.Torso.velocity = new Vector3(0, 12f, 0);
        _host.RunFrames(1);
        Assert.True(guarantee.IsTurnedOn);
        Assert.InRange(c.Torso.velocity.y, 11f, 12.01f);

        // Here the pull applies: 4 + 11 × 0.4 = 8.4, which the range accepts with a little room
        // for the joints.
        c.Torso.velocity = new Vector3(0, 4f, 0);
        _host.RunFrames(1);
        // 4 + (10 + 5 − 4) × clamp01(0.02 × 20)
        Assert.InRange(c.Torso.velocity.y, 8.0f, 8.5f);
        Assert.True(c.IsGuaranteeingLadderClimb);
    }

    [Fact]
    public void Without_a_platform_above_the_feet_the_lift_ends_at_once_and_the_arms_come_back()
    {
        var c = Climber(platformAbove: false);
        var guarantee = c.GetComponent<GuaranteeClimbingLadder>()!;
        guarantee.TurnOn();
        _host.RunFrames(2);
        Assert.False(guarantee.IsTurnedOn);
        Assert.False(guarantee.WaitingToGiveBackArms);
    }
}
