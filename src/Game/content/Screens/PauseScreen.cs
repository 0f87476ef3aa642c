/*
 * Builds the pause overlay as three layers under one screen object: the main buttons, the settings
 * panel and the delete confirmation. The components that act on them sit on the root, outside the
 * screen object, so they stay active while the screen is hidden. Build creates the controls from
 * top to bottom with a running y offset, wires each to a component method or scene change, and
 * collects them in lists that set the order of keyboard and pad navigation. The layers are
 * switched off at the very end, once all references are in place.
 */
using Engine.UI;

/// <summary>
/// The pause screen of a building scene with its buttons, the graphics and sound settings panel and the
/// delete-progress confirmation; every control is reached with the arrows or a pad as well as the mouse.
/// </summary>
public static class PauseScreen
{
    public sealed class Parts
    {
        public Canvas canvas = null!;
        public PauseMenu menu = null!;
        public DisableLightForBetterPerformance settings = null!;
        public DisableSound sound = null!;
        public DeleteProgressButton deleteProgress = null!;
        public GameObject screen = null!;
        public GameObject buttons = null!;
        public GameObject settingsPanel = null!;
        public GameObject youSure = null!;
        /// <summary>
        /// Top-to-bottom order, which is also the order handed to LinkVertically; the same goes for
        /// settingsControls.
        /// </summary>
        public readonly List<Button> pauseButtons = new();
        public readonly List<Selectable> settingsControls = new();
        /// <summary>
        /// Stays null unless the screen was built for a custom game.
        /// </summary>
        public Button? restructureCompany;
    }

