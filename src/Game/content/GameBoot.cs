using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>What the host tells the game at start-up.</summary>
public sealed class BootOptions
{
    public bool Headless;
    public bool Autoplay;
    /// <summary>With <see cref="Autoplay"/>: the player never moves.</summary>
    public bool IdlePlayer;
    public int? Levels;
    public int? Level;
    public string Scene;
    public bool Reset;
    public bool NoAds;
    /// <summary>The testers' keys (coins, a demo ad) work.</summary>
    public bool Cheats;
    /// <summary>A picture to play instead of the level list (--picture).</summary>
    public Pictures.ImportedLevel Picture;
}

/// <summary>A start-up request the game cannot carry out; the message is for the user.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>Registers the game's templates and build list and loads the first scene.</summary>
public static class GameBoot
{
    /// <summary>Every scene <c>--scene</c> accepts, in build order.</summary>
    public static IReadOnlyList<string> SceneNames
    {
        get
        {
            var names = new List<string> { SceneContent.Splash, SceneContent.Battle, SceneContent.Shop };
            names.AddRange(SceneContent.DemoScenes);
            return names;
        }
    }

    public static void Start(Runtime runtime, BootOptions options)
    {
        runtime.MakeCurrent();
        AddStoredTypes();
        SceneContent.RegisterTemplates();
        var framework = FrameworkAssets.Begin(runtime.AssetsPath, runtime.DataPath);
        if (options.Reset) ResetStoredData(runtime);
        if (options.Level is int level) HCController.StoreLevel(runtime, level);
        framework.ReadRoot(runtime.AssetsPath);
        if (options.Picture != null && framework.Controller != null)
        {
            framework.Controller.OverrideLevelConfig = options.Picture.ToLevelConfig(framework.Controller.GameConfig);
            Log.Info($"Playing the picture '{options.Picture.Source}': {options.Picture.Picture.Width} x {options.Picture.Picture.Height}, {options.Picture.Picture.Teams.Count} teams.");
        }

        runtime.GetSystem<CheatKeys>().enabled = options.Cheats;
        runtime.GetSystem<StorageNotice.Watcher>();
        // A bot or a run without a window plays on whatever has the focus.
        runtime.GetSystem<ShellSettings>().pauseOnFocusLoss = !options.Autoplay && !options.Headless;

        var scenes = new List<SceneDefinition>();
        foreach (var scene in SceneNames)
        {
            string name = scene;
            scenes.Add(new SceneDefinition(name, scenes.Count, () => BuildScene(name, framework)));
        }
        runtime.Scenes.SetBuildList(scenes);
        // Unattended runs (headless, or a bot playing) need somebody to move on after each result.
        var session = MatchSession.Create(runtime, options.Autoplay, options.Levels, options.Headless || options.Autoplay,
            ScreensContent.StartButtonName, ScreensContent.NextButtonName, ScreensContent.RetryButtonName);
        session.m_IdlePlayer = options.IdlePlayer;
        runtime.Scenes.LoadNow(runtime.Scenes.Find(options.Scene ?? SceneContent.Splash));
    }

    static void AddStoredTypes()
    {
        SaveFile.AddTypeInfo(GameJsonTypes.Default);
        SaveFile.AddTypeInfo(AssetJsonTypes.Default);
    }

    /// <summary>On a worker thread, first uses the boot and the first level meet: the stores' serializer
    /// writes and reads the values the boot stores first (~5 ms of describing their types), and the
    /// battle's characters' state assets under <paramref name="assetsPath"/> are read and copied once and
    /// thrown away (~2 ms at the first station). Nothing is kept or logged: the game reads them itself.</summary>
    public static Task WarmUpInBackground(string assetsPath) => StartupWarmUp.OnWorker(() =>
    {
        AddStoredTypes();
        SaveFile.WarmUp(new HCController.Payload(), new SettingsManager.Payload(), new PaletteManager.Payload(),
            new UpgradeManager.Payload(), new Halvo.Tech.IdleArcade.NewWorldPopup.Payload());
        foreach (var owner in new[] { typeof(AIController), typeof(IdleArcadePlayer) })
        {
            try { StateConfigAssets.Load(StateConfigAssets.PathFor(owner, assetsPath)).Config.DeepCopy(); }
            catch (AssetException) { }
        }
    });

