using PaintArena.Engine;

namespace PaintArena.Desktop.Tools;

/// <summary>
/// The paint battle's level pictures, drawn from shapes. Each motif is a mask (where the arena
/// has voxels) split into compact colour regions, one per owner; details such as eyes are holes.
/// The region holding the first opaque pixel from the bottom-left is the player's and gets the
/// player's blue; the others get rival colours in the order they first occur.
/// </summary>
static class LevelArt
{
    /// <summary>A motif at a size: mask and holes take (u, v) in [-1, 1], v up; regions are equal-count sectors unless a part function is given.</summary>
    public sealed record Motif(string Title, int Size, int Owners, Func<float, float, bool> Mask,
        Func<float, float, bool> Hole = null, Func<float, float, int> Part = null, float StartAngle = -90f);

    public static readonly Color PlayerBlue = Hex("#2F8CFF");

    // Rival colours: bright, far from the player's blue and from each other.
    static readonly Color[] s_Rivals = { Hex("#FF4F5E"), Hex("#FFC928"), Hex("#35D07F"), Hex("#A45CFF"), Hex("#FF8A2B"), Hex("#FF5FB0") };

    public static readonly Motif[] Levels =
    {
        new("Heart", 16, 2, Heart),
        new("Mushroom", 16, 3, (u, v) => Cap(u, v) || Stem(u, v), Hole: (u, v) => Spot(u, v, -0.45f, 0.35f, 0.17f) || Spot(u, v, 0.35f, 0.55f, 0.15f) || Spot(u, v, 0.05f, 0.15f, 0.12f)),
        new("Apple", 20, 3, Apple, Hole: (u, v) => Spot(u, v, -0.35f, 0.25f, 0.1f)),
        new("Fish", 20, 4, Fish, Hole: (u, v) => Spot(u, v, 0.45f, 0.12f, 0.11f), StartAngle: -120f),
        new("Flower", 24, 5, Flower, Hole: (u, v) => u * u + v * v < 0.16f * 0.16f, Part: FlowerPetal),
        new("Star", 24, 5, Star, Hole: (u, v) => u * u + v * v < 0.1f * 0.1f, Part: StarPoint),
        new("Cat", 28, 4, Cat, Hole: CatFace, StartAngle: -135f),
        new("Butterfly", 28, 4, Butterfly, Part: (u, v) => (u < 0 ? 0 : 1) + (v < -0.12f ? 0 : 2)),
        new("Turtle", 32, 5, Turtle, Hole: (u, v) => Spot(u, v, -0.12f, 0.78f, 0.05f) || Spot(u, v, 0.12f, 0.78f, 0.05f)),
        new("Rocket", 32, 4, Rocket, Hole: (u, v) => Spot(u, v, 0f, 0.25f, 0.13f),
            Part: (u, v) => MathF.Abs(u) > 0.31f ? (u < 0 ? 1 : 2) : v > 0.02f ? 3 : 0),
        new("Sun", 36, 5, Sun, Hole: SunFace),
        new("Planet", 40, 4, Planet, StartAngle: -100f),
        new("Crown", 40, 5, Crown, Hole: (u, v) => Spot(u, v, -0.45f, -0.2f, 0.09f) || Spot(u, v, 0f, -0.2f, 0.11f) || Spot(u, v, 0.45f, -0.2f, 0.09f)),
        new("Ladybug", 64, 5, Ladybug, Hole: LadybugSpots, StartAngle: -110f),
        // A ring: at this size a filled picture would put the stations (a fixed distance outside
        // their colour's centre) on the arena itself.
        new("Ring", 128, 3, Ring, Hole: Gaps, StartAngle: -135f),
    };

    /// <summary>Draws a motif: pixels bottom row first, with the owners' colours in order of first occurrence.</summary>
    public static (Color[] Pixels, List<Color> Owners) Draw(Motif m)
    {
        int n = m.Size;
        var region = new int[n * n];
        var inside = new List<int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                int i = y * n + x;
                region[i] = -1;
                if (m.Mask(u, v) && !(m.Hole?.Invoke(u, v) ?? false)) inside.Add(i);
            }
        if (m.Part != null)
            foreach (int i in inside) region[i] = m.Part((i % n + 0.5f) / n * 2f - 1f, (i / n + 0.5f) / n * 2f - 1f);
        else
            Sectors(inside, n, m.Owners, m.StartAngle, region);

