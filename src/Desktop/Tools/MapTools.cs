/*
 * Implements the map tool verb, which builds a named tile map headless, prints a picture of its
 * starting states and keeps the placements stored in its JSON file in step with what the built
 * scene reads back. The registration passes Map to FrameworkTool, which supplies the root folder,
 * the remaining arguments and the check flag. Map validates the name, loads the file, checks tile
 * numbers, generates the scene, then compares the text it would store with the text on disk. Only
 * a difference without the check flag leads to a write.
 */
using System.Text;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

/// <summary>Author-time verb for tile maps.</summary>
public static partial class ToolVerbs
{
    static void RegisterMap() => ToolCommand.Register("map",
        "generate a map of assets/config/maps, check its tile numbers, show its starting states, store its placements",
        "map NAME [--check] [--root DIR]",
        args => FrameworkTool(args, Map));

    /// <summary>
    /// Returns 0 when the file is up to date or has been rewritten, 1 when check finds a
    /// difference, and 2 when tile numbers are wrong. A bad or unknown name is thrown as
    /// ArgumentException instead.
    /// </summary>
    static int Map(string root, List<string> args, bool check)
    {
        if (args.Count != 1) throw new ArgumentException("map takes one map name, for example: paintarena tool map DemoMap");
        string name = args[0];
        // A name, not a path: the verb only touches the map folder.
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains("..") || name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"'{name}' is not a map name (give the file name without folder or .json).");
        string assets = Path.Combine(root, "assets");
        string file = MapAssets.PathFor(name, assets);
        string relative = Path.GetRelativePath(root, file);
        if (!File.Exists(file)) throw new ArgumentException($"no map '{name}' ({relative} does not exist).");

        using var runtime = ToolRuntime(assets);
        var map = MapAssets.Load(file, assets);
        var problems = MapAssets.CheckTileNumbers(map, MapAssets.CountTiles(map));
        // Bad tile numbers end the run before anything is generated, so the file is never
        // rewritten from a map that failed this check.
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine($"{relative}: {p}");
            return 2;
        }

        runtime.BeginBuild();
        var maker = new GameObject("Map").AddComponent<MapMaker>();
        maker.m_MapObject = map;
        maker.GenerateFromMap();
        maker.ResetToInitialState();
        runtime.EndBuild();
        // Reads the placements back from the scene into the map object. It has to follow
        // generation and the reset, because WithPlacements below takes its values from this map.
        map.GenerateFromScene();

        var tiles = maker.m_MapTilesOrdered;
        // Counts the boundary references that are set, so a tile adds between 0 and 4.
        int walls = tiles.Sum(t => new[] { t.BoundaryRefs.LBoundary, t.BoundaryRefs.RBoundary, t.BoundaryRefs.UBoundary, t.BoundaryRefs.DBoundary }.Count(w => w != null));
        int zones = tiles.Sum(t => t.ZoneItems.Count);
        Console.WriteLine($"{relative}: {tiles.Count} tiles, {map.TileUnlockSettings.Length} unlock triggers, {zones} zone items, {walls} walls.");
        Console.Write(StatesPicture(maker.m_MapTile2DGrid));

        string before = File.ReadAllText(file);
        string text = MapAssets.WithPlacements(before, map);
        // The comparison is on exact text, so a change in spacing alone also counts as a
        // difference.
        if (text == before)
        {
            Console.WriteLine($"{relative}: unchanged.");
            return 0;
        }
        if (check)
        {
            Console.Error.WriteLine($"{relative} differs from the placements its map reads back; run: paintarena tool map {name}");
            return 1;
        }
        AtomicFile.Write(file, Encoding.UTF8.GetBytes(text));
        Console.WriteLine($"{relative}: placements written from the generated map.");
        return 0;
    }

    /// <summary>The starting state of each cell, top row first as the picture reads: A open, U for sale,
    /// H hidden, a dot for no tile; tile numbers in the legend line of each row.</summary>
    static string StatesPicture(MapTile[,] grid)
    {
        var text = new StringBuilder();
        int h = grid.GetLength(0), w = grid.GetLength(1);
        // The grid is indexed [row, column] with row 0 at the bottom, so rows are walked downwards
        // from h - 1. A row holding an open tile 3, a gap and a hidden tile 7 prints as "A.H
        // tiles 3 7".
        for (int y = h - 1; y >= 0; y--)
        {
            var cells = new StringBuilder("  ");
            var numbers = new List<string>();
            for (int x = 0; x < w; x++)
            {
                var tile = grid[y, x];
                cells.Append(tile == null ? '.' : tile.CurrentState switch
                {
                    IUnlockItem.State.AVAILABLE => 'A',
                    IUnlockItem.State.AVAILABLE_FOR_UNLOCK => 'U',
                    _ => 'H',
                });
                if (tile != null) numbers.Add(tile.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            text.Append(cells).Append("   tiles ").AppendLine(string.Join(" ", numbers));
        }
        return text.ToString();
    }
}
