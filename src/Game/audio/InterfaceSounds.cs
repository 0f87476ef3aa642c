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

    /// <summary>
    /// The game's button sounds: a click when pressed, played before the button's own listeners and kept across the
    /// scene change a button may start, and a tick when the pointer or the keys move onto it (<see cref="SelectSound"/>).
    /// Call it before adding the button's own listeners.
    /// </summary>
    public static void AddButtonSounds(Button button)
    {
        var click = Resources.Load<EffectSoundBank>(GameSounds.MenuClick);
        button.onClick.AddListener(() => click.Play()?.SetPersistant(true));
        button.gameObject.AddComponent<SelectSound>()._sound = Resources.Load<EffectSoundBank>(GameSounds.MenuHover);
    }

    /// <summary>Whether the object lies on a canvas drawn over the screen rather than in the world.</summary>
    public static bool IsOnScreen(Transform source)
    {
        var canvas = source.GetComponentInParent<Canvas>(true);
        return canvas != null && canvas.renderMode != RenderMode.WorldSpace;
    }
}
