using System.Text.Json;

/// <summary>
/// Surface materials authored as small JSON files with the ".mat" extension under the resources (the looks of the
/// characters' sides): { "shader": "Standard", "color": [r, g, b, a], "emission": [r, g, b, a], "renderQueue": -1 }.
/// Loaded through the resource store by path, one shared material per file.
/// </summary>
public static class MaterialFiles
{
    public const string Extension = ".mat";
    private static bool _registered;

    /// <summary>Teaches the resource store to read material files (once per process; the loader outlives engine runs).</summary>
    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Resources.RegisterLoader(Extension, (file, path) => Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(path)));
    }

    [RegistersContent]
    private static void Register() => EnsureRegistered();

    /// <summary>The material at the resource path, or none.</summary>
    public static Material? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<Material>(path);
    }

    public static Material Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        string shader = root.TryGetProperty("shader", out var s) ? s.GetString() ?? "Standard" : "Standard";
        var m = new Material(Shader.Find(shader)) { name = name };
        if (root.TryGetProperty("color", out var c)) m.color = ColourOf(c, "color");
        if (root.TryGetProperty("emission", out var e)) m.SetColor(CharacterColors.EmissionProperty, ColourOf(e, "emission"));
        if (root.TryGetProperty("renderQueue", out var q)) m.renderQueue = q.GetInt32();
        return m;
    }

    private static Color ColourOf(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4)
            throw new ResourceLoadException($"material field \"{field}\" must be an array of 3 or 4 numbers");
        float a = e.GetArrayLength() == 4 ? e[3].GetSingle() : 1f;
        return new Color(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), a);
    }
}
