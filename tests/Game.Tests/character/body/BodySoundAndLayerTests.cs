/// <summary>
/// Checks how a body part answers impacts and how a character's parts move between collision
/// layers. The impact tests get a prepared part from Part and call OnImpact by hand with a chosen
/// speed and normal, so no real collision is needed; they then run one frame before reading the
/// velocity. The layer test builds its own character and steps time past the end of a dodge. xUnit
/// creates the class anew for each test, so the host is not shared between them.
/// </summary>
public class BodySoundAndLayerTests
{
    private readonly HeadlessHost _host = BodyKit.Host();

    private sealed class DodgeState : CharacterMovementState
    {
        public override bool IsDodging() => true;
    }

    /// <summary>
    /// Builds a character with impact sounds on the named part and returns it at rest, ready for a
    /// hand-made impact. The banks are assigned before the root wakes, and the search passes true
    /// because the root is still inactive then and its children would otherwise be skipped.
    /// </summary>
    private (CharacterMovement c, ImpactFloorSounds impacts) Part(string name = "Torso")
    {
        var c = BodyKit.Character(kinematic: false, beforeWake: root =>
        {
            var part = root.GetComponentsInChildren<Rigidbody>(true).First(b => b.name == name).gameObject;
            var impacts = part.AddComponent<ImpactFloorSounds>();
            impacts.impactSounds = Resources.Load<ImpactSoundBank>("Sounds/BodyThudSoft");
            impacts.impactHardSounds = Resources.Load<ImpactSoundBank>("Sounds/BodyThudHard");
            impacts.impactDamageSounds = Resources.Load<ImpactSoundBank>("Sounds/HeadCrack");
        });
        // Freezing the bodies and then releasing only the tested one keeps the rest of the
        // character still while time runs.
        foreach (var rb in c.GetComponentsInChildren<Rigidbody>()) rb.constraints = RigidbodyConstraints.FreezeAll;
        var body = c.GetComponentsInChildren<Rigidbody>().First(b => b.name == name);
        body.constraints = RigidbodyConstraints.None;
        body.drag = 0f;
        _host.RunSeconds(0.2f); // bounces are at most one per tenth of a second, counted from the start
        // Clears whatever speed the part gathered during the wait, so a later reading shows the
        // impact alone.
        body.velocity = Vector3.zero;
        return (c, body.GetComponent<ImpactFloorSounds>()!);
    }

    /// <summary>
    /// Speeds 4 and 10 both give the lower limit of 6, 15 falls between the limits with 8, and 40
    /// gives the upper limit of 11.
    /// </summary>
    [Theory]
    [InlineData(15f, 8)]
    [InlineData(10f, 6)]
    [InlineData(4f, 6)]
    [InlineData(40f, 11)]
    public void Blood_of_a_hard_impact_grows_with_speed_from_six_to_eleven(float speed, int count) =>
        Assert.Equal(count, ImpactFloorSounds.BloodCount(speed));

    [Fact]
    public void A_hard_impact_bounces_the_part_off_the_wall_once_per_tenth()
    {
        var (c, impacts) = Part();
        var body = impacts.GetComponent<Rigidbody>()!;
        // Pins the loaded bank's threshold: the speed of 15 used below counts as hard because it
        // is above 3.
        Assert.Equal(3f, impacts.impactHardSounds!.VelocityRange.Min);
        impacts.OnImpact(Layer.Ground, new Vector3(15, 0, 0), true, new Vector3(-1, 0, 0), body.position);
        _host.RunFrames(1);
        Assert.InRange(body.velocity.x, -8.96f, -8.94f); // 0.33 × 15 + 4 along the wall's normal

        // The speed is zeroed so that the first bounce can't be mistaken for a second. Only one
        // frame of 0.02 s has passed, which is inside the tenth, so the same impact must add
        // nothing.
        body.velocity = Vector3.zero;
        impacts.OnImpact(Layer.Ground, new Vector3(15, 0, 0), true, new Vector3(-1, 0, 0), body.position);
        _host.RunFrames(1);
        Assert.Equal(0f, body.velocity.x, 2);
    }

