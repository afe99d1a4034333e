using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Halvo.Tech;
using PaintArena.Desktop.Tools;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    static void RegisterValidateLevels() => ToolCommand.Register("validate-levels",
        "build every paint-battle level headless and check it, then the levels of your own in the data folder",
        "validate-levels [ASSETS_DIR] [--data-dir DIR]", LevelTools.Validate);

    static void RegisterLevelPictures() => ToolCommand.Register("level-pictures",
        "redraw the level pictures, colour setups and level configurations",
        "level-pictures [ASSETS_DIR] [--preview DIR]", LevelTools.DrawPictures);
}

/// <summary>Author-time verbs over the paint-battle levels in <c>assets/levels</c>.</summary>
static class LevelTools
{
    /// <summary>The level configurations, in play order.</summary>
    public static string[] LevelFiles(string assets)
        => Directory.Exists(Path.Combine(assets, "levels"))
            ? Directory.GetFiles(Path.Combine(assets, "levels"), "Level*.json")
                .Where(f => !f.EndsWith(".colors.json", StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>The repository's assets when run from a checkout (so designers check what they edit), else the shipped copy.</summary>
    public static string DefaultAssets()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PaintArena.sln")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Loads what a paint-battle start loads, through the game's own loaders (arena settings,
    /// level controller, game configuration, palettes, every level), then builds each arena headless.
    /// A level passes only when the game would play it.</summary>
    public static int Validate(string[] args)
    {
        string assets = null, dataDir = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--data-dir")
                {
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("--data-dir needs a value.");
                    dataDir = StartupChecks.DataFolderPath(args[++i]);
                }
                else if (assets == null) assets = Path.GetFullPath(args[i]);
                else throw new ArgumentException($"unexpected argument '{args[i]}'.");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("paintarena tool validate-levels: " + e.Message);
            return 2;
        }
        assets ??= DefaultAssets();
        var problems = new List<string>();
        ArenaSettings settings;
        try { settings = ArenaSettings.Load(assets); }
        catch (InvalidDataException e) { Console.WriteLine(Log.Printable(e.Message)); return 1; }

        string data = ScratchFolder();
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets, Headless = true });
            SceneContent.RegisterTemplates();
            try { PaletteAssets.Load(Path.Combine(assets, ServicesContent.PalettesFolder), Materials.Get); }
            catch (InvalidDataException e) { problems.Add(e.Message); }

            ControllerDefinition controller = null;
            using (var log = Log.Capture())
            {
                try { controller = ControllerDefinition.Load(Path.Combine(assets, ControllerDefinition.AssetPath), data); }
                catch (AssetException e) { problems.Add(e.Message); }
            }
            foreach (var p in problems) Console.WriteLine(Log.Printable(p));
            if (controller == null)
            {
                Console.WriteLine("the level controller cannot be loaded: no level can be checked");
                return 1;
            }

