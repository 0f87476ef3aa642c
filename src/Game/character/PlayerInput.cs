/// <summary>
/// A hero's input record filled from the devices: the gamepad first, then the keyboard in one of three layouts
/// (whole keyboard for one player, or the two halves of a shared keyboard).
/// </summary>
public class PlayerInput : CharacterInput
{
    /// <summary>The readers that are running, in the order they first ran.</summary>
    public static readonly List<PlayerInput> _playerInputs = new();

    public int _playerNumber;
    private Gamepad? _inputDevice;
    public static float _stickThreshold = 0.5f;
    public bool isDummy;
    public bool upAndJumpTheSameIfKeyboard;

    private static readonly KeyCode[] WholeLeft = { KeyCode.A, KeyCode.LeftArrow };
    private static readonly KeyCode[] WholeRight = { KeyCode.D, KeyCode.RightArrow };
    private static readonly KeyCode[] WholeUp = { KeyCode.W, KeyCode.UpArrow };
    private static readonly KeyCode[] WholeDown = { KeyCode.S, KeyCode.DownArrow };
    private static readonly KeyCode[] WholePrimary = { KeyCode.Space, KeyCode.Z };
    private static readonly KeyCode[] WholeSecondary = { KeyCode.X };
    private static readonly KeyCode[] WholeMelee = { KeyCode.C, KeyCode.Return };

    private static readonly KeyCode[] FirstLeft = { KeyCode.A };
    private static readonly KeyCode[] FirstRight = { KeyCode.D };
    private static readonly KeyCode[] FirstUp = { KeyCode.W };
    private static readonly KeyCode[] FirstDown = { KeyCode.S };
    private static readonly KeyCode[] FirstPrimary = { KeyCode.Space };
    private static readonly KeyCode[] FirstSecondary = { KeyCode.Q };
    private static readonly KeyCode[] FirstMelee = { KeyCode.E };

    private static readonly KeyCode[] SecondLeft = { KeyCode.LeftArrow };
    private static readonly KeyCode[] SecondRight = { KeyCode.RightArrow };
    private static readonly KeyCode[] SecondUp = { KeyCode.UpArrow };
    private static readonly KeyCode[] SecondDown = { KeyCode.DownArrow };
    private static readonly KeyCode[] SecondPrimary = { KeyCode.I };
    private static readonly KeyCode[] SecondSecondary = { KeyCode.O };
    private static readonly KeyCode[] SecondMelee = { KeyCode.Return };

