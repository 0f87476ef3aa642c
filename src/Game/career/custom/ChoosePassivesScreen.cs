/*
 * Builds one card per perk and keeps each card's border and overlay in step with the name lists of
 * the custom game being edited. The cards are made once and reused for each game that Setup is
 * given, and Setup redraws their marks from that game's lists. The click and exclusion handlers
 * work the other way: they change the lists, switch the marks of the one card and then save. Perks
 * and lists meet only through the perk's name, so renaming a perk cuts it off from games already
 * stored.
 */
using Engine.UI;

/// <summary>
/// The editor's perk page: a click makes a perk a starting perk of every player (or takes it back); an excluded perk
/// (X or a right click) is never dealt. Choosing a perk takes it off the excluded list, and excluding unchooses it.
/// </summary>
public class ChoosePassivesScreen : CustomGameScreen
{
    [SerializeField] private CustomGamePassiveCard? _passiveCardPrefab;
    [SerializeField] private Transform? _passivesContainer;
    [SerializeField] private Text? _passiveDescriptionText;
    [SerializeField] private EffectSoundBank? _excludePassiveSound;
    [SerializeField] private List<PassiveCards> _passives = new();
    private readonly List<CustomGamePassiveCard> _cards = new();
    private bool _loaded;

    public CustomGamePassiveCard? PassiveCardPrefab { get => _passiveCardPrefab; set => _passiveCardPrefab = value; }
    public Transform? PassivesContainer { get => _passivesContainer; set => _passivesContainer = value; }
    public Text? PassiveDescriptionText { get => _passiveDescriptionText; set => _passiveDescriptionText = value; }
    public EffectSoundBank? ExcludePassiveSound { get => _excludePassiveSound; set => _excludePassiveSound = value; }
    public List<PassiveCards> Passives => _passives;
    public IReadOnlyList<CustomGamePassiveCard> Cards => _cards;

    // the cards exist before the editor sets the page up, whichever of the two starts first
    protected override void Start() => LoadPassiveCards();

    /// <summary>
    /// _loaded is set only once both the prefab and the container are there, so a call that comes
    /// too early does nothing and a later one can still build the cards. After that the flag keeps
    /// a second call from making them twice.
    /// </summary>
    public void LoadPassiveCards()
    {
        if (_loaded || _passiveCardPrefab == null || _passivesContainer == null) return;
        _loaded = true;
        foreach (var passive in _passives)
        {
            // An empty slot makes no card, so positions in _cards and _passives can differ: [A,
            // null, B] gives two cards, with B at index 1.
            if (passive == null) continue;
            var card = Instantiate(_passiveCardPrefab, _passivesContainer);
            card.gameObject.SetActive(true);
            card.transform.localPosition = Vector3.zero;
            card.transform.localRotation = Quaternion.identity;
            card.transform.localScale = Vector3.one;
            card.Setup(passive);
            _cards.Add(card);
        }
    }

    public override void Setup(CustomGameData customGameData)
    {
        LoadPassiveCards();
        base.Setup(customGameData);
        // The cards outlive a change of game, so marks left by the previous one must go before the
        // new lists are applied.
        foreach (var card in _cards)
        {
            card.ChosenBorder?.SetActive(false);
            card.ExcludedOverlay?.SetActive(false);
        }
        foreach (var name in customGameData.playerPassives)
        {
            // The match is exact and case-sensitive. A name without a card earns a warning but
            // stays in playerPassives.
            var card = _cards.Find(c => c.Passive != null && c.Passive.name == name);
            if (card == null) Debug.LogWarning("Couldn't find passive card for passive: " + name);
            else card.ChosenBorder?.SetActive(true);
        }
        foreach (var card in _cards)
            if (card.Passive != null && customGameData.excludedPassives.Contains(card.Passive.name)) card.ExcludedOverlay?.SetActive(true);
    }

    public override GameObject? FindFirstSelectedObject() => _cards.Count > 0 ? _cards[0].gameObject : base.FindFirstSelectedObject();

    public void HandlePassiveCardSelected(CustomGamePassiveCard passiveCard)
    {
        if (_passiveDescriptionText != null && passiveCard.Passive != null) _passiveDescriptionText.text = passiveCard.Passive.description;
    }

    public void HandlePassiveCardClicked(CustomGamePassiveCard passiveCard)
    {
        if (_customGameData == null || passiveCard.Passive == null) return;
        var name = passiveCard.Passive.name;
        // Remove doubles as the test: true means the name was listed, so this click takes the perk
        // back. It drops a single entry, so it relies on playerPassives holding a name at most
        // once, which the loader ensures.
        if (_customGameData.playerPassives.Remove(name)) passiveCard.ChosenBorder?.SetActive(false);
        else
        {
            _customGameData.playerPassives.Add(name);
            passiveCard.ChosenBorder?.SetActive(true);
            if (_customGameData.excludedPassives.Remove(name)) passiveCard.ExcludedOverlay?.SetActive(false);
        }
        Save();
    }

    public void TogglePassiveCardExclusion(CustomGamePassiveCard passiveCard)
    {
        if (_customGameData == null || passiveCard.Passive == null) return;
        var name = passiveCard.Passive.name;
        if (_customGameData.excludedPassives.Remove(name)) passiveCard.ExcludedOverlay?.SetActive(false);
        else
        {
            passiveCard.ExcludedOverlay?.SetActive(true);
            _customGameData.excludedPassives.Add(name);
            if (_customGameData.playerPassives.Remove(name)) passiveCard.ChosenBorder?.SetActive(false);
        }
        // Saving waits until both lists have changed, so a perk just excluded is not saved while
        // still listed as chosen.
        Save();
        _excludePassiveSound.Play();
    }

    protected override void Update()
    {
        base.Update();
        // GetKeyDown is true only in the frame the key goes down, so holding X toggles once.
        if (!IsInteractable || !Input.GetKeyDown(KeyCode.X)) return;
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        var card = selected != null ? selected.GetComponent<CustomGamePassiveCard>() : null;
        // The selection may be an object outside this page, so only cards made here count.
        if (card != null && _cards.Contains(card)) TogglePassiveCardExclusion(card);
    }
}