            int ok = 0, count = controller.ShippedLevelCount;
            for (int i = 0; i < count; i++)
            {
                string rel = controller.LevelFiles[i];
                var found = CheckConfig(controller.LevelConfigs[i], settings, assets);
                foreach (var p in found) Console.WriteLine(Log.Printable($"{rel}: {p}"));
                if (found.Count == 0) ok++;
            }
            // The player's own levels, numbered on from the shipped ones as the game numbers them.
            string[] mine = dataDir == null ? Array.Empty<string>() : UserLevels.Files(dataDir);
            foreach (var file in mine)
            {
                var found = CheckLevel(dataDir, file, settings);
                foreach (var p in found) Console.WriteLine(Log.Printable($"{file}: {p}"));
                if (found.Count == 0) ok++;
            }
            count += mine.Length;
            if (dataDir != null) Console.WriteLine($"{mine.Length} levels of yours in {UserLevels.Folder(dataDir)}");
            if (ok == count && problems.Count == 0)
            {
                Console.WriteLine($"{ok} levels ok");
                return 0;
            }
            Console.WriteLine(problems.Count == 0
                ? $"{count - ok} of {count} levels have problems"
                : $"{count - ok} of {count} levels have problems, and {problems.Count} shared assets");
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string ScratchFolder() => Path.Combine(Path.GetTempPath(), $"paintarena-validate-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>Loads one of the player's level configuration files (paths relative to
    /// <paramref name="assets"/>, a data folder) through the game's loader and checks it as
    /// <see cref="Validate"/> does.</summary>
    public static List<string> CheckLevel(string assets, string configFile, ArenaSettings settings)
    {
        string data = ScratchFolder();
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets, Headless = true });
            HCLevelConfig config;
            try { config = ConfigLoaders.LoadHCLevelConfig(configFile, null, assets, UserLevels.ROOT_NAME); }
            catch (AssetException e) { return new List<string> { e.Message }; }
            return CheckConfig(config, settings, assets);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the match manager checks before it builds, then the arena built headless in the
    /// current runtime: its stations must stand clear of the arena and of each other.</summary>
    static List<string> CheckConfig(HCLevelConfig config, ArenaSettings settings, string assets)
    {
        var problems = new List<string>();
        // A configuration that could not be read carries its reason in its picture.
        if (config.LevelImage != null && !config.LevelImage.TryLoad(out var failure)) return new List<string> { failure.Message };
        if (config.LevelImage == null) problems.Add("field LevelImage is missing");
        if (config.ColorSetup == null) problems.Add("field ColorSetup is missing");
        if (problems.Count > 0 && config.LevelImage == null) return problems;
        problems.AddRange(LevelCheck.BuildProblems(config.LevelImage, config.ColorSetup, settings.MaxPictureSize));
        if (problems.Count > 0) return problems;

        // Each arena in a runtime of its own, as each level load starts from an empty scene.
        var outer = Runtime.Current;
        string data = ScratchFolder();
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets, Headless = true });
            var manager = BattleStage.Create(settings);
            manager.InitialiseLevel(config.LevelImage, config.ColorSetup);
            if (manager.LevelProblem != null) { problems.Add(manager.LevelProblem); return problems; }
            runtime.Run(1, 1f / 60f);
            var creator = manager.m_CanvasCreator;
            var stations = creator.CreatedGroups.Select(g => VoxelGroup.StationPose(g.transform.position).Position).ToList();
            var voxels = creator.CreatedVoxels.Select(v => v.transform.position).ToList();
            problems.AddRange(LevelCheck.StationProblems(stations, voxels, settings.StationClearance, settings.VoxelSize * 0.5f));
        }
        finally
        {
            outer?.MakeCurrent();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return problems;
    }

    /// <summary>Redraws each level's picture and colour setup and points its configuration at them.
    /// Everything else in those files (the tuned "Battle" values, placed objects, a designer's own
    /// fields) is kept as it stands; a file that cannot be read is left alone with its level.</summary>
    public static int DrawPictures(string[] args)
    {
        string preview = null, assets = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--preview")
                {
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("--preview needs a value.");
                    preview = args[++i];
                }
                else if (assets == null) assets = Path.GetFullPath(args[i]);
                else throw new ArgumentException($"unexpected argument '{args[i]}'.");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("paintarena tool level-pictures: " + e.Message);
            return 2;
        }
        assets ??= DefaultAssets();
        string dir = Path.Combine(assets, "levels");
        Directory.CreateDirectory(dir);
        if (preview != null) Directory.CreateDirectory(preview);
        int refused = 0;
        for (int n = 0; n < LevelArt.Levels.Length; n++)
        {
            var motif = LevelArt.Levels[n];
            string stem = $"Level{n + 1:00}";
            string configFile = Path.Combine(dir, stem + ".json"), coloursFile = Path.Combine(dir, stem + ".colors.json");
            JsonObject config, colours;
            try
            {
                config = ReadObject(configFile);
                colours = ReadObject(coloursFile);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine(Log.Printable($"paintarena tool level-pictures: {e.Message}; {stem} left as it is."));
                refused++;
                continue;
            }

            try
            {
                var (pixels, owners) = LevelArt.Draw(motif);
                PngWriter.Write(Path.Combine(dir, stem + ".png"), motif.Size, motif.Size, pixels);
                if (preview != null) PngWriter.Write(Path.Combine(preview, stem + ".png"), motif.Size, motif.Size, pixels, 12);

                var setup = new ColorSetupSO
                {
                    LevelImage = $"levels/{stem}.png",
                    ColorConfigs = owners.Select(c => new ColorSetupSO.ColorConfig { HumanColor = LevelArt.Body(c), BulletColor = LevelArt.Bullet(c) }).ToArray(),
                };
                foreach (var (key, value) in JsonNode.Parse(setup.ToJson())!.AsObject().ToList())
                    colours[key] = value?.DeepClone();
                WriteObject(coloursFile, colours);

                config["Name"] = motif.Title;
                config["LevelImage"] = $"levels/{stem}.png";
                config["ColorSetup"] = $"levels/{stem}.colors.json";
                // Placed objects are authored by hand; a new level starts with none.
                if (!config.ContainsKey("LevelObjectConfigurations")) config["LevelObjectConfigurations"] = new JsonArray();
                WriteObject(configFile, config);
                Console.WriteLine($"{stem}: {motif.Title}, {motif.Size} x {motif.Size}, {owners.Count} colours");
            }
            catch (Exception e) when (AtomicFile.IsWriteFailure(e))
            {
                Console.Error.WriteLine(Log.Printable($"paintarena tool level-pictures: {stem} cannot be written ({e.Message})."));
                refused++;
            }
        }
        return refused == 0 ? 0 : 1;
    }

    static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true };

    /// <summary>The JSON object in <paramref name="file"/>, or an empty one when there is no file.</summary>
    static JsonObject ReadObject(string file)
    {
        if (!File.Exists(file)) return new JsonObject();
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            return node as JsonObject ?? throw new InvalidDataException($"'{file}' does not hold a JSON object");
        }
        catch (Exception e) when (e is JsonException || AtomicFile.IsWriteFailure(e))
        {
            throw new InvalidDataException($"'{file}' cannot be read ({e.Message})");
        }
    }

    /// <summary>Writes as the serializer indents, so a file whose values did not change keeps its bytes;
    /// through a temporary file, so an interrupted run never leaves half a level.</summary>
    static void WriteObject(string file, JsonObject root)
        => AtomicFile.Write(file, Encoding.UTF8.GetBytes(root.ToJsonString(s_Indented) + "\n"));
}
