using Engine.UI;

/// <summary>The preference keys of the scene chain.</summary>
public static class FlowKeys
{
    public const string HasBeenThroughNightmare = "Has_Been_Through_Nightmare";
    public const string BrumskTrainingComplete = "Brumsk_Training_Complete";
    public const string LastMode = "LVL";
    public const string OnceSuffix = " Once";

    public static bool PassedNightmare => PlayerPrefs.GetInt(HasBeenThroughNightmare, 0) > 0;
}

/// <summary>A narrative scene's next-scene button: a click goes on, skipping ahead once the nightmare was passed.</summary>
public class NextSceneButton : Behaviour, ISubmitHandler
{
    public SceneReference? _nextScene;
    public SceneReference? _skipToIfHasPassedNightmare;
    public EffectSoundBank? _sound;
    public bool _hasClicked;

    public void OnSubmit(BaseEventData eventData) => MouseSubmit();

    public void MouseSubmit()
    {
        _hasClicked = true;
        _sound.PlayAt(transform);
    }

    protected override void Update()
    {
        if (!_hasClicked) return;
        Cursor.visible = false;
        _hasClicked = false;
        if (FlowKeys.PassedNightmare && _skipToIfHasPassedNightmare != null && _skipToIfHasPassedNightmare.IsValid)
            SceneFlow.Load(_skipToIfHasPassedNightmare);
        else SceneFlow.Load(_nextScene);
    }
}

/// <summary>Escape goes on to the next scene (in the introduction only once the nightmare was passed).</summary>
public class EscQuit : Behaviour
{
    public bool disableIfIntro;
    public SceneReference? _nextScene;

    protected override void Start()
    {
        if (disableIfIntro && !FlowKeys.PassedNightmare) enabled = false;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Next();
    }

    public void Next() => SceneFlow.Load(_nextScene);
}

/// <summary>Quits the game after its delay, counting at most a thirtieth of a second per frame.</summary>
public class QuitScreen : Behaviour
{
    public float _delay = 2f;

    protected override void Update()
    {
        if (_delay > 0f)
        {
            _delay -= Mathf.Clamp(Time.deltaTime, 0f, 0.0334f);
            return;
        }
        Application.Quit();
    }
}

/// <summary>Ends a narrative scene after a delay with the wipe on the first hero, fading its sounds down.</summary>
public class SkipSceneAfterTime : Behaviour
{
    public float delay = 10f;
    public bool _hasSkipped;
    public List<AudioSource> _audioSources = new();

    protected override void Update()
    {
        if (!_hasSkipped)
        {
            if (Time.timeSinceLevelLoad > 0.1f)
            {
                delay -= Time.deltaTime;
                if (delay <= 0f)
                {
                    _hasSkipped = true;
                    var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
                    if (SceneFadeOutWipe.HasInstance)
                        SceneFadeOutWipe.Instance.FadeOut(hero != null ? hero.Movement._rigidbody?.transform ?? hero.transform : null);
                }
            }
            if (!_hasSkipped) return;
        }
        foreach (var source in _audioSources)
        {
            if (source == null) continue;
            source.volume = Mathf.MoveTowards(source.volume, 0f, 0.15f * Time.deltaTime);
            source.pitch = Mathf.MoveTowards(source.pitch, 0.33f, 0.5f * Time.deltaTime);
        }
    }
}

/// <summary>Walking past a point loads the next scene, once.</summary>
public class ChangeSceneAfterWalking : Behaviour
{
    public Transform? _trackingTransform;
    public float _triggerX = 12f;
    public SceneReference? _nextScene;
    public bool _hasTriggered;

    protected override void Update()
    {
        if (_hasTriggered || _trackingTransform == null || _trackingTransform.position.x <= _triggerX) return;
        _hasTriggered = true;
        SceneFlow.Load(_nextScene);
    }
}

/// <summary>The nightmare level marks itself passed after a few seconds, or when it ends.</summary>
public class NightmareLevel : Behaviour
{
    public float _afterTime = 6f;

    protected override void Update()
    {
        if (_afterTime <= 0f) return;
        _afterTime -= Time.smoothDeltaTime;
        if (_afterTime <= 0f) PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 1);
    }

    protected override void OnDestroy() => PlayerPrefs.SetInt(FlowKeys.HasBeenThroughNightmare, 1);
}

/// <summary>The tip screens: each one shown moves on to the next tip.</summary>
public class ThumbTips : Behaviour
{
    public static int _tipIndex = -1;
    public Text? label;
    public TextLabel? text;
    public List<string> _tips = new();

    static ThumbTips()
    {
        EngineLoop.ResetState += () => _tipIndex = -1;
    }

    protected override void Awake() => _tipIndex++;

