/// <summary>What a card tells the upgrade screen and the menu's selection keeper when it is selected.</summary>
public partial class Cards
{
    private UpgradeCard? _upgradeCard;

    public UpgradeCard? UpgradeCard => _upgradeCard;

    partial void FindUpgradeCard()
    {
        var upgrade = GetComponent<UpgradeCard>();
        _upgradeCard = upgrade != null ? upgrade : null;
    }

    partial void FindRerollCard() => FindRerollCardOnObject();

    partial void TellCardsSelected()
    {
        if (_upgradeCard != null) _upgradeCard.IsSelected();
        TellRerollSelected();
        if (SelectionManager.HasInstance) SelectionManager.Instance.lastSelectedObject = gameObject;
    }

    partial void FindRerollCardOnObject();
    partial void TellRerollSelected();
}
