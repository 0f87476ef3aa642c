/*
 * Builds the mobile menu scene in one pass when the scene loads, and registers the row template
 * its move shop is filled from. Build first lays down a fight room with a hero, then stacks the
 * top bar, main buttons, move list, purchase panel, question, upgrade panel and bank on one
 * canvas. It does little work itself: it hands the created objects to MenuButton, SkillMenu,
 * UpgradeHero, DailyBonus and NicknameGenerator, which run the menu afterwards. MenuButton and
 * SkillMenu hold references to each other, and the same money label is shared by the shop,
 * upgrades and bank. Panels are created active, wired, and only then hidden.
 */
using Engine.UI;

/// <summary>
/// The mobile start menu: a hero to try moves on, the move shop (moves by price, previews, purchases), the
/// hero-upgrade panel, the bank with the seven-day login bonus, and the ways into survival and the starting-move
/// picker. Money and experience show in the top bar.
/// </summary>
public static class MobileMenuScene
{
    public const string SceneName = "Mobile Menu";
    /// <summary>
    /// Used both to register the row factory and to load it for the skill menu, so both sides stay
    /// in step through this constant.
    /// </summary>
    public const string MoveButtonTemplate = "Mobile/Move Button";
    /// <summary>
    /// Top value of the three upgrade sliders, which move in whole steps.
    /// </summary>
    public const int UpgradeTrackMaximum = 10;
    public const string ShopButtonAnimator = "Animations/Mobile/Shop Buy Button";

    [RegistersContent]
    public static void Register()
    {
        // The second argument is the build index: the loader passes 0 there, while -1 leaves this
        // scene to be loaded by name.
        SceneManager.Register(SceneName, -1, Build);
        Templates.Register(MoveButtonTemplate, BuildMoveButton);
    }

