/// <summary>
/// Answers polling questions about keys, modifiers and the mouse from the engine's Input state and
/// keeps no input state itself. KeysOf turns a modifier into its key codes through one table, and
/// the held, pressed and released queries try these codes until one passes; combinations join those
/// queries with a plain key. The mouse side reads buttons and axes directly and casts its rays from
/// SceneUtils.MainCamera, giving zero or false when there is no camera. Enum values serve as table
/// indices and button numbers, so renumbering them changes which input is read.
/// </summary>
public enum ModifierKey
{
    Shift = 0,
    Control = 1,
    Alt = 2,
    Command = 3,
    ControlOrCommand = 4,
    Windows = 5,
}

/// <summary>Keys and key combinations, with modifiers that stand for a left and a right key.</summary>
public static class Keyboard
{
    /// <summary>
    /// Row n holds the keys of the ModifierKey with value n, so rows and enum values must stay in
    /// step.
    /// </summary>
    private static readonly KeyCode[][] s_modifierKeys =
    {
        new[] { KeyCode.LeftShift, KeyCode.RightShift },
        new[] { KeyCode.LeftControl, KeyCode.RightControl },
        new[] { KeyCode.LeftAlt, KeyCode.RightAlt },
        new[] { KeyCode.LeftCommand, KeyCode.RightCommand },
        new[] { KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftCommand, KeyCode.RightCommand },
        new[] { KeyCode.LeftWindows, KeyCode.RightWindows },
    };

    public static bool AnyKey => Input.anyKey;
    public static bool AnyKeyDown => Input.anyKeyDown;

    public static bool GetKey(KeyCode key) => Input.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Input.GetKeyUp(key);

    private static KeyCode[] KeysOf(ModifierKey modifier)
    {
        // An enum variable can hold any integer, hence the check before indexing; a new enum
        // member without a table row also ends here.
        if ((int)modifier < 0 || (int)modifier >= s_modifierKeys.Length)
            throw new ArgumentOutOfRangeException(nameof(modifier), modifier, null);
        return s_modifierKeys[(int)modifier];
    }

    private static bool Any(ModifierKey modifier, Func<KeyCode, bool> test)
    {
        foreach (var k in KeysOf(modifier)) if (test(k)) return true;
        return false;
    }

    public static bool GetModifier(ModifierKey modifier) => Any(modifier, Input.GetKey);
    public static bool GetModifierDown(ModifierKey modifier) => Any(modifier, Input.GetKeyDown);
    /// <summary>
    /// Letting go of one shift key while the other stays down gives true, although GetModifier is
    /// still true.
    /// </summary>
    public static bool GetModifierUp(ModifierKey modifier) => Any(modifier, Input.GetKeyUp);

    public static bool GetCombination(ModifierKey modifier, KeyCode key) => GetModifier(modifier) && Input.GetKey(key);
    /// <summary>
    /// The modifier has to be held in the frame the key goes down: holding S and then pressing
    /// control gives false.
    /// </summary>
    public static bool GetCombinationDown(ModifierKey modifier, KeyCode key) => GetModifier(modifier) && Input.GetKeyDown(key);

    /// <summary>
    /// A combination can end in two ways, key first or modifier first, and each half requires the
    /// other part to be still held.
    /// </summary>
    public static bool GetCombinationUp(ModifierKey modifier, KeyCode key)
        => (GetModifier(modifier) && Input.GetKeyUp(key)) || (GetModifierUp(modifier) && Input.GetKey(key));

    public static bool GetCombination(ModifierKey modifier, ModifierKey second, KeyCode key)
        => GetModifier(modifier) && GetModifier(second) && Input.GetKey(key);

    public static bool GetCombinationDown(ModifierKey modifier, ModifierKey second, KeyCode key)
        => GetModifier(modifier) && GetModifier(second) && Input.GetKeyDown(key);

    public static bool GetCombinationUp(ModifierKey modifier, ModifierKey second, KeyCode key)
        => (GetModifier(modifier) && GetModifier(second) && Input.GetKeyUp(key))
           || (GetModifierUp(modifier) && GetModifier(second) && Input.GetKey(key))
           || (GetModifierUp(second) && GetModifier(modifier) && Input.GetKey(key));

    /// <summary>
    /// Covers new enum members by itself, provided they have a row in s_modifierKeys; otherwise
    /// KeysOf throws.
    /// </summary>
    public static bool GetAnyModifier() => Enum.GetValues<ModifierKey>().Any(GetModifier);
    public static bool GetAnyModifierDown() => Enum.GetValues<ModifierKey>().Any(GetModifierDown);
    public static bool GetAnyModifierUp() => Enum.GetValues<ModifierKey>().Any(GetModifierUp);
}

/// <summary>The mouse: position, movement, wheel, buttons and its ray into the scene.</summary>
public static class Mouse
{
    public enum Button { Left = 0, Right = 1, Middle = 2 }

    public static bool IsAvailable => Input.mousePresent;

    public static Vector2 Position => Input.mousePosition;

    public static Vector3 WorldPosition
    {
        get
        {
            var cam = SceneUtils.MainCamera;
            var p = Input.mousePosition;
            // Without a camera the result is the origin, which a caller can't tell from a real hit
            // on (0, 0, 0).
            return cam == null ? Vector3.zero : cam.ScreenToWorldPoint(new Vector3(p.x, p.y, 0f));
        }
    }

    public static Vector2 PositionDelta => new(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));

    public static float ScrollwheelDelta => Input.GetAxis("Mouse ScrollWheel");

    public static bool HasScrolledUp => ScrollwheelDelta > 0f;

    public static bool HasScrolledDown => ScrollwheelDelta < 0f;

    public static bool GetButton(Button button) => Input.GetMouseButton((int)button);
    public static bool GetButtonDown(Button button) => Input.GetMouseButtonDown((int)button);
    public static bool GetButtonUp(Button button) => Input.GetMouseButtonUp((int)button);

    public static bool PlaneRaycast(Plane plane, out Vector3 point)
    {
        var cam = SceneUtils.MainCamera;
        if (cam == null) { point = Vector3.zero; return false; }
        return plane.Raycast(cam.GetMouseRay(), out point);
    }

    /// <summary>
    /// layerMask is a set of bits, not a layer number: Layer.Ground (8) would select layer 3, while
    /// LayerMasks.Ground (256) selects layer 8.
    /// </summary>
    public static bool Raycast(int layerMask) => Raycast(out _, float.PositiveInfinity, layerMask);

    public static bool Raycast(out RaycastHit hit, int layerMask) => Raycast(out hit, float.PositiveInfinity, layerMask);

    public static bool Raycast(out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var cam = SceneUtils.MainCamera;
        // No camera counts as a miss, and hit then holds only default values.
        if (cam == null) { hit = default; return false; }
        return Physics.Raycast(cam.GetMouseRay(), out hit, maxDistance, layerMask, triggers);
    }
}
