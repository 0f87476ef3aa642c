namespace Engine.Input;

/// <summary>
/// An input back-end for tests and recorded demos: keys, mouse buttons and pad buttons are pressed and
/// released by code, and take effect at the next poll (the start of the next frame). Actions can also be
/// queued for a given poll number so a whole sequence is set up before the frames run.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly InputFrame state = new();
    readonly HashSet<KeyCode> tapOnce = new();
    readonly HashSet<KeyCode> releaseAfterPoll = new();
    readonly List<(int mouse, bool)> mouseReleaseAfterPoll = new();
    readonly List<(int pad, GamepadButton b)> padReleaseAfterPoll = new();
    readonly SortedDictionary<int, List<Action<ScriptedInputSource>>> schedule = new();
    int polls;

    public ScriptedInputSource()
    {
        state.mousePresent = true;
    }

    /// <summary>Number of polls this source has answered.</summary>
    public int pollCount => polls;

    /// <summary>Holds the key from the next frame on, until <see cref="Release"/>.</summary>
    public ScriptedInputSource Press(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return PressMouse(key - KeyCode.Mouse0);
        if (!KeyCodes.IsKeyboard(key)) throw new ArgumentException($"{key} is not a keyboard key or mouse button", nameof(key));
        state.keys[(int)key] = true;
        releaseAfterPoll.Remove(key);
        return this;
    }

    public ScriptedInputSource Release(KeyCode key)
    {
        if (KeyCodes.IsMouse(key)) return ReleaseMouse(key - KeyCode.Mouse0);
        if (KeyCodes.IsKeyboard(key)) state.keys[(int)key] = false;
        return this;
    }

    /// <summary>Holds the key for exactly the next frame.</summary>
    public ScriptedInputSource Tap(KeyCode key)
    {
        Press(key);
        releaseAfterPoll.Add(key);
        return this;
    }

    /// <summary>The key (or mouse button) goes down and up again between two frames: the next frame sees both edges and no hold.</summary>
    public ScriptedInputSource TapWithinFrame(KeyCode key)
    {
        if (!KeyCodes.IsKeyboard(key) && !KeyCodes.IsMouse(key)) throw new ArgumentException($"{key} is not a key or mouse button", nameof(key));
        tapOnce.Add(key);
        return this;
    }

    public ScriptedInputSource ReleaseAll()
    {
        Array.Clear(state.keys);
        Array.Clear(state.mouseButtons);
        for (int i = 0; i < state.gamepads.Length; i++) state.gamepads[i].buttons = 0;
        return this;
    }

    public ScriptedInputSource PressMouse(int button) { state.mouseButtons[CheckMouse(button)] = true; return this; }
    public ScriptedInputSource ReleaseMouse(int button) { state.mouseButtons[CheckMouse(button)] = false; return this; }
    public ScriptedInputSource ClickMouse(int button)
    {
        PressMouse(button);
        mouseReleaseAfterPoll.Add((button, true));
        return this;
    }

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public ScriptedInputSource MoveMouse(float x, float y) { state.mousePosition = new Vector2(x, y); return this; }
    public ScriptedInputSource Scroll(float notches) { state.mouseScroll += new Vector2(0, notches); return this; }
    public ScriptedInputSource SetMousePresent(bool present) { state.mousePresent = present; return this; }
    public ScriptedInputSource Type(string text) { state.text.Append(text); return this; }

    public ScriptedInputSource ConnectPad(int pad, string name = "Scripted Pad")
    {
        ref var r = ref state.gamepads[CheckPad(pad)];
        r.connected = true;
        r.name = name;
        return this;
    }

    public ScriptedInputSource DisconnectPad(int pad)
    {
        state.gamepads[CheckPad(pad)] = default;
        return this;
    }

    public ScriptedInputSource PressButton(int pad, GamepadButton b) { RequirePad(pad).Set(b, true); return this; }
    public ScriptedInputSource ReleaseButton(int pad, GamepadButton b) { RequirePad(pad).Set(b, false); return this; }
    public ScriptedInputSource TapButton(int pad, GamepadButton b)
    {
        PressButton(pad, b);
        padReleaseAfterPoll.Add((pad, b));
        return this;
    }

    public ScriptedInputSource SetLeftStick(int pad, float x, float y) { RequirePad(pad).leftStick = new Vector2(x, y); return this; }
    public ScriptedInputSource SetRightStick(int pad, float x, float y) { RequirePad(pad).rightStick = new Vector2(x, y); return this; }
    public ScriptedInputSource SetTriggers(int pad, float left, float right)
    {
        ref var r = ref RequirePad(pad);
        r.leftTrigger = Mathf.Clamp01(left);
        r.rightTrigger = Mathf.Clamp01(right);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> just before poll number <paramref name="poll"/> (the first poll is 1).</summary>
    public ScriptedInputSource At(int poll, Action<ScriptedInputSource> action)
    {
        if (!schedule.TryGetValue(poll, out var list)) schedule[poll] = list = new();
        list.Add(action);
        return this;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        polls++;
        if (schedule.Remove(polls, out var actions))
            foreach (var a in actions) a(this);
        // Anything scheduled for an earlier poll (registered late) runs now rather than never.
        while (schedule.Count > 0 && schedule.Keys.First() < polls)
        {
            int k = schedule.Keys.First();
            var late = schedule[k];
            schedule.Remove(k);
            foreach (var a in late) a(this);
        }

        Array.Copy(state.keys, frame.keys, frame.keys.Length);
        Array.Copy(state.mouseButtons, frame.mouseButtons, frame.mouseButtons.Length);
        Array.Copy(state.gamepads, frame.gamepads, frame.gamepads.Length);
        frame.mousePosition = state.mousePosition;
        frame.mousePresent = state.mousePresent;
        frame.mouseScroll = state.mouseScroll;
        frame.text.Append(state.text);
        frame.tapped.AddRange(tapOnce);
        state.ClearTransient();
        tapOnce.Clear();

        foreach (var k in releaseAfterPoll) state.keys[(int)k] = false;
        releaseAfterPoll.Clear();
        foreach (var (m, _) in mouseReleaseAfterPoll) state.mouseButtons[m] = false;
        mouseReleaseAfterPoll.Clear();
        foreach (var (p, b) in padReleaseAfterPoll) state.gamepads[p].Set(b, false);
        padReleaseAfterPoll.Clear();
    }

    static int CheckMouse(int b) =>
        b >= 0 && b < InputFrame.MouseButtons ? b : throw new ArgumentOutOfRangeException(nameof(b), b, "mouse buttons are 0 to 6");

    static int CheckPad(int p) =>
        p >= 0 && p < InputFrame.MaxGamepads ? p : throw new ArgumentOutOfRangeException(nameof(p), p, "gamepads are 0 to 3");

    ref GamepadReading RequirePad(int pad)
    {
        ref var r = ref state.gamepads[CheckPad(pad)];
        if (!r.connected) throw new InvalidOperationException($"gamepad {pad} is not connected; call ConnectPad first");
        return ref r;
    }
}
