/*
 * Drives the editor's menu from one piece of state, the button whose action is open: null means
 * the plain menu, otherwise the name field or the saved-game list is showing. The click handlers
 * set it and disable the three action buttons, LoadGame reads it to tell playing from editing, and
 * CloseOpenAction undoes the matching moves and clears it. Opening a game in the editor goes
 * through static fields of CustomGameSetupUI followed by a scene reload, so the fields must be
 * filled before the reload. A game without warnings is played directly through the live
 * CustomGameSetupUI.
 */
using Engine.UI;

/// <summary>
/// The editor's menu face: the saved games and three actions, a new game (a name is typed), play a saved game and
/// edit a saved game (the list unfolds under the chosen action). Escape closes the open action, or leaves.
/// </summary>
public class CustomGameMenuScreen : CustomGameScreen
{
    public const float ButtonSlide = 400f;
    public const float ListGap = 120f;
    public const float FoldTime = 0.25f;

    [SerializeField] private SceneReference _previousMenuScene = new(SceneNames.GameModeSelect);
    [SerializeField] private Button? _newGameButton;
    [SerializeField] private Button? _playGameButton;
    [SerializeField] private Button? _editGameButton;
    [SerializeField] private Button? _folderButton;
    [SerializeField] private RectTransform? _savedGamesScrollView;
    [SerializeField] private Transform? _savedGamesButtonContainer;
    [SerializeField] private Button? _savedGameButtonPrefab;
    [SerializeField] private InputField? _saveNameInputField;
    [SerializeField] private Text? _gameExistsWarningText;
    [SerializeField] private EffectSoundBank? _buttonSubmitSound;

    private Button? _toggledButton;
    private Sequence? _saveNameInputWiggle;
    private Tween? _warningFade;
    private readonly List<Button> _savedGameButtons = new();

    public SceneReference PreviousMenuScene { get => _previousMenuScene; set => _previousMenuScene = value; }
    public Button? NewGameButton { get => _newGameButton; set => _newGameButton = value; }
    public Button? PlayGameButton { get => _playGameButton; set => _playGameButton = value; }
    public Button? EditGameButton { get => _editGameButton; set => _editGameButton = value; }
    public Button? FolderButton { get => _folderButton; set => _folderButton = value; }
    public RectTransform? SavedGamesScrollView { get => _savedGamesScrollView; set => _savedGamesScrollView = value; }
    public Transform? SavedGamesButtonContainer { get => _savedGamesButtonContainer; set => _savedGamesButtonContainer = value; }
    public Button? SavedGameButtonPrefab { get => _savedGameButtonPrefab; set => _savedGameButtonPrefab = value; }
    public InputField? SaveNameInputField { get => _saveNameInputField; set => _saveNameInputField = value; }
    public Text? GameExistsWarningText { get => _gameExistsWarningText; set => _gameExistsWarningText = value; }
    public EffectSoundBank? ButtonSubmitSound { get => _buttonSubmitSound; set => _buttonSubmitSound = value; }
    public IReadOnlyList<Button> SavedGameButtons => _savedGameButtons;
    public Button? ToggledButton => _toggledButton;
    /// <summary>
    /// The sequence is kept after it finishes, so a non-null field does not mean the shake is
    /// running; the play and complete flags decide.
    /// </summary>
    public bool IsWiggling => _saveNameInputWiggle != null && _saveNameInputWiggle.isPlaying && !_saveNameInputWiggle.isComplete;

    protected override void Awake()
    {
        // The base call finds the canvas group and hooks the save on quitting, so it must stay
        // even though the rest of this method only builds the shake.
        base.Awake();
        if (_saveNameInputField == null) return;
        var t = _saveNameInputField.transform;
        // The shake is built once and left paused; Wiggle rewinds and plays it on each refused
        // name.
        var wiggle = Tweens.Sequence();
        (float x, float z)[] steps = { (-20f, 5f), (40f, -10f), (-40f, 10f), (20f, -5f) };
        // The offsets are relative and add up to zero (-20 + 40 - 40 + 20 for x, 5 - 10 + 10 - 5
        // for the angle), so the field ends where it began. Changed steps must still sum to zero,
        // or each refused name would leave it a little further off. Four steps of 0.05 make 0.2
        // seconds.
        foreach (var (x, z) in steps)
        {
            wiggle.Append(t.LocalMoveXBy(x, 0.05f));
            wiggle.Join(t.LocalRotateBy(new Vector3(0f, 0f, z), 0.05f));
        }
        // Without being kept, the finished sequence could not be restarted for the next refused
        // name.
        wiggle.SetRealTime().KeepAfterFinish();
        wiggle.Pause();
        _saveNameInputWiggle = wiggle;
    }

