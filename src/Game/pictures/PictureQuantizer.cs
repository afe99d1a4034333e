using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Pictures;

/// <summary>Why a picture cannot become a level; the message names the file.</summary>
public sealed class PictureImportException : Exception
{
    public string File { get; }

    public PictureImportException(string file, string reason, Exception inner = null)
        : base($"Picture '{file}' cannot be used: {reason}", inner) => File = file;
}

/// <summary>How a picture becomes a level.</summary>
public sealed class PictureOptions
{
    public const int DEFAULT_SIZE = 40, MAX_SIZE = 128, MIN_SIZE = 8;
    public const int DEFAULT_COLORS = 3, MIN_COLORS = 2, MAX_COLORS = 5;

    /// <summary>The longer side of the arena in voxels; smaller pictures keep their size.</summary>
    public int Size = DEFAULT_SIZE;
    /// <summary>Teams wanted; near-identical colours and specks may leave fewer.</summary>
    public int Colors = DEFAULT_COLORS;
    /// <summary>The player takes the team nearest this colour; none: the largest team.</summary>
    public Color? PlayerColor;

    /// <summary>A colour given as "#RRGGBB" on a command line; <see cref="ArgumentException"/> naming the option otherwise.</summary>
    public static Color ParseColor(string option, string value)
        => value.StartsWith('#') && Color.TryParseHtml(value, out var c) ? c : throw new ArgumentException($"{option} needs a colour #RRGGBB, not '{value}'.");

    public void Check()
    {
        if (Size < MIN_SIZE || Size > MAX_SIZE) throw new ArgumentException($"the picture size must be {MIN_SIZE} to {MAX_SIZE}, not {Size}");
        if (Colors < MIN_COLORS || Colors > MAX_COLORS) throw new ArgumentException($"the number of colours must be {MIN_COLORS} to {MAX_COLORS}, not {Colors}");
    }
}

/// <summary>A picture reduced to a playable level: pixels bottom row first (holes are clear), and
/// the team colours in the order the arena meets them, the player's first.</summary>
public sealed class QuantizedPicture
{
    public int Width, Height;
    public Color[] Pixels;
    public List<Color> Teams = new();
    public int Opaque;
    /// <summary>What the reduction changed, for the user: specks merged, colours joined, room cut for stations.</summary>
    public List<string> Notes = new();
}

/// <summary>
/// Turns any picture into a level picture: scaled down by area averaging, transparent and
/// background pixels made holes, colours clustered by k-means in OKLab (seeded by median cut, so
/// the same picture always gives the same level), specks merged into their neighbours, and room cut
/// where a team's station would stand on the arena. Pure: no window, no files.
/// </summary>
public static class PictureQuantizer
{
    /// <summary>Clusters closer than this in OKLab look alike on the arena and become one team.</summary>
    public const float MIN_TEAM_DISTANCE = 0.1f;
    /// <summary>Regions smaller than this share of the arena (and never under 4 voxels) are specks.</summary>
    public const float SPECK_SHARE = 0.015f;
    const float BACKGROUND_NEAR = 0.05f, BACKGROUND_FILL = 0.08f, BACKGROUND_SUPPORT = 0.75f;
    const float STATION_MARGIN = 0.1f;
    // Each bay moves its team's centre and so its station; some photos settle only after 13-16 rounds.
    const int ROOM_ROUNDS = 32;

