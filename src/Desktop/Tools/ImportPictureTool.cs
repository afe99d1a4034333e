/*
 * Turns a picture file into a playable level in the user's data folder. Run parses the arguments,
 * loads the arena settings, converts the picture and has Write put three files into a staging
 * folder. The level checks run on that copy, and only a level without problems is moved to its
 * final place. Exit code 2 stands for bad arguments, 1 for a later failure that is handled here,
 * and 0 for a finished import.
 */
using System.Globalization;
using System.Text.Json;
using PaintArena.Desktop.Tools;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Pictures;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    static void RegisterImportPicture() => ToolCommand.Register("import-picture",
        "make a level of your own from a PNG or JPEG: the arena's longer side in voxels (default 40, at most 128), 2 to 5 teams (default 3), "
        + "your team nearest a colour (default the largest); written to the data folder's levels, played after the shipped levels",
        "import-picture FILE NAME [--size N] [--colors K] [--player-color #RRGGBB] [--data-dir DIR] [--replace]",
        ImportPictureTool.Run);
}

/// <summary>
/// <c>tool import-picture</c>: turns a picture into the three level files (picture, colours, level
/// configuration) in the data folder's levels folder, where the game plays them after the shipped
/// levels. The files are checked as <c>tool validate-levels</c> checks shipped levels before they
/// are put in place, so a level that would not play is never left there.
/// </summary>
static class ImportPictureTool
{
    public static int Run(string[] args)
    {
        string file, name, dataDir;
        bool replace;
        PictureOptions options;
        string data;
        try
        {
            (file, name, dataDir, replace, options) = Parse(args);
            // The data folder is resolved inside the same try, so a folder refused with an
            // ArgumentException is reported like any other bad argument.
            data = StartupChecks.DataFolderPath(dataDir);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("paintarena tool import-picture: " + e.Message);
            return 2;
        }

        string assets = LevelTools.DefaultAssets();
        ArenaSettings settings;
        try { settings = ArenaSettings.Load(assets); }
        catch (InvalidDataException e) { Console.Error.WriteLine(e.Message); return 1; }

        string folder = UserLevels.Folder(data);
        // The configuration stands first on purpose: the move further down walks this list
        // backwards, so it arrives last.
        string[] targets = { Path.Combine(folder, name + ".json"), Path.Combine(folder, name + ".colors.json"), Path.Combine(folder, name + ".png") };
        // One existing file out of the three is enough to refuse, so a stray picture of that name
        // is not overwritten without --replace.
        if (!replace && targets.Any(File.Exists))
        {
            Console.Error.WriteLine($"A level named '{name}' is already in {folder}; give --replace to replace it.");
            return 1;
        }

        ImportedLevel level;
        // The conversion happens wholly in memory; a picture that cannot be used ends the run
        // before a folder or file is made.
        try { level = PictureImport.FromFile(file, options, settings, PictureImport.PaletteGrounds(assets), name); }
        catch (PictureImportException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // Written beside the levels first and checked there; only a level that passes is moved in.
        string staging = Path.Combine(data, ".import-" + Environment.ProcessId);
        try
        {
            Write(level, staging);
            // The staging folder plays the part of the data folder here. Paths inside the files
            // are relative to that root, so they still hold after the move.
            var problems = LevelTools.CheckLevel(staging, Path.Combine(UserLevels.Folder(staging), name + ".json"), settings);
            if (problems.Count > 0)
            {
                foreach (var p in problems) Console.Error.WriteLine($"{name}: {p}");
                Console.Error.WriteLine($"Picture '{file}' made a level that does not pass the level checks; nothing was written.");
                return 1;
            }
            // Reached only by a level that passed, so a rejected picture does not even create the
            // levels folder.
            Directory.CreateDirectory(folder);
            // The configuration last: until it is in place the game does not list the level.
            foreach (var target in targets.Reverse())
                File.Move(Path.Combine(UserLevels.Folder(staging), Path.GetFileName(target)), target, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The level '{name}' cannot be written to {folder}: {e.Message}");
            return 1;
        }
        finally
        {
            // Runs after success, a failed check and a write error alike. Trouble while deleting
            // is swallowed so that it cannot replace the exit code already decided.
            try { if (Directory.Exists(staging)) Directory.Delete(staging, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var q = level.Picture;
        foreach (var note in q.Notes) Console.WriteLine($"  {note}");
        // Cutting to seven characters keeps the # and six digits of a colour. The first team is
        // the player's, which is why it is named apart.
        Console.WriteLine($"{name}: {q.Width} x {q.Height}, {q.Opaque} voxels, {q.Teams.Count} teams ({string.Join(", ", q.Teams.Select(t => t.ToHtml()[..7]))}; yours is {q.Teams[0].ToHtml()[..7]})");
        foreach (var target in targets) Console.WriteLine($"  wrote {target}");
        Console.WriteLine($"The level passes the level checks and plays after the shipped levels (--data-dir {data}).");
        return 0;
    }

    /// <summary>
    /// Splits the arguments into options and two positional values and throws ArgumentException for
    /// whatever does not fit. Options may stand before, between or after the positional values, and
    /// a repeated one takes its last value.
    /// </summary>
    static (string File, string Name, string DataDir, bool Replace, PictureOptions Options) Parse(string[] args)
    {
        var options = new PictureOptions();
        var positional = new List<string>();
        string dataDir = null;
        bool replace = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                // A following argument that starts with two dashes counts as a missing value, so
                // "--size --replace" is an error. One dash is let through: "--size -5" fails in
                // the range test with a clearer message.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{a} needs a value.");
                // Moves the loop's own index on, so the value is not read again as a positional
                // argument.
                return args[++i];
            }
            int NextInt(int min, int max)
            {
                string v = Next();
                // Both limits are allowed values, and the invariant culture makes parsing
                // independent of the machine's language.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException($"{a} needs a whole number from {min} to {max}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--size": options.Size = NextInt(PictureOptions.MIN_SIZE, PictureOptions.MAX_SIZE); break;
                case "--colors": options.Colors = NextInt(PictureOptions.MIN_COLORS, PictureOptions.MAX_COLORS); break;
                case "--player-color": options.PlayerColor = PictureOptions.ParseColor(a, Next()); break;
                case "--data-dir": dataDir = Next(); break;
                case "--replace": replace = true; break;
                default:
                    // A picture whose name begins with a dash has to be given with a folder in
                    // front, such as ./-photo.png.
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option '{a}'.");
                    positional.Add(a);
                    break;
            }
        }
        if (positional.Count != 2) throw new ArgumentException("give the picture and the level's name, for example: import-picture photo.jpg Holiday");
        // Spaces around the name are dropped before the test, so " Holiday " becomes Holiday. The
        // test looks at the length first, because reading the first character of an empty name
        // would throw.
        string name = positional[1].Trim();
        // A name, not a path: the verb only writes inside the levels folder.
        if (name.Length == 0 || name.Length > 64 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is ' ' or '-' or '_') || !char.IsAsciiLetterOrDigit(name[0]))
            throw new ArgumentException($"'{positional[1]}' is not a level name (letters, digits, spaces, '-' and '_', starting with a letter or digit, at most 64).");
        return (positional[0], name, dataDir, replace, options);
    }

    /// <summary>The three files under <paramref name="root"/>/levels, paths in them relative to <paramref name="root"/>.</summary>
    public static void Write(ImportedLevel level, string root)
    {
        string dir = UserLevels.Folder(root);
        Directory.CreateDirectory(dir);
        // These relative paths, with forward slashes, are what the files record; they are joined
        // to the root only for writing.
        string image = $"{UserLevels.FOLDER}/{level.Name}.png", colours = $"{UserLevels.FOLDER}/{level.Name}.colors.json";
        var q = level.Picture;
        PngWriter.Write(Path.Combine(root, image), q.Width, q.Height, q.Pixels);
        var setup = new ColorSetupSO { LevelImage = image, ColorConfigs = level.Setup.ColorConfigs };
        File.WriteAllText(Path.Combine(root, colours), setup.ToJson() + "\n");
        // LevelImage and ColorSetup tie the three files together and must match the names written
        // above. Source keeps the picture's file name without its folder.
        var config = new Dictionary<string, object>
        {
            ["Name"] = level.Name,
            ["LevelImage"] = image,
            ["ColorSetup"] = colours,
            ["LevelObjectConfigurations"] = Array.Empty<object>(),
            ["Source"] = Path.GetFileName(level.Source),
        };
        File.WriteAllText(Path.Combine(root, UserLevels.FOLDER, level.Name + ".json"), JsonSerializer.Serialize(config, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
