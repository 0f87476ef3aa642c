using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// Deep copies for Instantiate. A game object is copied with its whole subtree; every reference held by a copied
/// component that points into the original hierarchy is re-pointed into the copy; references to anything else
/// (assets, other scene objects) are shared. Copied fields: public fields and fields marked [SerializeField],
/// except [NonSerialized] ones; lists, arrays and [Serializable] classes are copied deeply. Other fields keep the
/// values the new instance's constructor gives them.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static EngineObject Instantiate(EngineObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        if (original is null || original._destroyed) throw new ArgumentException("The object to instantiate is null or destroyed.");
        switch (original)
        {
            case GameObject go:
                return CloneGameObject(go, parent, position, rotation, worldSpace);
            case Component c:
                var copy = CloneGameObject(c.gameObject, parent, position, rotation, worldSpace);
                int index = c.gameObject._components.IndexOf(c);
                return copy._components[index];
            case DataAsset asset:
                return CloneAsset(asset);
            default:
                throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.");
        }
    }

    private static DataAsset CloneAsset(DataAsset asset)
    {
        var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [asset] = copy };
        CopyFields(asset, copy, map);
        copy.name = asset.name + "(Clone)";
        copy.InvokeOnEnable();
        return copy;
    }

    // The original-to-copy map and the component pairs of a copy, kept for the next one: a floor or a character
    // maps thousands of objects, and growing these afresh each time was a good part of what spawning allocated.
    // A copy made while another is under way (none is today: nothing wakes until the copy is placed) takes its own.
    [ThreadStatic] private static Stack<(Dictionary<object, object> map, List<(Component, Component)> pairs)>? t_scratch;

    private static GameObject CloneGameObject(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        var scratch = t_scratch ??= new();
        var (map, pairs) = scratch.Count > 0 ? scratch.Pop() : (new Dictionary<object, object>(ReferenceEqualityComparer.Instance), new List<(Component, Component)>());
        GameObject root;
        try
        {
            // Build the copy in the template store so that nothing wakes before every field is in place.
            root = SceneManager.BuildInTemplateStore(() => CopyTree(original, null, map, pairs));
            root.name = original.name + "(Clone)";

            foreach (var (from, to) in pairs)
                if (from is not Transform) CopyFields(from, to, map);
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            scratch.Push((map, pairs));
        }

        // place it
        var rt = root.transform;
        var target = parent != null && !parent._destroyed ? parent.gameObject._scene : SceneManager.CreationTarget;
        SceneManager.TemplateStore.RemoveRoot(root);
        SetScene(root, target!);
        if (parent != null && !parent._destroyed)
        {
            rt._parent = parent;
            parent._children.Add(rt);
            if (root._ui) UI.InterfaceTree.Changed();
            if (root._frameCallsBelow) Lifecycle.MarkFrameCalls(parent.gameObject);
        }
        else
        {
            target!.AddRoot(root);
        }
        if (position.HasValue) rt.SetPositionAndRotation(position.Value, rotation ?? Quaternion.identity);
        else if (parent != null && worldSpace)
        {
            var src = original.transform;
            rt.SetPositionAndRotation(src.position, src.rotation);
        }
        else rt.SetLocalPositionAndRotation(rt.localPosition, rt.localRotation);

        Lifecycle.StructureChanged();
        Lifecycle.Refresh(root);
        return root;
    }

    private static void SetScene(GameObject go, SceneData s)
    {
        go._scene = s;
        foreach (var c in go.transform._children) SetScene(c.gameObject, s);
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        var st = src.transform; var dt = dst.transform;
        map[st] = dt;
        pairs.Add((st, dt));
        if (parent != null) dt.SetParent(parent, false);
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in st._children) CopyTree(child.gameObject, dt, map, pairs);
        return dst;
    }

    /// <summary>The authored fields: the same set the data files and the JSON records use.</summary>
    internal static FieldInfo[] CopiedFields(Type type)
    {
        if (s_fields.TryGetValue(type, out var f)) return f;
        f = FieldSerializer.GetSerializedFields(type).Where(fi => !typeof(Delegate).IsAssignableFrom(fi.FieldType)).ToArray();
        s_fields[type] = f;
        return f;
    }

    private static readonly object s_keepDefault = new();

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        var type = from.GetType();
        if (!type.IsValueType && Copier(type) is { } copy)
        {
            copy(from, to, map);
            return;
        }
        foreach (var fi in CopiedFields(type))
        {
            var v = CopyValue(fi.GetValue(from), fi.FieldType, map);
            if (!ReferenceEquals(v, s_keepDefault)) fi.SetValue(to, v);
        }
    }

    private delegate void FieldCopier(object from, object to, Dictionary<object, object> map);

    // per class: its copied fields in one compiled method, so a copy reads and writes numbers, vectors and names
    // directly instead of boxing each one through reflection (a floor or a character copies thousands)
    private static readonly Dictionary<Type, FieldCopier?> s_copiers = new();

    private static FieldCopier? Copier(Type type)
    {
        if (s_copiers.TryGetValue(type, out var copier)) return copier;
        try { copier = Compile(type); }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException) { copier = null; }
        if (copier != null) copier = Checked(type, copier);
        s_copiers[type] = copier;
        return copier;
    }

    // A method the runtime refuses to compile fails on its first call, before it copies anything: the type then
    // goes back to copying through reflection.
    private static FieldCopier Checked(Type type, FieldCopier compiled)
    {
        FieldCopier? first = null;
        first = (from, to, map) =>
        {
            try { compiled(from, to, map); }
            catch (Exception e) when (e is InvalidProgramException or FieldAccessException or MethodAccessException or System.Security.VerificationException)
            {
                s_copiers[type] = null;
                CopyFields(from, to, map);
                return;
            }
            s_copiers[type] = compiled;
        };
        return first;
    }

    /// <summary>
    /// The copy of every field of <see cref="CopiedFields"/>, as <see cref="CopyValue"/> would make it: a field
    /// whose values are all handed back as they are (numbers, enums, names, plain structs) is assigned directly;
    /// any other goes through <see cref="CopyValue"/>, and keeps the new instance's own value when that says so.
    /// </summary>
    private static FieldCopier Compile(Type type)
    {
        var method = new DynamicMethod("Copy " + type.Name, null,
            new[] { typeof(object), typeof(object), typeof(Dictionary<object, object>) }, typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        var value = il.DeclareLocal(typeof(object));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        var keepDefault = typeof(Cloner).GetField(nameof(s_keepDefault), BindingFlags.NonPublic | BindingFlags.Static)!;
        var typeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;
        foreach (var fi in CopiedFields(type))
        {
            var ft = fi.FieldType;
            if (ft.IsPointer || ft.IsByRef || ft.IsByRefLike) throw new NotSupportedException(fi.Name);
            if (IsPlain(ft))
            {
                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, fi);
                il.Emit(OpCodes.Stfld, fi);
                continue;
            }
            var skip = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, fi);
            if (ft.IsValueType) il.Emit(OpCodes.Box, ft);
            il.Emit(OpCodes.Ldtoken, ft);
            il.Emit(OpCodes.Call, typeFromHandle);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, copyValue);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldsfld, keepDefault);
            il.Emit(OpCodes.Beq, skip);
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, fi);
            il.MarkLabel(skip);
        }
        il.Emit(OpCodes.Ret);
        return (FieldCopier)method.CreateDelegate(typeof(FieldCopier));
    }

    private static readonly Dictionary<Type, bool> s_plain = new();

    /// <summary>Whether <see cref="CopyValue"/> hands every value of the type back as it is.</summary>
    private static bool IsPlain(Type t)
    {
        if (s_plain.TryGetValue(t, out bool plain)) return plain;
        plain = t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
                || (t.IsValueType && (!t.IsDefined(typeof(SerializableAttribute), false) || t.Namespace == "Engine"));
        s_plain[t] = plain;
        return plain;
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : eo;
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string || value is decimal) return value;
        if (t.IsValueType)
        {
            // structs may hold references into the hierarchy; copy them field by field when they are serialisable
            if (!t.IsDefined(typeof(SerializableAttribute), false) || t.Namespace == "Engine") return value;
            var copy = Activator.CreateInstance(t)!;
            CopyFields(value, copy, map);
            return copy;
        }
        if (t.IsArray)
        {
            var arr = (Array)value;
            var et = t.GetElementType()!;
            // elements copied as they are (numbers, vectors, names): one block copy, no element boxed on the way
            if (t.GetArrayRank() == 1 && IsPlain(et)) return arr.Clone();
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                var v = CopyValue(arr.GetValue(i), et, map);
                copy.SetValue(ReferenceEquals(v, s_keepDefault) ? arr.GetValue(i) : v, i);
            }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var et = t.GetGenericArguments()[0];
            if (IsPlain(et)) return Activator.CreateInstance(t, value)!; // the list's own copying constructor
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list)
            {
                var v = CopyValue(item, et, map);
                copy.Add(ReferenceEquals(v, s_keepDefault) ? item : v);
            }
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t))
        {
            if (map.TryGetValue(value, out var done)) return done;
            object copy;
            try { copy = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { return value; }
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        // not an authored value: the new instance keeps its own default
        return s_keepDefault;
    }
}
