using System.Collections;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The heroes' shared slow-motion power. Hits on enemies and their deaths fill the meter; once it is full either
/// hero's secondary button slows time to 0.4 for 5 s of real time, with music and effects muffled and pitched down.
/// While the routine runs it owns the time scale: the time manager is switched off.
/// </summary>
public class SpecialAbilities : SingletonBehaviour<SpecialAbilities>
{
    public const float SlowScale = 0.4f;
    public const float EaseRate = 1.5f;
    public const float PowerDuration = 5f;
    public const float BaseFixedStep = 0.01f;

    public CharacterInput? _input;
    public CharacterInput? _input2;
    public AudioMixer? audioMixer;
    public float specialAbilityAmount;
    public float _currentAmt;
    public bool canUse;
    public Text? specialPercentage;
    public Text? readyToUseText;
    public Text? readyToUseInputText;
    public Text? slowDownText;
    public float _flashTime;
    public Color _color;
    public Vector3 _textPosition;
    Coroutine? _timeSlowCoroutine;

    public CharacterInput? Input => _input;
    public bool IsInSlowMo => _timeSlowCoroutine != null;

    protected override void Start()
    {
        FindInputs();
        UpdateAbilityBar(0f);
        Show(readyToUseText, false);
        Show(specialPercentage, true);
        Show(slowDownText, false);
        if (specialPercentage)
        {
            _color = specialPercentage!.color;
            _textPosition = specialPercentage.transform.localPosition;
        }
    }

    // The heroes' inputs. A hero that is not yet registered when the manager first runs (it wakes later in the
    // scene's set-up) or a second player who joins later is picked up on a later frame.
    void FindInputs()
    {
        if (!UnitManager.HasInstance) return;
        if (!_input)
        {
            var hero = UnitManager.Instance.GetHero(0) ?? UnitManager.Instance.GetHero();
            if (hero) _input = hero!.GetComponent<CharacterInput>();
        }
        if (!_input2 && PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1)
        {
            var other = UnitManager.Instance.GetHero(1);
            if (other && other!.GetComponent<CharacterInput>() != _input) _input2 = other.GetComponent<CharacterInput>();
        }
    }

    static void Show(Text? label, bool shown)
    {
        if (label) label!.gameObject.SetActive(shown);
    }

    /// <summary>Adds to the meter (not while the power is ready or in use), shows it as a percentage, then checks it.</summary>
    public void UpdateAbilityBar(float increaseAmt)
    {
        if (!canUse) specialAbilityAmount += increaseAmt;
        if (specialPercentage) ShowPercentage(specialPercentage!, Mathf.RoundToInt(100f * specialAbilityAmount));
        CheckBar();
    }

