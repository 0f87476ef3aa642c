using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// What the field serialiser needs from its caller: which field types are references to assets (written
/// as their resource path), how to resolve such a path, and how to find the type named by a "$type" member.
/// </summary>
public sealed class SerializerContext
{
    private static readonly ConcurrentDictionary<(Type, string), Type> TypeCache = new();

    private readonly Func<Type, bool>? _isReferenceType;
    private readonly Func<Type, string, object?>? _resolveReference;
    private readonly Func<object, string?>? _referencePath;
    private readonly Func<string, Type?>? _resolveType;

    /// <summary>No asset references: every type is written by value or not at all.</summary>
    public static SerializerContext Default { get; } = new();

    /// <param name="isReferenceType">True for field types that hold references to assets (for instance everything deriving from EngineObject).</param>
    /// <param name="resolveReference">Turns (field type, resource path) into the referenced object; may throw.</param>
    /// <param name="referencePath">Gives the resource path of a referenced object when writing, or null when it has none.</param>
    /// <param name="resolveType">Finds the type named by a "$type" member; by default types of the loaded assemblies are searched by name.</param>
    public SerializerContext(
        Func<Type, bool>? isReferenceType = null,
        Func<Type, string, object?>? resolveReference = null,
        Func<object, string?>? referencePath = null,
        Func<string, Type?>? resolveType = null)
    {
        _isReferenceType = isReferenceType;
        _resolveReference = resolveReference;
        _referencePath = referencePath;
        _resolveType = resolveType;
    }

    public bool IsReferenceType(Type type) => _isReferenceType is not null && _isReferenceType(type);

    public object? ResolveReference(Type fieldType, string path)
    {
        if (_resolveReference is null)
        {
            throw new InvalidOperationException($"cannot resolve the reference '{path}': no resolver was given");
        }
        return _resolveReference(fieldType, path);
    }

    /// <summary>The resource path to write for a referenced object (null writes null).</summary>
    public string? GetReferencePath(object value) => _referencePath?.Invoke(value);

    /// <summary>The type a "$type" member names, which must be assignable to <paramref name="declared"/>; null when there is none or the name is ambiguous.</summary>
    public Type? ResolveType(string name, Type declared)
    {
        if (_resolveType is not null)
        {
            var t = _resolveType(name);
            return t is not null && declared.IsAssignableFrom(t) ? t : null;
        }
        if (TypeCache.TryGetValue((declared, name), out var cached))
        {
            return cached;
        }
        // Only hits are cached: an assembly loaded later may still bring the type.
        var hit = SearchLoadedTypes(name, declared);
        if (hit is not null)
        {
            TypeCache[(declared, name)] = hit;
        }
        return hit;
    }

    private static Type? SearchLoadedTypes(string name, Type declared)
    {
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if ((t.Name == name || t.FullName == name) && !t.IsAbstract && declared.IsAssignableFrom(t))
                {
                    if (found is not null && found != t)
                    {
                        return null;
                    }
                    found = t;
                }
            }
        }
        return found;
    }
}
