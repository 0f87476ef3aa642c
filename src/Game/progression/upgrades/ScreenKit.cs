using Engine.UI;

/// <summary>Small builders for the progression's screens: rectangles, panels, labels and card buttons.</summary>
public static class ScreenKit
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.72f);
    public static readonly Color CardColour = new(0.16f, 0.22f, 0.42f, 1f);
    public static readonly Color SpecialCardColour = new(0.42f, 0.2f, 0.36f, 1f);
    public static readonly Color PerkCardColour = new(0.18f, 0.4f, 0.3f, 1f);
    public static readonly Color Highlight = new(1f, 0.82f, 0.25f, 1f);
    public static readonly Color BoxColour = new(0.08f, 0.09f, 0.14f, 0.92f);

    /// <summary>An overlay canvas scaled from 1920x1080, drawn above the HUD.</summary>
    public static Canvas OverlayCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        _ = canvas.rectTransform;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? anchorMax = null)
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

    public static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? anchorMax = null) =>
        Rect(name, parent.transform, anchor, pos, size, anchorMax);

    public static RectTransform Stretch(string name, RectTransform parent) => Stretch(name, parent.transform);

    public static RectTransform Stretch(string name, Transform parent) =>
        Rect(name, parent, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one);

    public static Image Panel(RectTransform rt, Color colour, bool raycast = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rt, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.fontStyle = style;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A card: a frame (lit while selected) around a coloured face, with a button that tints the face. Its
    /// contents go under the returned face.
    /// </summary>
    public static RectTransform CardButton(RectTransform rt, Color colour, out Button button) => CardButton(rt, colour, out button, true);

    /// <summary>A card button; with <paramref name="highlight"/> its frame shows under the selection and it grows,
    /// otherwise the caller gives it its own highlight.</summary>
    public static RectTransform CardButton(RectTransform rt, Color colour, out Button button, bool highlight)
    {
        var frame = Panel(rt, Highlight.WithAlpha(0f));
        var face = Rect("Face", rt, Vector2.zero, Vector2.zero, new Vector2(-16f, -16f), Vector2.one);
        var faceImage = Panel(face, colour, false);
        button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        var colours = button.colors;
        colours.normalColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        colours.highlightedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        colours.selectedColor = Color.white;
        colours.pressedColor = new Color(1f, 0.95f, 0.8f, 1f);
        button.colors = colours;
        if (highlight) rt.gameObject.AddComponent<CardHighlight>()._frame = frame;
        return face;
    }

    /// <summary>A row that lays its children out side by side at their own sizes, centred.</summary>
    public static HorizontalLayoutGroup Row(RectTransform rt, float spacing)
    {
        var row = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        return row;
    }
}

/// <summary>A card that grows a little and shows its border while it is selected.</summary>
public class CardHighlight : Behaviour, ISelectHandler, IDeselectHandler
{
    public Image? _frame;
    public float _selectedScale = 1.08f;

    public void OnSelect(BaseEventData eventData) => Show(true);
    public void OnDeselect(BaseEventData eventData) => Show(false);

    protected override void OnDisable() => Show(false);

    public void Show(bool on)
    {
        if (_frame != null) _frame.color = _frame.color.WithAlpha(on ? 1f : 0f);
        transform.KillTweens();
        transform.ScaleTo(on ? _selectedScale : 1f, 0.12f).SetRealTime().ReturnWhenDone();
    }
}
