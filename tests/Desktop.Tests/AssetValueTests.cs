/*
 * Plays one headless match on a copy of the game whose upgrade and palette files spell enumeration
 * values in unusual ways. The match is played on a level stored in the data folder, and it passes
 * when the run exits with 0, prints no "error:" and reports that level as won or lost. Edits go to
 * the copy and a temporary folder, both deleted at the end, so the build other tests start keeps
 * its files.
 */
namespace PaintArena.Desktop.Tests;

/// <summary>Asset values in every spelling the game accepts read the same in the portable and the
/// native build (CI runs these against the native one too).</summary>
public class AssetValueTests
{
    [Fact]
    public void A_level_of_yours_plays_with_enumerations_spelled_in_any_accepted_form()
    {
        string game = BrokenLevelTests.CopyGame();
        string data = DesktopRun.TempDir();
        try
        {
            // Names in another case, numbers and quoted numbers, in files every match start reads.
            File.WriteAllText(Path.Combine(game, "assets/config/UpgradeData.json"), """
                { "UpgradeConfigs": [
                  { "Upgradable": "player", "StartingCost": 60, "GrowthFunction": "exponential", "GrowthRate": 1.35, "MaxUpgradeLevel": 10 },
                  { "Upgradable": 7, "StartingCost": 80, "GrowthFunction": "1", "LinearRate": 50, "MaxUpgradeLevel": 10 },
                  { "Upgradable": "0", "StartingCost": 100, "GrowthFunction": " Exponential ", "GrowthRate": 1.5 }
                ] }
                """);
            string palettes = Path.Combine(game, "assets/palettes/palettes.json");
            // SET_1 changes only its case and SET_2 becomes the quoted number 1; both need to
            // stand in the file with quotes for the replacement to act.
            File.WriteAllText(palettes, File.ReadAllText(palettes).Replace("\"SET_1\"", "\"set_1\"").Replace("\"SET_2\"", "\"1\""));
            string levels = Path.Combine(data, "levels");
            Directory.CreateDirectory(levels);
            string shipped = Path.Combine(game, "assets/levels");
            File.Copy(Path.Combine(shipped, "Level01.png"), Path.Combine(levels, "Mine.png"));
            File.Copy(Path.Combine(shipped, "Level01.colors.json"), Path.Combine(levels, "Mine.colors.json"));
            File.WriteAllText(Path.Combine(levels, "Mine.json"),
                """{ "Name": "Mine", "LevelImage": "levels/Mine.png", "ColorSetup": "levels/Mine.colors.json", "Battle": { "GoalShare": 55 } }""");
            // The pattern also matches the .colors.json files, so they are filtered out before
            // counting. The player's level comes right after the shipped ones: 20 shipped levels
            // would make it "21".
            string mine = (Directory.GetFiles(shipped, "Level*.json").Count(f => !f.EndsWith(".colors.json", StringComparison.Ordinal)) + 1).ToString();

            var play = DesktopRun.RunCopy(game, null, null, false, 300, "--headless", "--verbose", "--autoplay", "--levels", "1", "--level", mine, "--seed", "3", "--data-dir", data);
            string all = play.Output + play.Errors;
            Assert.True(play.ExitCode == 0, all);
            Assert.DoesNotContain("error:", all);
            Assert.Matches($@"Match 1: level {mine} (won|lost)", play.Output);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(game, true);
        }
    }
}
