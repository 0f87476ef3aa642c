using Engine.UI;

/// <summary>The upgrade screen's state: normal, remove the next move clicked, or swap the next two clicked.</summary>
public enum UpgradeScreenStates
{
    Normal = 0,
    Purge = 1,
    Swap = 2,
}

/// <summary>
/// Deals the upgrade screen's move cards, keeps its state and the reroll count, shows the players' description
/// boxes, and carries out removing and swapping moves. Undealt moves keep their entries in the options, so a move
/// gains weight with every opening in which it was not dealt.
/// </summary>
public class UpgradeManager : SingletonBehaviour<UpgradeManager>
{
    /// <summary>Every move the screen may offer.</summary>
    public List<CharacterMovementState> _StartCard = new();
    /// <summary>The options still to deal (a move may stand in it more than once).</summary>
    public List<CharacterMovementState> _upgradeCardOptions = new();
    public GameObject? upgradeCardPrefab;
    public Transform? upgradeCardsParent;
    public List<UpgradeCard> currentUpgradesList = new();
    /// <summary>Special-card templates of the late-game deal: full health, remove, swap, fast track, extra rerolls.</summary>
    public GameObject?[] _passiveCards = Array.Empty<GameObject?>();
    public int passiveUpgradeCardChoiceRandomIndex;
    public int passiveUpgradeCardCount;
    public GameObject? swapMoves1;
    public GameObject? swapMoves2;
    public UpgradeScreenStates upgradeScreenStates;
    public GameObject? purgeText;
    public GameObject? swapText;
    /// <summary>One description label per player number; its parent is that player's description box.</summary>
    public Text?[] cardDescription = Array.Empty<Text?>();
    public EventSystem? eventSystem;
    /// <summary>The do-nothing move that fills the options up to three.</summary>
    public CharacterMovementState? _dummyUpgrade;
    public int numberOfReRolls;
    public GameObject? reRollPrefab;
    /// <summary>Where the reroll card goes (the card row's parent when none).</summary>
    public Transform? reRollParent;
    public GameObject? currentReRollCard;
    public bool _wasLevel2;

    private static int TotalPlayers => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
    private static int HeroCount => PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;

    protected override void Start()
    {
        eventSystem = EventSystem.current != null ? EventSystem.current : FindObjectOfType<EventSystem>();
        numberOfReRolls = 3;
        AddUnlockedStartMoves();
    }

    protected override void Update()
    {
        bool purge = upgradeScreenStates == UpgradeScreenStates.Purge;
        bool swap = upgradeScreenStates == UpgradeScreenStates.Swap;
        if (purgeText != null) purgeText.SetActive(purge);
        if (swapText != null) swapText.SetActive(swap);
        if ((purge || swap) && MoveUIManager.HasInstance) MoveUIManager.Instance.IsMoveSelectable();
    }

    private void AddUnlockedStartMoves()
    {
        foreach (var move in _StartCard)
            if (move != null && !move._Lock) _upgradeCardOptions.Add(move);
    }

    /// <summary>Deals the move cards (three, or the late-game deal of special cards and combined moves).</summary>
    public void Choose3UpgradeCards(bool reRolled)
    {
        if (!reRolled) _wasLevel2 = false;
        foreach (var card in currentUpgradesList)
            if (card) Destroy(card.gameObject);
        if (currentUpgradesList.Count < 3 || !reRolled) AddUnlockedStartMoves();
        currentUpgradesList.Clear();
        RemoveExcludedMoves();
        while (_upgradeCardOptions.Count <= 2 && _dummyUpgrade != null) _upgradeCardOptions.Add(_dummyUpgrade);

        int level = PromotionLevel;
        if (level < 999 || TotalPlayers > 1)
            for (int i = 0; i < 3; i++) DealMoveCard(false);
        else
            LateGameDeal(level);

        if (!reRolled) DealReRollCard();
        var first = currentUpgradesList.Count > 0 ? currentUpgradesList[0] : null;
        if (first == null) return;
        if (TotalPlayers <= 1 || reRolled) Focus(first.gameObject);
        else CoopFocus.FocusEveryone(first.gameObject);
    }

