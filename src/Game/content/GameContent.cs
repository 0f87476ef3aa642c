using System.Reflection;

/// <summary>Marks a static method without parameters that registers scenes or templates of the game.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RegistersContentAttribute : Attribute { }

/// <summary>
/// The game's authored content: every scene builder and template builder registers itself through a static method
/// marked [RegistersContent]. Hosts call <see cref="Register"/> once before loading a scene.
/// </summary>
public static class GameContent
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        var methods = typeof(GameContent).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.IsDefined(typeof(RegistersContentAttribute)) && m.GetParameters().Length == 0)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal);
        foreach (var m in methods) m.Invoke(null, null);
    }
}