    protected override void Start()
    {
        LoadSavedGamesList();
        if (_savedGamesScrollView != null)
        {
            // The list is folded by a zero height rather than deactivated, so its buttons still
            // exist and its group has to be made non-interactable as well, or they could be
            // selected unseen.
            _savedGamesScrollView.transform.localScale = new Vector3(1f, 0f, 1f);
            SetListInteractable(false);
        }
        if (_savedGameButtons.Count == 0)
        {
            if (_playGameButton != null) _playGameButton.interactable = false;
            if (_editGameButton != null) _editGameButton.interactable = false;
        }
        if (_saveNameInputField != null) _saveNameInputField.gameObject.SetActive(false);
        if (_gameExistsWarningText != null)
        {
            // The label's own text is remembered before anything replaces it. If
            // ShowDamagedGameWarning ran before this Start, ShowWarning has already stored it, and
            // ??= keeps that copy instead of taking the damaged-file line.
            _gameExistsText ??= _gameExistsWarningText.text;
            // A damaged-file warning raised before this Start must stay visible, so the label is
            // made transparent only when none was raised.
            if (!_showDamagedOnStart) _gameExistsWarningText.color = _gameExistsWarningText.color.WithAlpha(0f);
        }
        if (_newGameButton != null) Select(_newGameButton.gameObject);
    }

    private void SetListInteractable(bool on)
    {
        // Without a scroll view or a CanvasGroup on it the call does nothing.
        var group = _savedGamesScrollView != null ? _savedGamesScrollView.GetComponent<CanvasGroup>() : null;
        if (group != null) group.interactable = on;
    }

    /// <summary>One button per saved game, labelled with its name.</summary>
    public void LoadSavedGamesList()
    {
        // Buttons of an earlier call are removed first, so calling again rebuilds the list instead
        // of doubling it.
        foreach (var b in _savedGameButtons)
            if (b != null) Destroy(b.gameObject);
        _savedGameButtons.Clear();
        if (_savedGameButtonPrefab == null || _savedGamesButtonContainer == null) return;
        foreach (var name in CustomGameManager.GetSavedGames())
        {
            var button = Instantiate(_savedGameButtonPrefab, _savedGamesButtonContainer);
            button.gameObject.SetActive(true);
            button.transform.localPosition = Vector3.zero;
            button.gameObject.name = name;
            var label = button.GetComponentInChildren<Text>(true);
            if (label != null) label.text = name;
            var n = name;
            // The button captures its own save name but not whether it plays or edits; LoadGame
            // finds that out from the open action at the time of the click.
            button.onClick.AddListener(() => LoadGame(n));
            _savedGameButtons.Add(button);
        }
    }

    public void SetAllButtonsInteractable(bool interactable)
    {
        if (_newGameButton != null) _newGameButton.interactable = interactable;
        // Play and edit need at least one saved game. With none, a call with true enables only the
        // new-game button; a call with false disables all three whatever the count.
        bool listed = !interactable || _savedGameButtons.Count > 0;
        if (_playGameButton != null) _playGameButton.interactable = interactable && listed;
        if (_editGameButton != null) _editGameButton.interactable = interactable && listed;
    }

    public void HandleNewGameButtonClicked()
    {
        _toggledButton = _newGameButton;
        _buttonSubmitSound.Play();
        SetAllButtonsInteractable(false);
        // The name field takes over from the hidden button; CloseOpenAction shows the button
        // again.
        if (_newGameButton != null) _newGameButton.gameObject.SetActive(false);
        if (_saveNameInputField != null)
        {
            _saveNameInputField.gameObject.SetActive(true);
            Select(_saveNameInputField.gameObject);
        }
    }

