using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    /// <summary>
    /// One pair of touching colliders, keyed by <see cref="ContactPairKey"/>. <c>a</c> is always the collider created
    /// first (lower id). Lives from the contact's begin until its end has been delivered.
    /// </summary>
    private sealed class ContactPair
    {
        public ulong Key;
        public Collider A = null!, B = null!;
        public Arbiter? Arbiter;
        public bool AIsBody1;
        public bool Touching, WasTouching, BeganThisStep, Orphan;
        public JVector BeginRelVelocity;     // velocity of B minus velocity of A when the contact began
    }

    private sealed class TriggerPair
    {
        public ulong Key;
        public Collider A = null!, B = null!;
        public bool SeenThisStep, Inside;
    }

    private enum CallbackPhase : byte { Enter, Stay, Exit }

    private struct PendingCallback
    {
        public ulong Key;
        public CallbackPhase Phase;
        public Collider A, B;
        // a contact's, as each side is to hear it, worked out before any callback of the step is delivered: the
        // other side's body, the velocity of B minus that of A, the impulse on A and the contact points
        public Rigidbody? BodyOfA, BodyOfB;
        public JVector RelBA, ImpulseOnA;
        public int FirstPoint, PointCount;
    }

    /// <summary>A contact point of a pending callback, as A sees it (B's is the same with the normal reversed).</summary>
    private struct PendingPoint
    {
        public Vector3 Point;
        public JVector TowardsA;
        public float Separation, Impulse;
    }

    private static readonly Dictionary<ulong, ContactPair> ContactPairs = new();
    private static readonly List<ContactPair> ContactScratch = new();
    private static readonly Dictionary<ulong, TriggerPair> TriggerPairs = new();
    private static readonly List<TriggerPair> TriggerScratch = new();
    // trigger overlaps found by the narrow phase, on whichever threads it runs: each thread fills a list of its own (no
    // lock per overlap); the lists are read after the step, where the order they are read in makes no difference
    // (pairs are keyed and sorted before their callbacks). The lists are made ahead, with room, when bodies enter the
    // simulation, and a thread takes the next one at its first overlap (a thread's first overlap made its list, and
    // overlaps grew it, in frames that made nothing else)
    private static readonly object TriggerLock = new();
    private static volatile List<(Collider, Collider)>[] TriggerHitLists = Array.Empty<List<(Collider, Collider)>>();
    private static int _triggerListsTaken;
    [ThreadStatic] private static int t_triggerList;   // the thread's list, plus one (0: none yet)
    private static readonly List<PendingCallback> Callbacks = new();
    private static readonly List<PendingPoint> CallbackPoints = new();
    // a side's contact record is filled just before it hears the callback and emptied after, so one record serves the
    // whole step (receivers read it during the call and keep nothing of it)
    private static readonly List<Collision> CollisionPool = new();
    private static int _collisionsInUse;
    // pairs come and go all through a fight: ended ones wait here for the next contact instead of being garbage
    private static readonly Stack<ContactPair> ContactPairPool = new();
    private static readonly Stack<TriggerPair> TriggerPairPool = new();
    private static readonly Action<Arbiter> OnBegin = BeginCollide;
    private static readonly Action<Arbiter> OnEnd = EndCollide;
    // (made with the type: a lambda's delegate is made at its first call, here the first trigger or contact heard)
    private static readonly Comparison<TriggerPair> TriggersByKey = static (p, q) => p.Key.CompareTo(q.Key);
    private static readonly Comparison<ContactPair> ContactsByKey = static (p, q) => p.Key.CompareTo(q.Key);

    /// <summary>Contact and trigger pairs are ordered by the creation order of their two colliders: lower id first,
    /// then the other id.</summary>
    internal static ulong ContactPairKey(Collider a, Collider b) => PairKey(a.physicsId, b.physicsId);

    private static void ResetContacts()
    {
        ContactPairs.Clear();
        TriggerPairs.Clear();
        ClearTriggerHits();
        Callbacks.Clear();
        CallbackPoints.Clear();
        ReleaseCollisions();
    }

    private static ContactPair RentContactPair(ulong key, Collider a, Collider b)
    {
        var p = ContactPairPool.Count > 0 ? ContactPairPool.Pop() : new ContactPair();
        p.Key = key;
        p.A = a;
        p.B = b;
        return p;
    }

    private static void RemoveContactPair(ContactPair p)
    {
        ContactPairs.Remove(p.Key);
        p.A = p.B = null!;
        p.Arbiter = null;
        p.AIsBody1 = p.Touching = p.WasTouching = p.BeganThisStep = p.Orphan = false;
        p.BeginRelVelocity = default;
        ContactPairPool.Push(p);
    }

    private static TriggerPair RentTriggerPair(ulong key, Collider a, Collider b)
    {
        var p = TriggerPairPool.Count > 0 ? TriggerPairPool.Pop() : new TriggerPair();
        p.Key = key;
        p.A = a;
        p.B = b;
        return p;
    }

    private static void RemoveTriggerPair(TriggerPair p)
    {
        TriggerPairs.Remove(p.Key);
        p.A = p.B = null!;
        p.SeenThisStep = p.Inside = false;
        TriggerPairPool.Push(p);
    }

    private static Collision RentCollision()
    {
        if (_collisionsInUse == CollisionPool.Count) CollisionPool.Add(new Collision());
        return CollisionPool[_collisionsInUse++];
    }

    private static void ReleaseCollisions()
    {
        for (int i = 0; i < _collisionsInUse; i++) CollisionPool[i].Release();
        _collisionsInUse = 0;
    }

    // the most bodies room is made for: the largest list then stays well below a large object
    private const int MostBodiesWithRoom = 1000;
    // component types met in contacts beyond those seen so far that the receiver table has room for
    private const int ReceiverTypesAhead = 32;
    private const int TriggerHitRoom = 32;

    /// <summary>Room for the contacts and triggers the moving bodies there are can make (a static body touches
    /// only moving ones): a frame in which a body enters the simulation makes it, so that the pairs, callbacks and
    /// their points of a pile or a crowd, and the bodies coming to rest, need nothing new in the frames after. Per
    /// body: a contact pair (and a spare for every other), a callback and two contact points; a trigger pair for every
    /// four. Room never changes the order anything is walked in (that follows
    /// what was put in and taken out).</summary>
    internal static void KeepRoomForBodies()
    {
        var outer = AllocationSplit.BeginCall(null, "physics: the step's room for the bodies");
        KeepRoomForBodiesCore();
        AllocationSplit.EndCall(outer);
    }

    private static void KeepRoomForBodiesCore()
    {
        // counted over the bodies there are and the let-go ones kept to be made again: a body made from a kept one
        // leaves that as it was, so room is only made when a body is made new
        int bodies = World.RigidBodies.Count + KeptBodies.Count(World) + 1;
        int pairs = Math.Min(bodies, MostBodiesWithRoom);
        int triggers = pairs / 4;
        KeepPairs(ContactPairs, ContactScratch, ContactPairPool, pairs);
        KeepPairs(TriggerPairs, TriggerScratch, TriggerPairPool, triggers);
        // the solver's threads fill these only inside the step, which never runs while a body enters
        lock (TriggerLock)
        {
            MakeTriggerHitLists(Environment.ProcessorCount + 1);
            var lists = TriggerHitLists;
            for (int i = 0; i < lists.Length; i++) lists[i].EnsureCapacity(Math.Max(TriggerHitRoom, triggers / 2));
        }
        Callbacks.EnsureCapacity(pairs + triggers);
        CallbackPoints.EnsureCapacity(2 * pairs);
        Room(ReceiverTypes, ReceiverTypes.Count + ReceiverTypesAhead);
        // every body at once: coming to rest in one step, rebuilt, written back; every joint checked for a break, kept
        // apart from its body or driven, and a few more joints switched on
        StillScratch.EnsureCapacity(bodies);
        DirtyBodies.EnsureCapacity(bodies);
        DirtyStatics.EnsureCapacity(bodies);
        KeepWriteBackRoom(bodies);
        int joints = Joints.Count + JointsAhead;
        Joints.EnsureCapacity(joints);
        DriveJoints.EnsureCapacity(joints);
        BreakScratch.EnsureCapacity(joints);
        Room(JointNoCollide, joints);
        DriveGroups.KeepRoom(joints);
        PhysicsQueries.KeepRoom(ShapeOwners.Count + 1);
        KeepSpareIgnoreLists();
        KeepStaticContactRoom();
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOfBody(RigidBody body);

    /// <summary>A static body holds the contacts of everything resting on it (a floor slab under a crowd grew its set
    /// in frames that made nothing else): one over half full gets twice the room when a body enters, as more may come
    /// to rest on it. A set walks in the order things were put in, whatever its room.</summary>
    private static void KeepStaticContactRoom()
    {
        for (int i = 0; i < StaticColliders.Count; i++)
        {
            if (StaticColliders[i].staticBody is not { } body) continue;
            var contacts = ContactsOfBody(body);
            int room = contacts.EnsureCapacity(0);
            if (contacts.Count * 2 > room) contacts.EnsureCapacity(2 * room);
        }
    }

    private const int JointsAhead = 32;

    /// <summary>Room for <paramref name="want"/> pairs in the table, the sorting list and the spares, and spare pairs
    /// made up to half that many when fewer than three eighths of it are about.</summary>
    private static void KeepPairs<T>(Dictionary<ulong, T> live, List<T> scratch, Stack<T> spare, int want) where T : new()
    {
        Room(live, want);
        scratch.EnsureCapacity(want);
        spare.EnsureCapacity(want);
        int about = spare.Count + live.Count;
        if (about < want * 3 / 8)
            for (; about < want / 2; about++) spare.Push(new T());
    }

    /// <summary>Room for <paramref name="want"/> entries in a table, grown half as much again at a time (a table grows to
    /// just the room asked, so one entry more than ever would make it anew each time).</summary>
    internal static void Room<TKey, TValue>(Dictionary<TKey, TValue> table, int want) where TKey : notnull
    {
        if (table.EnsureCapacity(0) < want) table.EnsureCapacity(want + want / 2);
    }

    internal static void Room<T>(HashSet<T> set, int want)
    {
        if (set.EnsureCapacity(0) < want) set.EnsureCapacity(want + want / 2);
    }

    private static void HookContacts(RigidBody body)
    {
        body.BeginCollide += OnBegin;
        body.EndCollide += OnEnd;
    }

    /// <summary>Forgets the pairs of a collider that leaves the simulation (disabled, destroyed, rebuilt).
    /// A rebuilt collider's pairs stay as orphans: if they touch again during the next step they continue
    /// without a new begin.</summary>
    private static void DropContactsOf(Collider c)
    {
        if (ContactPairs.Count > 0)
        {
            ContactScratch.Clear();
            foreach (var p in ContactPairs.Values)
                if (p.A == c || p.B == c) ContactScratch.Add(p);
            foreach (var p in ContactScratch)
            {
                p.Arbiter = null;
                if (c.registered && p.Touching) p.Orphan = true;   // rebuilt, still alive
                else RemoveContactPair(p);                         // gone: no end callback
            }
        }
        if (TriggerPairs.Count > 0)
        {
            TriggerScratch.Clear();
            foreach (var p in TriggerPairs.Values)
                if (p.A == c || p.B == c) TriggerScratch.Add(p);
            foreach (var p in TriggerScratch)
                if (!c.registered) RemoveTriggerPair(p);
        }
    }

    private static bool ResolvePair(Arbiter arb, out Collider c1, out Collider c2)
    {
        ref var cd = ref arb.Handle.Data;
        c1 = null!;
        c2 = null!;
        if (!ShapeOwners.TryGetValue(cd.Key.Key1, out var x) || !ShapeOwners.TryGetValue(cd.Key.Key2, out var y)) return false;
        c1 = x;
        c2 = y;
        return true;
    }

    private static void BeginCollide(Arbiter arb)
    {
        if (!ResolvePair(arb, out var c1, out var c2)) return;
        ulong key = ContactPairKey(c1, c2);
        if (!ContactPairs.TryGetValue(key, out var pair))
        {
            bool firstIs1 = c1.physicsId < c2.physicsId;
            pair = RentContactPair(key, firstIs1 ? c1 : c2, firstIs1 ? c2 : c1);
            ContactPairs.Add(key, pair);
        }
        else if (ReferenceEquals(pair.Arbiter, arb) && pair.Touching)
        {
            return; // the same begin, raised on the second body
        }
        pair.Arbiter = arb;
        pair.AIsBody1 = pair.A == c1;
        pair.Orphan = false;
        ApplyMaterials(pair);
        if (!pair.Touching && !pair.WasTouching)
        {
            pair.BeganThisStep = true;
            var va = arb.Body1.Velocity;
            var vb = arb.Body2.Velocity;
            pair.BeginRelVelocity = pair.AIsBody1 ? vb - va : va - vb;
        }
        pair.Touching = true;
    }

    private static void EndCollide(Arbiter arb)
    {
        if (!ResolvePair(arb, out var c1, out var c2)) return;
        if (!ContactPairs.TryGetValue(ContactPairKey(c1, c2), out var pair)) return;
        if (!ReferenceEquals(pair.Arbiter, arb)) return;
        pair.Arbiter = null;
        pair.Touching = false;
    }

    private static void RecordTrigger(Collider a, Collider b)
    {
        int list = t_triggerList - 1;
        if (list < 0)
        {
            lock (TriggerLock)
            {
                list = _triggerListsTaken++;
                MakeTriggerHitLists(list + 1);
            }
            t_triggerList = list + 1;
        }
        TriggerHitLists[list].Add((a, b));
    }

    /// <summary>At least that many trigger hit lists (the caller holds the lock): the ones there are stay in place, so
    /// a thread reading the table as it is replaced finds its own list in either.</summary>
    private static void MakeTriggerHitLists(int count)
    {
        var lists = TriggerHitLists;
        if (lists.Length >= count) return;
        var more = new List<(Collider, Collider)>[count];
        Array.Copy(lists, more, lists.Length);
        for (int i = lists.Length; i < count; i++) more[i] = new List<(Collider, Collider)>(TriggerHitRoom);
        TriggerHitLists = more;
    }

    // main thread, outside the step: the workers that fill the lists are idle (the step's end waits for them), so the
    // lists are read and cleared without the lock, which only guards a new thread adding its list during a step
    private static void ClearTriggerHits()
    {
        var lists = TriggerHitLists;
        for (int i = 0; i < lists.Length; i++) lists[i].Clear();
    }

    /// <summary>
    /// Counts the changes to what <see cref="Allowed"/> reads: the layer table, a collider's layer, the ignored pairs,
    /// the pairs a joint keeps apart, a body's <see cref="Rigidbody.detectCollisions"/>. A touching pair was allowed
    /// when the simulation made its contact or at the last pass below, so while nothing of that changed it still is.
    /// </summary>
    internal static int FilterChanges;
    private static int _filterChangesChecked = -1;

    /// <summary>Pairs whose collision was switched off (layers, ignore, joints, a layer change) stop touching now:
    /// their contact is removed and they get an end callback after this step.</summary>
    private static void DropDisallowedContacts()
    {
        if (ContactPairs.Count == 0 || (SkipRepeatedWork && FilterChanges == _filterChangesChecked)) return;
        _filterChangesChecked = FilterChanges;
        foreach (var p in ContactPairs.Values)
        {
            if (!p.Touching || Allowed(p.A, p.B)) continue;
            if (p.Arbiter != null && ArbiterMatches(p)) World.Remove(p.Arbiter);
            p.Arbiter = null;
            p.Touching = false;
            p.Orphan = false;
        }
    }

    /// <summary>Friction and bounce of a contact come from the two colliders' materials, read every step, so a
    /// material edited or swapped at run time acts at once.</summary>
    private static void ApplyMaterials(ContactPair p)
    {
        var arb = p.Arbiter;
        if (arb == null) return;
        PhysicMaterial.CombinePair(p.A.sharedMaterial, p.B.sharedMaterial, out float friction, out float restitution);
        ref var cd = ref arb.Handle.Data;
        cd.Friction = friction;
        cd.Restitution = restitution;
    }

    private static void BeginContactStep()
    {
        foreach (var p in ContactPairs.Values)
            if (p.Arbiter != null && ArbiterMatches(p)) ApplyMaterials(p);
        ClearTriggerHits();
        foreach (var p in TriggerPairs.Values) p.SeenThisStep = false;
    }

    private static bool ArbiterMatches(ContactPair p)
    {
        var arb = p.Arbiter;
        if (arb == null) return false;
        var sa = p.A.shape;
        var sb = p.B.shape;
        if (sa == null || sb == null) return false;
        // the solver may drop an arbiter without an end event (and recycle it): only the one it holds for the
        // pair's shapes now is read. The simulation gives a dropped arbiter back to its pool with an empty handle, and
        // a live one is held under the very key its contact data carries, so a live arbiter with this pair's shapes
        // in its key is the one held for them: no look-up in the simulation's arbiter table (two a pair, under a lock
        // each) is needed. CurrentArbiterByLookup is that look-up, which the tests compare with this.
        if (arb.Handle.IsZero) return false;
        ref var cd = ref arb.Handle.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        return (k1 == sa.ShapeId && k2 == sb.ShapeId) || (k1 == sb.ShapeId && k2 == sa.ShapeId);
    }

    /// <summary>Each pair's <see cref="ArbiterMatches"/> against the answer of the simulation's arbiter table (the
    /// arbiter held for the pair's shapes, in either order, is the pair's own); null when they agree for every pair.</summary>
    internal static int TouchingPairCount => ContactPairs.Count;

    internal static string? ArbiterCheckDisagreement()
    {
        foreach (var p in ContactPairs.Values)
        {
            bool byTable = false;
            if (p.Arbiter is { } arb && p.A.shape is { } sa && p.B.shape is { } sb
                && ((World.GetArbiter(sa.ShapeId, sb.ShapeId, out var x) && ReferenceEquals(x, arb))
                    || (World.GetArbiter(sb.ShapeId, sa.ShapeId, out var y) && ReferenceEquals(y, arb))))
            {
                ref var cd = ref arb.Handle.Data;
                ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
                byTable = (k1 == sa.ShapeId && k2 == sb.ShapeId) || (k1 == sb.ShapeId && k2 == sa.ShapeId);
            }
            if (byTable != ArbiterMatches(p)) return $"{p.A.name} / {p.B.name}: by the table {byTable}, by the key {!byTable}";
        }
        return null;
    }

    private static bool IsResting(Collider c)
    {
        if (c.owner == null) return true;
        var b = c.owner.body;
        return b == null || !b.IsActive;
    }

    /// <summary>Builds this step's callbacks and delivers them: triggers first, then contacts, each in pair order;
    /// within a pair, the collider created first hears first, and each side's object hears before its body's object.</summary>
    private static void DeliverCallbacks()
    {
        Callbacks.Clear();
        CallbackPoints.Clear();
        ReleaseCollisions();

        // ---- triggers
        {
            foreach (var hits in TriggerHitLists)
            foreach (var (x, y) in hits)
            {
                if (!x.registered || !y.registered) continue;
                ulong key = ContactPairKey(x, y);
                if (!TriggerPairs.TryGetValue(key, out var tp))
                {
                    bool xFirst = x.physicsId < y.physicsId;
                    tp = RentTriggerPair(key, xFirst ? x : y, xFirst ? y : x);
                    TriggerPairs.Add(key, tp);
                }
                tp.SeenThisStep = true;
            }
            foreach (var hits in TriggerHitLists) hits.Clear();
        }
        if (TriggerPairs.Count > 0)
        {
            TriggerScratch.Clear();
            TriggerScratch.AddRange(TriggerPairs.Values);
            TriggerScratch.Sort(TriggersByKey);
            foreach (var tp in TriggerScratch)
            {
                bool still = tp.SeenThisStep && Allowed(tp.A, tp.B) && (tp.A.isTrigger || tp.B.isTrigger);
                // two resting sides are not tested by the simulation; they stay inside
                if (!tp.SeenThisStep && tp.Inside && IsResting(tp.A) && IsResting(tp.B) && Allowed(tp.A, tp.B)) still = true;
                if (still)
                {
                    Callbacks.Add(new PendingCallback { Key = tp.Key, Phase = tp.Inside ? CallbackPhase.Stay : CallbackPhase.Enter, A = tp.A, B = tp.B });
                    tp.Inside = true;
                }
                else
                {
                    if (tp.Inside) Callbacks.Add(new PendingCallback { Key = tp.Key, Phase = CallbackPhase.Exit, A = tp.A, B = tp.B });
                    RemoveTriggerPair(tp);
                }
            }
        }
        int triggerCount = Callbacks.Count;

        // ---- contacts
        if (ContactPairs.Count > 0)
        {
            ContactScratch.Clear();
            ContactScratch.AddRange(ContactPairs.Values);
            ContactScratch.Sort(ContactsByKey);
            foreach (var p in ContactScratch)
            {
                if (p.Orphan && p.Arbiter == null) { p.Touching = false; p.Orphan = false; }
                if (p.Arbiter != null && !ArbiterMatches(p)) { p.Arbiter = null; p.Touching = false; }
                CallbackPhase? phase = null;
                bool alsoExit = false;
                if (p.Touching) phase = p.WasTouching ? CallbackPhase.Stay : CallbackPhase.Enter;
                else if (p.WasTouching) phase = CallbackPhase.Exit;
                else if (p.BeganThisStep) { phase = CallbackPhase.Enter; alsoExit = true; }
                // a contact nobody listens for costs no callback (and no collision record)
                if (phase.HasValue && (HearsCollisions(p.A) || HearsCollisions(p.B)))
                {
                    Callbacks.Add(MakeContactCallback(p, phase.Value));
                    if (alsoExit) Callbacks.Add(MakeContactCallback(p, CallbackPhase.Exit));
                }
                p.WasTouching = p.Touching;
                p.BeganThisStep = false;
                if (!p.Touching) RemoveContactPair(p);
            }
        }

        // ---- delivery: a callback may destroy or disable anything, so every target is checked when its turn comes
        for (int i = 0; i < Callbacks.Count; i++)
        {
            var cb = Callbacks[i];
            bool trigger = i < triggerCount;
            string name = trigger
                ? cb.Phase switch { CallbackPhase.Enter => "OnTriggerEnter", CallbackPhase.Stay => "OnTriggerStay", _ => "OnTriggerExit" }
                : cb.Phase switch { CallbackPhase.Enter => "OnCollisionEnter", CallbackPhase.Stay => "OnCollisionStay", _ => "OnCollisionExit" };
            int bit = MessageBit(trigger, cb.Phase);
            if (trigger)
            {
                SendToSide(cb.A, name, cb.B, bit);
                SendToSide(cb.B, name, cb.A, bit);
            }
            else
            {
                SendContact(in cb, true, name, bit);
                SendContact(in cb, false, name, bit);
            }
        }
        Callbacks.Clear();
        CallbackPoints.Clear();
        ReleaseCollisions();
    }

    /// <summary>Delivers a contact callback to one side with its record filled from what was worked out for it.</summary>
    private static void SendContact(in PendingCallback cb, bool sideA, string method, int bit)
    {
        var self = sideA ? cb.A : cb.B;
        if (!self) return;
        var record = RentCollision();
        if (sideA)
        {
            record.Set(cb.B, cb.BodyOfB, cb.RelBA.ToE(), Vector3.zero);
            for (int i = 0; i < cb.PointCount; i++)
            {
                var pt = CallbackPoints[cb.FirstPoint + i];
                record.AddContact(new ContactPoint(pt.Point, pt.TowardsA.ToE(), cb.A, cb.B, pt.Separation, pt.Impulse));
            }
            record.SetImpulse(cb.ImpulseOnA.ToE());
        }
        else
        {
            record.Set(cb.A, cb.BodyOfA, (-cb.RelBA).ToE(), Vector3.zero);
            for (int i = 0; i < cb.PointCount; i++)
            {
                var pt = CallbackPoints[cb.FirstPoint + i];
                record.AddContact(new ContactPoint(pt.Point, (-pt.TowardsA).ToE(), cb.B, cb.A, pt.Separation, pt.Impulse));
            }
            record.SetImpulse((-cb.ImpulseOnA).ToE());
        }
        try
        {
            SendToSide(self, method, record, bit);
        }
        finally
        {
            record.Release();
            _collisionsInUse--;
        }
    }

    /// <summary>Whether a contact callback could reach anybody on this side: some component of the collider's
    /// object or of its body's object has one of the collision methods.</summary>
    private static bool HearsCollisions(Collider self)
    {
        if (!self) return false;
        NoteReceivers(self);
        var go = self.gameObject;
        if (go && (self.selfReceivers & CollisionBits) != 0) return true;
        var rb = self.owner;
        return rb != null && rb && (self.ownerReceivers & CollisionBits) != 0;
    }

    // the six messages, in the order of their bits: contacts' enter, stay, exit, then triggers'
    private static readonly string[] MessageNames =
        { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private const byte CollisionBits = 0b111;

    private static int MessageBit(bool trigger, CallbackPhase phase) => 1 << ((trigger ? 3 : 0) + (int)phase);

    // per component type, which of the six messages it has a method for
    private static readonly Dictionary<Type, byte> ReceiverTypes = new();

    /// <summary>Brings the collider's note of who listens up to date: which messages some component of its object, and
    /// of its body's object when that is another one, has a method for. Only adding or removing a component changes
    /// that (a method is found whether the component is enabled or not), and any such change moves the structure
    /// version.</summary>
    private static void NoteReceivers(Collider c)
    {
        int version = Lifecycle.StructureVersion;
        var rb = c.owner;
        if (c.receiversVersion == version && ReferenceEquals(c.receiversOwner, rb)) return;
        var go = c.gameObject;
        c.selfReceivers = go is null ? (byte)0 : Receivers(go);
        var rgo = rb is null ? null : rb.gameObject;
        c.ownerReceivers = rgo is null || ReferenceEquals(rgo, go) ? (byte)0 : Receivers(rgo);
        c.receiversVersion = version;
        c.receiversOwner = rb;
    }

    private static byte Receivers(GameObject go)
    {
        byte bits = 0;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            if (!ReceiverTypes.TryGetValue(type, out byte b))
            {
                for (int m = 0; m < MessageNames.Length; m++)
                    if (MessageDispatcher.HasReceiver(type, MessageNames[m])) b |= (byte)(1 << m);
                ReceiverTypes[type] = b;
            }
            bits |= b;
        }
        return bits;
    }

    private static void SendToSide(Collider self, string method, object? arg, int bit)
    {
        if (!self) return;
        if (arg is Collider other && !other) return;
        if (arg is Collision col && !col.collider) return;
        // an object none of whose components has the method would hear nothing: the send is skipped (a handler may
        // add a component, so the note is brought up to date before each send)
        var go = self.gameObject;
        NoteReceivers(self);
        if (go && (self.selfReceivers & bit) != 0) MessageDispatcher.Send(go, method, arg);
        var rb = self.owner;
        if (rb != null && rb && self)
        {
            NoteReceivers(self);
            var rgo = rb.gameObject;
            if (rgo && !ReferenceEquals(rgo, go) && (self.ownerReceivers & bit) != 0) MessageDispatcher.Send(rgo, method, arg);
        }
    }

    private static PendingCallback MakeContactCallback(ContactPair p, CallbackPhase phase)
    {
        var cb = new PendingCallback
        {
            Key = p.Key, Phase = phase, A = p.A, B = p.B,
            BodyOfA = p.A.attachedRigidbody, BodyOfB = p.B.attachedRigidbody, FirstPoint = CallbackPoints.Count,
        };
        JVector relBA; // velocity of B minus velocity of A
        if (phase == CallbackPhase.Enter) relBA = p.BeginRelVelocity;
        else relBA = Velocity(p.B) - Velocity(p.A);

        // each side sees the other's velocity minus its own
        JVector impulseOnA = JVector.Zero;
        if (phase != CallbackPhase.Exit && p.Arbiter != null)
        {
            ref var cd = ref p.Arbiter.Handle.Data;
            var b1 = p.Arbiter.Body1;
            var b2 = p.Arbiter.Body2;
            float substeps = LastSubsteps;
            for (int i = 0; i < Collision.MaxContacts; i++)
            {
                if ((cd.UsageMask & (1u << i)) == 0) continue;
                var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var p1 = b1.Position + c.RelativePosition1;
                var p2 = b2.Position + c.RelativePosition2;
                var normal12 = c.Normal;                       // measured: from body 1 towards body 2
                var nA = p.AIsBody1 ? -normal12 : normal12;    // towards A, away from B
                float separation = JVector.Dot(p2 - p1, normal12);
                float imp = c.Impulse * substeps;
                var point = ((p1 + p2) * 0.5f).ToE();
                CallbackPoints.Add(new PendingPoint { Point = point, TowardsA = nA, Separation = separation, Impulse = imp });
                impulseOnA += nA * imp;
            }
        }
        cb.PointCount = CallbackPoints.Count - cb.FirstPoint;
        cb.RelBA = relBA;
        cb.ImpulseOnA = impulseOnA;
        return cb;
    }

    private static JVector Velocity(Collider c)
    {
        var b = c.owner?.body;
        return b == null ? JVector.Zero : b.Velocity;
    }
}
