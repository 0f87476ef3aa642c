using System.Text.Json;

/// <summary>
/// The pictures of the enemy kinds on the custom game's cards, authored as small recipe files with the ".icon"
/// extension under the resources and drawn when loaded: { "kind": "NinjaEnemy", "fullBody": true }. The figure is the
/// kind's character in flat colours (its size, headgear and weapon from <see cref="EnemyTemplates.Kinds"/>): the
/// whole body for a wave card, head and shoulders for the picker. "Wait" (a pause, no character) draws a clock.
/// </summary>
public static class EnemyIcons
{
    public const string Extension = ".icon";
    public const string Folder = "Enemies/Icons/";
    /// <summary>Texture size: the cards' icon box is 36 by 54, drawn at twice that.</summary>
    public const int Width = 72, Height = 108;
    private const int Samples = 2;

    public static readonly Color Body = new(0.86f, 0.17f, 0.15f, 1f);
    public static readonly Color BodyShade = new(0.66f, 0.11f, 0.1f, 1f);
    public static readonly Color Tie = new(0.15f, 0.15f, 0.2f, 1f);
    public static readonly Color Steel = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f, 1f);
    public static readonly Color Gun = new(0.16f, 0.16f, 0.18f, 1f);
    public static readonly Color Gold = new(0.95f, 0.78f, 0.2f, 1f);

    private static bool _registered;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Resources.RegisterLoader(Extension, (file, path) => Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(path)));
    }

    [RegistersContent]
    private static void Register() => EnsureRegistered();

    /// <summary>The icon of a recipe file's text.</summary>
    public static Sprite Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        string kind = root.TryGetProperty("kind", out var k) ? k.GetString() ?? "" : "";
        bool fullBody = root.TryGetProperty("fullBody", out var f) && f.ValueKind == JsonValueKind.True;
        var sprite = Draw(kind, fullBody);
        sprite.name = name;
        return sprite;
    }

    /// <summary>Draws the kind (a clock for a kind without a character).</summary>
    public static Sprite Draw(string kindName, bool fullBody)
    {
        var kind = Array.Find(EnemyTemplates.Kinds, x => x.name == kindName);
        var figure = kind != null ? Figure(kind, fullBody) : Clock();
        var tex = new Texture2D(Width, Height) { filterMode = FilterMode.Bilinear, name = kindName };
        // the portrait looks at the top of the figure, twice as close
        float zoom = fullBody || kind == null ? 1f : 2.5f;
        float top = fullBody || kind == null ? 1f : 0.98f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // 2 by 2 samples per texel keep the edges smooth (drawn once, when the editor first lists the kinds)
                var sum = new Color(0f, 0f, 0f, 0f);
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / Width;
                        float v = (y + (sy + 0.5f) / Samples) / Height;
                        var p = new Vector2(0.5f + (u - 0.5f) / zoom, top - (1f - v) / zoom);
                        var c = figure.At(p);
                        sum += new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
                    }
                sum *= 1f / (Samples * Samples);
                tex.SetPixel(x, y, sum.a > 0f ? new Color(sum.r / sum.a, sum.g / sum.a, sum.b / sum.a, sum.a) : new Color(0f, 0f, 0f, 0f));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Height);
    }

    // ---- shapes, in the icon's unit square (x right, y up; the box is 36 wide and 54 high, so x is squeezed) ----------

    private const float Aspect = (float)Height / Width;

    private interface IShape
    {
        bool Contains(Vector2 p);
    }

    private sealed record Box(float x0, float y0, float x1, float y1, float round = 0f) : IShape
    {
        public bool Contains(Vector2 p)
        {
            if (p.x < x0 || p.x > x1 || p.y < y0 || p.y > y1) return false;
            if (round <= 0f) return true;
            // rounded corners, the radius measured in height units
            float rx = round * Aspect, ry = round;
            float cx = Mathf.Clamp(p.x, x0 + rx, x1 - rx), cy = Mathf.Clamp(p.y, y0 + ry, y1 - ry);
            float dx = (p.x - cx) / rx, dy = (p.y - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        }
    }

    private sealed record Disc(float x, float y, float r) : IShape
    {
        public bool Contains(Vector2 p)
        {
            float dx = (p.x - x) / Aspect, dy = p.y - y;
            return dx * dx + dy * dy <= r * r;
        }
    }

    private sealed record Ring(float x, float y, float r, float width) : IShape
    {
        public bool Contains(Vector2 p)
        {
            float dx = (p.x - x) / Aspect, dy = p.y - y;
            float d = Mathf.Sqrt(dx * dx + dy * dy);
            return d <= r && d >= r - width;
        }
    }

    /// <summary>A star of four points (a thrown ninja star).</summary>
    private sealed record Star(float x, float y, float r) : IShape
    {
        public bool Contains(Vector2 p)
        {
            float dx = Mathf.Abs((p.x - x) / Aspect), dy = Mathf.Abs(p.y - y);
            return Mathf.Sqrt(dx) + Mathf.Sqrt(dy) <= Mathf.Sqrt(r);
        }
    }

    /// <summary>Layers painted in order; the last one that holds a point gives its colour.</summary>
    private sealed class Picture
    {
        private readonly List<(IShape shape, Color colour)> _layers = new();

        public Picture Add(IShape shape, Color colour)
        {
            _layers.Add((shape, colour));
            return this;
        }

        public Color At(Vector2 p)
        {
            for (int i = _layers.Count - 1; i >= 0; i--)
                if (_layers[i].shape.Contains(p)) return _layers[i].colour;
            return new Color(0f, 0f, 0f, 0f);
        }
    }

    private static Picture Figure(EnemyTemplates.Kind kind, bool fullBody)
    {
        // wider kinds are wider at the waist and shoulders; height stays, so every card holds a whole figure
        float girth = Mathf.Clamp(kind.bodyScale, 0.85f, 1.45f);
        float half = 0.2f * girth, leg = 0.085f * Mathf.Sqrt(girth), arm = 0.075f * Mathf.Sqrt(girth);
        float head = 0.095f + 0.01f * (girth - 1f);
        const float cx = 0.5f, hipY = 0.4f, shoulderY = 0.7f;
        float headY = shoulderY + head + 0.015f;
        var p = new Picture();
        // legs, arms, torso and head in the side's colour
        p.Add(new Box(cx - 0.02f - 2f * leg, 0.03f, cx - 0.02f, hipY + 0.02f, 0.02f), BodyShade);
        p.Add(new Box(cx + 0.02f, 0.03f, cx + 0.02f + 2f * leg, hipY + 0.02f, 0.02f), BodyShade);
        p.Add(new Box(cx - half - 2f * arm, hipY + 0.02f, cx - half + 0.01f, shoulderY, 0.03f), BodyShade);
        p.Add(new Box(cx + half - 0.01f, hipY + 0.02f, cx + half + 2f * arm, shoulderY, 0.03f), BodyShade);
        p.Add(new Box(cx - half, hipY, cx + half, shoulderY + 0.01f, 0.04f), Body);
        // the office tie
        p.Add(new Box(cx - 0.025f, hipY + 0.1f, cx + 0.025f, shoulderY, 0.01f), Tie);
        p.Add(new Disc(cx, headY, head), Body);
        Headgear(p, kind.headgear, cx, headY, head);
        // a portrait shows the weapon raised beside the face, smaller
        if (fullBody) Weapon(p, kind, cx + half + arm, hipY + 0.04f, 1f);
        else Weapon(p, kind, cx + 0.12f, shoulderY - 0.05f, 0.45f, false);
        return p;
    }

    private static void Headgear(Picture p, EnemyTemplates.Headgear headgear, float cx, float y, float r)
    {
        // the head's half width in x units (the box is taller than wide)
        float halfX = r * Aspect;
        switch (headgear)
        {
            case EnemyTemplates.Headgear.GuardCap:
                p.Add(new Box(cx - halfX * 1.05f, y + 0.35f * r, cx + halfX * 1.05f, y + 1.05f * r, 0.01f), EnemyTemplates.GuardCapColour);
                p.Add(new Box(cx, y + 0.3f * r, cx + halfX * 1.7f, y + 0.5f * r), EnemyTemplates.GuardCapColour);
                p.Add(new Disc(cx - 0.02f, y - 4.3f * r, 0.022f), EnemyTemplates.BadgeColour);
                break;
            case EnemyTemplates.Headgear.NinjaMask:
                p.Add(new Disc(cx, y, r * 1.04f), EnemyTemplates.NinjaClothColour);
                p.Add(new Box(cx - halfX * 0.2f, y - 0.05f * r, cx + halfX * 0.95f, y + 0.3f * r), Body);
                p.Add(new Box(cx - halfX * 2.1f, y + 0.25f * r, cx - halfX * 0.9f, y + 0.45f * r), EnemyTemplates.NinjaClothColour);
                break;
            case EnemyTemplates.Headgear.JanitorCap:
                p.Add(new Box(cx - halfX * 1.05f, y + 0.35f * r, cx + halfX * 1.05f, y + 1.05f * r, 0.01f), EnemyTemplates.JanitorCapColour);
                p.Add(new Box(cx, y + 0.3f * r, cx + halfX * 1.7f, y + 0.5f * r), EnemyTemplates.JanitorCapColour);
                break;
            case EnemyTemplates.Headgear.ManagerHair:
                p.Add(new Box(cx - halfX * 1.08f, y + 0.45f * r, cx + halfX * 0.8f, y + 1.08f * r, 0.03f), EnemyTemplates.ManagerHairColour);
                p.Add(new Box(cx - halfX * 1.08f, y - 0.2f * r, cx - halfX * 0.55f, y + 0.6f * r, 0.02f), EnemyTemplates.ManagerHairColour);
                break;
            case EnemyTemplates.Headgear.Shades:
                p.Add(new Box(cx - halfX * 0.3f, y + 0.05f * r, cx + halfX * 1.05f, y + 0.4f * r, 0.01f), EnemyTemplates.NinjaClothColour);
                break;
        }
    }

    /// <summary>The kind's weapon at its right hand: what its attacks hold.</summary>
    private static void Weapon(Picture p, EnemyTemplates.Kind kind, float x, float y, float s, bool fullBody = true)
    {
        bool Has(string word) =>
            kind.attack.Contains(word) || (kind.close?.Any(m => m.Contains(word)) ?? false) || (kind.ranged?.Any(m => m.Contains(word)) ?? false);
        if (Has("Axe"))
        {
            p.Add(new Box(x - 0.02f * s, y - 0.02f * s, x + 0.02f * s, y + 0.3f * s), Wood);
            p.Add(new Box(x + 0.01f * s, y + 0.2f * s, x + 0.16f * s, y + 0.3f * s, 0.01f), Steel);
        }
        else if (Has("Broom"))
        {
            p.Add(new Box(x - 0.015f * s, y - 0.3f * s, x + 0.015f * s, y + 0.3f * s), Wood);
            p.Add(new Box(x - 0.07f * s, y - 0.36f * s, x + 0.07f * s, y - 0.28f * s, 0.01f), EnemyTemplates.JanitorCapColour);
        }
        else if (Has("Machine Gun"))
            p.Add(new Box(x - 0.02f * s, y - 0.02f * s, x + 0.16f * s, y + 0.05f * s, 0.005f), Gun);
        else if (Has("Pistol"))
            p.Add(new Box(x - 0.01f * s, y - 0.02f * s, x + 0.09f * s, y + 0.04f * s, 0.005f), Gun);
        else if (Has("Ninja Star"))
            p.Add(new Star(x + 0.04f * s, y + 0.02f * s, 0.05f * s), Steel);
        if (kind.isBoss) p.Add(new Star(0.5f, fullBody ? 0.54f : 0.64f, 0.035f), Gold); // the boss's badge on the chest
    }

    private static Picture Clock() => new Picture()
        .Add(new Disc(0.5f, 0.5f, 0.3f), new Color(0.95f, 0.95f, 0.92f, 1f))
        .Add(new Ring(0.5f, 0.5f, 0.3f, 0.05f), Tie)
        .Add(new Box(0.47f, 0.49f, 0.53f, 0.72f, 0.01f), Tie)
        .Add(new Box(0.5f, 0.475f, 0.68f, 0.525f, 0.01f), Tie);
}
