using StbImageSharp;

namespace PaintArena.Engine;

/// <summary>What stopped a picture from being read.</summary>
public enum PixelImageFailure { NotFound, Unreadable, NotAPicture, HeaderUnreadable, TooLarge, Damaged, Undecodable }

/// <summary>Why a picture cannot be read; <see cref="Failure"/> lets callers word it their own way.</summary>
public sealed class PixelImageException : Exception
{
    public PixelImageFailure Failure { get; }
    /// <summary>The size the header declares, once it could be read.</summary>
    public int DeclaredWidth { get; }
    public int DeclaredHeight { get; }

    public PixelImageException(PixelImageFailure failure, string message, Exception inner = null, int declaredWidth = 0, int declaredHeight = 0)
        : base(message, inner)
    {
        Failure = failure;
        DeclaredWidth = declaredWidth;
        DeclaredHeight = declaredHeight;
    }
}

/// <summary>
/// The pixels of a PNG or JPEG, decoded to RGBA, rows top first. The header's size is checked
/// against the caller's limit and against what the file holds before the decoder runs, so a small
/// file that declares a huge picture is refused without filling memory.
/// </summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes a pixel (red, green, blue, alpha), rows top first.</summary>
    public byte[] Rgba { get; }

    PixelImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Reads at most <paramref name="maxFileBytes"/> of the file and decodes it; see <see cref="FromBytes"/>.</summary>
    public static PixelImage FromFile(string path, long maxFileBytes, Func<int, int, bool> sizeAllowed)
    {
        var bytes = ReadChecked(path, maxFileBytes, sizeAllowed, out int width, out int height);
        return Decode(bytes, width, height);
    }

    /// <summary>Reads at most <paramref name="maxFileBytes"/> of the file and checks its header as
    /// <see cref="ReadSize"/> does, without decoding: for callers that want only the size, or whose own
    /// decoder (the GPU upload) takes the checked bytes.</summary>
    public static byte[] ReadChecked(string path, long maxFileBytes, Func<int, int, bool> sizeAllowed, out int width, out int height)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, maxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            bool missing = e is FileNotFoundException or DirectoryNotFoundException;
            throw new PixelImageException(missing ? PixelImageFailure.NotFound : PixelImageFailure.Unreadable, missing ? "file not found" : e.Message, e);
        }
        (width, height) = ReadSize(bytes, sizeAllowed);
        return bytes;
    }

    /// <summary>Decodes a PNG or JPEG whose declared size <paramref name="sizeAllowed"/> accepts.</summary>
    public static PixelImage FromBytes(byte[] bytes, Func<int, int, bool> sizeAllowed)
    {
        var (width, height) = ReadSize(bytes, sizeAllowed);
        return Decode(bytes, width, height);
    }

    static PixelImage Decode(byte[] bytes, int width, int height)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new PixelImageException(PixelImageFailure.Undecodable, "not a readable picture (" + e.Message + ")", e, width, height); }
        if (image?.Data == null || image.Width != width || image.Height != height)
            throw new PixelImageException(PixelImageFailure.Undecodable, "not a readable picture", null, width, height);
        return new PixelImage(image.Width, image.Height, image.Data);
    }

    /// <summary>Width and height from the header, checked in the order a caller reports: not a PNG or
    /// JPEG, header cut short, beyond <paramref name="sizeAllowed"/>, pixel data beyond the declared size.</summary>
    public static (int Width, int Height) ReadSize(byte[] bytes, Func<int, int, bool> sizeAllowed)
    {
        if (ImageHeader.FormatOf(bytes) == ImageHeader.Format.Unknown)
            throw new PixelImageException(PixelImageFailure.NotAPicture, "it is not a PNG or JPEG picture");
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height))
            throw new PixelImageException(PixelImageFailure.HeaderUnreadable, "its header cannot be read");
        if (sizeAllowed != null && !sizeAllowed(width, height))
            throw new PixelImageException(PixelImageFailure.TooLarge, $"it is {width} x {height}, more than is allowed", null, width, height);
        if (!ImageHeader.FitsItsSize(bytes, width, height))
            throw new PixelImageException(PixelImageFailure.Damaged, "it is cut short or damaged", null, width, height);
        return (width, height);
    }
}
