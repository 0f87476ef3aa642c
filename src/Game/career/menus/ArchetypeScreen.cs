/*
 * Builds the archetype cards, follows what each player points at, and starts the move to the next
 * scene once the choices are made. ArchetypeManager creates the cards in Start and puts the first
 * selection on one; after that, a selected card calls back into the manager, which redraws that
 * player's moves, perk and labels. A click on an open card stores the choice through RunStateFlow
 * and leads to LoadNextScene, which starts ArchetypeScreenTransition. Co-op cursors reach the
 * cards through IMultiplePlayerCursorHandler, a single player through the event system and the
 * card's button.
 */
using Engine.UI;

/// <summary>
/// The archetype screen: one card per archetype (plus the secret one once the gym was completed). One player uses
/// the shared selection; two players each use their own cursor and lock in separately. When every player has
/// chosen, the transition loads the nightmare level for a new career, otherwise the gameplay scene.
/// </summary>
public class ArchetypeManager : SingletonBehaviour<ArchetypeManager>
{
    public ArchetypeScreenTransition? _transition;
    /// <summary>
    /// Images of the move cards now shown, by player number; UpdateMoves needs them to destroy the
    /// old cards before it makes new ones.
    /// </summary>
    public Dictionary<int, List<Image>> _architypeMoves = new();
    public GameObject? emptyArchetypeCard, emptyMoveCard;
    /// <summary>
    /// This list and the text, heading and icon lists below are indexed by player number. They may
    /// be shorter than the number of players: the missing part is then skipped.
    /// </summary>
    public List<Transform?> movesParent = new();
    public Transform? architypesParent, secretArchitypesParent;
    public PlayerCursor? playerCursorPrefab;
    public List<Text?> archetypeName = new(), archetypeDescription = new();
    public List<GameObject?> _passiveHeading = new();
    public List<Text?> _passiveDescription = new();
    public List<Image?> _passiveIcon = new();
    public EventSystem? eventSystem;
    public ArchetypeCard? _firstArchetypeCard;
    public EffectSoundBank? _appearSound;
    public List<GameObject> _cardObjects = new();
    public bool _hasExited;
    public OfficeArchitype? _secretArchitype;
    public bool test2Players;
    /// <summary>The co-op menu controllers made at start (two players only).</summary>
    public List<IndividualPlayerUIController> _controllers = new();

    /// <summary>
    /// Turns a card's position into its letter: 0 gives "A", 14 gives "O", and 15 or more all give
    /// "P".
    /// </summary>
    public static string ChoicePrefix(int index) => index <= 14 ? ((char)('A' + index)).ToString() : "P";

