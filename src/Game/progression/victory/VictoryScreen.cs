/*
 * Plays the ending of a won building and carries out the player's choice. StartVictory launches
 * one coroutine that moves the camera through repeated Rise steps and triggers the music and the
 * choice panel at set heights on the way. Its waits and steps use real time, because the time
 * scale is changed meanwhile. The panels are filled in by VictoryScreenUI, whose buttons call the
 * public methods at the end of the class. The custom panel must be assigned before Start, which
 * collects its delayed choices.
 */
using System.Collections;
using Engine.UI;

/// <summary>
/// Turns a won building scene into the victory: time slows, the music fades, the HUD slides away, the camera rises
/// ten units, the victory music starts and the choices appear (a custom game shows its own message, crawling up
/// when it is taller than its area). The choices store the run and the trophies and lead to the unlock scene, a new
/// career, the training gym or back to the custom-game editor.
/// </summary>
public class VictoryScreen : SingletonBehaviour<VictoryScreen>
{
    public AudioClip? _victoryMusic;
    public AudioClip? _victoryMusicLow;
    public SceneReference _sceneUnlock = new(SceneNames.UnlockScene);
    public SceneReference _sceneNewCareer = new(SceneNames.JobHunt);
    public SceneReference _sceneGym = new(SceneNames.SecretGym);
    public SceneReference _sceneEditCustomGame = new(SceneNames.CustomGameSetup);
    public Transform? _cameraTransform;
    public GameObject? _firstChoice;
    public GameObject? _brumskChoice;
    /// <summary>
    /// Set on the first StartVictory and not cleared in this class, so later calls do nothing.
    /// </summary>
    public bool _hasWon;
    public bool _isKerfold;
    public OfficeArchitype? _brumskArchitype;
    public GameObject? _customGameScreen;
    public Text? _customGameText;
    public float _customGameTextViewportSize = 500f;
    public float _crawlInitialDelay = 3f;
    public float _crawlSpeed = 30f;
    public AppearAfterTime[] _customGameAppearingChoiceButtons = Array.Empty<AppearAfterTime>();
    public bool _hasShownCustomGameButtons;

    public const float RiseHeight = 10f;

    public bool HasWon => _hasWon;

    protected override void Start()
    {
        if (CameraFloorMovement.HasInstance) _cameraTransform = CameraFloorMovement.Instance.transform;
        var starting = GameProgressManager.HasInstance ? GameProgressManager.Instance.startingArchitype : null;
        // The null check matters: with no special archetype set and no progress manager, both
        // sides would be null and compare as equal.
        _isKerfold = _brumskArchitype != null && starting == _brumskArchitype;
        // The panel is inactive at this point, so the search has to include inactive objects.
        if (_customGameScreen != null)
            _customGameAppearingChoiceButtons = _customGameScreen.GetComponentsInChildren<AppearAfterTime>(true);
    }

    /// <summary>Starts the victory sequence (once).</summary>
    public void StartVictory()
    {
        if (_hasWon) return;
        _hasWon = true;
        StartCoroutine(VictoryRoutine());
    }

    private static bool IsCustomGame => CustomGameManager.HasInstance;

    private IEnumerator VictoryRoutine()
    {
        // Stops the floor movement's own updates while this routine moves the same transform.
        if (CameraFloorMovement.HasInstance) CameraFloorMovement.Instance.enabled = false;
        if (MusicManager.HasInstance) MusicManager.Instance.FadeOut();
        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.1f);
        // Measured in real time: at a time scale of 0.1, a scaled wait of 3 seconds would last 30.
        yield return new WaitForSecondsRealtime(3f);

