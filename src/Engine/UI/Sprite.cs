using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A picture for an image: either a texture file under the assets folder or, with no path,
/// one of the renderer's built-in shapes named by <see cref="name"/> (see <see cref="Builtin"/>).
/// <see cref="border"/> (left, bottom, right, top, in the picture's pixels) keeps the edges
/// of a sliced picture unstretched.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    /// <summary>Path relative to the assets folder, or none for a built-in shape.</summary>
    public string texturePath { get; }
    Vector2 m_Size;
    bool m_SizeRead;

    /// <summary>Size of the picture in pixels: as given, else read from the file's header under the
    /// assets folder by <see cref="PixelImage"/>'s checks; zero for built-in shapes and for files it refuses.</summary>
    public Vector2 size
    {
        get
        {
            if (m_Size == Vector2.Zero && !m_SizeRead && texturePath != null)
            {
                m_SizeRead = true;
                m_Size = ReadSize(texturePath);
            }
            return m_Size;
        }
    }

    /// <summary>Largest picture file read for its size; the renderer reads no larger one.</summary>
    const long MaxFileBytes = 32L << 20;

    static Vector2 ReadSize(string relativePath)
    {
        string root = Runtime.Current?.AssetsPath;
        if (root == null) return Vector2.Zero;
        try
        {
            PixelImage.ReadChecked(BoundedFile.ResolveInside(root, relativePath), MaxFileBytes, null, out int width, out int height);
            return new Vector2(width, height);
        }
        catch (InvalidDataException) { return Vector2.Zero; }
        catch (PixelImageException) { return Vector2.Zero; }
    }
    public Vector4 border { get; }

    public Sprite(string name, string texturePath = null, Vector2 size = default, Vector4 border = default)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.texturePath = texturePath;
        m_Size = size;
        this.border = border;
    }

    public bool isBuiltin => texturePath == null;

    public static Sprite FromFile(string texturePath, Vector2 size = default, Vector4 border = default)
        => new(Path.GetFileNameWithoutExtension(texturePath), texturePath, size, border);

    /// <summary>Shapes every renderer draws without a file.</summary>
    public static class Builtin
    {
        /// <summary>A plain rectangle (an image without a sprite draws the same).</summary>
        public static readonly Sprite Rectangle = new("Rectangle");
        /// <summary>A rectangle with rounded corners (radius a fifth of the shorter side).</summary>
        public static readonly Sprite RoundedRectangle = new("RoundedRectangle");
        /// <summary>A filled circle (an ellipse in a non-square rect).</summary>
        public static readonly Sprite Circle = new("Circle");
        /// <summary>A ring: a circle's outline.</summary>
        public static readonly Sprite Ring = new("Ring");
    }

    public override string ToString() => texturePath ?? name;
}
