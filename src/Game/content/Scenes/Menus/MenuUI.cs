/*
 * Builds front-end UI from code. Screen makes the root canvas; the other builders, apart from the
 * camera's, hang a new object under a parent the caller passes in and return it or one of its
 * components for further changes. Panel, Label and Bar start from Rect, while Fill and Border
 * start from Stretch, itself a widened Rect, so the anchoring rules sit in those two methods.
 * Button combines Panel and Fill with state colours, sounds and a click handler. The class keeps
 * no state beyond its fixed palette.
 */
using Engine.UI;

/// <summary>Small builders of the front end's screens: canvases, panels, labels, buttons and cards.</summary>
public static class MenuUI
{
    public static readonly Color Ink = new(0.1f, 0.1f, 0.13f, 1f);
    public static readonly Color Paper = new(0.95f, 0.93f, 0.87f, 1f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.2f, 1f);
    public static readonly Color Card = new(0.22f, 0.3f, 0.48f, 1f);
    public static readonly Color Dim = new(0.05f, 0.06f, 0.09f, 0.8f);

    /// <summary>A screen canvas scaled from 1920x1080 with the event system and the menus' input module.</summary>
    public static (Canvas canvas, EventSystem events) Screen(string name, int sortingOrder = 0, bool withEvents = true)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        EventSystem? es = null;
        // Without events the second tuple item is null despite its non-null type, so such callers
        // must discard it, as the mode room does.
        if (withEvents)
        {
            var go = new GameObject("EventSystem");
            es = go.AddComponent<EventSystem>();
            go.AddComponent<MultiInputModule>();
        }
        return (canvas, es!);
    }

    /// <summary>
    /// Both anchors sit on one point of the parent, so sizeDelta is the plain size and position is
    /// the offset from that point: anchor (0.5, 0) with position (0, 90) lies 90 units above the
    /// middle of the bottom edge.
    /// </summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(string name, Component parent)
    {
        var rt = Rect(name, parent, Vector2.zero, Vector2.zero, Vector2.zero);
        // With the anchors on opposite corners, the zero sizeDelta left by Rect means no margin,
        // so the rectangle follows the parent's size.
        rt.anchorMax = Vector2.one;
        return rt;
    }

    public static Image Panel(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
    {
        var image = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    public static Text Label(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = colour ?? Paper;
        // Text lets the pointer through, so a label lying over a button does not swallow its
        // clicks.
        t.raycastTarget = false;
        return t;
    }

    public static Text Fill(Component parent, string text, int fontSize, Color colour)
    {
        var t = Stretch("Label", parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = colour;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a label; the selection lights it up in the accent colour.</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Action? onClick, int fontSize = 44)
    {
        // The state colours tint the image by multiplication, so it must be white for them to
        // appear unchanged.
        var image = Panel(name, parent, anchor, position, size, Color.white);
        var button = image.gameObject.AddComponent<Button>();
        var colours = button.colors;
        colours.normalColor = Card;
        colours.selectedColor = new Color(0.85f, 0.55f, 0.12f, 1f);
        colours.highlightedColor = new Color(0.32f, 0.42f, 0.65f, 1f);
        colours.pressedColor = Accent;
        button.colors = colours;
        button.targetGraphic = image;
        Fill(image.transform, text, fontSize, Paper);
        SelectedLabelInk.Apply(button);
        InterfaceSounds.AddButtonSounds(button);
        // A null handler is allowed: the story's skip button passes null and adds its own listener
        // afterwards.
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A frame of four bars around a rectangle (card borders).</summary>
    public static GameObject Border(Component parent, Color colour, float thickness = 8f)
    {
        var frame = Stretch("Border", parent);
        // On a stretched rectangle sizeDelta is added to the parent's size: thickness 8 gives 16
        // more in each direction, so the frame reaches 8 beyond every side and the bars surround
        // the parent without covering it.
        frame.sizeDelta = new Vector2(2f * thickness, 2f * thickness);
        Bar(frame.transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness), colour);
        Bar(frame.transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, thickness), colour);
        Bar(frame.transform, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thickness, 0f), colour);
        Bar(frame.transform, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thickness, 0f), colour);
        return frame.gameObject;
    }

    /// <summary>
    /// The bar stretches along the axis where the anchors differ, where a size of 0 means full
    /// length, and is as thick as size says on the other.
    /// </summary>
    public static Image Bar(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color colour)
    {
        var rt = Rect(name, parent, anchorMin, Vector2.zero, size);
        rt.anchorMax = anchorMax;
        // On the axis where the anchors agree the pivot moves onto that edge, so the bar grows
        // inwards from it. "Top" has anchors (0, 1) and (1, 1), which gives pivot (0.5, 1).
        rt.pivot = new Vector2(anchorMin.x == anchorMax.x ? anchorMin.x : 0.5f, anchorMin.y == anchorMax.y ? anchorMin.y : 0.5f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The main camera of a screen without a world: a plain background.</summary>
    public static Camera BackgroundCamera(Color colour)
    {
        var go = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = colour;
        go.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
