using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the menus show. The executable runs without tiered
/// compilation, so each method is compiled, fully optimised, the first time it runs: without this the building's
/// first load and its first frames spend most of their time compiling the floors', enemies', physics' and drawing
/// code, generic collections over the game's own structs among it.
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

    /// <summary>Starts compiling the engine's, the game's, the window's and the libraries' methods, once.</summary>
    public static void Start()
    {
        if (thread != null) return;
        var assemblies = new[]
        {
            typeof(Engine.GameObject).Assembly, typeof(GameContent).Assembly, typeof(Jitter2.World).Assembly,
            typeof(CodeWarmer).Assembly, typeof(Raylib_cs.Raylib).Assembly,
        };
        thread = new Thread(() =>
        {
            try { Run(assemblies); }
            catch (Exception) { /* the code compiles when it first runs, as without the warmer */ }
            finally { Done = true; }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer" };
        thread.Start();
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Run(Assembly[] assemblies)
    {
        ours = assemblies;
        var seen = new HashSet<MethodBase>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                // open generic code is compiled per instantiation: the ones this code uses are found in its calls
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).ToArray(); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                    if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0)
                    {
                        // the marshalling stub of a native call is made on its first call otherwise
                        if (m is MethodInfo native) TryCompile(() => Marshal.Prelink(native));
                        continue;
                    }
                    var impl = m.MethodImplementationFlags;
                    if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if (TryCompile(() => Prepare(m.MethodHandle, null))) Interlocked.Increment(ref compiled);
                    CompileGenericCallees(m, seen, 0);
                }
            }
        }
    }

    /// <summary>
    /// Compiles the instantiations of generic code that the method calls (a list of the physics' contact entries
    /// sorted, a dictionary keyed by a tuple, the physics' generic constraints), and what those call in turn, a few
    /// calls deep. The runtime's own shared code over reference types comes precompiled.
    /// </summary>
    static void CompileGenericCallees(MethodBase m, HashSet<MethodBase> seen, int depth)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or TypeLoadException or FileNotFoundException) { return; }
        if (il == null) return;
        var typeArgs = m.DeclaringType is { IsConstructedGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m is MethodInfo { IsConstructedGenericMethod: true } mi ? mi.GetGenericArguments() : null;
        foreach (int token in MethodTokens(il))
        {
            MethodBase? callee;
            try { callee = m.Module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException
                                          or MissingMethodException or NotSupportedException) { continue; }
            if (callee == null || callee.ContainsGenericParameters || callee.IsAbstract || !seen.Add(callee)) continue;
            if (!OverValueType(callee) && !IsOurs(callee)) continue;
            var impl = callee.MethodImplementationFlags;
            if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            var instantiation = (callee.DeclaringType!.IsConstructedGenericType ? callee.DeclaringType.GetGenericArguments() : Type.EmptyTypes)
                .Concat(callee is MethodInfo { IsConstructedGenericMethod: true } g ? g.GetGenericArguments() : Type.EmptyTypes)
                .Select(t => t.TypeHandle).ToArray();
            if (TryCompile(() => Prepare(callee.MethodHandle, instantiation))) Interlocked.Increment(ref compiled);
            if (depth < 4) CompileGenericCallees(callee, seen, depth + 1);
        }
    }

    static Assembly[] ours = Array.Empty<Assembly>();

    /// <summary>Generic code of the assemblies warmed here (the runtime's own comes precompiled for reference types).</summary>
    static bool IsOurs(MethodBase m)
    {
        if (m.DeclaringType is not { IsConstructedGenericType: true } && m is not MethodInfo { IsConstructedGenericMethod: true }) return false;
        return Array.IndexOf(ours, m.Module.Assembly) >= 0;
    }

    /// <summary>True for generic code with a value type among its type arguments (compiled for that type alone).</summary>
    static bool OverValueType(MethodBase m)
    {
        if (m.DeclaringType is { IsConstructedGenericType: true } t && t.GetGenericArguments().Any(a => a.IsValueType)) return true;
        return m is MethodInfo { IsConstructedGenericMethod: true } g && g.GetGenericArguments().Any(a => a.IsValueType);
    }

    /// <summary>Compiles one method. The runtime leaves a virtual method (every override of Update, Start and the
    /// like) uncompiled unless its entry point was asked for first.</summary>
    static void Prepare(RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation)
    {
        method.GetFunctionPointer();
        if (instantiation == null) RuntimeHelpers.PrepareMethod(method);
        else RuntimeHelpers.PrepareMethod(method, instantiation);
    }

    static bool TryCompile(Action compile)
    {
        try { compile(); return true; }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or InvalidProgramException or BadImageFormatException
                                      or FileNotFoundException or NotSupportedException or MissingMethodException or EntryPointNotFoundException
                                      or DllNotFoundException or MarshalDirectiveException or InvalidOperationException)
        {
            // a method the runtime cannot compile ahead (it will report itself when it runs, if ever)
            return false;
        }
    }

    static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static CodeWarmer()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op; else if ((v >> 8) == 0xFE) TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>The method tokens of a method body's calls, object creations and function pointers.</summary>
    static IEnumerable<int> MethodTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8: case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length) yield break;
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineMethod:
                    if (i + 4 > il.Length) yield break;
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break;
            }
        }
    }
}