    /// <summary>
    /// Anchor at the middle of the parent; positions used with it are offsets from that middle,
    /// with x to the right and y upwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Order matters here: the room comes before the hero search, the menu objects before the
    /// buttons that call them, and the hiding of panels after everything is wired.
    /// </summary>
    private static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, Array.Empty<float>());
        // something to try the moves on, between the menu's buttons and the shop
        new GameObject("Practice").AddComponent<PracticeDummy>().x = 2f;
        // Needs the room built above. The first CharacterMovement found in root order wins,
        // inactive objects included, because ??= stops searching once hero is set. With none in
        // the scene it stays null and is passed on to the skill menu as null.
        CharacterMovement? hero = null;
        foreach (var root in scene.GetRootGameObjects())
            hero ??= root.GetComponentInChildren<CharacterMovement>(true);

        // The scene name goes in as the level id that LoadScene keeps in nameScene; the returned
        // component is not needed here.
        MobileUI.AddSceneServices(SceneName);
        var (canvas, events) = MenuUI.Screen("Mobile Menu Canvas");
        var t = canvas.transform;

        // top bar: money and experience
        MenuUI.Panel("Top Bar", t, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1920f, 100f), MobileUI.PanelColour).raycastTarget = false;
        MenuUI.Label("Money Caption", t, new Vector2(0.5f, 1f), new Vector2(-760f, -50f), new Vector2(200f, 70f), "MONEY", 40, MenuUI.Accent);
        // One Text for all money display: MoneyLabel sits on it, and the skill menu, upgrade panel
        // and bank each receive it too. Replacing it means passing the new one to all of them.
        var moneyLabel = MenuUI.Label("Money", t, new Vector2(0.5f, 1f), new Vector2(-560f, -50f), new Vector2(220f, 70f), "0", 48, MenuUI.Paper,
            TextAnchor.MiddleLeft);
        moneyLabel.gameObject.AddComponent<MoneyLabel>().label = moneyLabel;
        MenuUI.Label("Xp Caption", t, new Vector2(0.5f, 1f), new Vector2(-300f, -50f), new Vector2(120f, 70f), "XP", 40, MenuUI.Accent);
        // The saved experience is read once, while the scene is built, and counts as 0 when
        // nothing is saved. Later changes reach this label only through UpgradeHero, which gets it
        // as Text_Xp.
        var xpLabel = MenuUI.Label("Xp", t, new Vector2(0.5f, 1f), new Vector2(-150f, -50f), new Vector2(220f, 70f),
            SaveData.Load(MobileSaveKeys.CurrentXp, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, MenuUI.Paper, TextAnchor.MiddleLeft);

        BuildPlayerPanel(t);

        // Created before any button, since the button actions below bind directly to this
        // instance's methods.
        var menu = new GameObject("Menu").AddComponent<MenuButton>();
        var skill = canvas.gameObject.AddComponent<SkillMenu>();
        menu.skill = skill;

        // main buttons
        var main = MenuUI.Stretch("Main Buttons", t).gameObject;
        menu._MailButtons = main;
        // Labels and actions are paired by index, so a new entry must go into both arrays at the
        // same place; a label without an action would throw in the loop below.
        string[] labels = { "SURVIVAL", "PICK MOVES", "HERO UPGRADES", "BANK", "TITLE" };
        Action[] actions =
        {
            () => SceneManager.LoadScene(SceneNames.Chewing), () => SceneManager.LoadScene(SceneNames.MultySceane),
            menu.Upgrade, menu.Shop, () => SceneManager.LoadScene(SceneNames.UITitleScene),
        };
        for (int i = 0; i < labels.Length; i++)
        {
            // Buttons run down the left side in steps of 140: y is 300, 160, 20, -120 and -260. At
            // 110 high, that leaves a gap of 30 between neighbours.
            var b = MenuUI.Button(labels[i], main.transform, Centre, new Vector2(-700f, 300f - i * 140f), new Vector2(420f, 110f), labels[i], actions[i], 40);
            // keys and pads start on the first button
            if (i == 0 && events != null) events.firstSelectedGameObject = b.gameObject;
        }

        // the move list
        var skillPanel = MenuUI.Panel("Skill Panel", t, Centre, new Vector2(640f, -20f), new Vector2(600f, 860f), MobileUI.PanelColour).gameObject;
        menu._SkillPabel = skillPanel;
        MenuUI.Label("Heading", skillPanel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(560f, 80f), "MOVE SHOP", 56, MenuUI.Accent);
        // the list scrolls inside its window, following the selection, so a long shop stays inside the panel
        var view = MenuUI.Rect("Moves View", skillPanel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(540f, 640f));
        // Starts with no height of its own and hangs from the top edge of the window; the rows are
        // added later by the skill menu.
        var list = MenuUI.Rect("Moves", view, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(540f, 0f));
        // With the pivot on the top edge, added height extends downwards and the first row stays
        // at the top of the window.
        list.pivot = new Vector2(0.5f, 1f);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        layout.childForceExpandHeight = false;
        // Rows keep the height their template gives them, 66. With 6 between rows, eight take 8 *
        // 66 + 7 * 6 = 570 of the 640 window, while nine need 642 and have to scroll.
        layout.childControlHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        ScrollRectFocus.AddTo(view, list);
        skill.Conteyner = list.gameObject;
        skill._Skill = MenuUI.Label("Hint", skillPanel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 60f),
            "Pick a move to try it", 34, MenuUI.Paper).gameObject;

        // the purchase view
        var bay = MenuUI.Panel("Buy Panel", t, Centre, new Vector2(-560f, -330f), new Vector2(700f, 260f), MobileUI.PanelColour).gameObject;
        menu._BayPabel = bay;
        MenuUI.Label("Price Caption", bay.transform, new Vector2(0.5f, 1f), new Vector2(-120f, -55f), new Vector2(260f, 70f), "PRICE", 44, MenuUI.Accent);
        skill.Price = MenuUI.Label("Price", bay.transform, new Vector2(0.5f, 1f), new Vector2(120f, -55f), new Vector2(260f, 70f), "0", 48, MenuUI.Paper);

        // the purchase question over a blocker
        var block = MenuUI.Stretch("Block Touch", t).gameObject.AddComponent<Image>();
        // The dimming image fills the screen and catches presses meant for the panels below. The
        // question is created after it on the same canvas, so it is drawn above the blocker and
        // stays usable.
        block.color = new Color(0f, 0f, 0f, 0.6f);
        skill._BlockTauch = block.gameObject;
        var confirm = MenuUI.Panel("Confirm Purchase", t, Centre, new Vector2(0f, 0f), new Vector2(820f, 360f), MobileUI.PanelColour).gameObject;
        skill._Panel_Buy = confirm;
        MenuUI.Label("Question", confirm.transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 100f), "Buy this move?", 56, MenuUI.Paper);
        // Declared ahead of its assignment because NO and Escape return to the buy button, while
        // the buy button in turn needs YES to exist. The lambdas capture the variable, not its
        // value, so they see the button once it is assigned.
        Button? buy = null;
        var yes = MenuUI.Button("Yes", confirm.transform, new Vector2(0.5f, 0f), new Vector2(-170f, 90f), new Vector2(260f, 100f), "YES", () =>
        {
            // bought, or short of money (the bank opens): the question closes either way
            skill.Buy();
            confirm.SetActive(false);
            block.gameObject.SetActive(false);
            // YES has just been hidden along with the question, so keys and pads need a new place
            // to land.
            MenuButton.Focus(bay);
        });
        // Closes the question without buying and puts the selection back on the button that opened
        // it.
        MenuUI.Button("No", confirm.transform, new Vector2(0.5f, 0f), new Vector2(170f, 90f), new Vector2(260f, 100f), "NO", () =>
        {
            confirm.SetActive(false);
            block.gameObject.SetActive(false);
            if (buy != null) EventSystem.current?.SetSelectedGameObject(buy.gameObject);
        });
        // Buys nothing yet: it raises the blocker and the question. Both are activated before YES
        // is selected, so the selection falls on a visible button.
        buy = MenuUI.Button("Buy", bay.transform, new Vector2(0.5f, 0f), new Vector2(-160f, 70f), new Vector2(280f, 100f), "BUY", () =>
        {
            block.gameObject.SetActive(true);
            confirm.SetActive(true);
            EventSystem.current?.SetSelectedGameObject(yes.gameObject);
        });
        // short of money, the buy button wobbles ("Button") before the bank opens
        var wobble = buy.gameObject.AddComponent<Animator>();
        wobble.controller = Resources.Load<AnimatorController>(ShopButtonAnimator);
        MenuUI.Button("Back", bay.transform, new Vector2(0.5f, 0f), new Vector2(160f, 70f), new Vector2(280f, 100f), "BACK", menu.Back);

        var shop = MoveShopList.Load();
        skill.startingMoves = shop.Moves();
        skill._damag = shop.defaultDamage;
        skill.characterMovement = hero;
        // Loads the row registered in Register, so that must have run before this scene is built.
        skill.Prefab = Resources.Load<GameObject>(MoveButtonTemplate);
        // Closes the loop with menu.skill above: each of the two components can now call the
        // other.
        skill.menuButton = menu;
        skill.money_text = moneyLabel;
        skill.animator = wobble;

        // Both panels are created last on the canvas, which draws them over the main buttons and
        // the move list.
        menu._UpgradePabel = BuildUpgrades(t, moneyLabel, xpLabel, menu);
        menu._ShopPabel = BuildBank(t, moneyLabel, menu);

        // Hiding waits until all references are handed out. The top bar, main buttons and move
        // list are left showing.
        bay.SetActive(false);
        block.gameObject.SetActive(false);
        confirm.SetActive(false);
        menu._UpgradePabel.SetActive(false);
        menu._ShopPabel.SetActive(false);
        // the panels over the menu own the keys, and Escape goes back from them as their BACK does
        foreach (var panel in new[] { menu._UpgradePabel, menu._ShopPabel })
        {
            // Looks up a direct child by name, so both panel builders must keep a button called
            // "Back"; without it the scene build fails here.
            var backButton = panel.transform.Find("Back")!.GetComponent<Button>()!;
            // Going through the button's own click keeps both ways out identical: on the upgrade
            // panel, Escape also saves.
            panel.AddComponent<ModalScreen>().back = () => backButton.onClick.Invoke();
        }
        var question = confirm.AddComponent<ModalScreen>();
        // Escape answers the question as NO does; keep the two handlers alike.
        question.back = () =>
        {
            confirm.SetActive(false);
            block.gameObject.SetActive(false);
            if (buy != null) EventSystem.current?.SetSelectedGameObject(buy.gameObject);
        };
        question.firstSelected = yes.gameObject;
    }

    /// <summary>The top bar's player corner: a spinner while connecting, then the player's nickname.</summary>
    private static void BuildPlayerPanel(Transform t)
    {
        // Shares its anchor, position and size with the Player box below, so only one of the two
        // should show at a time.
        var loader = MenuUI.Rect("Loader", t, new Vector2(0.5f, 1f), new Vector2(640f, -50f), new Vector2(520f, 80f)).gameObject;
        var spinner = MenuUI.Panel("Spinner", loader.transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(34f, 34f), MenuUI.Accent);
        spinner.raycastTarget = false;
        spinner.gameObject.AddComponent<Rotate>();
        MenuUI.Label("Connecting", loader.transform, new Vector2(0f, 0.5f), new Vector2(275f, 0f), new Vector2(380f, 60f), "Connecting...", 36, MenuUI.Paper,
            TextAnchor.MiddleLeft);
        var player = MenuUI.Rect("Player", t, new Vector2(0.5f, 1f), new Vector2(640f, -50f), new Vector2(520f, 80f)).gameObject;
        MenuUI.Label("Caption", player.transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(180f, 70f), "PLAYER", 40, MenuUI.Accent);
        var name = MenuUI.Label("Nickname", player.transform, new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(300f, 70f), "", 48, MenuUI.Paper,
            TextAnchor.MiddleLeft);
        // The name starts switched off as well as its parent box, so the reveal has to turn on
        // both.
        name.enabled = false;
        player.SetActive(false);
        // on its own object: the reveal hides the loader
        var nickname = new GameObject("Nickname").AddComponent<NicknameGenerator>();
        nickname._Loader = loader;
        nickname._Player = player;
        nickname._Text = name;
    }

    /// <summary>
    /// Returns the panel still active; the caller hides it. The widgets made for each row end up in
    /// UpgradeHero's fields.
    /// </summary>
    private static GameObject BuildUpgrades(Transform t, Text moneyLabel, Text xpLabel, MenuButton menu)
    {
        var panel = MenuUI.Panel("Upgrade Panel", t, Centre, new Vector2(-300f, -20f), new Vector2(1100f, 820f), MobileUI.PanelColour).gameObject;
        var upgrades = panel.AddComponent<UpgradeHero>();
        // The upgrades are tied to the building's default archetype, whatever hero stands in the
        // room.
        upgrades.officeArchitype = OfficeArchitype.Find(BuildingScene.DefaultArchetype);
        upgrades.Text_Xp = xpLabel;
        upgrades.Text_Money = moneyLabel;
        var p = panel.transform;
        MenuUI.Label("Heading", p, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 90f), "HERO UPGRADES", 64, MenuUI.Accent);
        MenuUI.Label("Currency", p, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1000f, 50f), "Paid with experience points (XP)", 32, MenuUI.Paper);
        string[] names = { "HEALTH", "POWER", "SPEED" };
        // Same order as the names above and the switch below: health, power, speed. Reordering one
        // alone would make a row's button raise a different stat from the one it shows.
        Action[] buys = { upgrades.Update_Hp, upgrades.Update_Power, upgrades.Update_Speed };
        for (int i = 0; i < 3; i++)
        {
            // Row heights are 170, 20 and -130, counted from the panel's middle.
            float y = 170f - i * 150f;
            MenuUI.Label(names[i], p, Centre, new Vector2(-400f, y), new Vector2(240f, 80f), names[i], 44, MenuUI.Paper, TextAnchor.MiddleLeft);
            var slider = MobileUI.Slider(names[i] + " Slider", p, Centre, new Vector2(-60f, y), new Vector2(360f, 34f), UpgradeTrackMaximum, true);
            var level = MenuUI.Label(names[i] + " Level", p, Centre, new Vector2(-60f, y + 45f), new Vector2(360f, 50f), "0" + UpgradeHero.LevelSuffix, 32,
                MenuUI.Paper);
            var price = MenuUI.Label(names[i] + " Price", p, Centre, new Vector2(220f, y), new Vector2(160f, 70f), "100", 40, MenuUI.Accent);
            MenuUI.Button(names[i] + " Buy", p, Centre, new Vector2(410f, y), new Vector2(140f, 100f), "+", buys[i], 64);
            // Hands the row's slider, level and price to the fields of the stat with this index;
            // the default branch is index 2, speed.
            switch (i)
            {
                case 0: upgrades.slider_Hp = slider; upgrades.Text_Hp = level; upgrades.Text_xpNeeded_Hp = price; break;
                case 1: upgrades.slider_Power = slider; upgrades.Text_Power = level; upgrades.Text_xpNeeded_Power = price; break;
                default: upgrades.slider_Speed = slider; upgrades.Text_Speed = level; upgrades.Text_xpNeeded_Speed = price; break;
            }
        }
        // Saves first, then leaves, so levels bought on this panel are stored on the way out.
        MenuUI.Button("Back", p, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 100f), "BACK", () =>
        {
            upgrades.Save();
            menu.Back();
        });
        return panel;
    }

    private static GameObject BuildBank(Transform t, Text moneyLabel, MenuButton menu)
    {
        var panel = MenuUI.Panel("Bank Panel", t, Centre, new Vector2(0f, -20f), new Vector2(1800f, 700f), new Color(0.08f, 0.09f, 0.13f, 1f)).gameObject;
        var p = panel.transform;
        MenuUI.Label("Heading", p, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 90f), "DAILY BONUS", 64, MenuUI.Accent);
        MenuUI.Label("Hint", p, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1600f, 50f),
            "Come back every day: the bonus grows for seven days", 32, MenuUI.Paper);
        // Added before the loop because the cards read their amounts from it and bind their claim
        // buttons to its Receive.
        var bonus = panel.AddComponent<DailyBonus>();
        bonus.money = moneyLabel;
        // Both moneyPerDay and Bonus_Icon are indexed by day, so each needs at least Days entries.
        for (int day = 0; day < DailyBonus.Days; day++)
        {
            // Cards are 250 apart and 220 wide. Seven run from x -750 to 750, with outer edges at
            // 860 either side inside the panel's 900; an eighth would not fit.
            var icon = MenuUI.Panel("Day " + (day + 1), p, Centre, new Vector2(-750f + day * 250f, -30f), new Vector2(220f, 320f), MenuUI.Card);
            var it = icon.transform;
            MenuUI.Label("Day", it, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 60f), "DAY " + (day + 1), 40, MenuUI.Paper);
            var today = MenuUI.Border(icon, MenuUI.Accent, 10f);
            today.name = "Today";
            var claim = MenuUI.Button("Claim", it, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(180f, 80f), "CLAIM", bonus.Receive, 34);
            // All claim buttons start disabled, and each calls the same Receive without saying
            // which day it belongs to, so the day has to be decided by DailyBonus.
            claim.interactable = false;
            MenuUI.Label("Amount", it, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(200f, 70f),
                bonus.moneyPerDay[day].ToString(System.Globalization.CultureInfo.InvariantCulture), 50, MenuUI.Accent);
            // As large as the card and created last, so it covers the amount and the claim button
            // when shown.
            var claimed = MenuUI.Panel("Claimed", it, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220f, 320f), new Color(0.1f, 0.35f, 0.2f, 0.85f));
            MenuUI.Fill(claimed.transform, "CLAIMED", 38, MenuUI.Paper);
            // children in the order the bonus reads them: day, today marker, claim button, amount, claimed mark
            today.transform.SetSiblingIndex(1);
            today.SetActive(false);
            claimed.gameObject.SetActive(false);
            // The bonus gets only the card itself and reaches the parts through their child
            // positions, so inserting a child in between would shift them.
            bonus.Bonus_Icon[day] = icon.gameObject;
        }
        MenuUI.Button("Back", p, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 100f), "BACK", menu.Back);
        return panel;
    }

    /// <summary>
    /// Factory behind MoveButtonTemplate: builds one blank shop row. PlayButton receives the
    /// button, lock and price; the picture, initials and name are reachable only through the
    /// hierarchy, so their object names and places matter.
    /// </summary>
    private static GameObject BuildMoveButton()
    {
        var go = new GameObject("Move Button");
        var rt = go.AddComponent<RectTransform>();
        // Slightly narrower than the 540 list; the height sets how many rows fit in the window.
        rt.sizeDelta = new Vector2(520f, 66f);
        var image = go.AddComponent<Image>();
        image.color = PlayButton.OpenColour;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var picture = MenuUI.Panel("Picture", rt, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(54f, 54f), new Color(0.85f, 0.85f, 0.9f, 1f));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // moves without a picture show their initials on the tile
        MenuUI.Fill(picture.transform, "", 26, MenuUI.Ink).name = "Initials";
        // long names shrink to fit beside the lock
        var name = MenuUI.Label("Name", rt, new Vector2(0f, 0.5f), new Vector2(192f, 0f), new Vector2(234f, 60f), "", 32, MenuUI.Paper, TextAnchor.MiddleLeft);
        // Measured from the row's left edge, the picture ends at 69, the name spans 75 to 309, the
        // lock 310 to 390 and the price 400 to 510. Widening the name would run it under the lock.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 18;
        name.resizeTextMaxSize = 32;
        var lockImage = MenuUI.Panel("Lock", rt, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(80f, 48f), new Color(0.1f, 0.1f, 0.12f, 1f));
        lockImage.raycastTarget = false;
        MenuUI.Fill(lockImage.transform, "LOCK", 24, MenuUI.Accent);
        var price = MenuUI.Label("Price", rt, new Vector2(1f, 0.5f), new Vector2(-65f, 0f), new Vector2(110f, 60f), "0", 32, MenuUI.Accent);
        var play = go.AddComponent<PlayButton>();
        play.button = button;
        play.Lock = lockImage;
        play.text = price;
        return go;
    }
}
