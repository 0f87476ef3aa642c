using Engine.UI;

/// <summary>
/// The pictures of the cards for moves, perks, archetypes and the upgrade screen's special cards. An asset that
/// brings its own picture shows it; the others get a painted tile in a colour for the kind of thing. A move's tile
/// shows the hero posed at the key frame of the move's own clip, holding the weapon it brings out, with a small
/// pictogram of what it does (a fist for punches, a boot for kicks, a cloud for the gross moves...); an archetype's
/// shows the hero in its signature move; a perk's is a bold pictogram of what it changes with a badge for its
/// second effect. Tiles are painted once per asset and kept for the run of the process.
/// </summary>
public static class CardPictures
{
    public enum Glyph
    {
        Star, Fist, Boot, Head, Dash, Swirl, Hand, Cloud, Speech, Heart, Shield, Bullet, Bolt, Cross, Swap, Dice, Person, Plus,
    }

    public const int Size = 128;

    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    static CardPictures()
    {
        EngineLoop.ResetState += () =>
        {
            s_cache.Clear();
            s_siblings = null;
            s_archetypes = null;
        };
    }

    /// <summary>Puts the picture on the image, untinted; without a picture the image keeps its own colour.</summary>
    public static void Show(Image? image, Sprite? picture)
    {
        if (image == null) return;
        image.sprite = picture;
        if (picture != null) image.color = Color.white;
    }

    // ---- what each thing shows

    public static Sprite? For(CharacterMovementState? move)
    {
        if (move == null) return null;
        if (move.icon != null) return move.icon;
        var key = "move:" + move.name;
        if (s_cache.TryGetValue(key, out var cached) && cached) return cached;
        var (glyph, colour) = MoveLook(move);
        // moves that play the same clip are told apart by pips (one more for each dearer one) and a turn of colour
        int rank = SiblingRank(move);
        Color.RGBToHSV(Shade(colour, move.name), out float h, out float sat, out float val);
        var tint = Color.HSVToRGB((h + rank * 0.13f) % 1f, sat, val);
        return Tile(key, glyph, tint, null, () => FigureOf(move, HumanoidTemplate.HeroColour), rank);
    }

    public static Sprite? For(PassiveCards? perk)
    {
        if (perk == null) return null;
        if (perk.passiveIcon != null) return perk.passiveIcon;
        var (glyph, colour) = PerkLook(perk);
        var badge = PerkBadge(perk);
        return Tile("perk:" + perk.name, glyph, Shade(colour, perk.name), badge, null);
    }

    public static Sprite? For(OfficeArchitype? archetype)
    {
        if (archetype == null) return null;
        if (archetype.icon != null) return archetype.icon;
        var (signature, hue) = ArchetypeLook(archetype);
        var body = Color.HSVToRGB(hue, 0.7f, 0.85f);
        return Tile("archetype:" + archetype.name, Glyph.Person, Color.HSVToRGB(hue, 0.6f, 0.6f), null,
            () => signature != null ? FigureOf(signature, body)
                : CardFigure.Paint(CardFigure.Pose(null, 0f, body, WeaponType.None), Size, FigureFill, FigureScratch()));
    }

    /// <summary>
    /// An archetype's signature move (the starting move with a clip that the fewest archetypes start with) and its
    /// colour: archetypes whose signatures look alike spread their colours evenly round the wheel, so each looks its own.
    /// </summary>
    public static (CharacterMovementState? signature, float hue) ArchetypeLook(OfficeArchitype archetype)
    {
        if (s_archetypes == null)
        {
            var all = OfficeArchitype.AllOfficeArchitypes;
            var signatures = all.Select(a => a.startingMoves.Where(m => m != null && CardFigure.ClipOf(m) != null)
                .Select((m, i) => (m, i, shared: all.Count(o => o.startingMoves.Contains(m))))
                .OrderBy(x => x.shared).ThenByDescending(x => x.i).Select(x => x.m).FirstOrDefault()).ToArray();
            s_archetypes = new Dictionary<string, (CharacterMovementState?, float)>(StringComparer.Ordinal);
            int groupIndex = 0;
            foreach (var g in Enumerable.Range(0, all.Length).GroupBy(i => signatures[i] is { } m ? Alikes(m).group : ""))
            {
                var members = g.ToList();
                for (int k = 0; k < members.Count; k++)
                    s_archetypes[all[members[k]].name] = (signatures[members[k]], (groupIndex * 0.618034f + (float)k / members.Count) % 1f);
                groupIndex++;
            }
        }
        return s_archetypes.TryGetValue(archetype.name, out var look) ? look : (null, (StableHash(archetype.name) % 360) / 360f);
    }

