using System.Collections;
using Engine.UI;

/// <summary>
/// One card of the upgrade screen: a move card offering a new move, or a special card (full health, remove a
/// move, swap moves, double experience, more rerolls). Usable 0.5 s of real time after it first runs.
/// </summary>
public class UpgradeCard : Behaviour, ISelectHandler, IMultiplePlayerCursorHandler
{
    public enum UpgradeCardTypes
    {
        Move = 0,
        FullHealth = 1,
        Purge = 2,
        Swap = 3,
        ExtraXP = 4,
        ExtraRerolls = 5,
    }

    public CharacterMovementState? moveSet;
    public Image? iconPlaceHolder;
    public EffectSoundBank? _clickSound;
    public Text? cardName;
    public Sprite? passiveIcon;
    public bool _canInteract;
    public string _description = "";
    /// <summary>The move-placement template (a won move placed by hand in the move row).</summary>
    public MoveUIPlacement? _moveUIPlacementScript;
    public UpgradeCardTypes upgradeCardTypes;
    public bool _isFirstSelected;
    /// <summary>Set by the first pick: a second click in the same frame (button and pad) gives nothing more.</summary>
    private bool _picked;

    public string Description => _description;

    /// <summary>The title and description of each special kind.</summary>
    public static (string title, string description) SpecialTexts(UpgradeCardTypes kind) => kind switch
    {
        UpgradeCardTypes.FullHealth => ("FULL HEALTH", "100% HEALTH"),
        UpgradeCardTypes.Purge => ("REMOVE MOVE", "CHOOSE A MOVE AND REMOVE IT"),
        UpgradeCardTypes.Swap => ("SWAP MOVE", "SWAP THE POSITION OF TWO OF YOUR MOVES"),
        UpgradeCardTypes.ExtraXP => ("FAST TRACK", "DOUBLE XP GAINED FOR 2 MINUTES"),
        UpgradeCardTypes.ExtraRerolls => ("EXTRA REROLLS", "GAIN 3 MORE REROLLS"),
        _ => ("", ""),
    };

    private bool IsSpecial => upgradeCardTypes != UpgradeCardTypes.Move;

    protected override void Awake()
    {
        if (TryGetComponent<Button>(out var button)) button.onClick.AddListener(OnClick);
    }

    protected override void Start() => StartCoroutine(EnableInteraction());

