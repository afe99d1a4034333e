namespace PaintArena.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void AHeadlessRunEndsWithItsSummaryLine()
    {
        string dir = DesktopRun.TempDir();
        var r = DesktopRun.Run(false, 120, "--headless", "--frames", "300", "--data-dir", dir, "--seed", "3");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Matches(@"^summary: (\S+=\S*)( \S+=\S*)*$", r.LastLine);
        Assert.Contains("frames=300", r.LastLine);
        Assert.Contains("wall_seconds=", r.LastLine);
        Assert.True(File.Exists(Path.Combine(dir, "paintarena.log")), "no log file in the data folder");
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--size", "10x10")]
    [InlineData("--data-dir")]
    public void BadOptionsAreRefusedWithAMessage(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void OptionsAreRead()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "3", "--seed", "-4", "--level", "2", "--data-dir", "/tmp/x", "--reset", "--size", "800x600" });
        Assert.True(o.Headless && o.Autoplay && o.Reset);
        Assert.Equal(3, o.Levels);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(2, o.Level);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.False(o.Idle);
        var idle = LaunchOptions.Parse(new[] { "--idle" });
        Assert.True(idle.Idle && idle.Autoplay); // the screens are still tapped through
    }
}
