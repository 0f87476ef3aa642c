using System.Reflection;

/// <summary>
/// Fills a character's state slots from the movement-state assets of a set: each slot named <c>slot</c> takes
/// <c>Moves/&lt;set&gt;/&lt;slot&gt;</c>, else <c>Moves/Common/&lt;slot&gt;</c>; a slot with neither stays empty. The
/// character templates call it while they are built.
/// </summary>
public static class MovementStateSlots
{
    public const string CommonSet = "Common";

    private static FieldInfo[]? _slotFields;
    private static FieldInfo[]? _arraySlotFields;

    /// <summary>The single-asset state slots of the controller, in declaration order.</summary>
    public static FieldInfo[] SlotFields => _slotFields ??= typeof(CharacterMovement)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(CharacterMovementState)).ToArray();

    /// <summary>The array slots (the stun-exit lists).</summary>
    public static FieldInfo[] ArraySlotFields => _arraySlotFields ??= typeof(CharacterMovement)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(CharacterMovementState[])).ToArray();

    /// <summary>
    /// Slots of a set that take a move kept with its kind of moves rather than in the set's folder: a hero swims
    /// through the air with the air swim and walks the floor plane with the free depth walk.
    /// </summary>
    private static readonly (string set, string slot, string path)[] Elsewhere =
    {
        ("Hero", "airSwimmingState", "Moves/Flying/Air Swim"),
        ("Hero", "runInXZDepthState", "Moves/Depth/Walk In Depth"),
    };

    public static CharacterMovementState? Find(string set, string slot)
    {
        foreach (var (s, name, path) in Elsewhere)
            if (s == set && name == slot && Resources.Load<CharacterMovementState>(path) is { } move) return move;
        return Resources.Load<CharacterMovementState>($"Moves/{set}/{slot}") ?? Resources.Load<CharacterMovementState>($"Moves/{CommonSet}/{slot}");
    }

    /// <summary>Assigns every slot that has an asset in the set (or the common set); returns how many were found.</summary>
    public static int Assign(CharacterMovement movement, string set)
    {
        int found = 0;
        foreach (var field in SlotFields)
        {
            var asset = Find(set, field.Name);
            if (asset == null) continue;
            field.SetValue(movement, asset);
            found++;
        }
        foreach (var field in ArraySlotFields)
        {
            var list = new List<CharacterMovementState?>();
            for (int i = 0; ; i++)
            {
                var asset = Find(set, field.Name + i);
                if (asset == null) break;
                list.Add(asset);
            }
            if (list.Count == 0) continue;
            field.SetValue(movement, list.ToArray());
            found += list.Count;
        }
        return found;
    }
}
