namespace PaintArena.Engine;

/// <summary>
/// Makes short sound effects in code from a recipe (a function of time), so a game can ship its own
/// sounds. Deterministic: the same recipe gives the same samples. Mono, 22,050 Hz.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A plain sine tone, for tests and tuning.</summary>
    public static AudioClip Tone(float frequency, float seconds, float amplitude = 0.5f)
        => Make("tone", seconds, (t, d, n) => amplitude * MathF.Sin(2f * MathF.PI * frequency * t));

    /// <summary>A square wave of period 1 at <paramref name="phase"/>: 1 for its first half, -1 for the second.</summary>
    public static float Square(float phase) => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;

    /// <summary>Fast attack, exponential decay, and a short fade at the very end against clicks.</summary>
    public static float Env(float t, float duration, float attack, float decay)
    {
        if (t < 0f) return 0f;
        float a = attack > 0f && t < attack ? t / attack : 1f;
        float tail = MathF.Min(1f, MathF.Max(0f, (duration - t) / 0.006f));
        return a * MathF.Exp(-t * decay) * tail;
    }

    /// <summary>A clip of <paramref name="seconds"/> whose samples <paramref name="f"/> gives from the time, the
    /// duration and the sample's index, clamped to -1 to 1.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, float, int, float> f)
    {
        int n = (int)(seconds * SampleRate);
        return new AudioClip(name, n, SampleRate, 1, () =>
        {
            var data = new float[n];
            for (int i = 0; i < n; i++) data[i] = Math.Clamp(f((float)i / SampleRate, seconds, i), -1f, 1f);
            return data;
        });
    }

    /// <summary>Like <see cref="Make"/> with low-passed noise (<paramref name="smoothing"/> 0 to 1, higher is darker).</summary>
    public static AudioClip MakeNoise(string name, float seconds, float smoothing, Func<float, float, float, float> f)
    {
        uint state = 0x9E3779B9u ^ (uint)name.Length;
        float low = 0f;
        float keep = Math.Clamp(smoothing, 0f, 0.99f);
        return Make(name, seconds, (t, d, i) =>
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state >> 8) * (2f / 16777216f) - 1f;
            low = low * keep + white * (1f - keep);
            return f(t, d, low * (1f + keep * 2f));
        });
    }
}