        // Owners in order of first occurrence from the bottom-left, row by row.
        var order = new List<int>();
        foreach (int r in region) if (r >= 0 && !order.Contains(r)) order.Add(r);
        var colours = new List<Color> { PlayerBlue };
        for (int k = 1; k < order.Count; k++) colours.Add(s_Rivals[(k - 1 + m.Size / 4) % s_Rivals.Length]);
        var pixels = new Color[n * n];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = region[i] < 0 ? Color.clear : colours[order.IndexOf(region[i])];
        return (pixels, colours);
    }

    // Equal-count sectors around the mask's centre, the first centred on startAngle.
    static void Sectors(List<int> inside, int n, int k, float startAngle, int[] region)
    {
        float cx = 0, cy = 0;
        foreach (int i in inside) { cx += i % n; cy += i / n; }
        cx /= inside.Count; cy /= inside.Count;
        float from = startAngle - 180f / k;
        var byAngle = inside.Select(i =>
        {
            float a = MathF.Atan2(i / n - cy, i % n - cx) * 180f / MathF.PI - from;
            return (i, a: ((a % 360f) + 360f) % 360f);
        }).OrderBy(p => p.a).ThenBy(p => p.i).ToList();
        for (int r = 0; r < byAngle.Count; r++) region[byAngle[r].i] = r * k / byAngle.Count;
    }

    static bool Spot(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) < r * r;

    static bool Heart(float u, float v)
    {
        float x = u * 1.25f, y = v * 1.3f + 0.15f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }

    static bool Cap(float u, float v) => v > -0.1f && u * u / 0.96f + (v + 0.1f) * (v + 0.1f) / 0.85f <= 1f;
    static bool Stem(float u, float v) => MathF.Abs(u) < 0.42f - 0.1f * (v + 1f) && v > -0.97f && v <= -0.05f;

    static bool Apple(float u, float v)
    {
        bool body = Spot(u, v, -0.33f, -0.1f, 0.62f) || Spot(u, v, 0.33f, -0.1f, 0.62f) || Spot(u, v, 0f, -0.35f, 0.6f);
        bool notch = Spot(u, v, 0f, 0.62f, 0.2f);
        bool stalk = MathF.Abs(u - 0.05f) < 0.08f && v > 0.4f && v < 0.85f;
        bool leaf = Spot(u, v, 0.35f, 0.72f, 0.2f) && Spot(u, v, 0.2f, 0.6f, 0.24f);
        return (body && !notch && v > -0.95f) || stalk || leaf;
    }

    static bool Fish(float u, float v)
    {
        bool body = (u - 0.1f) * (u - 0.1f) / 0.5f + v * v / 0.3f <= 1f;
        bool tail = u < -0.45f && u > -0.98f && MathF.Abs(v) < (-0.45f - u) * 0.9f + 0.08f;
        bool fin = v > 0.3f && v < 0.75f && u > -0.2f && u < 0.35f && v - 0.3f < (u + 0.2f) * 1.1f;
        return body || tail || fin;
    }

    static readonly float[] s_PetalAngles = Enumerable.Range(0, 5).Select(k => (90f + 72f * k) * MathF.PI / 180f).ToArray();

    static bool Flower(float u, float v)
    {
        if (u * u + v * v < 0.3f * 0.3f) return true;
        foreach (float a in s_PetalAngles) if (Spot(u, v, 0.58f * MathF.Cos(a), 0.58f * MathF.Sin(a), 0.38f)) return true;
        return false;
    }

    static int FlowerPetal(float u, float v) => Nearest(u, v, s_PetalAngles);

    static int Nearest(float u, float v, float[] angles)
    {
        float a = MathF.Atan2(v, u);
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < angles.Length; k++)
        {
            float d = MathF.Abs(MathF.IEEERemainder(a - angles[k], 2f * MathF.PI));
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    static bool Star(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(v, u) - MathF.PI / 2f;
        float t = MathF.Abs(MathF.IEEERemainder(a, 2f * MathF.PI / 5f)) / (MathF.PI / 5f); // 0 at a point, 1 between points
        float edge = 0.98f * (1f - t) + 0.42f * t;
        return r <= edge;
    }

    static int StarPoint(float u, float v) => Nearest(u, v, s_PetalAngles);

    static bool Cat(float u, float v)
    {
        bool head = u * u / 0.82f + (v + 0.1f) * (v + 0.1f) / 0.7f <= 1f;
        bool leftEar = v > 0.35f && v < 0.97f && u < -0.3f && u > -0.92f && (v - 0.35f) < (u + 0.92f) * 1.9f && (v - 0.35f) < (-0.3f - u) * 1.9f + 0.1f;
        bool rightEar = leftEar || (v > 0.35f && v < 0.97f && -u < -0.3f && -u > -0.92f && (v - 0.35f) < (-u + 0.92f) * 1.9f && (v - 0.35f) < (-0.3f + u) * 1.9f + 0.1f);
        return head || rightEar;
    }

    static bool CatFace(float u, float v)
        => Spot(u, v, -0.35f, 0.05f, 0.12f) || Spot(u, v, 0.35f, 0.05f, 0.12f)
        || (MathF.Abs(u) < 0.09f - (0.2f - v) * 0.3f && v < -0.12f && v > -0.24f);

    static bool Butterfly(float u, float v)
    {
        float x = MathF.Abs(u);
        if (x < 0.07f) return false; // the body is the gap between the wings
        // Upper wings lean out and up, lower wings hang smaller and lower; both taper to the body.
        float ux = x - 0.5f, uy = v - 0.35f;
        float c = MathF.Cos(-0.45f), s = MathF.Sin(-0.45f);
        float rx = ux * c - uy * s, ry = ux * s + uy * c;
        bool upper = rx * rx / (0.5f * 0.5f) + ry * ry / (0.36f * 0.36f) <= 1f;
        float lx = x - 0.33f, ly = v + 0.4f;
        bool lower = lx * lx / (0.3f * 0.3f) + ly * ly / (0.38f * 0.38f) <= 1f;
        return upper || lower;
    }

    static bool Turtle(float u, float v)
    {
        bool shell = u * u / 0.55f + v * v / 0.5f <= 1f;
        bool head = Spot(u, v, 0f, 0.78f, 0.2f);
        bool legs = Spot(u, v, -0.62f, 0.5f, 0.17f) || Spot(u, v, 0.62f, 0.5f, 0.17f) || Spot(u, v, -0.62f, -0.55f, 0.17f) || Spot(u, v, 0.62f, -0.55f, 0.17f);
        bool tail = MathF.Abs(u) < 0.07f && v < -0.6f && v > -0.88f;
        return shell || head || legs || tail;
    }

    static bool Rocket(float u, float v)
    {
        float half = v > 0.45f ? 0.33f * MathF.Sqrt(MathF.Max(0f, 1f - (v - 0.45f) / 0.53f)) : 0.33f;
        bool body = MathF.Abs(u) <= half && v > -0.62f && v < 0.98f;
        bool fins = MathF.Abs(u) > 0.3f && MathF.Abs(u) < 0.75f && v < -0.2f - (MathF.Abs(u) - 0.3f) * 0.6f && v > -0.85f;
        bool flame = v <= -0.62f && v > -0.98f && MathF.Abs(u) < 0.22f * (v + 1f) / 0.38f;
        return body || fins || flame;
    }

    static bool Sun(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r < 0.6f) return true;
        float a = MathF.Atan2(v, u);
        float t = MathF.Abs(MathF.IEEERemainder(a, 2f * MathF.PI / 10f)) / (MathF.PI / 10f);
        return r < 0.98f && t < 0.38f * (0.98f - r) / 0.38f + 0.0f && r > 0.66f;
    }

    static bool SunFace(float u, float v)
        => Spot(u, v, -0.22f, 0.15f, 0.08f) || Spot(u, v, 0.22f, 0.15f, 0.08f)
        || (MathF.Abs(MathF.Sqrt(u * u + (v - 0.05f) * (v - 0.05f)) - 0.32f) < 0.05f && v < -0.1f);

    static bool Planet(float u, float v)
    {
        float x = u * 0.92f, y = v;
        bool ball = x * x + y * y < 0.55f * 0.55f;
        // A tilted ring: an ellipse band around the ball.
        float c = MathF.Cos(-0.35f), s = MathF.Sin(-0.35f);
        float rx = x * c - y * s, ry = x * s + y * c;
        float e = rx * rx / (0.98f * 0.98f) + ry * ry / (0.3f * 0.3f);
        bool ring = e < 1f && e > 0.55f;
        return ball || ring;
    }

    static bool Crown(float u, float v)
    {
        bool band = MathF.Abs(u) < 0.9f && v > -0.75f && v < 0.05f;
        float x = MathF.Abs(u);
        bool spikes = v >= 0.05f && v < 0.85f && (
            MathF.Abs(x - 0.0f) < 0.28f * (0.85f - v) / 0.8f ||
            MathF.Abs(x - 0.45f) < 0.24f * (0.85f - v) / 0.8f ||
            MathF.Abs(x - 0.82f) < 0.16f * (0.85f - v) / 0.8f);
        bool jewels = Spot(u, v, 0f, 0.88f, 0.09f) || Spot(x, v, 0.45f, 0.8f, 0.08f);
        return band || spikes || jewels;
    }

    static bool Ladybug(float u, float v)
    {
        bool shell = u * u / 0.9f + (v + 0.08f) * (v + 0.08f) / 0.8f <= 1f;
        bool head = Spot(u, v, 0f, 0.78f, 0.26f);
        bool feelers = (MathF.Abs(MathF.Abs(u) - 0.2f - (v - 0.92f) * 0.6f) < 0.035f && v > 0.92f && v < 0.99f);
        return shell || head || feelers;
    }

    static bool LadybugSpots(float u, float v)
        => Spot(u, v, -0.42f, 0.2f, 0.11f) || Spot(u, v, 0.42f, 0.2f, 0.11f) || Spot(u, v, -0.5f, -0.35f, 0.12f)
        || Spot(u, v, 0.5f, -0.35f, 0.12f) || Spot(u, v, 0f, -0.55f, 0.12f) || Spot(u, v, -0.1f, 0.78f, 0.05f) || Spot(u, v, 0.1f, 0.78f, 0.05f);

    static bool Ring(float u, float v)
    {
        float r2 = u * u + v * v;
        return r2 <= 0.98f * 0.98f && r2 >= 0.84f * 0.84f;
    }

    // Short gaps scattered over the ring, each a hole of a few voxels.
    static bool Gaps(float u, float v)
    {
        for (int k = 0; k < 23; k++)
        {
            float a = k * 2.39996f; // the golden angle spreads them evenly
            float r = 0.87f + 0.08f * ((k * 0.618034f) % 1f);
            float cx = r * MathF.Cos(a), cy = r * MathF.Sin(a);
            float da = a + k * 1.1f, du = u - cx, dv = v - cy;
            float along = du * MathF.Cos(da) + dv * MathF.Sin(da), across = -du * MathF.Sin(da) + dv * MathF.Cos(da);
            if (MathF.Abs(along) < 0.045f && MathF.Abs(across) < 0.012f) return true;
        }
        return false;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    /// <summary>Body colour: the owner's colour a little deeper, so characters stand out on their own voxels.</summary>
    public static Color Body(Color c) => new(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, 1f);

    /// <summary>Bullet colour: a light tint of the owner's colour, readable over any arena colour.</summary>
    public static Color Bullet(Color c) => Color.Lerp(c, Color.white, 0.35f);
}
