using System.Linq;
using System.Linq.Expressions;
using System.Reflection;

/// <summary>
/// Every play of a movement state gets a private copy that starts as a fresh one: the type's constructed
/// defaults, then the asset's values. Making a new object each time costs garbage on every punch and every hit,
/// so a character keeps the copy of each asset it has finished with and hands it out again, reset to exactly
/// what a new copy would be. Only types whose fresh copies share every reference they are constructed with (no
/// list or other object made per copy) are reused; the rest get a new copy every time, as before.
/// </summary>
public static class MovementStateCopies
{
    // A type's freshly constructed copy and the copier that sets every field a play can change back to its values.
    private sealed record Resetter(CharacterMovementState Defaults, Action<CharacterMovementState, CharacterMovementState> Copy);

    // per type; null when the type makes per-copy objects at construction and so cannot be reset by copying fields
    private static readonly Dictionary<Type, Resetter?> s_resetters = new();
    private static readonly object s_lock = new();

    /// <summary>
    /// Works out every move type of the game at once (about a millisecond each), so that the first punch of a
    /// session does not pay for it in the middle of a fight. The window calls it while it starts.
    /// </summary>
    public static void PrepareAll()
    {
        foreach (var t in typeof(CharacterMovementState).Assembly.GetTypes())
            if (typeof(CharacterMovementState).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
                ResetterOf(t);
    }

    // ---- copies made ahead -------------------------------------------------------------------------------

    // Copies waiting for a play that would otherwise make a new one, by the asset they will copy: made unnumbered
    // when a character is made (a frame that makes objects anyway), or given back by a character that was
    // destroyed. A play takes one numbered at that moment, as the new copy would have been, so every object made
    // later is numbered as before.
    private static readonly Dictionary<CharacterMovementState, List<CharacterMovementState>> s_waiting = new();
    // types whose construction makes other engine objects: never made ahead
    private static readonly HashSet<Type> s_notAhead = new();
    // at most this many copies of one asset wait (a scene's end gives back every character's copies at once)
    internal const int MostWaiting = 8;

    /// <summary>
    /// Adds a waiting copy of each move the character can play (those it can reach from its own slots and its other
    /// components', and their alternates and follow-ups), up to <see cref="MostWaiting"/> of a move: the character's
    /// own first plays, unless others took them first. Called as the character is made.
    /// </summary>
    public static void MakeAheadFor(CharacterMovement character)
    {
        var moves = MovesOf(character);
        for (int i = 0; i < moves.Count; i++) MakeAhead(moves[i]);
        moves.Clear();
    }

    /// <summary>
    /// Adds a waiting copy of one move (up to <see cref="MostWaiting"/>): for code that makes a character and plays
    /// a move of its own on it, called where the character is made.
    /// </summary>
    public static void MakeAhead(CharacterMovementState? asset)
    {
        if (asset == null || asset.prefab != null) return;
        // the copies' name, made once per asset
        asset.CopyName();
        var type = asset.GetType();
        if (s_notAhead.Contains(type)) return;
        var list = WaitingFor(asset);
        if (list.Count >= MostWaiting) return;
        var made = (CharacterMovementState?)DataAsset.CreateUnnumbered(type);
        if (made == null) { s_notAhead.Add(type); return; }
        list.Add(made);
    }

    /// <summary>
    /// Makes the waiting list of an asset a new copy was just made of (in a frame that makes an object anyway), so
    /// that handing the copy back when its character is destroyed makes nothing.
    /// </summary>
    public static void KeepRoomFor(CharacterMovementState asset)
    {
        // only for a type already worked out (the game works them all out at start): working one out here would
        // make objects, and number them, earlier than the game did
        bool reusable;
        lock (s_lock) reusable = s_resetters.TryGetValue(asset.GetType(), out var known) && known != null;
        if (reusable) WaitingFor(asset);
    }

    /// <summary>Hands back a destroyed character's finished copies, to stand in for new copies of their assets.</summary>
    public static void GiveBack(CharacterMovementState copy)
    {
        var asset = copy.prefab;
        if (asset == null || !IsReusable(copy.GetType())) return;
        var list = WaitingFor(asset);
        if (list.Count < MostWaiting) list.Add(copy);
    }

    /// <summary>
    /// A waiting copy of <paramref name="source"/> made what a new copy made now would be (numbered now, its values
    /// copied from the asset); null when none waits.
    /// </summary>
    public static CharacterMovementState? TakeWaiting(CharacterMovementState source)
    {
        if (!s_waiting.TryGetValue(source, out var list)) return null;
        while (list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            if (copy.Unnumbered)
            {
                // made ahead: it is a freshly constructed copy, numbered and enabled now as CreateInstance would
                copy.TakeNumber();
                copy.CopyValues(source);
                return copy;
            }
            if (!TryReset(copy, source)) continue;
            copy.TakeNumber();
            return copy;
        }
        return null;
    }

    /// <summary>How many copies of the asset wait.</summary>
    internal static int WaitingCount(CharacterMovementState asset) => s_waiting.TryGetValue(asset, out var list) ? list.Count : 0;

    private static List<CharacterMovementState> WaitingFor(CharacterMovementState asset)
    {
        // room for all that may wait: a destroyed character's copies handed back grow no list
        if (!s_waiting.TryGetValue(asset, out var list)) s_waiting[asset] = list = new List<CharacterMovementState>(MostWaiting);
        return list;
    }

    // ---- the moves a character can reach -------------------------------------------------------------------

    // the fields of a type that hold moves (a move, an array or a list of them, or an array or list of records
    // holding moves, as a move's conditions hold their alternates)
    private static readonly Dictionary<Type, FieldInfo[]> s_moveFields = new();
    private static readonly List<CharacterMovementState> s_found = new(128);
    private static readonly HashSet<CharacterMovementState> s_seen = new();
    private static readonly Stack<object> s_toWalk = new();
    private static readonly List<Behaviour> s_components = new();

    private static List<CharacterMovementState> MovesOf(CharacterMovement character)
    {
        s_found.Clear();
        s_seen.Clear();
        // the character's own slots, and what its other components play on it (an enemy's brain its attacks, a
        // seated start its seat), walked in the object's component order
        character.GetComponents(s_components);
        for (int i = s_components.Count - 1; i >= 0; i--) s_toWalk.Push(s_components[i]);
        s_components.Clear();
        while (s_toWalk.Count > 0)
        {
            var holder = s_toWalk.Pop();
            foreach (var f in MoveFieldsOf(holder.GetType()))
            {
                var value = f.GetValue(holder);
                if (value is CharacterMovementState move) Found(move);
                else if (value is System.Collections.IEnumerable items)
                    foreach (var item in items)
                    {
                        if (item is CharacterMovementState m) Found(m);
                        else if (item != null && item is not EngineObject) s_toWalk.Push(item);
                    }
                else if (value != null && value is not EngineObject) s_toWalk.Push(value);
            }
        }
        s_seen.Clear();
        return s_found;
    }

    private static void Found(CharacterMovementState move)
    {
        if (move == null || move.prefab != null || !s_seen.Add(move)) return;
        s_found.Add(move);
        s_toWalk.Push(move);
    }

    private static FieldInfo[] MoveFieldsOf(Type type)
    {
        if (s_moveFields.TryGetValue(type, out var known)) return known;
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsMoves(f.FieldType) && f.Name is not (nameof(CharacterMovementState.prefab) or nameof(CharacterMovementState.scriptableObject)))
                    fields.Add(f);
        return s_moveFields[type] = fields.ToArray();
    }

