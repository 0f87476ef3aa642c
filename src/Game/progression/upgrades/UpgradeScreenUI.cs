/*
 * Assembles the upgrade screen in code and hands it over ready to use. Build creates the canvas
 * and the visible layout first, then a group of inactive card templates, and finally calls Wire,
 * which copies the collected references into the components that run the screen. A Parts object
 * carries those references between the steps, so a field must be filled before Wire reads it. The
 * code leaves the screen hidden and deals no cards itself; that is up to whoever holds the
 * references.
 */
using Engine.UI;

/// <summary>
/// Builds the upgrade screen into a scene: its canvas, the card row, the players' description boxes, the hints of
/// the remove and swap states, and the card templates (move card, the five special cards, perk card), and wires
/// them to the upgrade manager, the perk manager, the experience bar and the screen's switch.
/// </summary>
public static class UpgradeScreenUI
{
    /// <summary>
    /// Lower than the victory canvas (45), so the victory choices draw over this screen if both are
    /// visible.
    /// </summary>
    public const int SortingOrder = 40;
    public static readonly Vector2 CardSize = new(340f, 440f);

    /// <summary>
    /// References gathered by Build. The fields start as null despite their types and count as set
    /// only once Build has returned.
    /// </summary>
    public sealed class Parts
    {
        public Canvas canvas = null!;
        public GameObject screen = null!;
        public RectTransform cardsParent = null!;
        public Text title = null!;
        public Text[] descriptions = null!;
        public GameObject purgeText = null!;
        public GameObject swapText = null!;
        public GameObject moveCard = null!;
        public GameObject perkCard = null!;
        public GameObject reRollCard = null!;
        /// <summary>
        /// Parallel to SpecialOrder: the template at index i has the type at index i there.
        /// </summary>
        public GameObject[] specialCards = null!;
    }

    /// <summary>
    /// The order decides the index of each template in specialCards, which the upgrade manager
    /// receives as _passiveCards. Moving an entry therefore changes which card an index means.
    /// </summary>
    public static readonly UpgradeCard.UpgradeCardTypes[] SpecialOrder =
    {
        UpgradeCard.UpgradeCardTypes.FullHealth,
        UpgradeCard.UpgradeCardTypes.Purge,
        UpgradeCard.UpgradeCardTypes.Swap,
        UpgradeCard.UpgradeCardTypes.ExtraXP,
        UpgradeCard.UpgradeCardTypes.ExtraRerolls,
    };