    private IEnumerator EnableInteraction()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        _canInteract = true;
    }

    protected override void Update()
    {
        // the active pad's second action button picks, as a shortcut for the selected card
        var pad = Gamepad.current;
        if (pad == null || !pad.GetButtonDown(GamepadButton.Action2)) return;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject) OnClick();
    }

    /// <summary>Registers the card on the screen and fills it from its move or its kind.</summary>
    public void Setup()
    {
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.currentUpgradesList.Add(this);
        SetupStartSelect();
    }

    /// <summary>Fills the card without registering it.</summary>
    public void SetupStartSelect()
    {
        if (upgradeCardTypes == UpgradeCardTypes.Move)
        {
            if (moveSet == null) return;
            CardPictures.Show(iconPlaceHolder, CardPictures.For(moveSet));
            _description = moveSet.moveDescription;
            if (cardName != null) cardName.text = string.IsNullOrEmpty(moveSet.moveName) ? moveSet.name : moveSet.moveName;
            return;
        }
        var (title, description) = SpecialTexts(upgradeCardTypes);
        if (cardName != null) cardName.text = title;
        CardPictures.Show(iconPlaceHolder, passiveIcon != null ? passiveIcon : CardPictures.ForSpecial(upgradeCardTypes));
        _description = description;
    }

    public void OnSelect(BaseEventData eventData) => IsSelected();

    public void OnSelect(int playerNumber)
    {
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.SetCardDesciption(_description, playerNumber);
    }

    public void OnDeselect(int playerNumber) { }

    /// <summary>In single play, the selected card's description goes to player 0's box.</summary>
    public void IsSelected()
    {
        if (Players <= 1 && UpgradeManager.HasInstance) UpgradeManager.Instance.SetCardDesciption(_description, 0);
    }

    public void IsFirstSelected() => _isFirstSelected = true;

    private static int Players => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
    private static bool EveryoneHasPicked =>
        PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.numberOfClicks >= UpgradeManager.Heroes;

    /// <summary>A co-op pick by one player.</summary>
    public void OnClick(int playerNumber)
    {
        if (!_canInteract || (_picked && !IsSpecial) || !PauseMenuContoller.HasInstance) return;
        _picked = true;
        var menu = PauseMenuContoller.Instance;
        menu.numberOfClicks++;
        if (IsSpecial)
        {
            PickSpecial(playerNumber);
            return;
        }
        var manager = UpgradeManager.HasInstance ? UpgradeManager.Instance : null;
        bool dummy = moveSet == null || moveSet.isDummyUpgrade;
        if (!Placing(playerNumber))
        {
            if (!dummy && MoveManager.HasInstance)
            {
                var hero = PassiveManager.HeroUnit(playerNumber);
                var movement = hero != null ? hero.Movement : null;
                int index = movement != null ? movement.GetCurrentMoveListIndex() : 0;
                MoveManager.Instance.AddMoveToList(moveSet!, playerNumber);
                if (movement != null) movement.SetMoveListIndexTo(index);
            }
            if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
            if (EveryoneHasPicked) CloseScreen(manager);
        }
        else if (!dummy)
        {
            PlaceMove(playerNumber, moveSet!, false);
        }
        else if (EveryoneHasPicked && FindObjectOfType<MoveUIPlacement>() == null)
        {
            CloseScreen(manager);
        }
        if (manager != null) manager.currentUpgradesList.Remove(this);
        var left = manager != null && manager.currentUpgradesList.Count > 0 ? manager.currentUpgradesList[0] : null;
        CoopFocus.MoveCursorsOff(gameObject, playerNumber, left != null ? left.gameObject : null);
        _clickSound.Play(transform.position);
        if (PassiveManager.HasInstance) PassiveManager.Instance.CalculateHeroMaxHealth();
        if (EveryoneHasPicked && manager != null) manager.RemoveUpgradeCards();
        Destroy(gameObject);
    }

    /// <summary>The single-player pick, bound to the card's button.</summary>
    public void OnClick()
    {
        Interstitial.ShowInter();
        if (!_canInteract || _picked || Players >= 2 || !PauseMenuContoller.HasInstance) return;
        _picked = true;
        PauseMenuContoller.Instance.numberOfClicks++;
        if (IsSpecial)
        {
            PickSpecial(0);
            return;
        }
        var manager = UpgradeManager.HasInstance ? UpgradeManager.Instance : null;
        bool dummy = moveSet == null || moveSet.isDummyUpgrade;
        if (!Placing(0))
        {
            if (!dummy && MoveManager.HasInstance) MoveManager.Instance.AddMoveToBothLists(moveSet!);
            if (EveryoneHasPicked) CloseScreen(manager);
            if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
        }
        else if (!dummy) PlaceMove(0, moveSet!, true);
        else CloseScreen(manager);
        _clickSound.Play(transform.position);
        if (PassiveManager.HasInstance) PassiveManager.Instance.CalculateHeroMaxHealth();
        if (manager != null)
        {
            manager.currentUpgradesList.Remove(this);
            manager.RemoveUpgradeCards();
        }
        Destroy(gameObject);
    }

    private static void CloseScreen(UpgradeManager? manager)
    {
        UpgradeManager.CloseScreen();
        if (manager != null) manager.upgradeScreenStates = UpgradeScreenStates.Normal;
    }

    /// <summary>
    /// Whether the won move is placed by hand: the player chose so and the player's row can take a placement card
    /// (without one the move is appended, so a pick always ends in a move and a closed screen).
    /// </summary>
    private bool Placing(int playerNumber) =>
        MoveSettings._canPlaceMoves && _moveUIPlacementScript != null && MoveUIManager.HasInstance && MoveManager.HasInstance
        && playerNumber >= 0 && playerNumber < MoveUIManager.Instance.moveListParentTransform.Length;

    private void PlaceMove(int playerNumber, CharacterMovementState move, bool singlePlayer)
    {
        if (!Placing(playerNumber)) return;
        var rows = MoveUIManager.Instance.moveListParentTransform;
        var copy = Instantiate(_moveUIPlacementScript!.gameObject);
        copy.transform.SetParent(rows[playerNumber], false);
        copy.SetActive(true);
        int count = MoveManager.Instance.moveLists.Count > playerNumber ? MoveManager.Instance.GetMoveList(playerNumber).MovesCount : 0;
        copy.GetComponent<MoveUIPlacement>()!.SetUpUI(count, move, playerNumber, singlePlayer);
        // once every player has picked, the cards' screen (its shade and "pick one") gives way to the row
        if (EveryoneHasPicked && Experience.HasInstance && Experience.Instance.upgradeScreen != null) Experience.Instance.upgradeScreen.SetActive(false);
    }

    private void PickSpecial(int playerNumber)
    {
        var manager = UpgradeManager.HasInstance ? UpgradeManager.Instance : null;
        switch (upgradeCardTypes)
        {
            case UpgradeCardTypes.FullHealth:
            {
                var hero = PassiveManager.HeroUnit(playerNumber);
                if (hero != null && hero.Health) hero.Health.Reset();
                if (EveryoneHasPicked) CloseScreen(manager);
                break;
            }
            case UpgradeCardTypes.Purge:
            case UpgradeCardTypes.Swap:
                if (manager != null)
                {
                    manager.RemoveUpgradeCards();
                    manager.upgradeScreenStates = upgradeCardTypes == UpgradeCardTypes.Purge ? UpgradeScreenStates.Purge : UpgradeScreenStates.Swap;
                }
                if (Experience.HasInstance && Experience.Instance.upgradeScreen != null) Experience.Instance.upgradeScreen.SetActive(false);
                if (MoveUIManager.HasInstance) MoveUIManager.Instance.MoveUp(460);
                break;
            case UpgradeCardTypes.ExtraXP:
                if (Experience.HasInstance) Experience.Instance.DoubleXPUntil(Time.time + 121f);
                if (EveryoneHasPicked) CloseScreen(manager);
                break;
            case UpgradeCardTypes.ExtraRerolls:
                if (manager != null) manager.numberOfReRolls += 3;
                UpgradeManager.CloseScreen();
                break;
        }
        _clickSound.Play(transform.position);
    }
}
