using Engine.UI;

/// <summary>Cycles an image through its pictures: one a second, or one every 0.3 s when there are more than ten.</summary>
public class SpriteSlite : Behaviour
{
    public Image? Sprite;
    public float timer;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public int currentSpriteIndex;

    public float SwitchTime => sprites.Length > 10 ? 0.3f : 1f;

    protected override void Update()
    {
        if (sprites.Length == 0) return;
        timer += Time.unscaledDeltaTime;
        if (timer < SwitchTime) return;
        currentSpriteIndex = (currentSpriteIndex + 1) % sprites.Length;
        if (Sprite != null) Sprite.sprite = sprites[currentSpriteIndex];
        timer = 0f;
    }
}
