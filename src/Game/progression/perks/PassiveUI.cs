/*
 * Handles one selectable perk card, from its first display to the pick that closes the screen.
 * Start fills in the card and begins a short wait, before which both OnClick overloads refuse
 * input. In single-player the button calls OnClick() and one pick ends the screen; in co-op
 * OnClick(int) serves one player at a time and the screen closes once the pause menu's click
 * counter reaches the number of heroes. Both hand the perk to PassiveManager first and then have
 * it recalculate health, combo and ammunition.
 */
using System.Collections;
using Engine.UI;

/// <summary>
/// One perk card of the perk screen: shows the perk's icon and title, its description in the box of the player
/// whose cursor is on it, and gives the perk to the player who picks it. Usable 0.5 s of real time after it is
/// first shown.
/// </summary>
public class PassiveUI : Behaviour, ISelectHandler, IMultiplePlayerCursorHandler
{
    public PassiveCards? passiveCardstats;
    public Text? cardName;
    public Image? iconImage;
    public EffectSoundBank? _clickSound;
    public bool _canInteract;
    private bool _shown;
    /// <summary>
    /// Set by the first accepted pick. Destroy only takes effect later in the frame, so without
    /// this a second click could give the perk twice.
    /// </summary>
    private bool _picked;

    protected override void Awake()
    {
        // The button's event carries no player number, so it binds to the single-player overload.
        if (TryGetComponent<Button>(out var button)) button.onClick.AddListener(OnClick);
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (_shown) return;
        _shown = true;
        // The list is checked first so a card that is already entered does not appear twice;
        // OnClick(int) takes the next card to focus from this list.
        if (PassiveManager.HasInstance && !PassiveManager.Instance.activePassiveList.Contains(gameObject))
            PassiveManager.Instance.activePassiveList.Add(gameObject);
        var image = iconImage != null ? iconImage : GetComponent<Image>();
        if (passiveCardstats != null)
        {
            CardPictures.Show(image, CardPictures.For(passiveCardstats));
            if (cardName != null) cardName.text = passiveCardstats.DisplayName;
        }
        StartCoroutine(EnableInteraction());
    }

    private IEnumerator EnableInteraction()
    {
        // Real time passes even when the time scale is 0, so the card becomes usable while the
        // game is paused or slowed.
        yield return new WaitForSecondsRealtime(0.5f);
        _canInteract = true;
    }

    private static int Players => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;

    public void OnSelect(BaseEventData eventData)
    {
        // Selection by the event system names no player, so it counts only in single-player, as
        // player 0. Co-op cursors use the overload with a number.
        if (Players <= 1) SetDescriptionText(0);
    }

    public void SetDescriptionText(int playerNumber)
    {
        if (!PassiveManager.HasInstance || passiveCardstats == null) return;
        var labels = PassiveManager.Instance.cardDescription;
        if (playerNumber >= 0 && playerNumber < labels.Length && labels[playerNumber] != null)
            labels[playerNumber]!.text = passiveCardstats.description;
    }

    public void OnSelect(int playerNumber) => SetDescriptionText(playerNumber);

    public void OnDeselect(int playerNumber) { }

    /// <summary>A co-op pick: the perk goes to that player.</summary>
    public void OnClick(int playerNumber)
    {
        if (!_canInteract || _picked || passiveCardstats == null || !PassiveManager.HasInstance) return;
        _picked = true;
        var perks = PassiveManager.Instance;
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.numberOfClicks++;
        perks.AddPassive(playerNumber, passiveCardstats);
        var hero = PassiveManager.HeroUnit(playerNumber);
        if (hero != null)
        {
            // The bonus is added before CalculateHeroMaxHealth runs, so the new maximum can
            // include it.
            if (hero.Health) hero.Health.extraHealth += passiveCardstats.increaseMaxHealth;
            if (passiveCardstats.bigHead && hero.Movement) hero.Movement.MakeHeadBig();
        }
        perks.CalculateHeroMaxHealth();
        perks.SetComboMultiplier(playerNumber);
        // A perk that cannot repeat is taken out of passiveList once picked.
        if (!passiveCardstats.canRepeat) perks.passiveList.Remove(passiveCardstats);
        _clickSound.Play(transform.position);
        perks.CalculateMaxAmmo(playerNumber);
        // The card leaves the list before the next one is looked up, otherwise it could name
        // itself as the place for the other cursors to go.
        perks.activePassiveList.Remove(gameObject);
        var next = perks.activePassiveList.Count > 0 ? perks.activePassiveList[0] : null;
        if (playerNumber >= 0 && playerNumber < perks.cardDescription.Length)
            perks.SetCardDesciption(false, playerNumber);
        // Cursors are moved while this card still exists; next is null when it was the last one.
        CoopFocus.MoveCursorsOff(gameObject, playerNumber, next);
        int heroes = PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;
        // With two heroes the first pick gives 1 and leaves the other cards up; the second gives
        // 2, removes them and closes the screen.
        if (PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.numberOfClicks >= heroes)
        {
            perks.RemovePassiveCards();
            UpgradeManager.CloseScreen();
        }
        Destroy(gameObject);
    }

    /// <summary>The single-player pick, bound to the card's button.</summary>
    public void OnClick()
    {
        // With more than one player a button click is ignored here, because it could not tell who
        // picked.
        if (!_canInteract || _picked || Players > 1 || passiveCardstats == null || !PassiveManager.HasInstance) return;
        _picked = true;
        var perks = PassiveManager.Instance;
        perks.AddPassive(0, passiveCardstats);
        // Copied to an array so the second loop below visits the same heroes even if a call in
        // between changes the player list. The perk is recorded for player 0, but the health bonus
        // goes to every living hero object in it.
        var heroes = PlayerManager.HasInstance ? PlayerManager.Instance.players.ToArray() : Array.Empty<Unit>();
        foreach (var hero in heroes)
            if (hero && hero.Health) hero.Health.extraHealth += passiveCardstats.increaseMaxHealth;
        perks.CalculateHeroMaxHealth();
        perks.SetComboMultiplier(0);
        if (!passiveCardstats.canRepeat) perks.passiveList.Remove(passiveCardstats);
        perks.RemovePassiveCards();
        UpgradeManager.CloseScreen();
        _clickSound.Play(transform.position);
        if (passiveCardstats.bigHead)
            foreach (var hero in heroes)
                if (hero && hero.Movement) hero.Movement.MakeHeadBig();
        perks.CalculateMaxAmmo(0);
    }
}
