/*
 * Draws the shop's hat icons from code and writes one PNG per hat. Hats describes each picture as
 * an ordered array of layers, a colour paired with a point test built by the shape helpers. Draw
 * passes each array to Paint, which samples the tests over the pixel grid and returns bottom-up
 * pixels, the row order PngWriter.Write expects. Shapes work in picture units, so they do not
 * depend on the pixel size.
 */
using System.Numerics;
using PaintArena.Desktop.Tools;
using PaintArena.Engine;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    static void RegisterShopIcons() => ToolCommand.Register("shop-icons",
        "redraw the shop's hat pictures into assets/shop/icons",
        "shop-icons [ASSETS_DIR]", ShopIcons.Draw);
}

/// <summary>
/// Draws the shop's item pictures: each hat as a few flat shapes, painted back to front and
/// smoothed by sampling every pixel 4 x 4 times. Named after the hat models of the catalogue.
/// </summary>
static class ShopIcons
{
    const int SIZE = 128;
    const int SAMPLES = 4;

    /// <summary>One flat shape in picture units (0..1, y up): does it cover a point?</summary>
    delegate bool Shape(Vector2 p);

    sealed record Layer(Color Color, Shape Covers);

    /// <summary>
    /// A malformed colour throws while Hats builds its table, before any picture is written.
    /// </summary>
    static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    /// <summary>
    /// Points below minY are cut off, which turns an ellipse into a dome: the cap's crown has its
    /// centre and minY both at 0.36, so only the upper half is drawn. Both radii must be non-zero
    /// because they divide.
    /// </summary>
    static Shape Ellipse(float cx, float cy, float rx, float ry, float minY = float.NegativeInfinity)
        => p => p.Y >= minY && Sq((p.X - cx) / rx) + Sq((p.Y - cy) / ry) <= 1f;

    static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>
    /// dx and dy measure how far a point lies beyond the inner rectangle, which is the box shrunk
    /// by round, so only the corners are trimmed. For the beanie's brim (0.18, 0.24 to 0.82, 0.38,
    /// round 0.05) the point (0.19, 0.25) gives 0.04 for both; 0.0032 exceeds 0.0025, so it is
    /// outside. With round at 0 the corners stay square.
    /// </summary>
    static Shape Box(float x0, float y0, float x1, float y1, float round = 0f)
        => p =>
        {
            float dx = MathF.Max(MathF.Max(x0 + round - p.X, p.X - (x1 - round)), 0f);
            float dy = MathF.Max(MathF.Max(y0 + round - p.Y, p.Y - (y1 - round)), 0f);
            return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && dx * dx + dy * dy <= round * round;
        };

    /// <summary>
    /// A point is inside when the three edge tests do not disagree in sign. The corners may
    /// therefore be given in either turning direction, as the wizard's two star triangles are, and
    /// points on an edge count as covered.
    /// </summary>
    static Shape Triangle(Vector2 a, Vector2 b, Vector2 c)
        => p =>
        {
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        };