    // the meter's texts from "0%" to "100%", made once: a hit that moves the meter makes no string, not even the
    // first time a value is shown
    private static readonly string[] s_percentTexts = MakePercentTexts();

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int p = 0; p < texts.Length; p++) texts[p] = p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    // past the table (a hit that fills the meter shows its overshoot for the frame) the label takes the characters
    static void ShowPercentage(Text label, int percent)
    {
        if ((uint)percent < (uint)s_percentTexts.Length)
        {
            label.text = s_percentTexts[percent];
            return;
        }
        Span<char> chars = stackalloc char[16];
        percent.TryFormat(chars, out int n);
        chars[n++] = '%';
        label.SetText(chars[..n]);
    }

    public void CheckBar()
    {
        if (specialAbilityAmount < 1f) return;
        specialAbilityAmount = 1f;
        canUse = true;
        Show(readyToUseText, true);
        Show(specialPercentage, false);
        if (readyToUseInputText) readyToUseInputText!.text = Gamepad.all.Count == 0 ? "Press X" : "Press Y";
    }

    /// <summary>The slow motion of a move, for its own duration, whatever the meter holds.</summary>
    public void CocaineTimeSlow(float duration)
    {
        if (_timeSlowCoroutine == null) _timeSlowCoroutine = StartCoroutine(UseAbility(duration));
    }

    static bool ManagerPaused => TimeManager.HasInstance && TimeManager.Instance.IsPaused;

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(KeyCode.KeypadPlus)) UpdateAbilityBar(0.5f);
        if (!_input || (!_input2 && PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers > 1)) FindInputs();

        bool pressed = (_input && _input!.PressSecondary()) || (_input2 && _input2!.PressSecondary());
        if (pressed && Time.timeScale >= 0.1f && canUse && specialAbilityAmount >= 1f && _timeSlowCoroutine == null && !ManagerPaused)
        {
            _timeSlowCoroutine = StartCoroutine(UseAbility(PowerDuration));
            specialAbilityAmount = 0f;
            UpdateAbilityBar(0f);
        }

        if (specialAbilityAmount != _currentAmt)
        {
            if (specialAbilityAmount > _currentAmt) _flashTime = 0.2f;
            _currentAmt = specialAbilityAmount;
        }
        if (_flashTime > 0f)
        {
            _flashTime = Mathf.Max(0f, _flashTime - Time.deltaTime);
            if (specialPercentage)
            {
                float g = 2f * _flashTime;
                specialPercentage!.color = new Color(_color.r + g, _color.g + g, _color.b + g, _color.a + g);
                if (specialAbilityAmount > 0f)
                {
                    float a = 1f + 0.5f * specialAbilityAmount;
                    float f = Mathf.Clamp(2f * _flashTime, 0f, 1f);
                    float t = Time.time;
                    specialPercentage.transform.localPosition = _textPosition +
                        new Vector3(a * f * Mathf.Sin(a * 22f * t) * 8f, a * f * Mathf.Sin(a * 24f * t) * 8f, 0f);
                }
            }
        }
    }

    /// <summary>The routine: ease time down to 0.4, hold for the duration of real time, ease back to 1.</summary>
    public IEnumerator UseAbility(float duration)
    {
        Show(readyToUseText, false);
        Show(specialPercentage, false);
        Show(slowDownText, true);
        while (Time.timeScale > SlowScale)
        {
            if (TimeManager.HasInstance)
            {
                TimeManager.Instance.enabled = false;
                TimeManager.Instance.LerpTimeScaleTo(SlowScale);
            }
            Time.timeScale = Mathf.MoveTowards(Time.timeScale, SlowScale, EaseRate * Time.unscaledDeltaTime);
            AudioStep(Time.timeScale);
            yield return new WaitForEndOfFrame();
        }
        Time.timeScale = SlowScale;
        Time.fixedDeltaTime = BaseFixedStep * SlowScale;
        yield return new WaitForSecondsRealtime(duration);
        if (ManagerPaused)
        {
            EndTimeSlowCoroutine();
            yield break;
        }
        while (Time.timeScale < 1f)
        {
            Time.timeScale = Mathf.MoveTowards(Time.timeScale, 1f, EaseRate * Time.unscaledDeltaTime);
            AudioStep(Time.timeScale);
            yield return new WaitForEndOfFrame();
        }
        if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(1f);
        EndTimeSlowCoroutine();
    }

    void AudioStep(float s)
    {
        float a = (s - SlowScale) * 1.6667f;
        Time.fixedDeltaTime = BaseFixedStep * s;
        SetMixer("LowPassFrequency", 5000f * a * a + 400f);
        SetMixer("SFXLowPassFrequency", 5000f * a * a + 2000f);
        SetMixer("SFXPitchShift", 0.25f * a + 0.75f);
    }

    void SetMixer(string parameter, float value)
    {
        if (audioMixer != null) audioMixer.SetFloat(parameter, value);
    }

    public void EndTimeSlowCoroutine()
    {
        SetMixer("LowPassFrequency", 50000f);
        SetMixer("SFXLowPassFrequency", 50000f);
        SetMixer("SFXPitchShift", 1f);
        if (TimeManager.HasInstance) TimeManager.Instance.enabled = true;
        canUse = false;
        Show(readyToUseText, false);
        Show(specialPercentage, true);
        Show(slowDownText, false);
        _timeSlowCoroutine = null;
    }

    /// <summary>
    /// Ends a running slow motion at once and stops its routine, so that a screen which then slows time for its
    /// own cards keeps the time scale: a routine left running would ease time back to 1 under it.
    /// </summary>
    public void CancelAbilities()
    {
        if (_timeSlowCoroutine == null) return;
        StopCoroutine(_timeSlowCoroutine);
        EndTimeSlowCoroutine();
    }
}