    /// <summary>Builds the pause screen; <paramref name="timer"/> is the HUD's run clock its settings can show or hide.</summary>
    public static Parts Build(bool isCustomGame, SpeedRunTimer? timer)
    {
        var p = new Parts();
        p.canvas = UIKit.Canvas("Pause Canvas", 50);
        var root = UIKit.Stretch("Pause Menu", p.canvas.transform);
        p.screen = UIKit.Stretch("Pause Screen", root).gameObject;
        p.screen.AddComponent<Image>().color = UIKit.Shade;
        var panel = UIKit.Box("Panel", p.screen.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(760f, 990f), UIKit.Panel);
        UIKit.Label("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(700f, 100f), "PAUSED", 72, colour: UIKit.Highlight);

        var menu = root.gameObject.AddComponent<PauseMenu>();
        var settings = root.gameObject.AddComponent<DisableLightForBetterPerformance>();
        settings.WorksOnPowerfulPC = true; // no light here: the panel role only
        var sound = root.gameObject.AddComponent<DisableSound>();
        var reset = root.gameObject.AddComponent<ResetToElevator>();
        // the players' ammunition holder beside the pause tools (the move lists keep the ammunition itself)
        root.gameObject.AddComponent<PlayerAmmoManager>();
        p.menu = menu;
        // If the cursor template cannot be loaded, the null-conditional call leaves the prefab
        // null instead of throwing here.
        menu.pausePlayerCursorPrefab = Resources.Load<GameObject>(FrontEndScenes.CursorTemplate)?.GetComponent<PlayerCursor>();
        p.settings = settings;
        p.sound = sound;

        // ---- the pause buttons
        p.buttons = UIKit.Stretch("Buttons", panel.transform).gameObject;
        // The order of entries is both the order on screen and the navigation order. The labels
        // also serve as keys in the switch below.
        var entries = new List<(string label, Action action)>
        {
            ("Resume", menu.OnClick),
        };
        if (isCustomGame) entries.Add(("Restructure Company", RestructureCompany));
        entries.Add(("Back To Elevator", reset.ResetPlayer));
        entries.Add(("Change Career", () => SceneFlow.Load(SceneNames.JobHunt)));
        entries.Add(("Main Menu", () => SceneFlow.LoadMainMenu()));
        entries.Add(("Settings", () => settings.ToggleSettingsPanel(true)));
        entries.Add(("Quit", () => Application.Quit()));
        // Each button moves the offset down by 100, leaving 14 between buttons 86 high. A normal
        // run has six, from -190 to -690; a custom game has seven, ending at -790.
        float y = -190f;
        foreach (var (label, action) in entries)
        {
            var b = UIKit.Button(label, p.buttons.transform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 86f), label, 40);
            // The loop variables are new on each pass, so every listener keeps its own action.
            b.onClick.AddListener(() => action());
            p.pauseButtons.Add(b);
            y -= 100f;
            // Matches on the label text: a label reworded in the list but not here still gives a
            // working button, but its menu field silently stays unset.
            switch (label)
            {
                case "Resume": menu.resumeButton = b.gameObject; break;
                case "Restructure Company": menu.restructureCompanyButton = b.gameObject; p.restructureCompany = b; break;
                case "Back To Elevator": menu.elevatorButton = b.gameObject; break;
                case "Change Career": menu.changeCareerButton = b.gameObject; break;
                case "Main Menu": menu.mainMenuButton = b.gameObject; break;
                case "Settings": menu.settingsButton = b.gameObject; break;
                case "Quit": menu.quitButton = b.gameObject; break;
            }
        }
        // Runs after the loop because it links the buttons in the list it is given; one added
        // later would be left out of the navigation.
        UIKit.LinkVertically(p.pauseButtons);

        // ---- the settings panel
        var settingsPanel = UIKit.Stretch("Settings Panel", panel.transform);
        p.settingsPanel = settingsPanel.gameObject;
        UIKit.Label("Heading", settingsPanel, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(700f, 60f), "SETTINGS", 44);
        // The offset is reused for the settings rows. Row and ToggleRow both advance it by 82, so
        // the calls below must stay in the order the rows should appear.
        y = -250f;
        // Adds one check-box row and returns its box image through box, so that the component
        // behind the setting can swap the sprite. Every box starts unchecked here. It also
        // registers the button in settingsControls, which gives the row its place in the
        // navigation.
        Button Row(string label, Action action, out Image box)
        {
            var b = UIKit.Button(label, settingsPanel, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(600f, 70f), "", 34);
            var text = b.GetComponentInChildren<Text>()!;
            text.text = label;
            text.alignment = TextAnchor.MiddleLeft;
            // Starts the text 90 from the left edge to clear the box placed at 45.
            text.rectTransform.offsetMin = new Vector2(90f, 0f);
            box = UIKit.Box("Box", b.transform, new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(44f, 44f), UIKit.Ink);
            box.sprite = UIKit.UncheckedBox;
            b.onClick.AddListener(() => action());
            p.settingsControls.Add(b);
            y -= 82f;
            return b;
        }
        Row("Powerful PC", settings.SetPerformance, out var powerfulBox);
        Row("Weak PC", settings.SetPerformanceWeak, out var weakBox);
        Row("No Motion Blur", settings.ToggleMotionBlur, out var blurBox);
        settings.CheckedIcon = UIKit.CheckedBox;
        settings.UncheckedIcon = UIKit.UncheckedBox;
        settings.PowerfulBox = powerfulBox;
        settings.WeakBox = weakBox;
        settings.MotionBlurBox = blurBox;

        // The offset goes by reference, so the toggles carry on from the rows above: Music lands
        // at -496, Sound Effects at -578 and the next row at -660.
        sound.MusicToggle = ToggleRow("Music", settingsPanel, ref y, p, sound.ToggleMusic);
        sound.SoundToggle = ToggleRow("Sound Effects", settingsPanel, ref y, p, sound.ToggleSound);
        sound.MusicMixer = Resources.Load<AudioMixerGroup>("Audio/Mixer/Music");
        sound.SoundMixer = Resources.Load<AudioMixerGroup>("Audio/Mixer/SFX");
        // the switches start from what is stored: the next press turns an audible channel off
        sound.MusicOff = PlayerPrefs.GetFloat(DisableSound.MusicKey, 0f) != DisableSound.Off;
        // True means the stored value differs from Off, in other words the channel is audible,
        // which is why the same flag can serve as the toggle's on state. A key that was never
        // stored reads as 0.
        sound.SoundOff = PlayerPrefs.GetFloat(DisableSound.SoundKey, 0f) != DisableSound.Off;
        // Set without notifying because ToggleRow has already attached the listener; a normal
        // assignment could call ToggleMusic during the build and flip the setting just read.
        sound.MusicToggle.SetIsOnWithoutNotify(sound.MusicOff);
        sound.SoundToggle.SetIsOnWithoutNotify(sound.SoundOff);

        // Without a run clock the row is left out, and everything below it moves up by 82.
        if (timer != null)
        {
            Row("Show Timer", timer.ToggleTimer, out var timerBox);
            timer.ButtonImage = timerBox;
            // Order matters: unchecked at index 0, checked at index 1.
            timer.CheckBoxSprites = new Sprite?[] { UIKit.UncheckedBox, UIKit.CheckedBox };
        }

        // won moves go to the end of the list, or the player slides them into place
        var placeMoves = root.gameObject.AddComponent<MoveSettings>();
        Row("Place New Moves", placeMoves.CanPlaceMoves, out var placeBox);
        placeMoves._buttonImage = placeBox;
        placeMoves._checkedIcon = UIKit.CheckedBox;
        placeMoves._uncheckedIcon = UIKit.UncheckedBox;

        // With the timer row present, this button sits at -834 and Back at -926. Another 82 row
        // would put Back at -1008, beyond the panel's height of 990.
        var delete = UIKit.Button("Delete Progress", settingsPanel, new Vector2(0.5f, 1f), new Vector2(0f, y - 10f), new Vector2(600f, 70f), "Delete All Progress", 34);
        p.deleteProgress = delete.gameObject.AddComponent<DeleteProgressButton>();
        // First of two listeners on this button. The second, added once the No button exists,
        // moves the selection, so it runs after the confirmation has been toggled.
        delete.onClick.AddListener(p.deleteProgress.ToggleYouSureScreen);
        p.settingsControls.Add(delete);
        y -= 92f;
        var back = UIKit.Button("Back", settingsPanel, new Vector2(0.5f, 1f), new Vector2(0f, y - 10f), new Vector2(600f, 70f), "Back", 34);
        back.onClick.AddListener(() => settings.ToggleSettingsPanel(false));
        p.settingsControls.Add(back);
        UIKit.LinkVertically(p.settingsControls);

        // ---- are you sure?
        var sure = UIKit.Box("You Sure", p.screen.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(700f, 320f), new Color(0.3f, 0.08f, 0.08f, 0.97f));
        p.youSure = sure.gameObject;
        UIKit.Label("Question", sure.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(640f, 120f), "Delete every promotion, unlock and setting?", 36);
        var yes = UIKit.Button("Yes", sure.transform, new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(240f, 80f), "Yes", 38);
        var no = UIKit.Button("No", sure.transform, new Vector2(0.5f, 0f), new Vector2(150f, 80f), new Vector2(240f, 80f), "No", 38);
        // Both answers put the selection back on the delete button, so keyboard and pad users do
        // not end up focused on a button of the confirmation.
        yes.onClick.AddListener(() => { p.deleteProgress.DeleteProgress(); Select(delete.gameObject); });
        no.onClick.AddListener(() => { p.deleteProgress.ToggleYouSureScreen(); Select(delete.gameObject); });
        delete.onClick.AddListener(() => Select(no.gameObject));
        p.deleteProgress.YouSurePopUp = p.youSure;

        // each layer owns the keys while shown and Escape steps back out of it
        // (the pause screen's own owner is added by the menu)
        var settingsOwner = settingsPanel.gameObject.AddComponent<ModalScreen>();
        // Escape takes the same route as the Back button.
        settingsOwner.back = () => settings.ToggleSettingsPanel(false);
        var sureOwner = p.youSure.AddComponent<ModalScreen>();
        sureOwner.back = () => { p.deleteProgress.ToggleYouSureScreen(); Select(delete.gameObject); };
        // Focus begins on No, so a repeated confirm press does not delete anything.
        sureOwner.firstSelected = no.gameObject;

        settings.ButtonsParent = p.buttons;
        settings.GraphicSettingsPanel = settingsPanel;
        menu.PauseMenuScreen = p.screen;
        // Both inner layers get their own inactive flag before the screen is hidden, so showing
        // the screen later reveals just the main buttons.
        p.youSure.SetActive(false);
        settingsPanel.gameObject.SetActive(false);
        p.screen.SetActive(false);
        return p;
    }