    protected override void Start()
    {
        // Comes before any card exists, because LockedText reads the overall promotion level to
        // tell how far an archetype is from opening.
        RunStateFlow.EnsurePromotionLoaded();
        eventSystem = FindObjectOfType<EventSystem>();
        if (Application.isEditor && test2Players) RunStateFlow.AddSecondPlayer(null);
        int players = RunStateFlow.NumPlayers;
        Debug.Log("Number of players " + players);
        for (int p = 0; p < players; p++)
        {
            _architypeMoves[p] = new List<Image>();
            Debug.Log(p);
        }

        var archetypes = CareerUnlocks.Archetypes();
        for (int i = 0; i < archetypes.Count; i++)
        {
            var card = MakeCard(archetypes[i], i, ChoicePrefix(i), architypesParent);
            if (i == 0) _firstArchetypeCard = card;
        }
        if (PlayerPrefs.GetInt(FlowKeys.BrumskTrainingComplete, 0) > 0 && _secretArchitype != null)
        {
            // The secret card takes the number after the last ordinary one and "?" instead of a
            // letter, and sits at the origin of its own parent.
            var secret = MakeCard(_secretArchitype, archetypes.Count, "?", secretArchitypesParent);
            if (secret != null)
            {
                secret.transform.localPosition = Vector3.zero;
                secret.transform.localRotation = Quaternion.identity;
            }
        }
        _appearSound.PlayAt(transform);

        var first = _firstArchetypeCard;
        if (first != null)
        {
            if (players >= 2 || (Application.isEditor && test2Players))
            {
                // Each co-op player is read by a separate IndividualPlayerUIController, so the
                // shared input modules are taken out; left running, they would drive a selection
                // of their own beside the cursors.
                if (eventSystem != null && eventSystem.GetComponent<MultiInputModule>() is { } module) Destroy(module);
                if (eventSystem != null && eventSystem.GetComponent<StandaloneInputModule>() is { } standalone) standalone.enabled = false;
                for (int j = 0; j < players; j++)
                {
                    var controller = new GameObject("_Player " + j + " UI Controller").AddComponent<IndividualPlayerUIController>();
                    controller.Setup(j);
                    _controllers.Add(controller);
                    // SetFocus selects the card at once, which runs its OnSelect for player j and
                    // so fills that player's move panel. The null container lets the cursor travel
                    // to any selectable.
                    if (playerCursorPrefab != null) controller.SetFocus(playerCursorPrefab, first.GetComponent<Selectable>(), null);
                }
                UpdateMoves(first.officeArchitype, 0);
                // Has to follow the selection: a card's isUnlocked stays false until its own Start
                // has run, so a selection sent before that writes "LOCKED" into the labels. The
                // fixed "A) " equals ChoicePrefix(0).
                for (int j = 0; j < players; j++) SetLabels(j, "A) " + NameOf(first.officeArchitype), DescriptionOf(first.officeArchitype));
            }
            else
            {
                MenuSelection.Select(eventSystem, first.gameObject);
                UpdateMoves(first.officeArchitype, 0);
                SetLabels(0, "A) " + NameOf(first.officeArchitype), DescriptionOf(first.officeArchitype));
            }
        }
        // The cards compare the number of stored choices with the number of players, so that count
        // has to start without choices from before this screen.
        RunStateFlow.ClearArchetypes();
    }

    /// <summary>
    /// Copies the card template and hands it its archetype, or returns null without a template. The
    /// fields must be filled before the card's Start, which takes its look and text from them.
    /// </summary>
    private ArchetypeCard? MakeCard(OfficeArchitype archetype, int number, string prefix, Transform? parent)
    {
        if (emptyArchetypeCard == null) return null;
        var go = Instantiate(emptyArchetypeCard, transform.position, transform.rotation);
        go.name = "Archetype Card: " + archetype.name;
        go.SetActive(true);
        _cardObjects.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        var card = go.GetComponent<ArchetypeCard>() ?? go.AddComponent<ArchetypeCard>();
        card.officeArchitype = archetype;
        card.architypeNumber = number;
        card.choicePrefix = prefix;
        go.transform.localScale = Vector3.one;
        return card;
    }

    /// <summary>Shows an archetype's starting moves and first perk in that player's panel.</summary>
    public void UpdateMoves(OfficeArchitype? selectedArchitype, int playerNumber)
    {
        if (!_architypeMoves.TryGetValue(playerNumber, out var cards))
            _architypeMoves[playerNumber] = cards = new List<Image>();
        foreach (var image in cards)
            if (image != null) Destroy(image.gameObject);
        // Cleared before the null check, so a null archetype leaves the player without move cards,
        // while the perk heading, text and icon stay as they were.
        cards.Clear();
        if (selectedArchitype == null) return;
        var parent = playerNumber < movesParent.Count ? movesParent[playerNumber] : null;
        foreach (var move in selectedArchitype.startingMoves)
        {
            if (emptyMoveCard == null) break;
            var go = Instantiate(emptyMoveCard, transform.position, transform.rotation);
            go.SetActive(true);
            if (parent != null) go.transform.SetParent(parent, false);
            // The search includes the card itself, so with an Image on its root, index 0 is that
            // one and index 1 the first image below it, which takes the move's picture.
            var images = go.GetComponentsInChildren<Image>(true);
            if (images.Length > 1 && move != null) CardPictures.Show(images[1], CardPictures.For(move));
            if (go.GetComponentInChildren<Text>(true) is { } label && move != null)
                label.text = string.IsNullOrEmpty(move.moveName) ? move.name : move.moveName;
            go.transform.localScale = Vector3.one;
            // The root image is the handle by which the next call destroys this card, so the
            // template needs an Image on its root.
            if (go.GetComponent<Image>() is { } own) cards.Add(own);
        }
        var heading = At(_passiveHeading, playerNumber);
        var description = At(_passiveDescription, playerNumber);
        var icon = At(_passiveIcon, playerNumber);
        // One perk fits the panel, so the first starting passive is shown; with none, heading,
        // text and icon are hidden together.
        bool hasPerk = selectedArchitype.startingPassives.Count > 0;
        if (heading != null) heading.SetActive(hasPerk);
        if (description != null) description.enabled = hasPerk;
        if (icon != null) icon.enabled = hasPerk;
        if (!hasPerk) return;
        var perk = selectedArchitype.startingPassives[0];
        if (description != null) description.text = perk != null ? perk.name : "";
        if (icon != null) CardPictures.Show(icon, CardPictures.For(perk));
    }

