/*
 * Encodes a colour array as a PNG, optionally enlarged by a whole factor. Write assembles the
 * signature and the IHDR, IDAT and IEND chunks in memory, in the order the format requires, and
 * hands the finished bytes to AtomicFile in one go. Chunk frames each block with its length and
 * checksum, using BigEndian and the table-driven Crc.
 */
using System.IO.Compression;
using PaintArena.Engine;

namespace PaintArena.Desktop.Tools;

/// <summary>Writes 8-bit RGBA PNG files (for the level pictures the tools draw).</summary>
static class PngWriter
{
    static readonly uint[] s_Crc = MakeCrcTable();

    /// <summary>Pixels are given bottom row first, as the arena reads them. The file is written whole
    /// or not at all: an interrupted run never leaves a cut picture for the game to load.</summary>
    public static void Write(string path, int width, int height, Color[] bottomUpPixels, int scale = 1)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        int w = width * scale, h = height * scale;
        var header = new byte[13];
        BigEndian(header, 0, (uint)w);
        BigEndian(header, 4, (uint)h);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(file, "IHDR", header);

        // Each row takes one filter byte plus four bytes per pixel: a 128 x 128 picture needs 128
        // * 513 = 65664 bytes.
        var raw = new byte[h * (w * 4 + 1)];
        int o = 0;
        // PNG stores the top row first while the input starts at the bottom, so y runs downwards.
        for (int y = h - 1; y >= 0; y--)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < w; x++)
            {
                // Integer division repeats source pixels: at scale 12, output columns 0 to 11 all
                // read source column 0.
                var c = bottomUpPixels[(y / scale) * width + x / scale];
                raw[o++] = Color.ToByte(c.r); raw[o++] = Color.ToByte(c.g); raw[o++] = Color.ToByte(c.b); raw[o++] = Color.ToByte(c.a);
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that flushes its last block
        // and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        // GetBuffer may return an array longer than the content, so it is cut to Length.
        AtomicFile.Write(path, file.GetBuffer().AsSpan(0, (int)file.Length));
    }

    /// <summary>
    /// The checksum covers the type and the data but not the length, which is why those two are
    /// joined in body first.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = s_Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