        if (TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(1f);
        if (HUDHolder.HasInstance) HUDHolder.Instance.Hide();
        // Taken after the wait, from the camera's height at that moment. From y 12 the target is
        // 22, the music starts at 15 and the choices appear at 20.6.
        float target = CameraY + RiseHeight;

        while (CameraY < target - 7f) yield return Rise(target);
        if (MusicManager.HasInstance) MusicManager.Instance.FadeInVictory(_victoryMusic, _victoryMusicLow);
        while (CameraY < target - 1.4f) yield return Rise(target);

        bool crawl = false;
        float crawlTarget = 0f;
        if (IsCustomGame)
        {
            if (_customGameScreen != null) _customGameScreen.SetActive(true);
            // Holds the choices back in the same frame the panel is shown, so that they wait for
            // ReleaseCustomGameChoices.
            foreach (var b in _customGameAppearingChoiceButtons)
                if (b) b.enabled = false;
            // No loaded game or no message gives an empty text: nothing crawls, and the choices
            // are released once the rise ends.
            string message = CustomGameManager.Instance.LoadedGame?.victoryMessage ?? "";
            if (!string.IsNullOrEmpty(message) && _customGameText != null)
            {
                _customGameText.text = message;
                // The text's height follows its content only after a layout pass. Without this
                // wait and the forced update, the height read below could still be the old one.
                yield return new WaitForEndOfFrame();
                Canvas.ForceUpdateCanvases();
                var rt = _customGameText.rectTransform;
                float h = rt.GetLocalHeight(), y = rt.anchoredPosition.y;
                // A message 800 high at y 0 in a view of 500 stops at 800 + 0 - |0 - 500| = 300,
                // where its end shows. One 400 high fits and does not crawl.
                crawlTarget = CrawlTarget(h, y, _customGameTextViewportSize);
                crawl = _customGameTextViewportSize < Mathf.Abs(h + y);
            }
        }
        else if (_isKerfold && _brumskChoice != null) _brumskChoice.SetActive(true);
        else if (_firstChoice != null) _firstChoice.SetActive(true);

        while (CameraY < target) yield return Rise(target);
        // Normal and special runs are done here; the rest concerns the custom message.
        if (!IsCustomGame) yield break;

        if (crawl && _customGameText != null)
        {
            yield return new WaitForSecondsRealtime(_crawlInitialDelay);
            var rt = _customGameText.rectTransform;
            while (rt.anchoredPosition.y < crawlTarget)
            {
                // Holding any key or pad button releases the choices early and speeds the crawl up
                // eightfold: 300 units take 1.25 seconds instead of 10 at the default speed.
                bool held = Input.anyKey || AnyPadButton();
                if (held && !_hasShownCustomGameButtons) ReleaseCustomGameChoices();
                float step = _crawlSpeed * Time.unscaledDeltaTime * (held ? 8f : 1f);
                var p = rt.anchoredPosition;
                // Never passes the target, so the loop ends exactly on it.
                rt.anchoredPosition = new Vector2(p.x, Mathf.MoveTowards(p.y, crawlTarget, step));
                yield return null;
            }
        }
        // Covers a message that did not crawl, or one that crawled to its end without a key held.
        if (!_hasShownCustomGameButtons) ReleaseCustomGameChoices();
    }

    /// <summary>Where a message of height h at anchored y stops crawling in a viewport of that size.</summary>
    public static float CrawlTarget(float h, float y, float viewport) => h + y - Mathf.Abs(Mathf.Abs(y) - viewport);

    private static bool AnyPadButton()
    {
        foreach (var pad in Gamepad.all)
            if (pad.anyButton) return true;
        return false;
    }

    private void ReleaseCustomGameChoices()
    {
        foreach (var b in _customGameAppearingChoiceButtons)
            if (b) b.enabled = true;
        // Set even when there are no choices, so the release happens once.
        _hasShownCustomGameButtons = true;
    }

    private float CameraY => _cameraTransform != null ? _cameraTransform.position.y : 0f;

    /// <summary>One rise step at the end of the frame: straight up by at most 0.5 × the real frame time, then eased.</summary>
    private IEnumerator Rise(float target)
    {
        yield return new WaitForEndOfFrame();
        if (_cameraTransform == null) yield break;
        float dt = Time.unscaledDeltaTime;
        var p = _cameraTransform.position;
        var goal = p.WithY(target);
        // The fixed part guarantees arrival, since easing alone would only draw nearer. With 10
        // units left and a frame of 0.02 s it adds 0.01 and the easing about 0.04, so the rise
        // slows from roughly 2.5 to 0.5 units per second.
        p = Vector3.MoveTowards(p, goal, 0.5f * dt);
        _cameraTransform.position = Vector3.Lerp(p, goal, Mathf.Clamp01(dt * 0.2f));
    }

    /// <summary>
    /// Each call adds one and saves at once. The raise button calls it before EndGame.
    /// </summary>
    public void RaiseWage()
    {
        if (!UnlockManager.HasInstance) return;
        UnlockManager.Instance.minimumWage++;
        UnlockManager.Instance.SaveUnlocks();
    }

    /// <summary>
    /// Has to run before NewRun, which resets the promotion and clears the progress saved here.
    /// </summary>
    private void StoreRun()
    {
        if (GameProgressManager.HasInstance) GameProgressManager.Instance.SaveProgress();
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.SavePlayerPromotion();
        if (UnlockManager.HasInstance) UnlockManager.Instance.UnlockTrophy();
    }

    private static void NewRun()
    {
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.ResetPromotion();
        if (GameProgressManager.HasInstance) GameProgressManager.Instance.ClearProgress();
    }

    /// <summary>
    /// With something new unlocked, it leaves for the unlock scene without calling NewRun, so the
    /// run's state is still there.
    /// </summary>
    public void EndGame()
    {
        Debug.Log("End game ");
        StoreRun();
        if (UnlockManager.HasInstance && UnlockManager.Instance.CheckIfSomethingNewIsUnlocked())
        {
            _sceneUnlock.Load();
            return;
        }
        NewRun();
        _sceneNewCareer.Load();
    }

    public void GoToGym()
    {
        Debug.Log("End game - go to gym ");
        StoreRun();
        // Called directly because this path skips the unlock scene.
        if (UnlockManager.HasInstance) UnlockManager.Instance.UnlockArchetypes();
        NewRun();
        _sceneGym.Load();
    }

    /// <summary>
    /// Neither stores nor resets the run. The save name goes into a static field before the load so
    /// that it outlives the scene change; with no game loaded, the field keeps its value.
    /// </summary>
    public void RestructureCompany()
    {
        if (CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame is { } game)
            CustomGameSetupUI.saveToLoad = game.saveName;
        _sceneEditCustomGame.Load();
    }
}