    /// <summary>
    /// Counterpart of Row for settings that use a real Toggle. It advances the caller's y,
    /// registers the control in settingsControls, and leaves the starting on state to the caller.
    /// </summary>
    private static Toggle ToggleRow(string label, RectTransform parent, ref float y, Parts p, Action onChange)
    {
        var rt = UIKit.Rect(label, parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(600f, 70f));
        var bg = rt.gameObject.AddComponent<Image>();
        // The toggle multiplies its state colours with this one, so white lets them show
        // unchanged.
        bg.color = Color.white;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The colour block is a struct, so it has to be copied, edited and assigned back; editing
        // the property's value directly would not reach the toggle.
        var colours = toggle.colors;
        colours.normalColor = UIKit.ButtonColour;
        colours.highlightedColor = new Color(0.32f, 0.38f, 0.52f, 1f);
        colours.selectedColor = UIKit.Highlight;
        colours.fadeDuration = 0f;
        toggle.colors = colours;
        var box = UIKit.Box("Box", rt, new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(44f, 44f), UIKit.Ink);
        box.sprite = UIKit.UncheckedBox;
        var check = UIKit.Box("Check", box.transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(24f, 24f), UIKit.Ink);
        // The toggle shows this mark when on and hides it when off; the box behind it keeps its
        // unchecked sprite.
        toggle.graphic = check;
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        var text = UIKit.Label(UIKit.Rect("Label", rt, Vector2.zero, new Vector2(45f, 0f), Vector2.zero, Vector2.one), label, 34, TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(90f, 0f);
        SelectedLabelInk.Apply(toggle);
        // The new value is discarded, so the handler has to keep its own state. The toggle and
        // that state must therefore start out equal, which Build sees to.
        toggle.onValueChanged.AddListener(_ => onChange());
        p.settingsControls.Add(toggle);
        y -= 82f;
        return toggle;
    }

    /// <summary>
    /// Clears the selection first, because selecting the object that is already current raises no
    /// select event. Does nothing when there is no event system.
    /// </summary>
    private static void Select(GameObject target)
    {
        var es = EventSystem.current;
        if (es == null) return;
        es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(target);
    }

    /// <summary>Leaves the run for the editor, on the custom game being played.</summary>
    private static void RestructureCompany()
    {
        // Checks HasInstance before touching Instance, so having no manager simply counts as no
        // loaded game.
        var game = CustomGameManager.HasInstance ? CustomGameManager.Instance.LoadedGame : null;
        // Static hand-over to the editor scene, so it must be set before the load. With no loaded
        // game it keeps its earlier value and the editor is opened all the same.
        if (game != null) CustomGameSetupUI.saveToLoad = game.saveName;
        SceneFlow.Load(SceneNames.CustomGameSetup);
    }
}