    /// <summary>Reduces RGBA bytes (rows top first, as decoders give them) to a level picture, with
    /// room for the stations of an arena built with <paramref name="arena"/>.</summary>
    public static QuantizedPicture Quantize(string file, int width, int height, byte[] rgbaTopDown, PictureOptions options, ArenaSettings arena)
    {
        options.Check();
        if (width <= 0 || height <= 0 || rgbaTopDown == null || rgbaTopDown.Length < width * height * 4)
            throw new PictureImportException(file, "it holds no pixels");
        var (w, h, colours, alpha) = Downscale(rgbaTopDown, width, height, options.Size);

        var label = new int[w * h];
        var lab = new OkLab[w * h];
        int opaque = 0;
        for (int i = 0; i < label.Length; i++)
        {
            label[i] = alpha[i] >= 0.5f ? 0 : -1;
            if (label[i] < 0) continue;
            lab[i] = OkLab.FromColor(colours[i]);
            opaque++;
        }
        if (opaque == 0) throw new PictureImportException(file, "nothing in it is opaque");
        var result = new QuantizedPicture { Width = w, Height = h };
        if (w != width || h != height) result.Notes.Add($"scaled from {width} x {height} to {w} x {h}");

        int removed = RemoveBackground(w, h, lab, label);
        if (removed > 0) result.Notes.Add($"{removed} background pixels left as holes");
        if (removed == opaque) throw new PictureImportException(file, "nothing is left once its plain background is taken away");

        var centres = KMeans(lab, label, options.Colors);
        int asked = options.Colors;
        Assign(lab, label, centres);
        MergeSpecksAndTwins(w, h, lab, label, ref centres);
        if (centres.Count < asked) result.Notes.Add($"{asked} colours asked, {centres.Count} kept (the others were too close or too small)");
        if (centres.Count < 2)
            throw new PictureImportException(file, "after reduction it has a single colour; a match needs at least two (try more colours, or a picture with more contrast)");

        int player = PlayerTeam(label, centres, options.PlayerColor);
        // Without arena settings (tests of the colour reduction alone) stations are not placed.
        if (arena != null) MakeRoom(file, w, h, lab, label, ref centres, ref player, arena, result);
        else label[FirstOpaque(w, h, label)] = player;

        var final = new Color[centres.Count];
        for (int k = 0; k < centres.Count; k++) final[k] = ToBytes(centres[k].ToColor());
        // Colours from different clusters can still round to the same bytes: nudge the later one.
        for (int k = 1; k < final.Length; k++)
            for (int j = 0; j < k; j++)
                while (final[k].SameAs(final[j])) final[k] = ToBytes(new Color(Math.Min(1f, final[k].r + 1f / 255f), final[k].g, final[k].b, 1f));

        // Team order is the arena's: first occurrence from the bottom-left, row by row.
        var order = new List<int>();
        result.Pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int top = (h - 1 - y) * w + x, dst = y * w + x;
                int k = label[top];
                if (k < 0) { result.Pixels[dst] = Color.clear; continue; }
                result.Pixels[dst] = final[k];
                result.Opaque++;
                if (!order.Contains(k)) order.Add(k);
            }
        foreach (int k in order) result.Teams.Add(final[k]);
        return result;
    }

    static Color ToBytes(Color c) => Color.FromBytes(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), 255);

    // ---- scaling --------------------------------------------------------------------------------

    /// <summary>Area averaging with premultiplied alpha: each target pixel is the mean of the source
    /// area it covers, partial source pixels weighted by their covered share. Rows stay top first.</summary>
    static (int W, int H, Color[] Colours, float[] Alpha) Downscale(byte[] rgba, int sw, int sh, int size)
    {
        float scale = Math.Min(1f, size / (float)Math.Max(sw, sh));
        int tw = Math.Max(1, (int)MathF.Round(sw * scale)), th = Math.Max(1, (int)MathF.Round(sh * scale));
        var xs = Spans(sw, tw);
        var ys = Spans(sh, th);

        // Horizontal pass into premultiplied rows, then vertical.
        var rows = new Vector4[sh * tw];
        for (int y = 0; y < sh; y++)
            for (int tx = 0; tx < tw; tx++)
            {
                var sum = Vector4.Zero;
                foreach (var (sx, weight) in xs[tx])
                {
                    int o = (y * sw + sx) * 4;
                    float a = rgba[o + 3] / 255f;
                    sum += weight * new Vector4(rgba[o] / 255f * a, rgba[o + 1] / 255f * a, rgba[o + 2] / 255f * a, a);
                }
                rows[y * tw + tx] = sum;
            }
        var colours = new Color[tw * th];
        var alpha = new float[tw * th];
        for (int ty = 0; ty < th; ty++)
            for (int tx = 0; tx < tw; tx++)
            {
                var sum = Vector4.Zero;
                foreach (var (sy, weight) in ys[ty]) sum += weight * rows[sy * tw + tx];
                int i = ty * tw + tx;
                alpha[i] = sum.W;
                colours[i] = sum.W > 1e-6f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, 1f) : Color.clear;
            }
        return (tw, th, colours, alpha);
    }

    /// <summary>For each target cell, the source cells it covers with weights summing to 1.</summary>
    static List<(int, float)>[] Spans(int source, int target)
    {
        var spans = new List<(int, float)>[target];
        double step = source / (double)target;
        for (int t = 0; t < target; t++)
        {
            double from = t * step, to = (t + 1) * step;
            var list = new List<(int, float)>();
            for (int s = (int)Math.Floor(from); s < Math.Min(source, (int)Math.Ceiling(to)); s++)
            {
                double cover = Math.Min(to, s + 1) - Math.Max(from, s);
                if (cover > 1e-9) list.Add((s, (float)(cover / step)));
            }
            spans[t] = list;
        }
        return spans;
    }

    // ---- background -------------------------------------------------------------------------------

    /// <summary>A plain border (a logo on white) is background: when most opaque border pixels share
    /// one colour, every pixel of about that colour reachable from the border becomes a hole.</summary>
    static int RemoveBackground(int w, int h, OkLab[] lab, int[] label)
    {
        var border = new List<int>();
        int borderCount = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x != 0 && y != 0 && x != w - 1 && y != h - 1) continue;
                borderCount++;
                int i = y * w + x;
                if (label[i] >= 0) border.Add(i);
            }
        if (border.Count < 4 || border.Count * 4 < borderCount) return 0;

        int best = -1, bestSupport = 0;
        float near = BACKGROUND_NEAR * BACKGROUND_NEAR;
        for (int a = 0; a < border.Count; a++)
        {
            int support = 0;
            for (int b = 0; b < border.Count; b++)
                if (lab[border[a]].DistanceSquared(lab[border[b]]) < near) support++;
            if (support > bestSupport) { bestSupport = support; best = border[a]; }
        }
        if (bestSupport < BACKGROUND_SUPPORT * border.Count) return 0;
        var mean = new OkLab(0, 0, 0);
        int n = 0;
        foreach (int i in border)
            if (lab[best].DistanceSquared(lab[i]) < near) { mean += lab[i]; n++; }
        var background = mean * (1f / n);

        float fill = BACKGROUND_FILL * BACKGROUND_FILL;
        var queue = new Queue<int>();
        int removed = 0;
        foreach (int i in border)
            if (label[i] >= 0 && lab[i].DistanceSquared(background) < fill) { label[i] = -1; removed++; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % w, y = i / w;
            foreach (int j in Neighbours(x, y, w, h))
                if (label[j] >= 0 && lab[j].DistanceSquared(background) < fill) { label[j] = -1; removed++; queue.Enqueue(j); }
        }
        return removed;
    }

    static IEnumerable<int> Neighbours(int x, int y, int w, int h)
    {
        if (x > 0) yield return y * w + x - 1;
        if (x < w - 1) yield return y * w + x + 1;
        if (y > 0) yield return (y - 1) * w + x;
        if (y < h - 1) yield return (y + 1) * w + x;
    }

    // ---- clustering -------------------------------------------------------------------------------

    /// <summary>K-means on the opaque pixels, started from a median cut so that no randomness is involved.</summary>
    static List<OkLab> KMeans(OkLab[] lab, int[] label, int k)
    {
        var points = new List<OkLab>();
        for (int i = 0; i < lab.Length; i++) if (label[i] >= 0) points.Add(lab[i]);
        var centres = MedianCut(points, k);
        var assign = new int[points.Count];
        for (int round = 0; round < 40; round++)
        {
            bool changed = round == 0;
            for (int p = 0; p < points.Count; p++)
            {
                int nearest = Nearest(points[p], centres);
                if (nearest != assign[p]) { assign[p] = nearest; changed = true; }
            }
            var sums = new OkLab[centres.Count];
            var counts = new int[centres.Count];
            for (int p = 0; p < points.Count; p++) { sums[assign[p]] += points[p]; counts[assign[p]]++; }
            for (int c = 0; c < centres.Count; c++)
            {
                if (counts[c] > 0) { centres[c] = sums[c] * (1f / counts[c]); continue; }
                // An empty cluster restarts at the point worst served by its centre.
                int worst = 0;
                float worstD = -1f;
                for (int p = 0; p < points.Count; p++)
                {
                    float d = points[p].DistanceSquared(centres[assign[p]]);
                    if (d > worstD) { worstD = d; worst = p; }
                }
                centres[c] = points[worst];
                assign[worst] = c;
                changed = true;
            }
            if (!changed) break;
        }
        // Identical points can leave a cluster empty at the end: drop it.
        var used = new bool[centres.Count];
        foreach (int a in assign) used[a] = true;
        var kept = new List<OkLab>();
        for (int c = 0; c < centres.Count; c++) if (used[c]) kept.Add(centres[c]);
        return kept;
    }

    static List<OkLab> MedianCut(List<OkLab> points, int k)
    {
        var boxes = new List<List<OkLab>> { new(points) };
        while (boxes.Count < k)
        {
            // Split the box with the widest spread along any axis, at its median.
            int pick = -1, axis = 0;
            float widest = 0f;
            for (int b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Count < 2) continue;
                for (int ax = 0; ax < 3; ax++)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    foreach (var p in boxes[b]) { float v = Axis(p, ax); lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
                    if (hi - lo > widest) { widest = hi - lo; pick = b; axis = ax; }
                }
            }
            if (pick < 0) break;
            var box = boxes[pick];
            int ax2 = axis;
            box.Sort((p, q) => Axis(p, ax2).CompareTo(Axis(q, ax2)));
            int half = box.Count / 2;
            boxes[pick] = box.GetRange(0, half);
            boxes.Add(box.GetRange(half, box.Count - half));
        }
        var centres = new List<OkLab>();
        foreach (var box in boxes)
        {
            var sum = new OkLab(0, 0, 0);
            foreach (var p in box) sum += p;
            centres.Add(sum * (1f / box.Count));
        }
        return centres;
    }

    static float Axis(OkLab p, int axis) => axis == 0 ? p.L : axis == 1 ? p.A : p.B;

    static int Nearest(OkLab p, List<OkLab> centres)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int c = 0; c < centres.Count; c++)
        {
            float d = p.DistanceSquared(centres[c]);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    static void Assign(OkLab[] lab, int[] label, List<OkLab> centres)
    {
        for (int i = 0; i < lab.Length; i++) if (label[i] >= 0) label[i] = Nearest(lab[i], centres);
    }

    /// <summary>Each team's colour is the mean of the pixels it holds; teams that end up empty are dropped.</summary>
    static List<OkLab> Recentre(OkLab[] lab, int[] label, int count) => Recentre(lab, label, count, out _);

    static List<OkLab> Recentre(OkLab[] lab, int[] label, int count, out int[] remap)
    {
        var sums = new OkLab[count];
        var counts = new int[count];
        for (int i = 0; i < lab.Length; i++) if (label[i] >= 0) { sums[label[i]] += lab[i]; counts[label[i]]++; }
        remap = new int[count];
        var centres = new List<OkLab>();
        for (int c = 0; c < count; c++)
        {
            remap[c] = counts[c] > 0 ? centres.Count : -1;
            if (counts[c] > 0) centres.Add(sums[c] * (1f / counts[c]));
        }
        for (int i = 0; i < label.Length; i++) if (label[i] >= 0) label[i] = remap[label[i]];
        return centres;
    }

    /// <summary>Joins teams whose colours look alike and merges specks into the neighbour they
    /// share most border with, until neither is left.</summary>
    static void MergeSpecksAndTwins(int w, int h, OkLab[] lab, int[] label, ref List<OkLab> centres)
    {
        for (int round = 0; round < 50; round++)
        {
            bool changed = false;
            // Twins: the closest pair, one at a time, then everything is reassigned.
            int ta = -1, tb = -1;
            float closest = MIN_TEAM_DISTANCE * MIN_TEAM_DISTANCE;
            for (int a = 0; a < centres.Count; a++)
                for (int b = a + 1; b < centres.Count; b++)
                {
                    float d = centres[a].DistanceSquared(centres[b]);
                    if (d < closest) { closest = d; ta = a; tb = b; }
                }
            if (ta >= 0)
            {
                for (int i = 0; i < label.Length; i++) if (label[i] == tb) label[i] = ta;
                centres = Recentre(lab, label, centres.Count);
                Assign(lab, label, centres);
                centres = Recentre(lab, label, centres.Count);
                continue;
            }
            changed |= MergeSpecks(w, h, label);
            centres = Recentre(lab, label, centres.Count);
            if (!changed) return;
        }
    }

    /// <summary>One pass over the regions, smallest first: a speck (a small region, or a sliver at
    /// most two pixels thick beside another colour, such as the blended rim around a logo) takes the
    /// label it borders most; a small speck with no opaque neighbour takes the label of the nearest
    /// pixel across the gap.</summary>
    static bool MergeSpecks(int w, int h, int[] label)
    {
        int opaque = 0;
        foreach (int l in label) if (l >= 0) opaque++;
        int threshold = Math.Max(4, (int)MathF.Round(SPECK_SHARE * opaque));
        var regions = Regions(w, h, label);
        regions.Sort((a, b) => a.Count != b.Count ? a.Count.CompareTo(b.Count) : a[0].CompareTo(b[0]));
        bool changed = false;
        foreach (var region in regions)
        {
            int own = label[region[0]];
            bool small = region.Count < threshold;
            if (!small && HasInterior(w, h, label, region, own)) continue;
            var shared = new Dictionary<int, int>();
            foreach (int i in region)
                foreach (int j in Neighbours(i % w, i / w, w, h))
                    if (label[j] >= 0 && label[j] != own) shared[label[j]] = shared.GetValueOrDefault(label[j]) + 1;
            int target = -1, most = 0;
            foreach (var (k, n) in shared)
                if (n > most || (n == most && k < target)) { most = n; target = k; }
            // A thin shape standing alone (a ring drawn small) is a shape, not a rim.
            if (target < 0 && !small) continue;
            if (target < 0) target = NearestOtherLabel(w, h, label, region, own);
            if (target < 0) continue; // the only region of the only label
            foreach (int i in region) label[i] = target;
            changed = true;
        }
        return changed;
    }

    static bool HasInterior(int w, int h, int[] label, List<int> region, int own)
    {
        foreach (int i in region)
        {
            int x = i % w, y = i / w, same = 0;
            foreach (int j in Neighbours(x, y, w, h)) if (label[j] == own) same++;
            if (same == 4) return true;
        }
        return false;
    }

    static int NearestOtherLabel(int w, int h, int[] label, List<int> region, int own)
    {
        int best = -1;
        long bestD = long.MaxValue;
        foreach (int i in region)
            for (int j = 0; j < label.Length; j++)
            {
                if (label[j] < 0 || label[j] == own) continue;
                long dx = i % w - j % w, dy = i / w - j / w, d = dx * dx + dy * dy;
                if (d < bestD) { bestD = d; best = label[j]; }
            }
        return best;
    }

    /// <summary>4-connected regions of equal label, each a list of pixel indices, first index lowest.</summary>
    static List<List<int>> Regions(int w, int h, int[] label)
    {
        var seen = new bool[label.Length];
        var regions = new List<List<int>>();
        var stack = new Stack<int>();
        for (int s = 0; s < label.Length; s++)
        {
            if (seen[s] || label[s] < 0) continue;
            var region = new List<int>();
            seen[s] = true;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                region.Add(i);
                foreach (int j in Neighbours(i % w, i / w, w, h))
                    if (!seen[j] && label[j] == label[s]) { seen[j] = true; stack.Push(j); }
            }
            region.Sort();
            regions.Add(region);
        }
        return regions;
    }

    static int PlayerTeam(int[] label, List<OkLab> centres, Color? playerColor)
    {
        if (playerColor is Color wanted) return Nearest(OkLab.FromColor(wanted), centres);
        var counts = new int[centres.Count];
        foreach (int l in label) if (l >= 0) counts[l]++;
        int best = 0;
        for (int k = 1; k < counts.Length; k++) if (counts[k] > counts[best]) best = k;
        return best;
    }

    // ---- stations ----------------------------------------------------------------------------------

    /// <summary>
    /// Stations stand a fixed distance outside their team's centre. Where one would stand on the
    /// arena, the voxels around it become holes; where two would stand on each other, the smaller
    /// team joins its neighbour. The arena gives the player the team of its first pixel (from the
    /// bottom-left), so that pixel takes the player's colour. Repeats until everything has room.
    /// </summary>
    static void MakeRoom(string file, int w, int h, OkLab[] lab, int[] label, ref List<OkLab> centres, ref int player,
        ArenaSettings arena, QuantizedPicture result)
    {
        int carved = 0, joined = 0;
        float reach = arena.StationClearance + arena.VoxelSize * 0.5f + STATION_MARGIN;
        for (int round = 0; round < ROOM_ROUNDS; round++)
        {
            // The first pixel of the arena's pass (bottom row first) decides the player's team.
            int first = FirstOpaque(w, h, label);
            if (first < 0) throw new PictureImportException(file, "no room is left for the stations");
            label[first] = player;

            var layout = Layout(w, h, label, centres.Count, arena);
            var problems = LevelCheck.StationProblems(layout.Stations, layout.Voxels, arena.StationClearance, arena.VoxelSize * 0.5f);
            if (problems.Count == 0)
            {
                if (carved > 0) result.Notes.Add($"{carved} pixels left as holes to make room for the stations");
                if (joined > 0) result.Notes.Add(joined == 1
                    ? "1 team joined a neighbour: its station would have stood on another"
                    : $"{joined} teams joined a neighbour: their stations would have stood on others");
                return;
            }

            // Stations on each other: the smaller team (never the player's) joins the neighbour it borders most.
            var (a, b) = CrowdedPair(layout.Stations, arena.StationClearance);
            if (a >= 0)
            {
                int ka = layout.Order[a], kb = layout.Order[b];
                int small = ka == player ? kb : kb == player ? ka : layout.Counts[ka] <= layout.Counts[kb] ? ka : kb;
                int into = BorderingLabel(w, h, label, small, player);
                for (int i = 0; i < label.Length; i++) if (label[i] == small) label[i] = into;
                joined++;
                centres = Recentre(lab, label, centres.Count, out var remap);
                player = remap[player];
                if (centres.Count < 2) throw new PictureImportException(file, "its teams' stations would stand on each other (try fewer colours or a larger size)");
                continue;
            }

            // Stations on the arena: cut a bay around each.
            for (int s = 0; s < layout.Stations.Count; s++)
            {
                var st = layout.Stations[s];
                for (int i = 0; i < label.Length; i++)
                {
                    if (label[i] < 0) continue;
                    var v = layout.Position(i);
                    float dx = v.X - st.X, dz = v.Z - st.Z;
                    if (dx * dx + dz * dz < reach * reach) { label[i] = -1; carved++; }
                }
            }
            centres = Recentre(lab, label, centres.Count, out var left);
            // A player's team cut away entirely hands the player the largest one left.
            player = left[player] >= 0 ? left[player] : PlayerTeam(label, centres, null);
            if (centres.Count < 2) throw new PictureImportException(file, "no room is left for the stations of two teams (try a smaller size)");
        }
        throw new PictureImportException(file, $"its teams' stations find no room after {ROOM_ROUNDS} tries (try fewer colours or another size)");
    }

    static int FirstOpaque(int w, int h, int[] label)
    {
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
                if (label[y * w + x] >= 0) return y * w + x;
        return -1;
    }

    static int BorderingLabel(int w, int h, int[] label, int own, int fallback)
    {
        var shared = new Dictionary<int, int>();
        for (int i = 0; i < label.Length; i++)
        {
            if (label[i] != own) continue;
            foreach (int j in Neighbours(i % w, i / w, w, h))
                if (label[j] >= 0 && label[j] != own) shared[label[j]] = shared.GetValueOrDefault(label[j]) + 1;
        }
        int target = fallback, most = 0;
        foreach (var (k, n) in shared)
            if (n > most || (n == most && k < target)) { most = n; target = k; }
        return target;
    }

    static (int, int) CrowdedPair(List<Vector3> stations, float clearance)
    {
        for (int a = 0; a < stations.Count; a++)
            for (int b = a + 1; b < stations.Count; b++)
            {
                float dx = stations[a].X - stations[b].X, dz = stations[a].Z - stations[b].Z;
                if (MathF.Sqrt(dx * dx + dz * dz) < 2f * clearance) return (a, b);
            }
        return (-1, -1);
    }

    /// <summary>Where the arena builder puts voxels and stations for these labels (rows top first).</summary>
    sealed class ArenaLayout
    {
        public List<Vector3> Stations = new(), Voxels = new();
        public List<int> Order = new();
        public int[] Counts;
        public Func<int, Vector3> Position;
    }

    static ArenaLayout Layout(int w, int h, int[] label, int teams, ArenaSettings arena)
    {
        var layout = new ArenaLayout { Counts = new int[teams] };
        var sums = new Vector3[teams];
        var total = Vector3.Zero;
        int n = 0;
        Vector3 Local(int i) => new(arena.Offset * (i % w), 0f, arena.Offset * (h - 1 - i / w));
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, k = label[i];
                if (k < 0) continue;
                var p = Local(i);
                sums[k] += p;
                layout.Counts[k]++;
                total += p;
                n++;
                if (!layout.Order.Contains(k)) layout.Order.Add(k);
            }
        var mean = total / n;
        var rotation = Quaternion.Euler(arena.Rotation);
        var place = arena.Position;
        layout.Position = i => place + Vector3.Transform(Local(i) - mean, rotation);
        for (int i = 0; i < label.Length; i++) if (label[i] >= 0) layout.Voxels.Add(layout.Position(i));
        foreach (int k in layout.Order)
        {
            var centre = place + Vector3.Transform(sums[k] / layout.Counts[k] - mean, rotation);
            layout.Stations.Add(VoxelGroup.StationPose(centre).Position);
        }
        return layout;
    }
}
