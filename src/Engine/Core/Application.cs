namespace PaintArena.Engine;

/// <summary>Application-wide facts and notices of the runtime on this thread.</summary>
public static class Application
{
    static Runtime R => Runtime.Current;

    /// <summary>The user's data folder, where settings, saves and logs live.</summary>
    public static string persistentDataPath => R.DataPath;

    /// <summary>Folder holding the shipped assets (next to the binaries).</summary>
    public static string assetsPath => R.AssetsPath;

    public static int targetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    public static bool isFocused => R.IsFocused;
    public static bool isBatchMode => R.IsHeadless;
    public static bool isPlaying => true;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => R.QuitRequested = true;

    public static event Action<bool> focusChanged
    {
        add => R.FocusChanged += value;
        remove => R.FocusChanged -= value;
    }

    public static event Action quitting
    {
        add => R.Quitting += value;
        remove => R.Quitting -= value;
    }
}
