using PaintArena.Engine;
using Raylib_cs;
using EngineTexture = PaintArena.Engine.Texture;

namespace PaintArena.Desktop;

/// <summary>The GPU copies of material textures: files under the assets folder, or pixels made in
/// code (re-uploaded when they change). A texture that cannot be loaded is reported once and drawn white.</summary>
sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<EngineTexture, (Texture2D tex, int version, bool ok)> m_Loaded = new();

    /// <summary>The GL texture id for <paramref name="t"/>, or 0 when it cannot be shown.</summary>
    public uint IdOf(EngineTexture t, string assetsPath)
    {
        if (m_Loaded.TryGetValue(t, out var e) && e.version == t.version) return e.ok ? e.tex.Id : 0;
        if (e.ok) Raylib.UnloadTexture(e.tex);
        var loaded = Load(t, assetsPath);
        m_Loaded[t] = (loaded ?? default, t.version, loaded != null);
        return loaded?.Id ?? 0;
    }

    static Texture2D? Load(EngineTexture t, string assetsPath)
    {
        if (t.path != null)
        {
            string file;
            Raylib_cs.Image img;
            // Texture files are outside input: inside the assets folder, then the checked read.
            try
            {
                file = BoundedFile.ResolveInside(assetsPath, t.path);
                if (!File.Exists(file))
                {
                    Log.Warning($"The texture '{t.name}' names '{file}', which does not exist; it is drawn white.");
                    return null;
                }
                img = AssetPicture.Load(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"The texture '{t.name}' ('{t.path}') cannot be used ({e.Message}); it is drawn white.");
                return null;
            }
            if (img.Width == 0)
            {
                Log.Warning($"The texture file '{file}' could not be read as a picture; it is drawn white.");
                return null;
            }
            // Meshes put v = 0 at the bottom of a picture; files store the top row first.
            Raylib.ImageFlipVertical(ref img);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
        var pixels = t.GetPixels();
        var bytes = new byte[t.width * t.height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[4 * i] = PaintArena.Engine.Color.ToByte(pixels[i].r);
            bytes[4 * i + 1] = PaintArena.Engine.Color.ToByte(pixels[i].g);
            bytes[4 * i + 2] = PaintArena.Engine.Color.ToByte(pixels[i].b);
            bytes[4 * i + 3] = PaintArena.Engine.Color.ToByte(pixels[i].a);
        }
        uint id;
        fixed (byte* p = bytes) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        var made = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(made, TextureFilter.Point);
        return made;
    }

    public void Dispose()
    {
        foreach (var e in m_Loaded.Values) if (e.ok) Raylib.UnloadTexture(e.tex);
        m_Loaded.Clear();
    }
}
