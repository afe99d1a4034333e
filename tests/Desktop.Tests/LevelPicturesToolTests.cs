/*
 * Runs the `level-pictures` verb through DesktopRun on a throwaway assets folder and judges it by
 * its exit code, its error text and the files it leaves behind. Each test makes its own temporary
 * folder and deletes it in a finally block, so no test sees the files of another. Between them
 * they cover merging into hand-edited files, leaving unreadable ones alone, reproducing the
 * shipped levels byte for byte and turning down wrong arguments.
 */
using System.Text.Json.Nodes;

namespace PaintArena.Desktop.Tests;

public class LevelPicturesToolTests
{
    // A hand-edited level: tuned battle values, a placed object, a field of the designer's own, and
    // picture paths that the tool sets back to its own.
    const string TunedLevel = """
        {
          "Notes": "tuned by hand",
          "Name": "Heart",
          "LevelImage": "levels/Old.png",
          "ColorSetup": "levels/Old.colors.json",
          "LevelObjectConfigurations": [
            { "LevelObject": "Battle.BollardPair", "Position": [0, 0, -6.5] }
          ],
          "Battle": { "GoalShare": 61, "RivalAim": 0.0, "RivalDodgeSeconds": 0.5 }
        }
        """;

    /// <summary>
    /// One entry, black in both colours, against the two entries expected after the run: the old
    /// list has to be replaced, while the designer's "Comment" has to survive.
    /// </summary>
    const string TunedColours = """
        { "Comment": "keep me", "LevelImage": "levels/Old.png", "ColorConfigs": [ { "HumanColor": "#000000FF", "BulletColor": "#000000FF" } ] }
        """;

    /// <summary>
    /// A file whose root is not a JSON object throws here, which fails the calling test.
    /// </summary>
    static JsonObject Read(string file) => JsonNode.Parse(File.ReadAllText(file))!.AsObject();

    [Fact]
    public void Redrawing_keeps_every_field_the_tool_does_not_write_and_fills_in_a_level_it_has_none_for()
    {
        string assets = DesktopRun.TempDir();
        try
        {
            string levels = Path.Combine(assets, "levels");
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "Level01.json"), TunedLevel);
            File.WriteAllText(Path.Combine(levels, "Level01.colors.json"), TunedColours);

