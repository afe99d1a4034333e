using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>What the command line names on disk, checked before the game starts, so a bad folder
/// is one clear line and exit code 2 rather than a failure halfway through.</summary>
public static class StartupChecks
{
    /// <summary>The data folder as a full path, created when missing. Throws <see cref="ArgumentException"/>
    /// with the message for the user.</summary>
    public static string DataFolder(string requested)
    {
        string full = DataFolderPath(requested);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"The data folder '{full}' cannot be created ({e.Message}).");
        }
        return full;
    }

    /// <summary>The data folder as a full path, not created: for the tools that only read it.</summary>
    public static string DataFolderPath(string requested)
    {
        if (requested != null && requested.Trim().Length == 0) throw new ArgumentException("--data-dir needs a folder, not an empty text.");
        string full;
        try { full = Path.GetFullPath(requested ?? PaintArena.Engine.DataFolder.Default()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"--data-dir '{requested}' is not a usable path ({e.Message}).");
        }
        if (File.Exists(full)) throw new ArgumentException($"The data folder '{full}' is a file, not a folder.");
        return full;
    }

    /// <summary>Makes the folder a screenshot goes into, so a bad path fails now and not at the last frame.</summary>
    public static void ScreenshotFolder(string screenshot)
    {
        if (screenshot == null) return;
        if (screenshot.Trim().Length == 0) throw new ArgumentException("--screenshot needs a file name, not an empty text.");
        string full, dir;
        try
        {
            full = Path.GetFullPath(screenshot);
            dir = Path.GetDirectoryName(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"--screenshot '{screenshot}' is not a usable path ({e.Message}).");
        }
        if (Directory.Exists(full)) throw new ArgumentException($"--screenshot '{full}' is a folder, not a file.");
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"The folder for the screenshot '{full}' cannot be created ({e.Message}).");
        }
    }
}
