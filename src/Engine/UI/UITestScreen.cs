/*
 * Builds a widget tree in code and hands back references to it. Build makes two separate root
 * objects, one for the canvas and one for the event system, then adds the widgets under the canvas
 * through the Rect, Stretch and Label helpers. Each widget's listener writes to the shared status
 * text, so a caller can act on a control and read the outcome there. No static state is kept:
 * another call to Build creates another full set.
 */
namespace Engine.UI;

/// <summary>
/// A screen that exercises the interface: a 4x3 grid of labelled buttons, a slider, a toggle, an input field and a
/// status label, on a scaled overlay canvas with an event system. The desktop host can show it to check drawing,
/// navigation with arrows and a pad, and mouse clicks; tests drive it headless.
/// </summary>
public static class UITestScreen
{
    /// <summary>
    /// Handles to the built widgets. The null! fields hold null until Build assigns them, so take
    /// an instance from Build rather than constructing one.
    /// </summary>
    public sealed class Parts
    {
        public Canvas canvas = null!;
        public EventSystem events = null!;
        /// <summary>
        /// In creation order, so index 0 is the one labelled "Button 1".
        /// </summary>
        public readonly List<Button> buttons = new();
        public Slider slider = null!;
        public Toggle toggle = null!;
        public InputField field = null!;
        public Text status = null!;
    }

    public static Parts Build()
    {
        var p = new Parts();
        var root = new GameObject("Test Screen");
        p.canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var es = new GameObject("EventSystem");
        p.events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        p.status = Label(Rect("Status", root.transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1200, 60)), "Choose a button", 40);
        // Four 180-wide cells with three gaps of 10 need 750 of the 760 width; three 90-high rows
        // with two gaps of 15 need exactly 300. Change the cells, spacing or count together with
        // this size.
        var grid = Rect("Grid", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(760, 300));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(180, 90);
        layout.spacing = new Vector2(10, 15);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 12; i++)
        {
            // Position and size here are placeholders, since the grid layout places its children
            // and sizes them to cellSize.
            var b = Rect("Button " + (i + 1), grid.transform, Vector2.zero, Vector2.zero, Vector2.one);
            b.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.35f, 0.6f, 1f);
            var button = b.gameObject.AddComponent<Button>();
            // The colour block is edited in a local and assigned back, so the change reaches the
            // button through its property setter.
            var colors = button.colors;
            colors.selectedColor = new Color(1f, 0.8f, 0.2f, 1f);
            colors.highlightedColor = new Color(0.8f, 0.9f, 1f, 1f);
            button.colors = colors;
            var label = Label(Stretch("Label", b.transform), "Button " + (i + 1), 32);
            // Keeps the text from taking pointer hits meant for the button image beneath it.
            label.raycastTarget = false;
            // A for loop shares one i among its closures, so each listener needs its own copy;
            // with i + 1 captured instead, every click would report 13.
            int n = i + 1;
            button.onClick.AddListener(() => p.status.text = "Clicked button " + n);
            p.buttons.Add(button);
        }

        var sliderRt = Rect("Slider", root.transform, new Vector2(0.5f, 0.5f), new Vector2(-200, -120), new Vector2(400, 30));
        sliderRt.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f, 1f);
        p.slider = sliderRt.gameObject.AddComponent<Slider>();
        var fill = Stretch("Fill", sliderRt.transform);
        fill.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.8f, 0.4f, 1f);
        p.slider.fillRect = fill;
        // Set before the listener is attached, so the starting value cannot overwrite the "Choose
        // a button" prompt.
        p.slider.value = 0.5f;
        p.slider.onValueChanged.AddListener(v => p.status.text = $"Slider {v:0.0}");

        var toggleRt = Rect("Toggle", root.transform, new Vector2(0.5f, 0.5f), new Vector2(200, -120), new Vector2(40, 40));
        toggleRt.gameObject.AddComponent<Image>().color = Color.white;
        p.toggle = toggleRt.gameObject.AddComponent<Toggle>();
        var check = Rect("Check", toggleRt.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(28, 28));
        check.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.6f, 0.2f, 1f);
        p.toggle.graphic = check.GetComponent<Image>();
        p.toggle.onValueChanged.AddListener(on => p.status.text = on ? "Toggle on" : "Toggle off");

        var fieldRt = Rect("Name", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(600, 60));
        fieldRt.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.95f, 0.95f, 1f);
        p.field = fieldRt.gameObject.AddComponent<InputField>();
        p.field.characterLimit = 20;
        var fieldText = Label(Stretch("Text", fieldRt.transform), "", 36);
        fieldText.color = Color.black;
        fieldText.alignment = TextAnchor.MiddleLeft;
        p.field.textComponent = fieldText;
        p.field.onSubmit.AddListener(t => p.status.text = "Hello, " + t);

        // Needs the button loop to have run, as it indexes the first entry.
        p.events.firstSelectedGameObject = p.buttons[0].gameObject;
        p.events.SetSelectedGameObject(p.buttons[0].gameObject);
        return p;
    }

    /// <summary>
    /// Without anchorMax both anchors meet at one point, so size is the actual size and pos is an
    /// offset from that point. The parent is set first, without keeping world position, and the
    /// layout values are then written relative to it.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? anchorMax = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchorMax ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Anchors at (0,0) and (1,1) with zero size and offset make the child fill its parent and
    /// follow its resizing.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent) => Rect(name, parent, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one);

    private static Text Label(RectTransform rt, string text, int size)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }
}
