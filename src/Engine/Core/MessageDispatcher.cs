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
    private static readonly Dictionary<Type, TypeTable> s_byType = new();

    /// <summary>The methods of one name on one type, with each one's parameter type (null: none) and how it is called.</summary>
    internal sealed class Receivers
    {
        public static readonly Receivers None = new(Array.Empty<MethodInfo>());
        public readonly MethodInfo[] Methods;
        public readonly Type?[] ParameterTypes;
        private readonly CallKind[] _kinds;
        private readonly bool[] _returnsReference;
        private readonly IntPtr[] _entries;
        private readonly MethodInvoker?[] _invokers;

        public Receivers(MethodInfo[] methods)
        {
            Methods = methods;
            ParameterTypes = new Type?[methods.Length];
            _kinds = new CallKind[methods.Length];
            _returnsReference = new bool[methods.Length];
            _entries = new IntPtr[methods.Length];
            _invokers = new MethodInvoker?[methods.Length];
            for (int i = 0; i < methods.Length; i++)
            {
                var ps = methods[i].GetParameters();
                ParameterTypes[i] = ps.Length == 0 ? null : ps[0].ParameterType;
                _kinds[i] = KindOf(methods[i], ParameterTypes[i], out _returnsReference[i]);
            }
        }

        /// <summary>Calls method <paramref name="i"/> on the target, a component of the type the table is for.</summary>
        public unsafe object? Call(int i, Component target, object? arg)
        {
            var kind = _kinds[i];
            if (kind == CallKind.Invoker)
            {
                var invoker = _invokers[i] ??= MethodInvoker.Create(Methods[i]);
                return ParameterTypes[i] == null ? invoker.Invoke(target) : invoker.Invoke(target, arg);
            }
            var entry = _entries[i];
            if (entry == IntPtr.Zero) _entries[i] = entry = Methods[i].MethodHandle.GetFunctionPointer();
            bool result = _returnsReference[i];
            switch (kind)
            {
                case CallKind.None:
                    if (result) return ((delegate*<object, object?>)entry)(target);
                    ((delegate*<object, void>)entry)(target);
                    return null;
                case CallKind.Reference:
                    if (result) return ((delegate*<object, object?, object?>)entry)(target, arg);
                    ((delegate*<object, object?, void>)entry)(target, arg);
                    return null;
                case CallKind.Float:
                    if (result) return ((delegate*<object, float, object?>)entry)(target, (float)arg!);
                    ((delegate*<object, float, void>)entry)(target, (float)arg!);
                    return null;
                case CallKind.Int:
                    if (result) return ((delegate*<object, int, object?>)entry)(target, (int)arg!);
                    ((delegate*<object, int, void>)entry)(target, (int)arg!);
                    return null;
                default:
                    if (result) return ((delegate*<object, bool, object?>)entry)(target, (bool)arg!);
                    ((delegate*<object, bool, void>)entry)(target, (bool)arg!);
                    return null;
            }
        }
    }

    /// <summary>How a receiver is called: straight through its code's address when its parameter is none, a
    /// reference, a float, an int (or an enum over one) or a bool and it returns nothing or a reference; any
    /// other through a reflection invoker. A reflection invoker made nothing at its first call but built its call stub
    /// at the second, over a kilobyte, in whatever frame a component first heard a message twice. The method called is
    /// the most derived declaration for the table's own type, which is the target's type, so calling it directly is
    /// what a virtual call would reach.</summary>
    private enum CallKind : byte { Invoker, None, Reference, Float, Int, Bool }

    private static CallKind KindOf(MethodInfo m, Type? parameter, out bool returnsReference)
    {
        var ret = m.ReturnType;
        returnsReference = ret != typeof(void);
        var owner = m.DeclaringType;
        if (owner == null || !owner.IsClass || owner.ContainsGenericParameters || m.IsGenericMethod || m.IsAbstract) return CallKind.Invoker;
        if (returnsReference && (ret.IsValueType || ret.IsByRef || ret.IsPointer || ret.IsByRefLike)) return CallKind.Invoker;
        if (parameter == null) return CallKind.None;
        if (parameter.IsByRef || parameter.IsPointer || parameter.IsByRefLike) return CallKind.Invoker;
        if (!parameter.IsValueType) return CallKind.Reference;
        if (parameter == typeof(float)) return CallKind.Float;
        if (parameter == typeof(int) || (parameter.IsEnum && Enum.GetUnderlyingType(parameter) == typeof(int))) return CallKind.Int;
        if (parameter == typeof(bool)) return CallKind.Bool;
        return CallKind.Invoker;
    }

    /// <summary>A type's receivers by name. The callbacks ask with the same few literal names over and over: the
    /// last names asked are kept by reference in front of the table (a miss falls back to the table).</summary>
    internal sealed class TypeTable
    {
        private const int Recent = 4;
        private readonly Dictionary<string, Receivers> _byName;
        private readonly string?[] _recentNames = new string?[Recent];
        private readonly Receivers?[] _recent = new Receivers?[Recent];
        private int _next;

        public TypeTable(Dictionary<string, Receivers> byName) => _byName = byName;

        public Receivers Find(string name)
        {
            for (int i = 0; i < Recent; i++)
                if (ReferenceEquals(_recentNames[i], name)) return _recent[i]!;
            var found = _byName.TryGetValue(name, out var r) ? r : Receivers.None;
            _recentNames[_next] = name;
            _recent[_next] = found;
            _next = (_next + 1) % Recent;
            return found;
        }
    }

    /// <summary>Gathers a component type's receivable methods now (done when the first component of the type is made).</summary>
    internal static void Prepare(Type type)
    {
        if (!s_byType.ContainsKey(type)) s_byType[type] = BuildTable(type);
    }

    private static Receivers Candidates(Type type, string name) => TableOf(type).Find(name);

    private static TypeTable TableOf(Type type)
    {
        if (!s_byType.TryGetValue(type, out var table)) s_byType[type] = table = BuildTable(type);
        return table;
    }

    // a component keeps its type's table: a message to an object asks it of each of the object's components, and the
    // look-up by type was most of what a message cost the engine (a component's type never changes)
    private static Receivers Candidates(Component c, string name) => (c._messageTable ??= TableOf(c.GetType())).Find(name);

    /// <summary>Every instance method of the type and its bases (below <see cref="Component"/>) with at most one
    /// parameter, by name, most derived first; an override stands for itself only through its most derived declaration.</summary>
    private static TypeTable BuildTable(Type type)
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
        var table = new Dictionary<string, Receivers>(lists.Count);
        foreach (var (name, list) in lists) table[name] = new Receivers(list.ToArray());
        return new TypeTable(table);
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

    /// <summary>The index of the method the argument goes to: with an argument the first one-parameter method whose
    /// type accepts it, else the first parameterless one; with none the first parameterless one, else the first whose
    /// parameter can be null. -1: none.</summary>
    private static int Choose(Receivers candidates, object? arg)
    {
        int none = -1, nullable = -1;
        var types = candidates.ParameterTypes;
        for (int i = 0; i < types.Length; i++)
        {
            var pt = types[i];
            if (pt == null) { if (none < 0) none = i; continue; }
            if (arg != null)
            {
                if (pt.IsInstanceOfType(arg)) return i;
            }
            else if (!pt.IsValueType || Nullable.GetUnderlyingType(pt) != null)
            {
                if (nullable < 0) nullable = i;
            }
        }
        if (arg == null) return none >= 0 ? none : nullable;
        return none;
    }

    /// <summary>Calls the method on one component. Returns its result; <paramref name="found"/> says whether it existed.</summary>
    public static object? InvokeMethod(Component target, string methodName, object? arg, out bool found)
    {
        var split = AllocationSplit.BeginCall(null, "messages: the engine's own");
        var result = InvokeChosen(Candidates(target, methodName), target, arg, out found);
        AllocationSplit.EndCall(split);
        return result;
    }

    private static object? InvokeChosen(Receivers candidates, Component target, object? arg, out bool found)
    {
        int i = Choose(candidates, arg);
        found = i >= 0;
        if (i < 0) return null;
        var outer = AllocationSplit.BeginCall(target.GetType(), candidates.Methods[i].Name);
        try
        {
            return candidates.Call(i, target, arg);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, target);
            return null;
        }
        catch (Exception e)
        {
            // the call hands on what the method threw as it is
            Debug.LogException(e, target);
            return null;
        }
        finally
        {
            AllocationSplit.EndCall(outer);
        }
    }

    /// <summary>True when some component of the type has a method of that name that could take the argument.</summary>
    public static bool HasReceiver(Type componentType, string methodName) => Candidates(componentType, methodName).Methods.Length > 0;

    /// <summary>Calls the method on every component of the object. Returns whether any component received it.</summary>
    public static bool Send(GameObject target, string methodName, object? arg, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        // what the sender allocated up to here is its own; the search for receivers is the engine's
        var split = AllocationSplit.BeginCall(null, "messages: the engine's own");
        bool any = SendToComponents(target, methodName, arg);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!", target);
        AllocationSplit.EndCall(split);
        return any;
    }

    private static bool SendToComponents(GameObject target, string methodName, object? arg)
    {
        if (target._destroyed || !target.activeInHierarchy) return false;
        bool any = false;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || c is Transform) continue;
            var cands = Candidates(c, methodName);
            if (cands.Methods.Length == 0) continue;
            InvokeChosen(cands, c, arg, out bool found);
            any |= found;
            if (target._destroyed) break;
        }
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
