/// <summary>The cards' pictures: an asset's own picture wins, the others get one painted tile each.</summary>
public sealed class CardPicturesTests
{
    private readonly HeadlessHost _host = new(0.01f);

    private static CharacterMovementState Move(string name, string anim = "", DamageSourceType source = DamageSourceType.None)
    {
        var move = DataAsset.CreateInstance<CharacterMovementState>();
        move.name = name;
        move.fullBodyAnimationState = anim;
        if (source != DamageSourceType.None)
        {
            move.damageData = DataAsset.CreateInstance<DamageData>();
            move.damageData.sourceType = source;
        }
        return move;
    }

    [Fact]
    public void AnOwnPictureWinsAndAPaintedTileIsMadeOncePerAsset()
    {
        var own = Sprite.CreateSolid();
        var drawn = Move("Drawn");
        drawn.icon = own;
        Assert.Same(own, CardPictures.For(drawn));

        var kick = Move("Kick", "Kick", DamageSourceType.Leg);
        var tile = CardPictures.For(kick);
        Assert.NotNull(tile);
        Assert.Same(tile, CardPictures.For(kick));
        Assert.NotSame(tile, CardPictures.For(Move("Punch", "PunchLeft", DamageSourceType.Arm)));
        Assert.Null(CardPictures.For((CharacterMovementState?)null));

        // the tile is a rounded square: clear corners, an opaque face with the pictogram in light ink at its centre
        var tex = tile!.texture!;
        Assert.Equal(0f, tex.GetPixel(0, 0).a);
        Assert.Equal(1f, tex.GetPixel(CardPictures.Size / 2, 6).a, 2);
    }

    [Theory]
    [InlineData("Kick", "Kick", DamageSourceType.Leg, CardPictures.Glyph.Boot)]
    [InlineData("Punch", "PunchLeft", DamageSourceType.Arm, CardPictures.Glyph.Fist)]
    [InlineData("Egg Mayo Fart", "EggMayoFart", DamageSourceType.None, CardPictures.Glyph.Cloud)]
    [InlineData("Shadow Step", "Teleport", DamageSourceType.None, CardPictures.Glyph.Swirl)]
    [InlineData("Gossip", "Gossip", DamageSourceType.None, CardPictures.Glyph.Speech)]
    // what the move does outweighs the body part it hits with
    [InlineData("Charge Punch", "ChargeForward", DamageSourceType.Arm, CardPictures.Glyph.Dash)]
    public void AMoveShowsWhatItDoes(string name, string anim, DamageSourceType source, CardPictures.Glyph glyph) =>
        Assert.Equal(glyph, CardPictures.MoveLook(Move(name, anim, source)).Item1);

    [Fact]
    public void APerkShowsWhatItChanges()
    {
        PassiveCards Perk(Action<PassiveCards> set) => TestPerks.Make("P", set);
        Assert.Equal(CardPictures.Glyph.Heart, CardPictures.PerkLook(Perk(p => p.increaseMaxHealth = 2)).Item1);
        Assert.Equal(CardPictures.Glyph.Boot, CardPictures.PerkLook(Perk(p => p.increaseKickDamage = 1)).Item1);
        Assert.Equal(CardPictures.Glyph.Cloud, CardPictures.PerkLook(Perk(p => p.bodyOdour = true)).Item1);
        Assert.Equal(CardPictures.Glyph.Shield, CardPictures.PerkLook(Perk(p => p.rockHard = true)).Item1);
        Assert.Equal(CardPictures.Glyph.Cross, CardPictures.PerkLook(Perk(p => p.dummyPassive = true)).Item1);
    }
}
