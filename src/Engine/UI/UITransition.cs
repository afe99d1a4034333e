using System.Numerics;

namespace PaintArena.Engine;

public enum TransitionKind { Fade, Scale, SlideFromLeft, SlideFromRight, SlideFromTop, SlideFromBottom }

/// <summary>
/// An appearance transition: each time its object is enabled the element starts hidden
/// (transparent, shrunk or moved off), waits <see cref="startDelay"/> seconds and then eases
/// into its resting look over <see cref="duration"/>. Fades go through a <see cref="CanvasGroup"/>
/// so the whole element and its children fade together.
/// </summary>
public sealed class UITransition : Component
{
    public TransitionKind kind = TransitionKind.Scale;
    public float startDelay;
    public float duration = 0.3f;
    /// <summary>How far a slide starts from the resting position (reference units).</summary>
    public float slideDistance = 600f;
    /// <summary>Run on real time, so a paused or slowed game still shows its screens.</summary>
    public bool ignoreTimeScale = true;
    public bool playOnEnable = true;
    public readonly CallbackList onComplete = new();

    float m_Elapsed;
    bool m_Running;
    Vector3 m_RestScale = Vector3.One;
    Vector2 m_RestPosition;
    float m_RestAlpha = 1f;
    float m_FadeTo = 1f;
    bool m_Captured;

    public bool isPlaying => m_Running;

    protected internal override void EngineEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        if (m_Running) Finish(false);
    }

    /// <summary>Start the transition from its hidden look.</summary>
    public void Play()
    {
        if (m_Running) Apply(1f);
        if (!m_Captured || !m_Running)
        {
            m_RestScale = transform.localScale;
            var rt = GetComponent<RectTransform>();
            m_RestPosition = rt != null ? rt.anchoredPosition : Vector2.Zero;
            m_RestAlpha = kind == TransitionKind.Fade ? Group().alpha : 1f;
            if (m_RestAlpha <= 0f) m_RestAlpha = 1f;
            m_Captured = true;
        }
        m_FadeTo = m_RestAlpha;
        m_Elapsed = 0f;
        m_Running = true;
        Apply(0f);
        UISystem.Get().Register(this);
    }

    CanvasGroup Group() => GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    internal void Tick()
    {
        if (!m_Running) { UISystem.Find()?.Unregister(this); return; }
        m_Elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = duration <= 0f ? 1f : Math.Clamp((m_Elapsed - startDelay) / duration, 0f, 1f);
        if (m_Elapsed < startDelay) t = 0f;
        Apply(t);
        if (m_Elapsed >= startDelay + MathF.Max(0f, duration)) Finish(true);
    }

    void Finish(bool notify)
    {
        Apply(1f);
        m_Running = false;
        UISystem.Find()?.Unregister(this);
        if (notify) onComplete.Invoke();
    }

    void Apply(float t)
    {
        switch (kind)
        {
            case TransitionKind.Fade:
                Group().alpha = m_FadeTo * EaseOutQuad(t);
                break;
            case TransitionKind.Scale:
                transform.localScale = m_RestScale * EaseOutBack(t);
                break;
            default:
            {
                var rt = GetComponent<RectTransform>();
                if (rt == null) break;
                Vector2 dir = kind switch
                {
                    TransitionKind.SlideFromLeft => new Vector2(-1, 0),
                    TransitionKind.SlideFromRight => new Vector2(1, 0),
                    TransitionKind.SlideFromTop => new Vector2(0, 1),
                    _ => new Vector2(0, -1),
                };
                rt.anchoredPosition = m_RestPosition + dir * slideDistance * (1f - EaseOutCubic(t));
                break;
            }
        }
    }

    static float EaseOutQuad(float t) => 1f - (1f - t) * (1f - t);
    static float EaseOutCubic(float t) { float u = 1f - t; return 1f - u * u * u; }
    static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
