/*
 * Collects debug text from static calls anywhere in the game and shows it on the screen or at
 * world positions. The static methods only append to one of four lists on the shared instance,
 * split by screen or world and by one frame or permanent. LateUpdate then turns the world lists
 * into pooled text objects, copies the screen lists into a snapshot and empties the one-frame
 * lists. The interface callback draws from that snapshot, not from the lists being filled, so a
 * label added after LateUpdate waits for the next one.
 */
using Engine.UI;

/// <summary>A screen label: text and colour.</summary>
public struct Label2D
{
    public string text;
    public Color colour;

    public Label2D(string text, Color colour)
    {
        this.text = text;
        this.colour = colour;
    }
}

/// <summary>A label at a position in the world.</summary>
public struct Label3D
{
    public Vector3 position;
    public string text;
    public Color colour;

    public Label3D(Vector3 position, string text, Color colour)
    {
        this.position = position;
        this.text = text;
        this.colour = colour;
    }
}

/// <summary>
/// Debug text for the screen and for places in the world, made on first use. <c>Draw</c> labels show for the
/// frame they were added in (they are gathered until the late update and then cleared); <c>DrawForever</c> labels
/// stay. Screen labels are listed top-left by the immediate-mode interface, world labels are world text drawn
/// over the scene, facing the camera.
/// </summary>
[ExecutionOrder(10000)]
public class DebugLabel : AutoSingletonBehaviour<DebugLabel>
{
    private const float LineHeight = 18f;
    private const float Margin = 10f;

    private readonly List<Label3D> _3Dlabels;
    private readonly List<Label3D> _permanent3DLabels;
    private readonly List<Label2D> _2Dlabels;
    private readonly List<Label2D> _permanent2DLabels;
    /// <summary>
    /// Holds the top of the next screen line during one interface pass; each pass sets it back to
    /// the margin.
    /// </summary>
    private float _currentY;

    /// <summary>
    /// The snapshot stays unchanged between late updates, so repeated interface passes within a
    /// frame draw the same lines even though the one-frame list is already empty.
    /// </summary>
    private readonly List<Label2D> _shown2DLabels = new();
    private ChildPool<TextLabel>? _worldTexts;

    public DebugLabel()
    {
        // The lists are made in the constructor, not in Awake, so they exist as soon as the
        // instance does.
        _3Dlabels = new List<Label3D>();
        _permanent3DLabels = new List<Label3D>();
        _2Dlabels = new List<Label2D>();
        _permanent2DLabels = new List<Label2D>();
    }

    internal IReadOnlyList<Label3D> Labels3D => _3Dlabels;
    internal IReadOnlyList<Label3D> PermanentLabels3D => _permanent3DLabels;
    internal IReadOnlyList<Label2D> Labels2D => _2Dlabels;
    internal IReadOnlyList<Label2D> PermanentLabels2D => _permanent2DLabels;
    internal IReadOnlyList<Label2D> ShownLabels2D => _shown2DLabels;
    internal int WorldTextCount => _worldTexts?.ElementCount ?? 0;

    public static void Draw(string text) => Instance._2Dlabels.Add(new Label2D(text, Color.white));
    /// <summary>
    /// The object is turned into text at the time of the call, so later changes to it don't alter
    /// the label. A null object throws here, while a ToString that returns null gives an empty
    /// label.
    /// </summary>
    public static void Draw(object obj) => Instance._2Dlabels.Add(new Label2D(obj.ToString() ?? "", Color.white));
    public static void Draw(string text, Color colour) => Instance._2Dlabels.Add(new Label2D(text, colour));
    public static void Draw(object obj, Color colour) => Instance._2Dlabels.Add(new Label2D(obj.ToString() ?? "", colour));

    public static void DrawForever(string text) => Instance._permanent2DLabels.Add(new Label2D(text, Color.white));
    public static void DrawForever(object obj) => Instance._permanent2DLabels.Add(new Label2D(obj.ToString() ?? "", Color.white));
    public static void DrawForever(string text, Color colour) => Instance._permanent2DLabels.Add(new Label2D(text, colour));
    public static void DrawForever(object obj, Color colour) => Instance._permanent2DLabels.Add(new Label2D(obj.ToString() ?? "", colour));