    public void HandlePlayGameButtonClicked()
    {
        _toggledButton = _playGameButton;
        _buttonSubmitSound.Play();
        SetAllButtonsInteractable(false);
        if (_editGameButton != null)
        {
            // The move is relative, so a move still running from a quick close is finished first.
            // Otherwise the 400 units down would start from a half-way height and the button would
            // come to rest in the wrong place.
            _editGameButton.transform.CompleteTweens();
            _editGameButton.transform.LocalMoveYBy(-ButtonSlide, FoldTime);
        }
        // The edit button has been sent down because the list opens in the space below the play
        // button.
        UnfoldListUnder(_playGameButton);
        if (_folderButton != null) _folderButton.transform.LocalMoveYBy(-ButtonSlide, FoldTime);
    }

    public void HandleEditGameButtonClicked()
    {
        _toggledButton = _editGameButton;
        _buttonSubmitSound.Play();
        SetAllButtonsInteractable(false);
        // The edit button itself stays put here, so only the folder button has to make room, and
        // CloseOpenAction moves only that one back.
        UnfoldListUnder(_editGameButton);
        if (_folderButton != null) _folderButton.transform.LocalMoveYBy(-ButtonSlide, FoldTime);
    }

    private void UnfoldListUnder(Button? button)
    {
        if (_savedGamesScrollView == null || button == null) return;
        var list = _savedGamesScrollView.transform;
        // The list takes the button's local position less 120 in height, so a button at y 50 puts
        // it at y -70. This lines up only while both have the same parent space.
        list.localPosition = button.transform.localPosition - new Vector3(0f, ListGap, 0f);
        list.ScaleYTo(1f, FoldTime);
        // The group is enabled before the first entry is selected, so the selection lands on a
        // usable button.
        SetListInteractable(true);
        if (_savedGameButtons.Count > 0) Select(_savedGameButtons[0].gameObject);
    }

