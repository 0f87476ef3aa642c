using Engine.UI;

/// <summary>
/// The card of a won move that the player slides along its row (left and right) and places with submit; the
/// move is inserted where the card stands and the hero goes on from the new move.
/// </summary>
public class MoveUIPlacement : Behaviour
{
    public CharacterMovementState? _moveSet;
    public int _playerIndex;
    /// <summary>The position the move will be inserted at.</summary>
    public int _indexNumber;
    public CharacterInput? _input;
    public Image? _icon;
    public Color[] _playerColors = { new(0.2f, 0.55f, 0.95f, 1f), new(0.95f, 0.4f, 0.25f, 1f) };
    public EffectSoundBank? _clickSound;

    /// <summary>Placement cards waiting for their player.</summary>
    private static readonly List<MoveUIPlacement> s_waiting = new();

    static MoveUIPlacement()
    {
        EngineLoop.ResetState += () => s_waiting.Clear();
    }

    public static int WaitingCount
    {
        get
        {
            s_waiting.RemoveAll(p => p == null);
            return s_waiting.Count;
        }
    }

    protected override void OnEnable()
    {
        if (!s_waiting.Contains(this)) s_waiting.Add(this);
    }

    protected override void OnDisable() => s_waiting.Remove(this);

    protected override void Start()
    {
        if (_input != null) return;
        var unit = UnitManager.HasInstance ? UnitManager.Instance.GetHero(_playerIndex) : null;
        if (unit != null) _input = unit.GetComponent<CharacterInput>();
    }

    public void SetUpUI(int index, CharacterMovementState move, int playerNum, bool isOnePlayer)
    {
        transform.localScale = new Vector3(1f, 1f, 0f);
        _playerIndex = playerNum;
        _indexNumber = index;
        _moveSet = move;
        CardPictures.Show(_icon, CardPictures.For(move));
        var label = GetComponentInChildren<Text>();
        if (label && move != null) label!.text = !string.IsNullOrEmpty(move.moveName) ? move.moveName : move.name;
        var image = GetComponent<Image>();
        if (image && playerNum >= 0 && playerNum < _playerColors.Length) image!.color = _playerColors[playerNum];
        MoveCardChoices.HideCardDescription(playerNum);
        transform.SetSiblingIndex(index);
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.MoveUpForPlacement(isOnePlayer ? 500f : 300f, playerNum, this);
    }

    protected override void Update()
    {
        if (_input == null) return;
        if (_input.Pressleft())
        {
            if (_indexNumber > 0)
            {
                _indexNumber--;
                transform.SetSiblingIndex(_indexNumber);
            }
        }
        else if (_input.PressRight())
        {
            // a position one past the last card appends the move
            if (transform.GetSiblingIndex() >= _indexNumber)
            {
                _indexNumber++;
                transform.SetSiblingIndex(_indexNumber);
            }
        }
        if (_input.PressSubmit()) Place();
    }

    /// <summary>Inserts the move where the card stands, and closes the upgrade screen after the last choice.</summary>
    public void Place()
    {
        if (_moveSet != null && MoveManager.HasInstance && _playerIndex < MoveManager.Instance.moveLists.Count)
            MoveManager.Instance.AddMoveAtIndex(_moveSet, _indexNumber, _playerIndex);
        var unit = UnitManager.HasInstance ? UnitManager.Instance.GetHero(_playerIndex) : null;
        if (unit != null && unit.Movement) unit.Movement!.SetMoveListIndexTo(_indexNumber);

        s_waiting.Remove(this);
        if (MoveCardChoices.ChoicesCount >= MoveCardChoices.PlayerCount && WaitingCount == 0) MoveCardChoices.FinishPlacement();

        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetSinglePlayersMoveListUI(_playerIndex);
        _clickSound.Play(transform.position);
        MoveCardChoices.RecalculateHeroesMaxHealth();
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.MoveDown(_playerIndex);
        enabled = false;
        Destroy(gameObject);
    }
}
