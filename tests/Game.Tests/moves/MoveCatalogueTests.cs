/*
 * Walks the graph of assets and templates from the game's starting points and checks that what the
 * game offers is found on the way. Reachable seeds a Reach with dealt moves, character slots, path
 * constants and registered templates, and Reach follows object fields by reflection. It then
 * alternates with the clips: strings found in fields are matched with animator state names, and
 * the events of those states' clips add more assets and templates. The test compares the result
 * with the receiver's methods, the damage kinds and the movement-state classes, and reports the
 * gaps together.
 */
using System.Collections;
using System.Reflection;

/// <summary>
/// The move catalogue as the game can reach it: from the moves a hero is dealt, the state slots the characters are
/// given, every template and the game's own path constants, through every asset, template and clip event these
/// name. Every animation event the receiver offers is fired by a clip that a reachable move plays, every damage
/// kind is dealt by something reachable, and every movement-state class has a reachable asset.
/// </summary>
public class MoveCatalogueTests
{
    public MoveCatalogueTests() => new HeadlessHost();

    /// <summary>Movement-state classes nothing is meant to play (empty: every class has its use).</summary>
    static readonly string[] ClassesWithoutUse = { };

    /// <summary>
    /// A breadth-first walk: Add puts a thing in its set and in the queue, and Run empties the
    /// queue, reading fields that may add more. Add alone reads nothing, so Run must follow each
    /// batch.
    /// </summary>
    sealed class Reach
    {
        public readonly HashSet<DataAsset> assets = new();
        public readonly HashSet<GameObject> templates = new();
        /// <summary>
        /// Non-empty text found in fields, whatever its meaning; only what equals an animator
        /// state's name matters later.
        /// </summary>
        public readonly HashSet<string> strings = new(StringComparer.Ordinal);
        readonly Queue<object> _open = new();

        public void Add(object? thing)
        {
            switch (thing)
            {
                // The set's Add is true only the first time, so a thing is queued once and moves
                // that refer to each other in a circle still let Run finish.
                case DataAsset a when assets.Add(a): _open.Enqueue(a); break;
                case GameObject g when templates.Add(g): _open.Enqueue(g); break;
            }
        }

        public void Run()
        {
            while (_open.Count > 0)
            {
                var next = _open.Dequeue();
                if (next is GameObject g)
                    foreach (var c in g.GetComponentsInChildren<Component>(true)) Fields(c);
                else Fields(next);
            }
        }

        void Fields(object owner)
        {
            // Private fields of a base class are not returned for a derived type, so the walk
            // climbs type by type, and DeclaredOnly keeps inherited fields from being read twice.
            for (var t = owner.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    object? v;
                    try { v = f.GetValue(owner); }
                    catch { continue; }
                    Value(v);
                }
        }

        void Value(object? v)
        {
            switch (v)
            {
                case null: return;
                case string s: if (s.Length > 0) strings.Add(s); return;
                case DataAsset or GameObject: Add(v); return;
                // A reference to one component brings in its whole object, with its other
                // components and children.
                case Component c: Add(c.gameObject); return;
                // Items are followed one level deep: a list within a list, or a plain object
                // holding an asset, is not opened.
                case IEnumerable list and not string:
                    foreach (var item in list)
                        if (item is DataAsset or GameObject or Component or string) Value(item);
                    return;
            }
        }
    }

    static Reach Reachable(AnimatorController controller)
    {
        var reach = new Reach();
        foreach (var move in PlayerMoves.All()) reach.Add(move);
        foreach (var set in new[] { "Hero", "Enemy", MovementStateSlots.CommonSet })
        {
            foreach (var slot in MovementStateSlots.SlotFields) reach.Add(MovementStateSlots.Find(set, slot.Name));
            // Array slots are looked up as name0, name1 and so on until one is missing: with 0, 1
            // and 3 filled, only 0 and 1 are added.
            foreach (var slot in MovementStateSlots.ArraySlotFields)
                for (int i = 0; MovementStateSlots.Find(set, slot.Name + i) is { } m; i++) reach.Add(m);
        }
        // the game's own path constants (scene builders load moves and damage kinds by these)
        foreach (var type in typeof(PlayerMoves).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string path && path.Contains('/'))
                    reach.Add(Resources.Load<DataAsset>(path));
        foreach (var path in Resources.PathsUnder(""))
            if (Templates.IsRegistered(path)) reach.Add(Resources.Load<GameObject>(path));
        reach.Run();

        // the clips the reachable moves play, and what their events hand over
        for (int round = 0; round < 4; round++)
        {
            foreach (var state in controller.states)
            {
                if (!reach.strings.Contains(state.name)) continue;
                var clip = state.clip;
                if (clip == null) continue;
                foreach (var e in clip.sortedEvents)
                {
                    if (e.asset != null) reach.Add(Resources.Load<DataAsset>(e.asset));
                    if (e.template != null) reach.Add(Resources.Load<GameObject>(e.template));
                }
            }
            // Reading the new things may bring up more state names, whose clips the next round
            // looks at; a chain is followed through at most four rounds.
            reach.Run();
        }
        return reach;
    }

    [Fact]
    public void Every_event_damage_kind_and_move_class_is_reachable_in_play()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var reach = Reachable(controller);
        var problems = new List<string>();

        var fired = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.states)
        {
            if (!reach.strings.Contains(state.name)) continue;
            var clip = state.clip;
            if (clip != null) foreach (var e in clip.sortedEvents) fired.Add(e.function);
        }
        // Takes the methods declared on the receiver itself that return nothing; IsSpecialName
        // leaves out property setters, and overloads count once by name.
        var operations = typeof(SendAnimationMessages).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && !m.IsSpecialName).Select(m => m.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal);
        foreach (var op in operations)
            if (!fired.Contains(op)) problems.Add($"event {op}: fired by no clip that a reachable move plays");

        var dealt = new HashSet<DamageData>();
        foreach (var a in reach.assets)
            if (a is DamageData d) dealt.Add(d);
        foreach (var kind in Resources.LoadAll<DamageData>("DamageData").OrderBy(k => k.name, StringComparer.Ordinal))
            if (!dealt.Contains(kind)) problems.Add($"damage kind {kind.name}: dealt by nothing reachable");

        var classes = typeof(CharacterMovementState).Assembly.GetTypes()
            .Where(t => typeof(CharacterMovementState).IsAssignableFrom(t) && !t.IsAbstract).Select(t => t.Name);
        // Names are of the exact runtime type, so an asset of a subclass does not count for its
        // base class.
        var played = reach.assets.OfType<CharacterMovementState>().Select(m => m.GetType().Name).ToHashSet();
        foreach (var c in classes.OrderBy(n => n, StringComparer.Ordinal))
            if (!played.Contains(c) && !ClassesWithoutUse.Contains(c)) problems.Add($"class {c}: no asset that play can reach");

        Assert.Empty(problems);
    }
}
