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