    protected override void Update()
    {
        // The base update writes pending saves and restores a lost selection.
        base.Update();
        // Escape or a pad's B / Back, unless a screen over the editor (an advert) owns the keys
        if (ModalScreen.TakeBack(null))
        {
            // Back works in two stages: the first press closes an open action, and only a press
            // with nothing open leaves for the previous scene.
            if (_toggledButton == null) SceneFlow.Load(_previousMenuScene);
            else CloseOpenAction();
        }
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
                 && _saveNameInputField != null && _saveNameInputField.gameObject.activeSelf)
        {
            // Enter counts only while the name field is shown, and being in the else branch it is
            // ignored in a frame where back was taken.
            TryCreateNewGame();
        }
    }

    private void CloseOpenAction()
    {
        // Each branch undoes exactly what its click handler did. A move added to a handler needs
        // its opposite here, or the buttons drift by 400 units with every open and close.
        if (_toggledButton == _newGameButton)
        {
            if (_saveNameInputField != null) _saveNameInputField.gameObject.SetActive(false);
            if (_newGameButton != null)
            {
                _newGameButton.gameObject.SetActive(true);
                Select(_newGameButton.gameObject);
            }
        }
        else if (_toggledButton == _playGameButton)
        {
            if (_editGameButton != null) _editGameButton.transform.LocalMoveYBy(ButtonSlide, FoldTime);
            if (_folderButton != null) _folderButton.transform.LocalMoveYBy(ButtonSlide, FoldTime);
            FoldList();
            if (_playGameButton != null) Select(_playGameButton.gameObject);
        }
        else if (_toggledButton == _editGameButton)
        {
            FoldList();
            if (_folderButton != null) _folderButton.transform.LocalMoveYBy(ButtonSlide, FoldTime);
            if (_editGameButton != null) Select(_editGameButton.gameObject);
        }
        // Cleared only after the branches have compared it; from here on the next back leaves the
        // screen.
        _toggledButton = null;
        SetAllButtonsInteractable(true);
        SetListInteractable(false);
    }

    private void FoldList()
    {
        if (_savedGamesScrollView != null) _savedGamesScrollView.transform.ScaleYTo(0f, FoldTime);
    }

    /// <summary>
    /// Creates the game whose name was typed (lower case, trimmed) and opens it in the editor; an empty name, a name
    /// with a folder separator, one made only of dots or one already used wiggles the field instead.
    /// </summary>
    public void TryCreateNewGame()
    {
        Debug.Log("Trying to create a new custom game...");
        // A missing field gives an empty name, which is refused like an empty entry.
        var name = CleanName(_saveNameInputField != null ? _saveNameInputField.text : "");
        if (!CustomGameManager.IsSafeSaveName(name))
        {
            Wiggle();
            return;
        }
        // Tested before saving, so a blank record is not stored under the name of an existing
        // game.
        if (CustomGameManager.DoesSaveExist(name))
        {
            Wiggle();
            ShowGameExistsWarning();
            return;
        }
        // The record is saved first because the reloaded editor opens the game by loading it under
        // this name.
        CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = name });
        CustomGameSetupUI.saveToLoad = name;
        CustomGameSetupUI.ReloadScene();
    }

    /// <summary>
    /// Null becomes an empty string, and "  My Corp " becomes "my corp". Names differing only in
    /// case or outer spaces thus count as the same game.
    /// </summary>
    public static string CleanName(string typed) => (typed ?? "").ToLowerInvariant().Trim();

    private void Wiggle()
    {
        // A second refusal during the shake is ignored, so Enter pressed repeatedly does not keep
        // throwing it back to its start.
        if (_saveNameInputWiggle == null || IsWiggling) return;
        _saveNameInputWiggle.Restart();
        _saveNameInputWiggle.Play();
    }

    /// <summary>The short line shown when a chosen game's file cannot be read.</summary>
    public const string DamagedGameWarning = "That company's file is damaged.";

    private string? _gameExistsText;
    /// <summary>
    /// Set when the damaged warning is asked for, possibly before Start, which reads it to leave
    /// the label visible.
    /// </summary>
    private bool _showDamagedOnStart;

    private void ShowGameExistsWarning() => ShowWarning(_gameExistsText);

    /// <summary>Tells the player on screen that the game they chose could not be loaded (the log has the details).</summary>
    public void ShowDamagedGameWarning()
    {
        _showDamagedOnStart = true;
        ShowWarning(DamagedGameWarning);
    }

    private void ShowWarning(string? text)
    {
        if (_gameExistsWarningText == null) return;
        // The original text must be stored before the label is overwritten below, or a later name
        // clash would show the damaged-file line.
        _gameExistsText ??= _gameExistsWarningText.text;
        // The fade of an earlier warning would go on lowering the alpha of the new text, so it is
        // stopped first.
        _warningFade?.Kill();
        var label = _gameExistsWarningText;
        label.text = text ?? _gameExistsText;
        label.color = label.color.WithAlpha(1f);
        // The text stays full for 3 seconds and then fades over 2, so it is gone 5 seconds after
        // the last warning.
        _warningFade = Tweens.To(() => label.color.a, a => label.color = label.color.WithAlpha(a), 0f, 2f).SetDelay(3f).SetTarget(label);
    }

    /// <summary>A saved game chosen in the list: played (or opened on its warnings) or opened for editing.</summary>
    public void LoadGame(string saveName)
    {
        _buttonSubmitSound.Play();
        // The null test matters because an unassigned play button would otherwise equal the null
        // of a closed menu.
        if (_toggledButton != null && _toggledButton == _playGameButton)
        {
            var game = CustomGameManager.LoadCustomGameData(saveName);
            // The player stays in the open list and can choose another game.
            if (game == null)
            {
                Debug.LogError("Custom game data with save name " + saveName + " couldn't load, for some reason...");
                ShowDamagedGameWarning();
                return;
            }
            if (game.GetWarnings().Count > 0)
            {
                // A game with warnings is not played; the reloaded editor opens it and shows the
                // list of what is wrong.
                CustomGameSetupUI.saveToLoad = saveName;
                CustomGameSetupUI.showWarningsOnLoad = true;
                CustomGameSetupUI.ReloadScene();
                return;
            }
            if (CustomGameSetupUI.HasInstance) CustomGameSetupUI.Instance.PlayGame(game);
        }
        else if (_toggledButton != null && _toggledButton == _editGameButton)
        {
            // Nothing is loaded here: a file that cannot be read is noticed after the reload, when
            // CustomGameSetupUI returns to this menu with the warning.
            CustomGameSetupUI.saveToLoad = saveName;
            CustomGameSetupUI.ReloadScene();
        }
    }
}
