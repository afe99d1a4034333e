using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Pictures;

/// <summary>A picture made into a level, in memory: its pixels, its colour setup and its name.</summary>
public sealed class ImportedLevel
{
    public string Name;
    public string Source;
    public QuantizedPicture Picture;
    public ColorSetupSO Setup;

    public LevelPicture LevelPicture => LevelPicture.FromPixels(Picture.Width, Picture.Height, Picture.Pixels, Name);

    /// <summary>A level configuration that plays this picture (no level objects).</summary>
    public HCLevelConfig ToLevelConfig(GameConfig gameConfig)
        => new() { name = Name, m_GameConfig = gameConfig, LevelImage = LevelPicture, ColorSetup = Setup };
}

/// <summary>
/// Reads a PNG or JPEG and makes a level of it (see <see cref="PictureQuantizer"/>). The size in the
/// file's header is checked before anything is decoded, so a huge picture is refused without
/// filling memory.
/// </summary>
public static class PictureImport
{
    public const long MAX_FILE_BYTES = 256L << 20;
    public const int MAX_SIDE = 16384;
    public const long MAX_PIXELS = 48_000_000;

    public static ImportedLevel FromFile(string path, PictureOptions options, ArenaSettings arena, IReadOnlyList<Color> grounds, string name = null)
    {
        string file = path;
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) throw new PictureImportException(file ?? "", "no picture file is named");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new PictureImportException(file, Directory.Exists(path) ? "it is a folder, not a picture" : "file not found");
            if (info.Length > MAX_FILE_BYTES) throw new PictureImportException(file, $"the file is {info.Length >> 20} MB; at most {MAX_FILE_BYTES >> 20} MB is read");
            bytes = BoundedFile.ReadAllBytes(path, MAX_FILE_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new PictureImportException(file, "it cannot be read (" + e.Message + ")", e);
        }
        return FromBytes(file, bytes, options, arena, grounds, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public static ImportedLevel FromBytes(string file, byte[] bytes, PictureOptions options, ArenaSettings arena, IReadOnlyList<Color> grounds, string name)
    {
        PixelImage image;
        try { image = PixelImage.FromBytes(bytes, SizeAllowed); }
        catch (PixelImageException e) { throw Refusal(file, e); }
        var picture = PictureQuantizer.Quantize(file, image.Width, image.Height, image.Rgba, options, arena);
        var setup = new ColorSetupSO
        {
            name = name + " colours",
            ColorConfigs = picture.Teams.Select(t => TeamColors.For(t, grounds)).ToArray(),
        };
        return new ImportedLevel { Name = name, Source = file, Picture = picture, Setup = setup };
    }

    /// <summary>Width and height from the header; refuses what is not a PNG or JPEG, and sizes beyond
    /// the limits. Read here rather than by the decoder, which gives no size for pictures it would not decode.</summary>
    public static (int Width, int Height) Header(string file, byte[] bytes)
    {
        try { return PixelImage.ReadSize(bytes, SizeAllowed); }
        catch (PixelImageException e) { throw Refusal(file, e); }
    }

    static bool SizeAllowed(int width, int height) => width <= MAX_SIDE && height <= MAX_SIDE && (long)width * height <= MAX_PIXELS;

    static PictureImportException Refusal(string file, PixelImageException e) => e.Failure switch
    {
        PixelImageFailure.TooLarge => new PictureImportException(file, $"it is {e.DeclaredWidth} x {e.DeclaredHeight}; at most {MAX_SIDE} pixels a side and {MAX_PIXELS / 1_000_000} million pixels are read"),
        PixelImageFailure.Undecodable => new PictureImportException(file, "it is " + e.Message, e.InnerException),
        _ => new PictureImportException(file, e.Message),
    };

    /// <summary>The ground colours of the palettes under <paramref name="assetsRoot"/>, or the shipped ones when none can be read.</summary>
    public static List<Color> PaletteGrounds(string assetsRoot)
    {
        var grounds = new List<Color>();
        string folder = Path.Combine(assetsRoot, "palettes");
        if (Directory.Exists(folder))
            foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                if (Path.GetFileName(path) == PaletteAssets.IndexFile) continue;
                try
                {
                    foreach (var c in PaletteAssets.LoadPalette(path, Path.GetFileNameWithoutExtension(path)).colorConfigs)
                        if (c.Label == "Ground") grounds.Add(c.Color);
                }
                catch (InvalidDataException) { }
            }
        if (grounds.Count == 0) grounds.AddRange(TeamColors.DefaultGrounds);
        return grounds;
    }
}
