/*
 * Keeps the graphics choice in static flags that the instances share, loaded from the preferences
 * by the first one to start. Each instance then sets the light on its own object and, where check
 * boxes are assigned, draws their state. A click on a tier box changes the flags, redraws the
 * boxes, stores the tier and makes the instances in the scene check their lights again. The panel
 * half swaps the pause buttons for the settings and moves the focus along; the pause menu reads
 * settingIsOpen to ignore its pause key meanwhile.
 */
using Engine.UI;

/// <summary>
/// The graphics tier of this process (powerful, average or weak) and the motion-blur switch. On a light it switches
/// that light for the chosen tier; on the pause screen it is also the graphics settings panel with its check boxes.
/// </summary>
public class DisableLightForBetterPerformance : Behaviour, IMultiplePlayerCursorHandler
{
    public const string AverageKey = "Settings_onlyHasAveragePC";
    public const string WeakKey = "Settings_onlyHasWeakPC";
    public const string MotionBlurKey = "Settings_disableMotionBlur";

    /// <summary>
    /// Two flags hold three tiers: both false is powerful, otherwise the true one names the tier.
    /// The two box handlers never leave both true.
    /// </summary>
    public static bool _onlyHasAveragePC;
    public static bool _onlyHasWeakPC;
    public static bool _disableMotionBlur;
    public static bool _hasLoadedPerformanceSettings;

    static DisableLightForBetterPerformance()
    {
        EngineLoop.ResetState += () =>
        {
            _onlyHasAveragePC = false;
            _onlyHasWeakPC = false;
            _disableMotionBlur = false;
            // Clearing this too makes the next Start read the preferences again instead of keeping
            // the defaults set above.
            _hasLoadedPerformanceSettings = false;
        };
    }

    /// <summary>
    /// With these defaults a light burns on the powerful tier alone.
    /// </summary>
    [SerializeField] private bool _worksOnPowerfulPC = true;
    [SerializeField] private bool _worksOnAveragePC;
    [SerializeField] private bool _worksOnWeakPC;
    [SerializeField] private Sprite? _checkedIcon;
    [SerializeField] private Sprite? _uncheckedIcon;
    [SerializeField] private Image? _buttonImage;
    [SerializeField] private Image? _buttonImageWeak;
    [SerializeField] private Image? _buttonImageMotionBlur;
    [SerializeField] private GameObject? _buttonsParent;
    [SerializeField] private RectTransform? _graphicSettingsPanel;
    public bool settingIsOpen;
    private EventSystem? _eventSystem;

    public bool WorksOnPowerfulPC { get => _worksOnPowerfulPC; set => _worksOnPowerfulPC = value; }
    public bool WorksOnAveragePC { get => _worksOnAveragePC; set => _worksOnAveragePC = value; }
    public bool WorksOnWeakPC { get => _worksOnWeakPC; set => _worksOnWeakPC = value; }
    public Sprite? CheckedIcon { get => _checkedIcon; set => _checkedIcon = value; }
    public Sprite? UncheckedIcon { get => _uncheckedIcon; set => _uncheckedIcon = value; }
    public Image? PowerfulBox { get => _buttonImage; set => _buttonImage = value; }
    public Image? WeakBox { get => _buttonImageWeak; set => _buttonImageWeak = value; }
    public Image? MotionBlurBox { get => _buttonImageMotionBlur; set => _buttonImageMotionBlur = value; }
    public GameObject? ButtonsParent { get => _buttonsParent; set => _buttonsParent = value; }
    public RectTransform? GraphicSettingsPanel { get => _graphicSettingsPanel; set => _graphicSettingsPanel = value; }

    /// <summary>Reads the tier from the preference store once per process.</summary>
    public static void LoadPerformanceSettings()
    {
        if (_hasLoadedPerformanceSettings) return;
        // A missing key reads as 0, so a first launch gets the powerful tier with motion blur not
        // disabled.
        _onlyHasAveragePC = PlayerPrefs.GetInt(AverageKey, 0) > 0;
        _onlyHasWeakPC = PlayerPrefs.GetInt(WeakKey, 0) > 0;
        _disableMotionBlur = PlayerPrefs.GetInt(MotionBlurKey, 0) > 0;
        _hasLoadedPerformanceSettings = true;
    }

    protected override void Start()
    {
        // Must come before the light check and the boxes, which read the flags it fills.
        LoadPerformanceSettings();
        CheckIfLightIsOn();
        // An instance that merely controls a light has no boxes and skips this. On the average
        // tier both boxes are unchecked.
        if (_buttonImage != null && _buttonImageWeak != null)
        {
            if (_onlyHasWeakPC)
            {
                Show(_buttonImage, false);
                Show(_buttonImageWeak, true);
            }
            else
            {
                Show(_buttonImage, !_onlyHasAveragePC);
                Show(_buttonImageWeak, false);
            }
        }
        if (_buttonImageMotionBlur != null) Show(_buttonImageMotionBlur, _disableMotionBlur);
        _eventSystem = FindObjectOfType<EventSystem>();
    }

