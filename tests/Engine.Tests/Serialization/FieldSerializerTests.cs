/*
 * Checks how objects are written to JSON and read back field by field. Assets are stored as path
 * strings: a SerializerContext decides which types are references, turns a path into an object on
 * reading and an object into its path on writing. Library supplies such a context over a small
 * in-memory set of assets, while the JsonUtility tests run without one. The later tests cover
 * derived classes, nesting depth, callbacks, the Serializable mark and clashing names. Failures
 * have to arrive as SerializationException, with the field named where there is one.
 */
using System.Text.Json;

namespace Engine.Tests.Serialization;

public sealed class FieldSerializerTests
{
    // Stand-ins for assets: anything deriving from FakeAsset is referenced by resource path.
    public abstract class FakeAsset
    {
        /// <summary>
        /// Written out as the reference, so it has to match the asset's key in the library for the
        /// reference to resolve again.
        /// </summary>
        public string path = "";
    }

    public sealed class MoveAsset : FakeAsset
    {
    }

    public sealed class SoundAsset : FakeAsset
    {
    }

    /// <summary>
    /// The mark is needed because this class is nested inside a record. Archetype, used as the
    /// root, does without it.
    /// </summary>
    [Serializable]
    public class MoveSlot
    {
        public MoveAsset? move;
        /// <summary>
        /// Not zero, so a test can tell a field that kept its initial value from one that was
        /// reset.
        /// </summary>
        public int ammo = 3;
    }

    public class Archetype
    {
        public string title = "";
        public MoveAsset? special;
        public List<MoveAsset?> startingMoves = new();
        public SoundAsset[] sounds = Array.Empty<SoundAsset>();
        public MoveSlot[] slots = Array.Empty<MoveSlot>();
    }

    private sealed class Library
    {
        public readonly Dictionary<string, FakeAsset> Assets = new()
        {
            ["Moves/Stapler"] = new MoveAsset { path = "Moves/Stapler" },
            ["Moves/Mug"] = new MoveAsset { path = "Moves/Mug" },
            ["Sounds/Ding"] = new SoundAsset { path = "Sounds/Ding" },
        };

        /// <summary>
        /// Logs the type and path of each request, which lets a test check what type the serializer
        /// asks for.
        /// </summary>
        public readonly List<(Type, string)> Requests = new();

        /// <summary>
        /// Builds a new context on every read, but all of them share the assets and the request log
        /// of this library.
        /// </summary>
        public SerializerContext Context => new(
            isReferenceType: t => typeof(FakeAsset).IsAssignableFrom(t),
            resolveReference: (t, p) =>
            {
                Requests.Add((t, p));
                // The exception type is the resolver's own. The serializer is expected to wrap it,
                // keeping the message and putting the field path in front.
                return Assets.TryGetValue(p, out var a) ? a : throw new KeyNotFoundException($"no resource at '{p}'");
            },
            referencePath: o => ((FakeAsset)o).path);
    }

    private static object? Read(Type type, string json, SerializerContext ctx)
    {
        // The document is disposed on return, so the object read must be complete by then and not
        // depend on the JSON elements.
        using var doc = JsonDocument.Parse(json);
        return FieldSerializer.Read(type, doc.RootElement, ctx);
    }

    [Fact]
    public void References_are_resource_paths_resolved_through_the_context()
    {
        var lib = new Library();
        var archetype = (Archetype)Read(typeof(Archetype), """
            {
                "title": "Intern",
                "special": "Moves/Stapler",
                "startingMoves": ["Moves/Mug", null, ""],
                "sounds": ["Sounds/Ding"],
                "slots": [{ "move": "Moves/Mug" }]
            }
            """, lib.Context)!;

        Assert.Same(lib.Assets["Moves/Stapler"], archetype.special);
        // Null and the blank path both give a null entry. They are neither skipped nor sent to the
        // resolver, so the other items keep their positions.
        Assert.Equal(new FakeAsset?[] { lib.Assets["Moves/Mug"], null, null }, archetype.startingMoves);
        Assert.Same(lib.Assets["Sounds/Ding"], Assert.Single(archetype.sounds));
        Assert.Same(lib.Assets["Moves/Mug"], archetype.slots[0].move);
        // The JSON gives no ammo, so the initial value stands.
        Assert.Equal(3, archetype.slots[0].ammo);
        // The request carries the element type of the array, not the array type or the common base
        // class.
        Assert.Contains((typeof(SoundAsset), "Sounds/Ding"), lib.Requests);
        Assert.Contains((typeof(MoveAsset), "Moves/Stapler"), lib.Requests);

        // Fields come out in the order of declaration. The blank path has become null, and ammo is
        // written although the input left it out.
        Assert.Equal(
            """{"title":"Intern","special":"Moves/Stapler","startingMoves":["Moves/Mug",null,null],"sounds":["Sounds/Ding"],"slots":[{"move":"Moves/Mug","ammo":3}]}""",
            FieldSerializer.ToJson(archetype, pretty: false, lib.Context));
    }

