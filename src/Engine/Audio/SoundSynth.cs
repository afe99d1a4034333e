namespace PaintArena.Engine;

/// <summary>
/// Short sound effects made in code, so the game ships its own sounds. Deterministic: the same
/// call gives the same samples. Mono, 22,050 Hz.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A quick bubbly pop (picking up a blob).</summary>
    public static AudioClip Pop(float pitch = 1f) => Make("pop", 0.09f, (t, d, n) =>
    {
        float f = (900f - 500f * (t / d)) * pitch;
        return MathF.Sin(2f * MathF.PI * f * t) * Env(t, d, 0.004f, 14f);
    });

    /// <summary>A wet splash of filtered noise (paint landing).</summary>
    public static AudioClip Splash() => MakeNoise("splash", 0.35f, 0.12f, (t, d, noise) =>
        noise * Env(t, d, 0.01f, 7f) * 0.9f + MathF.Sin(2f * MathF.PI * 180f * t) * Env(t, d, 0.002f, 30f) * 0.3f);

    /// <summary>A punchy shot: a falling tone over a noise burst.</summary>
    public static AudioClip Shot() => MakeNoise("shot", 0.22f, 0.35f, (t, d, noise) =>
    {
        float f = 420f * MathF.Exp(-t * 18f) + 90f;
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.7f + noise * 0.45f) * Env(t, d, 0.002f, 16f);
    });

    /// <summary>Two bright notes (coins gained).</summary>
    public static AudioClip Coin() => Make("coin", 0.3f, (t, d, n) =>
    {
        float f = t < 0.07f ? 987.77f : 1318.51f; // B5 then E6
        float local = t < 0.07f ? t : t - 0.07f;
        return (Square(f * t) * 0.35f + MathF.Sin(2f * MathF.PI * f * t) * 0.4f) * Env(local, t < 0.07f ? 0.07f : d - 0.07f, 0.002f, 9f);
    });

    /// <summary>A short interface click.</summary>
    public static AudioClip Click() => Make("click", 0.035f, (t, d, n) =>
        MathF.Sin(2f * MathF.PI * 2200f * t) * Env(t, d, 0.0005f, 120f));

    /// <summary>A low thud (a station breaking, a heavy landing).</summary>
    public static AudioClip Thud() => MakeNoise("thud", 0.3f, 0.03f, (t, d, noise) =>
    {
        float f = 110f * MathF.Exp(-t * 6f) + 40f;
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.9f + noise * 0.2f) * Env(t, d, 0.003f, 11f);
    });

    /// <summary>A rising four-note fanfare (a level won).</summary>
    public static AudioClip Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f }; // C5 E5 G5 C6
        const float step = 0.12f, last = 0.45f;
        return Make("fanfare", step * 3 + last, (t, d, n) =>
        {
            int i = Math.Min(3, (int)(t / step));
            float local = t - i * step;
            float len = i == 3 ? last : step;
            float f = notes[i];
            float tone = MathF.Sin(2f * MathF.PI * f * t) * 0.5f + Square(f * t) * 0.15f + MathF.Sin(4f * MathF.PI * f * t) * 0.12f;
            return tone * Env(local, len, 0.005f, i == 3 ? 3.5f : 6f);
        });
    }

    /// <summary>A soft falling low tone (a level lost).</summary>
    public static AudioClip LowTone() => Make("lowtone", 0.7f, (t, d, n) =>
    {
        float f = 220f - 90f * (t / d);
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.6f + MathF.Sin(MathF.PI * f * t) * 0.25f) * Env(t, d, 0.02f, 3f);
    });

    /// <summary>A plain sine tone, for tests and tuning.</summary>
    public static AudioClip Tone(float frequency, float seconds, float amplitude = 0.5f)
        => Make("tone", seconds, (t, d, n) => amplitude * MathF.Sin(2f * MathF.PI * frequency * t));

    static float Square(float phase) => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;

    /// <summary>Fast attack, exponential decay, and a short fade at the very end against clicks.</summary>
    static float Env(float t, float duration, float attack, float decay)
    {
        if (t < 0f) return 0f;
        float a = attack > 0f && t < attack ? t / attack : 1f;
        float tail = MathF.Min(1f, MathF.Max(0f, (duration - t) / 0.006f));
        return a * MathF.Exp(-t * decay) * tail;
    }

    static AudioClip Make(string name, float seconds, Func<float, float, int, float> f)
    {
        int n = (int)(seconds * SampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(f((float)i / SampleRate, seconds, i), -1f, 1f);
        return new AudioClip(name, data, SampleRate, 1);
    }

    /// <summary>Like <see cref="Make"/> with low-passed noise (<paramref name="smoothing"/> 0 to 1, higher is darker).</summary>
    static AudioClip MakeNoise(string name, float seconds, float smoothing, Func<float, float, float, float> f)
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
