using Engine.UI;
using System.Collections;

/// <summary>The on-screen action button's blinking, started by name ("BlinkPress") and stopped by <see cref="Reset"/>.</summary>
public class ButtonFlashing : SingletonBehaviour<ButtonFlashing>
{
    public Graphic? button;
    public Color onColour = Color.white;
    public Color offColour = new(1f, 1f, 1f, 0.35f);
    public float blinkInterval = 0.25f;
    private bool _blinking;

    public bool IsBlinking => _blinking;

    public IEnumerator BlinkPress()
    {
        if (_blinking) yield break;
        _blinking = true;
        bool on = false;
        while (_blinking)
        {
            SetColour(on ? onColour : offColour);
            on = !on;
            yield return new WaitForSeconds(blinkInterval);
        }
    }

    /// <summary>Stops the blinking and leaves the button in its on colour.</summary>
    public void Reset()
    {
        _blinking = false;
        StopCoroutine("BlinkPress");
        SetColour(onColour);
    }

    private void SetColour(Color c)
    {
        if (button != null) button.color = c;
    }
}
