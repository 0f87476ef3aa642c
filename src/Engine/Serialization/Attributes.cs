namespace Engine;

/// <summary>
/// Makes a non-public field part of the saved record (JSON utility, data assets). Public fields are
/// saved without it; <see cref="NonSerializedAttribute"/> (System) leaves any field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>A record that wants to prepare itself before it is written and fix itself up after it is read.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}

/// <summary>
/// A record or data asset could not be read or written. <see cref="FieldPath"/> names the field
/// (e.g. "moves[2].damage"), and the message starts with it, so a caller only has to add the file name.
/// </summary>
public class SerializationException : Exception
{
    public SerializationException(string message)
        : base(message)
    {
    }

    public SerializationException(string message, Exception? inner)
        : base(message, inner)
    {
    }

    internal SerializationException(string fieldPath, string problem, Exception? inner = null)
        : base(Compose(fieldPath, problem), inner)
    {
        FieldPath = fieldPath;
    }

    /// <summary>The path of the field that failed ("" for the top level), or null when no field was involved.</summary>
    public string? FieldPath { get; }

    internal static string Compose(string fieldPath, string problem) =>
        fieldPath.Length == 0 ? "top level: " + problem : "field '" + fieldPath + "': " + problem;
}
