namespace PaintArena.Engine;

/// <summary>Named easing curves: the Penner set plus flash. <see cref="Unset"/> means "the default".</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

public enum LoopType { Restart, Yoyo, Incremental }

public enum PathType { Linear, CatmullRom }

public enum PathMode { Ignore, Full3D, TopDown2D, Sidescroller2D }

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so 360 means one full turn.</summary>
    FastBeyond360,
    /// <summary>Adds the angles about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>The easing curves as functions of normalised time (0 to 1).</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Eased progress at <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> is the back
    /// eases' overshoot, the elastic eases' amplitude and the flash eases' number of flashes;
    /// <paramref name="period"/> is the elastic period (0 picks a pleasant one).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return FlashEnd(ease, overshoot);
        const float HalfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Quart(1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Quart(1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? 0.5f * (4f * t * t * ((s + 1f) * 2f * t - s))
                    : 0.5f * (Square(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f);
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - 2f * t, overshoot, period == 0f ? 0.45f : period))
                    : 0.5f * OutElastic(2f * t - 1f, overshoot, period == 0f ? 0.45f : period) + 0.5f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashValue(ease, t, overshoot);
            default: return t;
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;
    static float Quart(float x) => x * x * x * x;

    static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period == 0f) period = 0.3f;
        // The overshoot default is meant for the back eases; elastic swings at full amplitude under it.
        float a = amplitude < 1f || amplitude == DefaultOvershoot ? 1f : amplitude;
        float s = a == 1f ? period / 4f : period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Flash eases: the value runs to the end and back FlashCount times (an odd count ends at the
    // end value, an even count back at the start). In/out shape each run like the quad eases.
    static int FlashCount(float overshoot)
    {
        if (overshoot == DefaultOvershoot) return 1;
        int n = (int)MathF.Round(overshoot);
        return n < 1 ? 1 : n;
    }

    static float FlashEnd(Ease ease, float overshoot)
        => ease is >= Ease.Flash and <= Ease.InOutFlash && FlashCount(overshoot) % 2 == 0 ? 0f : 1f;

    static float FlashValue(Ease ease, float t, float overshoot)
    {
        int n = FlashCount(overshoot);
        float x = t * n;
        int run = (int)x;
        if (run >= n) run = n - 1;
        float local = x - run;
        float shaped = ease switch
        {
            Ease.InFlash => local * local,
            Ease.OutFlash => local * (2f - local),
            Ease.InOutFlash => local < 0.5f ? 2f * local * local : 1f - 2f * (1f - local) * (1f - local),
            _ => local,
        };
        return run % 2 == 0 ? shaped : 1f - shaped;
    }
}
