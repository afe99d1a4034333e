/*
 * Takes one map file through the `map` verb on a throwaway project root: refused for a tile that
 * does not exist, reported by `--check` as not up to date, written, then accepted by `--check`.
 * The last three runs must stay in this order, since each depends on the state of the file the one
 * before left.
 */
namespace PaintArena.Desktop.Tests;

public class MapToolTests
{
    [Fact]
    public void The_map_verb_checks_tile_numbers_shows_starting_states_and_stores_placements()
    {
        string root = DesktopRun.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(root, "PaintArena.sln"), "");
            string folder = Path.Combine(root, "assets", "config", "maps");
            Directory.CreateDirectory(folder);
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "config", "maps");
            // The copy's new name has to match "MapTexture" in the JSON below.
            File.Copy(Path.Combine(shipped, "DemoMap.png"), Path.Combine(folder, "Row.png"));
            string file = Path.Combine(folder, "Row.json");
            // With two dollar signs, single braces are plain JSON and just the doubled ones insert
            // a value.
            string Asset(int dependent) => $$"""
                { "MapTexture": "config/maps/Row.png", "Spacing": 6,
                  "UnlockUIPrefab": "MapUnlockBoard", "MapTileUnlockTriggerPrefab": "MapUnlockTrigger", "BoundaryObject": "MapBoundary",
                  "ColorSettings": [ { "Color": "#50C85AFF", "PlaceholderTile": "MapTile", "DisplayPrefab": "MapGrass" } ],
                  "TileUnlockSettings": [ { "TileNumbers": [1], "Cost": 5, "DependentTile": {{dependent}}, "PosTrigger": [0, 0, -4.0] } ] }
                """;
            // The map has 16 tiles, as the output further down shows, so 40 is out of range while
            // 0 passes.
            File.WriteAllText(file, Asset(40));
            var refused = DesktopRun.Run(false, 120, "tool", "map", "Row", "--root", root);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("TileUnlockSettings[0].DependentTile: tile 40 does not exist", refused.Errors);

            File.WriteAllText(file, Asset(0));
            Assert.Equal(1, DesktopRun.Run(false, 120, "tool", "map", "Row", "--check", "--root", root).ExitCode);
            var write = DesktopRun.Run(false, 120, "tool", "map", "Row", "--root", root);
            Assert.Equal(0, write.ExitCode);
            Assert.Contains("16 tiles, 1 unlock triggers", write.Output);
            Assert.Contains("  AAAA   tiles 3 7 11 15", write.Output);
            // The U stands first in the row that lists tile 1 first, the one tile named in
            // "TileNumbers".
            Assert.Contains("  UAAA   tiles 1 5 9 13", write.Output);
            // The input said -4.0 on a single line, so this form shows that the verb rewrote the
            // file.
            Assert.Contains("\"PosTrigger\": [\n        0,\n        0,\n        -4\n      ]", File.ReadAllText(file).Replace("\r\n", "\n"));
            Assert.Equal(0, DesktopRun.Run(false, 120, "tool", "map", "Row", "--check", "--root", root).ExitCode);
        }
        finally { Directory.Delete(root, true); }
    }
}
