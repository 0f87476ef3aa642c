public class FallingDamagerTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    /// <summary>A character whose torso is a free body (gravity off) with a fall damager, above a ground slab at y 0.</summary>
    private (CharacterMovement c, FallingDamager falls) Faller(FactionType side, float startY)
    {
        var ground = new GameObject("Ground") { layer = Layer.Ground };
        ground.transform.position = new Vector3(0f, -0.25f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 0.5f, 4f);
        var c = WeaponFixture.Character("Faller", side, 0f, 20f, side == FactionType.Hero ? 0 : -1, startY);
        c.Torso.isKinematic = false;
        c.Torso.useGravity = false;
        c.Torso.GetComponent<BoxCollider>()!.isTrigger = true;
        var falls = c.gameObject.AddComponent<FallingDamager>();
        return (c, falls);
    }

    /// <summary>Lets the damager settle up high, then drops the torso to just above the ground at a speed.</summary>
    private void DropAndLand(CharacterMovement c, float dropFrom, float landingSpeed)
    {
        _host.RunSeconds(0.8f);
        c.Torso.useGravity = true; // a hero whose torso floats is never hurt by falls
        c.Torso.position = new Vector3(0f, dropFrom, 0f);
        c.Torso.velocity = Vector3.zero;
        _host.RunFrames(2);
        c.Torso.position = new Vector3(0f, 0.9f, 0f);
        c.Torso.velocity = new Vector3(0f, -landingSpeed, 0f);
        _host.RunFrames(1);
    }

    [Fact]
    public void AFloatingHeroIsNeverHurtByAFall()
    {
        var (c, falls) = Faller(FactionType.Hero, 1f);
        _host.RunSeconds(0.8f);
        c.Torso.position = new Vector3(0f, 9.5f, 0f);
        _host.RunFrames(2);
        c.Torso.position = new Vector3(0f, 0.9f, 0f);
        c.Torso.velocity = new Vector3(0f, -15f, 0f);
        _host.RunFrames(1);
        Assert.Equal(20f, c.Health.CurrentHealth);
        Assert.NotNull(falls);
    }

    [Theory]
    // side, height the ground was last seen from, landing speed, damage
    [InlineData(FactionType.Enemy, 9.5f, 15f, 4f)]
    [InlineData(FactionType.Enemy, 9.5f, 25f, 6f)]
    [InlineData(FactionType.Hero, 9.5f, 15f, 1f)]
    [InlineData(FactionType.Enemy, 9.5f, 4f, 0f)]
    [InlineData(FactionType.Enemy, 5f, 15f, 0f)]
    public void ALandingFarBelowTheLastGroundHurtsByItsSpeedAndAHeroTakesOne(FactionType side, float from, float speed, float damage)
    {
        var (c, _) = Faller(side, 1f);
        DropAndLand(c, from, speed);
        Assert.Equal(20f - damage, c.Health.CurrentHealth);
    }

    [Fact]
    public void AFourUnitDropOntoTheFloorBelowIsNoFall()
    {
        var (c, falls) = Faller(FactionType.Enemy, 1f);
        _host.RunSeconds(0.8f);
        // standing on a ledge 4 above the floor: the probe finds the ledge's ground
        var ledge = new GameObject("Ledge") { layer = Layer.Ground };
        ledge.transform.position = new Vector3(0f, 3.75f, 0f);
        ledge.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 4f);
        c.Torso.position = new Vector3(0f, 4.9f, 0f);
        _host.RunFrames(2);
        Assert.InRange(falls.LastGroundHeight, 3.9f, 4.1f);
        EngineObject.Destroy(ledge);
        _host.RunFrames(1);
        c.Torso.position = new Vector3(0f, 0.9f, 0f);
        c.Torso.velocity = new Vector3(0f, -18f, 0f);
        _host.RunFrames(2);
        Assert.Equal(20f, c.Health.CurrentHealth);
    }
}
