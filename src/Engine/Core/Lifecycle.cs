using System.Reflection;

namespace Engine;

/// <summary>
/// The engine's lifecycle rules: when components are woken, enabled, started, disabled and destroyed,
/// and the ordered lists of components that receive the per-frame calls.
/// </summary>
internal static class Lifecycle
{
    [Flags]
    internal enum Overrides { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    internal sealed record TypeInfo(Overrides Overrides, int Order);

    private static readonly Dictionary<Type, TypeInfo> s_typeInfo = new();

    private static int s_structureVersion = 1;
    private static int s_builtVersion;
    private static Component[] s_update = Array.Empty<Component>();
    private static Component[] s_fixedUpdate = Array.Empty<Component>();
    private static Component[] s_lateUpdate = Array.Empty<Component>();
    // the lists are rebuilt in place (phases never nest), so a structure change costs no new arrays once they are big enough
    private static int s_updateCount, s_fixedUpdateCount, s_lateUpdateCount;
    private static readonly List<Component> s_buildUpdate = new();
    private static readonly List<Component> s_buildFixed = new();
    private static readonly List<Component> s_buildLate = new();
    private static readonly List<GameObject> s_roots = new();

    private static readonly List<Component> s_startPending = new();
    // with room made with the engine (the first destruction asked for in play grew them)
    private static readonly List<EngineObject> s_destroyQueue = new(64);
    private static readonly List<(EngineObject obj, float time)> s_delayedDestroy = new(32);

    internal static void ResetState()
    {
        Generation++;
        s_structureVersion++;
        UI.InterfaceTree.Changed();
        s_fullRebuild = true;
        s_pending.Clear();
        s_update = s_fixedUpdate = s_lateUpdate = Array.Empty<Component>();
        s_updateCount = s_fixedUpdateCount = s_lateUpdateCount = 0;
        s_liveUpdate = s_liveFixed = s_liveLate = s_liveAny = 0;
        s_startPending.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
    }

    /// <summary>The tree changed in a way that may reorder what the lists hold (a re-parent, a sibling moved, a scene
    /// loaded, an object made): the lists are built afresh before the next phase.</summary>
    public static void StructureChanged()
    {
        s_structureVersion++;
        s_fullRebuild = true;
    }

    /// <summary>
    /// Something was switched on, switched off or destroyed without moving anything in the tree: before the next
    /// phase the lists drop what is no longer enabled and take in, at their places, the components enabled since
    /// (<see cref="s_pending"/>), which gives the very lists a fresh build would.
    /// </summary>
    internal static void ListsChanged() => s_structureVersion++;

    /// <summary>Moves on with every change above, among them every component added to or removed from an object: what
    /// is worked out from an object's components holds while it stays the same.</summary>
    internal static int StructureVersion => s_structureVersion;

    private static bool s_fullRebuild = true;
    private static readonly List<Component> s_pending = new();

    /// <summary>Tests: after each update of the lists in place, compare them with a fresh build (throws when they differ).</summary>
    internal static bool VerifyLists;

    /// <summary>How many times the per-frame lists were rebuilt (for the benchmarks).</summary>
    internal static int ListRebuilds;

    /// <summary>
    /// A component's enabled flag changed. The per-frame lists hold the components enabled when they were built, and
    /// every phase skips those disabled since; so only a component that receives per-frame calls and is switched on
    /// needs the lists rebuilt (a collider or renderer switched on and off every step costs nothing).
    /// </summary>
    internal static void EnabledChanged(Component c, bool enabled)
    {
        if (enabled && HasFrameCalls(c)) ListsChanged();
    }

    /// <summary>An object was activated or deactivated: as <see cref="EnabledChanged"/>, for its whole subtree (whose
    /// mark tells whether anything below receives per-frame calls).</summary>
    internal static void ActiveChanged(GameObject go, bool active)
    {
        if (active && go._frameCallsBelow) ListsChanged();
    }

    // the components made and not destroyed that take each per-frame call: the lists keep room for all of them,
    // made as they are made (a list that grew when a sleeping character woke grew in a frame that made nothing)
    private static int s_liveUpdate, s_liveFixed, s_liveLate, s_liveAny;