    public static void Draw(Vector3 position, string text) => Instance._3Dlabels.Add(new Label3D(position, text, Color.white));
    public static void Draw(Vector3 position, object obj) => Instance._3Dlabels.Add(new Label3D(position, obj.ToString() ?? "", Color.white));
    public static void Draw(Vector3 position, string text, Color colour) => Instance._3Dlabels.Add(new Label3D(position, text, colour));
    public static void Draw(Vector3 position, object obj, Color colour) => Instance._3Dlabels.Add(new Label3D(position, obj.ToString() ?? "", colour));

    public static void DrawForever(Vector3 position, string text) => Instance._permanent3DLabels.Add(new Label3D(position, text, Color.white));
    public static void DrawForever(Vector3 position, object obj) => Instance._permanent3DLabels.Add(new Label3D(position, obj.ToString() ?? "", Color.white));
    public static void DrawForever(Vector3 position, string text, Color colour) => Instance._permanent3DLabels.Add(new Label3D(position, text, colour));
    public static void DrawForever(Vector3 position, object obj, Color colour) => Instance._permanent3DLabels.Add(new Label3D(position, obj.ToString() ?? "", colour));

    protected override void Awake()
    {
        base.Awake();
        // The template hangs under this object and carries the look shared by the world labels;
        // Show later sets only position, text and colour for each one.
        var template = new GameObject("Debug World Label");
        template.transform.SetParent(transform, false);
        var text = template.AddComponent<TextLabel>();
        text.characterSize = 0.03f;
        text.fontSize = 10;
        text.alwaysOnTop = true;
        text.faceCamera = true;
        text.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        _worldTexts = new ChildPool<TextLabel>(text, 0);
    }

    protected override void OnEnable()
    {
        // the interface layer runs the immediate-mode pass once it is hooked into the frame
        UISystem.EnsureRegistered();
        GUI.onGUI += DrawScreenLabels;
    }

    /// <summary>
    /// Must mirror the subscription in OnEnable: a handler left behind would keep drawing after
    /// disabling, and would draw each line twice once the component is enabled again.
    /// </summary>
    protected override void OnDisable() => GUI.onGUI -= DrawScreenLabels;

    protected override void LateUpdate()
    {
        if (_worldTexts != null)
        {
            _worldTexts.BeginAdding();
            // The complete set is added anew in each late update, so permanent labels have to be
            // passed again along with the one-frame ones.
            foreach (var label in _permanent3DLabels) Show(_worldTexts.Add(), label);
            foreach (var label in _3Dlabels) Show(_worldTexts.Add(), label);
            _worldTexts.EndAdding();
        }
        _shown2DLabels.Clear();
        // Permanent labels go first and so keep their place at the top, while the one-frame lines
        // below them come and go.
        _shown2DLabels.AddRange(_permanent2DLabels);
        _shown2DLabels.AddRange(_2Dlabels);
        // Clearing must come after both copies above, or this frame's labels would be lost before
        // they were shown.
        _3Dlabels.Clear();
        _2Dlabels.Clear();
    }

    private static void Show(TextLabel text, Label3D label)
    {
        text.transform.position = label.position;
        text.text = label.text;
        text.color = label.colour;
    }

    private void DrawScreenLabels()
    {
        _currentY = Margin;
        // The content colour is shared by all interface code, so it is saved here and put back
        // after the loop to keep the last label's colour from tinting other controls.
        var saved = GUI.contentColor;
        foreach (var label in _shown2DLabels)
        {
            GUI.contentColor = label.colour;
            GUI.Label(new Rect(Margin, _currentY, 800f, LineHeight), label.text);
            // With a margin of 10 and a line height of 18, the first three labels start at 10, 28
            // and 46.
            _currentY += LineHeight;
        }
        GUI.contentColor = saved;
    }
}