    private static Dictionary<string, (CharacterMovementState?, float)>? s_archetypes;

    public static Sprite ForSpecial(UpgradeCard.UpgradeCardTypes kind)
    {
        var (glyph, colour) = kind switch
        {
            UpgradeCard.UpgradeCardTypes.FullHealth => (Glyph.Heart, new Color(0.85f, 0.25f, 0.3f, 1f)),
            UpgradeCard.UpgradeCardTypes.Purge => (Glyph.Cross, new Color(0.55f, 0.2f, 0.2f, 1f)),
            UpgradeCard.UpgradeCardTypes.Swap => (Glyph.Swap, new Color(0.25f, 0.45f, 0.75f, 1f)),
            UpgradeCard.UpgradeCardTypes.ExtraXP => (Glyph.Bolt, new Color(0.85f, 0.6f, 0.15f, 1f)),
            UpgradeCard.UpgradeCardTypes.ExtraRerolls => (Glyph.Dice, new Color(0.45f, 0.25f, 0.55f, 1f)),
            _ => (Glyph.Star, new Color(0.4f, 0.4f, 0.45f, 1f)),
        };
        return Tile("special:" + kind, glyph, colour, null, null);
    }

    private static bool Has(string? s, params string[] parts)
    {
        if (string.IsNullOrEmpty(s)) return false;
        var lower = s.ToLowerInvariant();
        foreach (var p in parts)
            if (lower.Contains(p)) return true;
        return false;
    }

    /// <summary>The pictogram and colour of a move: by what it does, else by the body part that hits.</summary>
    public static (Glyph, Color) MoveLook(CharacterMovementState move)
    {
        string anim = move.fullBodyAnimationState + " " + move.name;
        // moves that bring out a weapon: guns and throws shoot, drinks buff, the rest are blows
        if (move.showWeaponType != WeaponType.None)
        {
            if (Has(anim, "drink", "coffee", "chat")) return (Glyph.Bolt, new Color(0.3f, 0.4f, 0.7f, 1f));
            if (WeaponTemplates.HasShot(move.showWeaponType)) return (Glyph.Bullet, new Color(0.45f, 0.45f, 0.5f, 1f));
            return (Glyph.Fist, new Color(0.8f, 0.3f, 0.25f, 1f));
        }
        if (Has(anim, "fart", "burp", "barf", "filth", "garbage", "trash")) return (Glyph.Cloud, new Color(0.4f, 0.6f, 0.2f, 1f));
        if (Has(anim, "gossip", "mob", "brag", "shout", "point", "fire", "backup")) return (Glyph.Speech, new Color(0.55f, 0.3f, 0.65f, 1f));
        if (Has(anim, "dodge", "teleport", "shadow", "roll", "shrink")) return (Glyph.Swirl, new Color(0.15f, 0.6f, 0.7f, 1f));
        if (Has(anim, "choke", "levitate", "push", "suction")) return (Glyph.Hand, new Color(0.35f, 0.3f, 0.75f, 1f));
        if (Has(anim, "ascend", "bullet", "projectile", "swim", "charge")) return (Glyph.Dash, new Color(0.85f, 0.45f, 0.15f, 1f));
        if (Has(anim, "sleep", "snort", "sip")) return (Glyph.Bolt, new Color(0.3f, 0.4f, 0.7f, 1f));
        if (Has(anim, "headache", "headbutt")) return (Glyph.Head, new Color(0.75f, 0.5f, 0.2f, 1f));
        var source = move.damageData != null ? move.damageData.sourceType : DamageSourceType.None;
        return source switch
        {
            DamageSourceType.Arm => (Glyph.Fist, new Color(0.8f, 0.3f, 0.25f, 1f)),
            DamageSourceType.Leg => (Glyph.Boot, new Color(0.25f, 0.5f, 0.8f, 1f)),
            DamageSourceType.Head => (Glyph.Head, new Color(0.75f, 0.5f, 0.2f, 1f)),
            _ => (Glyph.Star, new Color(0.75f, 0.25f, 0.35f, 1f)),
        };
    }