    /// <summary>
    /// The hole keeps the outer ellipse's proportions, so the band is thinner where the ellipse is
    /// flatter. With radii 0.42 and 0.2 and thickness 0.14 the hole has radii 0.28 and about 0.133,
    /// leaving 0.14 at the sides but about 0.067 at top and bottom. Thickness must stay below rx.
    /// </summary>
    static Shape Ring(float cx, float cy, float rx, float ry, float thickness)
        => p => Ellipse(cx, cy, rx, ry)(p) && !Ellipse(cx, cy, rx - thickness, ry - thickness * ry / rx)(p);

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    static float Sq(float v) => v * v;
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Each key becomes a file name, so renaming one makes Draw write a new file and leave the old
    /// one in place. Array order is paint order: later layers cover earlier ones.
    /// </summary>
    static Dictionary<string, Layer[]> Hats()
    {
        Color red = Hex("#E63338"), white = Hex("#FFFFFF"), black = Hex("#2B2B33"), gold = Hex("#FFCC33"),
              shade = new(0f, 0f, 0f, 0.18f);
        Layer L(Color c, Shape s) => new(c, s);
        // Listed first wherever it is used, so that the hat is painted over it.
        Layer Shadow() => L(shade, Ellipse(0.5f, 0.16f, 0.34f, 0.05f));
        // The crown's points, appended after its band. Their bases start at 0.44, below the band's
        // top edge at 0.46, so no gap shows, and the jewels follow the triangles to sit on their
        // tips.
        var spikes = new List<Layer>();
        foreach (float x in new[] { 0.22f, 0.36f, 0.5f, 0.64f, 0.78f })
            spikes.Add(L(gold, Triangle(V(x - 0.08f, 0.44f), V(x + 0.08f, 0.44f), V(x, 0.7f))));
        foreach (float x in new[] { 0.22f, 0.5f, 0.78f }) spikes.Add(L(Hex("#D91A4D"), Circle(x, 0.72f, 0.04f)));
        return new Dictionary<string, Layer[]>
        {
            ["Cap"] = new[]
            {
                Shadow(), L(Hex("#B8262B"), Ellipse(0.7f, 0.36f, 0.24f, 0.06f)),
                L(red, Ellipse(0.46f, 0.36f, 0.3f, 0.3f, 0.36f)), L(white, Circle(0.46f, 0.67f, 0.035f)),
            },
            ["Beanie"] = new[]
            {
                Shadow(), L(Hex("#1FB3AD"), Ellipse(0.5f, 0.34f, 0.3f, 0.34f, 0.34f)),
                L(white, Box(0.18f, 0.24f, 0.82f, 0.38f, 0.05f)), L(white, Circle(0.5f, 0.76f, 0.08f)),
            },
            ["TopHat"] = new[]
            {
                Shadow(), L(black, Ellipse(0.5f, 0.24f, 0.38f, 0.07f)), L(black, Box(0.3f, 0.24f, 0.7f, 0.8f, 0.02f)),
                L(red, Box(0.3f, 0.27f, 0.7f, 0.37f)), L(Hex("#45454F"), Ellipse(0.5f, 0.8f, 0.2f, 0.035f)),
            },
            ["PartyHat"] = new[]
            {
                Shadow(), L(Hex("#FF66B3"), Triangle(V(0.24f, 0.22f), V(0.76f, 0.22f), V(0.5f, 0.78f))),
                L(Hex("#FFE640"), Circle(0.42f, 0.34f, 0.04f)), L(Hex("#FFE640"), Circle(0.58f, 0.45f, 0.04f)),
                L(Hex("#FFE640"), Circle(0.47f, 0.58f, 0.035f)),
                L(Hex("#FFE640"), Circle(0.5f, 0.8f, 0.07f)),
            },
            ["Cowboy"] = new[]
            {
                Shadow(), L(Hex("#8C572E"), Ellipse(0.5f, 0.3f, 0.44f, 0.09f)), L(Hex("#8C572E"), Box(0.3f, 0.3f, 0.7f, 0.66f, 0.1f)),
                L(Hex("#6E4223"), Triangle(V(0.44f, 0.66f), V(0.56f, 0.66f), V(0.5f, 0.58f))), L(black, Box(0.3f, 0.31f, 0.7f, 0.38f)),
            },
            ["Crown"] = new[] { Shadow(), L(gold, Box(0.2f, 0.22f, 0.8f, 0.46f, 0.03f)), L(Hex("#D91A4D"), Circle(0.5f, 0.34f, 0.05f)) }
                .Concat(spikes).ToArray(),
            ["Viking"] = new[]
            {
                Shadow(), L(Hex("#D9C38C"), Triangle(V(0.34f, 0.36f), V(0.2f, 0.5f), V(0.06f, 0.8f))),
                L(Hex("#D9C38C"), Triangle(V(0.66f, 0.36f), V(0.8f, 0.5f), V(0.94f, 0.8f))),
                L(Hex("#9EA8B8"), Ellipse(0.5f, 0.3f, 0.28f, 0.34f, 0.3f)), L(gold, Box(0.2f, 0.24f, 0.8f, 0.34f, 0.03f)),
            },
            ["Halo"] = new[] { L(new Color(1f, 0.95f, 0.55f, 0.35f), Ring(0.5f, 0.5f, 0.42f, 0.2f, 0.14f)), L(Hex("#FFE866"), Ring(0.5f, 0.5f, 0.38f, 0.17f, 0.07f)) },
            ["Wizard"] = new[]
            {
                Shadow(), L(Hex("#6B40C7"), Ellipse(0.5f, 0.24f, 0.42f, 0.08f)),
                L(Hex("#6B40C7"), Triangle(V(0.28f, 0.25f), V(0.72f, 0.25f), V(0.6f, 0.88f))),
                L(gold, Triangle(V(0.44f, 0.5f), V(0.56f, 0.5f), V(0.5f, 0.6f))), L(gold, Triangle(V(0.44f, 0.56f), V(0.56f, 0.56f), V(0.5f, 0.46f))),
            },
        };
    }

    /// <summary>
    /// The first argument, if given, is the assets folder; otherwise the default one is used.
    /// Existing icons are overwritten.
    /// </summary>
    public static int Draw(string[] args)
    {
        string assets = args.Length > 0 ? Path.GetFullPath(args[0]) : LevelTools.DefaultAssets();
        string dir = Path.Combine(assets, "shop", "icons");
        Directory.CreateDirectory(dir);
        foreach (var (name, layers) in Hats())
        {
            string path = Path.Combine(dir, name + ".png");
            PngWriter.Write(path, SIZE, SIZE, Paint(layers));
            Console.WriteLine("wrote " + path);
        }
        return 0;
    }

    static Color[] Paint(Layer[] layers)
    {
        var pixels = new Color[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SAMPLES; sy++)
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        // Samples sit at the centres of a 4 x 4 grid inside the pixel: for pixel 0
                        // they fall at 0.125, 0.375, 0.625 and 0.875 of its width. Row 0 is the
                        // bottom, matching y up in the shapes.
                        var p = new Vector2((x + (sx + 0.5f) / SAMPLES) / SIZE, (y + (sy + 0.5f) / SAMPLES) / SIZE);
                        // Back to front, each layer blended over what lies under it (premultiplied).
                        Vector4 c = Vector4.Zero;
                        foreach (var layer in layers)
                            if (layer.Covers(p))
                            {
                                var l = layer.Color;
                                // An opaque layer wipes out what lies below, since 1 - l.a is 0,
                                // while the shadow's alpha of 0.18 keeps 82 percent of it.
                                c = new Vector4(l.r * l.a, l.g * l.a, l.b * l.a, l.a) + c * (1f - l.a);
                            }
                        sum += c;
                    }
                sum /= SAMPLES * SAMPLES;
                // Dividing by alpha undoes the premultiplication, so edges keep their full colour:
                // 4 of 16 samples in opaque red give pure red at alpha 0.25, not a darkened red. A
                // pixel no layer touches has alpha 0 and is set directly to avoid dividing by
                // zero.
                pixels[y * SIZE + x] = sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : new Color(0f, 0f, 0f, 0f);
            }
        return pixels;
    }
}