    /// <summary>Builds the screen (hidden) and wires whichever of the managers the object carries.</summary>
    public static Parts Build(GameObject managers, int players)
    {
        var p = new Parts();
        p.canvas = ScreenKit.OverlayCanvas("Upgrade Screen Canvas", SortingOrder);
        var root = p.canvas.transform;

        var screen = ScreenKit.Stretch("Upgrade Screen", root);
        ScreenKit.Panel(screen, ScreenKit.Backdrop);
        p.screen = screen.gameObject;
        p.title = ScreenKit.Label(ScreenKit.Rect("Title", screen, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1600f, 110f)), "PROMOTION!", 84);
        p.title.color = ScreenKit.Highlight;
        ScreenKit.Label(ScreenKit.Rect("Subtitle", screen, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1600f, 60f)), "PICK ONE", 38);

        // The row is 40 taller than a card. With gaps of 60, three cards take 3 × 340 + 2 × 60 =
        // 1140 of its 1500 width, while four would need 1540.
        p.cardsParent = ScreenKit.Rect("Upgrade Cards", screen, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1500f, CardSize.y + 40f));
        ScreenKit.Row(p.cardsParent, 60f);

        // There is at least one box and at most two: 0 players still give one, and 4 give two.
        p.descriptions = new Text[Math.Clamp(players, 1, 2)];
        for (int i = 0; i < p.descriptions.Length; i++)
        {
            // Two boxes sit 960 apart and are 860 wide, which leaves 100 between them. A single
            // box is centred and widened to 1100.
            float x = players > 1 ? (i == 0 ? -480f : 480f) : 0f;
            var box = ScreenKit.Rect("Description Box " + (i + 1), screen, new Vector2(0.5f, 0f), new Vector2(x, 170f), new Vector2(players > 1 ? 860f : 1100f, 150f));
            ScreenKit.Panel(box, ScreenKit.BoxColour, false);
            // The anchors span the box, so the negative size works as an inset: a box of 860 × 150
            // leaves the label 820 × 130.
            var label = ScreenKit.Label(ScreenKit.Rect("Description", box, Vector2.zero, Vector2.zero, new Vector2(-40f, -20f), Vector2.one), "", 36, TextAnchor.MiddleCenter, FontStyle.Normal);
            p.descriptions[i] = label;
            // Only the box is switched off, while descriptions keeps the label inside it. Setting
            // the text alone shows nothing until the label's parent is activated too.
            box.gameObject.SetActive(false);
        }

        // Both hints hang from the canvas root and not from the screen, so they can be shown while
        // the screen itself is hidden.
        p.purgeText = Hint(root, "Remove Hint", "CHOOSE A MOVE TO REMOVE");
        p.swapText = Hint(root, "Swap Hint", "CHOOSE TWO MOVES TO SWAP");

        var templates = new GameObject("Card Templates");
        templates.transform.SetParent(root, false);
        // Switched off before any card is added, so the cards' components do not start up as
        // templates. Each card's own active flag stays on, so a copy placed under an active parent
        // shows without a further call.
        templates.SetActive(false);
        p.moveCard = MoveCardTemplate(templates.transform, "Move Card", UpgradeCard.UpgradeCardTypes.Move, ScreenKit.CardColour, "NEW MOVE");
        p.specialCards = new GameObject[SpecialOrder.Length];
        for (int i = 0; i < SpecialOrder.Length; i++)
            p.specialCards[i] = MoveCardTemplate(templates.transform, SpecialOrder[i] + " Card", SpecialOrder[i], ScreenKit.SpecialCardColour, "BONUS");
        p.perkCard = PerkCardTemplate(templates.transform);
        p.reRollCard = ReRollTemplate(templates.transform);

        p.screen.SetActive(false);
        // Comes last because it reads the fields filled above.
        Wire(managers, p);
        return p;
    }

    /// <summary>
    /// Both hints get the same position at the top, so showing them together would overlap them.
    /// </summary>
    private static GameObject Hint(Transform root, string name, string text)
    {
        var rt = ScreenKit.Rect(name, root, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1300f, 100f));
        ScreenKit.Panel(rt, ScreenKit.BoxColour, false);
        var label = ScreenKit.Label(ScreenKit.Stretch("Text", rt), text, 52);
        label.color = ScreenKit.Highlight;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Serves the move card and the special cards, which differ only in name, type, colour and tag.
    /// The name label starts empty and the icon has no picture; both are handed to the UpgradeCard
    /// to be filled. If the placement template cannot be loaded, the card's placement script is
    /// null.
    /// </summary>
    private static GameObject MoveCardTemplate(Transform parent, string name, UpgradeCard.UpgradeCardTypes kind, Color colour, string tag)
    {
        var rt = ScreenKit.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);
        var face = ScreenKit.CardButton(rt, colour, out _);
        ScreenKit.Label(ScreenKit.Rect("Tag", face, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(300f, 40f)), tag, 26).color = ScreenKit.Highlight;
        var icon = ScreenKit.Rect("Icon", face, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(210f, 210f));
        // Moves the card colour 35% of the way to white so the icon area stands out: a channel of
        // 0.2 becomes 0.2 + 0.8 × 0.35 = 0.48.
        var iconImage = ScreenKit.Panel(icon, Color.Lerp(colour, Color.white, 0.35f), false);
        iconImage.preserveAspect = true;
        var nameLabel = ScreenKit.Label(ScreenKit.Rect("Name", face, new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(310f, 110f)), "", 38);
        // Best fit picks the size between 22 and 40, so the 38 given to the label does not limit
        // it.
        nameLabel.resizeTextForBestFit = true;
        nameLabel.resizeTextMinSize = 22;
        nameLabel.resizeTextMaxSize = 40;
        var card = rt.gameObject.AddComponent<UpgradeCard>();
        card.upgradeCardTypes = kind;
        card.iconPlaceHolder = iconImage;
        card.cardName = nameLabel;
        card._clickSound = ClickSound();
        // a move won with placement by hand waits on this card in the player's row
        card._moveUIPlacementScript = Resources.Load<GameObject>(MoveCardsHud.PlacementTemplate)?.GetComponent<MoveUIPlacement>();
        return rt.gameObject;
    }

    /// <summary>
    /// Repeats the measures of the move card because both kinds are dealt into the same row; change
    /// them together. It carries a PassiveUI and no card type.
    /// </summary>
    private static GameObject PerkCardTemplate(Transform parent)
    {
        var rt = ScreenKit.Rect("Perk Card", parent, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);
        var face = ScreenKit.CardButton(rt, ScreenKit.PerkCardColour, out _);
        ScreenKit.Label(ScreenKit.Rect("Tag", face, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(300f, 40f)), "PERK", 26).color = ScreenKit.Highlight;
        var icon = ScreenKit.Rect("Icon", face, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(210f, 210f));
        var iconImage = ScreenKit.Panel(icon, Color.Lerp(ScreenKit.PerkCardColour, Color.white, 0.35f), false);
        iconImage.preserveAspect = true;
        var nameLabel = ScreenKit.Label(ScreenKit.Rect("Name", face, new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(310f, 110f)), "", 38);
        nameLabel.resizeTextForBestFit = true;
        nameLabel.resizeTextMinSize = 22;
        nameLabel.resizeTextMaxSize = 40;
        var card = rt.gameObject.AddComponent<PassiveUI>();
        card.cardName = nameLabel;
        card.iconImage = iconImage;
        card._clickSound = ClickSound();
        return rt.gameObject;
    }

    /// <summary>
    /// Has its own position, level with the card row (y 40) but to its right, because its parent is
    /// the screen and not the row, whose layout would override that position.
    /// </summary>
    private static GameObject ReRollTemplate(Transform parent)
    {
        var rt = ScreenKit.Rect("Reroll Card", parent, new Vector2(0.5f, 0.5f), new Vector2(830f, 40f), new Vector2(200f, 220f));
        var face = ScreenKit.CardButton(rt, ScreenKit.SpecialCardColour, out _);
        ScreenKit.Label(ScreenKit.Rect("Tag", face, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(180f, 40f)), "REROLL", 30).color = ScreenKit.Highlight;
        // The "3" is only the initial text; ReRollCard holds the label as its counter.
        var count = ScreenKit.Label(ScreenKit.Rect("Count", face, new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(180f, 110f)), "3", 84);
        var card = rt.gameObject.AddComponent<ReRollCard>();
        card.reRollNumber = count;
        card.rerollSound = Resources.Load<EffectSoundBank>("Sounds/Swish");
        return rt.gameObject;
    }

    private static EffectSoundBank? ClickSound() => Resources.Load<EffectSoundBank>("Sounds/MenuClick");

    /// <summary>
    /// Looks only at the given object, not its children, and skips a component it lacks.
    /// </summary>
    private static void Wire(GameObject managers, Parts p)
    {
        if (managers.TryGetComponent<UpgradeManager>(out var upgrades))
        {
            upgrades.upgradeCardPrefab = p.moveCard;
            upgrades.upgradeCardsParent = p.cardsParent.transform;
            upgrades._passiveCards = p.specialCards;
            upgrades.reRollPrefab = p.reRollCard;
            upgrades.reRollParent = p.screen.transform;
            upgrades.purgeText = p.purgeText;
            upgrades.swapText = p.swapText;
            upgrades.cardDescription = p.descriptions;
        }
        if (managers.TryGetComponent<PassiveManager>(out var perks))
        {
            perks.emptyPassiveCard = p.perkCard;
            perks.passiveCardsParent = p.cardsParent.transform;
            // The same array the upgrade manager gets, so both write to the same labels.
            perks.cardDescription = p.descriptions;
        }
        // The menu and the experience bar share one screen object, so either sees the other's
        // change to its active state.
        if (managers.TryGetComponent<PauseMenuContoller>(out var menu)) menu._upgradeScreen = p.screen;
        if (managers.TryGetComponent<Experience>(out var experience)) experience.upgradeScreen = p.screen;
    }
}
