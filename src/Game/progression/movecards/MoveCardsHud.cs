using Engine.UI;

/// <summary>
/// The move cards' templates and the HUD part that holds the rows: a card ("UI/Move Card") with its picture,
/// name, ammo bar, cross and border; a placement card ("UI/Move Placement Card"); and a canvas with one row
/// per player along the bottom of the screen.
/// </summary>
public static class MoveCardsHud
{
    public const string CardTemplate = "UI/Move Card";
    public const string PlacementTemplate = "UI/Move Placement Card";
    /// <summary>Height of the rows' play position above the bottom of the screen (reference pixels).</summary>
    public const float RowBottom = 60f;
    public const string HoverSound = "Sounds/MenuHover";
    public const string ClickSound = "Sounds/MenuClick";

    static readonly Color CrossColour = new(0.95f, 0.15f, 0.1f, 1f);
    static readonly Color BandColour = new(0.07f, 0.08f, 0.11f, 0.72f);
    /// <summary>Height of the band behind the rows in play: the cards, drawn larger, with a margin.</summary>
    const float BandHeight = 2f * RowBottom;
    static readonly Color BorderColour = new(1f, 0.9f, 0.3f, 1f);

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(CardTemplate, BuildCard);
        Templates.Register(PlacementTemplate, BuildPlacementCard);
    }

    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    static RectTransform Stretch(string name, Transform parent, float inset = 0f) =>
        Rect(name, parent, Vector2.zero, Vector2.one, Vector2.zero, new Vector2(-2f * inset, -2f * inset));

    static Text Label(RectTransform rt, string text, int size, Color colour)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    public static GameObject BuildCard()
    {
        var root = new GameObject("Move Card");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(50f, 50f);
        var background = root.AddComponent<Image>();
        background.color = new Color(0.16f, 0.18f, 0.22f, 0.9f);
        var button = root.AddComponent<Button>();
        button.interactable = false;
        var card = root.AddComponent<MoveUI>();
        root.AddComponent<Ammo>();
        card._selectable = button;
        card._hoverOverSound = card._mutateHover = Resources.Load<EffectSoundBank>(HoverSound);
        card._clickSound = card._mutateClick = Resources.Load<EffectSoundBank>(ClickSound);

        var picture = Stretch("Move Image", root.transform, 3f).gameObject.AddComponent<Image>();
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        card.moveImage = picture;
        // a move without a picture shows its name: as large as fits the card, bold, so it reads at a glance
        var name = Label(Stretch("Move Name", root.transform, 2f), "", 13, Color.white);
        name.fontStyle = FontStyle.Bold;
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 9;
        name.resizeTextMaxSize = 13;
        card.moveNameLabel = name;

        var holder = Rect("Ammo", root.transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 4f), new Vector2(-6f, 5f), new Vector2(0.5f, 0f));
        holder.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var bar = Rect("Ammo Bar", holder.transform, Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero, new Vector2(0f, 0.5f));
        bar.gameObject.AddComponent<Image>().raycastTarget = false;
        card.ammoBar = new Transform[] { bar.transform };

        var cross = Label(Stretch("Unavailable X", root.transform), "X", 40, CrossColour);
        cross.fontStyle = FontStyle.Bold;
        card.unavailableX = cross.gameObject;

        var border = Stretch("Border", root.transform).gameObject;
        foreach (var (min, max, size) in new[]
                 {
                     (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 4f)),
                     (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 4f)),
                     (new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(4f, 0f)),
                     (new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(4f, 0f)),
                 })
        {
            var edge = Rect("Edge", border.transform, min, max, Vector2.zero, size).gameObject.AddComponent<Image>();
            edge.color = BorderColour;
            edge.raycastTarget = false;
        }
        border.SetActive(false);
        card.cardBorder = border;
        return root;
    }

    public static GameObject BuildPlacementCard()
    {
        var root = new GameObject("Move Placement Card");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100f, 100f);
        root.AddComponent<Image>().color = Color.white;
        var placement = root.AddComponent<MoveUIPlacement>();
        placement._clickSound = Resources.Load<EffectSoundBank>(ClickSound);
        var icon = Rect("Icon", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(90f, 90f)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        placement._icon = icon;
        // the move's name on a dark strip along the bottom, clear of the picture's pictogram
        var strip = Rect("Name Strip", root.transform, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.zero, new Vector2(0f, 24f), new Vector2(0.5f, 0f));
        var stripImage = strip.gameObject.AddComponent<Image>();
        stripImage.color = new Color(0.08f, 0.09f, 0.12f, 0.8f);
        stripImage.raycastTarget = false;
        Label(Stretch("Move Name", strip.transform, 1f), "", 13, Color.white);
        return root;
    }

    /// <summary>
    /// A screen canvas with the rows of <paramref name="players"/> players along the bottom (one centred, or two on
    /// the left and right halves) and the <see cref="MoveUIManager"/> that fills them.
    /// </summary>
    public static MoveUIManager Build(int players, Transform? parent = null)
    {
        players = Math.Clamp(players, 1, 2);
        var root = new GameObject("Move Cards HUD");
        // the canvas's rectangle first: children measure themselves against it
        root.AddComponent<RectTransform>();
        if (parent != null) root.transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;

        // a dark band behind the rows keeps the cards apart from the floor below when the view scrolls past it
        var band = Rect("Card Band", root.transform, Vector2.zero, new Vector2(1f, 0f), Vector2.zero, new Vector2(0f, BandHeight), new Vector2(0.5f, 0f));
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.color = BandColour;
        bandImage.raycastTarget = false;

        var manager = root.AddComponent<MoveUIManager>();
        manager.numberOfPlayers = players;
        manager._moveSetCardPrefab = Resources.Load<GameObject>(CardTemplate);
        manager._moveUpSound = Resources.Load<EffectSoundBank>(HoverSound);
        manager.moveListParentTransform = new Transform[players];
        for (int p = 0; p < players; p++)
        {
            float x = players == 1 ? 0.5f : p == 0 ? 0.25f : 0.75f;
            var holder = Rect("Row Holder " + (p + 1), root.transform, new Vector2(x, 0f), new Vector2(x, 0f), new Vector2(0f, RowBottom), new Vector2(900f, 0f));
            holder.transform.localScale = new Vector3(MoveUIManager.PlayScale, MoveUIManager.PlayScale, 1f);
            var row = Rect("Move Row " + (p + 1), holder.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900f, 160f));
            var grid = row.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(50f, 50f);
            grid.spacing = new Vector2(10f, 10f);
            grid.childAlignment = TextAnchor.MiddleCenter;
            grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            grid.constraintCount = 1;
            manager.moveListParentTransform[p] = row.transform;
        }
        return manager;
    }
}
