using System.Collections;
using Engine.UI;

/// <summary>
/// The reroll card beside the move cards: it shows the rerolls left, and a pick spends one to deal three new
/// options (healing a player who owns the reroll-heals perk). It goes once none are left. Rerolls are taken before
/// anyone has picked, so a redeal never gives a player who has picked a second choice.
/// </summary>
public class ReRollCard : Behaviour, ISelectHandler, IMultiplePlayerCursorHandler
{
    public const string Description = "Reroll for 3 new options";

    public Text? reRollNumber;
    public EffectSoundBank? rerollSound;
    public bool _canInteract;

    protected override void Awake()
    {
        if (TryGetComponent<Button>(out var button)) button.onClick.AddListener(OnClick);
    }

    protected override void Start()
    {
        ShowCount();
        StartCoroutine(EnableInteraction());
    }

    private IEnumerator EnableInteraction()
    {
        yield return new WaitForSecondsRealtime(0.4f);
        _canInteract = true;
    }

    public void ShowCount()
    {
        if (reRollNumber != null && UpgradeManager.HasInstance) reRollNumber.text = UpgradeManager.Instance.numberOfReRolls.ToString();
    }

    private static int Players => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;

    public void OnSelect(BaseEventData eventData) => IsSelected();

    public void IsSelected()
    {
        if (Players <= 1 && UpgradeManager.HasInstance) UpgradeManager.Instance.SetCardDesciption(Description, 0);
    }

    public void OnSelect(int playerNumber)
    {
        if (UpgradeManager.HasInstance) UpgradeManager.Instance.SetCardDesciption(Description, playerNumber);
    }

    public void OnDeselect(int playerNumber) { }

    /// <summary>A co-op reroll by one player.</summary>
    public void OnClick(int playerNumber) => Reroll(playerNumber);

    /// <summary>The single-player reroll, bound to the card's button.</summary>
    public void OnClick()
    {
        if (Players > 1) return;
        Reroll(0);
    }

    private void Reroll(int playerNumber)
    {
        if (!_canInteract || !UpgradeManager.HasInstance) return;
        var manager = UpgradeManager.Instance;
        if (manager.numberOfReRolls <= 0) return;
        if (PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.numberOfClicks > 0) return;
        manager.numberOfReRolls--;
        if (PassiveManager.HasInstance) PassiveManager.Instance.PerformReroll(playerNumber);
        var camera = Camera.main;
        rerollSound.Play(camera != null ? camera.transform.position : transform.position);
        manager.Choose3UpgradeCards(true);
        var first = manager.currentUpgradesList.Count > 0 ? manager.currentUpgradesList[0] : null;
        if (first != null && Players > 1) CoopFocus.FocusEveryone(first.gameObject);
        ShowCount();
        if (manager.numberOfReRolls <= 0)
        {
            manager.currentReRollCard = null;
            Destroy(gameObject);
        }
    }
}
