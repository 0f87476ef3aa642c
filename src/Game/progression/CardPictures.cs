using Engine.UI;

/// <summary>
/// The pictures of the cards for moves, perks, archetypes and the upgrade screen's special cards. An asset that
/// brings its own picture shows it; the others get a painted tile: a colour for the kind of thing and a bold
/// pictogram (a fist for punches, a boot for kicks, a cloud for the gross moves, a heart for healing perks...).
/// Tiles are painted once per asset and kept for the run of the process.
/// </summary>
public static class CardPictures
{
    public enum Glyph
    {
        Star, Fist, Boot, Head, Dash, Swirl, Hand, Cloud, Speech, Heart, Shield, Bullet, Bolt, Cross, Swap, Dice, Person,
    }

    public const int Size = 96;

    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    static CardPictures()
    {
        EngineLoop.ResetState += () => s_cache.Clear();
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
        var (glyph, colour) = MoveLook(move);
        return Tile("move:" + move.name, glyph, colour);
    }

    public static Sprite? For(PassiveCards? perk)
    {
        if (perk == null) return null;
        if (perk.passiveIcon != null) return perk.passiveIcon;
        var (glyph, colour) = PerkLook(perk);
        return Tile("perk:" + perk.name, glyph, colour);
    }

    public static Sprite? For(OfficeArchitype? archetype)
    {
        if (archetype == null) return null;
        if (archetype.icon != null) return archetype.icon;
        // every archetype gets a colour of its own from its name
        float hue = (StableHash(archetype.name) % 360) / 360f;
        return Tile("archetype:" + archetype.name, Glyph.Person, Color.HSVToRGB(hue, 0.55f, 0.75f));
    }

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
        return Tile("special:" + kind, glyph, colour);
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

    /// <summary>The pictogram and colour of a perk, from what it changes.</summary>
    public static (Glyph, Color) PerkLook(PassiveCards p)
    {
        var health = new Color(0.8f, 0.25f, 0.3f, 1f);
        var guard = new Color(0.25f, 0.45f, 0.75f, 1f);
        var hit = new Color(0.85f, 0.45f, 0.15f, 1f);
        var smell = new Color(0.4f, 0.6f, 0.2f, 1f);
        var ammo = new Color(0.75f, 0.6f, 0.15f, 1f);
        var knack = new Color(0.55f, 0.3f, 0.65f, 1f);
        if (p.bigHead || p.increaseHeadDamage > 0) return (Glyph.Head, hit);
        if (p.increasePunchDamage > 0) return (Glyph.Fist, hit);
        if (p.increaseKickDamage > 0 || p.groinPainTime > 0f || p.stealHealthGroin > 0f) return (Glyph.Boot, hit);
        if (p.bodyOdour || p.toxicOdours || p.corpsesCanFart) return (Glyph.Cloud, smell);
        if (p.luckyBullet || p.increaseAmmoSupply > 0 || p.scrounger) return (Glyph.Bullet, ammo);
        if (p.increaseMaxHealth > 0 || p.increaseMaxHealthPerMove || p.increaseHealthCombo || p.stealHealth > 0f
            || p.reRollsHeal || p.creditTaker || p.pacifist) return (Glyph.Heart, health);
        if (p.reduceDamage > 0 || p.rockHard || p.ignoreAllDamageWhenIdle || p.ignoreFirstDamageOnFloor || p.caffeineHigh)
            return (Glyph.Shield, guard);
        if (p.ninjaRun) return (Glyph.Dash, knack);
        if (p.loudMouth || p.screamingCorpses) return (Glyph.Speech, knack);
        if (p.basicTraining || p.comboEfficiency > 0f || p.canMissAttackWithoutBreakingCombo || p.drunkenMaster)
            return (Glyph.Bolt, new Color(0.8f, 0.6f, 0.15f, 1f));
        if (p.dummyPassive) return (Glyph.Cross, new Color(0.4f, 0.4f, 0.45f, 1f));
        return (Glyph.Star, knack);
    }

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

    private static Sprite Tile(string key, Glyph glyph, Color colour)
    {
        if (s_cache.TryGetValue(key, out var cached) && cached) return cached;
        var tex = Paint(glyph, colour);
        tex.name = key;
        var sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
        sprite.name = key;
        s_cache[key] = sprite;
        return sprite;
    }

    /// <summary>The tile: a rounded square in the colour, a darker rim, the pictogram in white with a soft shadow.</summary>
    public static Texture2D Paint(Glyph glyph, Color colour)
    {
        var tex = new Texture2D(Size, Size);
        var shapes = Shapes(glyph);
        var rim = Color.Lerp(colour, Color.black, 0.35f);
        var ink = new Color(0.98f, 0.97f, 0.93f, 1f);
        var pixels = new Color[Size * Size];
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
                float shadow = Cover(Distance(shapes, u - 0.04f, v + 0.05f), aa * 3f);
                c = Color.Lerp(c, Color.Lerp(colour, Color.black, 0.5f), shadow * 0.55f);
                c = Color.Lerp(c, ink, Cover(Distance(shapes, u, v), aa));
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
