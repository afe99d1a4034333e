/*
 * Tests the reduction of a picture to a few team colours, and the import around it, on small
 * drawings whose right answer can be worked out by hand. Draw makes RGBA bytes from a function of
 * the coordinates, Reduce passes them to the quantizer with default options, and RegionsPerColour
 * counts the connected patches in the result. Source bytes run from the top row down, while the
 * result's Pixels run from the bottom row up, so a test that compares positions has to flip y.
 * Later tests go through PictureImport with real files or bytes, covering station room,
 * repeatability and refusals, and the last one checks team colours against the palette grounds.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Pictures;

namespace PaintArena.Game.Tests.Pictures;

public class PictureQuantizerTests
{
    /// <summary>RGBA bytes, rows top first, from a function of (x, y) with y counted from the top.</summary>
    static byte[] Draw(int w, int h, Func<int, int, (int R, int G, int B, int A)> pixel)
    {
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Four bytes per pixel, row after row: in a picture 120 wide, pixel (2, 1) starts
                // at (1 * 120 + 2) * 4 = 488.
                int o = (y * w + x) * 4;
                // Clamped because a plain cast to byte would wrap: 260 would turn into 4, a dark
                // dot in a bright area.
                bytes[o] = (byte)Math.Clamp(r, 0, 255);
                bytes[o + 1] = (byte)Math.Clamp(g, 0, 255);
                bytes[o + 2] = (byte)Math.Clamp(b, 0, 255);
                bytes[o + 3] = (byte)Math.Clamp(a, 0, 255);
            }
        return bytes;
    }

    /// <summary>
    /// With size 40, drawings up to 40 pixels a side can be compared pixel for pixel; larger ones
    /// are shrunk first.
    /// </summary>
    static QuantizedPicture Reduce(int w, int h, byte[] bytes, int colors = 3, int size = 40, Color? player = null, ArenaSettings arena = null)
        => PictureQuantizer.Quantize("test.png", w, h, bytes, new PictureOptions { Size = size, Colors = colors, PlayerColor = player }, arena);

    /// <summary>Distinct opaque colours of the result, and for each its number of 4-connected regions.</summary>
    static Dictionary<Color, int> RegionsPerColour(QuantizedPicture q)
    {
        // Flood fill with an explicit stack. Each opaque pixel not yet seen opens a new region of
        // its colour, and the inner loop then marks everything connected to it, so a count of 1
        // means the team is in one piece.
        var regions = new Dictionary<Color, int>();
        var seen = new bool[q.Pixels.Length];
        for (int s = 0; s < q.Pixels.Length; s++)
        {
            if (seen[s] || q.Pixels[s].a == 0f) continue;
            var c = q.Pixels[s];
            regions[c] = regions.GetValueOrDefault(c) + 1;
            var stack = new Stack<int>();
            stack.Push(s);
            // Marked when pushed, not when popped, so no pixel can enter the stack twice.
            seen[s] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop(), x = i % q.Width, y = i / q.Width;
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    // The bounds are checked on x and y before the index is formed; otherwise x -
                    // 1 at the left edge would give the last pixel of the neighbouring row and
                    // join regions that do not touch.
                    if (nx < 0 || ny < 0 || nx >= q.Width || ny >= q.Height) continue;
                    int j = ny * q.Width + nx;
                    if (!seen[j] && q.Pixels[j].SameAs(c)) { seen[j] = true; stack.Push(j); }
                }
            }
        }
        return regions;
    }

    [Fact]
    public void A_two_colour_picture_with_noise_gives_two_compact_teams_even_when_more_are_asked()
    {
        // A fixed seed, with Draw visiting pixels in a fixed order, gives the same noise on each
        // run.
        var rng = new Random(5);
        // A large blue disc cut by the border, on orange, every channel jittered by up to 25 steps.
        var bytes = Draw(120, 90, (x, y) =>
        {
            // Radius 55 around (40, 40) crosses the left, top and bottom borders. It leaves orange
            // corners at (0, 0) and (0, 89), cut off from the main orange area, so one region per
            // colour also demands that these join the blue.
            bool disc = (x - 40) * (x - 40) + (y - 40) * (y - 40) < 55 * 55;
            var (r, g, b) = disc ? (40, 90, 200) : (230, 140, 50);
            return (r + rng.Next(-25, 26), g + rng.Next(-25, 26), b + rng.Next(-25, 26), 255);
        });
        foreach (int k in new[] { 2, 3, 5 })
        {
            // With k = 5 the noise offers plenty of shades to split; the result must still be two
            // teams, not shades of blue and orange.
            var q = Reduce(120, 90, bytes, colors: k);
            Assert.Equal(2, q.Teams.Count);
            Assert.All(RegionsPerColour(q).Values, n => Assert.Equal(1, n));
            // No holes: the noisy orange must not be taken for a plain background.
            Assert.Equal(q.Width * q.Height, q.Opaque);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_gradient_gives_k_bands_side_by_side(int k)
    {
        // Dark to light blue-green, left to right.
        var bytes = Draw(200, 50, (x, y) => (20 + x, 30 + x, 60 + x * 9 / 10, 255));
        // The darkest band is the player's, so the arena's first pixel needs no change of colour.
        var q = Reduce(200, 50, bytes, colors: k, player: Color.black);
        Assert.Equal(k, q.Teams.Count);
        Assert.All(RegionsPerColour(q).Values, n => Assert.Equal(1, n));
        // Each column is one colour, and the colours come in one band each from left to right.
        var order = new List<Color>();
        for (int x = 0; x < q.Width; x++)
        {
            // Pixels[x] lies in the first stored row and serves as the reference for the rest of
            // its column.
            var c = q.Pixels[x];
            for (int y = 0; y < q.Height; y++) Assert.True(q.Pixels[y * q.Width + x].SameAs(c));
            if (order.Count == 0 || !order[^1].SameAs(c)) order.Add(c);
        }
        // A new entry is added whenever the colour changes, so a band that came back later would
        // be counted again and the total would exceed k.
        Assert.Equal(k, order.Count);
        // L is the OKLab lightness. The drawing brightens from left to right, so each band must be
        // strictly lighter than the one before.
        for (int i = 1; i < k; i++) Assert.True(OkLab.FromColor(order[i]).L > OkLab.FromColor(order[i - 1]).L);
    }

    [Fact]
    public void Transparent_pixels_stay_holes_and_a_plain_background_becomes_holes_too()
    {
        // A red square with a transparent ring cut through it, beside a blue square, on white.
        bool Ring(int x, int y) { int d = (x - 12) * (x - 12) + (y - 16) * (y - 16); return d > 25 && d < 49; }
        // The ring lies wholly inside the red square and leaves a red disc at its centre, cut off
        // from the rest of the red. That disc must survive as voxels too.
        var bytes = Draw(40, 32, (x, y) =>
        {
            if (x >= 4 && x < 20 && y >= 8 && y < 24) return Ring(x, y) ? (200, 40, 40, 0) : (200, 40, 40, 255);
            if (x >= 24 && x < 38 && y >= 8 && y < 24) return (30, 60, 210, 255);
            return (255, 255, 255, 255);
        });
        var q = Reduce(40, 32, bytes);
        // The longer side already equals Size, so nothing is scaled and source and result can be
        // compared pixel by pixel.
        Assert.Equal((40, 32), (q.Width, q.Height));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 40; x++)
            {
                bool inside = (x >= 4 && x < 20 || x >= 24 && x < 38) && y >= 8 && y < 24 && !Ring(x, y);
                // Flips the row: y = 0 is the top of the drawing but the last stored row, 31.
                var p = q.Pixels[(31 - y) * 40 + x];
                Assert.True(inside == p.a > 0f, $"pixel ({x}, {y}) should be {(inside ? "a voxel" : "a hole")}");
            }
        // Red and blue. The white is gone as background and must not count as a third team.
        Assert.Equal(2, q.Teams.Count);
    }

    [Fact]
    public void Specks_below_the_threshold_join_their_neighbours()
    {
        // Two halves with a few small dots of a third colour and of each other's colour.
        var specks = new[] { (10, 10), (30, 12), (50, 30), (12, 33), (45, 8) };
        // Each speck is 3 x 3 pixels. The one at x = 45 is green, a colour of its own; the others
        // take the opposite half's colour. The speck at (30, 12) straddles the border, so it puts
        // a cut-off strip into both halves.
        var bytes = Draw(60, 40, (x, y) =>
        {
            foreach (var (sx, sy) in specks)
                if (Math.Abs(x - sx) <= 1 && Math.Abs(y - sy) <= 1) return sx == 45 ? (40, 200, 60, 255) : x < 30 ? (250, 220, 30, 255) : (40, 80, 220, 255);
            return x < 30 ? (40, 80, 220, 255) : (250, 220, 30, 255);
        });
        // Three colours are allowed, so the green speck could claim a team of its own; its small
        // size must rule that out.
        var q = Reduce(60, 40, bytes, colors: 3);
        Assert.Equal(2, q.Teams.Count);
        Assert.All(RegionsPerColour(q).Values, n => Assert.Equal(1, n));

        // A thin ring standing alone is a shape, not a rim: it keeps its team.
        var ring = Draw(30, 20, (x, y) =>
        {
            int d = (x - 8) * (x - 8) + (y - 10) * (y - 10);
            if (d >= 36 && d < 64) return (220, 40, 40, 255);
            return x >= 19 && x < 28 && y >= 5 && y < 15 ? (40, 80, 220, 255) : (0, 0, 0, 0);
        });
        var kept = Reduce(30, 20, ring, colors: 2);
        Assert.Equal(2, kept.Teams.Count);
        // The drawing is 30 x 20 and Size is 40. An equal count shows that a smaller picture is
        // not enlarged and that the ring loses no pixel.
        Assert.Equal(RingAndBlock(), kept.Opaque);

        static int RingAndBlock()
        {
            // The block covers x 19 to 27 and y 5 to 14, so 9 * 10 pixels; the loop adds the ring
            // by the same distance test as the drawing.
            int n = 9 * 10;
            for (int y = 0; y < 20; y++)
                for (int x = 0; x < 30; x++) { int d = (x - 8) * (x - 8) + (y - 10) * (y - 10); if (d >= 36 && d < 64) n++; }
            return n;
        }
    }

    [Fact]
    public void The_player_holds_the_largest_team_or_the_one_nearest_the_colour_asked_and_the_arena_meets_it_first()
    {
        // Bottom-left is red, but blue covers most of the picture.
        var bytes = Draw(40, 40, (x, y) => y >= 28 && x < 14 ? (220, 40, 40, 255) : y < 10 ? (250, 210, 40, 255) : (30, 70, 210, 255));
        // Of 1600 pixels, red has 14 * 12 = 168, yellow 40 * 10 = 400 and blue the remaining 1032,
        // so blue is the player's when no colour is asked for.
        var largest = Reduce(40, 40, bytes);
        Assert.Equal(3, largest.Teams.Count);
        Assert.True(OkLab.FromColor(largest.Teams[0]).Distance(OkLab.FromColor(Color.FromBytes(30, 70, 210))) < 0.02f);
        // Pixels start at the bottom left, which is drawn red, so the reduction has to alter that
        // corner for the player's team to come first.
        Assert.True(largest.Pixels.First(p => p.a > 0f).SameAs(largest.Teams[0]));

        // Pure yellow is not in the picture. The nearest team, (250, 210, 40), is chosen and keeps
        // its own colour instead of taking the one asked for.
        var chosen = Reduce(40, 40, bytes, player: Color.FromBytes(255, 255, 0));
        Assert.True(OkLab.FromColor(chosen.Teams[0]).Distance(OkLab.FromColor(Color.FromBytes(250, 210, 40))) < 0.02f);
        Assert.True(chosen.Pixels.First(p => p.a > 0f).SameAs(chosen.Teams[0]));
    }

    /// <summary>The sample photo shrunk to 200 x 150 by an image editor: a usable photo whose
    /// stations settle only after more than a dozen rounds of carving bays.</summary>
    [Fact]
    public void A_photo_whose_stations_take_many_rounds_still_finds_them_room()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Pictures", "sunset-200x150.jpg");
        var settings = ArenaSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        // A picture whose stations found no room would be refused with an exception here, before
        // any assertion.
        var level = PictureImport.FromFile(file, new PictureOptions { Size = 40, Colors = 3 }, settings, null);
        Assert.Equal(3, level.Picture.Teams.Count);
        // The note proves that holes were really carved; without it the test could pass on a
        // picture that had room from the start.
        Assert.Contains(level.Picture.Notes, n => n.Contains("holes to make room for the stations"));
    }

    [Fact]
    public void The_same_picture_gives_the_same_level()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets/samples/sunset.jpg"));
        var settings = ArenaSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        var a = PictureImport.FromBytes("sunset.jpg", bytes, new PictureOptions(), settings, null, "Sunset");
        // The clone gives the second import an array of its own, so equal results cannot come from
        // something remembered for the same array.
        var b = PictureImport.FromBytes("sunset.jpg", (byte[])bytes.Clone(), new PictureOptions(), settings, null, "Sunset");
        Assert.Equal(a.Picture.Pixels, b.Picture.Pixels);
        // The setups are separate objects, so they are compared by content through their JSON.
        Assert.Equal(a.Setup.ToJson(), b.Setup.ToJson());
    }

    [Theory]
    [InlineData("nothing", "nothing in it is opaque")]
    [InlineData("plain", "nothing is left once its plain background is taken away")]
    [InlineData("flat", "after reduction it has a single colour")]
    public void A_picture_that_cannot_make_a_match_is_refused_with_the_reason(string kind, string reason)
    {
        // "nothing" has red channels but alpha 0 throughout; "plain" is one opaque colour, so the
        // background takes all of it; "flat" has reds of 120, 124 and 128 on a 16 x 16 opaque
        // area, which merge into one team.
        var bytes = kind switch
        {
            "nothing" => Draw(20, 20, (x, y) => (255, 0, 0, 0)),
            "plain" => Draw(20, 20, (x, y) => (250, 250, 250, 255)),
            // Shades too close to tell apart, inside a transparent frame.
            _ => Draw(20, 20, (x, y) => (120 + (x + y) % 3 * 4, 120, 120, x < 2 || y < 2 || x > 17 || y > 17 ? 0 : 255)),
        };
        var e = Assert.Throws<PictureImportException>(() => Reduce(20, 20, bytes));
        Assert.StartsWith("Picture 'test.png' cannot be used: " + reason, e.Message);
    }

    [Fact]
    public void Files_that_are_no_picture_or_too_large_are_refused_from_their_header()
    {
        var settings = new ArenaSettings();
        Assert.Contains("not a PNG or JPEG", Assert.Throws<PictureImportException>(
            () => PictureImport.FromBytes("notes.txt", "hello"u8.ToArray(), new PictureOptions(), settings, null, "x")).Message);

        // A PNG whose header claims 30000 x 30000 and that holds nothing more: refused before decoding.
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // Width and height are each 0x7530, high byte first: 0x75 * 256 + 0x30 = 29952 + 48 =
        // 30000.
        png.AddRange(new byte[] { 0, 0, 0x75, 0x30, 0, 0, 0x75, 0x30, 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        var e = Assert.Throws<PictureImportException>(() => PictureImport.FromBytes("huge.png", png.ToArray(), new PictureOptions(), settings, null, "x"));
        // 30000 a side breaks both limits, since the area would be 900 million pixels. The whole
        // message is compared because it tells the user what is accepted.
        Assert.Equal("Picture 'huge.png' cannot be used: it is 30000 x 30000; at most 16384 pixels a side and 48 million pixels are read", e.Message);

        string missing = Path.Combine(Path.GetTempPath(), "no-such-picture-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.Equal($"Picture '{missing}' cannot be used: file not found",
            Assert.Throws<PictureImportException>(() => PictureImport.FromFile(missing, new PictureOptions(), settings, null)).Message);
    }

    [Fact]
    public void Team_colours_stand_out_from_every_ground()
    {
        var grounds = PictureImport.PaletteGrounds(Path.Combine(AppContext.BaseDirectory, "assets"));
        // With a single ground, standing out from every ground would hardly be tested.
        Assert.True(grounds.Count >= 2);
        // Light yellow, near white, dark blue and light green: colours from both ends of the
        // lightness range, since a pale team is hard to see on a light ground and a dark one on a
        // dark ground.
        foreach (var team in new[] { Color.FromBytes(255, 230, 80), Color.FromBytes(240, 240, 240), Color.FromBytes(30, 60, 200), Color.FromBytes(120, 220, 140) })
        {
            var c = TeamColors.For(team, grounds);
            // The worst ground decides: a good average would not help a figure that vanishes on
            // one of them.
            Assert.True(TeamColors.Lowest(c.HumanColor, grounds) >= TeamColors.BODY_CONTRAST, $"body of {team.ToHtml()}");
            Assert.True(TeamColors.Lowest(c.BulletColor, grounds) >= TeamColors.BULLET_CONTRAST, $"bullet of {team.ToHtml()}");
            // A bullet must remain distinguishable from a body of its own team.
            Assert.False(c.HumanColor.SameAs(c.BulletColor));
        }
    }
}
