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

/// <summary>
/// Holds the data folder for one running game. Two games on one folder would overwrite each
/// other's coins and progress; the second one is told which folder is taken instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "paintarena.lock";

    readonly FileStream m_File;

    DataFolderLock(FileStream file) => m_File = file;

    /// <summary>Takes the folder. Throws <see cref="DataFolderInUseException"/> when another game
    /// holds it. A folder that cannot hold the lock file (read-only) gives an empty lock: nothing
    /// can be saved there anyway, which the stores report.</summary>
    public static DataFolderLock Acquire(string dataPath)
    {
        string path = Path.Combine(dataPath, FileName);
        try
        {
            // On Unix the runtime backs FileShare.None with an advisory lock (flock), released when the process ends.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeld(e))
        {
            throw new DataFolderInUseException(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In a folder that takes writes, say so: a second game on it would not be turned away.
            if (Directory.Exists(path))
                Log.Warning($"The data folder '{dataPath}' cannot be locked ('{FileName}' is a folder); a second game started on it could overwrite this one's progress.");
            return new DataFolderLock(null);
        }
    }

    // The runtime reports a held lock as a sharing violation: EWOULDBLOCK (11) on Linux, 32 or 33 on Windows.
    static bool IsHeld(IOException e) => e is not FileNotFoundException and not DirectoryNotFoundException
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

    public void Dispose() => m_File?.Dispose();
}

/// <summary>Another running game holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public string DataPath { get; }

    public DataFolderInUseException(string dataPath)
        : base($"The data folder '{dataPath}' is in use by another running game; close that one or start with another --data-dir.")
        => DataPath = dataPath;
}
