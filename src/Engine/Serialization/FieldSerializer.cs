/*
 * Turns objects into JSON and JSON into objects by walking their fields with reflection. Both
 * directions sort each type into a Kind and switch on it: Write and ToJson go through WriteValue
 * and WriteRecord, Read and Populate through ReadValue, ReadRecord and PopulateFields, and these
 * pairs call each other for nested data. Each call carries the path of the current field, for
 * error messages, and a depth that stops endless nesting. The context decides which types are
 * references and resolves paths and type names. Kinds and field lists are cached per type for the
 * whole process.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The one reflection serialiser of the engine: records (and data assets) to JSON and back, field by field.
/// <para>
/// A record's fields are its public instance fields and the non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, minus readonly, const and [NonSerialized] fields, base class fields
/// first, each class's in declaration order. Supported field types: bool, the integer types, float, double,
/// char, string, enums (written as numbers; read from a number or a member name), nullable values, arrays
/// and List&lt;T&gt; of supported types, structs of our own (e.g. the math types), classes marked
/// [Serializable], and asset references (types the context calls references: written as a resource path).
/// Fields of other types are left out.
/// </para>
/// <para>
/// Reading matches members by name: unknown members are ignored, missing ones keep the value the target
/// already has (its constructor's default for a new object). A member whose value has the wrong shape throws
/// a <see cref="SerializationException"/> naming the field path, e.g. "field 'moves[2].damage': expected a number".
/// A class-typed member may carry "$type" to pick a derived class; the writer adds it when the value's class
/// differs from the field's type.
/// </para>
/// </summary>
public static class FieldSerializer
{
    /// <summary>
    /// The writer puts this member first in the object, but the reader finds it by name, so its
    /// position in a file does not matter. PopulateFields passes over it as an unknown member,
    /// since no C# field can have this name.
    /// </summary>
    public const string TypeMember = "$type";

    /// <summary>How deep records may nest; deeper means a record that contains itself.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Decides which branch of WriteValue and ReadValue handles a type. A new kind needs a rule in
    /// Classify and a case in both switches, and one in IsSupported too if it wraps another type,
    /// because that method answers true for kinds it does not list.
    /// </summary>
    private enum Kind
    {
        Unsupported,
        Reference,
        Bool,
        Integer,
        Single,
        Double,
        Char,
        String,
        Enum,
        Nullable,
        Array,
        List,
        Record,
    }

    /// <summary>
    /// The saved fields of one type in two shapes: the array gives the writing order, the
    /// dictionary finds a field for a JSON member. Names are compared ordinally, so "Damage" does
    /// not match a field called "damage".
    /// </summary>
    private sealed class RecordInfo
    {
        public RecordInfo(FieldInfo[] fields)
        {
            Fields = fields;
            ByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in fields)
            {
                // No entry is overwritten here, because BuildInfo has already refused types with
                // two saved fields of the same name.
                ByName[f.Name] = f;
            }
        }

        public FieldInfo[] Fields { get; }

        public Dictionary<string, FieldInfo> ByName { get; }
    }

    /// <summary>
    /// Holds only what Classify finds, which depends on the type alone. Whether a type is a
    /// reference depends on the context, so KindOf asks that first on each call and does not cache
    /// the answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Kind> KindCache = new();
    /// <summary>
    /// Entries depend only on the type, so all contexts and threads can share them. When BuildInfo
    /// throws, nothing is stored and the next use of the type fails the same way.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordInfo> RecordCache = new();

    // ---- public entry points ---------------------------------------------------------------------------

    /// <summary>The fields that are saved for objects of this type, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> GetSerializedFields(Type type) => InfoOf(type).Fields;

    /// <summary>Fills the fields of <paramref name="target"/> from a JSON object, by name.</summary>
    public static void Populate(object target, JsonElement json, SerializerContext ctx)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(ctx);
        // JSON null is refused here too, since there is a target to fill; a nested class record
        // would accept it.
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Fail("", "expected an object, found " + Describe(json));
        }
        try
        {
            // The target's own class decides the fields, so a "$type" member in the JSON has no
            // effect at this level. If a member fails, the ones read before it have already been
            // set on the target.
            PopulateFields(target, json, ctx, "", 0);
        }
        catch (InvalidOperationException ex) when (ex.TargetSite?.DeclaringType?.Namespace?.StartsWith("System.Text.Json", StringComparison.Ordinal) == true)
        {
            // The filter looks at where the exception was thrown: only those raised inside
            // System.Text.Json become a text error. An InvalidOperationException from a callback
            // or from other code passes through unchanged.
            throw UndecodableText(ex);
        }
    }

    /// <summary>Builds a value of the type from JSON (a new record when the type is a record).</summary>
    public static object? Read(Type type, JsonElement json, SerializerContext ctx)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(ctx);
        var kind = KindOf(type, ctx);
        try
        {
            // At the top level a reference type can appear in two forms. A string or null is a
            // resource path and goes to ReadValue; anything else is taken as the asset's own
            // contents and read field by field. Classes without [Serializable] are also read as
            // records here, although they are refused as field values.
            if (IsRootRecord(type, kind) && !(kind == Kind.Reference && json.ValueKind is JsonValueKind.String or JsonValueKind.Null))
            {
                return ReadRecord(type, json, ctx, "", null, 0);
            }
            return ReadValue(type, json, ctx, "", null, 0);
        }
        catch (InvalidOperationException ex) when (ex.TargetSite?.DeclaringType?.Namespace?.StartsWith("System.Text.Json", StringComparison.Ordinal) == true)
        {
            throw UndecodableText(ex);
        }
    }

    // the JSON reader refuses some text (a lone surrogate in a member name looked up by name) only when it is read
    private static SerializationException UndecodableText(InvalidOperationException ex) => Fail("", "the text is not valid (" + ex.Message + ")", ex);

    /// <summary>Writes the value as JSON; a record at the top level needs no [Serializable].</summary>
    public static void Write(Utf8JsonWriter writer, object value, SerializerContext ctx)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(ctx);
        var type = value.GetType();
        var kind = KindOf(type, ctx);
        // A reference type is written out in full here, while the same object inside a field
        // becomes only its path. The value's own class is passed as the declared type, so no
        // "$type" is added at the top level.
        if (IsRootRecord(type, kind))
        {
            WriteRecord(writer, value, type, ctx, "", 0);
        }
        else
        {
            WriteValue(writer, value, type, ctx, "", 0);
        }
    }

    /// <summary>The value as JSON text; pretty output puts one member per line, indented by 4 spaces.</summary>
    public static string ToJson(object value, bool pretty, SerializerContext ctx)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds back output until it is flushed, so it has to be disposed before the
        // buffer is turned into a string.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(pretty)))
        {
            Write(writer, value, ctx);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal static JsonWriterOptions WriterOptions(bool pretty) => new()
    {
        Indented = pretty,
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // ---- type model ------------------------------------------------------------------------------------

    private static Kind KindOf(Type t, SerializerContext ctx) =>
        ctx.IsReferenceType(t) ? Kind.Reference : KindCache.GetOrAdd(t, Classify);

    /// <summary>
    /// The order of the tests matters. Enums are value types and would pass as records further
    /// down, while strings, nullables and List&lt;T&gt; live in System namespaces and would be
    /// turned away by IsRecordLike.
    /// </summary>
    private static Kind Classify(Type t)
    {
        if (t == typeof(bool))
        {
            return Kind.Bool;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
        {
            return Kind.Integer;
        }
        if (t == typeof(float))
        {
            return Kind.Single;
        }
        if (t == typeof(double))
        {
            return Kind.Double;
        }
        if (t == typeof(char))
        {
            return Kind.Char;
        }
        if (t == typeof(string))
        {
            return Kind.String;
        }
        if (t.IsEnum)
        {
            return Kind.Enum;
        }
        if (Nullable.GetUnderlyingType(t) is not null)
        {
            return Kind.Nullable;
        }
        if (t.IsArray)
        {
            // int[,] is unsupported, but int[][] works: it is a one-dimensional array whose
            // elements are arrays themselves.
            return t.GetArrayRank() == 1 ? Kind.Array : Kind.Unsupported;
        }
        // Matches List<T> itself only. A class derived from it falls through to the record rules
        // below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Kind.List;
        }
        if (!IsRecordLike(t))
        {
            return Kind.Unsupported;
        }
        if (t.IsValueType)
        {
            return Kind.Record;
        }
        // The attribute must stand on the class itself; one on a base class does not count.
        // Structs have already been accepted above without it.
        return t.IsDefined(typeof(SerializableAttribute), inherit: false) ? Kind.Record : Kind.Unsupported;
    }

    /// <summary>A struct or class of our own that could hold fields (not a framework type, delegate or interface).</summary>
    private static bool IsRecordLike(Type t)
    {
        // Refuses types that cannot be created and filled field by field. Object and decimal are
        // named outright; the namespace test below would also catch them.
        if (t.IsPointer || t.IsByRef || t.IsInterface || t.IsPrimitive || t.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object) || t == typeof(decimal))
        {
            return false;
        }
        // The dot in the prefix test matters: "System.Numerics" is refused, while a namespace
        // called "Systems" is let through. A type without a namespace counts as our own.
        var ns = t.Namespace ?? "";
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The top level is more lenient than a field: it also takes reference types and classes
    /// lacking [Serializable], as long as they are record-like. Lists, numbers and strings answer
    /// false and go through ReadValue or WriteValue.
    /// </summary>
    private static bool IsRootRecord(Type type, Kind kind) =>
        kind == Kind.Record || (kind is Kind.Reference or Kind.Unsupported && IsRecordLike(type));

    /// <summary>
    /// Valid only for types classed as Array or List; other types may have no element type or
    /// generic argument to return.
    /// </summary>
    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>Whether values of the type can be written and read (collections of unsupported types cannot).</summary>
    private static bool IsSupported(Type t, SerializerContext ctx) => KindOf(t, ctx) switch
    {
        Kind.Unsupported => false,
        Kind.Array or Kind.List => IsSupported(ElementType(t), ctx),
        Kind.Nullable => IsSupported(Nullable.GetUnderlyingType(t)!, ctx),
        _ => true,
    };

    private static RecordInfo InfoOf(Type t) => RecordCache.GetOrAdd(t, BuildInfo);

    /// <summary>
    /// Keeps fields of unsupported types in the list as well, because support depends on the
    /// context and this result is shared between contexts. WriteRecord and PopulateFields check
    /// IsSupported field by field.
    /// </summary>
    private static RecordInfo BuildInfo(Type t)
    {
        var chain = new List<Type>();
        // Walks from the type up to its topmost own class, then the list is reversed so that base
        // class fields come first. For C : B : A the chain C, B, A becomes A, B, C.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            chain.Add(c);
        }
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in chain)
        {
            // Each class is asked separately because reflection on a derived type does not return
            // the private fields of its bases. Sorting by metadata token gives declaration order,
            // which GetFields itself does not promise.
            var declared = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsSerializedField)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                // A JSON member can stand for one field only, so a name used twice along the chain
                // is an error rather than a silent loss of one value.
                if (!names.Add(f.Name))
                {
                    throw new SerializationException($"type {TypeName(t)} has two saved fields named '{f.Name}' (a derived class hides a base class field)");
                }
                fields.Add(f);
            }
        }
        return new RecordInfo(fields.ToArray());
    }

    /// <summary>
    /// Readonly (IsInitOnly) and const (IsLiteral) fields are left out even when marked with
    /// SerializeField, and NonSerialized also wins over it.
    /// </summary>
    private static bool IsSerializedField(FieldInfo f) =>
        !f.IsStatic && !f.IsInitOnly && !f.IsLiteral
        && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: true));

    // ---- writing ---------------------------------------------------------------------------------------

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared, SerializerContext ctx, string path, int depth)
    {
        // Depth 64 still passes and 65 fails. The root is 0, the value of one of its fields 1 and
        // an item in a list field 2, so records nested through lists use two levels per step.
        if (depth > MaxDepth)
        {
            throw Fail(path, $"nested more than {MaxDepth} levels deep (does a record contain itself?)");
        }
        switch (KindOf(declared, ctx))
        {
            case Kind.Reference:
                // Both a null value and an object for which the context gives no path end up as
                // JSON null; the context is never asked about null.
                var refPath = value is null ? null : ctx.GetReferencePath(value);
                if (refPath is null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    w.WriteStringValue(refPath);
                }
                break;
            case Kind.Bool:
                w.WriteBooleanValue((bool)value!);
                break;
            case Kind.Integer:
                // Values above long.MaxValue would make Convert.ToInt64 throw, so ulong has a
                // branch of its own. The other integer types fit in a long.
                if (value is ulong u)
                {
                    w.WriteNumberValue(u);
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }
                break;
            case Kind.Single:
                WriteFloat(w, (float)value!);
                break;
            case Kind.Double:
                WriteDouble(w, (double)value!);
                break;
            case Kind.Char:
                w.WriteStringValue(((char)value!).ToString());
                break;
            case Kind.String:
                // A missing text is written as "", like every other empty text, so files always hold every member.
                w.WriteStringValue((string?)value ?? "");
                break;
            case Kind.Enum:
                // The same split as for integers: an enum based on ulong can hold values that do
                // not fit in a long.
                if (Type.GetTypeCode(Enum.GetUnderlyingType(declared)) == TypeCode.UInt64)
                {
                    w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }
                break;
            case Kind.Nullable:
                if (value is null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    // A boxed nullable is simply its boxed inner value, so the inner type can be
                    // written directly. Depth stays the same because no JSON level is added.
                    WriteValue(w, value, Nullable.GetUnderlyingType(declared)!, ctx, path, depth);
                }
                break;
            case Kind.Array:
            case Kind.List:
                // A missing list is written as an empty one.
                w.WriteStartArray();
                // A null array or list fails this test and leaves just "[]", so after a round trip
                // it comes back empty instead of null.
                if (value is IList list)
                {
                    var element = ElementType(declared);
                    for (var i = 0; i < list.Count; i++)
                    {
                        WriteValue(w, list[i], element, ctx, Index(path, i), depth + 1);
                    }
                }
                w.WriteEndArray();
                break;
            case Kind.Record:
                if (value is null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    WriteRecord(w, value, declared, ctx, path, depth);
                }
                break;
            default:
                // Fields of such types are skipped by WriteRecord, so this is reached from the top
                // level: for a value like a decimal, or for an item of a list whose element type
                // is unsupported.
                throw Fail(path, $"values of type {TypeName(declared)} cannot be saved");
        }
    }

    private static void WriteRecord(Utf8JsonWriter w, object value, Type declared, SerializerContext ctx, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fail(path, $"nested more than {MaxDepth} levels deep (does a record contain itself?)");
        }
        var runtime = value.GetType();
        // Runs before any field is read, so what the callback prepares is what gets written. For a
        // struct held in a field, value is a boxed copy: changes made by the callback are written
        // but do not reach the owner's field.
        if (value is ISerializationCallbackReceiver receiver)
        {
            receiver.OnBeforeSerialize();
        }
        w.WriteStartObject();
        // Only the short class name is stored, so the context must be able to find the class from
        // that name and the field's type. A struct cannot be derived from and needs no such mark.
        if (runtime != declared && !declared.IsValueType)
        {
            w.WriteString(TypeMember, runtime.Name);
        }
        // Uses the fields of the actual class, not the declared one, so the extra fields of a
        // derived class are saved too.
        foreach (var f in InfoOf(runtime).Fields)
        {
            if (!IsSupported(f.FieldType, ctx))
            {
                continue;
            }
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType, ctx, Member(path, f.Name), depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they are written as strings, which
    /// NamedFloat turns back into numbers on reading. WriteDouble follows the same scheme.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // The writer prints the shortest text that reads back to the same float.
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
        }
    }

    // ---- reading ---------------------------------------------------------------------------------------

    private static object? ReadValue(Type type, JsonElement e, SerializerContext ctx, string path, object? existing, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fail(path, $"nested more than {MaxDepth} levels deep");
        }
        switch (KindOf(type, ctx))
        {
            case Kind.Reference:
                return ReadReference(type, e, ctx, path);
            case Kind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Fail(path, "expected true or false, found " + Describe(e)),
                };
            case Kind.Integer:
                return ReadInteger(type, e, path);
            case Kind.Single:
                return ReadSingle(e, path);
            case Kind.Double:
                return ReadDouble(e, path);
            case Kind.Char:
                // Counts UTF-16 units, so an emoji stored as a surrogate pair has length 2 and is
                // refused, as is an empty string.
                if (e.ValueKind == JsonValueKind.String && Text(e, path) is { Length: 1 } one)
                {
                    return one[0];
                }
                throw Fail(path, "expected a one-character string, found " + Describe(e));
            case Kind.String:
                // Null stays null here, although the writer puts "" for a null string, so a null
                // can come only from JSON produced in another way.
                return e.ValueKind switch
                {
                    JsonValueKind.String => Text(e, path),
                    JsonValueKind.Null => null,
                    _ => throw Fail(path, "expected a string, found " + Describe(e)),
                };
            case Kind.Enum:
                return ReadEnum(type, e, path);
            case Kind.Nullable:
                // No existing value is handed on, so a nullable struct is built anew and members
                // missing from the JSON take the defaults of a new struct, not the values the
                // field held.
                return e.ValueKind == JsonValueKind.Null ? null : ReadValue(Nullable.GetUnderlyingType(type)!, e, ctx, path, null, depth);
            case Kind.Array:
            case Kind.List:
                // The existing collection is not passed along: reading replaces a list or array as
                // a whole and does not merge items.
                return ReadList(type, e, ctx, path, depth);
            case Kind.Record:
                // The current value goes along, so a nested record is updated in place and members
                // missing from the JSON keep what they had.
                return ReadRecord(type, e, ctx, path, existing, depth);
            default:
                throw Fail(path, CannotLoad(type));
        }
    }

    private static object? ReadReference(Type type, JsonElement e, SerializerContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(path, "expected a resource path (a string) or null, found " + Describe(e));
        }
        var resourcePath = Text(e, path);
        // An empty path means no asset, the same as null, so the context is not called for it.
        if (resourcePath.Length == 0)
        {
            return null;
        }
        object? resolved;
        try
        {
            // The context runs code of its own and may throw anything. Other exceptions are
            // wrapped so that the message names the field; a SerializationException is passed on
            // as it is.
            resolved = ctx.ResolveReference(type, resourcePath);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw Fail(path, ex.Message, ex);
        }
        // Checked here so that a wrong asset gives an error with path and type names, instead of a
        // failure when the field is set. Null from the context is accepted as an empty reference.
        if (resolved is not null && !type.IsInstanceOfType(resolved))
        {
            throw Fail(path, $"'{resourcePath}' is a {TypeName(resolved.GetType())}, not a {TypeName(type)}");
        }
        return resolved;
    }

    private static object ReadList(Type type, JsonElement e, SerializerContext ctx, string path, int depth)
    {
        var element = ElementType(type);
        if (e.ValueKind != JsonValueKind.Array && e.ValueKind != JsonValueKind.Null)
        {
            throw Fail(path, "expected an array, found " + Describe(e));
        }
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        // For an array count is the length, for a List<T> it is only the starting capacity. So for
        // [5, 7] the array has two slots to assign by index, while the list is still empty and has
        // to be filled with Add.
        IList result = type.IsArray ? System.Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
        if (count == 0)
        {
            return result;
        }
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Items are read without an existing value, so each record in a list starts from its
            // constructor's defaults.
            var value = ReadValue(element, item, ctx, Index(path, i), null, depth + 1);
            if (type.IsArray)
            {
                result[i] = value;
            }
            else
            {
                result.Add(value);
            }
            i++;
        }
        return result;
    }

    private static object? ReadRecord(Type type, JsonElement e, SerializerContext ctx, string path, object? existing, int depth)
    {
        // Null is valid only for classes. For a struct it falls through to the next test and is
        // reported as a wrong shape.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "expected an object, found " + Describe(e));
        }
        // Without "$type" an existing object is kept whatever its class, so a field preset to a
        // derived class stays that way. With "$type" it is kept only if its class is exactly the
        // one named; otherwise a new object replaces it and the old values are lost.
        var target = existing;
        if (!type.IsValueType && e.TryGetProperty(TypeMember, out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw Fail(Member(path, TypeMember), "expected a type name");
            }
            var name = Text(typeName, path);
            var concrete = ctx.ResolveType(name, type)
                ?? throw Fail(path, $"'{name}' is not a known kind of {TypeName(type)}");
            if (target is null || target.GetType() != concrete)
            {
                target = Create(concrete, path);
            }
        }
        else if (target is null)
        {
            // Reached only when there is neither an existing object nor a "$type", so nothing says
            // which derived class to create.
            if (type.IsAbstract)
            {
                throw Fail(path, $"{TypeName(type)} is abstract: the object needs a \"{TypeMember}\" member naming its kind");
            }
            target = Create(type, path);
        }
        PopulateFields(target, e, ctx, path, depth);
        return target;
    }

    /// <summary>
    /// Private constructors are allowed, so a record can hide its parameterless one. Errors thrown
    /// by the constructor arrive wrapped by reflection and are unwrapped, so that the message shows
    /// the real cause.
    /// </summary>
    private static object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw Fail(path, $"type {TypeName(type)} has no constructor without parameters");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw Fail(path, $"the constructor of {TypeName(type)} failed: {ex.InnerException.Message}", ex.InnerException);
        }
    }

    /// <summary>
    /// Goes through the JSON members rather than the fields, so fields without a member are never
    /// touched. When a member appears twice, both are applied in order and the later value wins;
    /// for a nested record the second is merged into the first.
    /// </summary>
    private static void PopulateFields(object target, JsonElement e, SerializerContext ctx, string path, int depth)
    {
        var info = InfoOf(target.GetType());
        foreach (var member in e.EnumerateObject())
        {
            if (!info.ByName.TryGetValue(NameOf(member, path), out var field))
            {
                continue; // unknown members are ignored
            }
            var fieldPath = Member(path, field.Name);
            // Stricter than writing, which skips such fields silently: a member that names a field
            // of an unsupported type is an error.
            if (!IsSupported(field.FieldType, ctx))
            {
                throw Fail(fieldPath, CannotLoad(field.FieldType));
            }
            var current = field.GetValue(target);
            var value = ReadValue(field.FieldType, member.Value, ctx, fieldPath, current, depth + 1);
            // Needed even when a record was filled in place: for a struct, GetValue returned a
            // boxed copy, and the changes would be lost without storing it back.
            field.SetValue(target, value);
        }
        // Runs once all members of this record are set. Nested records have finished by then, so
        // their own callbacks come before the one of the record holding them.
        if (target is ISerializationCallbackReceiver receiver)
        {
            receiver.OnAfterDeserialize();
        }
    }

    private static object ReadInteger(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, "expected a whole number, found " + Describe(e));
        }
        // The upper half of the ulong range does not fit in the long used below, so this type is
        // settled here on its own.
        if (type == typeof(ulong))
        {
            if (e.TryGetUInt64(out var u))
            {
                return u;
            }
            // Accepts forms such as 5.0. The upper bound is 2^64, one more than the largest ulong,
            // and is therefore excluded; -1 and 2.5 fail the other tests.
            if (e.TryGetDouble(out var ud) && ud >= 0 && ud < 18446744073709551616.0 && System.Math.Floor(ud) == ud)
            {
                return (ulong)ud;
            }
            throw Fail(path, $"{e.GetRawText()} is not a whole number in the range of {TypeName(type)}");
        }
        // TryGetInt64 refuses any fraction or exponent in the text, even for a whole value, so 1e2
        // takes the detour through double and gives 100 while 2.5 is refused. The upper bound 2^63
        // is excluded because it is one above long.MaxValue.
        if (!e.TryGetInt64(out var v))
        {
            // Accept whole numbers written with a fraction or exponent, such as 3.0 or 1e2.
            if (e.TryGetDouble(out var d) && System.Math.Floor(d) == d && d >= -9223372036854775808.0 && d < 9223372036854775808.0)
            {
                v = (long)d;
            }
            else
            {
                throw Fail(path, $"expected a whole number, found {e.GetRawText()}");
            }
        }
        // Limits of the target type, all widened to long. For a byte field the value 300 exceeds
        // 255 and fails below; long itself uses the last case, which lets everything through.
        var (min, max) = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        if (v < min || v > max)
        {
            throw Fail(path, $"{e.GetRawText()} is out of the range of {TypeName(type)}");
        }
        // The result must be boxed as the exact type, because a boxed long cannot be stored in a
        // smaller integer field. The range check above keeps this conversion from overflowing.
        return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
    }

    private static float ReadSingle(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Text too large for a float, such as 1e39, may parse to infinity instead of failing,
            // so the finite test turns it into an error. Infinity is accepted only in its string
            // form.
            if (e.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }
            throw Fail(path, $"{e.GetRawText()} is out of the range of float");
        }
        return e.ValueKind == JsonValueKind.String && NamedFloat(Text(e, path)) is { } named
            ? (float)named
            : throw Fail(path, "expected a number, found " + Describe(e));
    }

    private static double ReadDouble(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetDouble(out var d) && double.IsFinite(d))
            {
                return d;
            }
            throw Fail(path, $"{e.GetRawText()} is out of the range of double");
        }
        return e.ValueKind == JsonValueKind.String && NamedFloat(Text(e, path)) is { } named
            ? named
            : throw Fail(path, "expected a number, found " + Describe(e));
    }

    /// <summary>
    /// Matches these three spellings exactly, including case. Null means any other text, which the
    /// callers report as "expected a number".
    /// </summary>
    private static double? NamedFloat(string? s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    private static object ReadEnum(Type type, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The number is checked against the range of the underlying type only, so a value
            // without a named member is still accepted, as combined flags need.
            var raw = ReadInteger(Enum.GetUnderlyingType(type), e, path);
            return Enum.ToObject(type, raw);
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = Text(e, path);
            // Names are case-sensitive. Enum.TryParse also takes a number in quotes and several
            // names separated by commas, such as "A, B".
            if (Enum.TryParse(type, name, ignoreCase: false, out var parsed))
            {
                return parsed!;
            }
            throw Fail(path, $"'{name}' is not a {TypeName(type)} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw Fail(path, $"expected a number or a {TypeName(type)} name, found " + Describe(e));
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private static SerializationException Fail(string path, string problem, Exception? inner = null) => new(path, problem, inner);

    // A string whose escapes leave half of a character pair (a lone surrogate such as \uD800) is refused like any
    // other malformed value: no file or screen can hold it.
    private static string Text(JsonElement e, string path)
    {
        string? s;
        try
        {
            // GetString throws InvalidOperationException when the text cannot be decoded; it is
            // caught here, where the field path is still known.
            s = e.GetString();
        }
        catch (InvalidOperationException ex)
        {
            throw Fail(path, "the text is not valid (" + ex.Message + ")", ex);
        }
        // GetString returns null only for a JSON null, which callers that need a text must not
        // receive.
        if (s is null)
        {
            throw Fail(path, "expected a string, found " + Describe(e));
        }
        if (!IsWholeText(s))
        {
            throw Fail(path, "the text holds half of a character pair (a lone surrogate)");
        }
        return s;
    }

    /// <summary>
    /// Returns the name if it decodes and holds no lone surrogate. The empty catch leads to the
    /// same error as a failed test, and the path given is that of the enclosing record, since the
    /// name itself cannot be shown.
    /// </summary>
    private static string NameOf(JsonProperty member, string path)
    {
        try
        {
            if (IsWholeText(member.Name))
            {
                return member.Name;
            }
        }
        catch (InvalidOperationException)
        {
        }
        throw Fail(path, "a member name is not valid text");
    }

    /// <summary>False when the text holds half of a character pair.</summary>
    public static bool IsWholeText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // A high half directly followed by a low half is a complete character, and i++ steps
            // over its second unit. Any other surrogate is alone: a high half at the end of the
            // text or a pair in reverse order gives false, while an empty string gives true.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The hint is added only for classes that the attribute would make loadable, so framework
    /// types and structs get the plain message.
    /// </summary>
    private static string CannotLoad(Type type) =>
        $"values of type {TypeName(type)} cannot be loaded"
        + (type.IsClass && IsRecordLike(type) && !type.IsDefined(typeof(SerializableAttribute), inherit: false) ? " (mark the class [Serializable])" : "");

    /// <summary>
    /// Together with Index this builds paths step by step: "" and "moves" give "moves", Index adds
    /// "[2]", and "damage" makes it "moves[2].damage".
    /// </summary>
    private static string Member(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType)
        {
            return t.Name;
        }
        var name = t.Name;
        // Reflection names generic types with a backtick and the argument count. Cutting that off
        // and adding the arguments recursively turns List`1 of int into "List<Int32>".
        var tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
