using System.Text;

namespace Engine.Input;

/// <summary>The state of one gamepad as a device reports it at a poll.</summary>
public struct GamepadReading
{
    public bool connected;
    public string name;
    public Vector2 leftStick;
    /// <summary>Right stick; y is positive up, like the left stick.</summary>
    public Vector2 rightStick;
    public float leftTrigger;
    public float rightTrigger;
    /// <summary>Held buttons, one bit per <see cref="GamepadButton"/>.</summary>
    public uint buttons;

    public readonly bool Has(GamepadButton b) => (buttons & (1u << (int)b)) != 0;
    public void Set(GamepadButton b, bool down)
    {
        if (down) buttons |= 1u << (int)b; else buttons &= ~(1u << (int)b);
    }
}

/// <summary>What a device back-end reports at one poll: held keys and buttons, the mouse and the pads.</summary>
public sealed class InputFrame
{
    public const int MaxGamepads = 4;
    public const int MouseButtons = 7;

    /// <summary>Keyboard keys held at the poll, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[KeyCodes.Count];
    /// <summary>Keys that went down and up again between two polls (a tap shorter than a frame).</summary>
    public readonly List<KeyCode> tapped = new();
    public readonly bool[] mouseButtons = new bool[MouseButtons];
    public Vector2 mousePosition;
    public bool mousePresent = true;
    /// <summary>Scroll since the last poll, in wheel notches (y positive away from the player).</summary>
    public Vector2 mouseScroll;
    /// <summary>Characters typed since the last poll.</summary>
    public readonly StringBuilder text = new();
    public readonly GamepadReading[] gamepads = new GamepadReading[MaxGamepads];

    internal void CopyFrom(InputFrame o)
    {
        Array.Copy(o.keys, keys, keys.Length);
        Array.Copy(o.mouseButtons, mouseButtons, mouseButtons.Length);
        Array.Copy(o.gamepads, gamepads, gamepads.Length);
        mousePosition = o.mousePosition;
        mousePresent = o.mousePresent;
    }

    /// <summary>Clears what only lasts one poll (taps, scroll, typed text).</summary>
    public void ClearTransient()
    {
        tapped.Clear();
        mouseScroll = Vector2.zero;
        text.Clear();
    }

    public void Reset()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepads);
        mousePosition = Vector2.zero;
        mousePresent = true;
        ClearTransient();
    }
}

/// <summary>A device back-end: the desktop host reads real devices, tests use <see cref="ScriptedInputSource"/>.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the devices' state now. The frame arrives with the
    /// previous poll's held state and cleared transient parts.</summary>
    void Poll(InputFrame frame);
}
