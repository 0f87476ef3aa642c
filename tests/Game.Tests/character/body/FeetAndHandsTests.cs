/// <summary>
/// Tests the foot's kicks and ground contact, and the hand's grabbing. Foot and Hand attach the
/// component to a limb before the character wakes and return it ready for use. Foot tests report
/// contacts by calling the contact methods directly, while hand tests put a ball or another
/// character beside the hand, call TryGrab and let the host step. One frame lasts 0.02 s, and the
/// waits are chosen to fall on either side of a time limit.
/// </summary>
public class FeetAndHandsTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    /// <summary>
    /// Returns a foot on the left leg moving at the given velocity. The other bodies are made
    /// kinematic, and the leg is frozen for the first frame; its velocity is set only after that,
    /// so the frame can't change it.
    /// </summary>
    private CharacterFoot Foot(Vector3 velocity)
    {
        var c = BodyKit.Character(kinematic: false, beforeWake: root =>
            root.transform.Find("Torso/LeftLeg")!.gameObject.AddComponent<CharacterFoot>());
        foreach (var rb in c.GetComponentsInChildren<Rigidbody>()) rb.isKinematic = true;
        var foot = c.LeftLeg.GetComponent<CharacterFoot>()!;
        c.LeftLeg.isKinematic = false;
        c.LeftLeg.constraints = RigidbodyConstraints.FreezeAll;
        _host.RunFrames(1);
        c.LeftLeg.constraints = RigidbodyConstraints.None;
        c.LeftLeg.velocity = velocity;
        return foot;
    }

    /// <summary>
    /// The limit for a kick lies above 0.1 and no higher than 0.2, since a prop of exactly 0.2
    /// already stays put.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, false)]
    public void A_landing_foot_kicks_only_light_loose_things(float mass, bool kicked)
    {
        var foot = Foot(new Vector3(0, -5f, 0));
        var body = foot.GetComponent<Rigidbody>()!;
        var v = body.velocity;
        // Runs the foot's own fixed step by name without stepping the physics, so the leg still
        // has velocity v when the contact comes.
        foot.SendMessage("FixedUpdate");
        var prop = BodyKit.Ball("Prop", new Vector3(2, 0, 0), mass, Layer.Ground);
        var push = foot.OnContactBegin(Layer.Ground, prop);
        Assert.Equal(kicked, push != null);
        // The heavy row ends here. For the light one, a fall of 5 becomes a push of 15 downwards,
        // and the same prop gets no push when the contact is reported on the default layer.
        if (push == null) return;
        Assert.Equal(v * 3f, push.force);
        Assert.Equal(0.2f, push.time);
        Assert.True(push.useVelocityChange);
        Assert.Null(foot.OnContactBegin(Layer.Default, prop));
    }

    [Fact]
    public void Ground_contact_counts_floors_platforms_and_characters_and_fades_over_a_tenth()
    {
        var foot = Foot(Vector3.zero);
        foreach (var layer in new[] { Layer.Ground, Layer.OneWayPlatform, Layer.Player, Layer.Enemy })
        {
            // Contact has to be reported again to last: two frames without a report clear it.
            // Ending each round off the ground also proves that the next layer sets the flag by
            // itself.
            foot.OnContactStay(layer);
            Assert.True(foot.IsOnGround);
            _host.RunFrames(2);
            Assert.False(foot.IsOnGround);
        }
        foot.OnContactStay(Layer.Ladder);
        Assert.False(foot.IsOnGround);

        foot.OnContactStay(Layer.Ground);
        // One frame leaves the touch 0.02 s old, within the tenth; the further 0.12 s makes it
        // 0.14 s and ends it.
        _host.RunFrames(1);
        Assert.True(foot.RecentlyTouchedGround);
        _host.RunSeconds(0.12f);
        Assert.False(foot.RecentlyTouchedGround);
    }

    private (HandGrabber hand, CharacterMovement owner) Hand(FactionType faction)
    {
        var c = BodyKit.Character(faction, beforeWake: root =>
        {
            var torso = root.transform.Find("Torso")!.GetComponent<Rigidbody>()!;
            var arm = BodyKit.Limb(torso, "LeftArm", new Vector3(0.4f, 0, 0));
            // Targets are placed 0.05 from the hand, inside the arm's sphere of radius 0.1. With
            // the collider on, the overlapping bodies would push each other apart.
            arm.GetComponent<Collider>()!.enabled = false;
            arm.gameObject.AddComponent<HandGrabber>();
        });
        return (c.GetComponentInChildren<HandGrabber>()!, c);
    }

    private static Rigidbody Target(CharacterMovement near, int layer) =>
        BodyKit.Ball("Target", near.GetComponentInChildren<HandGrabber>()!.transform.position + new Vector3(0.05f, 0, 0), 1f, layer);

    [Fact]
    public void A_grab_holds_from_the_next_step_until_the_window_that_started_it_ends()
    {
        var (hand, hero) = Hand(FactionType.Hero);
        Target(hero, Layer.Enemy);
        hand.TryGrab(1f);
        _host.RunFrames(1);
        Assert.True(hand.HasGrabbed);
        var joint = hand.GrabJoint!;
        Assert.Equal(ConfigurableJointMotion.Locked, joint.xMotion);
        Assert.Equal(40f, joint.angularXDrive.positionSpring);
        Assert.Equal(1f, joint.angularYZDrive.positionDamper);
        // The first frame and this wait add up to 0.92 s of the 1 s window, so the grip holds;
        // another 0.1 s makes 1.02 s and ends it.
        _host.RunSeconds(0.9f);
        Assert.True(hand.HasGrabbed);
        _host.RunSeconds(0.1f);
        Assert.False(hand.HasGrabbed);
    }

    [Fact]
    public void Hands_ignore_their_own_side()
    {
        var (hand, hero) = Hand(FactionType.Hero);
        Target(hero, Layer.Player);
        hand.TryGrab(1f);
        // An enemy target is held after one frame, so three frames without a grip show a refusal
        // and not a delay.
        _host.RunFrames(3);
        Assert.False(hand.HasGrabbed);
    }

    [Fact]
    public void An_enemy_reaching_for_a_smelly_hero_gags_instead_of_holding_on()
    {
        var perks = new GameObject("Perks").AddComponent<PassiveManager>();
        perks.Give(0, TestPerks.Make("Body Odour", c => c.bodyOdour = true));
        var (hand, enemy) = Hand(FactionType.Enemy);
        var hero = BodyKit.Character(FactionType.Hero, at: new Vector3(0.45f, 0.05f, 0));
        // This character has no component that assigns layers, so the torso is put on the player
        // layer by hand for the hand to see it as a hero.
        hero.Torso.gameObject.layer = Layer.Player;
        hero.Torso.position = hand.transform.position + new Vector3(0.05f, 0, 0);
        _host.RunFrames(1);
        hand.TryGrab(1f);
        _host.RunFrames(3);
        Assert.False(hand.HasGrabbed);
        // Only 0.06 s of the 1 s window has passed, so a grab time of zero means the attempt was
        // cancelled, not that it ran out.
        Assert.Equal(0f, hand.grabTime);
    }
}
