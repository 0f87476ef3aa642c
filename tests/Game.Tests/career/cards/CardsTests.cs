/*
 * Checks how a card grows and shrinks on selection and when its button unlocks. Card() builds one
 * with its border exposed, and the tests call the selection handlers directly while changing the
 * time scale, to show that both run on real time.
 */
using Engine.UI;

public sealed class CardsTests
{
    private readonly HeadlessHost _host = new(0.01f);

    private static Cards Card(out GameObject border, float unlock = 0.5f)
    {
        var go = new GameObject("Card");
        // Inactive while it is wired, so the unlock delay and the button are in place before the
        // card's activation code runs.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        button.interactable = false;
        var card = go.AddComponent<Cards>();
        card.cardState = CardState.UpgradeCard;
        card.Button = button;
        card.InitialDisableTime = unlock;
        border = new GameObject("Border");
        border.SetActive(false);
        card.cardBorder = border;
        go.SetActive(true);
        return card;
    }

    /// <summary>
    /// At a scale of 0.02 the 0.16 s wait is only 0.0032 s of game time, and at 0 it is none, so
    /// growth tied to game time would not reach 1.25.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0f)]
    public void ASelectedCardGrowsInAFractionOfASecondOfRealTimeWhateverTheTimeScale(float timeScale)
    {
        var card = Card(out var border);
        _host.RunFrames(1);
        Time.timeScale = timeScale;
        card.OnSelect(new BaseEventData(null));
        Assert.True(border.activeSelf);
        Assert.True(card.HasIncreased);
        _host.RunSeconds(0.16f);
        Assert.InRange(card.transform.localScale.x, 1.249f, 1.251f);
        card.OnDeselect(new BaseEventData(null));
        _host.RunSeconds(0.16f);
        Assert.InRange(card.transform.localScale.x, 0.999f, 1.001f);
        Assert.False(border.activeSelf);
        // The time scale is static and would carry over into later tests.
        Time.timeScale = 1f;
    }

    [Fact]
    public void SelectingAGrownCardOrDeselectingANormalOneDoesNothing()
    {
        var keeper = new GameObject("Selection").AddComponent<SelectionManager>();
        var card = Card(out var border);
        _host.RunFrames(1);
        card.OnDeselect(new BaseEventData(null));
        Assert.False(card.HasIncreased);
        card.OnSelect(new BaseEventData(null));
        Assert.Same(card.gameObject, keeper.lastSelectedObject); // the selection comes back here when lost
        // Switched off by hand as a marker: a second OnSelect that did its work again would turn
        // the border back on.
        border.SetActive(false);
        card.OnSelect(new BaseEventData(null));
        Assert.False(border.activeSelf);
    }

    [Fact]
    public void TheControlIsSwitchedOnAfterTheUnlockDelayOfRealTime()
    {
        var card = Card(out _);
        Time.timeScale = 0f;
        // The two waits lie on either side of the 0.5 s delay: still locked at 0.4 s, unlocked by
        // 0.6 s.
        _host.RunSeconds(0.4f);
        Assert.False(card.Button!.interactable);
        _host.RunSeconds(0.2f);
        Assert.True(card.Button.interactable);
        Time.timeScale = 1f;

        var never = Card(out _, unlock: 0f);
        _host.RunSeconds(1f);
        Assert.False(never.Button!.interactable); // no delay: the control stays as authored
    }
}
