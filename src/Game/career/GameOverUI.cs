using System.Collections;
using Engine.UI;

/// <summary>
/// The end-of-run screen of a building scene: the game-over sequence after the last hero dies (slow motion, the lose
/// screen, the buttons that fit the run, an automatic consolation reward), the reward of a finished level when the
/// level-exit elevator arrives, the doubled reward and the revive offered for a rewarded advert, and a pause toggle
/// of its own. Rewards are paid in the save data's "Money" and "currentXp".
/// </summary>
public class GameOverUI : SingletonBehaviour<GameOverUI>
{
    public const int RewardMoney = 100;
    public const int RewardXp = 70;
    public const string MoneyKey = "Money";
    public const string XpKey = "currentXp";

    public GameOverButton? gameOverButton;
    public CharacterMovement? characterMovement;
    public GameObject? _Offers;
    public CharacterMovementState? jumpUpState;
    public GameObject? gameoverScreen;
    public GameObject? PauseScreen;
    public GameObject? LoseScreen;
    public GameObject? VictoryeScreen;
    public bool hasEnded;
    public List<SceneReference> introScenes = new();
    public Cards? restartButton, restartCustomGameButton, mainMenuButton, unlockedContinueButton, quitButton, revival;
    public EventSystem? eventSystem;
    public bool isPaused;
    public Health? health;
    public Text? _timer;
    public Text? _Money, _XP, _MoneyVictory, _XPVictory;
    public GameObject? _No;
    public GameObject? _Rev, _Exit;
    public int money, Xp;
    public AudioSource? _sound;

    /// <summary>True once the game-over sequence has started (kept for the callers that test it).</summary>
    public bool isGameOver;
    /// <summary>True once the level-end reward was shown.</summary>
    public bool isVictory;
    /// <summary>The button the sequence chose to focus.</summary>
    public Cards? FocusedButton { get; private set; }

    private bool _consolationPaid;

    protected override void Start()
    {
        // a building's promotion record has read the career numbers from the store
        if (PlayerPromotion.HasInstance) RunStateFlow.PromotionInMemory = true;
        GameOverRules.ResetPromotion();
        eventSystem = FindObjectOfType<EventSystem>();
        SetText(_MoneyVictory, RewardMoney.ToString());
        SetText(_XPVictory, RewardXp.ToString());
    }

    /// <summary>The game-over sequence; waits are real seconds, unaffected by the slowed and frozen clock.</summary>
    public IEnumerator GameOverSetup()
    {
        isGameOver = true;
        _consolationPaid = false;
        TakeTheFallenHero();
        if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(0.1f);
        if (_sound != null) _sound.Play();
        yield return new WaitForSecondsRealtime(4f);

        // the lose screen takes over from a pause screen opened by other means meanwhile
        if (PauseMenu.HasInstance && PauseMenu.Instance.isPaused) PauseMenu.Instance.TogglePauseMenu();
        SetActive(LoseScreen, true);
        SetActive(_Offers, true);
        // the severance on offer shows from the start, not as blank headings until it is paid
        SetText(_Money, RewardMoney.ToString());
        SetText(_XP, RewardXp.ToString());
        if (TimeManager.HasInstance) TimeManager.Instance.FreezeTime();
        bool isIntro = false;
        string active = SceneManager.GetActiveScene().name;
        foreach (var s in introScenes)
            if (s != null && s.SceneName == active) isIntro = true;
        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.02f);
        yield return new WaitForSecondsRealtime(0.5f);

        GameOverRules.SwitchOffMoves();
        Cards? focus = null;
        bool selectNothing = false;
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
        if (isIntro)
        {
            SwitchOn(restartButton);
            SwitchOn(quitButton);
            focus = restartButton;
        }
        else if (GameOverRules.SomethingNewIsUnlocked())
        {
            if (players < 2) selectNothing = true;
            else focus = unlockedContinueButton;
        }
        else if (GameOverRules.IsCustomGame())
        {
            SwitchOn(restartCustomGameButton);
            SwitchOn(mainMenuButton);
            focus = restartCustomGameButton;
        }
        else focus = restartButton;
        FocusedButton = selectNothing ? null : focus;

        if (!selectNothing && players > 1)
        {
            // co-op has no reward step to reveal the buttons: they show now, or the cursor would sit on a hidden
            // button with no way out of the screen
            SwitchOn(focus);
            if (focus != restartCustomGameButton) SwitchOn(mainMenuButton);
            // both players start on the way on; the screen's own first control (the revive offer) is not it
            FocusBothPlayers(LoseScreen, focus != null ? focus.gameObject : null);
            yield break;
        }
        if (!selectNothing && focus != null && eventSystem != null)
        {
            eventSystem.firstSelectedGameObject = focus.gameObject;
            // the restart button waits for the reward; until then keys and pads start on the revive offer
            var start = focus.gameObject.activeInHierarchy || revival == null || !revival.gameObject.activeInHierarchy
                ? focus.gameObject
                : revival.gameObject;
            eventSystem.SetSelectedGameObject(start);
        }
        yield return new WaitForSecondsRealtime(3f);

        // after a revive the game runs again: no decline button over the play
        if ((LoseScreen == null || LoseScreen.activeSelf) && !_consolationPaid) SetActive(_No, true);
        yield return new WaitForSecondsRealtime(6f);

