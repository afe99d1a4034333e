/*
 * Paints the user interface with raylib from the items that UISystem collects. The constructor
 * loads the fonts and installs the text measuring function, so it needs an open window; Dispose
 * puts the estimating function back. Draw walks the items in list order, so later ones cover
 * earlier ones, and hands each to the text or the image path. Pictures are loaded on first use, or
 * ahead of play by Prepare, and both go through one cache keyed by relative path. Measuring and
 * drawing share a single UTF-8 buffer, so they must not run at the same time.
 */
using System.Numerics;
using System.Text;
using PaintArena.Engine;
using Raylib_cs;
using EngineColor = PaintArena.Engine.Color;
using EngineImage = PaintArena.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace PaintArena.Desktop;

/// <summary>
/// Draws the interface model over the scene: images (plain, rounded, circles, rings, pictures,
/// filled bars and pies) and texts in the shipped font, from two atlas sizes so small and large
/// labels both stay crisp. Also teaches the engine to measure text the way it is drawn.
/// </summary>
sealed unsafe class UiPainter : IDisposable
{
    const int SmallAtlas = 36, LargeAtlas = 96;
    const string RegularFile = "Comfortaa-Regular.ttf", BoldFile = "Comfortaa-Bold.ttf";

    readonly List<UIDrawItem> m_Items = new(256);
    /// <summary>
    /// A null value records a picture that was tried and could not be loaded, which keeps it from
    /// being read from disk again on each frame.
    /// </summary>
    readonly Dictionary<string, Texture2D?> m_Textures = new(64, StringComparer.Ordinal);
    Font m_RegularSmall, m_RegularLarge, m_BoldSmall, m_BoldLarge;
    /// <summary>
    /// True only when the fonts came from files. The fallback font belongs to raylib and must not
    /// be unloaded here.
    /// </summary>
    bool m_OwnFonts;

    /// <summary>The interface's bold font while a painter has it loaded, for what draws over the game (the ad card).</summary>
    public static Font? InterfaceFont { get; private set; }

