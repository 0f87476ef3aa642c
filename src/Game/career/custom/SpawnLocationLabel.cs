/*
 * Shows a wave's spawn location in two separate ways: a word, which the label works out again in
 * each LateUpdate from the card above it, and a coloured square, fetched by location. The label
 * stores nothing about the wave, so a changed wave shows at the next LateUpdate. Squares are built
 * on first request and shared through a static cache.
 */
using Engine.UI;

/// <summary>Names the spawn location a wave card shows, beside its icon.</summary>
public class SpawnLocationLabel : Behaviour
{
    public Text? label;

    protected override void LateUpdate()
    {
        if (label == null) return;
        var card = GetComponentInParent<CustomGameEnemyCard>();
        var wave = card != null ? card.WaveData : null;
        // No card or no wave data blanks the text; a location without its own case reads "Floor".
        label.text = wave == null ? "" : wave.spawnLocationType switch
        {
            SpawnLocationType.Random => "Any",
            SpawnLocationType.LeftWindow => "Left",
            SpawnLocationType.RightWindow => "Right",
            SpawnLocationType.AllWindows => "Windows",
            SpawnLocationType.Elevator => "Lift",
            _ => "Floor",
        };
    }
}

/// <summary>The icons of the spawn locations: small coloured squares, one colour per location.</summary>
public static class SpawnLocationSprites
{
    private static readonly Dictionary<SpawnLocationType, Sprite> s_sprites = new();

    static SpawnLocationSprites()
    {
        // Emptying the cache on reset makes the next Get build new sprites instead of returning
        // those from before.
        EngineLoop.ResetState += s_sprites.Clear;
    }

    public static Sprite Get(SpawnLocationType type)
    {
        // A cached sprite that tests false is built again and replaces its entry below.
        if (s_sprites.TryGetValue(type, out var s) && s) return s;
        var tex = new Texture2D(4, 4) { filterMode = FilterMode.Point };
        var colour = type switch
        {
            SpawnLocationType.Random => new Color(0.6f, 0.6f, 0.6f, 1f),
            SpawnLocationType.LeftWindow => new Color(0.3f, 0.6f, 1f, 1f),
            SpawnLocationType.RightWindow => new Color(0.2f, 0.8f, 0.5f, 1f),
            SpawnLocationType.AllWindows => new Color(0.9f, 0.8f, 0.2f, 1f),
            SpawnLocationType.Elevator => new Color(0.9f, 0.4f, 0.2f, 1f),
            _ => new Color(0.6f, 0.2f, 0.7f, 1f),
        };
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, colour);
        tex.Apply();
        // Four pixels at 4 pixels per unit make a sprite one unit wide.
        s = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        s_sprites[type] = s;
        return s;
    }
}
