using Engine.UI;

/// <summary>
/// Plays a bank from an interface element. An element of a screen canvas has its position in pixels, hundreds of
/// metres from the listener in world terms, so a sound placed there would be out of earshot: it plays in 2D. An
/// element of a canvas in the world (or any other object) plays at its position as usual.
/// </summary>
public static class InterfaceSounds
{
    public static EffectSoundInstance? PlayAt(this EffectSoundBank? bank, Transform source)
    {
        if (bank == null) return null;
        return IsOnScreen(source) ? bank.Play() : bank.Play(source.position);
    }

    /// <summary>Whether the object lies on a canvas drawn over the screen rather than in the world.</summary>
    public static bool IsOnScreen(Transform source)
    {
        var canvas = source.GetComponentInParent<Canvas>(true);
        return canvas != null && canvas.renderMode != RenderMode.WorldSpace;
    }
}
