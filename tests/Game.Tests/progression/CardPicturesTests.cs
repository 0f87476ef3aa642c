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

/// <summary>Every card the game can deal shows a picture of its own.</summary>
public sealed class CardArtworkTests
{
    private readonly HeadlessHost _host = new(0.01f);

    /// <summary>Every move, perk and archetype a card can show, with its picture.</summary>
    public static List<(string what, Texture2D picture)> AllCards()
    {
        var cards = new List<(string, Texture2D)>();
        foreach (var folder in PlayerMoves.Folders)
            foreach (var move in Resources.LoadAll<CharacterMovementState>(folder))
                if (PlayerMoves.IsPlayerMove(move) || move.isDummyUpgrade)
                    cards.Add(("move " + move.name, CardPictures.For(move)!.texture!));
        foreach (var perk in Resources.LoadAll<PassiveCards>(PerkManagers.PassivesFolder))
            cards.Add(("perk " + perk.name, CardPictures.For(perk)!.texture!));
        foreach (var archetype in OfficeArchitype.AllOfficeArchitypes)
            cards.Add(("archetype " + archetype.name, CardPictures.For(archetype)!.texture!));
        return cards;
    }

    [Fact]
    public void NoTwoMovesPerksOrArchetypesShareAPicture()
    {
        var cards = AllCards();
        Assert.True(cards.Count > 100, "the game's moves, perks and archetypes are loaded");
        var pixels = cards.Select(c => c.picture.GetPixels32()).ToList();
        var alike = new List<string>();
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
            {
                // tiles that differ only by a faint tint count as the same picture: an eightieth of the pixels (about
                // the area of a badge's pictogram) at least must differ plainly
                int differ = 0;
                for (int k = 0; k < pixels[i].Length; k++)
                {
                    var a = pixels[i][k]; var b = pixels[j][k];
                    if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) + Math.Abs(a.a - b.a) > 60) differ++;
                }
                if (differ < pixels[i].Length / 80) alike.Add(cards[i].what + " ~ " + cards[j].what + " (" + differ + " pixels differ)");
            }
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    [Fact]
    public void AMovesPictureIsTheHeroPosedAtTheKeyFrameOfItsOwnClip()
    {
        // the key frame of a punch is its strike, not its wind-up or rest
        var clip = CardFigure.ClipOf(Resources.Load<CharacterMovementState>("Moves/Attacks/Punch")!)!;
        float strike = clip.sortedEvents.First(e => e.function.StartsWith("Enable", StringComparison.Ordinal)).time;
        Assert.InRange(CardFigure.KeyTime(clip), strike, strike + 0.1f);

        // a move whose clip is changed gets a different picture: the art comes from the move's own data
        var kick = Resources.Load<CharacterMovementState>("Moves/Attacks/Kick")!;
        var copy = EngineObject.Instantiate(kick);
        copy.name = kick.name;
        copy.fullBodyAnimationState = "PunchLeft";
        var a = CardPictures.Paint(CardPictures.Glyph.Boot, Color.gray, null,
            CardFigure.Paint(CardFigure.Pose(CardFigure.ClipOf(kick), CardFigure.KeyTime(CardFigure.ClipOf(kick)!), Color.white, WeaponType.None), CardPictures.Size, 0.8f));
        var b = CardPictures.Paint(CardPictures.Glyph.Boot, Color.gray, null,
            CardFigure.Paint(CardFigure.Pose(CardFigure.ClipOf(copy), CardFigure.KeyTime(CardFigure.ClipOf(copy)!), Color.white, WeaponType.None), CardPictures.Size, 0.8f));
        Assert.NotEqual(a.GetPixels32().Select(p => p.r + p.g * 3 + p.b * 7), b.GetPixels32().Select(p => p.r + p.g * 3 + p.b * 7));

        // the figure stands inside the tile, in the hero's colour
        var figure = CardFigure.Paint(CardFigure.Pose(null, 0f, HumanoidTemplate.HeroColour, WeaponType.None), CardPictures.Size, 0.8f);
        Assert.Equal(0f, figure[0].a);
        Assert.Contains(figure, p => p.a > 0.99f && p.b > p.r);
    }
}
