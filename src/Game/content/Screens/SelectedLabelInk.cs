using Engine.UI;

/// <summary>
/// Keeps a button's label readable on its lit states: while the button is selected or pressed (yellow or orange
/// behind it) its labels turn dark, otherwise they keep the colours they were built with.
/// </summary>
public class SelectedLabelInk : Behaviour
{
    public static readonly Color DarkInk = new(0.1f, 0.1f, 0.13f, 1f);

    public Selectable? selectable;
    public Color ink = DarkInk;
    private Text[] _labels = Array.Empty<Text>();
    private Color[] _colours = Array.Empty<Color>();
    private bool _dark;

    protected override void Start()
    {
        if (selectable == null) selectable = GetComponent<Selectable>();
        _labels = Array.FindAll(GetComponentsInChildren<Text>(true), t => t.gameObject.name == "Label");
        _colours = new Color[_labels.Length];
        for (int i = 0; i < _labels.Length; i++) _colours[i] = _labels[i].color;
    }

    protected override void LateUpdate()
    {
        if (selectable == null) return;
        var s = selectable.state;
        bool dark = s is Selectable.SelectionState.Selected or Selectable.SelectionState.Pressed;
        if (dark == _dark) return;
        _dark = dark;
        for (int i = 0; i < _labels.Length; i++)
        {
            if (_labels[i] == null) continue;
            // a label whose colour someone else changed meanwhile keeps that colour as its own
            if (!dark) _labels[i].color = _colours[i];
            else { _colours[i] = _labels[i].color; _labels[i].color = new Color(ink.r, ink.g, ink.b, _colours[i].a); }
        }
    }

    /// <summary>Adds the component to a button or toggle and makes hover paint nothing of its own, so only the
    /// selected item is ever lit.</summary>
    public static void Apply(Selectable selectable)
    {
        var colours = selectable.colors;
        colours.highlightedColor = colours.normalColor;
        selectable.colors = colours;
        selectable.gameObject.AddComponent<SelectedLabelInk>().selectable = selectable;
    }
}