    /// <summary>A component was put on an object: the per-frame lists get room for it if it takes per-frame calls.</summary>
    internal static void ComponentAttached(Component c)
    {
        var o = InfoOf(c).Overrides;
        if (o == Overrides.None) return;
        s_liveAny++;
        if ((o & Overrides.Update) != 0) Room(ref s_update, s_buildUpdate, ++s_liveUpdate);
        if ((o & Overrides.FixedUpdate) != 0) Room(ref s_fixedUpdate, s_buildFixed, ++s_liveFixed);
        if ((o & Overrides.LateUpdate) != 0) Room(ref s_lateUpdate, s_buildLate, ++s_liveLate);
        s_pending.EnsureCapacity(s_liveAny);

        static void Room(ref Component[] list, List<Component> build, int live)
        {
            if (list.Length < live) Array.Resize(ref list, Math.Max(live, list.Length * 2));
            build.EnsureCapacity(live);
        }
    }

    /// <summary>Marks a component destroyed (once).</summary>
    private static void MarkDestroyed(Component c)
    {
        if (c._destroyed) return;
        c._destroyed = true;
        var o = InfoOf(c).Overrides;
        if (o == Overrides.None) return;
        s_liveAny--;
        if ((o & Overrides.Update) != 0) s_liveUpdate--;
        if ((o & Overrides.FixedUpdate) != 0) s_liveFixed--;
        if ((o & Overrides.LateUpdate) != 0) s_liveLate--;
    }

    private static TypeInfo InfoOf(Type t)
    {
        if (s_typeInfo.TryGetValue(t, out var info)) return info;
        var o = Overrides.None;
        if (IsOverridden(t, "Update")) o |= Overrides.Update;
        if (IsOverridden(t, "FixedUpdate")) o |= Overrides.FixedUpdate;
        if (IsOverridden(t, "LateUpdate")) o |= Overrides.LateUpdate;
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        info = new TypeInfo(o, order);
        s_typeInfo[t] = info;
        // its message table too, while the first of its kind is made rather than at its first contact in play
        MessageDispatcher.Prepare(t);
        MakeEqualityComparers(t);
        return info;
    }

    private static readonly HashSet<Type> s_comparersMade = new();

    /// <summary>The runtime makes a type's default equality comparer at its first use (the first Remove or Contains on
    /// a list of the type, often as a component switches off in play): made with the first component of the type, for
    /// it and its base types.</summary>
    private static void MakeEqualityComparers(Type t)
    {
        for (var b = t; b != null && b != typeof(object) && s_comparersMade.Add(b); b = b.BaseType)
            typeof(EqualityComparer<>).MakeGenericType(b).GetProperty(nameof(EqualityComparer<object>.Default))!.GetValue(null);
    }

