using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Platform;

/// <summary>
/// Sends the graphics and sound library's own messages to the game's log: its start-up chatter is information,
/// its warnings and errors stay warnings and errors. A failed sound device is reported once by the sound output,
/// so the library's own "AUDIO:" warnings are kept as information, and the sound system's stream of
/// "cannot find card" lines is caught before it reaches the terminal.
/// </summary>
public static unsafe class RaylibLog
{
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
        SilenceSoundSystemErrors();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Engine.Debug.Sink.Write(LevelOf((TraceLogLevel)level, message), "raylib: " + message, null);
        }
        catch (Exception)
        {
            // a log line must never take the game down from native code
        }
    }

    /// <summary>The game's level for one of the library's lines.</summary>
    public static Engine.LogLevel LevelOf(TraceLogLevel level, string message) => level switch
    {
        TraceLogLevel.Warning when message.StartsWith("AUDIO:", StringComparison.Ordinal) => Engine.LogLevel.Info,
        TraceLogLevel.Warning => Engine.LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => Engine.LogLevel.Error,
        _ => Engine.LogLevel.Info,
    };

    // The sound system's client library prints its configuration errors straight to standard error (dozens of
    // lines on a machine without a sound card). A handler of our own keeps them off the terminal; the first
    // few go to the log file.

    static int soundSystemLines;

    static void SilenceSoundSystemErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn;
        set(&OnSoundSystemError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnSoundSystemError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            if (++soundSystemLines > 3) return;
            string where = function == null ? "" : new string(function);
            string what = format == null ? "" : new string(format);
            Engine.Debug.Sink.Write(Engine.LogLevel.Info, $"sound system: {where}: {what}", null);
        }
        catch (Exception)
        {
        }
    }
}