    public void SetLabels(int playerNumber, string name, string description)
    {
        if (At(archetypeName, playerNumber) is { } n) n.text = name;
        if (At(archetypeDescription, playerNumber) is { } d) d.text = description;
    }

    /// <summary>
    /// Called by the card whose click completes the choices. Without a transition assigned, no
    /// scene change begins.
    /// </summary>
    public void LoadNextScene()
    {
        _hasExited = true;
        if (_transition != null) _transition.StartTransition();
    }

    protected override void Update()
    {
        // Editor shortcut back to an unplayed state: the transition then picks the nightmare scene
        // again, and the secret card is left out the next time Start runs.
        if (Application.isEditor && Input.GetKeyDown(KeyCode.Backspace))
        {
            Debug.Log("Delete some saved data");
            PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 0);
            PlayerPrefs.SetInt(FlowKeys.BrumskTrainingComplete, 0);
            PlayerPrefs.Save();
        }
    }

    public static string NameOf(OfficeArchitype? a) => a == null ? "" : a.name;
    public static string DescriptionOf(OfficeArchitype? a) => a?.description ?? "";

    /// <summary>
    /// Gives null for an index outside the list as well as for an empty slot, so callers need a
    /// single null check.
    /// </summary>
    private static T? At<T>(List<T?> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;
}

