namespace Engine.Input;

/// <summary>
/// Keyboard keys, mouse buttons and gamepad buttons by code. Printable keys carry their character's
/// code; everything fits below <see cref="KeyCodes.Count"/>.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Clear = 12, Return = 13, Pause = 19, Escape = 27, Space = 32,
    Exclaim = 33, DoubleQuote = 34, Hash = 35, Dollar = 36, Percent = 37, Ampersand = 38, Quote = 39,
    LeftParen = 40, RightParen = 41, Asterisk = 42, Plus = 43, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Colon = 58, Semicolon = 59, Less = 60, Equals = 61, Greater = 62, Question = 63, At = 64,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Caret = 94, Underscore = 95, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftCurlyBracket = 123, Pipe = 124, RightCurlyBracket = 125, Tilde = 126, Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide = 267, KeypadMultiply = 268, KeypadMinus = 269, KeypadPlus = 270,
    KeypadEnter = 271, KeypadEquals = 272,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Insert = 277, Home = 278, End = 279, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13, F14, F15,
    Numlock = 300, CapsLock = 301, ScrollLock = 302,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
    RightCommand = 309, LeftCommand = 310, Menu = 319, Print = 316,
    /// <summary>The system key beside Alt: the same key as Command on every keyboard we read.</summary>
    RightWindows = RightCommand, LeftWindows = LeftCommand,
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
    /// <summary>Buttons of any gamepad, numbered like <see cref="GamepadButton"/>.</summary>
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    JoystickButton12, JoystickButton13, JoystickButton14, JoystickButton15,
}

public static class KeyCodes
{
    /// <summary>Size of a table indexed by key code.</summary>
    public const int Count = 352;

    public static bool IsMouse(KeyCode k) => k >= KeyCode.Mouse0 && k <= KeyCode.Mouse6;
    public static bool IsJoystick(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton15;
    /// <summary>True for codes that a keyboard produces (not mouse or gamepad buttons).</summary>
    public static bool IsKeyboard(KeyCode k) => k > KeyCode.None && k < KeyCode.Mouse0;
}

/// <summary>The buttons of a gamepad, in a layout-neutral naming: the four face buttons are actions 1 to 4
/// (bottom, right, left, top).</summary>
public enum GamepadButton
{
    Action1 = 0, Action2 = 1, Action3 = 2, Action4 = 3,
    LeftShoulder = 4, RightShoulder = 5, LeftTrigger = 6, RightTrigger = 7,
    Back = 8, Start = 9, LeftStick = 10, RightStick = 11,
    DpadUp = 12, DpadDown = 13, DpadLeft = 14, DpadRight = 15,
}

public enum CursorLockMode { None, Locked, Confined }
