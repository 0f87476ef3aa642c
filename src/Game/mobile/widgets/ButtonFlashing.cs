using Engine.UI;
using System.Collections;

/// <summary>
/// Blinks the on-screen action button to ask for a press: started by name ("BlinkPress") when a character walks
/// into a mode zone or an open elevator, stopped by <see cref="Reset"/>. Every start runs one more blinking
/// routine beside those already running; a reset stops them all.
/// </summary>
public class ButtonFlashing : SingletonBehaviour<ButtonFlashing>
{
    /// <summary>The on-screen buttons' images; the first one blinks.</summary>
    public Graphic?[] touchButtonControl = Array.Empty<Graphic?>();
    public Color onColor = Color.white;
    public Color offColor = new(1f, 1f, 1f, 0.35f);
    public float blinkInterval = 0.5f;

    public IEnumerator BlinkPress()
    {
        while (true)
        {
            SetColour(onColor);
            yield return new WaitForSeconds(blinkInterval);
            SetColour(offColor);
            yield return new WaitForSeconds(blinkInterval);
        }
    }

    /// <summary>Stops every blinking routine and leaves the button in its on colour.</summary>
    public void Reset()
    {
        StopAllCoroutines();
        SetColour(onColor);
    }

    private void SetColour(Color c)
    {
        if (touchButtonControl.Length > 0 && touchButtonControl[0] != null) touchButtonControl[0]!.color = c;
    }
}
