using System.Reflection;

namespace Engine;

/// <summary>
/// Calls methods by name on an object's components: physics and trigger callbacks, animation events,
/// SendMessage. Public and non-public instance methods are found (cached per type); with an argument the
/// one-parameter overload whose type accepts it wins, otherwise the parameterless one. Messages reach every
/// component of an object that is active in its hierarchy, enabled or not.
/// </summary>
public static class MessageDispatcher
{
    // per component type: its receivable methods by name, gathered once (one look at the type's methods, instead of
    // one per message name: a first message to a type then costs nothing more than a look-up)
    private static readonly Dictionary<Type, Dictionary<string, MethodInfo[]>> s_byType = new();
    private static readonly object?[] s_noArgs = Array.Empty<object?>();

    /// <summary>Gathers a component type's receivable methods now (done when the first component of the type is made).</summary>
    internal static void Prepare(Type type)
    {
        if (!s_byType.ContainsKey(type)) s_byType[type] = BuildTable(type);
    }

    private static MethodInfo[] Candidates(Type type, string name)
    {
        if (!s_byType.TryGetValue(type, out var table)) s_byType[type] = table = BuildTable(type);
        return table.TryGetValue(name, out var found) ? found : Array.Empty<MethodInfo>();
    }

    /// <summary>Every instance method of the type and its bases (below <see cref="Component"/>) with at most one
    /// parameter, by name, most derived first; an override stands for itself only through its most derived declaration.</summary>
    private static Dictionary<string, MethodInfo[]> BuildTable(Type type)
    {
        var lists = new Dictionary<string, List<MethodInfo>>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition) continue;
                if (m.GetParameters().Length > 1) continue;
                if (!lists.TryGetValue(m.Name, out var list)) lists[m.Name] = list = new List<MethodInfo>();
                if (IsOverridden(list, m)) continue;
                list.Add(m);
            }
        }
        var table = new Dictionary<string, MethodInfo[]>(lists.Count);
        foreach (var (name, list) in lists) table[name] = list.ToArray();
        return table;
    }

    private static bool IsOverridden(List<MethodInfo> list, MethodInfo m)
    {
        foreach (var x in list)
            if (x.GetBaseDefinition() == m.GetBaseDefinition() && SameParameters(x, m)) return true;
        return false;
    }

    private static bool SameParameters(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters(); var pb = b.GetParameters();
        if (pa.Length != pb.Length) return false;
        for (int i = 0; i < pa.Length; i++) if (pa[i].ParameterType != pb[i].ParameterType) return false;
        return true;
    }

    // a method's parameter type (null: no parameter), cached: reading parameters copies them every time
    private static readonly Dictionary<MethodInfo, Type?> s_parameterTypes = new();

    private static Type? ParameterType(MethodInfo m)
    {
        if (s_parameterTypes.TryGetValue(m, out var t)) return t;
        var ps = m.GetParameters();
        t = ps.Length == 0 ? null : ps[0].ParameterType;
        s_parameterTypes[m] = t;
        return t;
    }

    // one-slot argument arrays, reused; a call made from inside a call takes another
    [ThreadStatic] private static Stack<object?[]>? s_argArrays;

    private static MethodInfo? Choose(MethodInfo[] candidates, object? arg)
    {
        MethodInfo? none = null, nullable = null;
        foreach (var m in candidates)
        {
            var pt = ParameterType(m);
            if (pt == null) { none ??= m; continue; }
            if (arg != null)
            {
                if (pt.IsInstanceOfType(arg)) return m;
            }
            else if (!pt.IsValueType || Nullable.GetUnderlyingType(pt) != null)
            {
                nullable ??= m;
            }
        }
        if (arg == null) return none ?? nullable;
        return none;
    }

    /// <summary>Calls the method on one component. Returns its result; <paramref name="found"/> says whether it existed.</summary>
    public static object? InvokeMethod(Component target, string methodName, object? arg, out bool found)
    {
        var m = Choose(Candidates(target.GetType(), methodName), arg);
        found = m != null;
        if (m == null) return null;
        if (ParameterType(m) == null) return Invoke(m, target, s_noArgs);
        var arrays = s_argArrays ??= new Stack<object?[]>();
        var args = arrays.Count > 0 ? arrays.Pop() : new object?[1];
        args[0] = arg;
        try
        {
            return Invoke(m, target, args);
        }
        finally
        {
            args[0] = null;
            arrays.Push(args);
        }
    }

    private static object? Invoke(MethodInfo m, Component target, object?[] args)
    {
        try
        {
            return m.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, target);
            return null;
        }
    }

    /// <summary>True when some component of the type has a method of that name that could take the argument.</summary>
    public static bool HasReceiver(Type componentType, string methodName) => Candidates(componentType, methodName).Length > 0;

    /// <summary>Calls the method on every component of the object. Returns whether any component received it.</summary>
    public static bool Send(GameObject target, string methodName, object? arg, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        if (target._destroyed || !target.activeInHierarchy) return false;
        bool any = false;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || c is Transform) continue;
            var cands = Candidates(c.GetType(), methodName);
            if (cands.Length == 0) continue;
            InvokeMethod(c, methodName, arg, out bool found);
            any |= found;
            if (target._destroyed) break;
        }
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!", target);
        return any;
    }

    public static bool Broadcast(GameObject target, string methodName, object? arg, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool any = BroadcastInner(target, methodName, arg);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!", target);
        return any;
    }

    private static bool BroadcastInner(GameObject go, string methodName, object? arg)
    {
        bool any = Send(go, methodName, arg);
        foreach (var child in go.transform._children.ToArray())
            any |= BroadcastInner(child.gameObject, methodName, arg);
        return any;
    }

    public static bool SendUpwards(GameObject target, string methodName, object? arg, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool any = false;
        for (var t = target.transform; t != null; t = t._parent) any |= Send(t.gameObject, methodName, arg);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver!", target);
        return any;
    }
}