        if (LoseScreen != null && LoseScreen.activeSelf)
        {
            Debug.Log("No revive: paying the consolation reward");
            OnButton();
        }
    }

    /// <summary>The consolation reward, then restart and main menu.</summary>
    public void OnButton()
    {
        // the decline button pays at once; the sequence's own step then finds the reward paid
        if (_consolationPaid) return;
        _consolationPaid = true;
        SetActive(_Offers, true);
        SetActive(_Rev, false);
        SetActive(_No, false); // declined: only the way on is left
        SetActive(_Exit, true);
        SetText(_Money, RewardMoney.ToString());
        SetText(_MoneyVictory, RewardMoney.ToString());
        SetText(_XP, RewardXp.ToString());
        SetText(_XPVictory, RewardXp.ToString());
        PayReward();
        if (revival != null) revival.gameObject.SetActive(false);
        if (restartButton != null) restartButton.gameObject.SetActive(true);
        if (mainMenuButton != null) mainMenuButton.gameObject.SetActive(true);
        if (_timer != null) _timer.gameObject.SetActive(false);
        if (_Money != null) _Money.gameObject.SetActive(true);
        // Keys and pads need a selection: when the sequence chose none (something new was unlocked) or the one it
        // chose is gone, restart takes it.
        var selected = eventSystem != null ? eventSystem.currentSelectedGameObject : null;
        if (eventSystem != null && restartButton != null && (selected == null || !selected.activeInHierarchy))
            eventSystem.SetSelectedGameObject(restartButton.gameObject);
    }

    /// <summary>The level-end reward, paid as the panel shows.</summary>
    public void Victory()
    {
        isVictory = true;
        SetActive(_Offers, true);
        SetText(_MoneyVictory, RewardMoney.ToString());
        SetText(_XPVictory, RewardXp.ToString());
        PayReward();
        SetActive(VictoryeScreen, true);
        // keys and pads start on the panel's first button, both players' cursors too in co-op
        if (VictoryeScreen != null && VictoryeScreen.GetComponentInChildren<Selectable>() is { } first)
        {
            if (eventSystem != null) eventSystem.SetSelectedGameObject(first.gameObject);
            if (PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1) FocusBothPlayers(VictoryeScreen, first.gameObject);
        }
    }

    // in co-op the shared selection is off: each player's cursor goes to the button the panel starts on, and the
    // panel keeps that button as the one it comes back to
    private static void FocusBothPlayers(GameObject? panel, GameObject? button)
    {
        if (button == null) return;
        if (panel != null && panel.GetComponent<ModalScreen>() is { } screen) screen.firstSelected = button;
        ModalScreen.FocusCursors(button, null);
    }

    /// <summary>
    /// The hero a revive brings back is the one who fell last: in co-op that may be player 2, while the scene's
    /// references name player 1 (who may have fallen first and left the player list).
    /// </summary>
    private void TakeTheFallenHero()
    {
        if (!PlayerManager.HasInstance) return;
        foreach (var unit in PlayerManager.Instance.players)
        {
            if (unit == null || unit.GetComponent<Health>() is not { } fallen || fallen.IsAlive) continue;
            health = fallen;
            if (unit.GetComponent<CharacterMovement>() is { } movement) characterMovement = movement;
            return;
        }
    }

    /// <summary>The doubled reward for an advert: paid at once, once.</summary>
    public void Button2x()
    {
        if (gameOverButton != null) gameOverButton.x2 = true;
        GameOverRules.ShowRewardedAd();
        if (TextOf(_MoneyVictory) == "200" && TextOf(_Money) == "200") return;
        PayReward();
        SetText(_Money, (2 * RewardMoney).ToString());
        SetText(_MoneyVictory, (2 * RewardMoney).ToString());
        SetText(_XP, (2 * RewardXp).ToString());
        SetText(_XPVictory, (2 * RewardXp).ToString());
    }

    /// <summary>The revive for an advert: the hero gets up at full health and the clock runs again.</summary>
    public void Resurrection()
    {
        if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(1f);
        SetActive(_Offers, false);
        GameOverRules.ShowRewardedAd();
        SetActive(_No, false);
        if (health != null) health.Reset();
        SetActive(LoseScreen, false);
        if (TimeManager.HasInstance) TimeManager.Instance.UnfreezeTime();
        else Time.timeScale = 1f;
        hasEnded = false;
        isGameOver = false;
        // nothing of the end screen stays selected under the play (a key press would restart the run)
        if (eventSystem != null)
        {
            eventSystem.firstSelectedGameObject = null;
            eventSystem.SetSelectedGameObject(null);
        }
        if (characterMovement != null && jumpUpState != null) characterMovement.PlayMovementState(jumpUpState, true, -1);
    }

    public void TogglePauseMenu()
    {
        isPaused = !isPaused;
        Cursor.visible = isPaused;
        Debug.Log("Cursor visible " + (isPaused ? "True" : "False"));
        if (isPaused)
        {
            SetActive(PauseScreen, true);
            if (TimeManager.HasInstance) TimeManager.Instance.FreezeTime();
            GameOverRules.SwitchOffMoves();
        }
        else
        {
            if (TimeManager.HasInstance) TimeManager.Instance.UnfreezeTime();
            SetActive(PauseScreen, false);
            GameOverRules.MovesSelectable();
        }
    }

    public void GameOver()
    {
        SetActive(gameoverScreen, true);
        hasEnded = true;
    }

    private void PayReward()
    {
        money = SaveData.Load(MoneyKey, money) + RewardMoney;
        Xp = SaveData.Load(XpKey, Xp) + RewardXp;
        SaveData.Save(MoneyKey, money);
        SaveData.Save(XpKey, Xp);
    }

    private static void SwitchOn(Cards? button)
    {
        if (button != null) button.SetActiveAndSwitchOn();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static string TextOf(Text? label) => label != null ? label.text : "";
}
