/// <summary>
/// A spot where a hero plays a given move, by touching it or by pressing melee there (drinking at the water cooler,
/// for example), with an optional use counter on a label and an optional usable object it relays to.
/// </summary>
public class PlayerMovementTrigger : Behaviour, ICollectible
{
    /// <summary>
    /// With no state set, Collect counts as successful without playing a move.
    /// </summary>
    public CharacterMovementState? _movementState;
    public GameObject? _pressKeySign;
    public bool _repeatable = true;
    public bool _forceInterrupt = true;
    public bool _automatic;
    public TextLabel? _counterText;
    public string textSuffix = "";
    public int digits = 3;
    [SerializeField] private int _count;
    private float _pressKeySignTime;
    /// <summary>
    /// Zero means no teleport; another value is passed on as an x distance when the spot is
    /// collected.
    /// </summary>
    public float _teleportCharacterXDist;
    public GameObject? _activateObject;
    public EffectSoundBank? _triggerSound;
    public GameObject? _usableGameObject;
    private IUsable? _usable;
    private bool _woken;

    public int TriggerCount => _count;

    protected override void OnEnable()
    {
        if (_woken) return;
        _woken = true;
        // The first component implementing IUsable wins. If there is none, _usable stays null and
        // the trigger has no usable to ask for permission.
        if (_usableGameObject != null)
            foreach (var b in _usableGameObject.GetComponents<Behaviour>())
                if (b is IUsable u) { _usable = u; break; }
    }

    public float CollectRange() => 1.2f;

    /// <summary>
    /// True only for an automatic trigger. Otherwise each call shows the key sign and stamps the
    /// time, so the sign stays lit as long as the calls keep coming.
    /// </summary>
    public bool ImmediatelyCollect()
    {
        if (_usable != null && !_usable.CanUse()) return false;
        if (_automatic) return true;
        if (_pressKeySign != null) _pressKeySign.SetActive(true);
        _pressKeySignTime = Time.time;
        return false;
    }

    public bool ReadyForCollection() => _usable == null || _usable.CanUse();

    public void AddToListOfCollectingCharacters(CharacterMovement character) { }
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) { }

    protected override void Update()
    {
        // The sign goes out 0.2 seconds after the last ImmediatelyCollect call, so no separate
        // "hero left" signal is needed.
        if (_pressKeySign != null && _pressKeySign.activeSelf && Time.time - _pressKeySignTime > 0.2f) _pressKeySign.SetActive(false);
    }

    /// <summary>The counter with its leading zeros and suffix.</summary>
    public static string CounterText(int count, int digits, string suffix)
    {
        // With 3 digits, 7 becomes "007", 42 becomes "042" and 150 stays "150"; with 2 digits, 7
        // becomes "07". At most two zeros are added, however large digits is.
        string zeros = "";
        if (count < 100 && digits >= 3) zeros += "0";
        if (count < 10 && digits >= 2) zeros += "0";
        return zeros + count + suffix;
    }

    public void Collect(CharacterMovement character)
    {
        // The result gates the count, the label, the usable and the sound. The teleport, the
        // activated object, the sign and the switching off of a one-time trigger happen either
        // way.
        bool success = _movementState == null || character.PlayMovementState(_movementState, _forceInterrupt, -1);
        if (success)
        {
            _count++;
            if (_counterText != null) _counterText.text = CounterText(_count, digits, textSuffix);
            _usable?.Use(character);
        }
        if (_teleportCharacterXDist != 0f) character.CharacterPhysics.TeleportPosition(new Vector3(_teleportCharacterXDist, 0f, 0f), false);
        if (_activateObject != null) _activateObject.SetActive(true);
        if (_pressKeySign != null) _pressKeySign.SetActive(false);
        if (!_repeatable) gameObject.SetActive(false);
        if (success) _triggerSound.Play(transform.position);
    }
}
