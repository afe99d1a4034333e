using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace PaintArena.Desktop.Tests;

/// <summary>A real game process stopped mid-run, by SIGKILL or by a polite signal, keeps every
/// result it reported, and the next start carries on from there.</summary>
public class ProgressSurvivalTests
{
    const string Seed = "7";

    /// <summary>Starts an endless autoplay run and hands its process over once <paramref name="line"/> is printed.</summary>
    static (Process Process, List<string> Lines) StartUntil(string dir, string line, int times = 1)
    {
        var psi = DesktopRun.StartInfo(DesktopRun.GameFolder);
        psi.WorkingDirectory = AppContext.BaseDirectory;
        foreach (var a in new[] { "--headless", "--autoplay", "--levels", "500", "--seed", Seed, "--verbose", "--data-dir", dir, "--reset" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var lines = new List<string>();
        var seen = new ManualResetEventSlim();
        int count = 0;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith(line, StringComparison.Ordinal) && Interlocked.Increment(ref count) >= times) seen.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Generous: a loaded machine may take long to start and play, and nothing here waits needlessly.
        if (!seen.Wait(TimeSpan.FromSeconds(240)))
        {
            p.Kill(true);
            throw new TimeoutException($"no '{line}' within 240 s:\n{string.Join('\n', lines)}");
        }
        return (p, lines);
    }

    static (int Level, int Coins) Stored(string dir)
    {
        var db = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "gameData.es3")));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        int level = db!["entries"]!["DEFAULT_HC_CONTROLLER_PAYLOAD_KEY"]?["CurrentLevelNumber"]?.GetValue<int>() ?? 1;
        int coins = settings!["KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin"]?.GetValue<int>() ?? 0;
        return (level, coins);
    }

    static string Field(string line, string name) => Regex.Match(line, $@"\b{name}[= ](-?\d+)").Groups[1].Value;

    [Fact]
    public void AKilledRunKeepsItsResultsAndTheRestartCarriesOn()
    {
        // A kill that lands between a win's "Level Complete" and its reward line catches that match
        // mid-commit (level written, coins maybe not yet): nothing to compare the disk with exactly.
        // That is checked for order only, and the run is tried again; a slow machine makes it likelier.
        for (int attempt = 1; ; attempt++)
        {
            string dir = DesktopRun.TempDir();
            // The second reward is logged once it is written, after its level.
            var (p, lines) = StartUntil(dir, "Reward", 2);
            p.Kill();   // SIGKILL: no chance to save anything more
            p.WaitForExit();   // and every line printed before the kill is read
            var (level, coins) = Stored(dir);
            int reward = lines.FindLastIndex(l => l.StartsWith("Reward ", StringComparison.Ordinal));
            int ended = lines.FindLastIndex(l => l == "Level Complete");
            int next = int.Parse(Field(lines[reward], "next level")), balance = int.Parse(Field(lines[reward], "balance"));
            if (ended > reward)
            {
                Assert.True(level == next || level == next + 1, $"stored level {level} after reward line '{lines[reward]}'");
                Assert.True(level == next + 1 || coins == balance, $"coins {coins} stored before level {next + 1}");
                Assert.True(coins >= balance, $"stored coins {coins} after reward line '{lines[reward]}'");
                Assert.True(attempt < 5, "every kill landed inside a match's commit");
                continue;
            }
            // The balance on disk is the one the last reward reported, with the level it led to.
            Assert.Equal(next, level);
            Assert.Equal(balance, coins);
            Assert.True(level >= 3, $"stored level {level}");

            var again = DesktopRun.Run(false, 240, "--headless", "--autoplay", "--levels", "1", "--seed", Seed, "--verbose", "--data-dir", dir);
            Assert.Equal(0, again.ExitCode);
            Assert.Contains($"Match 1: level {level} ", again.Output);
            Assert.True(int.Parse(Field(again.LastLine, "coins")) >= coins, again.LastLine);
            return;
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void AStopSignalSavesAndExitsCleanly(string signal)
    {
        string dir = DesktopRun.TempDir();
        var (p, lines) = StartUntil(dir, "Match 1:");
        Process.Start("kill", $"-{signal} {p.Id}")!.WaitForExit();
        Assert.True(p.WaitForExit(120_000), "the game did not stop");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        string summary;
        lock (lines) summary = lines.Last(l => l.StartsWith("summary:", StringComparison.Ordinal));
        var (level, coins) = Stored(dir);
        Assert.Equal(Field(summary, "level"), level.ToString());
        Assert.Equal(Field(summary, "coins"), coins.ToString());
        Assert.True(level >= 2);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderIsTurnedAway()
    {
        string dir = DesktopRun.TempDir();
        var (p, _) = StartUntil(dir, "Match 1:");
        try
        {
            var second = DesktopRun.Run(false, 60, "--headless", "--frames", "1", "--data-dir", dir);
            Assert.NotEqual(0, second.ExitCode);
            Assert.Contains(dir, second.Errors);
            Assert.Contains("in use", second.Errors);
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }
        Assert.Equal(0, DesktopRun.Run(false, 60, "--headless", "--frames", "1", "--data-dir", dir).ExitCode);
    }
}

/// <summary>A game whose shipped level files are damaged plays the levels it can.</summary>
public class BrokenLevelTests
{
    /// <summary>A copy of the built game with its own assets folder to damage.</summary>
    internal static string CopyGame()
    {
        string dir = DesktopRun.TempDir();
        string from = DesktopRun.GameFolder;
        foreach (var file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("paintarena", StringComparison.Ordinal) || name.StartsWith("PaintArena", StringComparison.Ordinal)
                || name is "Jitter2.dll" or "Raylib-cs.dll" or "StbImageSharp.dll" or "libraylib.so")
                File.Copy(file, Path.Combine(dir, name));
        }
        foreach (var sub in new[] { "assets", "runtimes" })
        {
            if (!Directory.Exists(Path.Combine(from, sub))) continue;
            foreach (var file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(dir, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return dir;
    }

    /// <summary>Plays the copied game headless with the bot; it must end cleanly. Gives the summary line and everything printed.</summary>
    static (string Summary, string All) PlayCopy(string game, params string[] args)
    {
        var psi = DesktopRun.StartInfo(game);
        foreach (var a in new[] { "--headless", "--autoplay", "--data-dir", DesktopRun.TempDir() }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        string all = output.Result + errors.Result;
        Assert.True(p.ExitCode == 0, all);
        return (output.Result.TrimEnd().Split('\n')[^1], all);
    }

    [Theory]
    [InlineData("config/HalvoSDK.json", "{ \"InitOnAwake\": tru")]
    [InlineData("config/pools.json", "{ \"Pools\": 5 }")]
    [InlineData("config/pools.json", null)]
    public void A_framework_file_that_cannot_be_read_is_reported_once_and_the_match_plays(string file, string text)
    {
        string game = CopyGame();
        string path = Path.Combine(game, "assets", file);
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);

        var (summary, all) = PlayCopy(game, "--levels", "1", "--seed", "1");
        var reports = all.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(reports.Count == 1, all);
        Assert.Contains(Path.GetFileName(file), reports[0]);
        Assert.Contains("won=1", summary);
    }

    [Fact]
    public void Unplayable_levels_are_reported_and_skipped_and_the_others_play()
    {
        string game = CopyGame();
        var header = new byte[64 << 10];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x0F, 0xA0, 0, 0, 0x0F, 0xA0, 8, 6 }.CopyTo(header, 0);
        File.WriteAllBytes(Path.Combine(game, "assets/levels/Level01.png"), header);          // 4000 x 4000
        File.WriteAllText(Path.Combine(game, "assets/levels/Level02.json"), "{ \"Name\": 5 }");

        var (summary, all) = PlayCopy(game, "--levels", "3");
        Assert.Contains("levels/Level01.png' cannot be used: it is 4000 x 4000", all);
        Assert.Contains("Level02.json: Name: expected a text, found 5", all);
        Assert.Contains("skipped=2", summary);
        Assert.Contains("matches=1", summary);
        Assert.Contains("level=4", summary);
    }
}
