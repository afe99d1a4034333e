namespace PaintArena.Engine;

/// <summary>A picture a material can show: a file under the assets folder, or pixels made in code.</summary>
public sealed class Texture
{
    public readonly string name;
    /// <summary>Path relative to the assets folder, or null for a texture made from pixels.</summary>
    public readonly string path;
    Color[] m_Pixels;
    int m_Version;

    public int width { get; private set; }
    public int height { get; private set; }
    public int version => m_Version;

    Texture(string name, string path, int width, int height, Color[] pixels)
    {
        this.name = name; this.path = path; this.width = width; this.height = height; m_Pixels = pixels;
    }

    public static Texture FromFile(string assetPath, string name = null)
        => new(name ?? Path.GetFileNameWithoutExtension(assetPath), assetPath ?? throw new ArgumentNullException(nameof(assetPath)), 0, 0, null);

    /// <summary>A texture from pixels, bottom row first.</summary>
    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels == null || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}': {pixels?.Length ?? 0} pixels do not fill {width} x {height}.");
        return new Texture(name, null, width, height, pixels);
    }

    /// <summary>The pixels of a texture made in code (bottom row first); null for a file texture.</summary>
    public Color[] GetPixels() => m_Pixels;

    public void SetPixels(Color[] pixels)
    {
        if (path != null) throw new InvalidOperationException($"Texture '{name}' is read from '{path}'.");
        if (pixels == null || pixels.Length != width * height) throw new ArgumentException($"Texture '{name}' needs {width * height} pixels.");
        m_Pixels = pixels;
        m_Version++;
    }

    public override string ToString() => $"Texture '{name}'";
}
