using System.Collections;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// One move card of a HUD row: the move's picture, an ammo bar for a move with ammo, a cross while the move
/// cannot be played, and the highlight of the move the hero plays next. While an upgrade choice or the mutate
/// screen is on, the card can be selected and clicked to remove, swap or mutate its move.
/// </summary>
public class MoveUI : Behaviour, ISelectHandler, IDeselectHandler, IMultiplePlayerCursorHandler
{
    public int moveIndex;
    public int playerNumber;
    public MoveListObject? _moveList;
    public bool hasIncreased;
    public Transform[] ammoBar = Array.Empty<Transform>();
    public GameObject? unavailableX;
    public Image? moveImage;
    /// <summary>Shows the move's name on a card whose move has no picture.</summary>
    public Text? moveNameLabel;
    public Image? _backgroundImage;
    public float maxAmmo;
    public bool _ammoBarHidden;
    public Gradient gradient = Gradient.Between(new Color(0.9f, 0.25f, 0.2f, 1f), new Color(0.3f, 0.85f, 0.35f, 1f));
    public Gradient temporaryGradient = Gradient.Between(new Color(0.6f, 0.3f, 0.9f, 1f), new Color(0.95f, 0.75f, 0.2f, 1f));
    public EffectSoundBank? _hoverOverSound;
    public EffectSoundBank? _clickSound;
    public EffectSoundBank? _mutateHover;
    public EffectSoundBank? _mutateClick;
    public GameObject? cardBorder;
    public Selectable? _selectable;
    /// <summary>[0] normal, [1] player 1's highlight, [2] player 2's highlight, [3] temporary slot.</summary>
    public Color[] moveBackgroundUI =
    {
        new(0.16f, 0.18f, 0.22f, 0.9f), new(0.2f, 0.55f, 0.95f, 1f), new(0.95f, 0.4f, 0.25f, 1f), new(0.45f, 0.25f, 0.6f, 0.9f),
    };
    public bool _canInteract;
    public CharacterMovement? hero;
    private Health? _heroHealth;
    private Image? _ammoBarImage;
    /// <summary>The card's ammunition counter: what its bar shows.</summary>
    private Ammo? _ammo;

    public static readonly Vector3 HighlightScale = new(1.14f, 1.14f, 0f);
    public static readonly Vector3 FlatScale = new(1f, 1f, 0f);

    public MoveListObject? MoveList => _moveList;

    private MoveObject? Slot => _moveList != null && moveIndex >= 0 && moveIndex < _moveList.MovesCount ? _moveList.moves[moveIndex] : null;

    protected override void Awake()
    {
        if (unavailableX) unavailableX!.SetActive(false);
        if (_selectable is Button button) button.onClick.AddListener(OnClick);
    }

    protected override void Start()
    {
        _backgroundImage = GetComponent<Image>();
        foreach (var bar in ammoBar)
            if (bar && bar.parent) bar.parent!.gameObject.SetActive(false);
        var slot = Slot;
        if (slot != null && slot.maxAmmo > 0 && AmmoHolder != null) AmmoHolder.SetActive(true);
        var unit = UnitManager.HasInstance ? UnitManager.Instance.GetHero(playerNumber) : null;
        hero = unit != null ? unit.Movement : null;
        _heroHealth = hero != null ? hero.GetComponent<Health>() : null;
        SetSelectableMove();
    }

    private GameObject? AmmoHolder => ammoBar.Length > 0 && ammoBar[0] && ammoBar[0].parent ? ammoBar[0].parent!.gameObject : null;

    protected override void Update()
    {
        if (hero == null) return;
        var slot = Slot;
        int count = _moveList?.MovesCount ?? 0;

        bool menuOpen = PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.isMenuOpen;
        bool current = count > 0 && moveIndex == Mod(hero.CurrentlyPerformingMoveOrMoveIndex, count);
        if (IsFirstSwapChoice)
        {
            // the first card of a swap stays marked in its player's colour until the second is chosen (the
            // interface draws no materials, so the chosen-card material alone would not show)
            SetBackground(playerNumber + 1);
        }
        else if (menuOpen || !current)
        {
            // a card enlarged as the selection keeps its size
            if (!hasIncreased) transform.localScale = FlatScale;
            SetBackground(slot != null && slot.isTemporary ? 3 : 0);
        }
        else
        {
            if (!hasIncreased) transform.localScale = HighlightScale;
            SetBackground(playerNumber + 1);
        }

        if (slot == null) return;
        if (_ammo == null) _ammo = GetComponent<Ammo>();
        if (_ammo != null)
        {
            _ammo.currentAmmo = (int)slot.currentAmmo;
            _ammo.maxAmmo = slot.maxAmmo;
            _ammo.isGun = slot.isGun;
        }
        var holder = AmmoHolder;
        if (slot.maxAmmo > 0)
        {
            if (holder != null && !_ammoBarHidden && !holder.activeSelf) holder.SetActive(true);
            maxAmmo = slot.maxAmmo;
            float fraction = slot.currentAmmo / maxAmmo;
            if (ammoBar.Length > 0 && ammoBar[0])
            {
                var bar = ammoBar[0];
                var s = bar.localScale;
                bar.localScale = new Vector3(fraction, s.y, s.z);
                if (_ammoBarImage == null) _ammoBarImage = bar.GetComponent<Image>();
                var image = _ammoBarImage;
                if (image) image!.color = (slot.isTemporary ? temporaryGradient : gradient).Evaluate(fraction);
            }
            if (!MoveCardChoices.IsMutation && !MoveCardChoices.IsUpgradeChoice) UpdateCanBePerformed();
        }
        else if (holder != null && holder.activeSelf)
        {
            holder.SetActive(false);
        }
    }

