using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the menus show. The executable runs without tiered
/// compilation, so each method is compiled, fully optimised, the first time it runs: without this the building's
/// first load and its first frames spend most of their time compiling the floors', enemies' and physics' code.
/// Compiling changes no state the game reads; the thread runs below normal priority and stops at the first
/// failure it cannot skip.
/// </summary>
public static class CodeWarmer
{
    static Thread? thread;

    /// <summary>Methods compiled so far (for the benchmarks' report).</summary>
    public static int Compiled => compiled;
    static int compiled;

    /// <summary>True once every method has been compiled.</summary>
    public static bool Done { get; private set; }

    /// <summary>Starts compiling the engine's, the game's and the physics library's methods, once.</summary>
    public static void Start()
    {
        if (thread != null) return;
        var assemblies = new[] { typeof(Engine.GameObject).Assembly, typeof(GameContent).Assembly, typeof(Jitter2.World).Assembly };
        thread = new Thread(() =>
        {
            try { Run(assemblies); }
            catch (Exception) { /* the code compiles when it first runs, as without the warmer */ }
            finally { Done = true; }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer" };
        thread.Start();
    }

    static void Run(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                // open generic code is compiled per instantiation, when it is first used
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).ToArray(); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                    var impl = m.MethodImplementationFlags;
                    if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        Interlocked.Increment(ref compiled);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or InvalidProgramException or BadImageFormatException
                                                  or FileNotFoundException or NotSupportedException or MissingMethodException)
                    {
                        // a method the runtime cannot compile ahead (it will report itself when it runs, if ever)
                    }
                }
            }
        }
    }
}
