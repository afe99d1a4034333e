/*
 * Starts the executable: it checks the arguments and folders, claims the data folder, builds the
 * runtime with its logs and platform services, and hands over to the headless or the window host.
 * Cheap checks come first, so a bad command line ends before any engine work begins. The exit code
 * tells a script what happened: 1 for no display, 2 for bad arguments or a failed start, 3 for a
 * data folder in use, otherwise what the tool or host returns.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Pictures;

namespace PaintArena.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Only the first argument selects the tools; the verb and its arguments go on without the
        // word "tool".
        if (args.Length > 0 && args[0] == "tool")
            return ToolCommand.Run(args.Skip(1).ToArray());

        LaunchOptions options;
        try
        {
            // Looked for anywhere in the list and before parsing, so help is printed even beside
            // an option that Parse would refuse.
            if (args.Contains("--help") || args.Contains("-h"))
            {
                Console.WriteLine(HelpText.Full());
                return 0;
            }
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("paintarena: " + e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        try
        {
            // The result is stored back in the options because the lock, the runtime and the log
            // file must all use the same folder.
            options.DataDir = StartupChecks.DataFolder(options.DataDir);
            StartupChecks.ScreenshotFolder(options.Screenshot);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("paintarena: " + e.Message);
            return 2;
        }

        DataFolderLock folderLock;
        try { folderLock = DataFolderLock.Acquire(options.DataDir); }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("paintarena: " + e.Message);
            return 3;
        }
        // Declared at method level to hold the lock until Main returns. Using variables are
        // disposed in reverse order, so the signals and the runtime go first and the folder is
        // released last.
        using var heldFolder = folderLock;
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The runtime's libraries, the physics engine and the stores' serializer compile and set up
        // their code on spare cores while the game starts.
        StartupWarmUp.InBackground();
        PhysicsWorld.WarmUpInBackground();
        SaveFiles.WarmUpInBackground();
        GameBoot.WarmUpInBackground(assets);
        // The natively compiled build (no code made at run time) builds reflection metadata on first use:
        // in play a new class cost its frame kilobytes (a level-13 match 21-46 B per frame, now 7-13).
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
            StartupWarmUp.ReflectionInBackground(typeof(GameBoot).Assembly, typeof(Program).Assembly);

        // Checked before the window library is loaded: without a display it crashes inside it.
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        ImportedLevel picture = null;
        if (options.Picture != null)
        {
            // Only these two exception types mean a picture the user can replace; others pass
            // through with their stack trace.
            try { picture = ImportPicture(options); }
            catch (Exception e) when (e is PictureImportException or InvalidDataException)
            {
                Console.Error.WriteLine("paintarena: " + e.Message);
                return 2;
            }
        }

        // Added before the runtime is built, so log lines written during its construction already
        // reach the console.
        var console = new ConsoleLogSink { ShowInfo = options.Verbose };
        Log.AddSink(console);
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = options.DataDir,
            Seed = options.Seed,
            Headless = options.Headless,
            Unwatched = options.Headless,
        });
        // Stays null when the file can't be opened; the game then runs with the console log alone,
        // and the finally block below tests for it.
        FileLogSink file = null;
        try
        {
            file = new FileLogSink(Path.Combine(runtime.DataPath, "paintarena.log"));
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log file in '{runtime.DataPath}': {e.Message}");
        }

        // Comes after both log sinks and before the host boots the game, so the services are in
        // place when the game starts.
        DesktopProviders.Install(runtime, options);
        using var signals = QuitSignals.Install(runtime);

        try
        {
            var boot = new BootOptions
            {
                Headless = options.Headless,
                Autoplay = options.Autoplay,
                IdlePlayer = options.Idle,
                Levels = options.Levels,
                Level = options.Level,
                Scene = options.Scene,
                Reset = options.Reset,
                NoAds = options.NoAds,
                Cheats = options.Cheats,
                Picture = picture,
            };
            return options.Headless
                ? HeadlessHost.Run(runtime, options, boot)
                : WindowHost.Run(runtime, options, boot);
        }
        catch (ArgumentException e)
        {
            // The sinks are attached by now, so start-up errors go through the log and reach the
            // file too, unlike the earlier ones written straight to the error stream.
            Log.Error(e.Message);
            return 2;
        }
        catch (StartupException e)
        {
            Log.Error(e.Message);
            return 2;
        }
        finally
        {
            // The sink is taken off the log before it is disposed, so no later line is sent to a
            // closed file.
            if (file != null) { Log.RemoveSink(file); file.Dispose(); }
            Log.RemoveSink(console);
        }
    }

    /// <summary>--picture: the level made from the picture, before any window opens, so a picture
    /// that cannot be played is refused at once.</summary>
    static ImportedLevel ImportPicture(LaunchOptions options)
    {
        // The same folder as in Main. The arena settings and palette grounds are read from it
        // directly, as no runtime exists yet at this point.
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var settings = ArenaSettings.Load(assets);
        var pictureOptions = new PictureOptions { Size = options.PictureSize, Colors = options.Colors, PlayerColor = options.PlayerColor };
        return PictureImport.FromFile(options.Picture, pictureOptions, settings, PictureImport.PaletteGrounds(assets));
    }
}