    // a move, or a collection of moves or of plain records (classes of the game, not engine objects) that may hold them
    private static bool HoldsMoves(Type t)
    {
        if (typeof(CharacterMovementState).IsAssignableFrom(t)) return true;
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element == null) return IsRecordHoldingMoves(t);
        return typeof(CharacterMovementState).IsAssignableFrom(element) || IsRecordHoldingMoves(element);
    }

    private static bool IsRecordHoldingMoves(Type t) =>
        t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false)
        && t.Assembly == typeof(CharacterMovementState).Assembly
        && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => typeof(CharacterMovementState).IsAssignableFrom(f.FieldType));

    /// <summary>Whether copies of the type may be handed out again.</summary>
    public static bool IsReusable(Type type) => ResetterOf(type) != null;

    /// <summary>Makes a used copy what a new copy of <paramref name="source"/> would be.</summary>
    public static bool TryReset(CharacterMovementState used, CharacterMovementState source)
    {
        var type = used.GetType();
        if (type != source.GetType()) return false;
        var reset = ResetterOf(type);
        if (reset == null) return false;
        reset.Copy(reset.Defaults, used);
        used.CopyValues(source);
        return true;
    }

    private static Resetter? ResetterOf(Type type)
    {
        lock (s_lock)
        {
            if (s_resetters.TryGetValue(type, out var known)) return known;
            var made = Build(type);
            s_resetters[type] = made;
            return made;
        }
    }

    private static bool HoldsReferences(Type valueType)
    {
        if (valueType.IsPrimitive || valueType.IsEnum) return false;
        foreach (var f in valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType || HoldsReferences(f.FieldType)) return true;
        return false;
    }

    private static Resetter? Build(Type type)
    {
        var a = (CharacterMovementState)DataAsset.CreateInstance(type);
        var b = (CharacterMovementState)DataAsset.CreateInstance(type);
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(DataAsset); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType)
                {
                    // a struct holding references could hide a per-copy object
                    if (HoldsReferences(ft)) return null;
                }
                else
                {
                    var va = f.GetValue(a);
                    var vb = f.GetValue(b);
                    // two fresh copies holding different objects: each copy makes its own at construction
                    if (!ReferenceEquals(va, vb) && !(va is string sa && vb is string sb && sa == sb)) return null;
                }
                if (f.IsInitOnly) continue; // set by construction only, so already as fresh
                fields.Add(f);
            }
        }
        var from = Expression.Parameter(typeof(CharacterMovementState), "from");
        var to = Expression.Parameter(typeof(CharacterMovementState), "to");
        var typedFrom = Expression.Variable(type, "f");
        var typedTo = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        foreach (var f in fields)
            body.Add(Expression.Assign(Expression.Field(typedTo, f), Expression.Field(typedFrom, f)));
        var lambda = Expression.Lambda<Action<CharacterMovementState, CharacterMovementState>>(
            Expression.Block(new[] { typedFrom, typedTo }, body), from, to);
        return new Resetter(a, lambda.Compile());
    }
}
