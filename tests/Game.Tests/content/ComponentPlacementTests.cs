using System.Reflection;
using System.Text.RegularExpressions;

/// <summary>
/// Every component class of the game is put to work by the game itself: added by a scene or template builder, by
/// content code, or created by game code at run time (an auto-singleton asked for its instance counts). Only the
/// game's own sources count as users (src/Game and src/Desktop); tests and benchmarks do not.
/// </summary>
public class ComponentPlacementTests
{
    /// <summary>Components nothing in the game places, each for its reason.</summary>
    private static readonly Dictionary<string, string> Unplaced = new(StringComparer.Ordinal)
    {
        // a slash object nothing spawns: the controller keeps a field of the type and never reads it
        ["DamageSlash"] = "no code spawns slashes",
    };

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CornerOffice.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private static readonly Regex LineComment = new(@"(?m)^\s*//.*$|///.*$", RegexOptions.Compiled);
    private static readonly Regex BlockComment = new(@"/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    /// <summary>The game's own source text, comments left out.</summary>
    private static string GameSource()
    {
        var root = RepoRoot();
        var sb = new System.Text.StringBuilder();
        foreach (var folder in new[] { "src/Game", "src/Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
                         .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).OrderBy(f => f, StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                text = BlockComment.Replace(text, "");
                text = LineComment.Replace(text, "");
                sb.Append(text).Append('\n');
            }
        return sb.ToString();
    }

    private static IEnumerable<Type> ComponentTypes() => typeof(GameContent).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
        .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static bool IsAutoSingleton(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(AutoSingletonBehaviour<>)) return true;
        return false;
    }

    private static bool IsCreated(Type t, string source)
    {
        var n = Regex.Escape(t.Name);
        // the engine's adders and the game's generic makers: the sound pool's fetch, the timed brakes' Slow and a
        // recycler of components (which adds a new one when it has none to put on again)
        if (Regex.IsMatch(source, $@"\b(AddComponent|GetOrAddComponent|FetchFromPool|Slow|ComponentRecycler)\s*<\s*(global::)?{n}\s*>")) return true;
        if (Regex.IsMatch(source, $@"AddComponent\s*\(\s*typeof\s*\(\s*{n}\s*\)")) return true;
        // an auto-singleton makes itself when anything outside it reaches it through its static members
        return IsAutoSingleton(t) && Regex.IsMatch(source, $@"(?<![\w.]){n}\s*\.\s*[A-Z]\w*");
    }

    [Fact]
    public void Every_component_class_is_placed_by_the_game()
    {
        var source = GameSource();
        var unused = ComponentTypes().Where(t => !Unplaced.ContainsKey(t.Name) && !IsCreated(t, source))
            .Select(t => t.Name).ToList();
        Assert.True(unused.Count == 0, $"{unused.Count} component classes are placed by nothing:\n" + string.Join("\n", unused));
    }

    [Fact]
    public void The_exception_list_names_only_real_unplaced_components()
    {
        var source = GameSource();
        var byName = ComponentTypes().ToDictionary(t => t.Name, StringComparer.Ordinal);
        foreach (var name in Unplaced.Keys)
        {
            Assert.True(byName.TryGetValue(name, out var t), $"{name} is not a component class of the game");
            Assert.False(IsCreated(t!, source), $"{name} is placed now: take it off the exception list");
        }
    }
}
