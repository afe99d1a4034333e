/*
 * Runs the balance tool as a separate process and checks its closing figures, its table and its
 * refusals. The figures are tied to the real game by playing level 1 with seed 1 again through the
 * normal headless run and comparing that result with the tool's row.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace PaintArena.Desktop.Tests;

public class BalanceToolTests
{
    [Fact]
    public void TwoLevelsOneSeedGiveATableAndFiguresOfTheMatchesTheGameItselfPlays()
    {
        var r = DesktopRun.Run(false, 300, "tool", "balance", "--seeds", "1", "--levels", "1-2");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var m = Regex.Match(r.LastLine, @"^balance: levels=2 seeds=1 bot_win_rate=(\S+) idle_rival_win_rate=(\S+) median_match_seconds=(\S+) max_match_seconds=(\S+) shots_on_arena=(\S+)$");
        Assert.True(m.Success, r.LastLine);
        double Figure(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.InRange(Figure(1), 0, 1);
        Assert.InRange(Figure(2), 0, 1);
        Assert.InRange(Figure(5), 0, 1);
        Assert.True(Figure(3) > 0 && Figure(4) >= Figure(3));
        Assert.Contains("| 1 | Heart | 1 |", r.Output);
        Assert.Contains("| 2 | Mushroom | 2 |", r.Output);
        // Two levels with one seed make 4 matches, so each pair of level and seed counts twice.
        Assert.Contains("(4 matches", r.Output);

        // The row of level 1 shows the match the game plays with the same level and seed.
        string data = DesktopRun.TempDir();
        var match = DesktopRun.Run(false, 300, "--headless", "--autoplay", "--levels", "1", "--level", "1", "--seed", "1", "--data-dir", data, "--reset", "--no-ads");
        Directory.Delete(data, true);
        var seconds = Regex.Match(match.LastLine, @" match_seconds=(\S+)").Groups[1].Value;
        bool won = match.LastLine.Contains(" won=1 ");
        // The row starts with a bar, so cell 0 is empty: "| 1 | Heart | 1 | 1/1 | 42 |" gives the
        // wins in cell 4 and the seconds in cell 5.
        var row = r.Output.Split('\n').First(l => l.StartsWith("| 1 |", StringComparison.Ordinal)).Split('|').Select(c => c.Trim()).ToArray();
        Assert.Equal(won ? "1/1" : "0/1", row[4]);
        // Math.Round takes halves to the even number, so 42.5 seconds is expected as 42.
        Assert.Equal(Math.Round(double.Parse(seconds, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture), row[5]);
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--levels", "3-1")]
    [InlineData(2, "--seeds", "--levels")]
    [InlineData(2, "--levels", "1-99")]
    [InlineData(2, "--bogus")]
    public void HelpAndBadArguments(int exitCode, params string[] args)
    {
        var r = DesktopRun.Run(false, 60, new[] { "tool", "balance" }.Concat(args).ToArray());
        Assert.Equal(exitCode, r.ExitCode);
        // Help goes to standard output with exit code 0, refusals to the error stream with 2.
        Assert.Contains(exitCode == 0 ? "usage: paintarena tool balance" : "paintarena tool balance: ", exitCode == 0 ? r.Output : r.Errors);
    }
}
