using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The game's own sound effects, made by the engine's synthesizer: one recipe each.</summary>
public static class SoundRecipes
{
    /// <summary>A quick bubbly pop (picking up a blob).</summary>
    public static AudioClip Pop(float pitch = 1f) => SoundSynth.Make("pop", 0.09f, (t, d, n) =>
    {
        float f = (900f - 500f * (t / d)) * pitch;
        return MathF.Sin(2f * MathF.PI * f * t) * SoundSynth.Env(t, d, 0.004f, 14f);
    });

    /// <summary>A wet splash of filtered noise (paint landing).</summary>
    public static AudioClip Splash() => SoundSynth.MakeNoise("splash", 0.35f, 0.12f, (t, d, noise) =>
        noise * SoundSynth.Env(t, d, 0.01f, 7f) * 0.9f + MathF.Sin(2f * MathF.PI * 180f * t) * SoundSynth.Env(t, d, 0.002f, 30f) * 0.3f);

    /// <summary>A punchy shot: a falling tone over a noise burst.</summary>
    public static AudioClip Shot() => SoundSynth.MakeNoise("shot", 0.22f, 0.35f, (t, d, noise) =>
    {
        float f = 420f * MathF.Exp(-t * 18f) + 90f;
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.7f + noise * 0.45f) * SoundSynth.Env(t, d, 0.002f, 16f);
    });

    /// <summary>Two bright notes (coins gained).</summary>
    public static AudioClip Coin() => SoundSynth.Make("coin", 0.3f, (t, d, n) =>
    {
        float f = t < 0.07f ? 987.77f : 1318.51f; // B5 then E6
        float local = t < 0.07f ? t : t - 0.07f;
        return (SoundSynth.Square(f * t) * 0.35f + MathF.Sin(2f * MathF.PI * f * t) * 0.4f) * SoundSynth.Env(local, t < 0.07f ? 0.07f : d - 0.07f, 0.002f, 9f);
    });

    /// <summary>A short interface click.</summary>
    public static AudioClip Click() => SoundSynth.Make("click", 0.035f, (t, d, n) =>
        MathF.Sin(2f * MathF.PI * 2200f * t) * SoundSynth.Env(t, d, 0.0005f, 120f));

    /// <summary>A low thud (a station breaking, a heavy landing).</summary>
    public static AudioClip Thud() => SoundSynth.MakeNoise("thud", 0.3f, 0.03f, (t, d, noise) =>
    {
        float f = 110f * MathF.Exp(-t * 6f) + 40f;
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.9f + noise * 0.2f) * SoundSynth.Env(t, d, 0.003f, 11f);
    });

    /// <summary>A rising four-note fanfare (a level won).</summary>
    public static AudioClip Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f }; // C5 E5 G5 C6
        const float step = 0.12f, last = 0.45f;
        return SoundSynth.Make("fanfare", step * 3 + last, (t, d, n) =>
        {
            int i = Math.Min(3, (int)(t / step));
            float local = t - i * step;
            float len = i == 3 ? last : step;
            float f = notes[i];
            float tone = MathF.Sin(2f * MathF.PI * f * t) * 0.5f + SoundSynth.Square(f * t) * 0.15f + MathF.Sin(4f * MathF.PI * f * t) * 0.12f;
            return tone * SoundSynth.Env(local, len, 0.005f, i == 3 ? 3.5f : 6f);
        });
    }

    /// <summary>A soft falling low tone (a level lost).</summary>
    public static AudioClip LowTone() => SoundSynth.Make("lowtone", 0.7f, (t, d, n) =>
    {
        float f = 220f - 90f * (t / d);
        return (MathF.Sin(2f * MathF.PI * f * t) * 0.6f + MathF.Sin(MathF.PI * f * t) * 0.25f) * SoundSynth.Env(t, d, 0.02f, 3f);
    });
}
