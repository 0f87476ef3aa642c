/*
 * Assembles the custom-game editor's object tree in code when its scene loads: Register hands
 * Build to the scene manager, and Build makes the camera, music and canvas, then calls one builder
 * per page or pop-up. The builders hold no game logic; they create widgets, attach the screen
 * component that does the work, fill in its references and point button clicks at its methods or
 * at the shared CustomGameSetupUI. Objects to be cloned later are built under one templates
 * holder, which Build switches off at the end. Creation order matters, since siblings made later
 * are drawn over earlier ones, and page order must match tab order.
 */
using Engine.UI;

/// <summary>
/// The "Custom Game Setup" scene: the custom-game editor with its menu face (the saved games, new, play, edit, the
/// folder) and its editor face (settings, moves, perks, floors and play pages, the pause menu and the warnings).
/// Everything is worked with the keyboard or a pad: arrows and Return, Q and E between pages, Escape back.
/// </summary>
public static class CustomGameEditorScene
{
    /// <summary>
    /// Names the holder that the cloneable pieces are built under: the saved-game button and the
    /// move, perk, floor, wave and enemy cards. It is public so code outside this class can find
    /// the holder by name, which makes a rename more than a local change.
    /// </summary>
    public const string TemplatesName = "Templates";
    private static readonly Color PageColour = new(0.12f, 0.13f, 0.18f, 0.95f);
    private static readonly Color CardColour = new(0.86f, 0.84f, 0.78f, 1f);
    private static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color Excluded = new(0.75f, 0.1f, 0.1f, 0.6f);

