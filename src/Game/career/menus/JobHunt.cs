/*
 * Drives the menus that lead into a job: a dialogue of switchable panels, a name field, the label
 * that shows the name, and cards that pick the next scene. When one panel replaces another, the
 * selection is handed on through MenuSelection, so keys and pads have something to act on. A typed
 * name reaches the label through a static field, or through PlayerPrefs once it has been
 * submitted. A chosen card first writes its scene into a transition and then starts it, through
 * the screen if the transition is the screen's own.
 */
using Engine.UI;

/// <summary>The job hunt's main dialogue: each "no" shows the next reply; "yes" goes on with the application.</summary>
public class JobStory : Behaviour
{
    public List<GameObject> _noScenarios = new();
    public GameObject? _mainChoices;
    public GameObject? _yesButton;
    /// <summary>
    /// Index of the reply the next "no" shows. ContinueToApplication does not reset it: if the
    /// first "no" showed reply 0, a "no" after returning to the choices shows reply 1.
    /// </summary>
    public int _currentNoNumber;
    public EventSystem? _eventSystem;

    protected override void Start() => _eventSystem = FindObjectOfType<EventSystem>();

    public void SelectNo()
    {
        // Cleared first because MenuSelection.Select ignores a null target; a reply without a
        // button would otherwise leave the old selection in place.
        if (_eventSystem != null) _eventSystem.SetSelectedGameObject(null);
        for (int i = 0; i < _noScenarios.Count; i++)
        {
            var scenario = _noScenarios[i];
            if (scenario == null) continue;
            bool show = i == _currentNoNumber;
            scenario.SetActive(show);
            if (show) MenuSelection.Select(_eventSystem, scenario.GetComponentInChildren<Button>()?.gameObject);
        }
        if (_mainChoices != null) _mainChoices.SetActive(false);
        _currentNoNumber++;
    }

    public void ContinueToApplication()
    {
        foreach (var scenario in _noScenarios)
        {
            if (scenario == null) continue;
            scenario.SetActive(false);
            // ContinueStory hides the reply and opens its nextStory, so that panel may be the one
            // showing and must be closed too. Only this one further step is followed.
            var next = scenario.GetComponent<StoryContinue>()?.nextStory;
            if (next != null) next.SetActive(false);
        }
        if (_mainChoices != null) _mainChoices.SetActive(true);
        if (_eventSystem != null) _eventSystem.SetSelectedGameObject(null);
        MenuSelection.Select(_eventSystem, _yesButton);
    }
}

/// <summary>One step of the story: shows the next one and selects its first button or its name field.</summary>
public class StoryContinue : Behaviour
{
    public GameObject? nextStory;
    /// <summary>
    /// Decides what ContinueStory looks for in the next step: an InputField when true, a Button
    /// when false.
    /// </summary>
    public bool _isYes;
    public EventSystem? _eventSystem;

    public void ContinueStory()
    {
        _eventSystem ??= FindObjectOfType<EventSystem>();
        if (nextStory != null)
        {
            nextStory.SetActive(true);
            GameObject? first = _isYes
                ? nextStory.GetComponentInChildren<InputField>()?.gameObject
                : nextStory.GetComponentInChildren<Button>()?.gameObject;
            MenuSelection.Select(_eventSystem, first);
        }
        // Runs even without a nextStory, so the step closes in either case.
        gameObject.SetActive(false);
    }

    public void EndGame()
    {
        var quit = GetComponent<QuitScreen>() ?? gameObject.AddComponent<QuitScreen>();
        // Enabled explicitly so that a QuitScreen already on the object but switched off starts as
        // well.
        quit.enabled = true;
    }
}

/// <summary>The friend's-name field: eight characters at most, kept in the promotion record as it is typed.</summary>
public class JobInputField : Behaviour
{
    public const int MaxCharacters = 8;
    public InputField? _nameInput;
    public EffectSoundBank? _typingSound;

    protected override void Start()
    {
        if (_nameInput == null) _nameInput = GetComponent<InputField>();
        if (_nameInput == null) return;
        _nameInput.characterLimit = MaxCharacters;
        // the friend named last time is in the box already: Enter keeps them, typing replaces them
        if (_nameInput.text.Length == 0)
        {
            // Cut by hand to the field's limit: a stored name of 11 characters keeps its first 8.
            // The length test is needed because the range would throw on a shorter string.
            string remembered = PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, "");
            if (remembered.Length > MaxCharacters) remembered = remembered[..MaxCharacters];
            // Filled without notification and before the listeners are added, so a remembered name
            // does not trigger Typing, with its save and its sound.
            _nameInput.SetTextWithoutNotify(remembered);
        }
        _nameInput.onValueChanged.AddListener(_ => Typing());
        _nameInput.onSubmit.AddListener(_ => SaveFriendsName());
    }

    /// <summary>
    /// Runs on each change of the text. Emptying the box returns early, so the last non-empty text
    /// stays recorded. The PlayerPrefs key is not written here; SaveFriendsName does that on
    /// submit.
    /// </summary>
    public void Typing()
    {
        string text = _nameInput != null ? _nameInput.text : "";
        Debug.Log(" Typing _nameInput.text " + text);
        if (text.Length == 0) return;
        RunStateFlow.EnsurePromotionLoaded();
        FriendsNameText.friendNameText = text;
        PlayerPromotion.friendsName = text;
        RunStateFlow.SavePromotion();
        _typingSound.PlayAt(transform);
    }

    /// <summary>
    /// Also covers a remembered name confirmed without typing: friendNameText is then still empty,
    /// and FriendsNameText finds the name under this key.
    /// </summary>
    public void SaveFriendsName()
    {
        string text = _nameInput != null ? _nameInput.text : "";
        Debug.Log("_nameInput.text " + text);
        if (text.Length == 0) return;
        RunStateFlow.EnsurePromotionLoaded();
        PlayerPrefs.SetString(PlayerPromotion.FriendNameKey, text);
        PlayerPromotion.friendsName = text;
        RunStateFlow.SavePromotion();
    }
}