/// <summary>One archetype's card. A lazy archetype's card dodges the cursor a few times.</summary>
public class ArchetypeCard : Behaviour, IMultiplePlayerCursorHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Compared with &lt;=, so a card dodges while its count is 0 to 4, which makes five dodges.
    /// </summary>
    public const int MaxDodges = 4;
    public OfficeArchitype? officeArchitype;
    public string choicePrefix = "A";
    public int architypeNumber;
    public Image? icon;
    public GameObject? _border, _trophy;
    public Color lockedColor = new(0.15f, 0.15f, 0.15f, 1f);
    public Color unlockedColor = new(0.93f, 0.9f, 0.82f, 1f);
    public List<Color> selectedColors = new() { new Color(0.45f, 0.7f, 1f, 1f), new Color(1f, 0.6f, 0.5f, 1f) };
    public int numberOfMoves;
    public bool isUnlocked;
    public int avoidedSelectionCount;
    /// <summary>Game time of the last dodge of any card; kept for the whole run of the game.</summary>
    public static float _avoidedTime = -10f;
    /// <summary>
    /// True while the card is scaled up; it keeps a second selection from scaling it again and a
    /// second deselection from doing anything.
    /// </summary>
    public bool hasIncreased;
    public EffectSoundBank? _clickSound, _hoverOverSound, _noClickSound, _avoidSound;
    public Text? _label;
    public Image? _background;
    /// <summary>Shown over a locked card (a dark band saying so), so locked and open cards differ at a glance.</summary>
    public GameObject? lockedMark;

    static ArchetypeCard()
    {
        // A static value outlives the scene, so it is reset with the engine. At -10 even a
        // selection at time 0 counts as long after a dodge: 0 - (-10) is more than 0.1.
        EngineLoop.ResetState += () => _avoidedTime = -10f;
    }

    protected override void Awake()
    {
        if (_border != null) _border.SetActive(false);
    }

    protected override void Start()
    {
        var a = officeArchitype;
        if (a == null) return;
        if (icon != null) icon.sprite = CardPictures.For(a);
        numberOfMoves = a.startingMoves.Count;
        // A secret archetype counts as open whatever its own unlock state says; the colours and
        // the locked mark below follow from this value.
        isUnlocked = a.isSecret || a.IsUnlocked;
        if (_background != null) _background.color = isUnlocked ? unlockedColor.WithAlpha(1f) : unlockedColor.WithAlpha(0.5f);
        if (icon != null) icon.color = isUnlocked ? Color.white : lockedColor;
        if (lockedMark != null) lockedMark.SetActive(!isUnlocked);
        if (_label != null && !isUnlocked) _label.color = _label.color.WithAlpha(0.55f);
        if (_trophy != null) _trophy.SetActive(a.GetTrophy() >= 0);
        if (_label != null) _label.text = choicePrefix + ") " + ArchetypeManager.NameOf(a);
        // one player clicks through the card's button; co-op players click through their cursors
        if (RunStateFlow.NumPlayers == 1 && GetComponent<Button>() is { } button) button.onClick.AddListener(OnClick);
    }

    /// <summary>
    /// Asks isSecret directly too, so a secret card is open even before Start has set isUnlocked. A
    /// card without an archetype is never open.
    /// </summary>
    private bool IsSecretOrUnlocked => officeArchitype != null && (officeArchitype.isSecret || isUnlocked);

    public void OnSelect(BaseEventData eventData)
    {
        // A co-op controller sends this event as well as OnSelect(int); without this return the
        // card would handle one cursor's arrival twice, once as player 0.
        if (RunStateFlow.NumPlayers != 1) return;
        Selected(0, false);
    }

    public void OnSelect(int playerNumber) => Selected(playerNumber, true);

    /// <summary>
    /// Common path of both kinds of selection. The panel is written before any dodge, because a
    /// co-op dodge selects another card from inside this call, and that card's moves and labels
    /// must be the ones that remain.
    /// </summary>
    private void Selected(int p, bool coop)
    {
        var a = officeArchitype;
        if (a == null) return;
        var manager = ArchetypeManager.HasInstance ? ArchetypeManager.Instance : null;
        if (manager != null)
        {
            manager.UpdateMoves(a, p);
            if (IsSecretOrUnlocked) manager.SetLabels(p, choicePrefix + ") " + ArchetypeManager.NameOf(a), a.description);
            else manager.SetLabels(p, "LOCKED", LockedText(a));
        }
        if (_border != null) _border.SetActive(true);
        if (coop && _trophy != null) _trophy.transform.SetAsLastSibling();

        // Settled before Dodge raises the count, so the last permitted dodge still silences the
        // hover sound below.
        bool dodging = isUnlocked && a.avoidWorking && avoidedSelectionCount <= MaxDodges;
        if (dodging) Dodge(p, coop);

        // Remembered before the flag changes, as the sound check further down needs to know
        // whether this call did the scaling.
        bool scalesUp = !hasIncreased;
        if (!hasIncreased)
        {
            CardScale.To(transform, 1.2f);
            hasIncreased = true;
        }
        // A single player hears the sound only when the card grows, co-op players at each cursor's
        // arrival. The 0.1 s gap mutes the replacement card that a dodge has just selected.
        if ((coop || scalesUp) && Time.time - _avoidedTime > 0.1f && !dodging) _hoverOverSound.PlayAt(transform);
    }

    /// <summary>The text of a locked card: what unlocks it.</summary>
    public static string LockedText(OfficeArchitype a)
    {
        // For a promotion level of 3, an overall level of 0 gives "Get 3 Promotions To Unlock" and
        // 2 gives "2 out of 3 Promotions To Unlock". Other archetypes use their own locked
        // description.
        int overall = PlayerPromotion.overallPromotionLevel;
        if (a.isPromotionUnlock && overall < 1) return "Get " + (a.promotionLevel - overall) + " Promotions To Unlock";
        if (a.isPromotionUnlock) return overall + " out of " + a.promotionLevel + " Promotions To Unlock";
        return a.lockedDescription + " To Unlock";
    }

    /// <summary>
    /// Moves the card to another place among its siblings and passes the selection to the card that
    /// slides into the old place. The time and count are recorded first, so they hold even when no
    /// replacement is found.
    /// </summary>
    private void Dodge(int p, bool coop)
    {
        _avoidedTime = Time.time;
        _avoidSound.PlayAt(transform);
        avoidedSelectionCount++;
        int k = transform.GetSiblingIndex();
        // The upper bound is exclusive: a card at index 5 or later goes to 0-3, an earlier one to
        // 5-8. The clamp below handles short rows: with 7 children, 8 becomes 6.
        int to = k >= 5 ? Random.Range(0, 4) : Random.Range(5, 9);
        var parent = transform.parent;
        if (parent == null) return;
        to = Mathf.Min(to, parent.childCount - 1);
        transform.SetSiblingIndex(to);
        if (k >= parent.childCount) return;
        // After the move, index k holds a neighbour: going from 2 to 6 pulls the old child 3 into
        // place 2. If the clamp put the card back where it was, k is the card itself and the
        // selection stays.
        var replacement = parent.GetChild(k).GetComponent<Selectable>();
        if (replacement == null || replacement.gameObject == gameObject) return;
        // The co-op controller already holds this card as its current selection, so it can move on
        // at once. The event system is still sending its select event, so the single player's
        // change waits for the end of the frame.
        if (coop)
        {
            var manager = ArchetypeManager.HasInstance ? ArchetypeManager.Instance : null;
            var controller = manager?._controllers.Find(c => c != null && c.PlayerNumber == p);
            if (controller != null) controller.Select(replacement);
        }
        else StartCoroutine(SelectAfterFrame(replacement.gameObject));
    }

    private static System.Collections.IEnumerator SelectAfterFrame(GameObject target)
    {
        yield return new WaitForEndOfFrame();
        MenuSelection.Select(EventSystem.current, target);
    }

    public void OnDeselect(BaseEventData eventData) => Deselected();
    public void OnDeselect(int playerNumber) => Deselected();

    private void Deselected()
    {
        // A co-op controller sends both kinds of deselect when the last cursor leaves; the second
        // one ends here.
        if (!hasIncreased) return;
        CardScale.To(transform, 1f);
        hasIncreased = false;
        if (_border != null) _border.SetActive(false);
    }

    public void OnClick(int playerNumber)
    {
        if (!IsSecretOrUnlocked)
        {
            Refuse();
            return;
        }
        _clickSound.PlayAt(transform);
        RunStateFlow.SaveArchitype(playerNumber, officeArchitype);
        // With two players the first choice only waits; the click that brings the count up to the
        // number of players starts the transition.
        if (RunStateFlow.PlayersWithArchetype == RunStateFlow.NumPlayers && ArchetypeManager.HasInstance)
            ArchetypeManager.Instance.LoadNextScene();
        var cursors = GetComponentsInChildren<PlayerCursor>(true);
        // The clicking player's cursor still sits under the card, so a count above one means that
        // another player is here too and the card stays large.
        if (cursors.Length <= 1)
        {
            CardScale.To(transform, 1f);
            hasIncreased = false;
        }
        foreach (var cursor in cursors)
        {
            var owner = cursor.PlayerUIController;
            if (owner == null || owner.PlayerNumber != playerNumber) continue;
            // Must come before the cursor is destroyed, to lower the shared count of cursors on
            // this card. Without a cursor the controller's Update returns early, and that is what
            // locks the player in.
            owner.DeselectCurrentSelection();
            Destroy(cursor.gameObject);
        }
        if (_background != null && playerNumber < selectedColors.Count) _background.color = selectedColors[playerNumber];
        // Deselected returns before hiding the border once hasIncreased has been cleared above, so
        // it is hidden here.
        if (_border != null) _border.SetActive(false);
    }

    /// <summary>The card's button with one player.</summary>
    public void OnClick()
    {
        if (!IsSecretOrUnlocked)
        {
            Refuse();
            return;
        }
        _clickSound.PlayAt(transform);
        if (_background != null && selectedColors.Count > 0) _background.color = selectedColors[0];
        RunStateFlow.SaveArchitype(0, officeArchitype);
        // One stored choice is enough here, so there is no count to compare.
        if (ArchetypeManager.HasInstance) ArchetypeManager.Instance.LoadNextScene();
    }

    private void Refuse()
    {
        _noClickSound.PlayAt(transform);
        if (UIShake.HasInstance) UIShake.Instance.ShakeRumble(0.2f, 0.5f, 2f, 1f);
    }
}

