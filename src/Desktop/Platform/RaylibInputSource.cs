using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;
using EngineButton = Engine.Input.GamepadButton;

namespace Desktop.Platform;

/// <summary>Reads the keyboard, mouse and up to four gamepads through raylib once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Engine key code for each raylib key number (which follow the window library's numbering).</summary>
    static readonly (int raylib, KeyCode key)[] KeyMap = BuildKeyMap();
    static readonly (RlButton raylib, EngineButton button)[] ButtonMap =
    {
        (RlButton.RightFaceDown, EngineButton.Action1), (RlButton.RightFaceRight, EngineButton.Action2),
        (RlButton.RightFaceLeft, EngineButton.Action3), (RlButton.RightFaceUp, EngineButton.Action4),
        (RlButton.LeftTrigger1, EngineButton.LeftShoulder), (RlButton.RightTrigger1, EngineButton.RightShoulder),
        (RlButton.LeftTrigger2, EngineButton.LeftTrigger), (RlButton.RightTrigger2, EngineButton.RightTrigger),
        (RlButton.MiddleLeft, EngineButton.Back), (RlButton.MiddleRight, EngineButton.Start),
        (RlButton.LeftThumb, EngineButton.LeftStick), (RlButton.RightThumb, EngineButton.RightStick),
        (RlButton.LeftFaceUp, EngineButton.DpadUp), (RlButton.LeftFaceDown, EngineButton.DpadDown),
        (RlButton.LeftFaceLeft, EngineButton.DpadLeft), (RlButton.LeftFaceRight, EngineButton.DpadRight),
    };

    static (int, KeyCode)[] BuildKeyMap()
    {
        var m = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus), (46, KeyCode.Period),
            (47, KeyCode.Slash), (59, KeyCode.Semicolon), (61, KeyCode.Equals), (91, KeyCode.LeftBracket),
            (92, KeyCode.Backslash), (93, KeyCode.RightBracket), (96, KeyCode.BackQuote),
            (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow), (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown),
            (268, KeyCode.Home), (269, KeyCode.End), (280, KeyCode.CapsLock), (281, KeyCode.ScrollLock),
            (282, KeyCode.Numlock), (283, KeyCode.Print), (284, KeyCode.Pause),
            (330, KeyCode.KeypadPeriod), (331, KeyCode.KeypadDivide), (332, KeyCode.KeypadMultiply),
            (333, KeyCode.KeypadMinus), (334, KeyCode.KeypadPlus), (335, KeyCode.KeypadEnter), (336, KeyCode.KeypadEquals),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt), (343, KeyCode.LeftCommand),
            (344, KeyCode.RightShift), (345, KeyCode.RightControl), (346, KeyCode.RightAlt), (347, KeyCode.RightCommand),
            (348, KeyCode.Menu),
        };
        for (int i = 0; i < 10; i++) m.Add((48 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) m.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 15; i++) m.Add((290 + i, KeyCode.F1 + i));
        for (int i = 0; i < 10; i++) m.Add((320 + i, KeyCode.Keypad0 + i));
        return m.ToArray();
    }

    /// <summary>Engine key code by raylib key number (none where the game maps no key).</summary>
    static readonly KeyCode[] KeyByRaylib = BuildKeyLookup();

    static KeyCode[] BuildKeyLookup()
    {
        var lookup = new KeyCode[512];
        foreach (var (rk, key) in KeyMap) lookup[rk] = key;
        return lookup;
    }

    // What the window reported since the last poll, gathered at each of its reads: the press queues and the wheel
    // are emptied by every read, and a button pressed and let go between two reads leaves no trace in its state.
    readonly List<KeyCode> _presses = new();
    readonly System.Text.StringBuilder _typed = new();
    System.Numerics.Vector2 _wheel;
    readonly bool[] _mouseSeenDown = new bool[InputFrame.MouseButtons];
    readonly bool[] _mouseHeldAtPoll = new bool[InputFrame.MouseButtons];

    /// <summary>
    /// Reads the window's events once more in the middle of a frame (the host calls it after the game's update,
    /// before drawing): a click shorter than a slow frame, pressed and let go before the frame's end, is seen down
    /// here and counts as a click at the next poll.
    /// </summary>
    public void Sample()
    {
        PollInputEvents();
        Gather();
    }

    void Gather()
    {
        for (int rk = GetKeyPressed(); rk != 0; rk = GetKeyPressed())
            if (rk > 0 && rk < KeyByRaylib.Length && KeyByRaylib[rk] != KeyCode.None) _presses.Add(KeyByRaylib[rk]);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        _wheel += GetMouseWheelMoveV();
        for (int b = 0; b < InputFrame.MouseButtons; b++)
            if (IsMouseButtonDown((MouseButton)b) || IsMouseButtonPressed((MouseButton)b)) _mouseSeenDown[b] = true;
    }

    public void Poll(InputFrame frame)
    {
        Gather();
        foreach (var (rk, key) in KeyMap)
            frame.keys[(int)key] = IsKeyDown((KeyboardKey)rk);
        // Every key that went down since the last frame, from the window's queue of presses: a key pressed and let go
        // between two frames is no longer held and its pressed flag is gone too (both compare held states), but it
        // still counts as one press and one release.
        bool enter = false, backspace = false;
        foreach (var key in _presses)
        {
            if (key is KeyCode.Return or KeyCode.KeypadEnter) enter = true;
            if (key == KeyCode.Backspace) backspace = true;
            if (!frame.keys[(int)key] && !frame.tapped.Contains(key)) frame.tapped.Add(key);
        }
        _presses.Clear();

        var mp = GetMousePosition();
        frame.mousePosition = new Engine.Vector2(mp.X, GetScreenHeight() - mp.Y);
        frame.mousePresent = true;
        for (int b = 0; b < InputFrame.MouseButtons; b++)
        {
            bool held = IsMouseButtonDown((MouseButton)b);
            frame.mouseButtons[b] = held;
            // a click that went down and up between two frames still counts
            if (!held && _mouseSeenDown[b] && !_mouseHeldAtPoll[b]) frame.tapped.Add(KeyCode.Mouse0 + b);
            _mouseHeldAtPoll[b] = held;
            _mouseSeenDown[b] = false;
        }
        frame.mouseScroll = new Engine.Vector2(_wheel.X, _wheel.Y);
        _wheel = default;

        if (_typed.Length > 0) frame.text.Append(_typed);
        _typed.Clear();
        if (backspace) frame.text.Append('\b');
        if (enter) frame.text.Append('\n');

        for (int p = 0; p < InputFrame.MaxGamepads; p++)
        {
            ref var r = ref frame.gamepads[p];
            if (!IsGamepadAvailable(p)) { r = default; continue; }
            r.connected = true;
            r.name = GetGamepadName_(p) ?? $"Gamepad {p}";
            r.leftStick = new Engine.Vector2(GetGamepadAxisMovement(p, GamepadAxis.LeftX), -GetGamepadAxisMovement(p, GamepadAxis.LeftY));
            r.rightStick = new Engine.Vector2(GetGamepadAxisMovement(p, GamepadAxis.RightX), -GetGamepadAxisMovement(p, GamepadAxis.RightY));
            if (GetGamepadAxisCount(p) >= 6)
            {
                // Trigger axes rest at -1 and reach +1 when fully pulled.
                r.leftTrigger = Math.Clamp((GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
                r.rightTrigger = Math.Clamp((GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
            }
            else
            {
                r.leftTrigger = r.rightTrigger = 0;
            }
            r.buttons = 0;
            foreach (var (rb, eb) in ButtonMap)
                if (IsGamepadButtonDown(p, rb)) r.Set(eb, true);
        }
    }
}
