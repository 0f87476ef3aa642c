/*
 * Extends engine objects, reflection types and plain values with stateless helpers. The field
 * lookups climb from a type through its base types one level at a time, because reflection does
 * not return a base type's private fields when asked about the derived type. The two subtype
 * searches share SafeTypes, which lets them go on when some types of an assembly fail to load, and
 * both leave out the type they were asked about.
 */
using System.Reflection;

/// <summary>Small functions on the object hierarchy, type descriptions and plain values.</summary>
public static partial class MiscExtensions
{
    private static readonly Type s_objectType = typeof(object);
    private static readonly Type s_engineObjectType = typeof(EngineObject);

    /// <summary>
    /// Returns direct children only, as a snapshot, so a caller can reparent or remove children
    /// while looping over it.
    /// </summary>
    public static Transform[] GetChildren(this Transform transform)
    {
        var children = new Transform[transform.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i);
        return children;
    }

    public static T? GetComponentInParent<T>(this Component component, bool includeInactive) where T : class
        => component.gameObject.GetComponentInParent<T>(includeInactive);

    public static string GetPath(this GameObject? gameObject)
    {
        if (gameObject == null) return "NULL";
        var names = new List<string>();
        for (var t = gameObject.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        // Names are gathered from the object up to its root, so the scene name goes in last and
        // the reversal puts it first, as in Scene/Root/Child.
        names.Add(gameObject.scene.name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static void SmartDestroy(this EngineObject obj) => EngineObject.Destroy(obj);

    public static FieldInfo? GetFieldIncludingParentTypes(this Type type, string fieldName, BindingFlags flags)
    {
        for (var t = type; t != null && t != s_objectType; t = t.BaseType)
        {
            // DeclaredOnly limits each step to one level, so when a derived type hides a base
            // field of the same name, the derived one is found first.
            var f = t.GetField(fieldName, flags | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    public static FieldInfo[] GetFieldsIncludingParentTypes(this Type type, BindingFlags flags, bool excludeEngineFields = true)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != s_objectType && !(excludeEngineFields && t == s_engineObjectType); t = t.BaseType)
        {
            // With engine fields excluded, the climb ends at the first type whose namespace is
            // exactly Engine, and no type above it is read. Fields come out most derived type
            // first.
            if (excludeEngineFields && t.Namespace == "Engine") break;
            fields.AddRange(t.GetFields(flags | BindingFlags.DeclaredOnly));
        }
        return fields.ToArray();
    }

    public static T? GetAttribute<T>(this FieldInfo field, bool inherit) where T : Attribute
        => field.GetCustomAttributes(typeof(T), inherit).OfType<T>().FirstOrDefault();

    public static bool IsTypeOf(this Type childType, Type parentType) => parentType.IsAssignableFrom(childType);

    public static bool IsTypeOf<T>(this object obj) => obj is T;

    public static bool IsTypeOf<T>(this Type childType) => typeof(T).IsAssignableFrom(childType);

    public static Type[] GetAllSubtypesInGameAssemblies(this Type type)
    {
        var gameName = typeof(MiscExtensions).Assembly.GetName().Name ?? "";
        // This is a prefix test on the full name, so an assembly whose name merely begins with
        // this one's is searched too.
        return AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => (a.FullName ?? "").StartsWith(gameName, StringComparison.Ordinal))
            .SelectMany(SafeTypes)
            .Where(t => t != type && type.IsAssignableFrom(t))
            .ToArray();
    }

    public static Type[] GetAllSubtypesInCurrentAssembly(this Type type)
    {
        var asm = typeof(MiscExtensions).Assembly;
        Debug.Log(asm.FullName);
        return SafeTypes(asm).Where(t => t != type && type.IsAssignableFrom(t)).ToArray();
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // When loading partly fails, the exception carries the types that did load, with null in
        // place of the others.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>
    /// The range is half-open: with bounds 1 and 5, 1 is inside and 5 is not.
    /// </summary>
    public static bool IsBetween<T>(this T actual, T lower, T upper) where T : IComparable<T>
        => lower.CompareTo(actual) <= 0 && actual.CompareTo(upper) < 0;

    public static bool AreBytesTheSame(this byte[] a, byte[] b)
    {
        // Also answers true for two nulls; if just one array is null, reading Length throws.
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        return a.AsSpan().SequenceEqual(b);
    }

    public static TemporaryRandomState UseTemporarily(this Random.State state) => new(state);

    public static string ToStringUnformatted(this Guid guid) => guid.ToString("N");

    public static float Squared(this float f) => f * f;

    public static bool ContainsCaseInsensitive(this string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Gives 0 at the minimum edges and 1 at the maximum edges, unclamped outside; the rectangle
    /// needs a nonzero width and height.
    /// </summary>
    public static Vector2 GetNormalizedPosition(this Rect rect, Vector2 position)
        => new((position.x - rect.xMin) / rect.width, (position.y - rect.yMin) / rect.height);
}