    public UiPainter()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        int[] codepoints = Codepoints();
        string regular = Path.Combine(dir, RegularFile), bold = Path.Combine(dir, BoldFile);
        // Both weights are required: if either is missing, the two fall back together.
        if (File.Exists(regular) && File.Exists(bold))
        {
            m_RegularSmall = Load(regular, SmallAtlas, codepoints);
            m_RegularLarge = Load(regular, LargeAtlas, codepoints);
            m_BoldSmall = Load(bold, SmallAtlas, codepoints);
            m_BoldLarge = Load(bold, LargeAtlas, codepoints);
            m_OwnFonts = true;
            InterfaceFont = m_BoldLarge;
        }
        else
        {
            Log.Warning($"The interface font is missing from '{dir}'; texts use raylib's built-in font.");
            m_RegularSmall = m_RegularLarge = m_BoldSmall = m_BoldLarge = Raylib.GetFontDefault();
        }
        // Layout measures with the large bold font whatever the weight or size of the text, so
        // regular text may come out at a different width from the one measured.
        var measureFont = m_BoldLarge;
        TextMetrics.Measure = (line, size) =>
        {
            // An empty line has no width but keeps its line height, so blank rows still take up
            // space in a layout.
            if (string.IsNullOrEmpty(line) || size <= 0f) return new Vector2(0f, size * TextMetrics.LineHeight);
            Vector2 m;
            // The buffer is a managed array, so it stays pinned while native code reads the
            // pointer.
            fixed (byte* p = Utf8(line)) m = Raylib.MeasureTextEx(measureFont, (sbyte*)p, size, Spacing(size));
            return new Vector2(m.X, size * TextMetrics.LineHeight);
        };
    }

    static Font Load(string path, int size, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // Mipmaps must exist before the trilinear filter is chosen, since that filter blends
        // between levels. They keep glyphs smooth when text is drawn well below the atlas size.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// Only these glyphs are baked into the atlases: 95 from 32 to 126, 96 from 160 to 255, and the
    /// ten listed. A text in need of any other character requires its code point added here.
    /// </summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <summary>
    /// Two percent of the font size, so 1 pixel at size 50. Measuring and drawing both have to use
    /// it, or aligned text would shift.
    /// </summary>
    static float Spacing(float size) => size * 0.02f;

    public void Draw(Runtime runtime, int width, int height)
    {
        if (runtime.FindSystem<UISystem>() == null) return;
        runtime.GetSystem<UISystem>().CollectDrawItems(m_Items);
        for (int i = 0; i < m_Items.Count; i++)
        {
            var item = m_Items[i];
            if (item.color.a <= 0.002f && item.outlineWidth <= 0f) continue;
            if (item.kind == UIDrawKind.Text) DrawText(item);
            else DrawImage(item, runtime);
        }
        long gl = DriverClock.Begin();
        // Raylib gathers shapes and text in a batch; flushing it here places its submission inside
        // the interval that DriverClock measures.
        Rlgl.DrawRenderBatchActive();
        DriverClock.End(gl);
    }

    // ---- images -------------------------------------------------------------------------

    void DrawImage(in UIDrawItem item, Runtime runtime)
    {
        var r = item.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var color = SceneShader.ToRl(item.color);
        var sprite = item.sprite;
        Texture2D? tex = sprite != null && !sprite.isBuiltin ? TextureFor(sprite, runtime) : null;
        // A built-in sprite selects its shape by name. No sprite, or a picture that failed to
        // load, gives a plain rectangle.
        string shape = sprite == null || tex == null && !sprite.isBuiltin ? "Rectangle" : sprite.name;

        if (item.imageType == ImageType.Filled && item.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(item, r, color, shape);
            return;
        }
        if (item.imageType == ImageType.Filled)
        {
            float a = Math.Clamp(item.fillAmount, 0f, 1f);
            if (a <= 0f) return;
            var full = r;
            if (item.fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * a;
                // Origin 1 anchors the bar at the right edge. A bar 200 wide at 0.25 is 50 wide
                // and then starts at x + 150.
                r = new Rect(item.fillOrigin == 1 ? r.x + r.width - w : r.x, r.y, w, r.height);
            }
            else
            {
                // Origin 0 is the bottom edge; the window's y grows downwards.
                float h = r.height * a;
                r = new Rect(r.x, item.fillOrigin == 1 ? r.y : r.y + r.height - h, r.width, h);
            }
            // The source rectangle is cut in the same proportions as the target: a 64-pixel-wide
            // picture filled to 0.25 from the right shows columns 48 to 63.
            if (tex is Texture2D t)
            {
                // Show the matching part of the picture rather than squeezing all of it.
                var src = new Rectangle((r.x - full.x) / full.width * t.Width, (r.y - full.y) / full.height * t.Height,
                    r.width / full.width * t.Width, r.height / full.height * t.Height);
                Raylib.DrawTexturePro(t, src, Rl(r), Vector2.Zero, 0f, color);
                return;
            }
            // Corner radius follows the shorter side, so drawing the shrunken rect instead would
            // change the corners as the bar empties. Other shapes leave this block and are drawn
            // below in the reduced rect.
            if (shape == "RoundedRectangle")
            {
                // Clip the full rounded shape, so a bar's ends stay round as it fills.
                Raylib.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                DrawShape(shape, full, color, item.scale);
                Raylib.EndScissorMode();
                return;
            }
        }

        if (tex is Texture2D tx)
        {
            // Nine-patch corners keep their size while the middle stretches. This branch returns
            // first, so preserveAspect has no effect on a sliced sprite with a border.
            if (item.imageType == ImageType.Sliced && sprite.border != Vector4.Zero)
            {
                var b = sprite.border; // left, bottom, right, top
                var info = new NPatchInfo
                {
                    Source = new Rectangle(0, 0, tx.Width, tx.Height),
                    Left = (int)b.X,
                    Bottom = (int)b.Y,
                    Right = (int)b.Z,
                    Top = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(tx, info, Rl(r), Vector2.Zero, 0f, color);
                return;
            }
            if (item.preserveAspect && tx.Height > 0)
            {
                // Fits the picture inside the rect and centres it. A 200 by 100 picture in a 100
                // by 100 rect gets w = 100 and h = 50, moved down by 25.
                float aspect = (float)tx.Width / tx.Height;
                float w = MathF.Min(r.width, r.height * aspect), h = w / aspect;
                r = new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
            }
            Raylib.DrawTexturePro(tx, new Rectangle(0, 0, tx.Width, tx.Height), Rl(r), Vector2.Zero, 0f, color);
            return;
        }
        DrawShape(shape, r, color, item.scale);
    }

    static void DrawShape(string shape, Rect r, RlColor color, float scale)
    {
        switch (shape)
        {
            case "RoundedRectangle":
                // Roundness is a share of half the shorter side: a 200 by 20 bar gets corners of
                // radius 4.
                Raylib.DrawRectangleRounded(Rl(r), 0.4f, 12, color);
                break;
            case "Circle":
                // The ellipse stretches to fill the rect, whereas the ring below takes the shorter
                // side and stays circular.
                Raylib.DrawEllipse((int)(r.x + r.width * 0.5f), (int)(r.y + r.height * 0.5f), r.width * 0.5f, r.height * 0.5f, color);
                break;
            case "Ring":
            {
                float outer = MathF.Min(r.width, r.height) * 0.5f;
                Raylib.DrawRing(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f), outer * 0.8f, outer, 0f, 360f, 48, color);
                break;
            }
            default:
                // Any name without a case of its own ends up here as a plain rectangle.
                Raylib.DrawRectangleRec(Rl(r), color);
                break;
        }
    }

    /// <summary>A pie from the fill origin (0 bottom, 1 right, 2 top, 3 left), clipped to the rect.</summary>
    static void DrawRadial(in UIDrawItem item, Rect r, RlColor color, string shape)
    {
        float a = Math.Clamp(item.fillAmount, 0f, 1f);
        if (a <= 0f) return;
        // Raylib's angles run clockwise on screen from the +x axis.
        float origin = item.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * a;
        // Sectors are drawn with increasing angle, so a counter-clockwise fill starts earlier and
        // ends at the origin. From the top at 0.25 it runs from 180 to 270 degrees, the upper left
        // quarter.
        float start = item.fillClockwise ? origin : origin - sweep;
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        // One segment per 6 degrees, but at least 8: a quarter gets 15, a full turn 60.
        int segments = Math.Max(8, (int)(sweep / 6f));
        if (shape is "Circle" or "Ring")
        {
            float radius = MathF.Min(r.width, r.height) * 0.5f;
            if (shape == "Ring") Raylib.DrawRing(centre, radius * 0.8f, radius, start, start + sweep, segments, color);
            else Raylib.DrawCircleSector(centre, radius, start, start + sweep, segments, color);
            return;
        }
        // Half the diagonal plus a pixel reaches past the corners, so the scissor alone decides
        // the outline. For a 100 by 100 rect that is about 71.7.
        float reach = MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.5f + 1f;
        Raylib.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        Raylib.DrawCircleSector(centre, reach, start, start + sweep, segments, color);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Loads the pictures of the level's images before play, shown or not, with the other pictures
    /// of their folders: the game swaps in its siblings as it plays (the station arrow's sixteen
    /// directions), and a picture loaded mid-match costs a hitch.
    /// </summary>
    public void Prepare(Runtime runtime, List<EngineImage> images)
    {
        foreach (var image in images)
        {
            var sprite = image.sprite;
            if (sprite == null || sprite.isBuiltin || m_Textures.ContainsKey(sprite.texturePath)) continue;
            Load(sprite.texturePath, runtime, out _);
            string folder = Path.GetDirectoryName(sprite.texturePath);
            // A picture directly in the assets root has an empty folder name, and the root is not
            // scanned for siblings.
            if (string.IsNullOrEmpty(folder)) continue;
            try
            {
                string dir = BoundedFile.ResolveInside(runtime.AssetsPath, folder);
                if (!Directory.Exists(dir)) continue;
                // Only PNG files directly in the folder are taken; subfolders are left out.
                foreach (string file in Directory.EnumerateFiles(dir, "*.png"))
                {
                    string relative = Path.Combine(folder, Path.GetFileName(file));
                    if (!m_Textures.ContainsKey(relative)) Load(relative, runtime, out _);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Its pictures load when first shown, as without this.
            }
        }
    }

    /// <summary>Loads and keeps the picture at <paramref name="relativePath"/> under the assets; null
    /// (kept too) when it cannot be read, with <paramref name="reason"/> when there is one to tell.</summary>
    Texture2D? Load(string relativePath, Runtime runtime, out string reason)
    {
        Texture2D? tex = null;
        reason = null;
        try
        {
            string path = BoundedFile.ResolveInside(runtime.AssetsPath, relativePath);
            if (File.Exists(path))
            {
                var img = AssetPicture.Load(path);
                // A zero width marks a file that could not be decoded, so there is nothing to
                // upload or free.
                if (img.Width != 0)
                {
                    var t = Raylib.LoadTextureFromImage(img);
                    Raylib.UnloadImage(img);
                    if (t.Id != 0)
                    {
                        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                        tex = t;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { reason = " (" + e.Message + ")"; }
        // Reached after failures too, so the null is remembered. Callers check the dictionary
        // first; loading a path again would replace its entry and lose the old texture's handle.
        m_Textures[relativePath] = tex;
        return tex;
    }

    Texture2D? TextureFor(Sprite sprite, Runtime runtime)
    {
        // A cached null returns here as well, so the warning below is not repeated for each frame.
        if (m_Textures.TryGetValue(sprite.texturePath, out var cached)) return cached;
        var tex = Load(sprite.texturePath, runtime, out string reason);
        if (tex == null) Log.Warning($"The picture '{Path.Combine(runtime.AssetsPath, sprite.texturePath)}' of sprite '{sprite.name}' could not be loaded{reason}; a plain shape is drawn instead.");
        return tex;
    }

    // ---- texts --------------------------------------------------------------------------

    void DrawText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.text) || item.fontSize <= 0.5f) return;
        bool bold = item.fontStyle == FontStyle.Bold;
        // Sizes up to 39.6 use the small atlas, enlarged by at most a tenth. Above that, the large
        // atlas is scaled down until the size passes 96.
        var font = item.fontSize <= SmallAtlas * 1.1f ? (bold ? m_BoldSmall : m_RegularSmall) : (bold ? m_BoldLarge : m_RegularLarge);
        float size = item.fontSize, spacing = Spacing(size);
        float lineHeight = size * TextMetrics.LineHeight;
        string text = item.text;
        var r = item.rect;
        // One line more than there are line feeds, which matches the loop below even when the text
        // ends in one.
        float blockHeight = (text.AsSpan().Count('\n') + 1) * lineHeight;
        // Relies on the alignment values running row by row from the top left: 5 gives row 1,
        // column 2, the middle right.
        int row = (int)item.alignment / 3, column = (int)item.alignment % 3;
        // Nothing is clipped, so a block taller than the rect spills out: downwards when
        // top-aligned, both ways when centred, upwards otherwise.
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockHeight) * 0.5f, _ => r.y + r.height - blockHeight };
        var color = SceneShader.ToRl(item.color);
        // The outline fades along with the text colour, so a label fading out does not leave its
        // border behind.
        var outline = SceneShader.ToRl(item.outlineColor.WithAlpha(item.outlineColor.a * item.color.a));
        float ow = item.outlineWidth;
        // Line by line through one reused UTF-8 buffer: counters change their text every frame.
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            var line = text.AsSpan(start, (end < 0 ? text.Length : end) - start);
            fixed (byte* p = Utf8(line))
            {
                var chars = (sbyte*)p;
                float w = Raylib.MeasureTextEx(font, chars, size, spacing).X;
                float x = column switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.x + r.width - w };
                // The space between font size and line height is split evenly above and below.
                // Whole-pixel positions avoid blurring glyphs between pixels.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) * 0.5f));
                // Eight copies, 45 degrees apart at the outline's distance, go down before the
                // text so that its fill covers their middle.
                if (ow > 0f && outline.A > 0)
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, chars, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow, size, spacing, outline);
                    }
                Raylib.DrawTextEx(font, chars, pos, size, spacing, color);
            }
            y += lineHeight;
            if (end < 0) break;
            start = end + 1;
        }
    }

    /// <summary>
    /// Grows when needed and is never shrunk, so steady text causes no allocation. Each call to
    /// Utf8 overwrites the previous text, so a result must be used before the next call.
    /// </summary>
    byte[] m_Utf8 = new byte[256];

    /// <summary><paramref name="text"/> as a zero-terminated UTF-8 string in the painter's buffer.</summary>
    byte[] Utf8(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the terminator. For 100 characters this is 304 bytes,
        // which replaces the initial 256-byte buffer with one of 512.
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > m_Utf8.Length) m_Utf8 = new byte[Math.Max(need, m_Utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, m_Utf8);
        m_Utf8[n] = 0;
        return m_Utf8;
    }

    static Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);

    public void Dispose()
    {
        // The measuring function holds the bold font, so it is replaced before that font is
        // unloaded.
        TextMetrics.Measure = TextMetrics.Estimate;
        if (m_OwnFonts)
        {
            InterfaceFont = null;
            Raylib.UnloadFont(m_RegularSmall); Raylib.UnloadFont(m_RegularLarge);
            Raylib.UnloadFont(m_BoldSmall); Raylib.UnloadFont(m_BoldLarge);
        }
        foreach (var t in m_Textures.Values) if (t is Texture2D tex) Raylib.UnloadTexture(tex);
    }
}
