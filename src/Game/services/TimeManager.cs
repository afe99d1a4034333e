/*
 * Slows the game by a named configuration and brings it back to scale 1. Init turns the configured
 * list into a lookup and must run before either slow method. SlowTime holds its scale until
 * something else sets one, while SlowTimeFor starts a coroutine that restores it, with
 * resetRoutine holding the pending one.
 */
using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Slow motion per configuration, restored to normal speed after its duration.</summary>
public class TimeManager : Behaviour, IHalvoManager
{
    const float BaseFixedDeltaTime = 0.02f;

    public class TimeConfigData
    {
        public Bindings.TimeConfig TimeConfig;
        public float SlowMotionTimeScale = 0.4f;
        public float SlowMotionDuration = 0.3f;
    }

    public List<TimeConfigData> m_TimeConfigDatas = new();
    Dictionary<Bindings.TimeConfig, TimeConfigData> m_TimeConfigToDataDict = new(EnumComparer<Bindings.TimeConfig>.Instance);
    Coroutine resetRoutine;

    public void Init()
    {
        m_TimeConfigToDataDict = new Dictionary<Bindings.TimeConfig, TimeConfigData>(EnumComparer<Bindings.TimeConfig>.Instance);
        // Indexer assignment lets a later entry with the same key replace an earlier one instead
        // of throwing.
        foreach (var data in m_TimeConfigDatas) m_TimeConfigToDataDict[data.TimeConfig] = data;
    }

    protected override void Start() => SetScale(1f);

    public void SlowTime(Bindings.TimeConfig timeConfig) => SetScale(m_TimeConfigToDataDict[timeConfig].SlowMotionTimeScale);

    public void SlowTimeFor(Bindings.TimeConfig timeConfig, Action callback = null)
    {
        var data = m_TimeConfigToDataDict[timeConfig];
        // A restore still pending from an earlier call would otherwise end this slowdown too
        // early.
        if (resetRoutine != null)
        {
            StopCoroutine(resetRoutine);
            resetRoutine = null;
        }
        SetScale(data.SlowMotionTimeScale);
        resetRoutine = StartCoroutine(ResetAfter(data.SlowMotionDuration, callback));
    }

    IEnumerator ResetAfter(float duration, Action callback)
    {
        yield return new WaitForSeconds(duration);
        // Cleared and restored before the callback, so a callback may call SlowTimeFor again
        // without its new routine or scale being overwritten.
        resetRoutine = null;
        SetScale(1f);
        callback?.Invoke();
    }

    public void ResetTime() => SetScale(1f);

    // Physics keeps 50 steps per second of game time at every scale.
    static void SetScale(float scale)
    {
        Time.timeScale = scale;
        // At scale 0.4 the step is 0.4 * 0.02 = 0.008.
        Time.fixedDeltaTime = scale * BaseFixedDeltaTime;
    }
}
