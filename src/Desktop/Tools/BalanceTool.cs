/*
 * Plays the requested levels in child processes of the game, once per seed with the bot and once
 * with an idle player, and turns their summary lines into a difficulty table. Run parses the
 * arguments, numbers the shipped levels and then the player's own, and lays out a plan of matches.
 * PlayMatch runs each planned match and FromSummary parses its last summary line, several in
 * parallel, each with its own data folder. Results share the plan's index, so workers need no lock
 * to store them. Table and SummaryLine run only when no match failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    /// <summary>
    /// RegisterAll finds this method by reflection, through its "Register" prefix and empty
    /// parameter list. The text is split at the last ": balance" into summary and usage, and the
    /// options in the usage are the ones ToolCommand.Run lets through, so a new option must be
    /// listed here as well as in the switch of BalanceTool.Run.
    /// </summary>
    static void RegisterBalance() => ToolCommand.Register("balance",
        "play every level headless with the bot and with an idle player and print the difficulty table: balance [--seeds N] [--levels A-B] [--jobs N] [--data-dir DIR]",
        BalanceTool.Run);
}

/// <summary>
/// Measures the difficulty curve from real matches: every level is played headless once per seed by
/// the bot and once by a player who never moves, each match in a process of its own (the game as
/// shipped, through its command line), several at a time. Prints one row per level and a closing
/// line of figures.
/// </summary>
public static class BalanceTool
{
    /// <summary>
    /// The defaults named here are set in Run and the names on the last line come from SummaryLine,
    /// so a change there must be repeated here.
    /// </summary>
    public const string Usage = """
        usage: paintarena tool balance [--seeds N] [--levels A-B] [--jobs N] [--data-dir DIR]

          --seeds N      play seeds 1..N of every level (default 5)
          --levels A-B   the levels to play, by number (default all; one number for one level)
          --jobs N       matches played at the same time (default: the processor count)
          --data-dir DIR the data folder whose levels of your own (tool import-picture) follow the
                         shipped ones, numbered as the game numbers them (default: the game's)
          --help         this text

        Each level is played by the bot and by an idle player (--idle) once per seed. The table shows,
        per level: the bot's wins, the median and longest bot match in seconds of play, the share of
        shots that touched the arena, and who won against the idle player and when. The last line:
          balance: levels= seeds= bot_win_rate= idle_rival_win_rate= median_match_seconds= max_match_seconds= shots_on_arena=
        (match seconds are the bot's matches; shots count every match).
        """;

    /// <summary>One headless match as its summary line reported it.</summary>
    public sealed record Match(int Level, int Seed, bool Idle, int Winner, bool Undecided, double Seconds, long Shots, long ShotsOnArena);

    /// <summary>
    /// Number is 1-based and runs on from the shipped levels into the player's own. It is both what
    /// the child game receives as --level and the key that joins matches to table rows.
    /// </summary>
    public sealed record Level(int Number, string Name, int Rivals);

    /// <summary>
    /// Returns 0 after a table or the help, 1 when there are no levels or any match failed, and 2
    /// for bad arguments or a range outside the levels.
    /// </summary>
    public static int Run(string[] args)
    {
        // The number of levels is not known yet, so int.MaxValue stands for "up to the last one"
        // until they are counted.
        int seeds = 5, jobs = Environment.ProcessorCount, first = 1, last = int.MaxValue;
        string dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the loop index past it. In "--seeds
            // --jobs 4" the next word starts with "--", so --seeds is reported as lacking its
            // value instead of swallowing the option.
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--seeds": seeds = PositiveInt(a, Next()); break;
                    case "--jobs": jobs = PositiveInt(a, Next()); break;
                    case "--levels": (first, last) = LevelRange(Next()); break;
                    // Resolves the path without creating the folder; a bad path throws
                    // ArgumentException and so ends in the usage message below.
                    case "--data-dir": dataDir = StartupChecks.DataFolderPath(Next()); break;
                    default: throw new ArgumentException($"unknown argument '{a}'.");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("paintarena tool balance: " + e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        var all = ShippedLevels();
        int shipped = all.Count;
        string userLevels = UserLevels.Folder(dataDir ?? StartupChecks.DataFolderPath(null));
        // The parent of the levels folder is passed because UserLevels.Load takes the data path.
        all.AddRange(PlayersLevels(Path.GetDirectoryName(userLevels), shipped));
        if (all.Count == 0)
        {
            Console.Error.WriteLine($"paintarena tool balance: no levels under '{Path.Combine(AssetsPath, "levels")}'.");
            return 1;
        }
        if (last == int.MaxValue) last = all.Count;
        // A range that runs past the end is refused, not clipped: with 12 levels, 10-15 returns 2.
        if (first > all.Count || last > all.Count)
        {
            Console.Error.WriteLine($"paintarena tool balance: levels {first}-{last} lie outside 1-{all.Count}, the levels ({shipped} shipped, {all.Count - shipped} of yours in {userLevels}).");
            return 2;
        }
        var levels = all.Where(l => l.Number >= first && l.Number <= last).ToList();

        // One entry per match: 3 levels with 5 seeds give 3 * 5 * 2 = 30.
        var plan = new List<(int Level, int Seed, bool Idle)>();
        foreach (var l in levels)
            for (int s = 1; s <= seeds; s++)
            {
                plan.Add((l.Number, s, false));
                plan.Add((l.Number, s, true));
            }
        // Each worker writes only the slot of its own plan index, so order does not depend on
        // which match ends first. The slot of a failed match stays null.
        var results = new Match[plan.Count];
        // The process id keeps two runs of the tool at the same time out of each other's folders.
        string scratch = Path.Combine(Path.GetTempPath(), "paintarena-balance-" + Environment.ProcessId);
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        try
        {
            Parallel.For(0, plan.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var (level, seed, idle) = plan[i];
                // A folder per match, such as "3-2-idle", keeps games running side by side from
                // sharing data.
                string matchData = Path.Combine(scratch, $"{level}-{seed}-{(idle ? "idle" : "bot")}");
                try
                {
                    // A level of the player's plays from the match's own data folder, beside the others of theirs.
                    if (level > shipped) CopyFolder(userLevels, UserLevels.Folder(matchData));
                    results[i] = PlayMatch(level, seed, idle, matchData);
                }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
                {
                    // Workers share this list, hence the lock. Catching here lets the remaining
                    // matches go on; an exception of another type would end the whole loop.
                    lock (failures) failures.Add($"level {level} seed {seed} {(idle ? "idle" : "bot")}: {e.Message}");
                }
            });
        }
        finally
        {
            // Failing to delete the scratch folder must not cost the results already gathered.
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var f in failures) Console.Error.WriteLine("paintarena tool balance: " + f);
        // Stops before the table, since the figures would rest on a partial set and the null slots
        // would throw.
        if (failures.Count > 0) return 1;

        Console.Write(Table(levels, results));
        Console.WriteLine($"({results.Length} matches in {wall.Elapsed.TotalSeconds:0} s)");
        Console.WriteLine(SummaryLine(levels.Count, seeds, results));
        return 0;
    }

    /// <summary>
    /// Zero, negative, fractional and overflowing values all end in the same message; a leading
    /// plus sign is accepted.
    /// </summary>
    static int PositiveInt(string option, string v)
        => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n : throw new ArgumentException($"{option} needs a whole number of at least 1, not '{v}'.");

    /// <summary>"3" or "2-5".</summary>
    public static (int First, int Last) LevelRange(string v)
    {
        // "3" gives a single part, which is both first and last, so the result is (3, 3); "2-5"
        // gives (2, 5). "5-2", "-3" and "1-2-3" are refused, and NumberStyles.None allows digits
        // only.
        var parts = v.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            && a >= 1 && b >= a)
            return (a, b);
        throw new ArgumentException($"--levels needs a level number or a range A-B with 1 <= A <= B, not '{v}'.");
    }

    /// <summary>The assets the matches read: the ones shipped beside the executable.</summary>
    static string AssetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The shipped levels in play order, with their names and numbers of rivals.</summary>
    public static List<Level> ShippedLevels()
    {
        var files = LevelTools.LevelFiles(AssetsPath);
        var levels = new List<Level>();
        for (int i = 0; i < files.Length; i++)
        {
            // The file name and zero rivals remain when the file or its picture cannot be read.
            // The level stays in the list even so, which keeps the numbers of those after it from
            // shifting.
            string name = Path.GetFileNameWithoutExtension(files[i]);
            int rivals = 0;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(files[i]), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
                // One colour counts as the player's, so a picture with 4 colours has 3 rivals;
                // Math.Max covers a picture with no visible pixel.
                if (doc.RootElement.TryGetProperty("LevelImage", out var img) && img.ValueKind == JsonValueKind.String)
                    rivals = Math.Max(0, Colours(LevelPicture.FromFile(Path.Combine(AssetsPath, img.GetString()), img.GetString())) - 1);
            }
            catch (Exception e) when (e is JsonException or IOException or LevelPictureException) { }
            levels.Add(new Level(i + 1, name, rivals));
        }
        return levels;
    }

    /// <summary>The player's own levels, as the game lists them after the shipped ones (broken ones left out).</summary>
    public static List<Level> PlayersLevels(string dataPath, int shipped)
    {
        var levels = new List<Level>();
        // With 10 shipped levels the first of these is number 11, the next 12.
        foreach (var config in UserLevels.Load(dataPath, new Halvo.Tech.GameConfig()))
            levels.Add(new Level(shipped + levels.Count + 1, config.name, Math.Max(0, Colours(config.LevelImage) - 1)));
        return levels;
    }

    /// <summary>
    /// Copies the files directly in the folder, not its subfolders, and overwrites those of the
    /// same name.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    /// <summary>
    /// Counts the distinct colours, skipping fully transparent pixels. Equality is decided by
    /// SameAs, so a list is searched for each pixel rather than a hash set.
    /// </summary>
    static int Colours(LevelPicture picture)
    {
        var seen = new List<Color>();
        foreach (var c in picture.GetPixels())
            if (c.a > 0f && !seen.Exists(s => s.SameAs(c))) seen.Add(c);
        return seen.Count;
    }

    /// <summary>Plays one match in a child process of the game and reads its summary line.</summary>
    public static Match PlayMatch(int level, int seed, bool idle, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string host = Environment.ProcessPath ?? "dotnet";
        psi.FileName = host;
        // Run through "dotnet paintarena.dll" (as the tests do): the child needs the assembly too.
        // (A native build is its own host.)
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BalanceTool).Assembly.GetName().Name + ".dll"));
        // The run has to play exactly one match, which FromSummary checks. ArgumentList does the
        // quoting, so a data folder with spaces arrives whole.
        foreach (var a in new[] { "--headless", idle ? "--idle" : "--autoplay", "--levels", "1", "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--reset", "--no-ads" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are drained while the child runs. If a pipe filled up unread, the child
        // would block on writing and the wait would last until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20 * 60 * 1000))
        {
            // True also ends processes the child has started.
            p.Kill(true);
            throw new TimeoutException("the match did not end within 20 minutes");
        }
        // The last summary line counts, and Trim removes the carriage return that Windows line
        // ends leave after the split.
        string line = stdout.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"the game exited with {p.ExitCode} and no summary line: {Tail(stderr.Result + stdout.Result)}");
        return FromSummary(level, seed, idle, line);
    }

    /// <summary>
    /// Keeps error messages short: of 1000 characters the last 400 are shown after "...".
    /// </summary>
    static string Tail(string s) => s.Length <= 400 ? s.Trim() : "..." + s[^400..].Trim();

    /// <summary>Reads a match from "summary: a=1 b=2 ..." of a one-match run.</summary>
    public static Match FromSummary(int level, int seed, bool idle, string line)
    {
        // "a=1 b=2" becomes a lookup from name to text. Words without "=" are dropped, only the
        // first "=" splits, and a name must not occur twice because ToDictionary throws on
        // duplicates.
        var f = line["summary:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        string Field(string name) => f.TryGetValue(name, out var v) ? v : throw new InvalidOperationException($"the summary line has no {name}=: {line}");
        long Long(string name) => long.Parse(Field(name), CultureInfo.InvariantCulture);
        // The fields describe the whole run, so they are the figures of one match only if it
        // played just one.
        if (Long("matches") != 1) throw new InvalidOperationException($"expected one match, the run played {Field("matches")}: {line}");
        string winner = Field("winner");
        bool undecided = Long("undecided") > 0;
        // Winner is 0 for the player, above 0 for a rival and -1 for nobody, so undecided matches
        // count as a win for neither side.
        return new Match(level, seed, idle, undecided || winner == "none" ? -1 : int.Parse(winner, CultureInfo.InvariantCulture), undecided,
            double.Parse(Field("match_seconds"), CultureInfo.InvariantCulture), Long("shots"), Long("shots_on_arena"));
    }

    /// <summary>
    /// Sorts a copy. 10, 30, 20 gives 20; 10, 20, 30, 60 gives (20 + 30) / 2 = 25; an empty list
    /// gives 0.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var s = values.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static string F(double v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One row per level, as printed and as kept in docs/balance.md.</summary>
    public static string Table(IReadOnlyList<Level> levels, IReadOnlyList<Match> matches)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | name | rivals | bot wins | median s | max s | shots on arena | idle player: rivals won | idle: winners and seconds |");
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---|");
        foreach (var l in levels)
        {
            // Ordering by seed makes the idle column read from seed 1 upwards.
            var bot = matches.Where(m => m.Level == l.Number && !m.Idle).OrderBy(m => m.Seed).ToList();
            var idle = matches.Where(m => m.Level == l.Number && m.Idle).OrderBy(m => m.Seed).ToList();
            var seconds = bot.Select(m => m.Seconds).ToList();
            long shots = bot.Concat(idle).Sum(m => m.Shots), landed = bot.Concat(idle).Sum(m => m.ShotsOnArena);
            // Gives entries such as "player 42 s" or "rival 2 95 s". Undecided is tested first,
            // because its winner of -1 would otherwise be printed as a rival.
            string idleRuns = string.Join(", ", idle.Select(m => m.Undecided ? $"none ({F(m.Seconds)} s)" : m.Winner == 0 ? $"player {F(m.Seconds)} s" : $"rival {m.Winner} {F(m.Seconds)} s"));
            sb.Append(CultureInfo.InvariantCulture,
                $"| {l.Number} | {l.Name} | {l.Rivals} | {bot.Count(m => m.Winner == 0)}/{bot.Count} | {F(Median(seconds))} | {F(seconds.DefaultIfEmpty(0).Max())} | ");
            // 100.0 forces floating-point division: 45 of 60 shots print as 75%. Without shots
            // there is no share, hence the dash.
            sb.Append(shots == 0 ? "-" : F(100.0 * landed / shots) + "%");
            sb.Append(CultureInfo.InvariantCulture, $" | {idle.Count(m => m.Winner > 0)}/{idle.Count} | {idleRuns} |").AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Pools all matches rather than averaging the table rows, and gives shares as fractions where
    /// the table shows counts and percentages.
    /// </summary>
    public static string SummaryLine(int levels, int seeds, IReadOnlyList<Match> matches)
    {
        var bot = matches.Where(m => !m.Idle).ToList();
        var idle = matches.Where(m => m.Idle).ToList();
        // The cast avoids integer division, which would turn 7 of 10 into 0 instead of 0.7.
        double Rate(int n, int of) => of == 0 ? 0 : (double)n / of;
        long shots = matches.Sum(m => m.Shots), landed = matches.Sum(m => m.ShotsOnArena);
        var seconds = bot.Select(m => m.Seconds).ToList();
        return "balance:"
               + $" levels={levels} seeds={seeds}"
               + $" bot_win_rate={RunSummary.Format(Rate(bot.Count(m => m.Winner == 0), bot.Count))}"
               + $" idle_rival_win_rate={RunSummary.Format(Rate(idle.Count(m => m.Winner > 0), idle.Count))}"
               + $" median_match_seconds={RunSummary.Format(Median(seconds))}"
               + $" max_match_seconds={RunSummary.Format(seconds.DefaultIfEmpty(0).Max())}"
               + $" shots_on_arena={RunSummary.Format(shots == 0 ? 0 : (double)landed / shots)}";
    }
}
