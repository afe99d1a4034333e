using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>Picture files of the assets folder for the GPU. They are outside input: a regular file of
/// bounded size whose header <see cref="PixelImage"/> checks before raylib decodes it.</summary>
static class AssetPicture
{
    const int MaxSide = 4096;
    const long MaxFileBytes = 32L << 20;

    /// <summary>The decoded picture (width 0 when raylib cannot decode it); throws
    /// <see cref="InvalidDataException"/> with the reason when the checks refuse the file.</summary>
    public static Raylib_cs.Image Load(string file)
    {
        byte[] data;
        try { data = PixelImage.ReadChecked(file, MaxFileBytes, (w, h) => w <= MaxSide && h <= MaxSide, out _, out _); }
        catch (PixelImageException e) when (e.Failure == PixelImageFailure.TooLarge)
        {
            throw new InvalidDataException($"it is {e.DeclaredWidth} x {e.DeclaredHeight}; at most {MaxSide} x {MaxSide} is drawn", e);
        }
        catch (PixelImageException e) { throw new InvalidDataException(e.Message, e); }
        return Raylib.LoadImageFromMemory(ImageHeader.FormatOf(data) == ImageHeader.Format.Png ? ".png" : ".jpg", data);
    }
}
