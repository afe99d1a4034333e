/*
 * Checks how the game reads its command line and what a user gets back: exit code, console text
 * and log file. Option parsing and the display check are called directly in the test process,
 * while the other tests start the executable through DesktopRun and look at its result. Runs that
 * need stored data get temporary folders, so they do not depend on each other's progress.
 */
namespace PaintArena.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void AHeadlessRunEndsWithItsSummaryLine()
    {
        string dir = DesktopRun.TempDir();
        var r = DesktopRun.Run(false, 120, "--headless", "--frames", "300", "--data-dir", dir, "--seed", "3");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // The last line has to be made of key=value pairs parted by single spaces. A value may be
        // empty but a key may not, so "seed=" passes and "=3" does not.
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
        // Assert.Throws accepts the exact type only, so an ArgumentNullException or
        // ArgumentOutOfRangeException from the parser would fail here.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void OptionsAreRead()
    {
        // The value -4 starts with a hyphen like an option, yet has to be read as the seed.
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

public class ShellTests
{
    [Fact]
    public void Help_lists_the_options_the_controls_and_every_scene()
    {
        var r = DesktopRun.Run(false, 60, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var text in new[] { "--headless", "--verbose", "--cheats", "controls:", "Escape", "F11", "ArtScene2", "ShopScene", "IdleArcade" })
            Assert.Contains(text, r.Output);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_valid_names()
    {
        var r = DesktopRun.Run(false, 60, "--headless", "--scene", "Bogus", "--data-dir", DesktopRun.TempDir());
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("'Bogus'", r.Output + r.Errors);
        Assert.Contains("ShopScene", r.Output + r.Errors);
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_in_one_line_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null value makes DesktopRun remove the variable from the child's environment, so the
        // run finds no display even on a desktop machine.
        var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = DesktopRun.RunIn(null, env, false, 60, "--frames", "5", "--data-dir", DesktopRun.TempDir());
        Assert.Equal(1, r.ExitCode);
        // The whole error stream is compared, so an extra line or a stack trace fails the test.
        Assert.Equal("no display found: run with --headless, or under xvfb-run", r.Errors.Trim());
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void A_display_is_found_from_the_environment(string display, string wayland, bool found)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is passed in as a function, which lets the cases vary without changing the
        // environment of the test process. A variable that is set but empty counts as no display.
        Assert.Equal(found, DisplayCheck.HasDisplay(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null));
    }

    [Fact]
    public void The_console_shows_warnings_and_the_summary_and_verbose_adds_the_log_lines()
    {
        string dir = DesktopRun.TempDir();
        var quiet = DesktopRun.Run(false, 120, "--headless", "--frames", "60", "--data-dir", dir, "--reset");
        Assert.Equal(0, quiet.ExitCode);
        Assert.DoesNotContain("Stored progress and settings cleared.", quiet.Output);
        // TrimEnd drops the final line break; without it Split would yield an empty last line,
        // which matches none of the prefixes.
        Assert.All(quiet.Output.TrimEnd().Split('\n'), l => Assert.Matches(@"^(warning: |error: |summary: )", l));
        // The message kept off the console still has to reach the log file.
        Assert.Contains("Stored progress and settings cleared.", File.ReadAllText(Path.Combine(dir, "paintarena.log")));

        var verbose = DesktopRun.Run(false, 120, "--headless", "--frames", "60", "--data-dir", dir, "--reset", "--verbose");
        Assert.Contains("Stored progress and settings cleared.", verbose.Output);
        Assert.StartsWith("summary:", verbose.LastLine);
    }

    [Fact]
    public void Tool_alone_lists_the_verbs_and_every_verb_answers_help_without_touching_files()
    {
        var list = DesktopRun.Run(false, 60, "tool");
        Assert.Equal(0, list.ExitCode);
        // A verb is the first word of a line indented by two spaces, so "  shop-icons  text" gives
        // "shop-icons". Other indented lines in this listing would be taken for verbs and run
        // below.
        var verbs = list.Output.Split('\n').Where(l => l.StartsWith("  ")).Select(l => l.Trim().Split(' ')[0]).ToList();
        // These two names also keep the loop below from passing on an empty list.
        Assert.Contains("shop-icons", verbs);
        Assert.Contains("validate-levels", verbs);

        // The tools start in this empty folder, and the last assertion finds it still empty, which
        // shows that neither the help calls nor the refused option wrote there.
        string cwd = DesktopRun.TempDir();
        foreach (var verb in verbs)
        {
            var help = DesktopRun.RunIn(cwd, null, false, 60, "tool", verb, "--help");
            Assert.True(help.ExitCode == 0, $"tool {verb} --help: exit {help.ExitCode}\n{help.Output}{help.Errors}");
            Assert.StartsWith($"usage: paintarena tool {verb}", help.Output);
        }
        var flag = DesktopRun.RunIn(cwd, null, false, 60, "tool", "shop-icons", "--out");
        Assert.Equal(2, flag.ExitCode);
        Assert.Contains("unknown option '--out'", flag.Errors);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }
}

/// <summary>Folders, files and sizes the command line names that cannot be used.</summary>
public class StartupCheckTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the arguments and a piece of the expected
    /// message. The files and folders are created while the rows are built, so they exist before a
    /// test starts the game.
    /// </summary>
    public static TheoryData<string, string[], string> UnusableFolders()
    {
        // A path below an ordinary file can never become a folder, so this one file serves both as
        // "not a folder" and as a parent in which nothing can be created.
        string file = Path.Combine(DesktopRun.TempDir(), "a-file");
        File.WriteAllText(file, "x");
        string heldByAFolder = DesktopRun.TempDir();
        // A folder where the save file should be: --reset cannot clear it, as on a read-only disk.
        Directory.CreateDirectory(Path.Combine(heldByAFolder, "gameData.es3"));
        return new()
        {
            { "empty data folder", new[] { "--data-dir", "" }, "--data-dir needs a folder" },
            { "data folder is a file", new[] { "--data-dir", file }, "is a file, not a folder" },
            { "data folder cannot be made", new[] { "--data-dir", Path.Combine(file, "sub") }, "cannot be created" },
            { "screenshot folder cannot be made", new[] { "--data-dir", DesktopRun.TempDir(), "--screenshot", Path.Combine(file, "shot.png") }, "cannot be created" },
            { "size beyond any display", new[] { "--size", "99999x99999" }, "--size needs" },
            { "reset refused", new[] { "--data-dir", heldByAFolder, "--reset" }, "Cannot clear the stored progress" },
            { "empty picture", new[] { "--data-dir", DesktopRun.TempDir(), "--picture", "" }, "no picture file is named" },
        };
    }

    public static TheoryData<string, string[], string> UnusableToolArguments()
    {
        string file = Path.Combine(DesktopRun.TempDir(), "a-file");
        File.WriteAllText(file, "x");
        // A real picture, so that the data folder is the only thing wrong in the rows that use it.
        string logo = Path.Combine(AppContext.BaseDirectory, "assets", "samples", "logo.png");
        return new()
        {
            { "import: empty picture", new[] { "import-picture", "", "Name", "--data-dir", DesktopRun.TempDir() }, "no picture file is named" },
            { "import: empty data folder", new[] { "import-picture", logo, "Name", "--data-dir", "" }, "--data-dir needs a folder" },
            { "import: data folder is a file", new[] { "import-picture", logo, "Name", "--data-dir", file }, "is a file, not a folder" },
            { "balance: empty data folder", new[] { "balance", "--data-dir", "" }, "--data-dir needs a folder" },
            { "validate: empty data folder", new[] { "validate-levels", "--data-dir", "" }, "--data-dir needs a folder" },
            { "validate: data folder is a file", new[] { "validate-levels", "--data-dir", file }, "is a file, not a folder" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableToolArguments))]
    public void ToolsRefuseWhatCannotBeUsedWithoutAStackTrace(string what, string[] args, string message)
    {
        var r = DesktopRun.Run(false, 60, ["tool", .. args]);
        // Tools may answer with 1 or 2, unlike the game itself, which has to exit with 2 in the
        // test below.
        Assert.True(r.ExitCode is 1 or 2, $"{what}: exit {r.ExitCode}\n{r.Output}{r.Errors}");
        Assert.Contains(message, r.Output + r.Errors);
        // Three spaces and "at" begin each frame of a .NET stack trace, so this catches an
        // unhandled exception.
        Assert.DoesNotContain("   at ", r.Output + r.Errors);
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void WhatCannotBeUsedIsOneClearLineAndExitCodeTwo(string what, string[] args, string message)
    {
        // One headless frame keeps the run short if the arguments are accepted by mistake.
        var r = DesktopRun.Run(false, 60, ["--headless", "--frames", "1", .. args]);
        Assert.True(r.ExitCode == 2, $"{what}: exit {r.ExitCode}\n{r.Output}{r.Errors}");
        Assert.Contains(message, r.Output + r.Errors);
        Assert.DoesNotContain("   at ", r.Output + r.Errors);
    }

    [Fact]
    public void TheLastLevelNumberPlaysOnAndStays()
    {
        // 2147483647 is the largest int, and adding one would wrap to -2147483648. Two matches are
        // played so that the step after the first is covered, and the summary still has to show
        // the same number.
        string dir = DesktopRun.TempDir();
        var r = DesktopRun.Run(false, 120, "--headless", "--autoplay", "--level", "2147483647", "--levels", "2", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("matches=2", r.LastLine);
        Assert.Contains("level=2147483647", r.LastLine);
    }
}
