/// <summary>
/// Guards the layer numbers, the mask helpers and the collision table. In a mask, bit n stands for
/// layer n, so Ground (8) and Enemy (10) together make 256 + 1024 = 1280. The table is checked as
/// raw masks, as named pairs that gameplay depends on, and finally against what Physics reports
/// after a new host is created.
/// </summary>
public class LayerTests
{
    [Theory]
    [InlineData(Layer.Default, 0x7FF51FFF)]
    [InlineData(Layer.IgnoreRaycast, 0x7FF51FFF)]
    [InlineData(Layer.Ground, 0x7FFD1FFF)]
    [InlineData(Layer.Player, 0x7FD517FF)]
    [InlineData(Layer.Dodging, 0x7FF581FF)]
    [InlineData(Layer.NoSelfCollision, unchecked((int)0xFFB59FFF))]
    public void CollisionMasksMatchTheTable(int layer, int expected) => Assert.Equal(expected, LayerCollisionSettings.MaskOf(layer));

    [Fact]
    public void MasksAndTheirWalks()
    {
        Assert.Equal(256, LayerMasks.Ground);
        Assert.Equal(1024, LayerMasks.Enemy);
        Assert.Equal(unchecked((int)0x80000000), LayerMasks.PostProcessing);
        // Layer 31 sits in the sign bit, so the mask is negative and a walk that stops at values
        // below 1 would miss its layers.
        Assert.Equal(new[] { 0, 8, 31 }, (1 | 256 | unchecked((int)0x80000000)).GetLayers());
        Assert.Equal("", 0.LayersToString());
        Assert.Equal("Ground, Enemy", 1280.LayersToString());
        // C# uses only the low five bits of an int shift count, so layer 33 acts as layer 1, which
        // is the bit set in 2.
        Assert.True(2.Contains(33));
        Assert.False(LayerMasks.ALL_LAYERS.Contains(31));
        Assert.Equal(0x7FFFFFFF, LayerMasks.ALL_LAYERS.WithOut(31));
        Assert.Equal(1280, LayerMasks.NO_LAYERS.With(8, 10));
    }

    [Fact]
    public void TheRulesOtherPartsRelyOn()
    {
        Assert.True(LayerCollisionSettings.Collides(Layer.Player, Layer.Enemy));
        Assert.False(LayerCollisionSettings.Collides(Layer.Player, Layer.PlayerProjectile));
        Assert.True(LayerCollisionSettings.Collides(Layer.Dodging, Layer.Ground));
        Assert.False(LayerCollisionSettings.Collides(Layer.Dodging, Layer.Enemy));
        Assert.True(LayerCollisionSettings.Collides(Layer.OneWayPlatform, Layer.CollideWithOneWayPlatform));
        Assert.False(LayerCollisionSettings.Collides(Layer.OneWayPlatform, Layer.Player));
        Assert.False(LayerCollisionSettings.Collides(Layer.Ladder, Layer.Player));
    }

    [Fact]
    public void PhysicsUsesTheTableAfterAHostReset()
    {
        LayerCollisionSettings.ApplyToPhysics();
        // Creating a host after applying the table shows that its reset leaves the collision masks
        // in force.
        _ = new HeadlessHost();
        for (int a = 0; a < 32; a++)
            Assert.Equal(LayerCollisionSettings.MaskOf(a), Physics.GetLayerCollisionMask(a));
    }
}
