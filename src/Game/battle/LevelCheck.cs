using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// What makes a level unplayable, checked before its arena is built (and by the level validator):
/// a picture that cannot be read or is too large, no opaque pixel, more colours than the colour
/// setup has entries, stations that would stand on the arena or on each other.
/// </summary>
public static class LevelCheck
{
    /// <summary>Distinct colours of the picture's opaque pixels, in order of first occurrence.</summary>
    public static List<Color> DistinctColors(LevelPicture picture)
    {
        var colours = new List<Color>();
        foreach (var c in picture.GetPixels())
        {
            if (!(c.a > 0f)) continue;
            bool known = false;
            for (int i = 0; i < colours.Count && !known; i++) known = colours[i].SameAs(c);
            if (!known) colours.Add(c);
        }
        return colours;
    }

    /// <summary>Problems that stop the arena from being built; empty when it can be.</summary>
    public static List<string> BuildProblems(LevelPicture picture, ColorSetupSO setup, int maxSize = 128)
    {
        var problems = new List<string>();
        if (picture == null) { problems.Add("the level has no picture"); return problems; }
        if (!picture.TryLoad(out var failure)) { problems.Add(failure.Message); return problems; }
        if (picture.width > maxSize || picture.height > maxSize)
            problems.Add($"Level picture '{picture.name}' is {picture.width} x {picture.height}; at most {maxSize} x {maxSize} is allowed");
        var colours = DistinctColors(picture);
        if (colours.Count == 0) problems.Add($"Level picture '{picture.name}' has no opaque pixel");
        // The player would hold the whole arena from the start and never gain: the match could not end.
        if (colours.Count == 1) problems.Add($"Level picture '{picture.name}' has a single colour: the match has no rival");
        int entries = setup?.ColorConfigs?.Length ?? 0;
        if (colours.Count > entries)
            problems.Add($"Level picture '{picture.name}' has {colours.Count} colours but colour setup '{setup?.name ?? "(none)"}' has {entries} entries");
        return problems;
    }

    /// <summary>Stations closer than the clearance to a voxel or to each other (positions on the ground, y ignored).</summary>
    public static List<string> StationProblems(IReadOnlyList<Vector3> stations, IReadOnlyList<Vector3> voxels, float clearance, float voxelHalf)
    {
        var problems = new List<string>();
        for (int s = 0; s < stations.Count; s++)
        {
            float nearest = float.MaxValue;
            foreach (var v in voxels) nearest = MathF.Min(nearest, Flat(stations[s] - v) - voxelHalf);
            if (nearest < clearance)
                problems.Add($"station of group {s} at ({stations[s].X:0.0}, {stations[s].Z:0.0}) is {Math.Max(0f, nearest):0.00} from the arena (needs {clearance:0.00})");
            for (int o = s + 1; o < stations.Count; o++)
            {
                float d = Flat(stations[s] - stations[o]);
                if (d < 2f * clearance)
                    problems.Add($"stations of groups {s} and {o} are {d:0.00} apart (need {2f * clearance:0.00})");
            }
        }
        return problems;
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
