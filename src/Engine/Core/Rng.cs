/*
 * Produces repeatable random numbers from a seed and shapes them into ranges, points and shuffles.
 * Rng draws from the current Runtime's single RandomSource, so its callers share one sequence:
 * adding or reordering a draw changes what later draws return for the same seed.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>A small seeded generator (xoshiro128**), so a run replays from its seed.</summary>
public sealed class RandomSource
{
    uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix32 expansion of the seed.
        uint z = (uint)seed;
        // Mix advances z and maps different inputs to different outputs, so at most one word is
        // zero. An all-zero state would produce only zeros.
        s0 = Mix(ref z); s1 = Mix(ref z); s2 = Mix(ref z); s3 = Mix(ref z);
    }

    static uint Mix(ref uint z)
    {
        z += 0x9E3779B9;
        uint x = z;
        x = (x ^ (x >> 16)) * 0x85EBCA6B;
        x = (x ^ (x >> 13)) * 0xC2B2AE35;
        return x ^ (x >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        // Saved before s1 is changed below; the later XOR needs the old value.
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>In [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        // An empty range makes no draw, so the sequence does not advance.
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();
}

/// <summary>Randomness of the runtime on this thread; seeded at start.</summary>
public static class Rng
{
    static RandomSource S => Runtime.Current.Random;

    public static void Seed(int seed) => S.Reseed(seed);
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => S.Range(minInclusive, maxInclusive);
    public static float value => S.NextFloat();

    public static Vector2 insideUnitCircle
    {
        get
        {
            // The square root spreads points evenly by area: a draw of 0.25 gives radius 0.5,
            // which encloses a quarter of the disc.
            float a = S.NextFloat() * MathF.Tau, r = MathF.Sqrt(S.NextFloat());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            // An even z gives even coverage of the sphere; r is the circle's radius at that
            // height, 0.8 for z = 0.6.
            float z = S.Range(-1f, 1f), a = S.NextFloat() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    /// <summary>
    /// The cube root evens out volume: a draw of 0.125 gives radius 0.5.
    /// </summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(S.NextFloat());

    /// <summary>
    /// Throws on an empty list, since Range(0, 0) returns 0.
    /// </summary>
    public static T Pick<T>(IReadOnlyList<T> list) => list[S.Range(0, list.Count)];

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The bound i + 1 lets an item stay in place, which an even shuffle needs.
            int j = S.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