    /// <summary>
    /// JSON input paired with the start of the expected message. In the second case the path does
    /// resolve, so the type mismatch has to be found after the resolver returns; the fourth shows
    /// how indices and nested names are joined into one path.
    /// </summary>
    public static TheoryData<string, string> BadReferences => new()
    {
        { """{"startingMoves":["Moves/Mug","Moves/Gone"]}""", "field 'startingMoves[1]': no resource at 'Moves/Gone'" },
        { """{"special":"Sounds/Ding"}""", "field 'special': 'Sounds/Ding' is a SoundAsset, not a MoveAsset" },
        { """{"special":{"path":"x"}}""", "field 'special': expected a resource path (a string) or null" },
        { """{"slots":[{},{"move":5}]}""", "field 'slots[1].move': expected a resource path (a string) or null" },
    };

    [Theory]
    [MemberData(nameof(BadReferences))]
    public void A_bad_reference_names_the_field(string json, string expectedStart)
    {
        var ex = Assert.Throws<SerializationException>(() => Read(typeof(Archetype), json, new Library().Context));
        Assert.StartsWith(expectedStart, ex.Message);
    }

    [Fact]
    public void Without_a_reference_rule_asset_fields_are_left_out()
    {
        var archetype = new Archetype { title = "Boss", special = new MoveAsset() };
        // Without a context the asset classes are just unmarked classes, so special, startingMoves
        // and sounds disappear even though special is set. MoveSlot is marked, so its empty array
        // stays.
        Assert.Equal("""{"title":"Boss","slots":[]}""", JsonUtility.ToJson(archetype));
    }

    [Fact]
    public void Populate_fills_an_existing_object_and_rejects_a_non_object()
    {
        var lib = new Library();
        var archetype = new Archetype { title = "kept" };
        using (var doc = JsonDocument.Parse("""{"special":"Moves/Mug"}"""))
        {
            FieldSerializer.Populate(archetype, doc.RootElement, lib.Context);
        }
        // The JSON does not mention the title. Populate touches only the fields it finds, unlike
        // Read, which starts from a new object.
        Assert.Equal("kept", archetype.title);
        Assert.Same(lib.Assets["Moves/Mug"], archetype.special);

        using var array = JsonDocument.Parse("[]");
        // An array at the root is refused before any field is entered, so there is no field to
        // name.
        var ex = Assert.Throws<SerializationException>(() => FieldSerializer.Populate(archetype, array.RootElement, lib.Context));
        Assert.Equal("", ex.FieldPath);
    }

    // ---- derived records, self-containing records, callbacks -------------------------------------------

    [Serializable]
    public abstract class SoundFilter
    {
        public bool isEnabled;
    }

    [Serializable]
    public sealed class CooldownFilter : SoundFilter
    {
        public float seconds = 1;
    }

    [Serializable]
    public sealed class ChanceFilter : SoundFilter
    {
        public float chance = 0.5f;
    }

    public sealed class Bank
    {
        public List<SoundFilter> filters = new();
    }

    [Fact]
    public void A_list_of_a_base_class_keeps_each_item_class()
    {
        var bank = new Bank { filters = { new CooldownFilter { isEnabled = true, seconds = 2 }, new ChanceFilter() } };
        var json = JsonUtility.ToJson(bank);

        // The items are of classes derived from the declared one, so each gets a $type with its
        // short class name. Inherited fields come before the class's own.
        Assert.Equal("""{"filters":[{"$type":"CooldownFilter","isEnabled":true,"seconds":2},{"$type":"ChanceFilter","isEnabled":false,"chance":0.5}]}""", json);
        var back = JsonUtility.FromJson<Bank>(json);
        var cooldown = Assert.IsType<CooldownFilter>(back.filters[0]);
        Assert.True(cooldown.isEnabled);
        Assert.Equal(2f, cooldown.seconds);
        Assert.IsType<ChanceFilter>(back.filters[1]);

        // Without $type there is only the declared class to create, and that one is abstract.
        Assert.StartsWith("field 'filters[0]': SoundFilter is abstract",
            Assert.Throws<SerializationException>(() => JsonUtility.FromJson<Bank>("""{"filters":[{}]}""")).Message);
        // MoveSlot exists and is marked, but does not derive from SoundFilter. $type can only
        // choose among classes that fit the declared item type.
        Assert.StartsWith("field 'filters[0]': 'MoveSlot' is not a known kind of SoundFilter",
            Assert.Throws<SerializationException>(() => JsonUtility.FromJson<Bank>("""{"filters":[{"$type":"MoveSlot"}]}""")).Message);
    }

