namespace Engine.Input;

/// <summary>
/// Keyboard, mouse and gamepad state for the current frame. The host polls the devices once before
/// every frame (<see cref="Poll"/>); pressed and released edges hold for that whole frame.
/// </summary>
public static class Input
{
    static IInputSource? source;
    static InputFrame current = new();
    static InputFrame previous = new();
    static readonly bool[] down = new bool[KeyCodes.Count];
    static readonly bool[] up = new bool[KeyCodes.Count];
    static readonly bool[] mouseDown = new bool[InputFrame.MouseButtons];
    static readonly bool[] mouseUp = new bool[InputFrame.MouseButtons];
    static Vector2 mouseDelta;
    static bool havePolled;
    static int pollCount;
    static bool anyKeyHeld, anyKeyPressed;
    static string typed = "";

    static Input()
    {
        EngineLoop.Input += Poll;
        EngineLoop.ResetState += ResetState;
    }

    /// <summary>Hooks input into the frame loop (phase 1); touching any member of this class does it too.</summary>
    public static void EnsureRegistered() { }

    /// <summary>The device back-end; null reads as nothing pressed.</summary>
    public static IInputSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>How many polls have run since the last reset.</summary>
    public static int pollIndex => pollCount;

    /// <summary>Reads the devices and computes this frame's edges. Called by the host before each frame.</summary>
    public static void Poll()
    {
        (previous, current) = (current, previous);
        current.CopyFrom(previous);
        current.ClearTransient();
        source?.Poll(current);
        if (source == null) current.Reset();
        pollCount++;

        var keys = current.keys;
        var prev = previous.keys;
        anyKeyHeld = false;
        anyKeyPressed = false;
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        for (int i = 0; i < keys.Length; i++)
        {
            down[i] = keys[i] && !prev[i];
            up[i] = !keys[i] && prev[i];
            if (keys[i]) anyKeyHeld = true;
            if (down[i]) anyKeyPressed = true;
        }
        foreach (var k in current.tapped)
        {
            if (KeyCodes.IsMouse(k))
            {
                // a click that went down and up between two polls still counts as a press and a release
                int b = k - KeyCode.Mouse0;
                if (b < InputFrame.MouseButtons) { mouseDown[b] = true; mouseUp[b] = true; anyKeyPressed = true; }
                continue;
            }
            int i = (int)k;
            if (i <= 0 || i >= keys.Length) continue;
            if (!prev[i]) down[i] = true;
            if (!keys[i]) up[i] = true;
            anyKeyPressed = true;
        }
        for (int b = 0; b < InputFrame.MouseButtons; b++)
        {
            mouseDown[b] |= current.mouseButtons[b] && !previous.mouseButtons[b];
            mouseUp[b] |= !current.mouseButtons[b] && previous.mouseButtons[b];
            if (current.mouseButtons[b]) anyKeyHeld = true;
            if (mouseDown[b]) anyKeyPressed = true;
        }
        mouseDelta = havePolled ? current.mousePosition - previous.mousePosition : Vector2.zero;
        havePolled = true;
        typed = current.text.Length == 0 ? "" : current.text.ToString();

        Gamepad.Update(current.gamepads, pollCount);
        foreach (var pad in Gamepad.all)
        {
            if (pad.anyButton) anyKeyHeld = true;
            if (pad.anyButtonDown) anyKeyPressed = true;
        }
    }

    /// <summary>Forgets all device state and the source (a new engine host starts clean).</summary>
    public static void ResetState()
    {
        source = null;
        current = new InputFrame();
        previous = new InputFrame();
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        mouseDelta = Vector2.zero;
        havePolled = false;
        pollCount = 0;
        anyKeyHeld = anyKeyPressed = false;
        typed = "";
        Gamepad.ResetState();
        Cursor.ResetState();
    }

    static bool Valid(KeyCode k) => (int)k > 0 && (int)k < KeyCodes.Count;

    // no closure over the key: a captured parameter would cost an allocation on every call, pad or not
    static bool AnyPad(Func<Gamepad, GamepadButton, bool> test, GamepadButton button)
    {
        var pads = Gamepad.all;
        for (int i = 0; i < pads.Count; i++)
            if (test(pads[i], button)) return true;
        return false;
    }

    /// <summary>True while the key or button is held.</summary>
    public static bool GetKey(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return GetMouseButton(key - KeyCode.Mouse0);
        if (KeyCodes.IsJoystick(key)) return AnyPad(static (p, b) => p.GetButton(b), (GamepadButton)(key - KeyCode.JoystickButton0));
        return Valid(key) && current.keys[(int)key];
    }

    /// <summary>True in the frame the key or button went down.</summary>
    public static bool GetKeyDown(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return GetMouseButtonDown(key - KeyCode.Mouse0);
        if (KeyCodes.IsJoystick(key)) return AnyPad(static (p, b) => p.GetButtonDown(b), (GamepadButton)(key - KeyCode.JoystickButton0));
        return Valid(key) && down[(int)key];
    }

    /// <summary>True in the frame the key or button was let go.</summary>
    public static bool GetKeyUp(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return GetMouseButtonUp(key - KeyCode.Mouse0);
        if (KeyCodes.IsJoystick(key)) return AnyPad(static (p, b) => p.GetButtonUp(b), (GamepadButton)(key - KeyCode.JoystickButton0));
        return Valid(key) && up[(int)key];
    }

    /// <summary>Any keyboard key, mouse button or gamepad button held.</summary>
    public static bool anyKey => anyKeyHeld;
    /// <summary>Any keyboard key, mouse button or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => anyKeyPressed;
    /// <summary>Characters typed this frame; '\b' stands for backspace and '\n' for return.</summary>
    public static string inputString => typed;

    public static bool GetMouseButton(int button) => button >= 0 && button < InputFrame.MouseButtons && current.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button >= 0 && button < InputFrame.MouseButtons && mouseDown[button];
    public static bool GetMouseButtonUp(int button) => button >= 0 && button < InputFrame.MouseButtons && mouseUp[button];

    /// <summary>Mouse position in pixels, origin bottom-left of the window (z is 0).</summary>
    public static Vector3 mousePosition => new(current.mousePosition.x, current.mousePosition.y, 0f);
    /// <summary>Scroll this frame in notches.</summary>
    public static Vector2 mouseScrollDelta => current.mouseScroll;
    public static bool mousePresent => current.mousePresent;

    /// <summary>Mouse movement scale of the "Mouse X" and "Mouse Y" axes per pixel.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>A named axis: "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Horizontal", "Vertical".</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => mouseDelta.x * MouseSensitivity,
        "Mouse Y" => mouseDelta.y * MouseSensitivity,
        "Mouse ScrollWheel" => current.mouseScroll.y * MouseSensitivity,
        "Horizontal" => Digital(KeyCode.D, KeyCode.RightArrow) - Digital(KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Digital(KeyCode.W, KeyCode.UpArrow) - Digital(KeyCode.S, KeyCode.DownArrow),
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up.", nameof(axisName)),
    };

    /// <summary>Same as <see cref="GetAxis"/>: the axes here are not smoothed.</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    static float Digital(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}

/// <summary>Mouse cursor visibility and locking, applied by the desktop host each frame.</summary>
public static class Cursor
{
    public static bool visible { get; set; } = true;
    public static CursorLockMode lockState { get; set; } = CursorLockMode.None;

    internal static void ResetState()
    {
        visible = true;
        lockState = CursorLockMode.None;
    }
}
