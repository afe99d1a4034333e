/*
 * Turns the argument list into one object of plain fields that the start-up code reads. Parse
 * walks the list once, left to right: a switch picks the field for each option, and local helpers
 * fetch and check the value after it. A field whose option is absent keeps its initial value, and
 * null means not given. The first bad argument ends the parse with an exception, so a half-filled
 * object never reaches the caller. When an option is repeated, the later value wins.
 */
using System.Globalization;
using PaintArena.Engine;
using PaintArena.Game.Pictures;

namespace PaintArena.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public bool Autoplay;
    public bool Idle;
    /// <summary>
    /// Null sets no number of matches. In a headless run, giving this without Frames also lifts the
    /// default limit of 600 frames.
    /// </summary>
    public int? Levels;
    public int? Frames;
    public int Seed = 1;
    public string Screenshot;
    public string Scene;
    public int? Level;
    /// <summary>
    /// Null unless --data-dir is given; Main then overwrites it with the folder StartupChecks
    /// returns, so code after that reads the final path.
    /// </summary>
    public string DataDir;
    public bool Reset;
    public bool NoAds;
    public bool NoMsaa;
    public bool Verbose;
    public bool Cheats;
    public int Width = 540, Height = 960;
    public const int MaxWindowSide = 16384;

    /// <summary>Whether --size was given; otherwise the window opens at the size it last had.</summary>
    public bool SizeGiven;
    public bool Fullscreen;
    public string Picture;
    /// <summary>
    /// Main hands this, Colors and PlayerColor to the picture import only when Picture is set.
    /// </summary>
    public int PictureSize = PictureOptions.DEFAULT_SIZE;
    public int Colors = PictureOptions.DEFAULT_COLORS;
    public Color? PlayerColor;

    /// <summary>
    /// Printed by --help and after a parse error. The text is kept by hand: a new case in Parse, or
    /// a changed default or limit, needs its line changed here too.
    /// </summary>
    public const string Usage = """
        usage: paintarena [options]
               paintarena tool VERB [args]

          --headless          run without a window, at a fixed 1/60 s per frame
          --autoplay          a bot plays the player
          --idle              the bot goes through the screens but the player never moves
          --levels N          play N matches, then exit
          --frames N          exit after N frames
          --seed N            seed of the game's randomness (default 1)
          --screenshot FILE   write the last frame as PNG (windowed)
          --scene NAME        start in this scene
          --level N           start at this level number
          --data-dir DIR      keep settings, saves and logs in DIR
          --reset             clear stored progress and settings before starting
          --no-ads            run without the ad provider
          --no-msaa           draw without multisampling (already off on software OpenGL)
          --size WxH          window size (default: the last one used, else 540x960)
          --fullscreen        start in borderless fullscreen (F11 or Alt+Enter toggles it)
          --verbose           show the game's log lines on the console, not only warnings and errors
          --cheats            turn on the testers' keys (C: ten coins, F9: a demo ad)
          --picture FILE      play this PNG or JPEG as the level
          --picture-size N    its arena's longer side in voxels (default 40, at most 128)
          --colors K          its teams, 2 to 5 (default 3)
          --player-color #RRGGBB  play the team nearest this colour (default: the largest)
          --help              this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the loop's own index onto it, so the
            // value is not read as an option next. With "--frames 300" at i = 0, i becomes 1 here
            // and the loop goes on at 2.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            // Refuses a leading dash, so "--picture --idle" reports the missing file instead of
            // taking "--idle" as its name. A file that does start with a dash can be given as
            // "./-name.png".
            string NextPath()
            {
                string v = Next();
                if (v.StartsWith('-')) throw new ArgumentException($"{a} needs a file, not the option '{v}'.");
                return v;
            }
            // Both bounds are inclusive. Text that is no integer or overflows an int fails
            // TryParse and gets the same message as a number out of range; the upper bound is
            // named only when the caller set one.
            int NextInt(int min, int max = int.MaxValue)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException(max == int.MaxValue
                        ? $"{a} needs a whole number of at least {min}, not '{v}'."
                        : $"{a} needs a whole number from {min} to {max}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                // Sets both flags, because the idle player is still run by the bot.
                case "--idle": o.Autoplay = o.Idle = true; break;
                case "--levels": o.Levels = NextInt(1); break;
                case "--frames": o.Frames = NextInt(1); break;
                // With int.MinValue as the minimum, negative seeds and zero are accepted.
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--level": o.Level = NextInt(1); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--reset": o.Reset = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--cheats": o.Cheats = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--picture": o.Picture = NextPath(); break;
                case "--picture-size": o.PictureSize = NextInt(PictureOptions.MIN_SIZE, PictureOptions.MAX_SIZE); break;
                case "--colors": o.Colors = NextInt(PictureOptions.MIN_COLORS, PictureOptions.MAX_COLORS); break;
                case "--player-color": o.PlayerColor = PictureOptions.ParseColor(a, Next()); break;
                case "--size":
                {
                    string v = Next();
                    // "800x600" gives two numbers and passes; "800", "800x" and "800X600" fail, as
                    // the split needs a small x with a number on each side. TryParse writes
                    // straight into the fields and leaves 0 on failure, but the throw then
                    // discards the object.
                    var parts = v.Split('x');
                    // No display is wider than 16384 pixels; beyond that the window system fails before the game can shrink it.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height)
                        || o.Width < 64 || o.Height < 64 || o.Width > MaxWindowSide || o.Height > MaxWindowSide)
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT from 64x64 to {MaxWindowSide}x{MaxWindowSide}, not '{v}'.");
                    o.SizeGiven = true;
                    break;
                }
                // --help and -h would land here as well; Main answers them before it calls Parse.
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}