    [Serializable]
    public sealed class Chain
    {
        public int value;
        public Chain? next;
    }

    [Fact]
    public void A_record_that_contains_itself_fails_cleanly_instead_of_overflowing_the_stack()
    {
        var loop = new Chain();
        // A cycle has no end, so writing has to stop at a depth limit; a stack overflow would end
        // the process and could not be caught by the test.
        loop.next = loop;
        Assert.Contains("levels deep", Assert.Throws<SerializationException>(() => JsonUtility.ToJson(loop)).Message);

        // An ordinary nested chain stays below that limit and comes back whole, including the null
        // at its end.
        var shortChain = new Chain { value = 1, next = new Chain { value = 2 } };
        var back = JsonUtility.FromJson<Chain>(JsonUtility.ToJson(shortChain));
        Assert.Equal(2, back.next!.value);
        Assert.Null(back.next.next);

        // Builds 200 nested objects around a null. Input that is too deep must surface as the same
        // exception type as a cycle does on writing.
        var deep = string.Concat(Enumerable.Repeat("{\"next\":", 200)) + "null" + new string('}', 200);
        Assert.Throws<SerializationException>(() => JsonUtility.FromJson<Chain>(deep));
    }

    public sealed class WithCallbacks : ISerializationCallbackReceiver
    {
        public List<string> keys = new();
        public List<int> values = new();

        /// <summary>
        /// Kept out of the JSON; the two lists stand in for it, matched by index.
        /// </summary>
        [NonSerialized]
        public Dictionary<string, int> map = new();

        public void OnBeforeSerialize()
        {
            // Both lists are rebuilt from the map on each write, so whatever they held before is
            // lost. Keys and Values of a dictionary enumerate in matching order, which keeps the
            // pairs together.
            keys = map.Keys.ToList();
            values = map.Values.ToList();
        }

        public void OnAfterDeserialize()
        {
            // Runs once both lists are filled. Zip stops at the shorter list, and a repeated key
            // makes ToDictionary throw.
            map = keys.Zip(values).ToDictionary(p => p.First, p => p.Second);
        }
    }

    [Fact]
    public void Records_can_prepare_before_writing_and_rebuild_after_reading()
    {
        var record = new WithCallbacks { map = { ["Money"] = 5, ["Xp"] = 70 } };
        var json = JsonUtility.ToJson(record);
        Assert.Equal("""{"keys":["Money","Xp"],"values":[5,70]}""", json);

        var back = JsonUtility.FromJson<WithCallbacks>(json);
        Assert.Equal(70, back.map["Xp"]);
    }

    public class NotMarked
    {
        public int a;
    }

    public sealed class HoldsUnmarked
    {
        public NotMarked inner = new();
        public int b;
    }

    [Fact]
    public void A_nested_class_needs_the_serializable_mark()
    {
        // Writing quietly leaves the unmarked field out, but JSON that supplies a value for it is
        // refused on reading, so the data is not silently dropped.
        Assert.Equal("""{"b":0}""", JsonUtility.ToJson(new HoldsUnmarked()));
        Assert.Contains("[Serializable]",
            Assert.Throws<SerializationException>(() => JsonUtility.FromJson<HoldsUnmarked>("""{"inner":{"a":1}}""")).Message);
    }

    public class HidesBase : BaseSettings
    {
        /// <summary>
        /// Hides the inherited field without replacing it, so each object carries two fields called
        /// version.
        /// </summary>
        public new int version;
    }

    [Fact]
    public void Two_saved_fields_with_one_name_are_refused()
    {
        // A JSON object with one key for both could not say which field a value belongs to, so the
        // record is refused on writing.
        Assert.Contains("two saved fields named 'version'",
            Assert.Throws<SerializationException>(() => JsonUtility.ToJson(new HidesBase())).Message);
    }
}