    private static bool IsOverridden(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static int ExecutionOrderOf(Type t) => InfoOf(t).Order;

    private static TypeInfo InfoOf(Component c) => c._lifeInfo ??= InfoOf(c.GetType());

    /// <summary>Whether a component receives any per-frame call.</summary>
    internal static bool HasFrameCalls(Component c) => InfoOf(c).Overrides != Overrides.None;

    /// <summary>
    /// Marks an object and its ancestors as holding a component with per-frame calls below them: the list rebuild
    /// walks only marked subtrees (a floor's thousand meshes and colliders are skipped). The mark is never taken
    /// back, so at worst a subtree is walked for nothing.
    /// </summary>
    internal static void MarkFrameCalls(GameObject? go)
    {
        for (; go != null && !go._frameCallsBelow; go = go.transform._parent?.gameObject) go._frameCallsBelow = true;
    }

    // ----- waking, enabling and disabling -----

    public static void ComponentAdded(Component c)
    {
        if (c.gameObject.IsLive) RefreshComponent(c);
    }

    /// <summary>Brings one component's state in line with its object's liveness and its enabled flag.</summary>
    public static void RefreshComponent(Component c)
    {
        if (c._destroyed) return;
        var go = c.gameObject;
        if (go.IsLive)
        {
            if (!c._awoken)
            {
                c._awoken = true;
                Call(c, s_invokeAwake, "Awake");
                if (c._destroyed || !go.IsLive) return;
            }
            if (c.WantsEnabled)
            {
                if (!c._enabledState)
                {
                    c._enabledState = true;
                    if (!c._listed && !c._listPending && HasFrameCalls(c))
                    {
                        c._listPending = true;
                        s_pending.Add(c);
                    }
                    Call(c, s_invokeOnEnable, "OnEnable");
                    if (!c._started && !c._startPending && c._enabledState)
                    {
                        c._startPending = true;
                        s_startPending.Add(c);
                    }
                }
                return;
            }
        }
        if (c._enabledState)
        {
            c._enabledState = false;
            Call(c, s_invokeOnDisable, "OnDisable");
        }
    }

    /// <summary>Re-evaluates an object and its subtree after an activation, a re-parent or a scene going live.</summary>
    public static void Refresh(GameObject go)
    {
        if (go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            RefreshComponent(comps[i]);
            if (go._destroyed) return;
        }
        if (!go.IsLive) Coroutines.StopAllOn(go);
        var children = go.transform._children;
        if (children.Count == 0) return;
        var snapshot = Snapshot<Transform>.Of(children);
        try
        {
            for (int i = 0; i < snapshot.Count; i++) Refresh(snapshot[i].gameObject);
        }
        finally { Snapshot<Transform>.Return(snapshot); }
    }

    /// <summary>
    /// Copies of a list taken before calling out into components (which may change it), kept for the next time:
    /// waking or destroying a character's tree took a new array per object. Main thread only, like the rest here.
    /// </summary>
    private static class Snapshot<T>
    {
        // made ahead, as deep as a character's tree and with room for an object's parts: the first destruction of a
        // deeper tree than before took new ones in a frame that made nothing, and one of an object with more than
        // sixteen children grew one
        private static readonly Stack<List<T>> s_free = Warm(24, 32);

        private static Stack<List<T>> Warm(int depth, int room)
        {
            var free = new Stack<List<T>>(depth * 2);
            for (int i = 0; i < depth; i++) free.Push(new List<T>(room));
            return free;
        }

        public static List<T> Of(List<T> source)
        {
            var copy = s_free.Count > 0 ? s_free.Pop() : new List<T>();
            copy.AddRange(source);
            return copy;
        }

        public static void Return(List<T> copy)
        {
            copy.Clear();
            s_free.Push(copy);
        }
    }

    // the calls, made with the engine (a lambda's delegate is otherwise made at its first use: the first destruction
    // of a tree, late in a fight, took new ones)
    private static readonly Action<Component> s_invokeAwake = static x => x.InvokeAwake();
    private static readonly Action<Component> s_invokeOnEnable = static x => x.InvokeOnEnable();
    private static readonly Action<Component> s_invokeOnDisable = static x => x.InvokeOnDisable();
    private static readonly Action<Component> s_invokeStart = static x => x.InvokeStart();
    private static readonly Action<Component> s_invokeOnDestroy = static x => x.InvokeOnDestroy();

    private static void Call(Component c, Action<Component> action, string name)
    {
        var outer = AllocationSplit.BeginCall(c.GetType(), name);
        try { action(c); }
        catch (Exception e) { Debug.LogException(e, c); }
        AllocationSplit.EndCall(outer);
    }

    // ----- first run -----

    public static void FlushStarts()
    {
        int guard = 0;
        while (s_startPending.Count > 0 && guard++ < 64)
        {
            var batch = Snapshot<Component>.Of(s_startPending);
            s_startPending.Clear();
            try
            {
                foreach (var c in batch)
                {
                    c._startPending = false;
                    if (c._destroyed || c._started) continue;
                    if (!c._enabledState) continue; // started when next enabled
                    c._started = true;
                    Call(c, s_invokeStart, "Start");
                }
            }
            finally { Snapshot<Component>.Return(batch); }
        }
    }

    private static void EnsureStarted(Component c)
    {
        if (c._started) return;
        c._started = true;
        c._startPending = false;
        Call(c, s_invokeStart, "Start");
    }

    // ----- per-frame lists -----

    private static void RebuildIfNeeded()
    {
        if (s_builtVersion == s_structureVersion) return;
        if (s_fullRebuild || s_pending.Count > 64 + (s_updateCount + s_fixedUpdateCount) / 8) RebuildAll();
        else UpdateInPlace();
        s_builtVersion = s_structureVersion;
    }

    private static void RebuildAll()
    {
        ListRebuilds++;
        Unlist(s_update, s_updateCount); Unlist(s_fixedUpdate, s_fixedUpdateCount); Unlist(s_lateUpdate, s_lateUpdateCount);
        foreach (var c in s_pending) c._listPending = false;
        s_pending.Clear();
        SceneManager.CollectLiveRoots(s_roots);
        BuildFresh(s_roots, true);
        s_updateCount = CopyInto(ref s_update, s_buildUpdate);
        s_fixedUpdateCount = CopyInto(ref s_fixedUpdate, s_buildFixed);
        s_lateUpdateCount = CopyInto(ref s_lateUpdate, s_buildLate);
        s_fullRebuild = false;
    }

    /// <summary>A walk of the roots into the build lists, sorted by execution order; <paramref name="mark"/> marks what it lists.</summary>
    private static void BuildFresh(List<GameObject> roots, bool mark)
    {
        s_buildUpdate.Clear(); s_buildFixed.Clear(); s_buildLate.Clear();
        bool anyOrder = false;
        foreach (var r in roots) Collect(r, ref anyOrder, mark);
        if (!anyOrder) return;
        StableSortByOrder(s_buildUpdate);
        StableSortByOrder(s_buildFixed);
        StableSortByOrder(s_buildLate);
    }

    private static void Unlist(Component[] list, int count)
    {
        for (int i = 0; i < count; i++) list[i]._listed = false;
    }

    private static void Collect(GameObject go, ref bool anyOrder, bool mark)
    {
        if (!go.activeSelf || go._destroyed || !go._frameCallsBelow) return;
        foreach (var c in go._components)
        {
            if (!c._enabledState || c._destroyed) continue;
            var info = InfoOf(c);
            if (info.Order != 0) anyOrder = true;
            if ((info.Overrides & Overrides.Update) != 0) s_buildUpdate.Add(c);
            if ((info.Overrides & Overrides.FixedUpdate) != 0) s_buildFixed.Add(c);
            if ((info.Overrides & Overrides.LateUpdate) != 0) s_buildLate.Add(c);
            if (mark && info.Overrides != Overrides.None) c._listed = true;
        }
        foreach (var child in go.transform._children) Collect(child.gameObject, ref anyOrder, mark);
    }

    /// <summary>
    /// The lists brought up to date without walking the scene: the tree has not been reordered since the last build
    /// (that forces a full one), so what is still enabled keeps its place, what was switched off or destroyed leaves,
    /// and each component enabled since goes in where a walk would put it: by execution order, then in scene order
    /// (roots in order, an object's components in order before its children's, children in order).
    /// </summary>
    private static void UpdateInPlace()
    {
        Compact(s_update, ref s_updateCount);
        Compact(s_fixedUpdate, ref s_fixedUpdateCount);
        Compact(s_lateUpdate, ref s_lateUpdateCount);
        for (int i = 0; i < s_pending.Count; i++)
        {
            var c = s_pending[i];
            c._listPending = false;
            if (c._listed || c._destroyed || !c._enabledState || !Reachable(c.gameObject)) continue;
            var o = InfoOf(c).Overrides;
            if ((o & Overrides.Update) != 0) Insert(ref s_update, ref s_updateCount, c);
            if ((o & Overrides.FixedUpdate) != 0) Insert(ref s_fixedUpdate, ref s_fixedUpdateCount, c);
            if ((o & Overrides.LateUpdate) != 0) Insert(ref s_lateUpdate, ref s_lateUpdateCount, c);
            c._listed = true;
        }
        s_pending.Clear();
        if (VerifyLists) Verify();
    }

    private static void Compact(Component[] list, ref int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c._enabledState && !c._destroyed) list[n++] = c;
            else c._listed = false;
        }
        Array.Clear(list, n, count - n);
        count = n;
    }

