/*
 * Builds the mutate screen's object tree in code and hands its parts to a new MutateManager. Build
 * is the entry point: it makes the canvas, then one panel per player, and stores each panel's
 * pictures, labels and description box in the manager's arrays under the player's index. Picture,
 * Rect and Label are the building steps, with Rect placing an object and Label adding text to it.
 * The result starts hidden, and MutateManager.SetMutateScreen shows it.
 */
using Engine.UI;

/// <summary>
/// The mutate screen's objects: a hidden canvas with one panel per player showing the selected move, an arrow,
/// what it turns into and that move's description box, and the <see cref="MutateManager"/> that runs them.
/// </summary>
public static class MutateScreen
{
    public static MutateManager Build(int players, Transform? parent = null)
    {
        // Limits the layout to one or two panels: 0 becomes 1 and 5 becomes 2. The arrays get this
        // size, so the manager finds nothing for a higher player index.
        players = Math.Clamp(players, 1, 2);
        var root = new GameObject("Mutate Screen");
        // the canvas's rectangle first: children measure themselves against it
        root.AddComponent<RectTransform>();
        if (parent != null) root.transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var manager = root.AddComponent<MutateManager>();

        // A child holds everything visible, so hiding the screen leaves the root and its manager
        // active.
        var screen = Rect("Screen", root.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1920f, 1080f)).gameObject;
        manager._mutationScreen = screen;
        manager._mutationIcon = new Image?[players];
        manager._mutationName = new Text?[players];
        manager._moveIcon = new Image?[players];
        manager._moveName = new Text?[players];
        manager._mutateDescription = new GameObject?[players];
        manager._mutateDescriptionText = new Text?[players];
        manager._playerScreens = new Transform?[players];

        var title = Label(Rect("Title", screen.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1200f, 90f)), "MUTATE A MOVE", 64);
        title.fontStyle = FontStyle.Bold;
        for (int p = 0; p < players; p++)
        {
            // One panel sits in the middle. Two panels, 720 wide and centred at -480 and 480, span
            // -840 to -120 and 120 to 840, which keeps both inside the 1920 wide screen with a gap
            // of 240.
            float x = players == 1 ? 0f : p == 0 ? -480f : 480f;
            var panel = Rect("Player " + (p + 1), screen.transform, new Vector2(0.5f, 0.5f), new Vector2(x, 250f), new Vector2(720f, 330f));
            panel.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
            manager._moveIcon[p] = Picture(panel.transform, new Vector2(-200f, 40f));
            manager._moveName[p] = Label(Rect("Move Name", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(-200f, -110f), new Vector2(300f, 50f)), "", 28);
            Label(Rect("Arrow", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(120f, 120f)), ">", 90);
            manager._mutationIcon[p] = Picture(panel.transform, new Vector2(200f, 40f));
            manager._mutationName[p] = Label(Rect("Mutation Name", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, -110f), new Vector2(300f, 50f)), "", 28);
            // Anchored to the panel's bottom edge and moved 60 down, so the 90 high box hangs
            // below the panel.
            var description = Rect("Description", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(700f, 90f));
            description.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.16f, 0.2f, 0.95f);
            manager._mutateDescriptionText[p] = Label(Rect("Text", description.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(660f, 100f)), "", 26);
            // Stays off until MutateManager.ShowUI meets a resulting move that has a description.
            description.gameObject.SetActive(false);
            manager._mutateDescription[p] = description.gameObject;
            manager._playerScreens[p] = panel.transform;
        }
        screen.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Returns the inner picture, not the frame. MutateManager.ShowPicture climbs from it to the
    /// frame to reach the name label, so the two must stay siblings. The picture is added after the
    /// label and is therefore drawn over it.
    /// </summary>
    static Image Picture(Transform parent, Vector2 pos)
    {
        var frame = Rect("Picture Frame", parent, new Vector2(0.5f, 0.5f), pos, new Vector2(180f, 180f));
        frame.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.22f, 0.28f, 1f);
        // a move without a picture shows its name in the frame
        Label(Rect("Picture Name", frame.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(170f, 170f)), "", 30);
        var image = Rect("Picture", frame.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(170f, 170f)).gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The parent is set before the layout values, which are relative to it. Both anchors are the
    /// same point, so size is the real width and height instead of an offset from the parent's
    /// size.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// The text fills the rectangle it is given and lets pointer events pass, so it does not cover
    /// what lies beneath.
    /// </summary>
    static Text Label(RectTransform rt, string text, int size)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }
}
