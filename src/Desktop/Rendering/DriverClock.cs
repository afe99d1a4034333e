using System.Diagnostics;

namespace PaintArena.Desktop;

/// <summary>Time spent inside the OpenGL driver's draw and upload calls this frame; on software
/// OpenGL the driver shades vertices on the calling thread, so frame figures report it apart.</summary>
static class DriverClock
{
    static long s_Ticks;
    /// <summary>Mesh draw calls sent this frame (batches, not renderers).</summary>
    public static int drawCalls;
    public static long Begin() => Stopwatch.GetTimestamp();
    public static void End(long start) => s_Ticks += Stopwatch.GetTimestamp() - start;

    /// <summary>Milliseconds since the last call, then restarts the count.</summary>
    public static double TakeMilliseconds()
    {
        double ms = s_Ticks * 1000.0 / Stopwatch.Frequency;
        s_Ticks = 0;
        return ms;
    }
}
