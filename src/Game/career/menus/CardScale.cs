/// <summary>The scale-up of a menu card under the selection and its way back.</summary>
public static class CardScale
{
    /// <summary>Tweens the card's scale over (time scale × 0.25) s; at a stopped clock it lands at once.</summary>
    public static void To(Transform card, float scale)
    {
        float duration = Time.timeScale * 0.25f;
        card.KillTweens();
        if (duration <= 0f) card.localScale = Vector3.one * scale;
        else card.ScaleTo(scale, duration);
    }
}
