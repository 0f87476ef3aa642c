namespace Engine.Tweening;

/// <summary>
/// Colour and alpha tweens of the engine's coloured things (lights, materials, sprites, world labels). Each has the
/// object as its target. Anything else with a colour or an alpha (interface images, canvas groups) tweens through
/// <see cref="Tweens.ColorTo"/>, <see cref="Tweens.AlphaTo"/> or <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>
/// with a getter and a setter, and the object passed to <c>SetTarget</c>.
/// </summary>
public static class ColorTweenExtensions
{
    public static Tweener<Color> ColorTo(this Light light, Color end, float duration) =>
        Tweens.To(light, static o => ((Light)o).color, static (o, c) => ((Light)o).color = c, end, duration).SetTarget(light);

    public static Tweener<Color> ColorTo(this Material material, Color end, float duration) =>
        Tweens.To(material, static o => ((Material)o).color, static (o, c) => ((Material)o).color = c, end, duration).SetTarget(material);

    public static Tweener<float> FadeTo(this Material material, float alpha, float duration) =>
        Tweens.AlphaTo(() => material.color, c => material.color = c, alpha, duration).SetTarget(material);

    public static Tweener<Color> ColorTo(this SpriteRenderer sprite, Color end, float duration) =>
        Tweens.To(sprite, static o => ((SpriteRenderer)o).color, static (o, c) => ((SpriteRenderer)o).color = c, end, duration).SetTarget(sprite);

    public static Tweener<float> FadeTo(this SpriteRenderer sprite, float alpha, float duration) =>
        Tweens.AlphaTo(() => sprite.color, c => sprite.color = c, alpha, duration).SetTarget(sprite);

    public static Tweener<Color> ColorTo(this TextLabel label, Color end, float duration) =>
        Tweens.To(label, static o => ((TextLabel)o).color, static (o, c) => ((TextLabel)o).color = c, end, duration).SetTarget(label);

    public static Tweener<float> FadeTo(this TextLabel label, float alpha, float duration) =>
        Tweens.AlphaTo(() => label.color, c => label.color = c, alpha, duration).SetTarget(label);

    /// <summary>Kills the tweens whose target is this object (completing them first when asked).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);
}
