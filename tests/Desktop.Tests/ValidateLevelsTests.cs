/*
 * Runs the `validate-levels` verb on good and deliberately damaged assets and checks that its
 * report names the damaged file and the problem. Tests that damage shipped assets do so in a full
 * copy from CopyAssets, passed to the verb as its folder. The last test passes a data folder
 * instead, filled through the `import-picture` verb, to cover a player's own levels.
 */
namespace PaintArena.Desktop.Tests;

public class ValidateLevelsTests
{
    /// <summary>
    /// Copies the whole tree, not just the levels, because the verb also checks palettes and
    /// config. The caller owns the folder and deletes it.
    /// </summary>
    static string CopyAssets()
    {
        string dir = DesktopRun.TempDir();
        string src = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(src, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }

    /// <summary>A PNG whose header declares <paramref name="w"/> x <paramref name="h"/> and holds no pixels.</summary>
    static byte[] PngHeader(int w, int h)
    {
        // 33 bytes are the 8-byte signature plus one IHDR chunk: 4 for the length, 4 for the type,
        // 13 of data and 4 for the checksum, which stays zero.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores numbers with the high byte first, so 4000 becomes 00 00 0F A0.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        // Bit depth 8 and colour type 6, which is RGBA.
        b[24] = 8; b[25] = 6;
        return b;
    }

    /// <summary>
    /// The third row holds two problems: a path that climbs out of the assets folder, and a name
    /// whose JSON escape decodes to a NUL character, which the test then looks for in the report.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAssets => new()
    {
        // file to overwrite, its new text (or "png:WxH"), what the report must say
        { "levels/Level02.json", "{\"Name\": 5, \"LevelImage\": \"levels/Level02.png\", \"ColorSetup\": \"levels/Level02.colors.json\"}", "levels/Level02.json: " },
        { "levels/Level02.json", "{\"Name\": \"a\", \"Name\": \"b\", \"LevelImage\": \"levels/Level02.png\"}", "Duplicate" },
        { "levels/Level02.json", "{\"Name\": \"x\\u0000y\", \"LevelImage\": \"../../../etc/passwd\", \"ColorSetup\": \"levels/Level02.colors.json\"}", "not a path inside the assets folder" },
        { "levels/Level02.png", "png:4000x4000", "4000 x 4000" },
        { "levels/arena.json", "{\"PercentRequiredForCompletion\": 0}", "PercentRequiredForCompletion" },
        { "palettes/palettes.json", "{\"settings\": 3}", "palettes.json" },
        { "config/GameConfig.json", "{\"ObjectDB\": [{\"ObjectKey\": \"k\", \"Prefab\": \"NoSuchTemplate\"}]}", "NoSuchTemplate" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void Every_asset_a_start_loads_is_checked_through_the_games_loaders(string file, string text, string expected)
    {
        string dir = CopyAssets();
        try
        {
            string path = Path.Combine(dir, file);
            if (text.StartsWith("png:", StringComparison.Ordinal))
            {
                // "png:4000x4000" loses its first four characters and splits at the x into 4000
                // and 4000.
                var size = text[4..].Split('x').Select(int.Parse).ToArray();
                File.WriteAllBytes(path, PngHeader(size[0], size[1]));
            }
            else File.WriteAllText(path, text);
            var r = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.True(r.ExitCode == 1, r.Output + r.Errors);
            Assert.Contains(expected, r.Output);
            Assert.DoesNotContain("levels ok", r.Output);
            Assert.False(r.Output.Contains('\0'), "a raw NUL in the report");
            // Lines of a .NET stack trace begin this way, so an exception dumped into the output
            // fails the test even if the expected text is there too.
            Assert.DoesNotContain("   at ", r.Output + r.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_single_colour_picture_is_refused()
    {
        string dir = CopyAssets();
        try
        {
            // One entry for one colour: the counts agree, so the refusal can only come from the
            // picture having a single colour.
            File.WriteAllText(Path.Combine(dir, "levels/Level05.colors.json"),
                "{\"ColorConfigs\":[{\"HumanColor\":\"#2F8CFF\",\"BulletColor\":\"#FFFFFF\"}]}");
            // Through the game's own writer: a 4 x 4 picture of one colour.
            string picture = Path.Combine(dir, "levels/Level05.png");
            PaintArena.Desktop.Tools.PngWriter.Write(picture, 4, 4, Enumerable.Repeat(new PaintArena.Engine.Color(0.2f, 0.5f, 1f, 1f), 16).ToArray());
            var r = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("levels/Level05.json: Level picture 'levels/Level05.png' has a single colour", r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_levels_are_ok_and_each_broken_one_is_named_with_its_problem()
    {
        string dir = CopyAssets();
        try
        {
            // The untouched copy must pass first, otherwise the failures below could not be put
            // down to the damage done here.
            var ok = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.Equal(0, ok.ExitCode);
            // Accepts 10 to 19 levels. A twentieth shipped level needs a new pattern, here and in
            // the test of the player's own levels.
            Assert.Matches(@"^1\d levels ok$", ok.LastLine);

            // Three bytes are too few even for the PNG signature, so the picture cannot be
            // decoded.
            File.WriteAllBytes(Path.Combine(dir, "levels/Level03.png"), new byte[] { 1, 2, 3 });
            File.WriteAllText(Path.Combine(dir, "levels/Level01.colors.json"),
                "{\"ColorConfigs\":[{\"HumanColor\":\"#2F8CFF\",\"BulletColor\":\"#FFFFFF\"}]}");
            var bad = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.NotEqual(0, bad.ExitCode);
            Assert.Contains("levels/Level03.json: Level picture 'levels/Level03.png' cannot be used", bad.Output);
            Assert.Contains("levels/Level01.json: Level picture 'levels/Level01.png' has 2 colours but colour setup 'levels/Level01.colors.json' has 1 entries", bad.Output);
            // Both damaged levels are counted, so the check does not stop at the first one. The
            // total is left out of the comparison.
            Assert.Contains("2 of ", bad.LastLine);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_levels_of_your_own_are_checked_after_the_shipped_ones()
    {
        string data = DesktopRun.TempDir();
        string logo = Path.Combine(AppContext.BaseDirectory, "assets", "samples", "logo.png");
        // The import has to succeed first, as it provides the level that is damaged later.
        Assert.Equal(0, DesktopRun.Run(false, 120, "tool", "import-picture", logo, "Logo", "--data-dir", data).ExitCode);

        var ok = DesktopRun.Run(false, 120, "tool", "validate-levels", "--data-dir", data);
        Assert.True(ok.ExitCode == 0, ok.Output + ok.Errors);
        Assert.Contains("1 levels of yours", ok.Output);
        Assert.Matches(@"^1\d levels ok$", ok.LastLine);

        // Damaged after the import: the check that passed it then now names it.
        File.WriteAllText(Path.Combine(data, "levels", "Logo.colors.json"), "{\"ColorConfigs\":[{\"HumanColor\":\"#2F8CFF\",\"BulletColor\":\"#FFFFFF\"}]}");
        // This level never went through the import, so the verb has to find it by looking in the
        // folder.
        File.WriteAllText(Path.Combine(data, "levels", "Zed.json"), "{ \"Name\": 5 }");
        var bad = DesktopRun.Run(false, 120, "tool", "validate-levels", "--data-dir", data);
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("Logo.json: Level picture", bad.Output);
        Assert.Contains("Zed.json: ", bad.Output);
        Assert.Contains("2 of ", bad.LastLine);
    }
}
