/*
 * Turns mouse messages into colours on the renderers and an amplitude on the glyph wave. Entering
 * raises the wave, leaving flattens it, and a press shows downColour for 0.1 seconds. The handlers
 * share StopRoutines, which ends whatever is running before a new coroutine starts, so a later
 * message cuts an earlier effect short.
 */
using System.Collections;

/// <summary>Colours a three-dimensional text button and wakes its glyph wave while the mouse hovers or presses it.</summary>
public class Button3D : Behaviour
{
    [SerializeField] private MeshRenderer[] _buttonRenderers = Array.Empty<MeshRenderer>();
    [SerializeField] private AnimGlyphs? _animGlyphs;
    public Color downColour = new(0f, 1f, 0f, 1f);
    public Color enterColour = new(0.5f, 0.5f, 0.5f, 1f);
    public Color defaultColour = new(1f, 1f, 1f, 1f);

    private Coroutine? _onMouseEnterRoutine, _onMouseExitRoutine, _onMouseDownRoutine, _onMouseOverRoutine;
    private bool _isBeingClicked;

    public MeshRenderer[] ButtonRenderers { get => _buttonRenderers; set => _buttonRenderers = value; }
    public AnimGlyphs? Glyphs { get => _animGlyphs; set => _animGlyphs = value; }
    /// <summary>
    /// Covers the short press effect, not how long the mouse button is held.
    /// </summary>
    public bool IsBeingClicked => _isBeingClicked;

    protected override void Awake()
    {
        if (_animGlyphs != null) _animGlyphs.Amplitude = 0f;
    }

    public void SetColour(Color colour)
    {
        foreach (var r in _buttonRenderers)
            if (r != null && r.material != null) r.material.color = colour;
    }

    /// <summary>
    /// A stopped DownRoutine never reaches its last lines, so the flag is cleared here; left set,
    /// it would make OnMouseOver return early from then on.
    /// </summary>
    private void StopRoutines()
    {
        StopAllCoroutines();
        _onMouseEnterRoutine = _onMouseExitRoutine = _onMouseDownRoutine = _onMouseOverRoutine = null;
        _isBeingClicked = false;
    }

    private void OnMouseEnter()
    {
        StopRoutines();
        SetColour(downColour);
        _onMouseEnterRoutine = StartCoroutine(EnterRoutine());
    }

    private void OnMouseOver()
    {
        // Hovering must wait for the press effect, because StopRoutines below would end it and
        // enterColour would replace downColour.
        if (_isBeingClicked) return;
        SetColour(enterColour);
        StopRoutines();
        _onMouseOverRoutine = StartCoroutine(OneFrame(() => _onMouseOverRoutine = null));
    }

    private void OnMouseDown()
    {
        StopRoutines();
        _onMouseDownRoutine = StartCoroutine(DownRoutine());
    }

    private void OnMouseExit()
    {
        if (_animGlyphs != null) _animGlyphs.Amplitude = 0f;
        StopRoutines();
        _onMouseExitRoutine = StartCoroutine(OneFrame(() => _onMouseExitRoutine = null));
        SetColour(defaultColour);
    }

    private IEnumerator EnterRoutine()
    {
        // Set before the yield, so the wave stays raised even if OnMouseOver then stops this
        // routine.
        if (_animGlyphs != null) _animGlyphs.Amplitude = 0.05f;
        yield return null;
        _onMouseEnterRoutine = null;
    }

    private static IEnumerator OneFrame(Action done)
    {
        yield return null;
        done();
    }

    private IEnumerator DownRoutine()
    {
        _isBeingClicked = true;
        SetColour(downColour);
        yield return new WaitForSeconds(0.1f);
        // This colour lasts until the next OnMouseOver puts enterColour back, or stays if the
        // mouse has left.
        SetColour(defaultColour);
        _isBeingClicked = false;
        _onMouseDownRoutine = null;
    }
}
