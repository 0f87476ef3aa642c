namespace Engine.Input;

/// <summary>
/// One of up to four gamepads. <see cref="all"/> lists the connected pads in slot order; <see cref="current"/>
/// is the active device, the one used most recently. Sticks and the d-pad keep their previous-frame
/// values so readers can detect crossings; buttons have pressed and released edges for the frame.
/// </summary>
public sealed class Gamepad
{
    public const int MaxPads = InputFrame.MaxGamepads;
    /// <summary>Stick deflection that counts as using the pad.</summary>
    public const float ActivityThreshold = 0.35f;
    /// <summary>Trigger travel that counts as the trigger button being held.</summary>
    public const float TriggerPressPoint = 0.5f;

    static readonly Gamepad[] slots = Enumerable.Range(0, MaxPads).Select(i => new Gamepad(i)).ToArray();
    static readonly List<Gamepad> connectedPads = new();
    static Gamepad? active;

    /// <summary>Raised when a pad is plugged in (true) or out (false).</summary>
    public static event Action<Gamepad, bool>? connectionChanged;

    GamepadReading now, before;
    uint pressedEdges, releasedEdges;

    Gamepad(int index) { this.index = index; }

    /// <summary>Device slot, 0 to 3.</summary>
    public int index { get; }
    public string name => now.name ?? "";
    public bool connected => now.connected;
    /// <summary>Poll at which the pad was last used (button or stick).</summary>
    public int lastUsedPoll { get; private set; } = -1;

    public Vector2 leftStick => now.leftStick;
    public Vector2 rightStick => now.rightStick;
    /// <summary>D-pad as an axis pair: x -1 left / +1 right, y +1 up / -1 down.</summary>
    public Vector2 dpad => DpadOf(now);
    public Vector2 previousLeftStick => before.leftStick;
    public Vector2 previousRightStick => before.rightStick;
    public Vector2 previousDpad => DpadOf(before);
    public float leftTrigger => now.leftTrigger;
    public float rightTrigger => now.rightTrigger;

    public bool GetButton(GamepadButton b) => now.Has(b);
    public bool GetButtonDown(GamepadButton b) => (pressedEdges & (1u << (int)b)) != 0;
    public bool GetButtonUp(GamepadButton b) => (releasedEdges & (1u << (int)b)) != 0;

    public bool anyButton => now.buttons != 0;
    public bool anyButtonDown => pressedEdges != 0;
    /// <summary>A d-pad direction went down this frame.</summary>
    public bool dpadPressed => (pressedEdges & DpadMask) != 0;

    const uint DpadMask = (1u << (int)GamepadButton.DpadUp) | (1u << (int)GamepadButton.DpadDown)
                        | (1u << (int)GamepadButton.DpadLeft) | (1u << (int)GamepadButton.DpadRight);

    static Vector2 DpadOf(in GamepadReading r) => new(
        (r.Has(GamepadButton.DpadRight) ? 1f : 0f) - (r.Has(GamepadButton.DpadLeft) ? 1f : 0f),
        (r.Has(GamepadButton.DpadUp) ? 1f : 0f) - (r.Has(GamepadButton.DpadDown) ? 1f : 0f));

    /// <summary>Connected pads in slot order.</summary>
    public static IReadOnlyList<Gamepad> all => connectedPads;
    /// <summary>The pad used most recently, or null when none is connected.</summary>
    public static Gamepad? current => active;
    /// <summary>Slot access, connected or not.</summary>
    public static Gamepad Slot(int index) => slots[index];

    public override string ToString() => $"Gamepad {index} '{name}'";

    internal static void Update(GamepadReading[] readings, int poll)
    {
        bool listChanged = false;
        List<(Gamepad, bool)>? changes = null;
        for (int i = 0; i < MaxPads; i++)
        {
            var pad = slots[i];
            var r = readings[i];
            if (!r.connected) r = default;
            // Triggers also work as buttons.
            if (r.leftTrigger > TriggerPressPoint) r.Set(GamepadButton.LeftTrigger, true);
            if (r.rightTrigger > TriggerPressPoint) r.Set(GamepadButton.RightTrigger, true);
            bool was = pad.now.connected;
            pad.before = was && r.connected ? pad.now : default;
            pad.now = r;
            pad.pressedEdges = r.buttons & ~pad.before.buttons;
            pad.releasedEdges = pad.before.buttons & ~r.buttons;
            if (was != r.connected)
            {
                listChanged = true;
                (changes ??= new()).Add((pad, r.connected));
                if (!r.connected) pad.lastUsedPoll = -1;
            }
            if (r.connected && (pad.pressedEdges != 0 || Moved(r.leftStick, pad.before.leftStick) || Moved(r.rightStick, pad.before.rightStick)))
                pad.lastUsedPoll = poll;
        }
        if (listChanged)
        {
            connectedPads.Clear();
            foreach (var p in slots) if (p.now.connected) connectedPads.Add(p);
        }
        // Active device: the most recently used pad; a newly connected pad counts as used when none is active.
        Gamepad? best = active != null && active.connected ? active : null;
        foreach (var p in connectedPads)
            if (best == null || p.lastUsedPoll > best.lastUsedPoll) best = p;
        active = best;
        if (changes != null)
            foreach (var (p, c) in changes) connectionChanged?.Invoke(p, c);
    }

    static bool Moved(Vector2 now, Vector2 before) =>
        (Mathf.Abs(now.x) > ActivityThreshold && Mathf.Abs(before.x) <= ActivityThreshold)
        || (Mathf.Abs(now.y) > ActivityThreshold && Mathf.Abs(before.y) <= ActivityThreshold);

    internal static void ResetState()
    {
        foreach (var p in slots)
        {
            p.now = p.before = default;
            p.pressedEdges = p.releasedEdges = 0;
            p.lastUsedPoll = -1;
        }
        connectedPads.Clear();
        active = null;
    }
}
