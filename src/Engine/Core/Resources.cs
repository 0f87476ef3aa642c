/*
 * Turns resource paths into shared objects, which come from JSON data files, from files read by
 * registered loaders, or from template builders. Load normalises the path, passes GameObject and
 * Component requests to Templates, and otherwise answers from the cache or finds the file in the
 * index and hands it to LoadFile. ResolveReference leads back into Load for paths written inside
 * data files, so one load can set off others. The index, the asset cache and the file type names
 * describe one root folder and are dropped together, while registered loaders and template
 * builders outlive every reset here.
 */
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>A resource file that could not be loaded: names the file and, where known, the field.</summary>
public sealed class ResourceLoadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Data assets and templates found by path ("Damage/Punch", no extension, '/' separators) under the resources
/// folder (content/Resources next to the game). One shared instance per path. Lists come in path order
/// (ordinal), so every run loads in the same order.
/// </summary>
public static class Resources
{
    private static string? s_root;
    /// <summary>
    /// Null means the folder must be scanned again. The ordinal sort of the keys is what gives
    /// LoadAll its order.
    /// </summary>
    private static SortedDictionary<string, string>? s_index; // resource path -> file
    /// <summary>
    /// Keyed by normalised path alone, so a path holds one instance whatever type it is asked for.
    /// </summary>
    private static readonly Dictionary<string, EngineObject> s_loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// A stored null records that the file was read and had no usable "$type"; a missing key means
    /// it has not been looked at yet.
    /// </summary>
    private static readonly Dictionary<string, string?> s_typeOfFile = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds each type under its short name and its full name, so data files may use either.
    /// </summary>
    private static Dictionary<string, Type>? s_assetTypes;
    private static readonly Dictionary<string, (Type type, Func<string, string, EngineObject> load)> s_loaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The folder resources are read from. Defaults to content/Resources beside the program.</summary>
    public static string RootPath
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        // The caches hold files and assets of the old folder, so they go with it. Templates come
        // from code and stay built.
        set { s_root = value; s_index = null; s_loaded.Clear(); s_typeOfFile.Clear(); }
    }

    internal static void ResetState()
    {
        // Must run before the cache is cleared, since the cache is the list being walked. An asset
        // destroyed in the old run but still held elsewhere then counts as alive again.
        foreach (var o in s_loaded.Values) o._destroyed = false;
        s_loaded.Clear();
        s_typeOfFile.Clear();
        s_index = null;
        Templates.ResetState();
    }

    /// <summary>Forgets every loaded asset, so the next load reads the files again.</summary>
    public static void UnloadAll()
    {
        // Only forgets the assets and does not destroy them: whoever holds one keeps it, and the
        // next Load makes a second instance.
        s_loaded.Clear();
        s_typeOfFile.Clear();
        s_index = null;
    }

    /// <summary>Lets a subsystem load its own file kind (e.g. ".wav" as a clip); the extension includes the dot.</summary>
    public static void RegisterLoader<T>(string extension, Func<string, string, T> load) where T : EngineObject
    {
        s_loaders[extension] = (typeof(T), (file, path) => load(file, path));
        // The scan skips extensions it has no loader for, so files of the new kind only appear
        // after the index is rebuilt.
        s_index = null;
    }

    private static SortedDictionary<string, string> Index
    {
        get
        {
            if (s_index != null) return s_index;
            var idx = new SortedDictionary<string, string>(StringComparer.Ordinal);
            var root = RootPath;
            if (Directory.Exists(root))
            {
                foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(file);
                    if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && !s_loaders.ContainsKey(ext)) continue;
                    var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                    // Only the last extension is cut: "Sounds/Hit.v2.json" becomes
                    // "Sounds/Hit.v2".
                    var key = rel[..^ext.Length];
                    // a custom loader's file wins over a data file of the same name
                    if (!idx.ContainsKey(key) || !ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) idx[key] = file;
                }
            }
            return s_index = idx;
        }
    }

    /// <summary>
    /// "\Damage\Punch/" becomes "Damage/Punch". Case is kept, and the maps compare ordinally, so
    /// lookups are case-sensitive even where the file system is not.
    /// </summary>
    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    // ----- types -----

    internal static Type? FindAssetType(string name)
    {
        // An unknown name triggers a new scan, which finds types from assemblies loaded since the
        // last one. Each lookup of a name that does not exist therefore costs a full scan.
        if (s_assetTypes == null || !s_assetTypes.ContainsKey(name)) s_assetTypes = ScanAssetTypes();
        return s_assetTypes.TryGetValue(name, out var t) ? t : null;
    }

    private static Dictionary<string, Type> ScanAssetTypes()
    {
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with null in the failed places.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(EngineObject).IsAssignableFrom(t)) continue;
                // The first type found keeps the short name; a later one with the same short name
                // can still be reached by its full name.
                d.TryAdd(t.Name, t);
                if (t.FullName != null) d.TryAdd(t.FullName, t);
            }
        }
        return d;
    }

    // ----- loading -----

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// A file wins over a template of the same path, because templates are tried only when the
    /// index lacks the path.
    /// </summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>
    /// Returns null when nothing is at the path or the object there has another type, but throws
    /// when a file exists and cannot be turned into an asset.
    /// </summary>
    public static EngineObject? Load(string path, Type type)
    {
        path = Normalise(path);
        if (type == typeof(GameObject)) return Templates.Get(path);
        if (typeof(Component).IsAssignableFrom(type)) return Templates.Get(path)?.GetComponent(type);
        if (s_loaded.TryGetValue(path, out var cached))
        {
            // a destroyed asset is read again from its file
            if (cached._destroyed) s_loaded.Remove(path);
            else return type.IsInstanceOfType(cached) ? cached : null;
        }
        if (!Index.TryGetValue(path, out var file))
        {
            if (type == typeof(EngineObject)) return Templates.Get(path);
            return null;
        }
        // The asset stays cached even if its type does not fit this request, so a later request
        // for the right type gets it without reading the file.
        var asset = LoadFile(path, file);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    public static T[] LoadAll<T>(string folder = "") where T : class
        => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string folder, Type type)
    {
        folder = Normalise(folder);
        // The added slash keeps "Damage" from matching "DamageTypes/Fire".
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var results = new List<EngineObject>();
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            // The paths are sorted, and so copied, before the first one is handed out. A builder
            // may thus register more templates during the walk, though these are not visited.
            foreach (var p in Templates.PathsUnder(folder))
            {
                var t = Load(p, type);
                if (t != null) results.Add(t);
            }
            return results.ToArray();
        }
        // A finished index is replaced, not changed, so a load that drops it during this loop does
        // not disturb the walk.
        foreach (var (path, file) in Index)
        {
            if (prefix.Length > 0 && !path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // Looks at the type first so that files of other types are not loaded. An undetermined
            // type falls through to Load, so a malformed data file raises its error here instead
            // of being passed over.
            var declared = DeclaredType(path, file);
            if (declared != null && !type.IsAssignableFrom(declared)) continue;
            var asset = Load(path, type);
            if (asset != null) results.Add(asset);
        }
        return results.ToArray();
    }

    /// <summary>All resource paths under a folder (data files and templates), in path order.</summary>
    public static IEnumerable<string> PathsUnder(string folder)
    {
        folder = Normalise(folder);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        // A path can be both a file and a template, hence Distinct; the second sort merges the
        // templates in among the files.
        return Index.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Concat(Templates.PathsUnder(folder)).Distinct().OrderBy(p => p, StringComparer.Ordinal);
    }

    private static Type? DeclaredType(string path, string file)
    {
        var ext = Path.GetExtension(file);
        if (s_loaders.TryGetValue(ext, out var loader)) return loader.type;
        if (!s_typeOfFile.TryGetValue(path, out var typeName))
        {
            typeName = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var tp) && tp.ValueKind == JsonValueKind.String)
                    typeName = tp.GetString();
            }
            catch (JsonException) { }
            // Stored even when null, so a file without a readable type is parsed only once for
            // this check. Its error is left to LoadFile, which can name the file and the line.
            s_typeOfFile[path] = typeName;
        }
        return typeName == null ? null : FindAssetType(typeName);
    }

    private static EngineObject LoadFile(string path, string file)
    {
        var ext = Path.GetExtension(file);
        if (s_loaders.TryGetValue(ext, out var loader))
        {
            EngineObject o;
            // Adds the file name to whatever the loader throws. The object enters the cache only
            // once the loader has returned.
            try { o = loader.load(file, path); }
            catch (Exception e) when (e is not ResourceLoadException) { throw new ResourceLoadException($"{file}: {e.Message}", e); }
            if (string.IsNullOrEmpty(o.name)) o.name = Path.GetFileNameWithoutExtension(path);
            s_loaded[path] = o;
            return o;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ResourceLoadException($"{file}: malformed JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
        // The document must stay open until Populate is done, because its elements read from the
        // document's memory.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ResourceLoadException($"{file}: a data asset must be a JSON object.");
            if (!root.TryGetProperty("$type", out var tp) || tp.ValueKind != JsonValueKind.String)
                throw new ResourceLoadException($"{file}: field '$type' is missing: every data asset names its type.");
            var typeName = tp.GetString()!;
            var type = FindAssetType(typeName);
            // The type map covers every concrete EngineObject, so a type that exists but is no
            // DataAsset is refused here too.
            if (type == null || !typeof(DataAsset).IsAssignableFrom(type))
                throw new ResourceLoadException($"{file}: field '$type': unknown data-asset type '{typeName}'.");
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.name = Path.GetFileName(path);
            asset.resourcePath = path;
            s_loaded[path] = asset; // before the fields, so that references that loop back find it
            try
            {
                AssetReader.Populate(asset, root);
            }
            catch (Exception e) when (e is not ResourceLoadException)
            {
                s_loaded.Remove(path);
                throw new ResourceLoadException($"{file}: {e.Message}", e);
            }
            // Runs once this asset's fields are filled; an exception is logged and the asset is
            // still returned. If A refers to B and B back to A, B is enabled while A is still
            // being filled.
            try { asset.InvokeOnEnable(); }
            catch (Exception e) { Debug.LogException(e, asset); }
            return asset;
        }
    }

    /// <summary>Resolves a reference written in a data file: a resource path to an asset or template.</summary>
    internal static object? ResolveReference(Type fieldType, string? path)
    {
        // An empty reference is a valid null, but a path that finds nothing, or an object of the
        // wrong type, is an error.
        if (string.IsNullOrEmpty(path)) return null;
        var found = Load(path, fieldType);
        if (found == null) throw new InvalidOperationException($"no {fieldType.Name} at resource path '{path}'");
        return found;
    }
}

