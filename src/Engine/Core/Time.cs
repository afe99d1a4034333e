namespace PaintArena.Engine;

/// <summary>The runtime's clock. Hosts feed it real or fixed frame times.</summary>
public sealed class Clock
{
    public const float MaximumDeltaTime = 1f / 3f;

    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public float fixedTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public int frameCount;
    public bool inFixedStep;
    public double realtimeSinceStartup;
}

/// <summary>Game time of the runtime on this thread.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    /// <summary>Scaled seconds since start (the fixed-step time inside <c>FixedUpdate</c>).</summary>
    public static float time => C.inFixedStep ? C.fixedTime : C.time;
    /// <summary>Scaled seconds of this frame, clamped to 1/3 s (the fixed step inside <c>FixedUpdate</c>).</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0f ? 0f : value;
    }

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }
}
