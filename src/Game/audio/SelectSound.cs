using Engine.UI;

/// <summary>
/// Plays a bank in 2D when the pointer moves onto an interface element or a pad or the keys select it, so moving
/// through a menu ticks. The selection a screen makes by itself as it opens (in the element's first frames) stays
/// silent, and an element that cannot be used ticks for neither.
/// </summary>
public class SelectSound : Behaviour, ISelectHandler, IPointerEnterHandler
{
    public EffectSoundBank? _sound;
    private Selectable? _selectable;
    private int _quietUntilFrame;

    protected override void OnEnable()
    {
        _selectable ??= GetComponent<Selectable>();
        _quietUntilFrame = Time.frameCount + 1;
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (Time.frameCount > _quietUntilFrame) Tick();
    }

    public void OnPointerEnter(PointerEventData eventData) => Tick();

    private void Tick()
    {
        if (_selectable != null && !_selectable.IsInteractable()) return;
        _sound.Play()?.SetPersistant(true);
    }
}