    [Fact]
    public void A_fragile_head_takes_damage_even_from_a_soft_touch_and_is_fragile_no_more()
    {
        var (c, impacts) = Part("Head");
        impacts.BecomeFragile();
        Assert.True(impacts.IsFragile);
        float before = c.Health.CurrentHealth;
        // Speed 1 is below the hard bank's minimum of 3, so the damage has to come from the
        // fragility. Health and the fragile flag change within the call; the bounce is read a
        // frame later.
        impacts.OnImpact(Layer.Ground, new Vector3(0, 1f, 0), true, Vector3.up, impacts.transform.position);
        Assert.Equal(before - DamageData.GetHeroDamage(0), c.Health.CurrentHealth);
        Assert.False(impacts.IsFragile);
        _host.RunFrames(1);
        // The ordinary bounce would give only 0.33 × 1 + 4 = 4.33, so a speed above 10 shows the
        // stronger throw.
        Assert.True(impacts.GetComponent<Rigidbody>()!.velocity.y > 10f);
    }

    [Fact]
    public void A_dodging_character_only_thuds_softly()
    {
        var (c, impacts) = Part();
        c.PlayMovementState(DataAsset.CreateInstance<DodgeState>(), true, -1);
        Assert.True(c.IsDodging());
        var body = impacts.GetComponent<Rigidbody>()!;
        // The same impact gives a speed of 8.95 to a character that isn't dodging, so zero here is
        // due to the dodge state.
        impacts.OnImpact(Layer.Ground, new Vector3(15, 0, 0), true, new Vector3(-1, 0, 0), body.position);
        _host.RunFrames(1);
        Assert.Equal(0f, body.velocity.x, 2);
    }

    [Fact]
    public void Layers_go_to_the_side_then_dodging_then_back_with_the_feet_and_the_ignored_kept()
    {
        var c = BodyKit.Character(FactionType.Hero, beforeWake: root =>
        {
            // The left leg starts on a layer of its own and the right leg carries the ignore tag
            // before the component wakes, so both exceptions are in place when layers are first
            // assigned.
            root.transform.Find("Torso/LeftLeg")!.gameObject.layer = Layer.CollideWithOneWayPlatform;
            root.transform.Find("Torso/RightLeg")!.gameObject.tag = Tag.Ignore;
            root.AddComponent<AssignCharacterLayers>();
        });
        _host.RunFrames(1);
        var layers = c.GetComponent<AssignCharacterLayers>()!;
        Assert.Equal(Layer.Player, c.Torso.gameObject.layer);
        Assert.Equal(Layer.CollideWithOneWayPlatform, c.LeftLeg.gameObject.layer);
        Assert.Equal(Layer.Default, c.RightLeg.gameObject.layer);

        layers.StartDodging(0.5f);
        Assert.Equal(Layer.Dodging, c.Torso.gameObject.layer);
        Assert.Equal(Layer.Dodging, c.LeftLeg.gameObject.layer);
        // 0.4 s is still inside the 0.5 s dodge; the further 0.14 s makes 0.54 s and passes its
        // end. The left leg must then return to its own layer, not to the side's.
        _host.RunSeconds(0.4f);
        Assert.Equal(Layer.Dodging, c.Torso.gameObject.layer);
        _host.RunSeconds(0.14f);
        Assert.Equal(Layer.Player, c.Torso.gameObject.layer);
        Assert.Equal(Layer.CollideWithOneWayPlatform, c.LeftLeg.gameObject.layer);

        layers.FadeOutOfExistence();
        Assert.Equal(Layer.Ground, c.Head.gameObject.layer);
        Assert.Equal(Layer.Default, c.RightLeg.gameObject.layer);
    }
}
