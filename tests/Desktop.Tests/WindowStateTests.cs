/*
 * Tests how the window's size and fullscreen flag are picked at launch and carried between runs.
 * Choose combines the parsed command line with the last stored state, while Save and Load go
 * through a StoredSettings opened on a temporary folder. Load answers null when a stored side is
 * out of range.
 */
using PaintArena.Engine;

namespace PaintArena.Desktop.Tests;

public class WindowStateTests
{
    [Theory]
    [InlineData(new string[0], false, 540, 960, false)]
    [InlineData(new string[0], true, 1280, 720, true)]
    [InlineData(new[] { "--size", "800x600" }, true, 800, 600, false)]
    [InlineData(new[] { "--fullscreen" }, false, 540, 960, true)]
    public void The_window_opens_as_the_last_run_left_it_unless_the_command_line_says_otherwise(string[] args, bool stored, int w, int h, bool fullscreen)
    {
        // Null stands for a first run with nothing stored, which gives 540x960. A given --size
        // also drops the stored fullscreen flag.
        var last = stored ? new WindowState(1280, 720, true) : (WindowState?)null;
        Assert.Equal(new WindowState(w, h, fullscreen), WindowState.Choose(LaunchOptions.Parse(args), last));
    }

    [Fact]
    public void A_folder_that_refuses_the_save_does_not_stop_the_window_closing()
    {
        string dir = DesktopRun.TempDir();
        var settings = new StoredSettings(dir);
        Directory.CreateDirectory(Path.Combine(dir, "settings.json"));   // as a read-only or full disk refuses it
        new WindowState(1024, 700, true).Save(settings);
        // Read through the same settings object, so the values must be held in memory although no
        // file could be written.
        Assert.Equal(new WindowState(1024, 700, true), WindowState.Load(settings));
    }

    [Fact]
    public void The_state_survives_a_restart_and_a_broken_size_is_ignored()
    {
        string dir = DesktopRun.TempDir();
        new WindowState(1024, 700, true).Save(new StoredSettings(dir));
        Assert.Equal(new WindowState(1024, 700, true), WindowState.Load(new StoredSettings(dir)));

        var settings = new StoredSettings(dir);
        settings.SetInt(WindowState.WidthKey, 3);
        Assert.Null(WindowState.Load(settings));
        // A side no window system can open (the stored number saturates at int.MaxValue) crashed the start.
        settings.SetInt(WindowState.WidthKey, 1024);
        // The width is valid again by now, so the height alone must cause the refusal.
        settings.SetInt(WindowState.HeightKey, int.MaxValue);
        Assert.Null(WindowState.Load(settings));
    }
}