    protected override void Start()
    {
        if (_tips.Count == 0) return;
        string tip = _tips[((_tipIndex % _tips.Count) + _tips.Count) % _tips.Count];
        if (label != null) label.text = tip;
        if (text != null) text.text = tip;
    }
}

/// <summary>
/// The developer restart keys (as the editor, or with Left Control held): Backspace restarts the scene with a fresh
/// run (keeping two players when two play), Delete saves the run and reloads the scene. A narrative scene hides
/// the HUD at once.
/// </summary>
public class RestartScene : Behaviour
{
    public bool _isNarrativeScene;

    protected override void Start()
    {
        if (_isNarrativeScene && HUDHolder.HasInstance) HUDHolder.Instance.QuickHide();
    }

    protected override void Update()
    {
        if (!Application.isEditor && !Input.GetKey(KeyCode.LeftControl)) return;
        string scene = SceneManager.GetActiveScene().name;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            if (GameProgressManager.HasInstance)
            {
                GameProgressManager.Instance.ClearProgress();
                if (PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1) GameProgressManager.Instance.AddSecondPlayer(null);
            }
            SceneFlow.Load(scene);
            Time.timeScale = 1f;
            Time.fixedDeltaTime = 0.01f;
        }
        else if (Input.GetKeyDown(KeyCode.Delete))
        {
            if (GameProgressManager.HasInstance) GameProgressManager.Instance.SaveProgress();
            var state = GameProgressManager.CurrentGameState;
            Debug.Log("RESTART SCENE  promotionLevel " + (state?.promotionLevel ?? 0) + "  promotionDoorLevel " + (state?.promotionDoorLevel ?? 0));
            SceneFlow.Load(scene);
            if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(1f);
        }
    }
}

/// <summary>The secret gym: when every move trigger has been used often enough, the training is complete and the scene wipes out.</summary>
public class GymCompleteTrigger : Behaviour
{
    public List<PlayerMovementTrigger> _triggers100 = new();
    public List<PlayerMovementTrigger> _triggers10 = new();
    public bool _hasTriggered;
    public EffectSoundBank? _sound;

    public bool IsComplete
    {
        get
        {
            foreach (var t in _triggers100)
                if (t != null && t.TriggerCount <= 99) return false;
            foreach (var t in _triggers10)
                if (t != null && t.TriggerCount <= 9) return false;
            return true;
        }
    }

    protected override void Update()
    {
        if (_hasTriggered || !IsComplete) return;
        _hasTriggered = true;
        StartCoroutine(Complete());
    }

    private System.Collections.IEnumerator Complete()
    {
        PlayerPrefs.SetInt(FlowKeys.BrumskTrainingComplete, 1);
        if (MusicManager.HasInstance) MusicManager.Instance.FadeOut();
        yield return new WaitForSeconds(1f);
        _sound.Play(transform.position);
        yield return new WaitForSeconds(1.5f);
        var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        if (SceneFadeOutWipe.HasInstance)
            SceneFadeOutWipe.Instance.FadeOut(hero != null && hero.Movement._head != null ? hero.Movement._head.transform : null);
    }
}

/// <summary>
/// A story caption over the start of a level: shown in full for <see cref="hold"/> seconds of real time (a key
/// press cuts it short), then faded out over <see cref="fade"/> seconds and switched off. A frame counts at most a
/// twentieth of a second, so a long first frame (the level loading) does not eat it. With <see cref="freezeWhileShown"/>
/// the game stands still while the caption is shown in full.
/// </summary>
public class StoryCaption : Behaviour
{
    public CanvasGroup? group;
    public float hold = 4f;
    public float fade = 1.5f;
    public bool freezeWhileShown;
    private float _shown;
    private bool _frozen;

    public bool IsShowing => group != null && group.gameObject.activeSelf && group.alpha > 0f;

    protected override void Update()
    {
        if (group == null || !group.gameObject.activeSelf) return;
        // the key that started the level is not the one that skips its caption
        if (_shown > 0.5f && _shown < hold && Input.anyKeyDown) _shown = hold;
        _shown += Mathf.Min(Time.unscaledDeltaTime, 0.05f);
        bool full = _shown < hold;
        if (full && freezeWhileShown && !_frozen && TimeManager.HasInstance)
        {
            TimeManager.Instance.FreezeTime();
            _frozen = true;
        }
        if (!full) Unfreeze();
        group.alpha = fade > 0f ? 1f - Mathf.Clamp01((_shown - hold) / fade) : (full ? 1f : 0f);
        if (group.alpha <= 0f) group.gameObject.SetActive(false);
    }

    private void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        if (TimeManager.HasInstance) TimeManager.Instance.UnfreezeTime();
    }

    protected override void OnDestroy() => Unfreeze();
}
