namespace PaintArena.Engine;

/// <summary>
/// The size a PNG or JPEG declares in its header, read without decoding: a small file can declare
/// a picture that takes gigabytes once decoded, so the size is checked before the decoder runs.
/// </summary>
public static class ImageHeader
{
    public enum Format { Unknown, Png, Jpeg }

    public static Format FormatOf(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47) return Format.Png;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return Format.Jpeg;
        return Format.Unknown;
    }

    /// <summary>Width and height from the header; false when the bytes are no PNG or JPEG or the header is cut short.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        var size = FormatOf(bytes) switch
        {
            Format.Png => PngSize(bytes),
            Format.Jpeg => JpegSize(bytes),
            _ => null,
        };
        (width, height) = size ?? (0, 0);
        return size != null && width > 0 && height > 0;
    }

    /// <summary>False when a PNG is cut short, a chunk declares more bytes than the file holds, or its
    /// pixel data inflates to more than a <paramref name="width"/> x <paramref name="height"/> picture can
    /// need. The decoder sizes its buffers by what the file declares before reading, so one flipped length
    /// byte cost hundreds of megabytes, and a small file can inflate to gigabytes. JPEGs pass.</summary>
    public static bool FitsItsSize(ReadOnlySpan<byte> b, int width, int height)
    {
        if (FormatOf(b) != Format.Png) return true;
        using var data = new MemoryStream();
        int i = 8;
        while (true)
        {
            if (b.Length - i < 12) return false;
            long length = (long)b[i] << 24 | (long)b[i + 1] << 16 | (long)b[i + 2] << 8 | b[i + 3];
            if (length > b.Length - i - 12) return false;
            var type = b.Slice(i + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) data.Write(b.Slice(i + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) break;
            i += 12 + (int)length;
        }
        // Eight bytes a pixel (16-bit RGBA) and a filter byte a row, with room for the interlaced passes.
        long most = (long)height * (8L * width + 8) + 64;
        data.Position = 0;
        long inflated = 0;
        var buffer = new byte[16 << 10];
        try
        {
            using var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
            for (int n; inflated <= most && (n = z.Read(buffer)) > 0;) inflated += n;
        }
        // A damaged stream ends the count; what came out before it still counts.
        catch (Exception e) when (e is InvalidDataException or IOException) { }
        return inflated <= most;
    }

    static (int, int)? PngSize(ReadOnlySpan<byte> b)
    {
        // The first chunk is IHDR: width and height, big-endian.
        if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return null;
        long w = (long)b[16] << 24 | (long)b[17] << 16 | (long)b[18] << 8 | b[19];
        long h = (long)b[20] << 24 | (long)b[21] << 16 | (long)b[22] << 8 | b[23];
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }

    static (int, int)? JpegSize(ReadOnlySpan<byte> b)
    {
        // Walk the segments to the first start-of-frame marker, which holds height and width.
        int i = 2;
        while (i + 3 < b.Length)
        {
            if (b[i] != 0xFF) return null;
            int marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
            int length = b[i + 2] << 8 | b[i + 3];
            if (length < 2) return null;
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (i + 8 >= b.Length) return null;
                return (b[i + 7] << 8 | b[i + 8], b[i + 5] << 8 | b[i + 6]);
            }
            i += 2 + length;
        }
        return null;
    }
}
