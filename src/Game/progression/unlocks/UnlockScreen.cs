using System.Collections;
using Engine.UI;

/// <summary>
/// The scene after a won career when something new was unlocked: one card per newly unlocked archetype and one for
/// the custom-game mode, side by side 1920 units apart; the continue button slides to the next card and after the
/// last loads the archetype screen. On its way in it unlocks what is due, resets the promotion record and starts a
/// new run state.
/// </summary>
public class UnlockScreen : Behaviour
{
    public const float CardSpacing = 1920f;

    public GameObject? _architypeUnlockPrefab;
    public GameObject? _customGameUnlockPrefab;
    public int _numberOfUnlocks;
    public int _numberOfClicks;
    public SceneReference _archetypeScene = new(SceneNames.ArchetypeSelect);
    public GameObject? _continueButton;

    public int NumberOfUnlocks => _numberOfUnlocks;

    protected override void Awake()
    {
        if (_continueButton != null && _continueButton.TryGetComponent<Button>(out var button)) button.onClick.AddListener(Continue);
    }

    protected override void Start() => StartCoroutine(ShowUnlocks());

    private IEnumerator ShowUnlocks()
    {
        yield return new WaitForSecondsRealtime(0.01f);
        var unlocks = UnlockManager.HasInstance ? UnlockManager.Instance : null;
        if (unlocks != null)
        {
            for (int i = 0; i < unlocks._archetypes.Length && i < unlocks.unlocked.Length; i++)
            {
                var a = unlocks._archetypes[i];
                if (a == null || unlocks.unlocked[i] >= 1 || !UnlockManager.RuleMet(a)) continue;
                var card = AddCard(_architypeUnlockPrefab);
                if (card != null && card.TryGetComponent<UnlockArchitypeUI>(out var ui)) ui.archetype = a;
            }
            unlocks.UnlockArchetypes();
            if (!unlocks.hasUnlockedCustomGame && unlocks.TryUnlockCustomGame(PlayerPromotion.bossesDefeated))
                AddCard(_customGameUnlockPrefab);
        }
        if (_continueButton != null) CoopFocus.SelectForEventSystem(_continueButton);
        yield return new WaitForSecondsRealtime(0.1f);
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.ResetPromotion();
        if (GameProgressManager.HasInstance) GameProgressManager.Instance.ClearProgress();
    }

    private GameObject? AddCard(GameObject? template)
    {
        if (template == null) return null;
        var card = Instantiate(template, transform.position, transform.rotation);
        card.transform.SetParent(transform, false);
        card.transform.localScale = Vector3.one;
        var rt = card.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(CardSpacing * _numberOfUnlocks, 0f);
        card.SetActive(true);
        _numberOfUnlocks++;
        return card;
    }

    /// <summary>The continue button: the next card, or the archetype screen after the last one.</summary>
    public void Continue()
    {
        if (_continueButton != null) _continueButton.transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.25f * Time.timeScale, 10, 1f).SetRealTime();
        if (_numberOfClicks + 1 >= _numberOfUnlocks)
        {
            _archetypeScene.Load();
            return;
        }
        transform.LocalMoveXTo(-CardSpacing * (_numberOfClicks + 1), 0.5f * Time.timeScale).SetRealTime();
        _numberOfClicks++;
    }
}