    /// <summary>The pictogram and colour of a perk, from what it changes first.</summary>
    public static (Glyph, Color) PerkLook(PassiveCards p)
    {
        var first = PerkGlyphs(p).Select(g => g.main).FirstOrDefault(Glyph.Star);
        return (first, first switch
        {
            Glyph.Heart => new Color(0.8f, 0.25f, 0.3f, 1f),
            Glyph.Shield => new Color(0.25f, 0.45f, 0.75f, 1f),
            Glyph.Head or Glyph.Fist or Glyph.Boot => new Color(0.85f, 0.45f, 0.15f, 1f),
            Glyph.Cloud => new Color(0.4f, 0.6f, 0.2f, 1f),
            Glyph.Bullet => new Color(0.75f, 0.6f, 0.15f, 1f),
            Glyph.Bolt => new Color(0.8f, 0.6f, 0.15f, 1f),
            Glyph.Cross => new Color(0.4f, 0.4f, 0.45f, 1f),
            _ => new Color(0.55f, 0.3f, 0.65f, 1f),
        });
    }

    /// <summary>What a perk changes, as pictograms: the first thing it changes as the main one and a second that says
    /// how (a plus for more of it, a hand for taking it, a dice for luck...); none for a perk that changes nothing
    /// drawn here.</summary>
    public static IEnumerable<(Glyph main, Glyph badge)> PerkGlyphs(PassiveCards p)
    {
        if (p.increaseHeadDamage > 0) yield return (Glyph.Head, Glyph.Plus);
        if (p.bigHead) yield return (Glyph.Head, Glyph.Star);
        if (p.increasePunchDamage > 0) yield return (Glyph.Fist, Glyph.Plus);
        if (p.increaseKickDamage > 0) yield return (Glyph.Boot, Glyph.Plus);
        if (p.groinPainTime > 0f) yield return (Glyph.Boot, Glyph.Swirl);
        if (p.stealHealthGroin > 0f) yield return (Glyph.Boot, Glyph.Heart);
        if (p.bodyOdour) yield return (Glyph.Cloud, Glyph.Person);
        if (p.toxicOdours) yield return (Glyph.Cloud, Glyph.Star);
        if (p.corpsesCanFart) yield return (Glyph.Cloud, Glyph.Cross);
        if (p.increaseAmmoSupply > 0) yield return (Glyph.Bullet, Glyph.Plus);
        if (p.luckyBullet) yield return (Glyph.Bullet, Glyph.Star);
        if (p.scrounger) yield return (Glyph.Bullet, Glyph.Hand);
        if (p.increaseMaxHealth > 0)
            yield return (Glyph.Heart, p.minPromotionLevel > 0 ? Glyph.Shield : p.maxPromotionLevel < 9999 ? Glyph.Person : Glyph.Plus);
        if (p.increaseMaxHealthPerMove) yield return (Glyph.Heart, Glyph.Star);
        if (p.increaseHealthCombo) yield return (Glyph.Heart, Glyph.Bolt);
        if (p.stealHealth > 0f) yield return (Glyph.Heart, Glyph.Hand);
        if (p.reRollsHeal) yield return (Glyph.Heart, Glyph.Dice);
        if (p.creditTaker) yield return (Glyph.Heart, Glyph.Speech);
        if (p.pacifist) yield return (Glyph.Heart, Glyph.Cross);
        if (p.reduceDamage > 0) yield return (Glyph.Shield, Glyph.Plus);
        if (p.rockHard) yield return (Glyph.Shield, Glyph.Fist);
        if (p.ignoreAllDamageWhenIdle) yield return (Glyph.Shield, Glyph.Person);
        if (p.ignoreFirstDamageOnFloor) yield return (Glyph.Shield, Glyph.Swirl);
        if (p.caffeineHigh) yield return (Glyph.Shield, Glyph.Bolt);
        if (p.ninjaRun) yield return (Glyph.Dash, Glyph.Person);
        if (p.loudMouth) yield return (Glyph.Speech, Glyph.Plus);
        if (p.screamingCorpses) yield return (Glyph.Speech, Glyph.Cross);
        if (p.basicTraining) yield return (Glyph.Bolt, Glyph.Person);
        if (p.comboEfficiency > 0f) yield return (Glyph.Bolt, Glyph.Plus);
        if (p.canMissAttackWithoutBreakingCombo) yield return (Glyph.Bolt, Glyph.Cross);
        if (p.drunkenMaster) yield return (Glyph.Bolt, Glyph.Swirl);
        if (p.lucky7DoubleDamage) yield return (Glyph.Dice, Glyph.Star);
        if (p.clumsyEnemies) yield return (Glyph.Swirl, Glyph.Person);
        if (p.enemiesStickToWalls) yield return (Glyph.Hand, Glyph.Person);
        if (p.moreEnemies) yield return (Glyph.Person, Glyph.Plus);
        if (p.dummyPassive) yield return (Glyph.Cross, Glyph.Cross);
    }

