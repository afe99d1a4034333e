namespace PaintArena.Engine;

/// <summary>Where the user's data lives when no folder is given on the command line.</summary>
public static class DataFolder
{
    public const string AppFolderName = "paintarena";

    /// <summary>$XDG_DATA_HOME/paintarena, ~/.local/share/paintarena, or the platform's local application data.</summary>
    public static string Default()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, AppFolderName);
    }
}
