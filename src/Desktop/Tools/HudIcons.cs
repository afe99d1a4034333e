/*
 * Draws the interface icons as stacks of coloured layers and writes them as PNG files. Draw
 * collects the layers under their file names, Paint samples them at the pixel centres, and
 * PngWriter stores the result. A shape is a function from a point to a signed distance, so helpers
 * such as Rotated can wrap one shape in another. Coordinates run from 0 to 1 with y up, which
 * makes row 0 of the pixel array the bottom of the picture.
 */
using System.Numerics;
using PaintArena.Desktop.Tools;
using PaintArena.Engine;

namespace PaintArena.Desktop;

public static partial class ToolVerbs
{
    static void RegisterHudIcons() => ToolCommand.Register("hud-icons",
        "redraw the battle's and the upgrade panel's pictures into assets/ui/icons",
        "hud-icons [ASSETS_DIR]", HudIcons.Draw);
}

/// <summary>
/// Draws the interface's small pictures from outlines: the guide arrow in sixteen directions
/// (white with a dark rim, so a tint colours its body), the coin, and the upgrade cards' pictures
/// (running speed, backpack). Shapes are signed distances, so rims and soft edges come for free.
/// </summary>
static class HudIcons
{
    const int SIZE = 96;
    public const int ARROW_DIRECTIONS = 16;

    /// <summary>Signed distance to a shape in picture units (0..1, y up): negative inside.</summary>
    delegate float Shape(Vector2 p);

    /// <summary>
    /// Grow is taken off the distance, so a positive value widens the shape on all sides by that
    /// many picture units; 0.045 is about 4.3 of the 96 pixels.
    /// </summary>
    sealed record Layer(Color Color, Shape Shape, float Grow = 0f);

