namespace Halvo.Tech;

/// <summary>
/// The game's sound effects, synthesized at start instead of shipped as files: mono samples in
/// -1..1 at <see cref="SampleRate"/>. Each effect is short and quiet enough to repeat often.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A blob picked up: a bright pop rising in pitch.</summary>
    public static float[] Pop() => Render(0.09f, (t, d, rnd) =>
        Sine(Sweep(t, 380f, 980f, d)) * Decay(t, 28f) * Attack(t, 0.003f) * 0.55f);

    /// <summary>A voxel turning colour: a soft wet splash.</summary>
    public static float[] Splash()
    {
        float low = 0f;
        return Render(0.12f, (t, d, rnd) =>
        {
            // One-pole low-pass over noise, closing as the splash fades.
            float cut = 0.35f * MathF.Exp(-t * 18f) + 0.04f;
            low += cut * (rnd.Next() - low);
            float bloop = Sine(Sweep(t, 520f, 220f, d)) * 0.4f;
            return (low * 1.6f + bloop) * Decay(t, 30f) * Attack(t, 0.004f) * 0.4f;
        });
    }

    /// <summary>A cannon shot: a short thump with a falling tone.</summary>
    public static float[] Shot() => Render(0.16f, (t, d, rnd) =>
        (Sine(Sweep(t, 320f, 70f, d)) * 0.8f + rnd.Next() * 0.35f * Decay(t, 60f)) * Decay(t, 22f) * Attack(t, 0.002f) * 0.5f);

    /// <summary>A station breaking: a low thud with a crunch.</summary>
    public static float[] Thud()
    {
        float low = 0f;
        return Render(0.42f, (t, d, rnd) =>
        {
            low += 0.08f * (rnd.Next() - low);
            float body = Sine(Sweep(t, 110f, 38f, d)) * Decay(t, 9f);
            float crunch = low * 3f * Decay(t, 14f);
            return (body + crunch) * Attack(t, 0.003f) * 0.7f;
        });
    }

    /// <summary>A win: a rising major arpeggio ending on a held note.</summary>
    public static float[] Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f, hold = 0.5f;
        return Render(step * 3 + hold, (t, d, rnd) =>
        {
            int i = Math.Min((int)(t / step), notes.Length - 1);
            float local = t - i * step;
            float len = i == notes.Length - 1 ? hold : step;
            float tone = Sine(notes[i] * t) * 0.7f + Sine(notes[i] * 2f * t) * 0.2f + Sine(notes[i] * 3f * t) * 0.1f;
            return tone * Attack(local, 0.005f) * Release(local, len, 0.04f) * (i == notes.Length - 1 ? Decay(local, 3f) : 1f) * 0.35f;
        });
    }

    /// <summary>A loss: a low tone sliding down.</summary>
    public static float[] LowTone() => Render(0.8f, (t, d, rnd) =>
        Triangle(Sweep(t, 220f, 110f, d)) * Attack(t, 0.02f) * Release(t, d, 0.25f) * 0.4f);

    /// <summary>A button: a tiny high click.</summary>
    public static float[] Click() => Render(0.03f, (t, d, rnd) =>
        Sine(1800f * t) * Decay(t, 160f) * Attack(t, 0.001f) * 0.45f);

    // ---- building blocks ------------------------------------------------------------------

    sealed class Noise
    {
        uint m_State = 0x9E3779B9u;
        /// <summary>Deterministic white noise in -1..1, so every run sounds the same.</summary>
        public float Next()
        {
            m_State ^= m_State << 13;
            m_State ^= m_State >> 17;
            m_State ^= m_State << 5;
            return (m_State / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    static float[] Render(float duration, Func<float, float, Noise, float> sample)
    {
        int n = (int)(duration * SampleRate);
        var data = new float[n];
        var rnd = new Noise();
        for (int i = 0; i < n; i++)
            data[i] = Math.Clamp(sample(i / (float)SampleRate, duration, rnd), -1f, 1f);
        return data;
    }

    /// <summary>Phase (in cycles) of a tone sweeping exponentially from f0 to f1 over d seconds.</summary>
    static float Sweep(float t, float f0, float f1, float d)
    {
        float k = MathF.Log(f1 / f0) / d;
        return f0 * (MathF.Exp(k * t) - 1f) / k;
    }

    static float Sine(float cycles) => MathF.Sin(cycles * MathF.Tau);
    static float Triangle(float cycles) => 1f - 4f * MathF.Abs(cycles - MathF.Floor(cycles + 0.5f));
    static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    static float Attack(float t, float time) => t >= time ? 1f : t / time;
    static float Release(float t, float length, float time) => t <= length - time ? 1f : MathF.Max(0f, (length - t) / time);
}
