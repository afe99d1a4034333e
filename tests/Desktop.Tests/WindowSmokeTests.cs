using StbImageSharp;

namespace PaintArena.Desktop.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void TheWindowDrawsAPictureThatIsNotBlank()
    {
        if (!DesktopRun.HasXvfb)
        {
            // CI installs xvfb; a developer machine without it cannot open a window headlessly.
            Console.WriteLine("skipped: xvfb-run is not installed (apt-get install -y xvfb)");
            return;
        }
        string dir = DesktopRun.TempDir();
        string shot = Path.Combine(dir, "shot.png");
        var r = DesktopRun.Run(true, 120, "--frames", "120", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.StartsWith("summary:", r.LastLine);
        Assert.Contains("frames=120", r.LastLine);
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Output);

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(img.Width >= 64 && img.Height >= 64);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        // Blank means one flat fill; the sky, the ground and any shape give at least three.
        Assert.True(colours.Count >= 3, $"the picture looks blank: {colours.Count} colours");
    }

    [Fact]
    public void A_run_the_game_ends_itself_still_writes_its_last_frame()
    {
        if (!DesktopRun.HasXvfb) { Console.WriteLine("skipped: xvfb-run is not installed"); return; }
        // A level that cannot be built is skipped within a second, and --levels 1 then ends the run.
        string game = BrokenLevelTests.CopyGame();
        File.WriteAllText(Path.Combine(game, "assets/levels/Level01.json"), "{ \"Name\": 5 }");
        string dir = DesktopRun.TempDir();
        string shot = Path.Combine(dir, "shot.png");
        var r = DesktopRun.RunCopy(game, null, null, true, 120, "--autoplay", "--levels", "1", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("skipped=1", r.LastLine);
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Output + r.Errors);
        Assert.DoesNotContain("no screenshot written", r.Output + r.Errors);
    }
}
