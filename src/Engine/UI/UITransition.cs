using System.Numerics;

namespace PaintArena.Engine;

public enum TransitionKind { Fade, Scale, SlideFromLeft, SlideFromRight, SlideFromTop, SlideFromBottom }

/// <summary>
/// An appearance transition: each time its object is enabled the element starts hidden
/// (transparent, shrunk or moved off), waits <see cref="startDelay"/> seconds and then eases
/// into its resting look over <see cref="duration"/>. Fades go through a <see cref="CanvasGroup"/>
/// so the element and its children fade together. The resting look is the one the element had
/// when the transition first played.
/// </summary>
public sealed class UITransition : Component
{
    public TransitionKind kind = TransitionKind.Scale;
    float m_StartDelay;

    /// <summary>Seconds hidden before easing in. Changing it while the transition runs starts it again
    /// with the new delay, so a list that staggers its freshly made items gets the stagger.</summary>
    public float startDelay
    {
        get => m_StartDelay;
        set
        {
            if (m_StartDelay == value) return;
            m_StartDelay = value;
            if (isPlaying) Play();
        }
    }
    public float duration = 0.3f;
    /// <summary>Unset: a soft overshoot for scales, a smooth stop for fades and slides.</summary>
    public Ease ease = Ease.Unset;
    /// <summary>How far a slide starts from the resting position (reference units).</summary>
    public float slideDistance = 600f;
    /// <summary>Run on real time, so a paused or slowed game still shows its screens.</summary>
    public bool ignoreTimeScale = true;
    public bool playOnEnable = true;
    public readonly CallbackList onComplete = new();

    Tween m_Tween;
    bool m_Captured;
    Vector3 m_RestScale = Vector3.One;
    Vector2 m_RestPosition;
    float m_RestAlpha = 1f;

    public bool isPlaying => m_Tween != null && m_Tween.IsActive() && !m_Tween.IsComplete();

    protected internal override void EngineEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        // Hidden halfway: come back at rest, so the next appearance starts from the right look.
        if (m_Tween != null) { var t = m_Tween; m_Tween = null; t.Kill(); Rest(); }
    }

    /// <summary>Start the transition from its hidden look.</summary>
    public void Play()
    {
        if (m_Tween != null) { var old = m_Tween; m_Tween = null; old.Kill(); Rest(); }
        if (!m_Captured)
        {
            m_RestScale = transform.localScale;
            var rt = GetComponent<RectTransform>();
            m_RestPosition = rt != null ? rt.anchoredPosition : Vector2.Zero;
            var g = GetComponent<CanvasGroup>();
            m_RestAlpha = g != null && g.alpha > 0f ? g.alpha : 1f;
            m_Captured = true;
        }

        Tween tween;
        switch (kind)
        {
            case TransitionKind.Fade:
            {
                var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
                group.alpha = 0f;
                tween = group.DOFade(m_RestAlpha, duration).SetEase(ease == Ease.Unset ? Ease.OutQuad : ease);
                break;
            }
            case TransitionKind.Scale:
                transform.localScale = Vector3.Zero;
                tween = transform.DOScale(m_RestScale, duration).SetEase(ease == Ease.Unset ? Ease.OutBack : ease);
                break;
            default:
            {
                var rt = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
                rt.anchoredPosition = m_RestPosition + SlideDirection() * slideDistance;
                tween = rt.DOAnchorPos(m_RestPosition, duration).SetEase(ease == Ease.Unset ? Ease.OutCubic : ease);
                break;
            }
        }
        m_Tween = tween.SetDelay(m_StartDelay).SetUpdate(ignoreTimeScale).OnComplete(Completed);
    }

    void Completed()
    {
        m_Tween = null;
        onComplete.Invoke();
    }

    Vector2 SlideDirection() => kind switch
    {
        TransitionKind.SlideFromLeft => new Vector2(-1, 0),
        TransitionKind.SlideFromRight => new Vector2(1, 0),
        TransitionKind.SlideFromTop => new Vector2(0, 1),
        _ => new Vector2(0, -1),
    };

    void Rest()
    {
        switch (kind)
        {
            case TransitionKind.Fade:
                var g = GetComponent<CanvasGroup>();
                if (g != null) g.alpha = m_RestAlpha;
                break;
            case TransitionKind.Scale:
                transform.localScale = m_RestScale;
                break;
            default:
                var rt = GetComponent<RectTransform>();
                if (rt != null) rt.anchoredPosition = m_RestPosition;
                break;
        }
    }
}
