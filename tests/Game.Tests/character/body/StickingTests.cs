/// <summary>
/// Tests when body parts of an enemy stick to surfaces and when they let go. Enemy puts the
/// sticking component on the head and legs, Part fetches one of them by name, and tests call
/// OnImpact with a surface, its body if it has one, and a normal; the result tells whether the part
/// stuck. A successful stick adds a StickBodyPartToWall to the part and raises the character's
/// count, which limits how many can hold at once. Glue from GuaranteeSticking makes the outcome
/// certain where it is otherwise a matter of repeated tries.
/// </summary>
public class StickingTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    /// <summary>
    /// Adds the brain and, on the bodies other than the torso, the sticking component, before the
    /// root wakes. The side can be changed, so the same build also yields a hero for the refusal
    /// test.
    /// </summary>
    private CharacterMovement Enemy(FactionType faction = FactionType.Enemy) => BodyKit.Character(faction, kinematic: false, beforeWake: root =>
    {
        root.AddComponent<EnemyAI>();
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(true))
            if (rb.name != "Torso") rb.gameObject.AddComponent<ConsiderStickingBodyPart>();
    });

    private static ConsiderStickingBodyPart Part(CharacterMovement c, string name) =>
        c.GetComponentsInChildren<ConsiderStickingBodyPart>().First(p => p.name == name);

    /// <summary>
    /// Points sideways, as a wall's surface does; floors are reported with an upward normal
    /// instead.
    /// </summary>
    private static readonly Vector3 WallNormal = new(-1, 0, 0);

    [Fact]
    public void Without_glue_a_floor_never_holds_a_part_even_with_the_perk_on_a_stunned_enemy()
    {
        var perks = new GameObject("Perks").AddComponent<PassiveManager>();
        perks.Give(0, TestPerks.Make("Sticky Walls", c => c.enemiesStickToWalls = true));
        var c = Enemy();
        c.SetStunTime(5f);
        var floor = BodyKit.Slab(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4)).gameObject;
        var head = Part(c, "Head");
        // One refusal would prove little where sticking isn't certain, so the floor is tried 60
        // times. The wall then gets up to 300 tries and the loop stops at the first success, so
        // the count can only be 0 or 1. No frame runs in between, so the stun doesn't wear down.
        for (int i = 0; i < 60; i++) Assert.False(head.OnImpact(floor, null, head.transform.position, Vector3.up));
        int stuck = 0;
        var wall = BodyKit.Slab(new Vector3(3, 1, 0), new Vector3(1, 4, 4)).gameObject;
        for (int i = 0; i < 300 && stuck == 0; i++)
            if (head.OnImpact(wall, null, head.transform.position, WallNormal)) stuck++;
        Assert.Equal(1, stuck);
    }

    [Fact]
    public void Glue_sticks_to_anything_static_but_never_to_moving_bodies_ignored_surfaces_or_heroes()
    {
        var c = Enemy();
        var floor = BodyKit.Slab(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4)).gameObject;
        // The crate is on the ground layer like the slabs, so it is refused for having a body, not
        // for its layer.
        var crate = BodyKit.Ball("Crate", new Vector3(2, 0, 0), 5f, Layer.Ground);
        var ignored = BodyKit.Slab(new Vector3(-3, 1, 0), new Vector3(1, 4, 4)).gameObject;
        ignored.tag = Tag.Ignore;
        var leg = Part(c, "LeftLeg");
        leg.GuaranteeSticking();
        // Glue also takes ladder climbing away from the brain, at once and before anything has
        // stuck.
        Assert.False(c.AI!.CanClimbLadders);
        Assert.False(leg.OnImpact(crate.gameObject, crate, leg.transform.position, WallNormal));
        Assert.False(leg.OnImpact(ignored, null, leg.transform.position, WallNormal));
        // The same kind of floor impact is refused without glue, so this success is the glue's
        // doing.
        Assert.True(leg.OnImpact(floor, null, leg.transform.position, Vector3.up));
        Assert.Equal(1, c.StickingBodyPartCount);

        var hero = Enemy(FactionType.Hero);
        var heroLeg = Part(hero, "LeftLeg");
        heroLeg.GuaranteeSticking();
        Assert.False(heroLeg.OnImpact(floor, null, heroLeg.transform.position, WallNormal));
    }

    [Fact]
    public void A_third_part_cannot_stick_until_one_lets_go()
    {
        var c = Enemy();
        var wall = BodyKit.Slab(new Vector3(3, 1, 0), new Vector3(1, 4, 4)).gameObject;
        var parts = new[] { "Head", "LeftLeg", "RightLeg" }.Select(n => Part(c, n)).ToArray();
        foreach (var p in parts) p.GuaranteeSticking();
        Assert.True(parts[0].OnImpact(wall, null, parts[0].transform.position, WallNormal));
        Assert.True(parts[1].OnImpact(wall, null, parts[1].transform.position, WallNormal));
        Assert.False(parts[2].OnImpact(wall, null, parts[2].transform.position, WallNormal));
        // Releasing the head lowers the count from 2 to 1 without a frame, which makes room for
        // the third part straight away.
        c.Head.GetComponent<StickBodyPartToWall>()!.UnStick();
        Assert.Equal(1, c.StickingBodyPartCount);
        Assert.True(parts[2].OnImpact(wall, null, parts[2].transform.position, WallNormal));
    }

    [Fact]
    public void A_stuck_part_weakens_over_its_last_four_seconds_and_a_dead_one_lets_go_three_times_as_fast()
    {
        var c = Enemy();
        var wall = BodyKit.Slab(new Vector3(3, 1, 0), new Vector3(1, 4, 4)).gameObject;
        var head = Part(c, "Head");
        head.GuaranteeSticking();
        Assert.True(head.OnImpact(wall, null, head.transform.position, WallNormal));
        var sticky = c.Head.GetComponent<StickBodyPartToWall>()!;
        Assert.Equal(5000f, sticky.Joint!.breakForce);
        // The extra 0.02 is used up by the one frame that follows, so the force is read at exactly
        // 3 s left: 3000, down from 5000.
        sticky.stickTime = 3f + 0.02f;
        _host.RunFrames(1);
        Assert.Equal(3000f, sticky.Joint!.breakForce, 0);

        sticky.stickTime = 1.2f;
        c.Health.SetCurrentHealth(0f);
        // For the dead, 1.2 s runs out in 0.4 s. After 0.38 s, 1.14 s has been used and the part
        // still holds; after 0.44 s, 1.32 s has been used and it lets go.
        _host.RunSeconds(0.38f);
        Assert.False(sticky.IsDone);
        _host.RunSeconds(0.06f);
        Assert.True(sticky.IsDone);
        Assert.Equal(0, c.StickingBodyPartCount);
    }

    [Fact]
    public void Glue_wears_off_and_gives_the_brain_its_ladders_back()
    {
        var c = BodyKit.Character(FactionType.Enemy, beforeWake: root =>
        {
            root.AddComponent<EnemyAI>();
            root.transform.Find("Torso/Head")!.gameObject.AddComponent<ConsiderStickingBodyPart>();
            // With a reduce speed of 1 the glue lasts between 1.7 and 1.9 s, and the two waits
            // fall on either side of its end. Ladder climbing must come back when the glue goes,
            // not before.
            root.AddComponent<ReduceStickinessOverTime>().reduceSpeed = 1f;
        });
        var head = c.GetComponentInChildren<ConsiderStickingBodyPart>()!;
        head.GuaranteeSticking();
        _host.RunSeconds(1.7f);
        Assert.True(head.IsCoveredInGlue);
        Assert.False(c.AI!.CanClimbLadders);
        _host.RunSeconds(0.2f);
        Assert.False(head.IsCoveredInGlue);
        Assert.True(c.AI!.CanClimbLadders);
    }
}