    /// <summary>Whether a walk of the live roots reaches the object (every object on the way active, marked, not destroyed).</summary>
    private static bool Reachable(GameObject go)
    {
        GameObject top = go;
        for (var g = go; g != null; g = g.transform._parent?.gameObject)
        {
            if (!g.activeSelf || g._destroyed || !g._frameCallsBelow) return false;
            top = g;
        }
        return s_roots.Contains(top);
    }

    private static void Insert(ref Component[] list, ref int count, Component c)
    {
        int order = InfoOf(c).Order;
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var x = list[mid];
            int ox = InfoOf(x).Order;
            bool before = ox < order || (ox == order && TreeCompare(x, c) < 0);
            if (before) lo = mid + 1; else hi = mid;
        }
        if (count == list.Length) Array.Resize(ref list, Math.Max(16, list.Length * 2));
        Array.Copy(list, lo, list, lo + 1, count - lo);
        list[lo] = c;
        count++;
    }

    private static int Depth(GameObject go)
    {
        int d = 0;
        for (var t = go.transform._parent; t != null; t = t._parent) d++;
        return d;
    }

    /// <summary>Scene order of two components (a walk's order): negative when <paramref name="a"/> comes first.</summary>
    private static int TreeCompare(Component a, Component b)
    {
        var ga = a.gameObject;
        var gb = b.gameObject;
        if (ga == (object)gb) return ga._components.IndexOf(a).CompareTo(ga._components.IndexOf(b));
        int da = Depth(ga), db = Depth(gb);
        var xa = ga;
        var xb = gb;
        for (; da > db; da--) xa = xa.transform._parent!.gameObject;
        for (; db > da; db--) xb = xb.transform._parent!.gameObject;
        // one holds the other: an object's own components come before its children's
        if (xa == (object)xb) return ga == (object)xa ? -1 : 1;
        while (true)
        {
            var pa = xa.transform._parent;
            var pb = xb.transform._parent;
            if (pa == (object?)pb)
            {
                if (pa == null) return s_roots.IndexOf(xa).CompareTo(s_roots.IndexOf(xb));
                return pa._children.IndexOf(xa.transform).CompareTo(pa._children.IndexOf(xb.transform));
            }
            xa = pa!.gameObject;
            xb = pb!.gameObject;
        }
    }

    private static void Verify()
    {
        var roots = new List<GameObject>();
        SceneManager.CollectLiveRoots(roots);
        BuildFresh(roots, false);
        Same("Update", s_update, s_updateCount, s_buildUpdate);
        Same("FixedUpdate", s_fixedUpdate, s_fixedUpdateCount, s_buildFixed);
        Same("LateUpdate", s_lateUpdate, s_lateUpdateCount, s_buildLate);
        s_buildUpdate.Clear(); s_buildFixed.Clear(); s_buildLate.Clear();

        static void Same(string phase, Component[] list, int count, List<Component> fresh)
        {
            bool same = count == fresh.Count;
            for (int i = 0; same && i < count; i++) same = list[i] == (object)fresh[i];
            if (!same) throw new InvalidOperationException($"{phase} list updated in place differs from a fresh build ({count} against {fresh.Count})");
        }
    }

    private static int CopyInto(ref Component[] array, List<Component> list)
    {
        int n = list.Count;
        if (array.Length < n) array = new Component[Math.Max(n, array.Length * 2)];
        list.CopyTo(array);
        Array.Clear(array, n, array.Length - n); // no stale references past the end
        return n;
    }

    private static readonly List<int> s_orders = new();
    private static readonly List<Component> s_sorted = new();

    /// <summary>
    /// Stable sort by execution order: the list is taken apart into its few distinct orders, each keeping scene
    /// order (an insertion sort moved every early-order component of fifty characters past thousands of others).
    /// </summary>
    private static void StableSortByOrder(List<Component> list)
    {
        s_orders.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int o = InfoOf(list[i]).Order;
            if (!s_orders.Contains(o)) s_orders.Add(o);
        }
        if (s_orders.Count < 2) return;
        s_orders.Sort();
        s_sorted.Clear();
        foreach (int o in s_orders)
            for (int i = 0; i < list.Count; i++)
                if (InfoOf(list[i]).Order == o) s_sorted.Add(list[i]);
        list.Clear();
        list.AddRange(s_sorted);
        s_sorted.Clear();
    }

    public static void RunFixedUpdate()
    {
        FlushStarts();
        RebuildIfNeeded();
        var list = s_fixedUpdate;
        int count = s_fixedUpdateCount;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._enabledState || c._destroyed) continue;
            EnsureStarted(c);
            if (FrameCallProfile.On || AllocationSplit.On) { FrameCallProfile.Time(c, Overrides.FixedUpdate); continue; }
            try { c.InvokeFixedUpdate(); } catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    public static void RunUpdate()
    {
        FlushStarts();
        RebuildIfNeeded();
        var list = s_update;
        int count = s_updateCount;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._enabledState || c._destroyed) continue;
            EnsureStarted(c);
            if (FrameCallProfile.On || AllocationSplit.On) { FrameCallProfile.Time(c, Overrides.Update); continue; }
            try { c.InvokeUpdate(); } catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    public static void RunLateUpdate()
    {
        FlushStarts();
        RebuildIfNeeded();
        var list = s_lateUpdate;
        int count = s_lateUpdateCount;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._enabledState || c._destroyed) continue;
            EnsureStarted(c);
            if (FrameCallProfile.On || AllocationSplit.On) { FrameCallProfile.Time(c, Overrides.LateUpdate); continue; }
            try { c.InvokeLateUpdate(); } catch (Exception e) { Debug.LogException(e, c); }
        }
    }

    /// <summary>Time spent in the per-frame calls by component type and phase, for the benchmarks' profile.</summary>
    internal static class FrameCallProfile
    {
        internal static bool On;
        internal static readonly Dictionary<(Type, Overrides), (long ticks, long calls)> Ticks = new();

        internal static void Time(Component c, Overrides phase)
        {
            string name = phase switch { Overrides.Update => "Update", Overrides.FixedUpdate => "FixedUpdate", _ => "LateUpdate" };
            AllocationSplit.Charge("per-frame calls: the engine's own");
            var outer = AllocationSplit.BeginCall(c.GetType(), name);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                switch (phase)
                {
                    case Overrides.Update: c.InvokeUpdate(); break;
                    case Overrides.FixedUpdate: c.InvokeFixedUpdate(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, c); }
            long dt = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            AllocationSplit.EndCall(outer);
            if (!On) return;
            var key = (c.GetType(), phase);
            var (ticks, calls) = Ticks.GetValueOrDefault(key);
            Ticks[key] = (ticks + dt, calls + 1);
        }
    }

    private static readonly List<GameObject> s_messageRoots = new();

    /// <summary>Sends a message by name to every component of every live, active object (application events).</summary>
    public static void SendToLive(string methodName, object? arg)
    {
        SceneManager.CollectLiveRoots(s_messageRoots);
        var roots = s_messageRoots.ToArray();
        s_messageRoots.Clear();
        foreach (var root in roots)
        {
            if (root._destroyed || !root.activeSelf) continue;
            try { MessageDispatcher.Broadcast(root, methodName, arg); }
            catch (Exception e) { Debug.LogException(e, root); }
        }
    }

    // ----- destruction -----

    public static void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            s_delayedDestroy.Add((obj, Time.time + delay));
            return;
        }
        if (obj._destroyRequested) return;
        obj._destroyRequested = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>End of the frame: destroys what was requested (and what came due).</summary>
    public static void ProcessDestroyQueue()
    {
        if (s_delayedDestroy.Count > 0)
        {
            float now = Time.time;
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = s_delayedDestroy[i];
                if (obj._destroyed) { s_delayedDestroy.RemoveAt(i); continue; }
                if (at > now) continue;
                s_delayedDestroy.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }
        // worked through in place, a batch at a time: what a batch's destruction asks to destroy is the next batch
        // (a copy of each batch took new room whenever a batch was larger than any before)
        int guard = 0, done = 0;
        try
        {
            while (done < s_destroyQueue.Count && guard++ < 16)
            {
                s_batchEnd = s_destroyQueue.Count;
                for (int i = done; i < s_batchEnd && i < s_destroyQueue.Count; i++) DestroyNow(s_destroyQueue[i]);
                done = s_batchEnd;
            }
        }
        finally
        {
            s_destroyQueue.RemoveRange(0, Math.Min(Math.Max(done, s_batchEnd), s_destroyQueue.Count));
            s_batchEnd = 0;
        }
    }

    // while the queue is worked through: where the batch under way ends (the requests after it wait for their batch)
    private static int s_batchEnd;

    public static void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go._ui) UI.InterfaceTree.Changed();
                DestroyTree(go);
                var t = go.transform;
                if (t._parent != null) { t._parent._children.Remove(t); t._parent = null; }
                else go._scene?.RemoveRoot(go);
                break;
            case Transform:
                Debug.LogError("Destroying the transform component is not permitted: destroy the game object instead.", obj);
                obj._destroyRequested = false;
                return;
            case Component c:
                if (c.gameObject._ui) UI.InterfaceTree.Changed();
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
            case DataAsset asset:
                try { asset.InvokeOnDisable(); asset.InvokeOnDestroy(); } catch (Exception e) { Debug.LogException(e, asset); }
                obj._destroyed = true;
                break;
            default:
                obj._destroyed = true;
                break;
        }
        ListsChanged();
    }

    private static void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        go._tearingDown = true;
        var comps = Snapshot<Component>.Of(go._components);
        try
        {
            foreach (var c in comps)
                if (c._enabledState) { c._enabledState = false; Call(c, s_invokeOnDisable, "OnDisable"); }
        }
        finally { Snapshot<Component>.Return(comps); }
        var children = Snapshot<Transform>.Of(go.transform._children);
        try
        {
            foreach (var child in children) DestroyTree(child.gameObject);
        }
        finally { Snapshot<Transform>.Return(children); }
        comps = Snapshot<Component>.Of(go._components);
        try
        {
            foreach (var c in comps)
            {
                if (c._awoken) Call(c, s_invokeOnDestroy, "OnDestroy");
                MarkDestroyed(c);
            }
        }
        finally { Snapshot<Component>.Return(comps); }
        Coroutines.StopAllOn(go);
        go._destroyed = true;
    }

    /// <summary>Whether the object or one of its parents is being destroyed at this moment (its components are being
    /// switched off on the way out): what they would set up for the objects' further life is not needed.</summary>
    internal static bool IsTearingDown(GameObject go)
    {
        for (var t = go.transform; t != null; t = t._parent)
            if (t.gameObject._tearingDown) return true;
        return false;
    }

    /// <summary>Counts the engine's resets: a component destroyed before the last one is never put on again (the lists
    /// it was in are gone without it being taken out).</summary>
    internal static int Generation;

    internal enum Reuse { Now, NotYet, Never }

    /// <summary>
    /// Whether a destroyed component can be put on an object again as a new one: it left its object through its own
    /// destruction (not with its whole object), in this engine generation, and the engine holds it nowhere any more
    /// (the per-frame lists were rebuilt since, no start, destruction or routine waits for it).
    /// </summary>
    internal static Reuse CanReuse(Component c, int generation)
    {
        // (by reference: a destroyed object equals every other destroyed one)
        if (generation != Generation || !c._destroyed || c._gameObject is not { } go || Holds(go._components, c)) return Reuse.Never;
        if (c._listed || c._listPending || c._startPending) return Reuse.NotYet;
        if (c._destroyRequested && Waits(c)) return Reuse.NotYet;
        foreach (var (obj, _) in s_delayedDestroy)
            if (ReferenceEquals(obj, c)) return Reuse.NotYet;
        return Reuse.Now;

        static bool Waits(Component c)
        {
            for (int i = s_batchEnd; i < s_destroyQueue.Count; i++)
                if (ReferenceEquals(s_destroyQueue[i], c)) return true;
            return false;
        }

        static bool Holds<T>(List<T> list, Component c) where T : EngineObject
        {
            foreach (var x in list)
                if (ReferenceEquals(x, c)) return true;
            return false;
        }
    }

    /// <summary>A destroyed component (see <see cref="CanReuse"/>) put on <paramref name="go"/> as AddComponent puts a new
    /// one: last among its components, woken, enabled and started at the same moments, its enabled flag on, numbered
    /// as a new one.</summary>
    internal static void Revive(Component c, GameObject go)
    {
        c.Renumber();
        c._destroyed = c._destroyRequested = false;
        c._awoken = c._enabledState = c._started = c._startPending = c._listed = c._listPending = false;
        if (c is Behaviour b) b.ResetEnabledFlag();
        go.AttachComponent(c);
        ComponentAdded(c);
    }

    private static void DestroyComponent(Component c)
    {
        if (c._enabledState) { c._enabledState = false; Call(c, s_invokeOnDisable, "OnDisable"); }
        if (c._awoken) Call(c, s_invokeOnDestroy, "OnDestroy");
        if (c is Behaviour b) { Coroutines.StopAll(b); Invocations.Cancel(b, null); }
        MarkDestroyed(c);
    }
}
