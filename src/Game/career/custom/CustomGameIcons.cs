/// <summary>
/// Small pictures for the floor builder's cards of enemy kinds that come without a portrait of their own: a worker's
/// figure, a broader boss in a dark suit, and a clock for the pause between waves.
/// </summary>
public static class CustomGameIcons
{
    public const int Width = 24, Height = 36;
    private static Sprite? s_worker, s_boss, s_wait;

    static CustomGameIcons()
    {
        EngineLoop.ResetState += () => s_worker = s_boss = s_wait = null;
    }

    /// <summary>The picture of an enemy kind without one: by its name "Wait", or whether it is a boss.</summary>
    public static Sprite For(EnemyType type) =>
        CustomGameFloor.IsWait(type.name) ? Wait() : type.isBoss ? Boss() : Worker();

    public static Sprite Worker() => s_worker ? s_worker! : s_worker = Figure(new Color(0.85f, 0.2f, 0.18f, 1f), new Color(0.85f, 0.2f, 0.18f, 1f), 5);

    public static Sprite Boss() => s_boss ? s_boss! : s_boss = Figure(new Color(0.45f, 0.08f, 0.1f, 1f), new Color(0.95f, 0.75f, 0.2f, 1f), 8);

    public static Sprite Wait()
    {
        if (s_wait) return s_wait!;
        var tex = Blank();
        var face = new Color(0.55f, 0.57f, 0.62f, 1f);
        var hand = new Color(0.1f, 0.1f, 0.12f, 1f);
        const float cx = 11.5f, cy = 17.5f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = Mathf.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d <= 11f) tex.SetPixel(x, y, face);
            }
        for (int k = 0; k < 8; k++) tex.SetPixel(11, 18 + k, hand);   // the minute hand, up
        for (int k = 0; k < 6; k++) tex.SetPixel(12 + k, 17, hand);   // the hour hand, right
        return s_wait = Finish(tex);
    }

    // a figure seen from the front: head, shoulders and body, legs; a tie of its own colour down the chest
    private static Sprite Figure(Color body, Color tie, int halfShoulders)
    {
        var tex = Blank();
        const int cx = 12;
        var skin = new Color(0.95f, 0.8f, 0.65f, 1f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                bool head = (x - 11.5f) * (x - 11.5f) + (y - 30f) * (y - 30f) <= 20f;
                bool torso = y >= 12 && y <= 24 && Math.Abs(x - cx + 0.5f) <= halfShoulders;
                bool legs = y < 12 && (Math.Abs(x - (cx - 3)) <= 1.5f || Math.Abs(x - (cx + 2)) <= 1.5f);
                if (head) tex.SetPixel(x, y, skin);
                else if (torso && x >= cx - 1 && x <= cx && y >= 15) tex.SetPixel(x, y, tie);
                else if (torso || legs) tex.SetPixel(x, y, body);
            }
        return Finish(tex);
    }

    private static Texture2D Blank()
    {
        var tex = new Texture2D(Width, Height) { filterMode = FilterMode.Point };
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) tex.SetPixel(x, y, clear);
        return tex;
    }

    private static Sprite Finish(Texture2D tex)
    {
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Width);
    }
}