/// <summary>Templates (the game's prefabs): builders registered by path, built once into the template store.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> s_built = new(StringComparer.Ordinal);

    /// <summary>
    /// Builders stay registered, so the next Get builds each template afresh.
    /// </summary>
    internal static void ResetState() => s_built.Clear();

    public static void Register(string path, Func<GameObject> build)
    {
        path = path.Replace('\\', '/').Trim('/');
        s_builders[path] = build;
        // Makes the next Get use the new builder; a root already handed out is left as it is.
        s_built.Remove(path);
    }

    public static bool IsRegistered(string path) => s_builders.ContainsKey(path.Replace('\\', '/').Trim('/'));

    /// <summary>Every registered template path under the folder (all of them for an empty folder), in ordinal order.</summary>
    public static List<string> RegisteredPaths(string folder = "")
    {
        folder = folder.Replace('\\', '/').Trim('/');
        var list = new List<string>();
        foreach (var path in s_builders.Keys)
            if (folder.Length == 0 || path.StartsWith(folder + "/", StringComparison.Ordinal)) list.Add(path);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The template root for the path (built on first use), or null.</summary>
    public static GameObject? Get(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        if (s_built.TryGetValue(path, out var t) && !t._destroyed) return t;
        if (!s_builders.TryGetValue(path, out var build)) return null;
        // The result is stored only after the builder returns, so a builder may ask for other
        // templates but not for its own path.
        var root = SceneManager.BuildInTemplateStore(build);
        if (root.transform.parent != null) throw new InvalidOperationException($"Template '{path}' must return a root object.");
        // A root left unnamed takes the last part of its path: "Enemies/Bat" gives "Bat".
        if (string.IsNullOrEmpty(root.name) || root.name == "New Game Object") root.name = Path.GetFileName(path);
        s_built[path] = root;
        return root;
    }

    /// <summary>
    /// Expects a folder that is already normalised, unlike RegisteredPaths, which does this itself.
    /// </summary>
    internal static IEnumerable<string> PathsUnder(string folder)
    {
        var prefix = folder.Length == 0 ? "" : folder + "/";
        return s_builders.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
    }
}
