using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Levels the player made (<c>tool import-picture</c>), kept in the data folder's "levels" folder in
/// the shipped levels' format, paths relative to the data folder. They play after the shipped
/// levels, in file-name order. One that cannot be read or built is skipped with a warning naming it,
/// so a broken file never stops the game.
/// </summary>
public static class UserLevels
{
    public const string FOLDER = "levels";
    /// <summary>How a refused path names the folder the levels' paths are relative to.</summary>
    public const string ROOT_NAME = "data folder";

    public static string Folder(string dataPath) => Path.Combine(dataPath, FOLDER);

    /// <summary>The level configurations in the folder (not the colour setups beside them).</summary>
    public static string[] Files(string dataPath)
    {
        string dir = Folder(dataPath);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, "*.json").Where(f => !f.EndsWith(".colors.json", StringComparison.Ordinal)).ToList();
        files.Sort(StringComparer.Ordinal);
        return files.ToArray();
    }

    public static List<HCLevelConfig> Load(string dataPath, GameConfig gameConfig, int maxPictureSize = 128)
    {
        var levels = new List<HCLevelConfig>();
        if (string.IsNullOrEmpty(dataPath)) return levels;
        string[] files;
        try { files = Files(dataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Your levels in '{Folder(dataPath)}' cannot be listed: {e.Message}");
            return levels;
        }
        foreach (var file in files)
        {
            try
            {
                var config = ConfigLoaders.LoadHCLevelConfig(file, gameConfig, dataPath, ROOT_NAME);
                var problems = LevelCheck.BuildProblems(config.LevelImage, config.ColorSetup, maxPictureSize);
                if (problems.Count > 0)
                {
                    Log.Warning($"Your level '{file}' is skipped: {string.Join("; ", problems)}");
                    continue;
                }
                levels.Add(config);
            }
            catch (AssetException e)
            {
                Log.Warning($"Your level '{file}' is skipped: {e.Message}");
            }
        }
        return levels;
    }
}