    static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);
    static Vector2 V(float x, float y) => new(x, y);

    static Shape Disc(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    static Shape RoundBox(Vector2 c, Vector2 half, float round)
        => p =>
        {
            // The half size includes the rounding, so neither half may be smaller than the radius.
            // For halves 0.3 and 0.34 with rounding 0.12, the centre gives q = (-0.18, -0.22) and
            // a result of -0.18 - 0.12 = -0.3, the distance to the nearer side.
            var q = Vector2.Abs(p - c) - half + new Vector2(round);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
        };

    /// <summary>A closed polygon (any winding).</summary>
    static Shape Polygon(params Vector2[] v)
        => p =>
        {
            // Tracks the distance to the nearest edge and, separately, whether the point is
            // inside; the two are joined into a sign at the end.
            float d = float.PositiveInfinity;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                var e = v[i] - v[j];
                var w = p - v[j];
                // Drops the point onto the edge and clamps to its ends, so beyond a corner the
                // distance is to the corner. Neighbouring vertices must differ, or the division is
                // by zero.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.Length());
                // Even-odd test with a ray towards +x: a crossing flips the state. Comparing the
                // two ends with a strict > counts a shared vertex once and leaves out horizontal
                // edges, whose height difference would be a zero divisor.
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
            }
            return inside ? -d : d;
        };

    static Shape Rotated(Shape s, float radians, Vector2 about)
    {
        // The sample point is turned backwards instead of the shape forwards. For a quarter turn
        // about the middle, the point (0.5, 0.88) maps to (0.88, 0.5), the arrow's tip, so the
        // arrow points up.
        float c = MathF.Cos(-radians), n = MathF.Sin(-radians);
        return p =>
        {
            var d = p - about;
            return s(about + new Vector2(d.X * c - d.Y * n, d.X * n + d.Y * c));
        };
    }

    static readonly Color Rim = new(0.08f, 0.08f, 0.16f, 0.9f);

    /// <summary>An arrow pointing along +x, turned by <paramref name="radians"/> (counter-clockwise on screen).</summary>
    static Layer[] Arrow(float radians)
    {
        var arrow = Rotated(Polygon(V(0.14f, 0.42f), V(0.52f, 0.42f), V(0.52f, 0.26f), V(0.88f, 0.5f), V(0.52f, 0.74f), V(0.52f, 0.58f), V(0.14f, 0.58f)),
            radians, V(0.5f, 0.5f));
        // The widened rim comes first and the body covers its middle. The tip lies 0.38 from the
        // centre, 0.425 with the rim, so the arrow stays within the picture at any angle.
        return new[] { new Layer(Rim, arrow, 0.045f), new Layer(Color.white, arrow) };
    }

    static Layer[] Coin()
    {
        // The gold disc sits 0.02 higher than the dark one, leaving a rim of 0.08 below and 0.04
        // above that reads as thickness.
        Color gold = Hex("#FFC61A"), dark = Hex("#E0931A"), light = Hex("#FFE680");
        return new[]
        {
            new Layer(dark, Disc(V(0.5f, 0.5f), 0.44f)),
            new Layer(gold, Disc(V(0.5f, 0.52f), 0.38f)),
            new Layer(dark, RoundBox(V(0.5f, 0.52f), V(0.07f, 0.2f), 0.05f)),
            new Layer(light, Disc(V(0.36f, 0.68f), 0.06f)),
        };
    }

    /// <summary>Run speed: a lightning bolt with speed lines.</summary>
    static Layer[] Speed()
    {
        // The bars' half height equals their rounding, which makes the ends half circles. The
        // longer ones end at x = 0.26, just short of the bolt's rim at 0.265.
        Color bolt = Hex("#FFD633"), lines = Hex("#7FD4FF");
        var shape = Polygon(V(0.6f, 0.92f), V(0.3f, 0.48f), V(0.48f, 0.48f), V(0.38f, 0.08f), V(0.74f, 0.56f), V(0.55f, 0.56f));
        return new[]
        {
            new Layer(lines, RoundBox(V(0.16f, 0.66f), V(0.1f, 0.035f), 0.035f)),
            new Layer(lines, RoundBox(V(0.12f, 0.5f), V(0.08f, 0.035f), 0.035f)),
            new Layer(lines, RoundBox(V(0.16f, 0.34f), V(0.1f, 0.035f), 0.035f)),
            new Layer(Rim, shape, 0.035f),
            new Layer(bolt, shape),
        };
    }

    /// <summary>Backpack: a rounded bag with a flap, a pocket and a handle.</summary>
    static Layer[] Backpack()
    {
        // The handle is painted first, so the bag hides its lower part.
        Color bag = Hex("#FF8C33"), flap = Hex("#E0661F"), pocket = Hex("#FFB366");
        var body = RoundBox(V(0.5f, 0.44f), V(0.3f, 0.34f), 0.12f);
        return new[]
        {
            new Layer(Rim, RoundBox(V(0.5f, 0.84f), V(0.12f, 0.07f), 0.06f), 0.03f),
            new Layer(Rim, body, 0.035f),
            new Layer(bag, body),
            new Layer(flap, RoundBox(V(0.5f, 0.64f), V(0.3f, 0.14f), 0.12f)),
            new Layer(pocket, RoundBox(V(0.5f, 0.3f), V(0.18f, 0.12f), 0.06f)),
            new Layer(Rim, RoundBox(V(0.5f, 0.44f), V(0.04f, 0.04f), 0.02f)),
        };
    }

    /// <summary>The hero: a round face with eyes under a red cap.</summary>
    static Layer[] Hero()
    {
        // The cap takes the larger of two distances, which intersects a disc with the area above y
        // = 0.6. At (0.5, 0.7) they are -0.14 and -0.1, so the result is -0.1 and the point is
        // inside.
        Color skin = Hex("#FFDBB8"), cap = Hex("#E63338"), dark = Hex("#1A1A29");
        var head = Disc(V(0.5f, 0.44f), 0.32f);
        return new[]
        {
            new Layer(Rim, head, 0.035f),
            new Layer(skin, head),
            new Layer(cap, p => MathF.Max(Disc(V(0.5f, 0.5f), 0.34f)(p), 0.6f - p.Y)),
            new Layer(cap, RoundBox(V(0.7f, 0.6f), V(0.2f, 0.04f), 0.04f)),
            new Layer(Color.white, Disc(V(0.4f, 0.44f), 0.07f)),
            new Layer(Color.white, Disc(V(0.6f, 0.44f), 0.07f)),
            new Layer(dark, Disc(V(0.41f, 0.43f), 0.04f)),
            new Layer(dark, Disc(V(0.61f, 0.43f), 0.04f)),
        };
    }

    /// <summary>The arrow's file for a direction (0 = right, counter-clockwise in steps of 22.5 degrees).</summary>
    public static string ArrowName(int direction) => $"Arrow{direction:00}";

    public static int Draw(string[] args)
    {
        string assets = args.Length > 0 ? Path.GetFullPath(args[0]) : LevelTools.DefaultAssets();
        string dir = Path.Combine(assets, "ui", "icons");
        Directory.CreateDirectory(dir);
        var pictures = new Dictionary<string, Layer[]> { ["Coin"] = Coin(), ["Speed"] = Speed(), ["Backpack"] = Backpack(), ["Hero"] = Hero() };
        // Direction 4 gives a quarter turn, so Arrow04 points up.
        for (int d = 0; d < ARROW_DIRECTIONS; d++) pictures[ArrowName(d)] = Arrow(d * MathF.Tau / ARROW_DIRECTIONS);
        foreach (var (name, layers) in pictures)
        {
            string path = Path.Combine(dir, name + ".png");
            PngWriter.Write(path, SIZE, SIZE, Paint(layers));
            Console.WriteLine("wrote " + path);
        }
        return 0;
    }

    /// <summary>Back to front; each layer's edge is softened over one pixel.</summary>
    static Color[] Paint(Layer[] layers)
    {
        var pixels = new Color[SIZE * SIZE];
        float pixel = 1f / SIZE;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                Vector4 c = Vector4.Zero;
                foreach (var layer in layers)
                {
                    // Distance is turned into pixels: on the edge the cover is 0.5, half a pixel
                    // inside it reaches 1, and half a pixel outside it reaches 0.
                    float cover = Math.Clamp(0.5f - (layer.Shape(p) - layer.Grow) / pixel, 0f, 1f);
                    float a = layer.Color.a * cover;
                    if (a <= 0f) continue;
                    // Colours are added up already multiplied by alpha, which keeps soft edges
                    // from picking up the colour of empty pixels.
                    c = new Vector4(layer.Color.r * a, layer.Color.g * a, layer.Color.b * a, a) + c * (1f - a);
                }
                // Divides the alpha out again for storage; an untouched pixel has alpha 0 and must
                // skip the division.
                pixels[y * SIZE + x] = c.W > 0f ? new Color(c.X / c.W, c.Y / c.W, c.Z / c.W, c.W) : new Color(0f, 0f, 0f, 0f);
            }
        return pixels;
    }
}