            var r = DesktopRun.Run(false, 120, "tool", "level-pictures", assets);
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);

            var before = JsonNode.Parse(TunedLevel)!.AsObject();
            var level = Read(Path.Combine(levels, "Level01.json"));
            // Compares the keys as a sequence, so a field that moved, vanished or was added fails
            // as well.
            Assert.Equal(new[] { "Notes", "Name", "LevelImage", "ColorSetup", "LevelObjectConfigurations", "Battle" }, level.Select(p => p.Key));
            foreach (var kept in new[] { "Notes", "LevelObjectConfigurations", "Battle" })
                Assert.True(JsonNode.DeepEquals(before[kept], level[kept]), kept + ": " + level[kept]?.ToJsonString());
            Assert.Equal("levels/Level01.png", (string)level["LevelImage"]!);
            Assert.Equal("levels/Level01.colors.json", (string)level["ColorSetup"]!);
            // Checked on the raw text: 0.0 and 0 are the same number, so a parsed value could not
            // show that the literal was rewritten.
            Assert.Contains("\"RivalAim\": 0.0", File.ReadAllText(Path.Combine(levels, "Level01.json")));

            var colours = Read(Path.Combine(levels, "Level01.colors.json"));
            Assert.Equal("keep me", (string)colours["Comment"]!);
            Assert.Equal("levels/Level01.png", (string)colours["LevelImage"]!);
            Assert.Equal(2, colours["ColorConfigs"]!.AsArray().Count);
            Assert.NotEqual("#000000FF", (string)colours["ColorConfigs"]![0]!["HumanColor"]!);

            // A level without a file gets a whole one.
            var fresh = Read(Path.Combine(levels, "Level02.json"));
            // Neither "Notes" nor "Battle" appears here: a fresh level gets just the fields the
            // tool fills in itself.
            Assert.Equal(new[] { "Name", "LevelImage", "ColorSetup", "LevelObjectConfigurations" }, fresh.Select(p => p.Key));
            Assert.Empty(fresh["LevelObjectConfigurations"]!.AsArray());
            Assert.Empty(Directory.GetFiles(levels, "*.tmp"));
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// Four ways to be unreadable: an object cut off before its last brace, an array as the root, a
    /// stray brace after a complete object, and the same key twice. The third damages the colour
    /// file, so both files of a level are covered.
    /// </summary>
    [Theory]
    [InlineData("Level01.json", "{ \"Name\": \"Heart\", \"Battle\": { \"GoalShare\": 61 }")]
    [InlineData("Level01.json", "[1, 2]")]
    [InlineData("Level01.colors.json", "{ \"ColorConfigs\": [] }{")]
    [InlineData("Level01.json", "{ \"Name\": \"a\", \"Name\": \"b\" }")]
    public void A_level_file_that_cannot_be_read_is_left_as_it_is_with_its_picture(string file, string text)
    {
        string assets = DesktopRun.TempDir();
        try
        {
            string levels = Path.Combine(assets, "levels");
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, file), text);

            var r = DesktopRun.Run(false, 120, "tool", "level-pictures", assets);
            // One bad level makes the whole run exit with 1, although the remaining levels are
            // still written.
            Assert.Equal(1, r.ExitCode);
            Assert.Contains(file, r.Errors);
            Assert.Equal(text, File.ReadAllText(Path.Combine(levels, file)));
            Assert.False(File.Exists(Path.Combine(levels, "Level01.png")));
            // The pattern matches the picture and both JSON files of the level, so the damaged
            // file being the sole match proves that no sibling was created next to it.
            Assert.Equal(new[] { file }, Directory.GetFiles(levels, "Level01*").Select(Path.GetFileName));
            // The other levels are still drawn.
            Assert.True(File.Exists(Path.Combine(levels, "Level02.json")));
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void Redrawing_the_shipped_levels_changes_no_byte_of_them()
    {
        string assets = DesktopRun.TempDir();
        try
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            string levels = Path.Combine(assets, "levels");
            Directory.CreateDirectory(levels);
            // The tool works on a copy, which leaves the shipped folder untouched as the reference
            // to compare with.
            foreach (var f in Directory.GetFiles(shipped)) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));

            var r = DesktopRun.Run(false, 120, "tool", "level-pictures", assets);
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            // A name counts as changed if the shipped folder lacks it or the bytes differ. The
            // existence test has to come first, because ReadAllBytes throws on a missing file.
            var changed = Directory.GetFiles(levels).Select(Path.GetFileName)
                .Where(n => !File.Exists(Path.Combine(shipped, n!)) || !File.ReadAllBytes(Path.Combine(shipped, n!)).SequenceEqual(File.ReadAllBytes(Path.Combine(levels, n!))))
                .ToList();
            Assert.True(changed.Count == 0, "the shipped levels differ from what the tool draws (redraw them with `tool level-pictures`): " + string.Join(", ", changed));
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// One unknown option, and one positional argument too many. Both must end in exit code 2,
    /// which keeps them apart from the 1 given for an unreadable level.
    /// </summary>
    [Theory]
    [InlineData("--preview")]
    [InlineData("a", "b")]
    public void Bad_arguments_are_refused_before_anything_is_written(params string[] args)
    {
        string cwd = DesktopRun.TempDir();
        try
        {
            var r = DesktopRun.RunIn(cwd, null, false, 60, new[] { "tool", "level-pictures" }.Concat(args).ToArray());
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("paintarena tool level-pictures: ", r.Errors);
            // The folder was empty before the run, so any entry found now would have been written
            // by it.
            Assert.Empty(Directory.GetFileSystemEntries(cwd));
        }
        finally { Directory.Delete(cwd, true); }
    }
}
