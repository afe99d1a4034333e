using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Chained settings and controls of tweens. Each returns the tween itself.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.m_Ease = ease == Ease.Unset ? DOTween.defaultEaseType : ease;
        t.m_Overshoot = EaseFunctions.DefaultOvershoot;
        t.m_Period = 0f;
        return t;
    }

    /// <summary><paramref name="overshoot"/>: back overshoot, elastic amplitude or number of flashes.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.SetEase(ease);
        t.m_Overshoot = overshoot;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        t.m_Overshoot = amplitude;
        t.m_Period = period;
        return t;
    }

    /// <summary>Loop count (-1 for ever) and how each loop begins. Ignored once the tween is inside a sequence that started.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.m_Started && t.m_Parent != null) return t;
        t.m_Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.m_LoopType = loopType;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.m_Delay = delay < 0f ? 0f : delay;
        return t;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/> the tween runs on unscaled time (through slow motion and pause).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.m_Unscaled = isIndependentUpdate;
        return t;
    }

    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.SetTargetInternal(target);
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.SetIdInternal(id);
        return t;
    }

    /// <summary>
    /// Lets the tween object be reused for a later transform tween once it is killed (or has
    /// completed), so fire-and-forget moves allocate nothing. Only for tweens whose reference is
    /// not kept past their end: after that the object may be animating something else.
    /// </summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween
    {
        t.m_Recyclable = recyclable;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        t.m_AutoKill = autoKillOnCompletion;
        return t;
    }

    /// <summary>The end value counts from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        if (!t.m_Started) t.m_Relative = isRelative;
        return t;
    }

    /// <summary>Plays from the given end value to the current value.</summary>
    public static T From<T>(this T t, bool isRelative = false) where T : Tweener
    {
        if (t.m_Started) return t;
        t.m_From = true;
        t.m_Relative = isRelative;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween
    {
        t.timeScale = scale;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.m_OnComplete = action;
        t.m_OnCompleteWithState = null;
        t.m_CompleteState = null;
        return t;
    }

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> on completion, in place of any other
    /// completion callback. With a static method this allocates nothing, where a closure would on every call.</summary>
    public static T OnComplete<T>(this T t, Action<object> action, object state) where T : Tween
    {
        t.m_OnComplete = null;
        t.m_OnCompleteWithState = action;
        t.m_CompleteState = state;
        return t;
    }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.m_OnStepComplete = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.m_OnUpdate = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.m_OnKill = action; return t; }
    public static T OnPlay<T>(this T t, Action action) where T : Tween { t.m_OnPlay = action; return t; }
    public static T OnPause<T>(this T t, Action action) where T : Tween { t.m_OnPause = action; return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.m_OnStart = action; return t; }

    public static T Pause<T>(this T t) where T : Tween { t.PauseInternal(); return t; }
    public static T Play<T>(this T t) where T : Tween { t.PlayInternal(); return t; }

    public static T TogglePause<T>(this T t) where T : Tween
    {
        if (t.m_Playing) t.PauseInternal(); else t.PlayInternal();
        return t;
    }

    /// <summary>Waits in a routine until the tween completes or is killed.</summary>
    public static CustomYieldInstruction WaitForCompletion(this Tween t) => new WaitWhile(() => t.m_Active && !t.m_Complete);

    /// <summary>Waits in a routine until the tween is killed.</summary>
    public static CustomYieldInstruction WaitForKill(this Tween t) => new WaitWhile(() => t.m_Active);
}

/// <summary>Tween shortcuts on transforms.</summary>
public static class TransformTweenExtensions
{
    static TransformTweener Make(Transform t, TransformProperty p, Vector3 end, float duration, int axes = 0)
    {
        var tw = DOTween.System.RentTransformTweener();
        tw.Init(t, p, end, duration, axes);
        return DOTween.Register(tw);
    }

    public static TransformTweener DOMove(this Transform t, Vector3 endValue, float duration) => Make(t, TransformProperty.Position, endValue, duration);
    public static TransformTweener DOMoveX(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Position, new Vector3(endValue, 0f, 0f), duration, 1);
    public static TransformTweener DOMoveY(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Position, new Vector3(0f, endValue, 0f), duration, 2);
    public static TransformTweener DOMoveZ(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Position, new Vector3(0f, 0f, endValue), duration, 4);

