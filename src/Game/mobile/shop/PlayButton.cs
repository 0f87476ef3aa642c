/*
 * Each button stands for one move and reports clicks to the SkillMenu that lists it.
 * SkillMenu.Reload assigns the menu and the move; Start then hooks the click and draws the locked
 * or open state. A click makes this button the menu's current one and starts a preview, with an
 * offer to buy if the move is locked. SkillMenu.Buy later changes the look from outside, so Start
 * does not run again for it.
 */
using Engine.UI;

/// <summary>One move of the shop's list: its icon, its price while locked, and the lock, open and selected looks.</summary>
public class PlayButton : Behaviour
{
    public static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color LockedColour = new(0.35f, 0.3f, 0.32f, 1f);
    public static readonly Color OpenColour = new(0.2f, 0.45f, 0.35f, 1f);
    public static readonly Color SelectedColour = new(0.85f, 0.55f, 0.12f, 1f);

    public SkillMenu? skillMenu;
    public Button? button;
    public int ID;
    public Text? text;
    public int price;
    public CharacterMovementState? Moves;
    public Image? Lock;
    public Sprite? Icon_Lock;
    public Sprite? Icon_Open;
    public Sprite? Icon_Selected;

    private bool _registered;

    public bool IsLocked => Moves != null && Moves._Lock;

    /// <summary>The first child's image: the move's picture.</summary>
    public Image? Picture => transform.childCount > 0 ? transform.GetChild(0).GetComponent<Image>() : null;

    protected override void Start()
    {
        if (button == null) button = GetComponent<Button>();
        if (button != null && !_registered)
        {
            button.onClick.AddListener(OnClick);
            _registered = true;
        }
        if (IsLocked)
        {
            if (Picture is Image picture) picture.color = LockedTint;
            ShowLockIcon();
        }
        else
        {
            Lock?.gameObject.SetActive(false);
            text?.gameObject.SetActive(false);
            ShowOpenIcon();
        }
        // Copied once from the move; SkillMenu.Buy compares the stored money with this copy.
        // Without a move the price is 0.
        price = Moves != null ? Moves._Price : 0;
        if (text != null) text.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (skillMenu == null) return;
        skillMenu.ResetIcons();
        // Set before the calls below, since the preview and the price label both read
        // CurrentMoves.
        skillMenu.CurrentMoves = this;
        if (IsLocked) skillMenu.Buy_Anim();
        else skillMenu.Play_Anim();
        // Comes last because Buy_Anim resets every icon again, which would wipe the selected look.
        ShowIcon(Icon_Selected, SelectedColour);
    }

    public void ShowLockIcon() => ShowIcon(Icon_Lock, LockedColour);

    public void ShowOpenIcon() => ShowIcon(Icon_Open, OpenColour);

    /// <summary>The button's look: its sprite, or its colour where the menu has no sprite for it.</summary>
    public void ShowIcon(Sprite? sprite, Color fallback)
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        // Only one of the two changes: with a sprite the image keeps its present colour.
        if (sprite != null) image.sprite = sprite;
        else image.color = fallback;
    }
}
