/*
 * Builds the game's interface objects in code, each helper resting on a simpler one. Rect creates
 * and places an object, Stretch is a Rect that covers its parent, and Box, Fill and Label add an
 * image or a text to such a rectangle. Button combines these and then hands the result to
 * SelectedLabelInk and InterfaceSounds. LinkVertically runs last on a screen, once its column of
 * selectables is complete. The only changing state is the pair of check box sprites, made on
 * demand and dropped when EngineLoop resets.
 */
using Engine.UI;

/// <summary>Small builders for the game's screens: canvases, panels, labels, buttons and check boxes in one look.</summary>
public static class UIKit
{
    public static readonly Color Ink = new(0.96f, 0.94f, 0.88f, 1f);
    public static readonly Color Panel = new(0.09f, 0.1f, 0.14f, 0.92f);
    public static readonly Color ButtonColour = new(0.2f, 0.24f, 0.34f, 1f);
    public static readonly Color Highlight = new(1f, 0.78f, 0.2f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);

    /// <summary>A screen-space canvas scaled from 1920 x 1080, drawn above lower sort orders.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        // the rectangle first: children made before the canvas wakes (inside a scene builder) look for it at once
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // Halfway between following the width (0) and the height (1), so neither alone decides the
        // scale.
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>The scene's event system, made once.</summary>
    public static EventSystem EnsureEventSystem()
    {
        // Passing true also finds an inactive event system, so a switched-off one is returned
        // rather than joined by a second.
        var existing = EngineObject.FindObjectOfType<EventSystem>(true);
        if (existing != null) return existing;
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>
    /// Without anchorMax both anchors are the same point and size is the real size; with a wider
    /// span size is added to that span. The position runs from the anchor to the pivot, which is
    /// the centre unless given.
    /// </summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchorMax ?? anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Anchors from (0, 0) to (1, 1) with zero extra size keep the rectangle equal to its parent,
    /// even when the parent is resized.
    /// </summary>
    public static RectTransform Stretch(string name, Component parent) =>
        Rect(name, parent, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one);

    public static Image Box(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour, Vector2? pivot = null)
    {
        var image = Rect(name, parent, anchor, position, size, null, pivot).gameObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    public static Image Fill(string name, Component parent, Color colour)
    {
        var image = Stretch(name, parent).gameObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>
    /// Puts the text on the given rectangle's own object, so that object must not already hold
    /// another graphic.
    /// </summary>
    public static Text Label(RectTransform rt, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = colour ?? Ink;
        // Labels let the pointer through, so a click on a button's text reaches the button's
        // image.
        t.raycastTarget = false;
        return t;
    }

    public static Text Label(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null) =>
        Label(Rect(name, parent, anchor, position, size), text, fontSize, alignment, colour);

    /// <summary>A flat button with a centred label; the selected one lights up.</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize = 40)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        // The button's state colours multiply the image's own colour, so white lets them show
        // unchanged.
        image.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colours = button.colors;
        colours.normalColor = ButtonColour;
        colours.highlightedColor = new Color(0.32f, 0.38f, 0.52f, 1f);
        colours.selectedColor = Highlight;
        colours.pressedColor = new Color(0.9f, 0.55f, 0.1f, 1f);
        colours.disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        // With no fade the background switches at once, in step with the label ink, which also
        // changes in one go.
        colours.fadeDuration = 0f;
        button.colors = colours;
        // SelectedLabelInk finds its texts by the object name "Label"; under another name the text
        // would stay light on the lit button.
        Label(Stretch("Label", rt), text, fontSize);
        // Must follow the assignment of the colours, because Apply reads them and copies the
        // normal colour over the hover one.
        SelectedLabelInk.Apply(button);
        InterfaceSounds.AddButtonSounds(button);
        return button;
    }

    /// <summary>Explicit up and down links through a column of selectables, wrapping at the ends.</summary>
    public static void LinkVertically(IReadOnlyList<Selectable> column, bool wrap = true)
    {
        for (int i = 0; i < column.Count; i++)
        {
            var nav = new Navigation { mode = Navigation.Mode.Explicit };
            // In a column of three with wrap, up from entry 0 leads to entry 2 and down from entry
            // 2 to entry 0. Without wrap those end links are null, and a lone entry with wrap
            // links to itself.
            nav.selectOnUp = i > 0 ? column[i - 1] : wrap ? column[^1] : null;
            nav.selectOnDown = i < column.Count - 1 ? column[i + 1] : wrap ? column[0] : null;
            // Replaces the whole navigation, so sideways links have to be set after this call.
            column[i].navigation = nav;
        }
    }

    /// <summary>Sprites of the check boxes, made once per process.</summary>
    public static Sprite CheckedBox => s_checked ??= BoxSprite(true);
    public static Sprite UncheckedBox => s_unchecked ??= BoxSprite(false);

    // a white frame, with a filled centre when checked
    private static Sprite BoxSprite(bool isChecked)
    {
        const int n = 16;
        var tex = new Texture2D(n, n) { filterMode = FilterMode.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // For n = 16 the frame covers pixels 0, 1, 14 and 15 on each axis, and the centre
                // covers 4 to 11, leaving a clear gap of two pixels between them.
                bool frame = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                bool centre = isChecked && x >= 4 && y >= 4 && x < n - 4 && y < n - 4;
                tex.SetPixel(x, y, frame || centre ? Color.white : new Color(1f, 1f, 1f, 0f));
            }
        tex.Apply();
        // Using n as pixels per unit makes the sprite exactly one unit wide.
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
    }
    private static Sprite? s_checked, s_unchecked;

    static UIKit()
    {
        // Clearing the fields makes the next read of either property paint a new sprite instead of
        // handing out one from before the reset.
        EngineLoop.ResetState += () => { s_checked = null; s_unchecked = null; };
    }
}