    /// <summary>
    /// The scene passed by the manager is ignored, because Build creates its objects without it.
    /// The lambda also drops the CustomGameSetupUI that Build returns; code calling Build directly
    /// can use that result to reach the screens.
    /// </summary>
    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneNames.CustomGameSetup, -1, _ => Build());

    /// <summary>
    /// These three are properties, so the sounds are looked up when a builder reads them and not
    /// when the class is first touched. A missing asset gives null, which is then stored as it is
    /// in the component's sound field.
    /// </summary>
    private static EffectSoundBank? Click => Resources.Load<EffectSoundBank>("Sounds/MenuClick");
    private static EffectSoundBank? Reject => Resources.Load<EffectSoundBank>("Sounds/MenuReject");
    private static EffectSoundBank? Hover => Resources.Load<EffectSoundBank>("Sounds/MenuHover");

    /// <summary>
    /// The component is added to the root before the page builders run, because the tabs, the pause
    /// menu and the warnings capture it in their click handlers. Those handlers run only on a
    /// click, by which time the references assigned further down are in place.
    /// </summary>
    public static CustomGameSetupUI Build()
    {
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.2f, 0.3f, 1f);
        cam.AddComponent<AudioListener>();
        // Without an event system no button would receive selection, submit or clicks, so the
        // whole keyboard-driven editor would be dead.
        UIKit.EnsureEventSystem();
        // the start-ups office's tune, on the music channel (so the music switch applies); the way into the building fades it
        var music = cam.AddComponent<AudioSource>();
        music.clip = Resources.Load<AudioClip>("Music/OfficeMenu");
        music.outputAudioMixerGroup = Resources.Load<AudioMixerGroup>("Audio/Mixer/Music");
        music.loop = true;
        music.volume = 0.5f;
        music.playOnAwake = true;

        var canvas = UIKit.Canvas("Custom Game Canvas", 0);
        var root = UIKit.Stretch("Custom Game UI", canvas.transform);
        // The holder is the root's first child, below the visible faces in drawing order. It stays
        // active while the builders fill it and is switched off at the end of Build.
        var templates = UIKit.Stretch(TemplatesName, root);

        var ui = root.gameObject.AddComponent<CustomGameSetupUI>();
        ui.MenuScreen = BuildMenuFace(root, templates);

        // Holds the editor face apart from the menu face, so one reference is enough to show or
        // hide the company name, the tabs and the five pages together. The pop-ups are not inside
        // it; they hang from the root.
        var setup = UIKit.Stretch("Setup Container", root);
        ui.SetupContainer = setup.gameObject;
        ui.GameNameText = UIKit.Label("Company Name", setup, new Vector2(0f, 1f), new Vector2(420f, -50f), new Vector2(800f, 70f), "Company Name:", 40, TextAnchor.MiddleLeft);
        UIKit.Label("Keys", setup, new Vector2(1f, 1f), new Vector2(-330f, -50f), new Vector2(620f, 60f), "Q / E: page    Esc: menu", 28, TextAnchor.MiddleRight, new Color(0.75f, 0.75f, 0.75f, 1f));

        // The order here is a contract: entry i becomes ui.Tabs[i], its click calls GoToScreen(i),
        // and Page below places page i at the same index. Adding or moving a tab means changing
        // the page indices too, and the centring of the row, which assumes five tabs: (i - 2) *
        // 300 gives -600, -300, 0, 300 and 600.
        string[] tabNames = { "Settings", "Moves", "Perks", "Floors", "Play" };
        for (int i = 0; i < tabNames.Length; i++)
        {
            var tab = UIKit.Box(tabNames[i] + " Tab", setup, new Vector2(0.5f, 1f), new Vector2((i - 2) * 300f, -130f), new Vector2(280f, 70f), UIKit.ButtonColour);
            UIKit.Label(UIKit.Stretch("Label", tab), tabNames[i], 36);
            var group = tab.gameObject.AddComponent<CanvasGroup>();
            // The tabs start as not interactable, and their groups are passed to the setup
            // component in page order so that it can change this.
            group.interactable = false;
            ui.Tabs.Add(group);
            var button = tab.gameObject.AddComponent<Button>();
            // With navigation off, the arrow keys cannot move the selection from a page up into
            // the tab row.
            button.navigation = new Navigation { mode = Navigation.Mode.None };
            // A for loop has one variable shared by all its passes, so the handler needs its own
            // copy. Capturing i directly would make all five tabs ask for screen 5, the value left
            // when the loop ends, and no such page exists.
            int index = i;
            button.onClick.AddListener(() => ui.GoToScreen(index));
        }

        // Anchor and pivot are both the bottom-left corner, so a page's position inside this
        // container is measured from there. The pages lie in a row inside it, and the setup
        // component gets the container's transform to work with the row as a whole.
        var screens = UIKit.Rect("Screens", setup, new Vector2(0f, 0f), Vector2.zero, new Vector2(1920f, 900f), pivot: new Vector2(0f, 0f));
        ui.ScreensContainer = screens.transform;
        var settingsPage = Page("Settings Page", screens, 0);
        var movesPage = Page("Moves Page", screens, 1);
        var perksPage = Page("Perks Page", screens, 2);
        var floorsPage = Page("Floors Page", screens, 3);
        var playPage = Page("Play Page", screens, 4);

        BuildSettingsPage(settingsPage, root);
        BuildMovesPage(movesPage, templates);
        BuildPerksPage(perksPage, templates);
        BuildFloorsPage(floorsPage, templates, root);
        BuildPlayPage(playPage, ui);

        // The pause menu, the warnings and the transition are created after the pages and their
        // own pop-ups, so they are drawn over them. The transition comes last and therefore covers
        // the other two as well.
        ui.PauseMenu = BuildPauseMenu(root, ui);
        ui.WarningsPopup = BuildWarnings(root, ui, out var warningsText);
        ui.WarningsText = warningsText;
        ui.SceneTransition = BuildTransition(root);
        ui.SceneTransition.Music = music;
        // Only the holder is switched off, not the templates in it. A template keeps its own
        // active flag, so a clone placed under an active container shows at once, while the
        // template itself stays hidden. Switching off single templates instead would produce
        // invisible clones.
        templates.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>A pop: from nothing past full size and back.</summary>
    public static AnimationCurve PopCurve() => new(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.12f), new Keyframe(0.8f, 0.96f), new Keyframe(1f, 1f));

    private static RectTransform Page(string name, RectTransform screens, int index)
    {
        // Pages are centred at index * PageWidth + 960, halfway across the 1920-wide container.
        // Page 0 is 1800 wide and so covers 60 to 1860; page 1 is the same shifted by one
        // PageWidth. The height of 860 around 450 leaves 20 above and below.
        var page = UIKit.Rect(name, screens, new Vector2(0f, 0f), new Vector2(index * CustomGameSetupUI.PageWidth + 960f, 450f), new Vector2(1800f, 860f));
        page.gameObject.AddComponent<Image>().color = PageColour;
        page.gameObject.AddComponent<CanvasGroup>();
        return page;
    }

    /// <summary>
    /// Anchored to the bottom edge: centred 28 up and 44 high, the line covers 6 to 50. Page
    /// content has to end above that, as the settings column shows, whose last button stops at 799
    /// of 860 from the top.
    /// </summary>
    private static Text Hint(RectTransform page, string text) =>
        UIKit.Label("Hint", page, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(1700f, 44f), text, 26, colour: new Color(0.75f, 0.75f, 0.75f, 1f));

    // ---------------------------------------------------------------- the menu face

    private static CustomGameMenuScreen BuildMenuFace(RectTransform root, RectTransform templates)
    {
        var face = UIKit.Stretch("Menu Face", root);
        face.gameObject.AddComponent<CanvasGroup>();
        var menu = face.gameObject.AddComponent<CustomGameMenuScreen>();
        var title = UIKit.Label("Title", face, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1400f, 140f), "START-UPS", 110, colour: UIKit.Highlight);
        // the title pops in, the line under it fades in
        var pop = title.gameObject.AddComponent<BounceIn>();
        // The curve's values are scale factors: 1.12 at time 0.6, 0.96 at 0.8 and 1 at the end.
        // The last key must stay at 1 or the title would not settle at its laid-out size.
        pop.Scale = true;
        pop.Duration = 0.6f;
        pop.BounceCurve = PopCurve();
        var subtitle = UIKit.Label("Subtitle", face, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(1400f, 60f), "Build your own office building", 36);
        subtitle.gameObject.AddComponent<BlurInText>();

        // The name serves as both object name and visible caption, so changing the wording also
        // changes what a lookup by name would find. The buttons are 96 high and 120 apart, which
        // leaves gaps of 24; the folder button is set 160 below the last one to keep it apart.
        Button Action(string name, float y, Action action)
        {
            var b = UIKit.Button(name, face, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(560f, 96f), name, 44);
            b.onClick.AddListener(() => action());
            return b;
        }
        menu.NewGameButton = Action("New Game", 200f, menu.HandleNewGameButtonClicked);
        menu.PlayGameButton = Action("Play Game", 80f, menu.HandlePlayGameButtonClicked);
        menu.EditGameButton = Action("Edit Game", -40f, menu.HandleEditGameButtonClicked);
        var folder = face.gameObject.AddComponent<ShowFolder>();
        menu.FolderButton = Action("Open Folder", -200f, folder.ShowFolderDirectory);
        menu.ButtonSubmitSound = Click;

        // The name field has the same centre as the New Game button and is larger (640 against 560
        // wide), so when visible it takes that button's place. Its top edge is at 248, and the
        // warning above it starts at 256. Nothing here hides the field or the warning; both are
        // handed to the menu component.
        var fieldRt = UIKit.Rect("Save Name", face, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(640f, 96f));
        fieldRt.gameObject.AddComponent<Image>().color = CardColour;
        var field = fieldRt.gameObject.AddComponent<InputField>();
        field.characterLimit = 32;
        var fieldText = UIKit.Label(UIKit.Stretch("Text", fieldRt), "", 44, TextAnchor.MiddleCenter, Dark);
        field.textComponent = fieldText;
        var placeholder = UIKit.Label(UIKit.Stretch("Placeholder", fieldRt), "Type a company name, then Return", 30, TextAnchor.MiddleCenter, new Color(0.3f, 0.3f, 0.3f, 1f));
        field.placeholder = placeholder;
        menu.SaveNameInputField = field;
        menu.GameExistsWarningText = UIKit.Label("Game Exists", face, new Vector2(0.5f, 0.5f), new Vector2(0f, 286f), new Vector2(900f, 60f),
            "A company with that name already exists!", 34, colour: new Color(1f, 0.35f, 0.3f, 1f));

        // The pivot is the top edge, so wherever the list is moved, it hangs down from that point.
        // The window is 300 high: three saved games need 12 + 3 * 72 + 2 * 8 = 244, while a fourth
        // would end at 324, so from four on the list has to scroll.
        var list = UIKit.Rect("Saved Games", face, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(600f, 300f), pivot: new Vector2(0.5f, 1f));
        list.gameObject.AddComponent<Image>().color = UIKit.Panel;
        list.gameObject.AddComponent<CanvasGroup>();
        // Starts with no height and is pinned at its top, so rows are added downwards and the
        // first one stays at the top of the window.
        var content = UIKit.Rect("Content", list, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(560f, 0f), pivot: new Vector2(0.5f, 1f));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8f;
        layout.padding = new RectOffset { top = 12, bottom = 12 };
        // With expansion and height control both off, the entries keep the template's height of
        // 72. Otherwise the layout group would resize the buttons to share out the content's
        // height.
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        ScrollRectFocus.AddTo(list, content);
        menu.SavedGamesScrollView = list;
        menu.SavedGamesButtonContainer = content.transform;
        menu.SavedGameButtonPrefab = UIKit.Button("Saved Game", templates, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(540f, 72f), "game", 36);
        Hint(face, "Arrows and Return to choose   Esc: back");
        return menu;
    }

    // ---------------------------------------------------------------- settings

    private static void BuildSettingsPage(RectTransform page, RectTransform root)
    {
        // Root is needed besides the page because the delete confirmation must cover the whole
        // canvas; as a child of the page it would belong to the row of pages and move with it.
        var screen = page.gameObject.AddComponent<SettingsScreen>();
        screen.ButtonSubmitSound = Click;
        UIKit.Label("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 70f), "COMPANY SETTINGS", 50, colour: UIKit.Highlight);

        UIKit.Label("Salary Label", page, new Vector2(0f, 1f), new Vector2(300f, -150f), new Vector2(500f, 50f), "Salary", 36, TextAnchor.MiddleLeft);
        string[] salaries = { "$ Minimum Wage", "$$ Middle Management", "$$$ Executive" };
        var cardRow = UIKit.Rect("Salary Cards", page, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1500f, 130f));
        for (int i = 0; i < salaries.Length; i++)
        {
            var b = UIKit.Button("Salary " + i, cardRow, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 500f, 0f), new Vector2(460f, 110f), salaries[i], 34);
            // The card has two marks that must not be confused: this bar at the bottom edge shows
            // the chosen salary, the one at the top edge is the border. The Cards and the
            // CustomGameSalaryCard component are both given the same top border object, so a
            // change to how one uses it affects the other.
            var chosen = UIKit.Box("Chosen Border", b.transform, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(420f, 10f), UIKit.Ink);
            var border = UIKit.Box("Border", b.transform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(420f, 6f), UIKit.Highlight);
            var stamp = UIKit.Label("Fail", b.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 80f), "LOCKED", 40, colour: Excluded);
            var cards = b.gameObject.AddComponent<Cards>();
            cards.cardState = CardState.MoveCard;
            cards.cardBorder = border.gameObject;
            cards.InitialDisableTime = 0f;
            cards.ScaledUpSize = 1.08f;
            cards.HoverOverSound = Hover;
            var salary = b.gameObject.AddComponent<CustomGameSalaryCard>();
            // The loop index is the difficulty level, so the order of the captions above decides
            // what a card means: 0 for the first, 2 for the last. Reordering the texts alone would
            // attach them to other levels.
            salary.DifficultyLevel = i;
            salary.ChosenBorder = chosen.gameObject;
            salary.Border = border.gameObject;
            salary.FailSprite = stamp.gameObject;
            salary.YesClickSound = Click;
            salary.NoClickSound = Reject;
            salary.HoverOverSound = Hover;
            b.onClick.AddListener(salary.TrySelectCard);
            screen.SalaryCards.Add(salary);
        }

        // A running cursor shared by the rows: ValueRow places its label and button at y and then
        // lowers it by 78, so the order of the calls is the order on the page. The three rows land
        // at -380, -458 and -536, leaving -614 for the victory message.
        float y = -380f;
        Button ValueRow(string label, string value, Action action, out Text valueText, RectTransform? parent = null)
        {
            // A row placed in another parent still takes its position from the same cursor. That
            // works only if the parent covers the page exactly, as the option group below does.
            var row = parent ?? page;
            UIKit.Label(label + " Label", row, new Vector2(0.5f, 1f), new Vector2(-330f, y), new Vector2(560f, 70f), label, 36, TextAnchor.MiddleLeft);
            var b = UIKit.Button(label, row, new Vector2(0.5f, 1f), new Vector2(260f, y), new Vector2(420f, 70f), value, 36);
            valueText = b.GetComponentInChildren<Text>()!;
            b.onClick.AddListener(() => action());
            y -= 78f;
            return b;
        }
        var typeButton = ValueRow("Promotions", "Experience", screen.HandlePromotionTypeButtonClicked, out var typeText);
        screen.PromotionTypeText = typeText;
        // The rectangle is stretched over the whole page, so the row inside it lines up with its
        // neighbours. It exists to put label and button under one CanvasGroup, which lets the
        // settings screen fade or disable the option as a unit.
        var option = UIKit.Rect("Promotions Per Floor Option", page, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one);
        var optionGroup = option.gameObject.AddComponent<CanvasGroup>();
        var perFloorButton = ValueRow("Promotions per floor", "1", screen.HandlePromotionsPerFloorButtonClicked, out var perFloorText, option);
        screen.PromotionsPerFloorOption = optionGroup;
        screen.PromotionsPerFloorText = perFloorText;
        var coolersButton = ValueRow("Water coolers", "Yes", screen.HandleWaterCoolersButtonClicked, out var coolersText);
        screen.WaterCoolersButtonText = coolersText;

        UIKit.Label("Victory Label", page, new Vector2(0.5f, 1f), new Vector2(-330f, y), new Vector2(560f, 70f), "Victory message", 36, TextAnchor.MiddleLeft);
        var fieldRt = UIKit.Rect("Victory Message", page, new Vector2(0.5f, 1f), new Vector2(260f, y - 20f), new Vector2(820f, 110f));
        fieldRt.gameObject.AddComponent<Image>().color = CardColour;
        var field = fieldRt.gameObject.AddComponent<VictoryMessageField>();
        // Return inserts a line break here instead of ending the edit, as the message may have
        // several lines. Together with the next setting, which keeps focus from selecting the
        // whole text, a first key press adds to the message rather than replacing it.
        field.lineType = InputField.LineType.MultiLineNewline;
        field.onFocusSelectAll = false;
        field.characterLimit = CustomGameData.MaxVictoryMessageLength;
        var fieldText = UIKit.Label(UIKit.Stretch("Text", fieldRt), "", 30, TextAnchor.UpperLeft, Dark);
        fieldText.rectTransform.offsetMin = new Vector2(14f, 8f);
        fieldText.rectTransform.offsetMax = new Vector2(-14f, -8f);
        field.textComponent = fieldText;
        field.onValueChanged.AddListener(screen.HandleVictoryMessageChanged);
        screen.VictoryMessageInputField = field;
        // The message box is taller than a normal row, so the cursor drops by 150 instead of 78.
        // From -614 it reaches -764, which puts the delete button at -729 to -799, clear of the
        // box, whose lower edge is at -689.
        y -= 150f;

        var delete = UIKit.Button("Delete Company", page, new Vector2(0.5f, 1f), new Vector2(260f, y), new Vector2(420f, 70f), "Delete Company", 34);
        // This button only opens the confirmation. The deletion itself hangs on the Yes button of
        // that pop-up, so there is no way to it from here in one press.
        delete.onClick.AddListener(() => screen.ToggleDeleteCompanyConfirmation(true));
        screen.DeleteCompanyButton = delete.gameObject;
        // explicit links down the page: the cards side by side, then the column of values
        var salaryButtons = screen.SalaryCards.Select(c => c.GetComponent<Button>()!).ToList();
        // The cards form a row that stops at its ends: card 0 has nothing to its left, card 1
        // leads to 0 and 2, and card 2 has nothing to its right. Down leads from all of them to
        // the promotions button. Up is left unset, since nothing selectable lies above.
        for (int i = 0; i < salaryButtons.Count; i++)
            salaryButtons[i].navigation = new Navigation
            {
                mode = Navigation.Mode.Explicit,
                selectOnLeft = i > 0 ? salaryButtons[i - 1] : null,
                selectOnRight = i < salaryButtons.Count - 1 ? salaryButtons[i + 1] : null,
                selectOnDown = typeButton,
            };
        // The array order is the order of travel down the column, and without wrapping the
        // selection stops at the delete button. A new row has to be inserted here as well, or the
        // arrows will pass it by.
        UIKit.LinkVertically(new Selectable[] { typeButton, perFloorButton, coolersButton, field, delete }, wrap: false);
        var topLink = typeButton.navigation;
        // Done after LinkVertically and by changing the navigation it set, so the link down to the
        // next row survives. Up goes to the first salary card, whichever card the player came down
        // from.
        topLink.selectOnUp = salaryButtons[0];
        typeButton.navigation = topLink;
        screen.PromotionTypeButton = typeButton;
        screen.WaterCoolersButton = coolersButton;
        Hint(page, "Return: change   Arrows: move   Q / E: other pages");

        var confirm = Popup("Delete Confirmation", root, "Delete this company for good?", out var box);
        var yes = UIKit.Button("Yes", box, new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(240f, 80f), "Delete", 36);
        var no = UIKit.Button("No", box, new Vector2(0.5f, 0f), new Vector2(150f, 80f), new Vector2(240f, 80f), "Keep", 36);
        yes.onClick.AddListener(screen.DeleteCompany);
        no.onClick.AddListener(() => screen.ToggleDeleteCompanyConfirmation(false));
        var confirmScreen = confirm.AddComponent<CustomGameScreen>();
        // The remembered selection starts on Keep, so the answer that changes nothing is the one
        // offered first.
        confirmScreen.LastSelectedObject = no.gameObject;
        screen.DeleteCompanyConfirmationMenu = confirmScreen;
        confirm.SetActive(false);
    }

    /// <summary>The pop-ups' boxes are solid: the page's labels must not show through them.</summary>
    private static readonly Color PopupPanel = new(UIKit.Panel.r, UIKit.Panel.g, UIKit.Panel.b, 1f);

    private static GameObject Popup(string name, RectTransform root, string text, out RectTransform box)
    {
        // The shade fills the canvas and its image takes the pointer, so clicks outside the box do
        // not reach the page below. The returned object is the shade, which is what callers switch
        // on and off, while the box comes back separately for their buttons. The text ends 240
        // below the top of the 420-high box, leaving the lower part for those buttons.
        var shade = UIKit.Stretch(name, root);
        shade.gameObject.AddComponent<Image>().color = UIKit.Shade;
        shade.gameObject.AddComponent<CanvasGroup>();
        box = UIKit.Box("Box", shade, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900f, 420f), PopupPanel).rectTransform;
        UIKit.Label("Text", box, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(820f, 220f), text, 38);
        return shade.gameObject;
    }

    // ---------------------------------------------------------------- moves and perks

    private static RectTransform Grid(string name, RectTransform parent, Vector2 position, Vector2 size, Vector2 cell, int columns)
    {
        // The pivot at the top centre makes position the middle of the upper edge, with rows
        // filling downwards. Columns are fixed, so callers must pass a width that holds them: 8
        // cells of 190 with 7 gaps of 14 need 1618, which fits the 1700 of the moves page.
        var rt = UIKit.Rect(name, parent, new Vector2(0.5f, 1f), position, size, pivot: new Vector2(0.5f, 1f));
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(14f, 14f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        return rt;
    }

    /// <summary>A grid in a masked window of the given size that scrolls to keep the selected card in view (the
    /// game has more moves than three rows hold).</summary>
    private static RectTransform ScrollingGrid(string name, RectTransform parent, Vector2 position, Vector2 size, Vector2 cell, int columns)
    {
        // The view is the fixed window and the grid inside it starts with no height, as its rows
        // depend on how many cards are added. For the moves, three rows of 130 with two gaps of 14
        // take 418 of the window's 420.
        var view = UIKit.Rect(name + " View", parent, new Vector2(0.5f, 1f), position, size, pivot: new Vector2(0.5f, 1f));
        var content = Grid(name, view, Vector2.zero, new Vector2(size.x, 0f), cell, columns);
        var focus = ScrollRectFocus.AddTo(view, content);
        focus._focusByPositionInHeirarchy = true;
        // Must be the same number the grid was given, because the scroller works from a card's
        // place among its siblings and needs the row length to turn that into a row.
        focus._columnCount = columns;
        return content;
    }

    private static Button CardButton(string name, RectTransform parent, Vector2 size, out Image icon, out Text label, out GameObject overlay)
    {
        var rt = UIKit.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        var bg = rt.gameObject.AddComponent<Image>();
        // The button multiplies its state colour into this image, so the image has to be white for
        // CardColour and Highlight to appear unchanged.
        bg.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var colours = button.colors;
        colours.normalColor = CardColour;
        colours.highlightedColor = CardColour; // only the selected card is lit
        colours.selectedColor = UIKit.Highlight;
        // Without a fade the light jumps with the selection, so two cards are not half lit while
        // the player moves quickly through the grid.
        colours.fadeDuration = 0f;
        button.colors = colours;
        icon = UIKit.Box("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(64f, 64f), Dark);
        label = UIKit.Label(UIKit.Rect("Name", rt, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(size.x - 12f, 56f)), "", 24, TextAnchor.MiddleCenter, Dark);
        // Created after the icon and the name so that it lies over both; its partly transparent
        // red leaves them readable. The card component receives the overlay and with it control
        // over when it shows.
        var o = UIKit.Fill("Excluded", rt, Excluded);
        UIKit.Label(UIKit.Stretch("Mark", o.rectTransform), "EXCLUDED", 26, colour: Color.white);
        overlay = o.gameObject;
        return button;
    }

    private static void BuildMovesPage(RectTransform page, RectTransform templates)
    {
        var screen = page.gameObject.AddComponent<ChooseMovesScreen>();
        screen.ExcludeMoveSound = Reject;
        UIKit.Label("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 70f), "STARTING MOVES", 50, colour: UIKit.Highlight);
        UIKit.Label("All Label", page, new Vector2(0.5f, 1f), new Vector2(0f, -115f), new Vector2(1600f, 40f), "Every move an archetype starts with", 28);
        screen.MoveCardsContainer = ScrollingGrid("All Moves", page, new Vector2(0f, -150f), new Vector2(1700f, 420f), new Vector2(190f, 130f), 8).transform;
        UIKit.Label("Chosen Label", page, new Vector2(0.5f, 1f), new Vector2(0f, -590f), new Vector2(1600f, 40f), "Starting moves of every player, in order (at most 8)", 28);
        // Eight columns match the limit of eight starting moves, so the chosen ones fit in a
        // single row of 130 within a height of 140. A higher limit would need a second row, for
        // which this window has no room.
        screen.ChosenMovesContainer = Grid("Chosen Moves", page, new Vector2(0f, -630f), new Vector2(1700f, 140f), new Vector2(190f, 130f), 8).transform;
        var b = CardButton("Move Card", templates, new Vector2(190f, 130f), out var icon, out var label, out var overlay);
        var card = b.gameObject.AddComponent<CustomGameMoveCard>();
        card.Icon = icon;
        card.CardNameText = label;
        card.ExcludedOverlay = overlay;
        card.ClickSound = Click;
        screen.MoveCardPrefab = card;
        Hint(page, "Return: choose or take back   X / right click: never dealt by upgrades");
    }

    private static void BuildPerksPage(RectTransform page, RectTransform templates)
    {
        var screen = page.gameObject.AddComponent<ChoosePassivesScreen>();
        screen.ExcludePassiveSound = Reject;
        UIKit.Label("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 70f), "STARTING PERKS", 50, colour: UIKit.Highlight);
        var perkGrid = Grid("Perks", page, new Vector2(0f, -125f), new Vector2(1700f, 520f), new Vector2(158f, 96f), 10);
        // The tighter gap is what makes ten columns fit: 10 * 158 + 9 * 10 = 1670 of 1700, where
        // Grid's usual 14 would need 1706. In height, five rows take 5 * 96 + 4 * 10 = 520,
        // exactly the space given, so more than 50 perks would run into the description.
        perkGrid.GetComponent<GridLayoutGroup>()!.spacing = new Vector2(10f, 10f);
        screen.PassivesContainer = perkGrid.transform;
        screen.PassiveDescriptionText = UIKit.Label("Description", page, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1500f, 100f), "", 32);
        // The perks are collected once, while the scene is built, and in the order the load
        // returns them. An empty folder leaves the list empty.
        foreach (var passive in Resources.LoadAll<PassiveCards>("Passives")) screen.Passives.Add(passive);
        var b = CardButton("Perk Card", templates, new Vector2(158f, 96f), out var icon, out var label, out var overlay);
        label.fontSize = 20;
        // The perk card is only 96 high and has a chosen bar at its bottom edge. At CardButton's
        // height of 30 the name's box would reach down to 2 and cover that bar; centred at 48 it
        // starts at 20.
        label.rectTransform.anchoredPosition = new Vector2(0f, 48f);
        icon.rectTransform.sizeDelta = new Vector2(40f, 40f);
        var chosen = UIKit.Box("Chosen Border", b.transform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(140f, 8f), new Color(0.15f, 0.6f, 0.2f, 1f));
        var card = b.gameObject.AddComponent<CustomGamePassiveCard>();
        card.Icon = icon;
        card.CardNameText = label;
        card.ExcludedOverlay = overlay;
        card.ChosenBorder = chosen.gameObject;
        card.ClickSound = Click;
        screen.PassiveCardPrefab = card;
        Hint(page, "Return: starting perk or not   X / right click: never dealt");
    }

    // ---------------------------------------------------------------- floors

    private static void BuildFloorsPage(RectTransform page, RectTransform templates, RectTransform root)
    {
        var screen = page.gameObject.AddComponent<FloorBuilderScreen>();
        screen.AddFloorSound = Click;
        screen.DeleteFloorSound = Reject;
        screen.ChangeSpawnLocationSound = Click;
        screen.IncreaseWaveSizeSound = Click;
        screen.DecreaseWaveSizeSound = Click;
        UIKit.Label("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 70f), "FLOORS", 50, colour: UIKit.Highlight);

        var view = UIKit.Rect("Floor List", page, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1700f, 660f), pivot: new Vector2(0.5f, 1f));
        var content = UIKit.Rect("Content", view, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(1600f, 0f), pivot: new Vector2(0.5f, 1f));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The layout only stacks and centres. With size control and expansion off in both
        // directions, floor cards stay 1560 by 200 and the narrower add button keeps its own size.
        // Three floors take 14 + 3 * 200 + 2 * 18 = 650 of the 660-high window.
        layout.spacing = 18f;
        layout.padding = new RectOffset { top = 14, bottom = 14 };
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childControlWidth = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        var focus = ScrollRectFocus.AddTo(view, content);
        // the page scrolls to the highlighted floor card itself (a wave card sits inside its floor card's grid)
        focus._autoFocus = false;
        screen.FloorCardContainer = content.transform;

        // The button is a child of the list itself, so it scrolls with the floors and its place
        // among them follows from sibling order. The screen gets its transform, which is what that
        // order is changed through.
        var add = UIKit.Button("Add Floor", content, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(600f, 80f), "+ Add Floor", 38);
        add.onClick.AddListener(screen.AddFloorCard);
        screen.AddFloorButton = add.transform;

        // one floor card: its number, a delete button and the grid of waves with the add-wave button last
        var floorRt = UIKit.Rect("Floor Card", templates, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(1560f, 200f));
        floorRt.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.23f, 0.3f, 1f);
        var floorCard = floorRt.gameObject.AddComponent<CustomGameFloorCard>();
        var border = UIKit.Box("Border", floorRt, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(8f, 200f), UIKit.Highlight);
        floorCard.Border = border.gameObject;
        floorCard.FloorNumberText = UIKit.Label("Number", floorRt, new Vector2(0f, 0.5f), new Vector2(70f, 20f), new Vector2(120f, 90f), "1", 64);
        UIKit.Label("Floor", floorRt, new Vector2(0f, 0.5f), new Vector2(70f, -45f), new Vector2(120f, 40f), "FLOOR", 26);
        var del = UIKit.Button("Delete Floor", floorRt, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(90f, 90f), "X", 44);
        // Unlike Add Floor, this button and Add Wave get no click handler here. They belong to a
        // template, and the handler has to know which floor's clone it serves, so it must be
        // attached per card.
        floorCard.DeleteFloorButton = del;
        // Eight columns of 150 with gaps of 10 need 1270 of the 1280 width, and two rows need 170
        // of the 180 height. That is room for 16 cells, one of which is the add button, so 15
        // waves fit.
        var inner = UIKit.Rect("Waves", floorRt, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(1280f, 180f), pivot: new Vector2(0f, 0.5f));
        var grid = inner.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(150f, 80f);
        grid.spacing = new Vector2(10f, 10f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 8;
        grid.childAlignment = TextAnchor.MiddleLeft;
        floorCard.InnerButtonContainer = inner.transform;
        var addWave = UIKit.Button("Add Wave", inner, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(150f, 80f), "+", 50);
        // Explicit navigation without links leads nowhere, so the arrows stay stuck on this button
        // until links are assigned to it. The wave card template starts the same way, as its
        // neighbours change whenever waves are added or removed.
        addWave.navigation = new Navigation { mode = Navigation.Mode.Explicit };
        floorCard.AddNewWaveButton = addWave;
        // The wave template lies outside the floor card, so clones of the floor card all keep
        // pointing at this one shared template, whereas references to their own children are
        // redirected to the copies.
        floorCard.EnemyWaveCardPrefab = EnemyCardTemplate("Wave Card", templates, true);
        screen.FloorCardPrefab = floorCard;

        // the enemy menu
        var menuShade = UIKit.Stretch("Enemy Menu", root);
        menuShade.gameObject.AddComponent<Image>().color = UIKit.Shade;
        menuShade.gameObject.AddComponent<CanvasGroup>();
        var menuBox = UIKit.Box("Box", menuShade, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1500f, 800f), PopupPanel).rectTransform;
        UIKit.Label("Title", menuBox, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1400f, 60f), "WHO COMES IN?", 44, colour: UIKit.Highlight);
        // Six columns of 200 take 1270 of the 1400 width. Three rows fit here and two in the boss
        // grid below, so a longer list of enemy types needs more height in the box.
        screen.EnemyTypeCardContainer = Grid("Enemies", menuBox, new Vector2(0f, -100f), new Vector2(1400f, 330f), new Vector2(200f, 100f), 6).transform;
        UIKit.Label("Bosses", menuBox, new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(1400f, 50f), "Bosses", 34);
        screen.BossEnemyTypeCardContainer = Grid("Boss Enemies", menuBox, new Vector2(0f, -500f), new Vector2(1400f, 220f), new Vector2(200f, 100f), 6).transform;
        UIKit.Label("Hint", menuBox, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1400f, 40f), "Return: choose   Esc: back", 26);
        screen.EnemySelectMenu = menuShade.gameObject.AddComponent<CustomGameScreen>();
        screen.EnemyTypeCardPrefab = EnemyCardTemplate("Enemy Card", templates, false);
        screen.EnemyTypes = EnemyType.AllEnemyTypes.ToArray();
        Hint(page, "Return: add or change   X: delete wave   I: where they enter   P / O: more / fewer");
    }

    private static CustomGameEnemyCard EnemyCardTemplate(string name, RectTransform templates, bool wave)
    {
        // One builder serves two uses: small cards for the waves on a floor, and larger ones for
        // choosing an enemy type in the menu. Both get the count and location parts, so the card
        // component finds its references filled in either way.
        var size = wave ? new Vector2(150f, 80f) : new Vector2(200f, 100f);
        var rt = UIKit.Rect(name, templates, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var colours = button.colors;
        colours.normalColor = CardColour;
        colours.selectedColor = UIKit.Highlight;
        colours.highlightedColor = CardColour; // only the selected card is lit
        colours.fadeDuration = 0f;
        button.colors = colours;
        if (wave) button.navigation = new Navigation { mode = Navigation.Mode.Explicit };
        var card = rt.gameObject.AddComponent<CustomGameEnemyCard>();
        card.Icon = UIKit.Box("Icon", rt, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(36f, 54f), Color.white);
        // The rectangle is stretched over the card and its size is what is taken off: for a wave
        // card, 52 in width and 24 in height. Shifted by 24 and 12, it begins at 50, right of the
        // icon, and stays 24 above the bottom edge, where the location and the count are. The
        // menu's card keeps the full height.
        card.CardNameText = UIKit.Label(UIKit.Rect("Name", rt, Vector2.zero, new Vector2(24f, wave ? 12f : 0f), new Vector2(-52f, wave ? -24f : 0f), Vector2.one), "", wave ? 20 : 24, TextAnchor.MiddleCenter, Dark);
        card.EnemyCountText = UIKit.Label("Count", rt, new Vector2(1f, 0f), new Vector2(-34f, 16f), new Vector2(64f, 30f), "", 24, TextAnchor.MiddleRight, Dark);
        var locations = UIKit.Rect("Location", rt, new Vector2(0f, 0f), new Vector2(64f, 16f), new Vector2(100f, 28f));
        card.SpawnLocationIconContainer = locations.gameObject;
        card.SpawnLocationIcon = UIKit.Box("Icon", locations, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(22f, 22f), Color.white);
        // a gap of ten after the icon before the location's name
        var locationName = UIKit.Label("Name", locations, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(64f, 28f), "", 18, TextAnchor.MiddleLeft, Dark);
        locations.gameObject.AddComponent<SpawnLocationLabel>().label = locationName;
        // The table is filled from the enum itself, so a new spawn location gets an entry without
        // a change here; its sprite is whatever SpawnLocationSprites returns for it.
        foreach (SpawnLocationType t in Enum.GetValues(typeof(SpawnLocationType)))
            card.spawnLocationIcons.Add(new SpawnLocationTypeSpritePair { spawnLocationType = t, sprite = SpawnLocationSprites.Get(t) });
        card.ClickSound = Click;
        return card;
    }

    // ---------------------------------------------------------------- play, pause, warnings, transition

    private static void BuildPlayPage(RectTransform page, CustomGameSetupUI ui)
    {
        var screen = page.gameObject.AddComponent<PlayScreen>();
        screen.PlayButtonSound = Click;
        UIKit.Label("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1600f, 70f), "OPEN FOR BUSINESS", 50, colour: UIKit.Highlight);
        var play = UIKit.Button("Play", page, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(640f, 180f), "PLAY", 90);
        play.onClick.AddListener(screen.HandlePlayButtonClicked);
        screen.PlayButton = play;
        Hint(page, "Return: play this company");
    }

    private static CustomGameScreen BuildPauseMenu(RectTransform root, CustomGameSetupUI ui)
    {
        var pause = Popup("Pause Menu", root, "PAUSED", out var box);
        var resume = UIKit.Button("Resume", box, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 80f), "Resume", 38);
        var exit = UIKit.Button("Exit", box, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(520f, 80f), "Exit To Company List", 38);
        resume.onClick.AddListener(() => ui.TogglePauseMenu(false));
        exit.onClick.AddListener(ui.ExitToCustomGameMenu);
        UIKit.LinkVertically(new Selectable[] { resume, exit });
        var screen = pause.AddComponent<CustomGameScreen>();
        pause.SetActive(false);
        return screen;
    }

    private static CustomGameScreen BuildWarnings(RectTransform root, CustomGameSetupUI ui, out Text text)
    {
        var popup = Popup("Warnings", root, "", out var box);
        // Popup does not hand out its label, so it is looked up by the child name "Text" that
        // Popup gives it; the two must stay the same. The caller stores this label as
        // ui.WarningsText, since the message is only known later and the pop-up is built with an
        // empty one.
        text = box.transform.Find("Text")!.GetComponent<Text>()!;
        text.color = new Color(1f, 0.75f, 0.4f, 1f);
        var ok = UIKit.Button("OK", box, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(300f, 80f), "OK", 38);
        ok.onClick.AddListener(() => ui.ToggleWarningsPopup(false));
        var screen = popup.AddComponent<CustomGameScreen>();
        popup.SetActive(false);
        return screen;
    }

    private static CustomGameSceneTransition BuildTransition(RectTransform root)
    {
        // Within the holder the dark screen comes first, then the mask, then the loading text, so
        // the text stays readable over the other two. The component gets the mask's transform,
        // while the other two are passed as objects to be switched. Build adds the music
        // afterwards, as this method does not know the audio source.
        var holder = UIKit.Stretch("Transition", root);
        var transition = holder.gameObject.AddComponent<CustomGameSceneTransition>();
        var thumb = UIKit.Stretch("Thumb Screen", holder);
        thumb.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.7f);
        UIKit.Label("Thumb", thumb, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1200f, 100f), "Opening the office...", 60);
        var mask = UIKit.Box("Mask", holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400f, 400f), UIKit.Highlight);
        var loading = UIKit.Label("Loading", holder, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(800f, 60f), "Loading...", 40);
        transition.ThumbScreen = thumb.gameObject;
        transition.MaskSphereTransform = mask.transform;
        transition.LoadingText = loading.gameObject;
        return transition;
    }
}
