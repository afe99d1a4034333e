using PaintArena.Engine;

/// <summary>Why a level picture cannot be used; the message names the file.</summary>
public sealed class LevelPictureException : Exception
{
    public string File { get; }

    public LevelPictureException(string file, string reason, Exception inner = null)
        : this(file, $"Level picture '{file}' cannot be used: {reason}", inner, 0) { }

    LevelPictureException(string file, string message, Exception inner, int _)
        : base(Log.Printable(message), inner) => File = file;

    /// <summary>A failure whose message already says what is wrong (a level configuration that cannot be read).</summary>
    public static LevelPictureException WithMessage(string file, string message) => new(file, message, null, 0);
}

/// <summary>
/// A level picture whose pixels can be read: the texture the arena is built from. Pixels are kept
/// row after row, left to right, bottom row first, as the arena builder walks them. A picture made
/// from a file decodes on first use, so a broken file is reported where the level is built.
/// </summary>
public sealed class LevelPicture
{
    /// <summary>Largest side a level picture may have: one voxel per pixel, built in one frame.</summary>
    public const int MaxSide = 128;
    /// <summary>Largest picture file read; a level picture of <see cref="MaxSide"/> a side is far smaller.</summary>
    public const long MaxFileBytes = 4L << 20;

    readonly string m_Path;
    readonly int m_MaxSide = MaxSide;
    Color[] m_Pixels;
    int m_Width, m_Height;
    LevelPictureException m_Failure;

    /// <summary>The file name (or given name) used in messages.</summary>
    public string name { get; }

    public int width { get { Decode(); return m_Width; } }
    public int height { get { Decode(); return m_Height; } }

    LevelPicture(string path, string name, int maxSide = MaxSide)
    {
        m_Path = path;
        this.name = name;
        m_MaxSide = maxSide;
    }

    /// <summary>A picture read from a PNG or JPEG on first use. Its header must declare at most
    /// <paramref name="maxSide"/> pixels a side: the size is checked before anything is decoded.</summary>
    public static LevelPicture FromFile(string path, string displayName = null, int maxSide = MaxSide)
        => new(path, displayName ?? path, maxSide);

    /// <summary>A picture that cannot be used, for a level whose configuration could not be read:
    /// building it reports <paramref name="reason"/> like any unusable picture, so the level can be skipped.</summary>
    public static LevelPicture Unusable(string name, string reason)
        => new(null, name) { m_Failure = LevelPictureException.WithMessage(name, reason) };

    /// <summary>A picture from pixels given bottom row first.</summary>
    public static LevelPicture FromPixels(int width, int height, Color[] bottomUpPixels, string name = "picture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (bottomUpPixels == null || bottomUpPixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels.", nameof(bottomUpPixels));
        return new LevelPicture(null, name) { m_Width = width, m_Height = height, m_Pixels = bottomUpPixels };
    }

    /// <summary>Decodes now; false with the reason when the file cannot be used.</summary>
    public bool TryLoad(out LevelPictureException failure)
    {
        try { Decode(); failure = null; return true; }
        catch (LevelPictureException e) { failure = e; return false; }
    }

    /// <summary>All pixels, bottom row first. The array is shared: do not change it.</summary>
    public Color[] GetPixels()
    {
        Decode();
        return m_Pixels;
    }

    void Decode()
    {
        if (m_Pixels != null) return;
        if (m_Failure != null) throw m_Failure;
        try
        {
            PixelImage image;
            try { image = PixelImage.FromFile(m_Path, MaxFileBytes, (w, h) => w <= m_MaxSide && h <= m_MaxSide); }
            catch (PixelImageException e)
            {
                string reason = e.Failure == PixelImageFailure.TooLarge
                    ? $"it is {e.DeclaredWidth} x {e.DeclaredHeight}; at most {m_MaxSide} x {m_MaxSide} is allowed"
                    : e.Message;
                throw new LevelPictureException(name, reason, e.InnerException);
            }
            m_Width = image.Width;
            m_Height = image.Height;
            m_Pixels = ToBottomUp(image.Rgba, m_Width, m_Height);
        }
        catch (LevelPictureException e)
        {
            m_Failure = e;
            throw;
        }
    }

    // The decoder gives rows top first; the arena counts rows from the bottom.
    static Color[] ToBottomUp(byte[] rgba, int w, int h)
    {
        var pixels = new Color[w * h];
        for (int row = 0; row < h; row++)
        {
            int src = (h - 1 - row) * w * 4;
            int dst = row * w;
            for (int col = 0; col < w; col++, src += 4)
                pixels[dst + col] = Color.FromBytes(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        return pixels;
    }

    public override string ToString() => name;
}
