/*
 * Follows a user's picture through the executable, either imported as a lasting level by the tool
 * or played once with --picture. The import test builds up one data folder step by step: it
 * imports, is refused, replaces, adds a broken level, then plays and balances the result, so its
 * steps depend on their order. The other tests cover refusals and a single match on a photo. Each
 * works in a temporary folder that is deleted at the end.
 */
namespace PaintArena.Desktop.Tests;

public class ImportPictureTests
{
    /// <summary>
    /// The sample pictures lie beside the tests, whichever game folder DesktopRun starts.
    /// </summary>
    static string Sample(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "samples", name);

    [Fact]
    public void An_imported_picture_is_written_to_the_data_folder_passes_the_checks_and_plays_after_the_shipped_levels()
    {
        string data = DesktopRun.TempDir();
        try
        {
            var help = DesktopRun.Run(false, 60, "tool", "import-picture", "--help");
            Assert.Equal(0, help.ExitCode);
            Assert.StartsWith("usage: paintarena tool import-picture FILE NAME", help.Output);

            var run = DesktopRun.Run(false, 120, "tool", "import-picture", Sample("logo.png"), "My Logo", "--colors", "3", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            string levels = Path.Combine(data, "levels");
            foreach (var file in new[] { "My Logo.json", "My Logo.colors.json", "My Logo.png" })
            {
                Assert.True(File.Exists(Path.Combine(levels, file)), file);
                Assert.Contains("wrote " + Path.Combine(levels, file), run.Output);
            }
            Assert.Contains("My Logo: 40 x 40,", run.Output);
            // Nothing is left beside the levels.
            Assert.Equal(new[] { "levels" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));

            // The same name again is refused unless asked to replace; a name is never a path.
            Assert.Equal(1, DesktopRun.Run(false, 60, "tool", "import-picture", Sample("logo.png"), "My Logo", "--data-dir", data).ExitCode);
            // From here on the level called My Logo holds the sunset picture, and that is what the
            // match and the balance run below play.
            Assert.Equal(0, DesktopRun.Run(false, 120, "tool", "import-picture", Sample("sunset.jpg"), "My Logo", "--replace", "--data-dir", data).ExitCode);
            foreach (var bad in new[] { "../Escape", "a/b", "" })
                Assert.Equal(2, DesktopRun.Run(false, 60, "tool", "import-picture", Sample("logo.png"), bad, "--data-dir", data).ExitCode);
            // "X" is the only argument left once --data-dir has taken its value, so the picture or
            // the name is missing and the call is refused.
            Assert.Equal(2, DesktopRun.Run(false, 60, "tool", "import-picture", "--data-dir", data, "X").ExitCode);

            // Played by level number after the shipped ones, beside a broken level that is skipped.
            string mine = (Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "levels"), "Level*.json")
                .Count(f => !f.EndsWith(".colors.json", StringComparison.Ordinal)) + 1).ToString();
            // A broken level takes no number: My Logo keeps the first one after the shipped
            // levels, and the next number is refused at the end of this test.
            File.WriteAllText(Path.Combine(levels, "Broken.json"), "{ not json");
            var play = DesktopRun.Run(false, 300, "--headless", "--verbose", "--autoplay", "--levels", "1", "--level", mine, "--seed", "2", "--data-dir", data);
            Assert.True(play.ExitCode == 0, play.Output + play.Errors);
            Assert.Contains("Broken.json' is skipped", play.Output);
            Assert.Matches($@"Match 1: level {mine} (won|lost)", play.Output);

            // The balance tool numbers the levels as the game does and plays that one.
            var balance = DesktopRun.Run(false, 300, "tool", "balance", "--levels", mine, "--seeds", "1", "--jobs", "2", "--data-dir", data);
            Assert.True(balance.ExitCode == 0, balance.Output + balance.Errors);
            Assert.Contains($"| {mine} | My Logo |", balance.Output);
            // One number past the imported level is outside the list, so the range is refused
            // before a match is played.
            Assert.Equal(2, DesktopRun.Run(false, 60, "tool", "balance", "--levels", (int.Parse(mine) + 1).ToString(), "--data-dir", data).ExitCode);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_picture_that_cannot_be_used_is_refused_naming_the_file_and_why()
    {
        string dir = DesktopRun.TempDir();
        try
        {
            // The name ends in .png but the content is text, so the refusal has to come from
            // reading the file and not from its extension.
            string text = Path.Combine(dir, "notes.png");
            File.WriteAllText(text, "not a picture");
            var tool = DesktopRun.Run(false, 60, "tool", "import-picture", text, "Notes", "--data-dir", dir);
            Assert.Equal(1, tool.ExitCode);
            Assert.Contains($"Picture '{text}' cannot be used: it is not a PNG or JPEG picture", tool.Errors);
            // A refused import leaves no levels folder behind.
            Assert.False(Directory.Exists(Path.Combine(dir, "levels")));

            var game = DesktopRun.Run(false, 60, "--headless", "--picture", text, "--data-dir", dir);
            // The same file gives exit code 2 as a start option of the game, but 1 from the import
            // tool.
            Assert.Equal(2, game.ExitCode);
            Assert.Contains($"Picture '{text}' cannot be used", game.Errors);
            // --picture is followed directly by another option, so no file is named and --colors
            // must not be taken for one.
            Assert.Equal(2, DesktopRun.Run(false, 60, "--headless", "--picture", "--colors", "3").ExitCode);
            Assert.Equal(2, DesktopRun.Run(false, 60, "--headless", "--picture", text, "--colors", "9").ExitCode);
            // The picture is a usable one here, which leaves the colour as the only reason to
            // refuse.
            var colour = DesktopRun.Run(false, 60, "--headless", "--picture", Sample("logo.png"), "--player-color", "red");
            Assert.Equal(2, colour.ExitCode);
            Assert.Contains("--player-color needs a colour #RRGGBB, not 'red'.", colour.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_photo_plays_as_a_match_headless()
    {
        string data = DesktopRun.TempDir();
        try
        {
            // The reset puts the stored level at its start, so the level in the summary can be
            // compared with 1 afterwards.
            var run = DesktopRun.Run(false, 300, "--headless", "--verbose", "--autoplay", "--levels", "1", "--seed", "4", "--reset", "--data-dir", data,
                "--picture", Sample("sunset.jpg"), "--colors", "4", "--player-color", "#FFA060");
            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            Assert.Contains("Playing the picture", run.Output);
            Assert.Contains("matches=1", run.LastLine);
            // A picture is played outside the level list: the stored level stays, won or lost (this seed wins).
            Assert.Contains(" level=1 ", run.LastLine);
        }
        finally { Directory.Delete(data, true); }
    }
}
