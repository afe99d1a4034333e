using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Entry point of the tweening library: generic value tweens, sequences and global control.</summary>
public static class DOTween
{
    /// <summary>The ease given to new tweens.</summary>
    public static Ease defaultEaseType = Ease.OutQuad;
    public static bool defaultAutoKill = true;
    public static LoopType defaultLoopType = LoopType.Restart;
    /// <summary>Whether new transform tweens are reused once killed (see <see cref="TweenSettingsExtensions.SetRecyclable{T}"/>).</summary>
    public static bool defaultRecyclable = false;

    internal static TweenSystem System => Runtime.Current?.GetSystem<TweenSystem>()
        ?? throw new InvalidOperationException("Tweens need a runtime on this thread.");

    internal static T Register<T>(T t) where T : Tween
    {
        t.m_Ease = defaultEaseType;
        t.m_AutoKill = defaultAutoKill;
        t.m_LoopType = defaultLoopType;
        t.m_Recyclable = defaultRecyclable;
        var system = System;
        t.m_CreatedFrame = system.Runtime.Clock.frameCount;
        system.Add(t);
        return t;
    }

    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = new FloatTweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    public static IntTweener To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var t = new IntTweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var t = new Vector2Tweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var t = new Vector3Tweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var t = new ColorTweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    public static QuaternionTweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        var t = new QuaternionTweener();
        t.Init(getter, setter, endValue, duration);
        return Register(t);
    }

    /// <summary>A tween of only the alpha of a colour.</summary>
    public static ColorTweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = new ColorTweener();
        t.Init(getter, setter, default, duration);
        Register(t);
        t.m_AlphaOnly = true;
        t.m_EndAlpha = endAlpha;
        return t;
    }

    /// <summary>A timer of <paramref name="duration"/> seconds that animates nothing (OnComplete, OnUpdate still fire).</summary>
    public static FloatTweener Delay(float duration)
    {
        float dummy = 0f;
        return To(() => dummy, v => dummy = v, 1f, duration).SetEase(Ease.Linear);
    }

    /// <summary>An empty timeline. Its own ease (linear unless set) shapes the timeline's time.</summary>
    public static Sequence Sequence()
    {
        var s = Register(System.RentSequence());
        s.m_Ease = Ease.Linear;
        return s;
    }

    /// <summary>Kills the tweens whose target (or id) is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Runtime.Current?.FindSystem<TweenSystem>()?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => Runtime.Current?.FindSystem<TweenSystem>()?.KillAll(complete) ?? 0;

    public static int Complete(object targetOrId) => Runtime.Current?.FindSystem<TweenSystem>()?.Complete(targetOrId) ?? 0;

    public static int Pause(object targetOrId) => Runtime.Current?.FindSystem<TweenSystem>()?.Pause(targetOrId) ?? 0;

    public static int Play(object targetOrId) => Runtime.Current?.FindSystem<TweenSystem>()?.Play(targetOrId) ?? 0;

    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
        => Runtime.Current?.FindSystem<TweenSystem>()?.IsTweening(targetOrId, alsoCheckIfIsPlaying) ?? false;

    /// <summary>Live top-level tweens of the current runtime.</summary>
    public static int TotalActiveTweens() => Runtime.Current?.FindSystem<TweenSystem>()?.ActiveCount ?? 0;
}