    private static Glyph? PerkBadge(PassiveCards p)
    {
        foreach (var (main, badge) in PerkGlyphs(p)) return badge == main ? null : badge;
        return null;
    }

    /// <summary>How many hero moves whose key-frame pose looks like this one's (every limb within a few degrees)
    /// come before it, cheaper first, then by name: such moves are told apart by pips.</summary>
    public static int SiblingRank(CharacterMovementState move) => Alikes(move).rank;

    /// <summary>The first hero move that looks like this one (its pose's group) and this one's rank in it.</summary>
    private static (string group, int rank) Alikes(CharacterMovementState move)
    {
        s_siblings ??= RankAlikes(PlayerMoves.All());
        return s_siblings.TryGetValue(move.name, out var found) ? found : (move.name, 0);
    }

    private const float AlikeDegrees = 18f;

    private static Dictionary<string, (string, int)> RankAlikes(List<CharacterMovementState> moves)
    {
        var limbs = HumanoidTemplate.LimbNames.ToArray();
        var poses = moves.Select(m =>
        {
            var clip = CardFigure.ClipOf(m);
            float t = clip != null ? CardFigure.KeyTime(clip) : 0f;
            return limbs.Select(b => clip?.FindTrack(b) is { hasRotation: true } track
                ? track.SampleRotation(t, clip.interpolation) : Quaternion.identity).ToArray();
        }).ToList();
        // moves join the group of the first earlier move they look like
        var group = new int[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            group[i] = i;
            for (int j = 0; j < i; j++)
            {
                if (group[j] != j) continue;
                bool alike = true;
                for (int b = 0; b < limbs.Length && alike; b++) alike = Quaternion.Angle(poses[i][b], poses[j][b]) < AlikeDegrees;
                if (alike) { group[i] = j; break; }
            }
        }
        var ranks = new Dictionary<string, (string, int)>(StringComparer.Ordinal);
        foreach (var g in Enumerable.Range(0, moves.Count).GroupBy(i => group[i]))
        {
            int rank = 0;
            foreach (var i in g.OrderBy(i => moves[i]._Price).ThenBy(i => moves[i].name, StringComparer.Ordinal))
                ranks.TryAdd(moves[i].name, (moves[g.Key].name, rank++));
        }
        return ranks;
    }