    private void DealReRollCard()
    {
        if (currentReRollCard != null) Destroy(currentReRollCard);
        currentReRollCard = null;
        if (numberOfReRolls <= 0 || reRollPrefab == null) return;
        var parent = reRollParent != null ? reRollParent : upgradeCardsParent != null && upgradeCardsParent.parent != null ? upgradeCardsParent.parent : transform;
        currentReRollCard = Instantiate(reRollPrefab);
        currentReRollCard.transform.SetParent(parent, false);
        currentReRollCard.SetActive(true);
    }

    private static int PromotionLevel => PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionLevel : 0;

    private void RemoveExcludedMoves()
    {
        var excluded = CustomGameManager.HasInstance ? CustomGameManager.Instance.LoadedGame?.excludedMoves : null;
        if (excluded == null) return;
        _upgradeCardOptions.RemoveAll(m => m != null && excluded.Contains(m.name));
    }

    private void Focus(GameObject card)
    {
        var es = eventSystem != null ? eventSystem : EventSystem.current;
        if (es == null) return;
        es.firstSelectedGameObject = card;
        es.SetSelectedGameObject(card);
    }

    /// <summary>Draws one option and deals its card; with <paramref name="combined"/> a move with a next move offers that.</summary>
    private UpgradeCard? DealMoveCard(bool combined)
    {
        if (_upgradeCardOptions.Count == 0 || upgradeCardPrefab == null) return null;
        var drawn = _upgradeCardOptions[Random.Range(0, _upgradeCardOptions.Count)];
        var card = Place(upgradeCardPrefab);
        if (card == null) return null;
        card.moveSet = combined && drawn.combinedMove != null ? drawn.combinedMove : drawn;
        RemoveUpgradeCardFromList(drawn, _upgradeCardOptions);
        card.Setup();
        return card;
    }

    private UpgradeCard? Place(GameObject template)
    {
        var parent = upgradeCardsParent != null ? upgradeCardsParent : transform;
        var go = Instantiate(template, parent.position, transform.rotation);
        go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.one;
        go.SetActive(true);
        return go.GetComponent<UpgradeCard>();
    }

    private void LateGameDeal(int level)
    {
        bool a = _wasLevel2 || level >= 1000;
        bool specialDealt = false;
        for (int i = 0; i < 3; i++)
        {
            if (passiveUpgradeCardChoiceRandomIndex % 6 == 2)
            {
                var card = DealSpecial(i + 2);
                if (i == 0 && card != null) Focus(card.gameObject);
                if (i == 2) passiveUpgradeCardChoiceRandomIndex++;
            }
            else if (level % 2 == 0 || specialDealt)
            {
                DealMoveCard(a);
            }
            else
            {
                int entry;
                var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
                if (hero != null && hero.Health.NormalizedHealth < 0.51f && passiveUpgradeCardCount % 2 == 0) entry = 0;
                else
                {
                    int r = passiveUpgradeCardChoiceRandomIndex;
                    entry = r % 3 + 1;
                    passiveUpgradeCardChoiceRandomIndex = r + 1;
                    if (r % 3 == 0) a = true;
                }
                DealSpecial(entry);
                passiveUpgradeCardCount++;
                specialDealt = true;
            }
        }
        _wasLevel2 = a;
    }

    private UpgradeCard? DealSpecial(int entry)
    {
        if (entry < 0 || entry >= _passiveCards.Length || _passiveCards[entry] == null) return null;
        var card = Place(_passiveCards[entry]!);
        card?.Setup();
        return card;
    }

    /// <summary>Destroys the dealt cards and the reroll card and clears the players' description texts.</summary>
    public void RemoveUpgradeCards()
    {
        foreach (var card in currentUpgradesList)
            if (card) Destroy(card.gameObject);
        currentUpgradesList.Clear();
        if (currentReRollCard != null) Destroy(currentReRollCard);
        currentReRollCard = null;
        for (int p = 0; p < TotalPlayers && p < cardDescription.Length; p++)
            if (cardDescription[p] != null) cardDescription[p]!.text = "";
    }

