using Engine.UI;

/// <summary>
/// The starting-move picker's screen: offers the unlocked shop moves as start cards over the frozen game and
/// closes once player 1 holds three moves, or no card is left to pick.
/// </summary>
public class StartingMovePicker : Behaviour
{
    public SelectSkill? selectSkill;
    public GameObject? screen;

    private bool _open;

    protected override void Start()
    {
        if (selectSkill == null) return;
        selectSkill.Selec();
        _open = true;
        if (TimeManager.HasInstance) TimeManager.Instance.FreezeTime();
        else Time.timeScale = 0f;
        var first = selectSkill.Conteyner != null ? selectSkill.Conteyner.GetComponentInChildren<Button>() : null;
        if (first != null && EventSystem.current != null) EventSystem.current.SetSelectedGameObject(first.gameObject);
    }

    // the game stays frozen under the picks, whatever the building's start asks of the clock meanwhile
    private void HoldFrozen()
    {
        if (TimeManager.HasInstance) TimeManager.Instance.FreezeTime();
        else Time.timeScale = 0f;
    }

    protected override void LateUpdate()
    {
        if (_open) HoldFrozen();
    }

    protected override void Update()
    {
        if (!_open || selectSkill == null) return;
        HoldFrozen();
        int held = MoveManager.HasInstance && MoveManager.Instance.moveLists.Count > 0 ? MoveManager.Instance.moveLists[0].MovesCount : 0;
        bool cardsLeft = selectSkill.Conteyner != null && selectSkill.Conteyner.GetComponentInChildren<UpgradeCard>() != null;
        if (held < SelectSkill.DealtMoves && cardsLeft) return;
        _open = false;
        screen?.SetActive(false);
        if (TimeManager.HasInstance) TimeManager.Instance.UnfreezeTime();
        else Time.timeScale = 1f;
    }
}

/// <summary>Binds a start card's button to its upgrade card's single-player pick.</summary>
public class StartCardButton : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        var card = GetComponent<UpgradeCard>();
        if (button != null && card != null) button.onClick.AddListener(card.OnClick);
    }
}
