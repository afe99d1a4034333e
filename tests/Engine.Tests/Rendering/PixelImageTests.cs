/*
 * Tests the picture reader against PNG files built in memory, so no binary samples are needed. Png
 * writes the scanlines, compresses them and wraps them with Chunk, which seals each chunk with
 * Crc; the tests then pass the bytes on whole, cut or replaced. The last two tests go through the
 * file system, one with a path that does not exist and one with sprites in a temporary assets
 * folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PaintArena.Engine.Tests.Rendering;

public class PixelImageTests
{
    // A 2 x 2 RGBA PNG: red, green on the top row; blue, white below.
    static readonly byte[] s_Rgba = { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 };

    /// <summary>
    /// Expects at least width * height * 4 bytes, top row first. Each row is preceded by filter
    /// byte 0, meaning unfiltered, so a 2 x 2 picture gives 2 * (1 + 8) = 18 bytes before
    /// compression.
    /// </summary>
    static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int row = 0; row < height; row++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, row * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The compressor has to be disposed before packed is read, because only then are the last
        // bytes of the stream written.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, and colour type 6 on the next line for RGBA. The remaining
        // header bytes stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// The 12 extra bytes are length, type and checksum, four each. The length counts the data
    /// alone, while the checksum covers type and data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var buffer = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        for (int i = 0; i < 4; i++) buffer[4 + i] = (byte)type[i];
        data.CopyTo(buffer, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(8 + data.Length), Crc(buffer.AsSpan(4, 4 + data.Length)));
        s.Write(buffer);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit: it starts with all bits set and is
    /// inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Decodes_to_rgba_top_row_first()
    {
        var image = PixelImage.FromBytes(Png(2, 2, s_Rgba), (w, h) => true);
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(s_Rgba, image.Rgba);
    }

    public static TheoryData<string, PixelImageFailure> Refused => new()
    {
        { "text", PixelImageFailure.NotAPicture },
        { "signature only", PixelImageFailure.HeaderUnreadable },
        { "beyond the limit", PixelImageFailure.TooLarge },
        { "cut short", PixelImageFailure.Damaged },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_before_decoding_with_the_reason(string what, PixelImageFailure failure)
    {
        byte[] png = Png(2, 2, s_Rgba);
        // Cutting 20 bytes removes the 12-byte IEND chunk, the 4-byte checksum of IDAT and the
        // last 4 bytes of its data. The header stays whole, so the failure is Damaged and not
        // HeaderUnreadable.
        byte[] bytes = what switch
        {
            "text" => "not a picture"u8.ToArray(),
            "signature only" => png[..8],
            "cut short" => png[..(png.Length - 20)],
            _ => png,
        };
        // The callback accepts or rejects the declared size. It says no in the "beyond the limit"
        // case alone, where a width of 2 is not below 2, so the other cases must fail for their
        // own reasons.
        var e = Assert.Throws<PixelImageException>(() => PixelImage.FromBytes(bytes, (w, h) => what != "beyond the limit" || w < 2));
        Assert.Equal(failure, e.Failure);
        if (failure == PixelImageFailure.TooLarge) Assert.Equal((2, 2), (e.DeclaredWidth, e.DeclaredHeight));
    }

    [Fact]
    public void A_missing_file_is_reported_as_not_found()
    {
        string path = Path.Combine(Path.GetTempPath(), "pixel-image-" + Guid.NewGuid().ToString("N") + ".png");
        var e = Assert.Throws<PixelImageException>(() => PixelImage.FromFile(path, 1 << 20, null));
        Assert.Equal(PixelImageFailure.NotFound, e.Failure);
        Assert.Equal("file not found", e.Message);
    }

    [Fact]
    public void A_sprite_reads_its_size_through_the_checked_reader_and_is_zero_for_what_it_refuses()
    {
        string root = Path.Combine(Path.GetTempPath(), "pixel-image-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(assets);
        // Unequal sides, so that swapped width and height would be noticed.
        byte[] png = Png(2, 3, new byte[2 * 3 * 4]);
        File.WriteAllBytes(Path.Combine(assets, "ok.png"), png);
        File.WriteAllBytes(Path.Combine(assets, "cut.png"), png[..(png.Length - 20)]);
        File.WriteAllText(Path.Combine(assets, "text.png"), "not a picture");
        // A valid picture, so its zero size below must come from where it lies and not from its
        // content.
        File.WriteAllBytes(Path.Combine(root, "outside.png"), png);
        try
        {
            // Scoped to the try block, so the runtime is disposed before the folder under it is
            // deleted.
            using var runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(root, "data"), AssetsPath = assets, Headless = true });
            Assert.Equal(new System.Numerics.Vector2(2, 3), Sprite.FromFile("ok.png").size);
            foreach (var refused in new[] { "cut.png", "text.png", "missing.png", "../outside.png", root + "/outside.png" })
                Assert.Equal(System.Numerics.Vector2.Zero, Sprite.FromFile(refused).size);
            // A size given is kept without reading the file.
            Assert.Equal(new System.Numerics.Vector2(7, 8), Sprite.FromFile("text.png", new System.Numerics.Vector2(7, 8)).size);
        }
        finally { Directory.Delete(root, true); }
    }
}
