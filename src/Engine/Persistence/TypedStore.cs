/*
 * Keeps string-keyed values in memory, each tagged with its kind, and turns them into sectioned
 * JSON and back. The first access that needs the values goes through EnsureLoaded, which fixes the
 * path and has AtomicFile.Load run Parse over the file's text. Reads and changes then touch only
 * the dictionary, and nothing reaches disk until a caller invokes Save, which runs Serialize. One
 * lock guards the dictionary, the path, the write block and the dirty flag, because they describe
 * a single load and must change together. Serialize and Parse must stay mirror images: section
 * names, float spellings and value types written by one are what the other accepts.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>The kinds of value a key-value store can hold. A key holds one kind at a time.</summary>
internal enum StoreKind
{
    Int,
    Float,
    Bool,
    String,
}

/// <summary>
/// A key-value file shared by the preference store and the save data. The file is a JSON object with
/// one section per kind, e.g. <c>{"int":{"Money":5},"float":{},"string":{}}</c>, keys sorted, so the
/// kind of every key survives a reload. Loaded lazily from the data folder; written through <see cref="AtomicFile"/>.
/// </summary>
internal sealed class TypedStore
{
    private readonly object _gate = new();
    private readonly string _fileName;
    private readonly string _storeName;
    /// <summary>
    /// Sets which sections Serialize writes and in what order, so a value stored under a kind
    /// missing here would not reach the file.
    /// </summary>
    private readonly StoreKind[] _kinds;
    /// <summary>
    /// Null means not loaded yet; an empty dictionary means loaded with nothing in it.
    /// </summary>
    private Dictionary<string, (StoreKind kind, object value)>? _values;
    private string? _path;
    /// <summary>
    /// Set by a load that ended as Blocked. It makes Save refuse until Reset clears it and a new
    /// load decides again.
    /// </summary>
    private bool _writeBlocked;

    public TypedStore(string fileName, string storeName, params StoreKind[] kinds)
    {
        _fileName = fileName;
        _storeName = storeName;
        _kinds = kinds;
    }

    /// <summary>True when something changed since the last load or write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The file this store reads and writes (decided when it is first used).</summary>
    public string FilePath
    {
        get
        {
            lock (_gate)
            {
                // The load is what assigns _path, so asking for the path also reads the file.
                EnsureLoaded();
                return _path!;
            }
        }
    }

    /// <summary>Forgets the cached values; the next access reloads from the current data folder. Unsaved changes are dropped.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _values = null;
            _path = null;
            _writeBlocked = false;
            IsDirty = false;
        }
    }

    public bool TryGet(string key, StoreKind kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var values = EnsureLoaded();
            // No conversion between kinds: a key held as Int 5 and asked for as Float returns
            // false, just like an absent key.
            if (values.TryGetValue(key, out var entry) && entry.kind == kind)
            {
                value = entry.value;
                return true;
            }
            value = null;
            return false;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return EnsureLoaded().ContainsKey(key);
        }
    }

    public void Set(string key, StoreKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Replaces the kind along with the value, so a key moves to another section when its
            // kind changes. The boxed type must match the kind exactly, because Serialize unboxes
            // with a direct cast: a boxed int stored as Float would throw there, not here.
            EnsureLoaded()[key] = (kind, value);
            IsDirty = true;
        }
    }

    /// <summary>As <see cref="Set"/> for an int, without a new box when the key already holds the value (a flag set again)
    /// or the value is 0 or 1.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var values = EnsureLoaded();
            // The entry is replaced only if the key is absent, holds another kind or holds a
            // different number. Setting 5 over Int 5 keeps the old box, while the store is still
            // marked dirty below.
            if (!values.TryGetValue(key, out var held) || held.kind != StoreKind.Int || held.value is not int v || v != value)
                values[key] = (StoreKind.Int, value == 0 ? s_zero : value == 1 ? s_one : value);
            IsDirty = true;
        }
    }

    private static readonly object s_zero = 0, s_one = 1;

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Removing an absent key leaves the flag alone, which lets SaveData.DeleteKey skip the
            // disk write when nothing changed.
            if (EnsureLoaded().Remove(key))
            {
                IsDirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            var values = EnsureLoaded();
            if (values.Count > 0)
            {
                values.Clear();
                IsDirty = true;
            }
        }
    }

    /// <summary>Writes every value to the file atomically. A failed write keeps the old file and the values in memory.</summary>
    public void Save()
    {
        lock (_gate)
        {
            var values = EnsureLoaded();
            // Returning here leaves IsDirty true and the values in memory, so the caller sees no
            // exception, only the logged error.
            if (_writeBlocked)
            {
                Debug.LogError($"{_storeName}: not saving, '{_path}' could not be read or moved aside and would be lost.");
                return;
            }
            // The flag is cleared only after the write returns; if it throws, the store stays
            // dirty and a later Save can try again.
            AtomicFile.WriteAllText(_path!, Serialize(values));
            IsDirty = false;
        }
    }

    /// <summary>
    /// Call only while holding _gate. _values is assigned after the load has returned, so a load
    /// that throws leaves it null and the next access tries again.
    /// </summary>
    private Dictionary<string, (StoreKind kind, object value)> EnsureLoaded()
    {
        if (_values is not null)
        {
            return _values;
        }
        var path = Path.Combine(Application.persistentDataPath, _fileName);
        var status = AtomicFile.Load(path, _storeName, Parse, out var loaded);
        _path = path;
        _writeBlocked = status == AtomicFile.LoadStatus.Blocked;
        // Ordinal comparison makes keys case-sensitive and independent of culture, matching the
        // dictionary built by Parse and the sort in Serialize.
        _values = loaded ?? new Dictionary<string, (StoreKind, object)>(StringComparer.Ordinal);
        IsDirty = false;
        return _values;
    }

    private static string SectionName(StoreKind kind) => kind switch
    {
        StoreKind.Int => "int",
        StoreKind.Float => "float",
        StoreKind.Bool => "bool",
        _ => "string",
    };

    private string Serialize(Dictionary<string, (StoreKind kind, object value)> values)
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, IndentSize = 4, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            foreach (var kind in _kinds)
            {
                w.WritePropertyName(SectionName(kind));
                w.WriteStartObject();
                var keys = values.Where(p => p.Value.kind == kind).Select(p => p.Key).ToList();
                // Dictionary order is not dependable, so sorting gives equal contents the same
                // text. Ordinal order puts "B" before "a".
                keys.Sort(StringComparer.Ordinal);
                foreach (var key in keys)
                {
                    w.WritePropertyName(key);
                    var v = values[key].value;
                    switch (kind)
                    {
                        case StoreKind.Int:
                            w.WriteNumberValue((int)v);
                            break;
                        case StoreKind.Float:
                            WriteFloat(w, (float)v);
                            break;
                        case StoreKind.Bool:
                            w.WriteBooleanValue((bool)v);
                            break;
                        default:
                            w.WriteStringValue((string)v);
                            break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The buffer is read after the using block because disposing the writer flushes its last
        // bytes into the stream.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // JSON has no number for NaN or the infinities and the writer throws on them, so they go
        // out as strings that ReadValue recognises.
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
    }

    // A file that is not a JSON object is refused whole; within it, a damaged section or entry is dropped (and
    // reported) and every good entry is kept.
    private Dictionary<string, (StoreKind, object)> Parse(string text, List<string> problems)
    {
        // Malformed JSON throws out of Parse, as does the top-level check below; neither is added
        // to problems, which is for damage that can be skipped.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not a JSON object");
        }
        var result = new Dictionary<string, (StoreKind, object)>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            var sectionName = TryGetName(section);
            var kind = Array.Find(_kinds, k => SectionName(k) == sectionName);
            // Array.Find returns Int, the enum's zero value, when nothing matches, so the name is
            // compared again. For "colour" it yields Int, whose name "int" differs, and the
            // section is reported.
            if (sectionName is null || SectionName(kind) != sectionName)
            {
                problems.Add(sectionName is null ? "a section whose name is not valid text" : $"the unknown section '{Printable(sectionName)}'");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"section '{section.Name}', which is not an object");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                var key = TryGetName(entry);
                if (key is null)
                {
                    problems.Add($"a key in section '{section.Name}' that is not valid text");
                    continue;
                }
                var value = ReadValue(kind, entry.Value);
                // Null can only mean unreadable, since a valid 0 or false arrives boxed.
                if (value is null)
                {
                    problems.Add($"'{key}' in section '{section.Name}' (its value {Printable(entry.Value.GetRawText())} is not a valid {section.Name})");
                    continue;
                }
                // One dictionary spans the sections, so a key is unique across kinds too: with "A"
                // as 1 under "int" and again under "float" further down, Int 1 stays and the
                // second is reported.
                if (!result.TryAdd(key, (kind, value)))
                {
                    problems.Add($"'{key}' in section '{section.Name}' (the key appears twice; the first is kept)");
                }
            }
        }
        return result;
    }

    private static string Printable(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private static object? ReadValue(StoreKind kind, JsonElement e)
    {
        switch (kind)
        {
            case StoreKind.Int:
                // A fraction such as 1.5 or a number beyond the int range such as 3000000000 fails
                // TryGetInt32 and is dropped, not rounded or clamped.
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null;
            case StoreKind.Float:
                // A number too large for a float, such as 1e60, can parse as infinity, so the
                // finite check rejects it; infinity is accepted only in its string spelling.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    return f;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    return TryGetWholeString(e) switch
                    {
                        "NaN" => float.NaN,
                        "Infinity" => float.PositiveInfinity,
                        "-Infinity" => float.NegativeInfinity,
                        _ => null,
                    };
                }
                return null;
            case StoreKind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            default:
                return e.ValueKind == JsonValueKind.String && TryGetWholeString(e) is { } text ? text : null;
        }
    }

    private static string? TryGetName(JsonProperty p)
    {
        try
        {
            // Reading Name decodes the escapes and can throw on a lone surrogate, so it has to
            // happen inside the try. Null lets Parse skip this one name and keep the rest.
            return FieldSerializer.IsWholeText(p.Name) ? p.Name : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? TryGetWholeString(JsonElement e)
    {
        try
        {
            var s = e.GetString();
            return s is not null && FieldSerializer.IsWholeText(s) ? s : null;
        }
        catch (InvalidOperationException)
        {
            // an escaped lone surrogate cannot be read as text
            return null;
        }
    }
}