/// <summary>The archetype screen's transition: the on-screen workers jump away with flailing arms.</summary>
public class ArchetypeScreenTransition : GameModeScreenTransition
{
    public SceneReference? _nightmareScene, _gameplayScene;
    public Rigidbody? _characterWaist;
    public List<Rigidbody> _characterArms = new();
    public GameObject? _waveObject;
    public Vector3 _waistPosition;
    public Rigidbody? _character2Waist;
    public List<Rigidbody> _character2Arms = new();
    public GameObject? _wave2Object;
    public Vector3 _waist2Position;
    public float _characterYSpeed;

    /// <summary>
    /// Read when the delay has run out, not when the transition starts. A missing key reads as 0
    /// and so leads to the nightmare scene.
    /// </summary>
    protected override SceneReference? SceneToLoad =>
        PlayerPrefs.GetInt(FlowKeys.HasBeenThroughNightmare, 0) <= 0 ? _nightmareScene : _gameplayScene;

    public override void StartTransition()
    {
        base.StartTransition();
        // Same value as the launch velocity in Launch, so Flail carries the jump on without a
        // jolt. Both workers share this one speed.
        _characterYSpeed = 5.2f;
        Launch(_characterWaist, ref _waistPosition, _waveObject);
        Launch(_character2Waist, ref _waist2Position, _wave2Object);
    }