    private bool IsFirstSwapChoice =>
        MoveCardChoices.IsSwap && UpgradeManager.HasInstance && UpgradeManager.Instance.swapMoves1 == gameObject;

    private void SetBackground(int index)
    {
        if (_backgroundImage && index >= 0 && index < moveBackgroundUI.Length) _backgroundImage!.color = moveBackgroundUI[index];
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>Shows the cross unless the hero is alive and can play the card's move now.</summary>
    public void UpdateCanBePerformed()
    {
        if (hero == null) return;
        var slot = Slot;
        bool alive = !_heroHealth || _heroHealth!.IsAlive;
        bool playable = alive && slot != null && hero.CanPerformThisMove(slot.characterMovementState, moveIndex);
        ShowCross(!playable);
    }

    public void ShowCross(bool shown)
    {
        if (unavailableX && unavailableX!.activeSelf != shown) unavailableX.SetActive(shown);
    }

    /// <summary>The card shows its slot's move again (after a swap).</summary>
    public void UpdateValues()
    {
        var slot = Slot;
        SetPicture(CardPictures.For(slot?.characterMovementState));
        SetMoveName(slot?.characterMovementState);
        UpdateCanBePerformed();
    }

    /// <summary>Shows the move's picture (its own or its painted card); a card without one shows the name instead.</summary>
    public void SetPicture(Sprite? sprite)
    {
        if (!moveImage) return;
        moveImage!.sprite = sprite;
        moveImage.enabled = sprite != null;
    }

    public void SetMoveName(CharacterMovementState? move)
    {
        if (!moveNameLabel) return;
        bool hasPicture = CardPictures.For(move) != null;
        moveNameLabel!.text = move == null ? "" : !string.IsNullOrEmpty(move.moveName) ? move.moveName : move.name;
        moveNameLabel.gameObject.SetActive(!hasPicture);
    }

    /// <summary>Sizes a picture of fixed size; a picture stretched over its card grows with the card.</summary>
    public void SetPictureSize(float size)
    {
        if (!moveImage) return;
        var rt = moveImage!.rectTransform;
        if (rt.anchorMin == rt.anchorMax) rt.sizeDelta = new Vector2(size, size);
    }

    public void HideAmmoBar(bool hideBar)
    {
        _ammoBarHidden = hideBar;
        var holder = AmmoHolder;
        if (holder == null) return;
        var slot = Slot;
        holder.SetActive(!hideBar && slot != null && slot.maxAmmo > 0);
    }

    /// <summary>Selectable while an upgrade choice or the mutate screen is on and the card's row is shown.</summary>
    public void SetSelectableMove()
    {
        bool rowShown = !MoveUIManager.HasInstance || MoveUIManager.Instance.IsRowShown(playerNumber);
        if ((MoveCardChoices.IsUpgradeChoice || MoveCardChoices.IsMutation) && rowShown && isActiveAndEnabled) StartCoroutine(SwitchOnCard());
        else SwitchOff();
    }

    /// <summary>The card becomes selectable at once and accepts clicks half a second (real time) later.</summary>
    public IEnumerator SwitchOnCard()
    {
        if (hero == null) yield break;
        SetSelectable(false);
        _canInteract = false;
        yield return new WaitForSecondsRealtime(0.5f);
        SetSelectable(true);
        _canInteract = true;
    }

    public void SwitchOff() => SetSelectable(false);

    private void SetSelectable(bool on)
    {
        if (_selectable) _selectable!.interactable = on;
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        bool mutation = MoveCardChoices.IsMutation;
        if (!(mutation || MoveCardChoices.IsUpgradeChoice) || hasIncreased) return;
        transform.ScaleTo(1.25f, 0.0025f);
        if (cardBorder) cardBorder!.SetActive(true);
        hasIncreased = true;
        (mutation ? _mutateHover : _hoverOverSound).PlayAt(transform);
        if (mutation && MutateManager.HasInstance) MutateManager.Instance.ShowUI(moveIndex, playerNumber);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        if (!hasIncreased) return;
        transform.ScaleTo(1f, 0.0025f);
        ShowCross(false);
        if (cardBorder) cardBorder!.SetActive(false);
        hasIncreased = false;
    }

    public virtual void OnSelect(int playerNumber) { }

    public virtual void OnDeselect(int playerNumber) { }

    /// <summary>A player's cursor clicked the card.</summary>
    public virtual void OnClick(int playerNumber) => Click(playerNumber, true);

    /// <summary>The card's own button (player 1).</summary>
    public void OnClick() => Click(0, false);

    private void Click(int player, bool fromCursor)
    {
        if (!_canInteract) return;
        if (MoveCardChoices.IsPurge)
        {
            _clickSound.PlayAt(transform);
            MoveCardChoices.Purge(moveIndex, playerNumber);
        }
        else if (MoveCardChoices.IsSwap)
        {
            MoveCardChoices.ChooseForSwap(this);
            _clickSound.PlayAt(transform);
        }
        else if (MoveCardChoices.IsMutation && Slot?.characterMovementState?.combinedMove != null)
        {
            if (MutateManager.HasInstance) MutateManager.Instance.MutateMove(moveIndex, this, player);
            _mutateClick.PlayAt(transform);
            if (fromCursor) MoveCardCursors.DestroyCursorIn(this);
        }
        if (cardBorder) cardBorder!.SetActive(false);
    }
}