    public static TransformTweener DOLocalMove(this Transform t, Vector3 endValue, float duration) => Make(t, TransformProperty.LocalPosition, endValue, duration);
    public static TransformTweener DOLocalMoveX(this Transform t, float endValue, float duration) => Make(t, TransformProperty.LocalPosition, new Vector3(endValue, 0f, 0f), duration, 1);
    public static TransformTweener DOLocalMoveY(this Transform t, float endValue, float duration) => Make(t, TransformProperty.LocalPosition, new Vector3(0f, endValue, 0f), duration, 2);
    public static TransformTweener DOLocalMoveZ(this Transform t, float endValue, float duration) => Make(t, TransformProperty.LocalPosition, new Vector3(0f, 0f, endValue), duration, 4);

    public static TransformTweener DOScale(this Transform t, Vector3 endValue, float duration) => Make(t, TransformProperty.Scale, endValue, duration);
    public static TransformTweener DOScale(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Scale, new Vector3(endValue), duration);
    public static TransformTweener DOScaleX(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Scale, new Vector3(endValue, 0f, 0f), duration, 1);
    public static TransformTweener DOScaleY(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Scale, new Vector3(0f, endValue, 0f), duration, 2);
    public static TransformTweener DOScaleZ(this Transform t, float endValue, float duration) => Make(t, TransformProperty.Scale, new Vector3(0f, 0f, endValue), duration, 4);

    /// <summary>Rotates to world Euler angles (degrees).</summary>
    public static TransformTweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TransformProperty.Rotation, endValue, duration);
        tw.m_RotateMode = mode;
        return tw;
    }

    public static TransformTweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TransformProperty.LocalRotation, endValue, duration);
        tw.m_RotateMode = mode;
        return tw;
    }

    /// <summary>Rotates to a world rotation by the shortest way.</summary>
    public static TransformTweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => t.DORotate(endValue.eulerAngles, duration);

    public static TransformTweener DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => t.DOLocalRotate(endValue.eulerAngles, duration);

    /// <summary>Moves in world space from the current position through <paramref name="path"/> at constant speed.</summary>
    public static TransformTweener DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => MakePath(t, TransformProperty.Path, path, duration, pathType, pathMode, resolution);

    /// <summary>The same in the parent's space.</summary>
    public static TransformTweener DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10)
        => MakePath(t, TransformProperty.LocalPath, path, duration, pathType, pathMode, resolution);

    static TransformTweener MakePath(Transform t, TransformProperty p, Vector3[] path, float duration, PathType type, PathMode mode, int resolution)
    {
        var tw = Make(t, p, Vector3.Zero, duration);
        tw.SetWaypoints(path ?? throw new ArgumentNullException(nameof(path)));
        tw.m_PathType = type;
        tw.m_PathMode = mode;
        tw.m_Resolution = resolution;
        return tw;
    }

    /// <summary>Pushes the local position by <paramref name="punch"/> and springs back
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> (0 to 1) is how far it swings past the start.</summary>
    public static TransformTweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.PunchPosition, punch, duration, vibrato, elasticity);

    public static TransformTweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.PunchRotation, punch, duration, vibrato, elasticity);

    public static TransformTweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.PunchScale, punch, duration, vibrato, elasticity);

    static TransformTweener Punch(Transform t, TransformProperty p, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tw = Make(t, p, punch, duration);
        tw.m_Vibrato = vibrato;
        tw.m_Elasticity = Math.Clamp(elasticity, 0f, 1f);
        tw.m_Ease = Ease.Linear;
        return tw;
    }

    /// <summary>Shakes the local position: <paramref name="vibrato"/> shakes a second, each turned up to
    /// <paramref name="randomness"/> degrees from the reverse of the last; ends where it began.</summary>
    public static TransformTweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static TransformTweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(t, TransformProperty.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    public static TransformTweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(t, TransformProperty.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static TransformTweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
        => Shake(t, TransformProperty.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    static TransformTweener Shake(Transform t, TransformProperty p, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tw = Make(t, p, strength, duration);
        tw.m_Vibrato = vibrato;
        tw.m_Randomness = randomness;
        tw.m_FadeOut = fadeOut;
        tw.m_Ease = Ease.Linear;
        return tw;
    }

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => DOTween.Kill(t, complete);

    public static int DOComplete(this Transform t) => DOTween.Complete(t);
    public static int DOPause(this Transform t) => DOTween.Pause(t);
    public static int DOPlay(this Transform t) => DOTween.Play(t);
}
