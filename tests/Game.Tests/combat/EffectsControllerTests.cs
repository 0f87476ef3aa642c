/// <summary>
/// Checks what the effect calls leave in the scene: damage numbers, particles and pushed bodies.
/// Most tests call the controller held by the fixture, then read the objects or particle counts at
/// once or after the host has advanced time in steps of 0.01 s. The area push is static and is
/// judged by its log entries instead, so that test swaps the shared log sink and must put it back.
/// </summary>
public class EffectsControllerTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CombatFixture _fx = new(withEffects: true);
    private EffectsController Fx => _fx.effects!;

    /// <summary>
    /// Amounts above zero are damage, shown plain for 1.66 s. Zero and below are healing, shown as
    /// a plus sign and the size for 1 s, so -3 reads "+3" and 0 reads "+0".
    /// </summary>
    [Theory]
    [InlineData(7, "7", 1.66f)]
    [InlineData(1, "1", 1.66f)]
    [InlineData(0, "+0", 1f)]
    [InlineData(-3, "+3", 1f)]
    public void ANumberShowsDamageOrHealingAndLivesAccordingly(int n, string text, float life)
    {
        Fx.MakeDamageNumber(n, new Vector3(1f, 2f, 0f), Color.red);
        var number = Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>());
        Assert.Equal(text, number.text!.text);
        Assert.Equal(Color.red, number.text.color);
        Assert.Equal(life, number.Life, 4);
        _host.RunSeconds(0.5f);
        // Numbers rise 0.4 units a second, so half a second lifts this one from 2 to 2.2.
        Assert.Equal(2f + 0.4f * 0.5f, number.transform.position.y, 2);
        // Together with the half second above this runs to 0.02 s past the end of the life, two
        // frames of margin.
        _host.RunSeconds(life - 0.5f + 0.02f);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageNumber>());
    }

    [Fact]
    public void AWhiteNumberOverTheWhiteHitFlashKeepsADarkRimAndDrawsOverTheScene()
    {
        Fx.MakeDamageNumber(2, Vector3.zero, Color.white);
        var label = Assert.Single(EngineObject.FindObjectsOfType<DamageNumber>()).text!;
        Assert.True(label.alwaysOnTop);
        Assert.Equal(1f, label.outlineColor.a);
        Assert.True(label.outlineColor.grayscale < 0.2f, $"rim {label.outlineColor}");
        // The outline width is relative to the line height, so only the product tells how thick
        // the rim really is.
        Assert.True(label.outlineWidth * label.lineHeight > 0.02f, "a rim thin enough to vanish");
    }

    [Fact]
    public void NumbersSwitchedOffShowNothing()
    {
        Fx._showDamageNumbers = false;
        Fx.MakeDamageNumber(-5, Vector3.zero, Color.white);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageNumber>());
    }

    /// <summary>
    /// The totals match two thirds of the count rounded up: 10 gives 6.67, so 7, and 6 gives 4. At
    /// most six leave at once, so with 10 the seventh follows within the next 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(10, 6, 7)]
    [InlineData(6, 4, 4)]
    [InlineData(0, 0, 0)]
    public void SparksLeaveInGroupsOfSixFollowingTheBody(int count, int atOnce, int total)
    {
        var body = new GameObject("Body");
        Fx.MakeSparks(body.transform, Vector3.zero, new Vector3(1f, 0f, 0f), count, 1f, FactionType.Enemy);
        Assert.Equal(atOnce, Fx._enemySparks!.particleCount);
        _host.RunSeconds(0.05f);
        Assert.Equal(total, Fx._enemySparks.particleCount);
        Assert.Equal(0, Fx._heroSparks!.particleCount);
    }

    [Fact]
    public void BloodAndStinkLinesEmitTheirRoundedUpCounts()
    {
        Fx.MakeBlood(Vector3.zero, Vector3.right, 10, FactionType.Neutral);
        // Ten drops split into two thirds and one third, each rounded up: 6.67 becomes 7 and 3.33
        // becomes 4, so 11 leave in total.
        Assert.Equal(7 + 4, Fx._damageNeutralBlood!.particleCount);
        Fx.MakeBlood(Vector3.zero, Vector3.right, 0, FactionType.Hero);
        Assert.Equal(0, Fx._damageHeroBlood!.particleCount);
        Fx.MakeStinkLines(Vector3.zero, Vector3.up, 2.5f, 0.3f);
        // A count of 2.5 is rounded up to 3.
        Assert.Equal(3, Fx._stinkLines!.particleCount);
    }

    [Fact]
    public void TheAreaPushHitsEachOtherHealthOnTheFloorOnce()
    {
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, new Vector3(0f, 1f, 0f), playerNumber: 0);
        var enemy = CombatFixture.MakeCharacter("Enemy", FactionType.Enemy, new Vector3(1f, 1f, 0f));
        // a second collider of the same character in the box
        var arm = new GameObject("Arm") { layer = Layer.Enemy };
        // The arm belongs to the enemy's body, so the push can meet the same health through two
        // colliders.
        arm.transform.SetParent(enemy.Torso.transform, false);
        arm.AddComponent<BoxCollider>().size = Vector3.one * 0.2f;
        var upstairs = CombatFixture.MakeCharacter("Upstairs", FactionType.Enemy, new Vector3(0.5f, 5f, 0f));
        var friend = CombatFixture.MakeCharacter("Friend", FactionType.Hero, new Vector3(-1f, 1f, 0f), playerNumber: 1);
        _host.RunFrames(1);
        // every hit on an invulnerable body logs once, so the log counts the hits
        foreach (var c in new[] { enemy, upstairs, friend }) c.Health.SetInvulnerable(10f);
        var log = new CapturingLogSink();
        Debug.Sink = log;
        try
        {
            EffectsController.ApplyExplosionForce(new Vector3(0f, 1f, 0f), 4.2f, 4f, hero.Unit, FactionType.Hero, 0);
        }
        finally { Debug.Reset(); }
        // One entry means that the enemy was hit once despite its two colliders, that the unit
        // four units higher was missed, and that the friend of the pusher's faction was spared.
        Assert.Equal(1, log.Entries.Count(e => e.message == "Is invulnerable "));
        Assert.Equal(10f, enemy.Health.CurrentHealth);
    }
}
