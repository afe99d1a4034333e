using System.Numerics;
using System.Text.Json;
using PaintArena.Desktop.Tools;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    static void RegisterValidateLevels() => ToolCommand.Register("validate-levels",
        "build every paint-battle level headless and check it",
        "validate-levels [ASSETS_DIR]", LevelTools.Validate);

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

    public static int Validate(string[] args)
    {
        string assets = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultAssets();
        ArenaSettings settings;
        try { settings = ArenaSettings.Load(assets); }
        catch (InvalidDataException e) { Console.WriteLine(e.Message); return 1; }

        var files = LevelFiles(assets);
        if (files.Length == 0)
        {
            Console.WriteLine($"No level configurations (levels/Level*.json) under '{assets}'.");
            return 1;
        }
        int ok = 0;
        foreach (var file in files)
        {
            string rel = Path.GetRelativePath(assets, file).Replace('\\', '/');
            var problems = CheckLevel(assets, file, settings);
            foreach (var p in problems) Console.WriteLine($"{rel}: {p}");
            if (problems.Count == 0) ok++;
        }
        if (ok == files.Length)
        {
            Console.WriteLine($"{ok} levels ok");
            return 0;
        }
        Console.WriteLine($"{files.Length - ok} of {files.Length} levels have problems");
        return 1;
    }

    /// <summary>Loads one level, builds its arena in a headless runtime and checks it.</summary>
    public static List<string> CheckLevel(string assets, string configFile, ArenaSettings settings)
    {
        var problems = new List<string>();
        string imagePath, setupPath;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(configFile));
            imagePath = doc.RootElement.TryGetProperty("LevelImage", out var i) ? i.GetString() : null;
            setupPath = doc.RootElement.TryGetProperty("ColorSetup", out var c) ? c.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            problems.Add("level configuration is not valid: " + e.Message);
            return problems;
        }
        if (string.IsNullOrEmpty(imagePath)) problems.Add("field LevelImage is missing");
        if (string.IsNullOrEmpty(setupPath)) problems.Add("field ColorSetup is missing");
        if (problems.Count > 0) return problems;

        var picture = LevelPicture.FromFile(Path.Combine(assets, imagePath), imagePath);
        ColorSetupSO setup = null;
        try { setup = ColorSetupSO.Load(Path.Combine(assets, setupPath), setupPath); }
        catch (InvalidDataException e) { problems.Add(e.Message); }
        problems.AddRange(LevelCheck.BuildProblems(picture, setup, settings.MaxPictureSize));
        if (problems.Count > 0) return problems;

        string data = Path.Combine(Path.GetTempPath(), "paintarena-validate-" + Environment.ProcessId);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets, Headless = true });
            var manager = BattleStage.Create(settings);
            manager.InitialiseLevel(picture, setup);
            runtime.Run(1, 1f / 60f);
            var creator = manager.m_CanvasCreator;
            var stations = creator.CreatedGroups.Select(g => VoxelGroup.StationPose(g.transform.position).Position).ToList();
            var voxels = creator.CreatedVoxels.Select(v => v.transform.position).ToList();
            problems.AddRange(LevelCheck.StationProblems(stations, voxels, settings.StationClearance, settings.VoxelSize * 0.5f));
            if (creator.CreatedGroups.Count < 2) problems.Add("the picture has a single colour: the match has no rival");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return problems;
    }

    public static int DrawPictures(string[] args)
    {
        string preview = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
            else rest.Add(args[i]);
        }
        string assets = rest.Count > 0 ? Path.GetFullPath(rest[0]) : DefaultAssets();
        string dir = Path.Combine(assets, "levels");
        Directory.CreateDirectory(dir);
        if (preview != null) Directory.CreateDirectory(preview);
        var json = new JsonSerializerOptions { WriteIndented = true };
        for (int n = 0; n < LevelArt.Levels.Length; n++)
        {
            var motif = LevelArt.Levels[n];
            string stem = $"Level{n + 1:00}";
            var (pixels, owners) = LevelArt.Draw(motif);
            PngWriter.Write(Path.Combine(dir, stem + ".png"), motif.Size, motif.Size, pixels);
            if (preview != null) PngWriter.Write(Path.Combine(preview, stem + ".png"), motif.Size, motif.Size, pixels, 12);

            var setup = new ColorSetupSO
            {
                LevelImage = $"levels/{stem}.png",
                ColorConfigs = owners.Select(c => new ColorSetupSO.ColorConfig { HumanColor = LevelArt.Body(c), BulletColor = LevelArt.Bullet(c) }).ToArray(),
            };
            File.WriteAllText(Path.Combine(dir, stem + ".colors.json"), setup.ToJson() + "\n");
            var config = new Dictionary<string, object>
            {
                ["Name"] = motif.Title,
                ["LevelImage"] = $"levels/{stem}.png",
                ["ColorSetup"] = $"levels/{stem}.colors.json",
                ["LevelObjectConfigurations"] = Array.Empty<object>(),
            };
            File.WriteAllText(Path.Combine(dir, stem + ".json"), JsonSerializer.Serialize(config, json) + "\n");
            Console.WriteLine($"{stem}: {motif.Title}, {motif.Size} x {motif.Size}, {owners.Count} colours");
        }
        return 0;
    }
}
