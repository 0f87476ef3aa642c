/// <summary>What a card tells the upgrade screen and the menu's selection keeper when it is selected.</summary>
public partial class Cards
{
    private UpgradeCard? _upgradeCard;
    private ReRollCard? _rerollCard;

    public UpgradeCard? UpgradeCard => _upgradeCard;
    public ReRollCard? RerollCard => _rerollCard;

    /// <summary>
    /// Start calls this for upgrade and passive cards but not for move cards, whose _upgradeCard
    /// stays null and is skipped on selection.
    /// </summary>
    partial void FindUpgradeCard()
    {
        var upgrade = GetComponent<UpgradeCard>();
        _upgradeCard = upgrade != null ? upgrade : null;
    }

    partial void FindRerollCard()
    {
        var reroll = GetComponent<ReRollCard>();
        _rerollCard = reroll != null ? reroll : null;
    }

    /// <summary>
    /// OnSelect calls this behind its _hasIncreased check, so selecting an already grown card does
    /// not notify anyone twice.
    /// </summary>
    partial void TellCardsSelected()
    {
        if (_upgradeCard != null) _upgradeCard.IsSelected();
        if (_rerollCard != null) _rerollCard.IsSelected();
        if (SelectionManager.HasInstance) SelectionManager.Instance.lastSelectedObject = gameObject;
    }
}
