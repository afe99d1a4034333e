namespace PaintArena.Desktop;

/// <summary>Guesses, before a window exists, whether OpenGL will run on a graphics card.</summary>
public static class GraphicsProbe
{
    /// <summary>On Linux, no render node under /dev/dri means software OpenGL (as under Xvfb in a
    /// container), where multisampling costs more than the whole scene; elsewhere assume a card.</summary>
    public static bool LikelyHardwareGl()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