/// <summary>The friend's name in the building, in capitals, until the first hero has been near it a while.</summary>
public class FriendsNameText : Behaviour
{
    /// <summary>The name typed in this run of the game; wins over the stored one.</summary>
    public static string friendNameText = "";
    public float _displayTime = 7f;
    public float counter;
    public bool _firstFrame = true;
    public Text? _label;
    public TextLabel? _worldLabel;

    static FriendsNameText()
    {
        // A static field outlives scenes, so it has to be emptied when the engine's state is
        // reset, or the old name would keep winning over the stored one.
        EngineLoop.ResetState += () => friendNameText = "";
    }

    public string Shown => _label != null ? _label.text : _worldLabel != null ? _worldLabel.text : "";

    protected override void LateUpdate()
    {
        // The name is read once, on the first LateUpdate; later changes to it do not reach the
        // labels.
        if (_firstFrame)
        {
            _firstFrame = false;
            Debug.Log("first frame... Set friend text " + friendNameText);
            if (friendNameText.Length > 0) Show(friendNameText.ToUpperInvariant());
            else
            {
                string stored = PlayerPrefs.GetString(PlayerPromotion.FriendNameKey, "");
                Debug.Log("Set friend text from player prefs " + stored);
                if (stored.Length > 0) Show(stored.ToUpperInvariant());
            }
        }
        var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        // Only height counts, and only upwards: with the text at y 10, a hero at 13.9 or at 2
        // counts, one at 14 does not. The counter is not reset when the hero leaves, so separate
        // visits add up to _displayTime.
        if (hero != null && hero.Position.y - transform.position.y < 4f)
        {
            counter += Time.deltaTime;
            if (counter >= _displayTime) gameObject.SetActive(false);
        }
    }

    private void Show(string text)
    {
        if (_label != null) _label.text = text;
        if (_worldLabel != null) _worldLabel.text = text;
    }
}

/// <summary>One card of the job-card screen: a kind of game, leading to its scene for one or two players.</summary>
public class JobCard : Behaviour, ISelectHandler, IDeselectHandler
{
    public Text? _descriptionText, _nameText;
    public string _description = "", _name = "";
    public GameObject? _border;
    public bool _isCustomModeCard;
    public GameObject? _lockedOverlay;
    /// <summary>
    /// True while the card is enlarged. It keeps the scaling and the hover sound to one per
    /// selection.
    /// </summary>
    public bool hasIncreased;
    public List<SceneReference> _nextScene = new();
    public GameModeScreenTransition? _gameModeTrans;
    public EffectSoundBank? _clickSound, _hoverOverSound, _noSound;
    public bool _isLocked;

    protected override void Start()
    {
        if (_isCustomModeCard) _isLocked = !CareerUnlocks.CustomGameRuleUnlocks();
        if (_lockedOverlay != null) _lockedOverlay.SetActive(_isLocked);
        // A card selected before its Start ran keeps its border.
        if (_border != null && !hasIncreased) _border.SetActive(false);
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (!hasIncreased)
        {
            CardScale.To(transform, 1.25f);
            _hoverOverSound.PlayAt(transform);
            hasIncreased = true;
        }
        if (_border != null) _border.SetActive(true);
        if (_descriptionText != null) _descriptionText.text = _description;
        if (_nameText != null) _nameText.text = _name;
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (!hasIncreased) return;
        CardScale.To(transform, 1f);
        hasIncreased = false;
        if (_border != null) _border.SetActive(false);
    }

    public void SelectCard()
    {
        if (_isLocked)
        {
            _noSound.Play();
            return;
        }
        // once the screen is on its way out a second card changes nothing
        var screen = GetComponentInParent<GameModeScreen>();
        if (screen != null && screen._hasExited) return;
        _clickSound.Play();
        if (_gameModeTrans == null || _nextScene.Count == 0) return;
        // One player takes scene 0, two take scene 1. With a single scene in the list, two players
        // are clamped back to scene 0; the Count test above keeps the upper bound from being
        // negative.
        int i = Mathf.Clamp(RunStateFlow.NumPlayers - 1, 0, _nextScene.Count - 1);
        _gameModeTrans.nextScene = _nextScene[i];
        // Going through the screen sets _hasExited, which makes further cards return early.
        if (screen != null && screen._transition == _gameModeTrans) screen.LoadNextScene();
        else _gameModeTrans.StartTransition();
    }
}

/// <summary>The job-card screen's own way out.</summary>
public class GameModeScreen : Behaviour
{
    public GameModeScreenTransition? _transition;
    public bool _hasExited;

    public void LoadNextScene()
    {
        _hasExited = true;
        if (_transition != null) _transition.StartTransition();
    }
}

/// <summary>Selection helpers of the menus.</summary>
public static class MenuSelection
{
    /// <summary>Makes the object the event system's selected and first-selected object.</summary>
    public static void Select(EventSystem? eventSystem, GameObject? target)
    {
        // Falls back to the current event system. With no target the selection stays as it was,
        // which is why callers that close panels clear it beforehand.
        eventSystem ??= EventSystem.current;
        if (eventSystem == null || target == null) return;
        eventSystem.firstSelectedGameObject = target;
        eventSystem.SetSelectedGameObject(target);
    }
}