    /// <summary>Whether a submit key of either half of the shared keyboard went down this frame (player 1's Space
    /// or E, player 2's I or Return).</summary>
    public static bool SharedKeyboardSubmitDown()
    {
        foreach (var k in SharedKeyboardSubmitKeys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static readonly KeyCode[] SharedKeyboardSubmitKeys = FirstPrimary.Concat(FirstMelee).Concat(SecondPrimary).Concat(SecondMelee).ToArray();

    /// <summary>The keyboard layouts a reader can use.</summary>
    public enum KeyboardLayout { WholeKeyboard, FirstOfTwo, SecondOfTwo }

    static PlayerInput()
    {
        EngineLoop.ResetState += () => _playerInputs.Clear();
    }

    public Gamepad? InputDevice => _inputDevice;

    protected override void Start()
    {
        if (_inputDevice == null) AssignDevice(false);
        if (!_playerInputs.Contains(this)) _playerInputs.Add(this);
    }

    // The pad of this reader's slot: a dummy takes the second pad, a player the pad of its own number. Taken up
    // again during play (a pad plugged in or out), a pad another hero holds is left to it.
    private void AssignDevice(bool duringPlay)
    {
        var pads = Gamepad.all;
        if (isDummy)
        {
            if (pads.Count > 1 && !(duringPlay && PadIsOwnedByAnother(pads[1]))) _inputDevice = pads[1];
        }
        else if (_playerNumber < pads.Count && !(duringPlay && PadIsOwnedByAnother(pads[_playerNumber])))
        {
            _inputDevice = pads[_playerNumber];
            Debug.Log("AddController");
        }
    }

    // A reader that is gone no longer answers for "any player" (the list used to keep destroyed readers).
    protected override void OnDestroy() => _playerInputs.Remove(this);

    public override void SetToPlayingInXYPlane(bool isXYPlane) => upAndJumpTheSameIfKeyboard = isXYPlane;

    public static bool AnyPlayerPressesFire()
    {
        foreach (var p in _playerInputs)
            if (p && p.PressPrimary()) return true;
        return false;
    }

    public static bool AnyPlayerPressesSecondaryFire()
    {
        foreach (var p in _playerInputs)
            if (p && p.PressSecondary()) return true;
        return false;
    }

    /// <summary>True when the player manager exists and reports fewer than two players.</summary>
    public static bool IsSinglePlayer => PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers < 2;

    public KeyboardLayout CurrentLayout
    {
        get
        {
            if (IsSinglePlayer) return KeyboardLayout.WholeKeyboard;
            if (isDummy || _playerNumber == 1) return KeyboardLayout.SecondOfTwo;
            if (_playerNumber == 0) return KeyboardLayout.FirstOfTwo;
            return KeyboardLayout.WholeKeyboard;
        }
    }

    // A hero reads nothing under a screen that owns the keys, and after it closes nothing until every key and button
    // it holds has been let go: the Return that closed a menu is not a kick, an arrow held in a menu not a step.
    private bool _heldFromScreen;

    /// <summary>Whether this reader drives a hero (a co-op menu controller's reader works the menus instead).</summary>
    private bool ReadsForHero => _readsForHero ??= GetComponent<IndividualPlayerUIController>() == null;
    private bool? _readsForHero;

    protected override void Update()
    {
        var pad = PadToRead();
        UpdateRecord();
        if (ReadsForHero && (ModalScreen.BlocksHeroes || (_heldFromScreen && AnyHeld(pad))))
        {
            _heldFromScreen = true;
            left = right = up = down = false;
            primary = secondary = melee = jump = submit = false;
            return;
        }
        _heldFromScreen = false;
        if (pad != null) ReadGamepad(pad);
        ReadKeyboard(CurrentLayout);
        if (PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.isMenuOpen)
        {
            melee = false;
            secondary = false;
            primary = false;
        }
    }

    /// <summary>
    /// The pad this reader follows this frame. Alone, the most recently used pad drives the hero. In a game of two,
    /// each hero reads its own pad; a hero without one (a pad for one player, the keyboard for the other) follows
    /// the active pad only while no other hero owns it, so one pad never steers both heroes. A pad plugged in after
    /// the hero started is taken up as soon as it appears in this reader's slot.
    /// </summary>
    private Gamepad? PadToRead()
    {
        if (!IsTwoPlayerGame) return Gamepad.current;
        if (_inputDevice == null || !_inputDevice.connected)
        {
            _inputDevice = null;
            AssignDevice(true);
        }
        if (_inputDevice != null) return _inputDevice;
        var active = Gamepad.current;
        return active != null && !PadIsOwnedByAnother(active) ? active : null;
    }

    private static bool IsTwoPlayerGame => PlayerManager.HasInstance && PlayerManager.Instance.totalPlayers >= 2;

    private bool PadIsOwnedByAnother(Gamepad pad)
    {
        foreach (var other in _playerInputs)
            if (other && !ReferenceEquals(other, this) && other.enabled && ReferenceEquals(other._inputDevice, pad)) return true;
        return false;
    }

    private void ReadGamepad(Gamepad pad)
    {
        float t = _stickThreshold;
        Vector2 l0 = pad.previousLeftStick, l1 = pad.leftStick;
        Vector2 r0 = pad.previousRightStick, r1 = pad.rightStick;
        Vector2 d0 = pad.previousDpad, d1 = pad.dpad;

        if (CrossIntoNegative(l0.x, l1.x, t) || CrossIntoNegative(r0.x, r1.x, t) || CrossIntoNegative(d0.x, d1.x, t)) left = true;
        if (CrossOutOfNegative(l0.x, l1.x, t) || CrossOutOfNegative(r0.x, r1.x, t) || CrossOutOfNegative(d0.x, d1.x, t)) left = false;
        if (CrossIntoPositive(l0.x, l1.x, t) || CrossIntoPositive(r0.x, r1.x, t) || CrossIntoPositive(d0.x, d1.x, t)) right = true;
        if (CrossOutOfPositive(l0.x, l1.x, t) || CrossOutOfPositive(r0.x, r1.x, t) || CrossOutOfPositive(d0.x, d1.x, t)) right = false;
        if (CrossIntoNegative(l0.y, l1.y, t) || CrossIntoNegative(r0.y, r1.y, t) || CrossIntoNegative(d0.y, d1.y, t)) down = true;
        if (CrossOutOfNegative(l0.y, l1.y, t) || CrossOutOfNegative(r0.y, r1.y, t) || CrossOutOfNegative(d0.y, d1.y, t)) down = false;
        if (CrossIntoPositive(l0.y, l1.y, t) || CrossIntoPositive(r0.y, r1.y, t) || CrossIntoPositive(d0.y, d1.y, t)) up = true;
        if (CrossOutOfPositive(l0.y, l1.y, t) || CrossOutOfPositive(r0.y, r1.y, t) || CrossOutOfPositive(d0.y, d1.y, t)) up = false;

        if (pad.GetButtonDown(GamepadButton.Action1)) jump = submit = true;
        if (pad.GetButtonUp(GamepadButton.Action1)) jump = submit = false;
        if (pad.GetButtonDown(GamepadButton.Action2)) melee = true;
        if (pad.GetButtonUp(GamepadButton.Action2)) melee = false;
        if (pad.GetButtonDown(GamepadButton.Action3)) primary = true;
        if (pad.GetButtonUp(GamepadButton.Action3)) primary = false;
        if (pad.GetButtonDown(GamepadButton.Action4)) secondary = true;
        if (pad.GetButtonUp(GamepadButton.Action4)) secondary = false;
    }

    private bool AnyHeld(Gamepad? pad)
    {
        if (pad != null && (pad.anyButton || pad.leftStick.sqrMagnitude > _stickThreshold * _stickThreshold
            || pad.dpad.sqrMagnitude > 0.25f)) return true;
        return Input.anyKey;
    }

    private static bool CrossIntoNegative(float before, float now, float t) => before >= -t && now < -t;
    private static bool CrossOutOfNegative(float before, float now, float t) => before < -t && now >= -t;
    private static bool CrossIntoPositive(float before, float now, float t) => before <= t && now > t;
    private static bool CrossOutOfPositive(float before, float now, float t) => before > t && now <= t;

    private void ReadKeyboard(KeyboardLayout layout)
    {
        KeyCode[] kl, kr, ku, kd, kp, ks, km;
        switch (layout)
        {
            case KeyboardLayout.FirstOfTwo:
                kl = FirstLeft; kr = FirstRight; ku = FirstUp; kd = FirstDown; kp = FirstPrimary; ks = FirstSecondary; km = FirstMelee;
                break;
            case KeyboardLayout.SecondOfTwo:
                kl = SecondLeft; kr = SecondRight; ku = SecondUp; kd = SecondDown; kp = SecondPrimary; ks = SecondSecondary; km = SecondMelee;
                break;
            default:
                kl = WholeLeft; kr = WholeRight; ku = WholeUp; kd = WholeDown; kp = WholePrimary; ks = WholeSecondary; km = WholeMelee;
                break;
        }

        int taps = _tappedLastFrame;
        _tappedLastFrame = 0;
        Bind(kl, ref left, 0, taps);
        Bind(kr, ref right, 1, taps);
        Bind(ku, ref up, 2, taps);
        if (upAndJumpTheSameIfKeyboard) Bind(ku, ref jump, 3, taps);
        Bind(kd, ref down, 4, taps);
        Bind(kp, ref primary, 5, taps);
        Bind(kp, ref submit, 6, taps);
        Bind(ks, ref secondary, 7, taps);
        Bind(km, ref melee, 8, taps);
        Bind(km, ref submit, 9, taps);
    }

    // bindings whose key went down and up again inside the last frame: the press showed for that frame, and the
    // release follows in this one
    private int _tappedLastFrame;

    // A key going down sets the flag; a key going up clears it only when no other key of the binding is still
    // held (releasing A while Left arrow is held keeps the hero walking left). A key pressed and let go inside one
    // frame sets the flag for that frame and clears it in the next, so a quick tap is one press, not a held key.
    private void Bind(KeyCode[] keys, ref bool flag, int bit, int tappedLastFrame)
    {
        bool pressed = false, released = false, held = false;
        foreach (var k in keys)
        {
            if (Input.GetKeyDown(k)) pressed = true;
            if (Input.GetKeyUp(k)) released = true;
            if (Input.GetKey(k)) held = true;
        }
        if (pressed)
        {
            flag = true;
            if (released && !held) _tappedLastFrame |= 1 << bit;
        }
        else if ((released || (tappedLastFrame & (1 << bit)) != 0) && !held) flag = false;
    }
}