    private void Launch(Rigidbody? waist, ref Vector3 remembered, GameObject? wave)
    {
        // A worker that is missing or switched off is left out, and Flail skips it by the same
        // test.
        if (waist == null || !waist.gameObject.activeInHierarchy) return;
        remembered = waist.position;
        if (wave != null) Destroy(wave);
        // A kinematic body ignores velocity, so this has to come first.
        waist.isKinematic = false;
        waist.velocity = Vector3.up * 5.2f;
    }

    protected override void AfterTransitionFrame()
    {
        Flail(_characterWaist, _waistPosition, _characterArms);
        Flail(_character2Waist, _waist2Position, _character2Arms);
    }

    private void Flail(Rigidbody? waist, Vector3 start, List<Rigidbody> arms)
    {
        // The jump is steered only until the waist is 4 units below its start; from there physics
        // has it alone.
        if (waist == null || !waist.gameObject.activeInHierarchy || waist.position.y <= start.y - 4f) return;
        foreach (var arm in arms)
        {
            if (arm == null) continue;
            // The push is opposite to the jump: at speed 5.2 and a 0.02 s frame it is 4.16
            // downwards, and it turns upwards once the worker falls. Applied off the arm's origin,
            // it swings the arm as well as moving it.
            arm.AddForceAtPosition(Vector3.up * (-_characterYSpeed * Time.deltaTime * 40f),
                arm.transform.TransformPoint(new Vector3(0f, 0.4f, 0f)), ForceMode.VelocityChange);
        }
        // Gravity by hand: with one worker the speed reaches 0 after 5.2 / 20 = 0.26 s, about 0.68
        // units up.
        _characterYSpeed -= 20f * Time.deltaTime;
        waist.velocity = Vector3.up * _characterYSpeed;
    }
}

/// <summary>Unlocks every archetype earned so far when its scene starts.</summary>
public class ArchetypeUnlockCheck : Behaviour
{
    protected override void Start()
    {
        // Promotion progress has to be loaded before the unlocks are worked out.
        RunStateFlow.EnsurePromotionLoaded();
        CareerUnlocks.UnlockArchetypes();
    }
}