    private void Show(Image? box, bool isChecked)
    {
        if (box != null) box.sprite = isChecked ? _checkedIcon : _uncheckedIcon;
    }

    /// <summary>The powerful-tier box: weak becomes powerful; otherwise powerful and average swap.</summary>
    public void SetPerformance()
    {
        // Taken before the flags change, because the weak box needs clearing only when the old
        // tier was not powerful.
        bool wasWeakOrAverage = _onlyHasWeakPC || _onlyHasAveragePC;
        if (_onlyHasWeakPC)
        {
            _onlyHasWeakPC = false;
            _onlyHasAveragePC = false;
        }
        else
        {
            _onlyHasWeakPC = false;
            // From powerful this gives average, and the next click gives powerful again.
            _onlyHasAveragePC = !_onlyHasAveragePC;
        }
        if (wasWeakOrAverage) Show(_buttonImageWeak, false);
        Show(_buttonImage, !_onlyHasAveragePC);
        StoreTier();
    }

    /// <summary>The weak-tier box: powerful becomes weak, weak becomes average, average becomes weak.</summary>
    public void SetPerformanceWeak()
    {
        // Traced from powerful: the first click gives weak, the second average, the third weak
        // again. This box never leads back to powerful; the other one does.
        bool oldWeak = _onlyHasWeakPC;
        _onlyHasWeakPC = !oldWeak;
        _onlyHasAveragePC = oldWeak;
        Show(_buttonImage, false);
        Show(_buttonImageWeak, _onlyHasWeakPC);
        StoreTier();
    }

    private static void StoreTier()
    {
        // Both keys are written together, so the stored pair describes a single tier.
        PlayerPrefs.SetInt(AverageKey, _onlyHasAveragePC ? 1 : 0);
        PlayerPrefs.SetInt(WeakKey, _onlyHasWeakPC ? 1 : 0);
        PlayerPrefs.Save();
        // Applies the new tier to the lights at once, without a scene reload.
        foreach (var light in FindObjectsOfType<DisableLightForBetterPerformance>()) light.CheckIfLightIsOn();
    }

    /// <summary>Flips motion blur; it takes effect when the next scene starts.</summary>
    public void ToggleMotionBlur()
    {
        _disableMotionBlur = !_disableMotionBlur;
        PlayerPrefs.SetInt(MotionBlurKey, _disableMotionBlur ? 1 : 0);
        Show(_buttonImageMotionBlur, _disableMotionBlur);
    }

    /// <summary>Switches the light on this object for the chosen tier.</summary>
    public void CheckIfLightIsOn()
    {
        // The average flag is tested first, then weak; powerful is what remains when neither is
        // set.
        bool on = _onlyHasAveragePC ? _worksOnAveragePC : _onlyHasWeakPC ? _worksOnWeakPC : _worksOnPowerfulPC;
        if (on) EnableLight();
        else DisableLight();
    }

    public void EnableLight()
    {
        // An object without a light, such as a pure settings panel, passes through unchanged.
        var light = GetComponent<Light>();
        if (light != null) light.enabled = true;
    }

    public void DisableLight()
    {
        var light = GetComponent<Light>();
        if (light != null) light.enabled = false;
    }

    /// <summary>Opens or closes the graphics settings panel of the pause screen.</summary>
    public void ToggleSettingsPanel(bool toggleOn)
    {
        // Falls back to the current event system when Start has not found one or it has since been
        // destroyed.
        var es = _eventSystem != null ? _eventSystem : EventSystem.current;
        if (toggleOn)
        {
            settingIsOpen = true;
            // Cleared before the buttons are hidden, so the selection does not stay on one of
            // them.
            if (es != null) es.SetSelectedGameObject(null);
            if (_graphicSettingsPanel != null) _graphicSettingsPanel.gameObject.SetActive(true);
            if (_buttonsParent != null) _buttonsParent.SetActive(false);
            // The focus goes to the box image's parent object; without an image or parent there is
            // no target and the shared selection stays empty.
            var target = _buttonImage != null && _buttonImage.transform.parent != null ? _buttonImage.transform.parent.gameObject : null;
            // With two players the call answers true even for a null target, and the shared
            // selection is then left alone.
            if (!PlayerCursors.TryFocusBothPlayers(target) && es != null && target != null)
            {
                es.firstSelectedGameObject = target;
                es.SetSelectedGameObject(target);
            }
        }
        else
        {
            settingIsOpen = false;
            if (_graphicSettingsPanel != null) _graphicSettingsPanel.gameObject.SetActive(false);
            if (_buttonsParent != null) _buttonsParent.SetActive(true);
            // The buttons are active again by now, so the main menu button can take the focus.
            var target = PauseMenu.HasInstance ? PauseMenu.Instance.mainMenuButton : null;
            if (!PlayerCursors.TryFocusBothPlayers(target) && es != null && target != null)
            {
                es.firstSelectedGameObject = target;
                es.SetSelectedGameObject(target);
            }
        }
    }

    // per-player cursor handlers: the panel reacts to none of them
    public void OnSelect(int playerNumber) { }
    public void OnDeselect(int playerNumber) { }
    public void OnClick(int playerNumber) { }
}
