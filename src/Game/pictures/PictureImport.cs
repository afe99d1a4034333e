using Halvo.Tech;
using PaintArena.Engine;
using StbImageSharp;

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
        var (width, height) = Header(file, bytes);
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new PictureImportException(file, "it is not a readable picture (" + e.Message + ")", e); }
        if (image?.Data == null || image.Width != width || image.Height != height)
            throw new PictureImportException(file, "it is not a readable picture");
        var picture = PictureQuantizer.Quantize(file, image.Width, image.Height, image.Data, options, arena);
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
        if (ImageHeader.FormatOf(bytes) == ImageHeader.Format.Unknown) throw new PictureImportException(file, "it is not a PNG or JPEG picture");
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height))
            throw new PictureImportException(file, "its header cannot be read");
        if (width > MAX_SIDE || height > MAX_SIDE || (long)width * height > MAX_PIXELS)
            throw new PictureImportException(file, $"it is {width} x {height}; at most {MAX_SIDE} pixels a side and {MAX_PIXELS / 1_000_000} million pixels are read");
        if (!ImageHeader.FitsItsSize(bytes, width, height)) throw new PictureImportException(file, "it is cut short or damaged");
        return (width, height);
    }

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
