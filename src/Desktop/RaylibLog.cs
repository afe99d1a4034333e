using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>The window library's own lines go to the game's log: its warnings and errors reach the
/// console as the game's do, everything else only the log file.</summary>
public static unsafe class RaylibLog
{
    static bool s_AsInfo;

    public static void Install()
    {
        Raylib.SetTraceLogCallback(&OnTrace);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>Runs <paramref name="call"/> with the library's warnings kept to the log file (the sound
    /// device's search on a machine without one: the game says it runs silent in one line).</summary>
    public static void AsInfo(Action call)
    {
        s_AsInfo = true;
        try { call(); }
        finally { s_AsInfo = false; }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var l = (TraceLogLevel)level;
            if (s_AsInfo || l < TraceLogLevel.Warning) Log.Info(message);
            else if (l == TraceLogLevel.Warning) Log.Warning(message);
            else Log.Error(message);
        }
        catch
        {
            // Nothing may unwind into the native caller.
        }
    }
}
