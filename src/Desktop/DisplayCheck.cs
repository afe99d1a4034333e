using System.Runtime.InteropServices;

namespace PaintArena.Desktop;

/// <summary>Questions about the desktop asked before the window library is loaded: opening a
/// window on a Linux machine without a display crashes inside the library instead of failing.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found: run with --headless, or under xvfb-run";

    /// <summary>Whether a window can be opened. Windows and macOS always have a desktop; on Linux
    /// and the BSDs an X11 or Wayland display must be named in the environment.</summary>
    public static bool HasDisplay(Func<string, string> env = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}

/// <summary>Keeps what native libraries write straight to the process's error stream (ALSA's
/// search for a sound card prints some thirty lines) off the console for the duration of a call.</summary>
public static class NativeQuiet
{
    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] static extern int open(string path, int flags);

    const int StdErr = 2;
    const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int saved = -1, sink = -1;
        try
        {
            saved = dup(StdErr);
            sink = open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || dup2(sink, StdErr) < 0) { Cleanup(); call(); return; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }
        try { call(); }
        finally
        {
            dup2(saved, StdErr);
            Cleanup();
        }

        void Cleanup()
        {
            if (sink >= 0) close(sink);
            if (saved >= 0) close(saved);
        }
    }
}
