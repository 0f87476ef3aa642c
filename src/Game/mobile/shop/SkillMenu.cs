using System.Collections;
using Engine.UI;

/// <summary>
/// The move shop: lists the shop's moves as buttons by ascending price, lets the menu's character preview a move,
/// and buys a locked move with the stored money. Short money plays the "Button" animation and opens the shop
/// panel a second later.
/// </summary>
public class SkillMenu : Behaviour
{
    public const string ShortOfMoneyState = "Button";

    public DamageData? _damag;
    public List<CharacterMovementState> startingMoves = new();
    public PlayButton? CurrentMoves;
    public CharacterMovement? characterMovement;
    public GameObject? Prefab;
    public GameObject? Conteyner;
    public GameObject? _Skill;
    public MenuButton? menuButton;
    public GameObject? _Panel_Buy;
    public GameObject? _BlockTauch;
    public Text? text;
    public Text? money_text;
    public Text? Price;
    public int money;
    public Scrollbar? scrollbar;
    public List<PlayButton> playButtons = new();
    public Animator? animator;

    protected override void Awake()
    {
        foreach (var move in startingMoves)
            if (move != null && move.damageData == null) move.damageData = _damag;
    }

    protected override void Start()
    {
        Reload();
        playButtons = FindObjectsOfType<PlayButton>().ToList();
        money = SaveData.Load(MobileSaveKeys.Money, money);
    }

    /// <summary>Rebuilds the move buttons from the shop's moves and their stored locks.</summary>
    public void Reload()
    {
        if (Conteyner != null)
            for (int i = Conteyner.transform.childCount - 1; i >= 0; i--)
            {
                var child = Conteyner.transform.GetChild(i).gameObject;
                playButtons.Remove(child.GetComponent<PlayButton>()!);
                child.transform.SetParent(null, false);
                Destroy(child);
            }
        if (scrollbar != null) scrollbar.size = 0f;
        foreach (var move in startingMoves)
        {
            if (move == null) continue;
            move.scriptableObject = move;
            move.Load();
        }
        var sorted = startingMoves.Where(m => m != null).OrderBy(m => m._Price).ToList();
        if (Prefab == null || Conteyner == null) return;
        for (int i = 0; i < sorted.Count; i++)
        {
            var go = Instantiate(Prefab, Conteyner.transform);
            go.name = "Move " + sorted[i].name;
            var picture = go.transform.childCount > 0 ? go.transform.GetChild(0).GetComponent<Image>() : null;
            // the move's own icon, or the painted tile its cards show elsewhere in the game
            var sprite = CardPictures.For(sorted[i]);
            if (picture != null) CardPictures.Show(picture, sprite);
            string shownName = string.IsNullOrEmpty(sorted[i].moveName) ? sorted[i].name : sorted[i].moveName;
            var labels = go.GetComponentsInChildren<Text>(true);
            var label = labels.FirstOrDefault(t => t.name == "Name");
            if (label != null) label.text = shownName;
            var initials = labels.FirstOrDefault(t => t.name == "Initials");
            if (initials != null)
            {
                initials.text = sprite == null ? Initials(shownName) : "";
                initials.gameObject.SetActive(sprite == null);
            }
            var button = go.GetComponent<PlayButton>();
            if (button == null) continue;
            button.skillMenu = this;
            button.ID = i;
            button.Moves = sorted[i];
            if (!playButtons.Contains(button)) playButtons.Add(button);
        }
    }

    /// <summary>The first letters of a move's words, at most two ("Charge Punch" gives "CP").</summary>
    public static string Initials(string name)
    {
        var letters = name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0])).Take(2);
        return new string(letters.ToArray());
    }

    public void ResetIcons()
    {
        foreach (var b in playButtons)
        {
            if (b == null) continue;
            if (b.IsLocked) b.ShowLockIcon();
            else b.ShowOpenIcon();
        }
    }

    /// <summary>An unlocked move was picked: preview it.</summary>
    public void Play_Anim()
    {
        var bay = menuButton != null ? menuButton._BayPabel : null;
        if (bay != null && bay.activeSelf)
        {
            _Skill?.SetActive(false);
            menuButton!.Skill();
            Preview();
            ShowPrice();
        }
        else
        {
            Preview();
            _Skill?.SetActive(false);
            _Panel_Buy?.SetActive(false);
        }
    }

    /// <summary>A locked move was picked: preview it and offer it for sale.</summary>
    public void Buy_Anim()
    {
        var bay = menuButton != null ? menuButton._BayPabel : null;
        bool wasShown = bay != null && bay.activeSelf;
        _Skill?.SetActive(false);
        if (!wasShown) menuButton?.Skill();
        Preview();
        ShowPrice();
        ResetIcons();
    }

    /// <summary>Buys the selected move (the purchase button).</summary>
    public void Buy()
    {
        ResetIcons();
        money = SaveData.Load(MobileSaveKeys.Money, money);
        var selected = CurrentMoves;
        if (selected == null || selected.Moves == null) return;
        if (money < selected.price)
        {
            // from its start each time, so a second short purchase wobbles again
            animator?.Play(ShortOfMoneyState, 0, 0f);
            StartCoroutine(Open());
            return;
        }
        if (selected.Picture is Image picture) picture.color = Color.white;
        selected.ShowOpenIcon();
        money -= selected.price;
        string shown = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (money_text != null) money_text.text = shown;
        if (text != null) text.text = shown;
        selected.Moves._Lock = false;
        selected.Lock?.gameObject.SetActive(false);
        selected.text?.gameObject.SetActive(false);
        selected.Moves._Price = 0;
        menuButton?.Back();
        _Panel_Buy?.SetActive(false);
        _BlockTauch?.SetActive(false);
        SaveData.Save(MobileSaveKeys.Money, money);
        selected.Moves.Save();
    }

    /// <summary>Opens the shop panel after a second of real time.</summary>
    public IEnumerator Open()
    {
        yield return new WaitForSecondsRealtime(1f);
        menuButton?.Shop();
    }

    private void Preview()
    {
        if (characterMovement != null && CurrentMoves != null && CurrentMoves.Moves != null)
            characterMovement.PlayMovementState(CurrentMoves.Moves, true, -1);
    }

    private void ShowPrice()
    {
        if (Price != null && CurrentMoves != null)
            Price.text = (CurrentMoves.Moves != null ? CurrentMoves.Moves._Price : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