    /// <summary>The SDK root and controller assets, read once per start; a bad asset is logged with
    /// its file and field, and the scenes go on without what it describes.</summary>
    sealed class FrameworkAssets
    {
        public SdkRootDefinition Root;
        Task<ControllerDefinition> m_Reading;
        LogHold m_ReadingLog;
        ControllerDefinition m_Controller;

        /// <summary>The controller with its level list, waited for at its first use; what reading it
        /// logged is written then, by the boot's thread.</summary>
        public ControllerDefinition Controller
        {
            get
            {
                if (m_Reading != null)
                {
                    var reading = m_Reading;
                    m_Reading = null;
                    try { m_Controller = reading.GetAwaiter().GetResult(); }
                    finally { m_ReadingLog?.Replay(); }
                }
                return m_Controller;
            }
        }

        /// <summary>Starts reading the assets under <paramref name="assetsPath"/>; needs no current
        /// runtime. The controller's level list (its configurations, pictures and battle values) is read
        /// on a worker while this thread goes on with the start and builds the first scene's root.</summary>
        public static FrameworkAssets Begin(string assetsPath, string dataPath)
        {
            var assets = new FrameworkAssets();
            assets.m_Reading = StartupWarmUp.OnWorker(() =>
            {
                using var hold = assets.m_ReadingLog = Log.Hold();
                try { return ControllerDefinition.Load(AssetJson.Resolve(ControllerDefinition.AssetPath, assetsPath), dataPath); }
                catch (AssetException e)
                {
                    Log.Error(e.Message);
                    return null;
                }
            });
            return assets;
        }

        /// <summary>Reads the SDK root's asset.</summary>
        public void ReadRoot(string assetsPath)
        {
            try { Root = SdkRootDefinition.Load(AssetJson.Resolve(SdkRootDefinition.AssetPath, assetsPath)); }
            catch (AssetException e)
            {
                // Without its managers no scene can play: the shipped root stands in for the file.
                Log.Error(e.Message + " (playing with the built-in copy)");
                try { Root = SdkRootDefinition.BuiltIn(); }
                catch (AssetException builtIn) { Log.Error(builtIn.Message); }
            }
        }
    }

    /// <summary>Every scene begins with the SDK root, then the level-flow controller. The first ones
    /// live for the whole run, so a later scene builds them only when the run has none yet (it
    /// started in another scene): a copy would destroy itself at its creation, unused.</summary>
    static void BuildScene(string name, FrameworkAssets framework)
    {
        if (framework.Root != null && !HalvoSDK.HasInstance) SdkRootScene.Build(framework.Root);
        if (!HCController.HasInstance)
        {
            if (framework.Controller?.OverrideLevelConfig != null) framework.Controller.Build<Pictures.PictureLevelController>();
            else framework.Controller?.Build();
        }
        if (name == SceneContent.Splash && !SceneContent.HasBuilder(name))
            new GameObject("SplashLoader").AddComponent<SplashLoader>();
        if (name == SceneContent.Battle && !SceneContent.HasBuilder(name))
            BuildPlaceholder();
        SceneContent.BuildContents(name);
    }

    /// <summary>--reset: forget progress and settings before anything reads them.</summary>
    static void ResetStoredData(Runtime runtime)
    {
        // Asked for explicitly, so a folder that refuses it stops the start instead of playing on.
        try
        {
            // The files go, unread: nothing reads them before this, and what the game stores next
            // writes them anew.
            runtime.SaveFiles.Forget(DBManager.DB_FILE_NAME);
            runtime.SaveFiles.Forget(SaveFiles.DefaultFileName);
            runtime.Settings.Forget();
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            throw new StartupException($"Cannot clear the stored progress in '{runtime.DataPath}' ({e.Message}).", e);
        }
        Log.Info("Stored progress and settings cleared.");
    }

    /// <summary>A few objects so a window has something to show until the battle scene has content.</summary>
    static void BuildPlaceholder()
    {
        var root = new GameObject("PlaceholderRoot");
        root.AddComponent<Spinner>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Shape" + i);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new System.Numerics.Vector3((i - 1) * 1.6f, 0.5f, 0f);
        }
    }

    sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0f, 30f * Time.deltaTime, 0f));
    }

    /// <summary>Until the splash screen exists, the splash scene goes straight to the game.</summary>
    sealed class SplashLoader : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(1);
    }
}
