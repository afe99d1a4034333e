namespace PaintArena.Desktop.Tests;

public class ValidateLevelsTests
{
    static string CopyAssets()
    {
        string dir = DesktopRun.TempDir();
        string src = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(Path.Combine(src, "levels")))
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            File.Copy(file, Path.Combine(dir, "levels", Path.GetFileName(file)));
        }
        return dir;
    }

    [Fact]
    public void The_shipped_levels_are_ok_and_each_broken_one_is_named_with_its_problem()
    {
        string dir = CopyAssets();
        try
        {
            var ok = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.Equal(0, ok.ExitCode);
            Assert.Matches(@"^1\d levels ok$", ok.LastLine);

            File.WriteAllBytes(Path.Combine(dir, "levels/Level03.png"), new byte[] { 1, 2, 3 });
            File.WriteAllText(Path.Combine(dir, "levels/Level01.colors.json"),
                "{\"ColorConfigs\":[{\"HumanColor\":\"#2F8CFF\",\"BulletColor\":\"#FFFFFF\"}]}");
            var bad = DesktopRun.Run(false, 120, "tool", "validate-levels", dir);
            Assert.NotEqual(0, bad.ExitCode);
            Assert.Contains("levels/Level03.json: Level picture 'levels/Level03.png' cannot be used", bad.Output);
            Assert.Contains("levels/Level01.json: Level picture 'levels/Level01.png' has 2 colours but colour setup 'levels/Level01.colors.json' has 1 entries", bad.Output);
            Assert.Contains("2 of ", bad.LastLine);
        }
        finally { Directory.Delete(dir, true); }
    }
}