    private static Dictionary<string, (string, int)>? s_siblings;

    /// <summary>The kind's colour turned a little by the asset's name, so cards of one kind still differ.</summary>
    private static Color Shade(Color colour, string name)
    {
        Color.RGBToHSV(colour, out float h, out float sat, out float v);
        float turn = (StableHash(name) % 1000) / 1000f - 0.5f;
        return Color.HSVToRGB((h + turn * 0.09f + 1f) % 1f, sat, Mathf.Clamp01(v + turn * 0.12f));
    }

    private const float FigureFill = 0.8f;

    private static Color[] FigureOf(CharacterMovementState move, Color body)
    {
        var clip = CardFigure.ClipOf(move);
        float time = clip != null ? CardFigure.KeyTime(clip) : 0f;
        return CardFigure.Paint(CardFigure.Pose(clip, time, body, move.showWeaponType), Size, FigureFill, FigureScratch());
    }

    // a tile's figure and pixels are painted into buffers kept from one tile to the next (each is a large object);
    // only the texture keeps its own copy
    [ThreadStatic] private static Color[]? t_figure, t_pixels;

    private static Color[] FigureScratch() => t_figure ??= new Color[Size * Size];

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h & 0x7fffffff;
        }
    }

    // ---- painting

    private static Sprite Tile(string key, Glyph glyph, Color colour, Glyph? badge, Func<Color[]>? figure, int pips = 0)
    {
        if (s_cache.TryGetValue(key, out var cached) && cached) return cached;
        var tex = Paint(glyph, colour, badge, figure?.Invoke(), pips);
        tex.name = key;
        var sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
        sprite.name = key;
        s_cache[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// The tile: a rounded square in the colour with a darker rim. Without a figure the pictogram fills it in white
    /// with a soft shadow (and <paramref name="badge"/>, when given, sits in a disc at the top right); with a figure
    /// (colours with coverage in alpha, <see cref="Size"/> square) the figure stands in the middle and the pictogram
    /// shrinks to a disc at the top left. <paramref name="pips"/> white dots run along the bottom right.
    /// </summary>
    public static Texture2D Paint(Glyph glyph, Color colour, Glyph? badge = null, Color[]? figure = null, int pips = 0)
    {
        var tex = new Texture2D(Size, Size);
        var big = figure == null ? Shapes(glyph) : null;
        var corner = figure != null ? Shapes(glyph) : badge is { } b ? Shapes(b) : null;
        // a perk's badge is large, at the bottom right, and its pictogram moves up and left to make room
        bool perkBadge = figure == null && corner != null;
        float cornerX = perkBadge ? 0.56f : -0.64f, cornerY = perkBadge ? -0.56f : 0.64f;
        float cornerScale = perkBadge ? 0.42f : 0.3f, cornerDisc = perkBadge ? 0.36f : 0.27f;
        float bigScale = perkBadge ? 0.82f : 1f, bigX = perkBadge ? -0.1f : 0f, bigY = perkBadge ? 0.1f : 0f;
        var rim = Color.Lerp(colour, Color.black, 0.35f);
        var ink = new Color(0.98f, 0.97f, 0.93f, 1f);
        var pixels = t_pixels ??= new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // pixel centre in -1 .. 1, y up
                float u = (x + 0.5f) / Size * 2f - 1f;
                float v = (y + 0.5f) / Size * 2f - 1f;
                float aa = 2f / Size;
                float tile = RoundBox(u, v, 0.94f, 0.94f, 0.22f);
                float tileCover = Cover(tile, aa);
                if (tileCover <= 0f)
                {
                    pixels[y * Size + x] = new Color(colour.r, colour.g, colour.b, 0f);
                    continue;
                }
                // a light top and a darker bottom give the tile some body
                var c = Color.Lerp(colour, Color.Lerp(colour, Color.white, 0.25f), (v + 1f) * 0.5f);
                c = Color.Lerp(c, rim, Cover(-(tile + 0.07f), aa));
                if (big != null)
                {
                    float bu = (u - bigX) / bigScale, bv = (v - bigY) / bigScale;
                    float shadow = Cover(Distance(big, bu - 0.04f, bv + 0.05f) * bigScale, aa * 3f);
                    c = Color.Lerp(c, Color.Lerp(colour, Color.black, 0.5f), shadow * 0.55f);
                    c = Color.Lerp(c, ink, Cover(Distance(big, bu, bv) * bigScale, aa));
                }
                if (figure != null)
                {
                    var f = figure[y * Size + x];
                    c = Color.Lerp(c, new Color(f.r, f.g, f.b, 1f), f.a);
                }
                float disc = corner != null ? Circle(u, v, cornerX, cornerY, cornerDisc) : 1f;
                if (corner != null && disc < aa)
                {
                    c = Color.Lerp(c, Color.Lerp(colour, Color.black, 0.55f), Cover(disc, aa));
                    float cu = (u - cornerX) / cornerScale, cv = (v - cornerY) / cornerScale;
                    c = Color.Lerp(c, ink, Cover(Distance(corner, cu, cv) * cornerScale, aa));
                }
                for (int pip = 0; pip < pips && v < -0.55f; pip++)
                {
                    float px = 0.7f - pip * 0.2f, py = -0.7f;
                    c = Color.Lerp(c, Color.Lerp(colour, Color.black, 0.6f), Cover(Circle(u, v, px, py, 0.1f), aa));
                    c = Color.Lerp(c, ink, Cover(Circle(u, v, px, py, 0.065f), aa));
                }
                c.a = tileCover;
                pixels[y * Size + x] = c;
            }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Coverage of a pixel by a shape whose signed distance is <paramref name="d"/> (negative inside).</summary>
    private static float Cover(float d, float aa) => Mathf.Clamp01(0.5f - d / aa);

    private static float Distance(List<Func<float, float, float>> shapes, float u, float v)
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = Math.Min(d, s(u, v));
        return d;
    }

    private static float Circle(float u, float v, float cx, float cy, float r) =>
        MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    private static float Ring(float u, float v, float cx, float cy, float r, float w) =>
        MathF.Abs(Circle(u, v, cx, cy, r)) - w;

    private static float RoundBox(float u, float v, float hx, float hy, float r)
    {
        float qx = MathF.Abs(u) - hx + r, qy = MathF.Abs(v) - hy + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Box(float u, float v, float cx, float cy, float hx, float hy, float r = 0.04f) =>
        RoundBox(u - cx, v - cy, hx, hy, r);

    /// <summary>A thick segment from (ax, ay) to (bx, by).</summary>
    private static float Bar(float u, float v, float ax, float ay, float bx, float by, float w)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - w;
    }

    private static float Triangle(float u, float v, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // either winding: a clockwise triangle is walked the other way round
        if ((bx - ax) * (cy - ay) - (by - ay) * (cx - ax) < 0f) (bx, by, cx, cy) = (cx, cy, bx, by);
        float e0 = Edge(u, v, ax, ay, bx, by), e1 = Edge(u, v, bx, by, cx, cy), e2 = Edge(u, v, cx, cy, ax, ay);
        return MathF.Max(e0, MathF.Max(e1, e2));
    }

    // signed distance to the line through a and b, positive on the right of a -> b (for counter-clockwise triangles)
    private static float Edge(float u, float v, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        return ((u - ax) * dy - (v - ay) * dx) / len;
    }

    private static List<Func<float, float, float>> Shapes(Glyph glyph)
    {
        var s = new List<Func<float, float, float>>();
        switch (glyph)
        {
            case Glyph.Fist:
                // knuckles, with the gaps between the fingers cut in
                s.Add((u, v) => MathF.Max(Box(u, v, 0f, 0.08f, 0.36f, 0.3f, 0.14f),
                    -MathF.Min(Box(u, v, -0.12f, 0.3f, 0.02f, 0.12f, 0f),
                        MathF.Min(Box(u, v, 0.06f, 0.3f, 0.02f, 0.12f, 0f), Box(u, v, 0.22f, 0.3f, 0.02f, 0.12f, 0f)))));
                s.Add((u, v) => Box(u, v, -0.05f, -0.38f, 0.24f, 0.2f, 0.06f)); // wrist
                s.Add((u, v) => Box(u, v, -0.3f, 0.02f, 0.16f, 0.12f, 0.08f)); // thumb
                break;
            case Glyph.Boot:
                s.Add((u, v) => Box(u, v, -0.12f, 0.22f, 0.2f, 0.38f, 0.06f)); // leg of the boot
                s.Add((u, v) => Box(u, v, 0.08f, -0.32f, 0.42f, 0.16f, 0.12f)); // foot
                break;
            case Glyph.Head:
                // a face: the eyes and the mouth cut out of the head, on its neck
                s.Add((u, v) => MathF.Max(Circle(u, v, 0f, 0.12f, 0.42f),
                    -MathF.Min(MathF.Min(Circle(u, v, -0.15f, 0.2f, 0.07f), Circle(u, v, 0.15f, 0.2f, 0.07f)),
                        Box(u, v, 0f, -0.05f, 0.16f, 0.035f, 0.03f))));
                s.Add((u, v) => Box(u, v, 0f, -0.5f, 0.2f, 0.14f, 0.05f));
                break;
            case Glyph.Dash:
                s.Add((u, v) => Triangle(u, v, 0.15f, 0.45f, 0.15f, -0.45f, 0.6f, 0f));
                s.Add((u, v) => Bar(u, v, -0.6f, 0.22f, 0.05f, 0.22f, 0.07f));
                s.Add((u, v) => Bar(u, v, -0.45f, 0f, 0.1f, 0f, 0.07f));
                s.Add((u, v) => Bar(u, v, -0.6f, -0.22f, 0.05f, -0.22f, 0.07f));
                break;
            case Glyph.Swirl:
                s.Add((u, v) => Ring(u, v, 0f, 0f, 0.45f, 0.07f));
                s.Add((u, v) => Ring(u, v, 0f, 0f, 0.22f, 0.06f));
                s.Add((u, v) => Circle(u, v, 0f, 0f, 0.07f));
                break;
            case Glyph.Hand:
                s.Add((u, v) => Box(u, v, 0f, -0.2f, 0.3f, 0.28f, 0.12f)); // palm
                for (int i = 0; i < 4; i++)
                {
                    float x = -0.24f + i * 0.16f;
                    float top = i is 1 or 2 ? 0.55f : 0.42f;
                    s.Add((u, v) => Bar(u, v, x, 0f, x, top, 0.065f));
                }
                s.Add((u, v) => Bar(u, v, -0.3f, -0.2f, -0.55f, 0.1f, 0.07f)); // thumb
                break;
            case Glyph.Cloud:
                s.Add((u, v) => Circle(u, v, -0.25f, -0.05f, 0.25f));
                s.Add((u, v) => Circle(u, v, 0.08f, 0.12f, 0.32f));
                s.Add((u, v) => Circle(u, v, 0.35f, -0.08f, 0.22f));
                s.Add((u, v) => Box(u, v, 0.05f, -0.2f, 0.5f, 0.12f, 0.1f));
                break;
            case Glyph.Speech:
                s.Add((u, v) => Box(u, v, 0f, 0.12f, 0.55f, 0.36f, 0.2f));
                s.Add((u, v) => Triangle(u, v, -0.3f, -0.15f, -0.4f, -0.6f, -0.05f, -0.15f));
                break;
            case Glyph.Heart:
                s.Add((u, v) => Circle(u, v, -0.22f, 0.15f, 0.26f));
                s.Add((u, v) => Circle(u, v, 0.22f, 0.15f, 0.26f));
                s.Add((u, v) => Triangle(u, v, -0.46f, 0.08f, 0f, -0.55f, 0.46f, 0.08f));
                break;
            case Glyph.Shield:
                s.Add((u, v) => Box(u, v, 0f, 0.2f, 0.42f, 0.3f, 0.06f));
                s.Add((u, v) => Triangle(u, v, -0.42f, 0f, 0f, -0.6f, 0.42f, 0f));
                break;
            case Glyph.Bullet:
                s.Add((u, v) => Box(u, v, 0f, -0.15f, 0.18f, 0.35f, 0.03f));
                s.Add((u, v) => Circle(u, v, 0f, 0.2f, 0.18f));
                s.Add((u, v) => Triangle(u, v, -0.18f, 0.2f, 0.18f, 0.2f, 0f, 0.55f));
                break;
            case Glyph.Bolt:
                s.Add((u, v) => Triangle(u, v, 0.15f, 0.65f, -0.35f, -0.05f, 0.05f, -0.05f));
                s.Add((u, v) => Triangle(u, v, -0.05f, 0.08f, -0.15f, -0.65f, 0.35f, 0.08f));
                break;
            case Glyph.Cross:
                s.Add((u, v) => Bar(u, v, -0.4f, -0.4f, 0.4f, 0.4f, 0.11f));
                s.Add((u, v) => Bar(u, v, -0.4f, 0.4f, 0.4f, -0.4f, 0.11f));
                break;
            case Glyph.Swap:
                s.Add((u, v) => Bar(u, v, -0.45f, 0.22f, 0.2f, 0.22f, 0.08f));
                s.Add((u, v) => Triangle(u, v, 0.15f, 0.45f, 0.15f, -0.01f, 0.55f, 0.22f));
                s.Add((u, v) => Bar(u, v, 0.45f, -0.22f, -0.2f, -0.22f, 0.08f));
                s.Add((u, v) => Triangle(u, v, -0.15f, 0.01f, -0.15f, -0.45f, -0.55f, -0.22f));
                break;
            case Glyph.Dice:
                s.Add((u, v) => MathF.Max(Box(u, v, 0f, 0f, 0.48f, 0.48f, 0.12f), -Box(u, v, 0f, 0f, 0.38f, 0.38f, 0.08f)));
                s.Add((u, v) => Circle(u, v, -0.2f, 0.2f, 0.09f));
                s.Add((u, v) => Circle(u, v, 0f, 0f, 0.09f));
                s.Add((u, v) => Circle(u, v, 0.2f, -0.2f, 0.09f));
                break;
            case Glyph.Plus:
                s.Add((u, v) => Bar(u, v, -0.45f, 0f, 0.45f, 0f, 0.13f));
                s.Add((u, v) => Bar(u, v, 0f, -0.45f, 0f, 0.45f, 0.13f));
                break;
            case Glyph.Person:
                s.Add((u, v) => Circle(u, v, 0f, 0.3f, 0.22f));
                s.Add((u, v) => Box(u, v, 0f, -0.35f, 0.42f, 0.3f, 0.2f));
                break;
            default:
                // a five-pointed star
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.PI / 2f + i * 2f * MathF.PI / 5f;
                    float tx = 0.6f * MathF.Cos(a), ty = 0.6f * MathF.Sin(a) - 0.05f;
                    float l = a + 2f * MathF.PI / 5f * 0.5f, r = a - 2f * MathF.PI / 5f * 0.5f;
                    float lx = 0.25f * MathF.Cos(l), ly = 0.25f * MathF.Sin(l) - 0.05f;
                    float rx = 0.25f * MathF.Cos(r), ry = 0.25f * MathF.Sin(r) - 0.05f;
                    s.Add((u, v) => Triangle(u, v, rx, ry, tx, ty, lx, ly));
                }
                s.Add((u, v) => Circle(u, v, 0f, -0.05f, 0.26f));
                break;
        }
        return s;
    }
}