    /// <summary>Removes the last entry of that move from the list.</summary>
    public void RemoveUpgradeCardFromList(CharacterMovementState upgradeCard, List<CharacterMovementState> list)
    {
        int i = list.LastIndexOf(upgradeCard);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Shows the player's description box with the text (an empty text hides the box).</summary>
    public void SetCardDesciption(string description, int playerInt)
    {
        if (playerInt < 0 || playerInt >= cardDescription.Length || cardDescription[playerInt] == null) return;
        var label = cardDescription[playerInt]!;
        // an empty text closes the box rather than leave an empty box on the screen
        if (label.transform.parent != null) label.transform.parent.gameObject.SetActive(!string.IsNullOrEmpty(description));
        label.text = description;
    }

    public void SwitchOffCardDescription(int playerInt)
    {
        if (playerInt < 0 || playerInt >= cardDescription.Length || cardDescription[playerInt] == null) return;
        var box = cardDescription[playerInt]!.transform.parent;
        if (box != null) box.gameObject.SetActive(false);
    }

    /// <summary>Removes the move at that index of move list 0 (a HUD move card clicked in the remove state).</summary>
    public void PurgeMove(int moveIndex) => PurgeMove(moveIndex, 0);

    /// <summary>
    /// Removes the move at that index from the list of the player whose HUD row was clicked (in co-op a remove
    /// present can send player 2 to its own row: the card it clicks is a move of its own list).
    /// </summary>
    public void PurgeMove(int moveIndex, int playerNumber)
    {
        if (MoveManager.HasInstance && playerNumber >= 0 && playerNumber < MoveManager.Instance.moveLists.Count)
        {
            var list = MoveManager.Instance.GetMoveList(playerNumber);
            var hero = HeroMovement(playerNumber);
            int index = hero != null ? hero.MoveIndex : 0;
            if (moveIndex >= 0 && moveIndex < list.moves.Count) list.moves.RemoveAt(moveIndex);
            if (hero != null) hero.SetMoveListIndexTo(index);
        }
        if (MoveUIManager.HasInstance)
        {
            var ui = MoveUIManager.Instance;
            if (ui.moveUIListDictionary.TryGetValue(playerNumber, out var row) && moveIndex >= 0 && moveIndex < row.Count)
            {
                if (row[moveIndex]) Destroy(row[moveIndex].gameObject);
                row.RemoveAt(moveIndex);
            }
            ui.ResetMoveListUI();
        }
        upgradeScreenStates = UpgradeScreenStates.Normal;
        CloseScreen();
    }

    /// <summary>Swaps the two HUD move cards chosen; waits until both are set.</summary>
    public void SwapMoves()
    {
        if (swapMoves1 == null || swapMoves2 == null) return;
        var a = swapMoves1.GetComponent<MoveUI>();
        var b = swapMoves2.GetComponent<MoveUI>();
        if (a != null && b != null && MoveManager.HasInstance && MoveManager.Instance.moveLists.Count > 0)
        {
            // the two cards are moves of one list: the clicking player's own
            var moves = (a.MoveList ?? MoveManager.Instance.GetMoveList(0)).moves;
            if (a.moveIndex >= 0 && a.moveIndex < moves.Count && b.moveIndex >= 0 && b.moveIndex < moves.Count)
                (moves[a.moveIndex], moves[b.moveIndex]) = (moves[b.moveIndex], moves[a.moveIndex]);
            a.UpdateValues();
            b.UpdateValues();
        }
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
        upgradeScreenStates = UpgradeScreenStates.Normal;
        CloseScreen();
        swapMoves1 = null;
        swapMoves2 = null;
    }

    /// <summary>Sets an ammunition counter to its maximum.</summary>
    public void ReloadAmmo(MoveObject moveAmmoVar) => moveAmmoVar.currentAmmo = moveAmmoVar.maxAmmo;

    /// <summary>Fills a weapon's ammo counter.</summary>
    public void ReloadAmmo(Ammo moveAmmoVar) => moveAmmoVar.currentAmmo = moveAmmoVar.maxAmmo;

    /// <summary>The controller of that player's hero (the first hero for player 0 when none answers to the number).</summary>
    private static CharacterMovement? HeroMovement(int playerNumber)
    {
        var unit = UnitManager.HasInstance ? UnitManager.Instance.GetHero(playerNumber) : null;
        if (unit != null && unit.Movement) return unit.Movement;
        return playerNumber == 0 ? FirstHeroMovement() : null;
    }

    internal static CharacterMovement? FirstHeroMovement() =>
        UnitManager.HasInstance && UnitManager.Instance.GetHero() is { } u && u ? u.Movement : null;

    internal static void CloseScreen()
    {
        if (Experience.HasInstance) Experience.Instance.StartUnPauseUpgrade();
        else if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.ToggleMenu(false);
    }

    internal static int Heroes => HeroCount;
}
