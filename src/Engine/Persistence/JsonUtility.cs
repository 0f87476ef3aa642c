using System.Text.Json;

namespace Engine;

/// <summary>
/// JSON for plain records (see <see cref="FieldSerializer"/> for which fields count): fields in declaration
/// order, enums as numbers, missing members keep their defaults, unknown ones are ignored.
/// Invalid input throws <see cref="SerializationException"/>.
/// </summary>
public static class JsonUtility
{
    private static SerializerContext _context = SerializerContext.Default;

    /// <summary>How asset references are handled; by default there are none (such fields are left out).</summary>
    public static SerializerContext context
    {
        get => _context;
        set => _context = value ?? SerializerContext.Default;
    }

    public static string ToJson(object obj, bool prettyPrint = false) => FieldSerializer.ToJson(obj, prettyPrint, _context);

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        using var doc = Parse(json);
        return FieldSerializer.Read(type, doc.RootElement, _context);
    }

    /// <summary>Sets the fields the JSON names on an existing object; the others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        using var doc = Parse(json);
        FieldSerializer.Populate(objectToOverwrite, doc.RootElement, _context);
    }

    private static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new SerializationException("not valid JSON: " + ex.Message, ex);
        }
        catch (ArgumentException ex)
        {
            // text that cannot even be turned into UTF-8 (half of a character pair)
            throw new SerializationException("not valid text: " + ex.Message, ex);
        }
    }
}
