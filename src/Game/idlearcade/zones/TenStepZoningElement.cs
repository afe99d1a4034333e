/*
 * Switches a marker's three look objects and runs one endless scale tween for the pulse. Init
 * builds the tween on its first call and must come before Highlight, which plays it. Active and
 * Inactive leave the pulse alone; Init is what pauses it.
 */
using System.Numerics;
using PaintArena.Engine;

/// <summary>A level marker without a number that pulses while it is the next goal; done markers keep
/// their inactive look under the active one.</summary>
public class TenStepZoningElement : IZoningElement
{
    const float PULSE_SCALE = 1.1f, PULSE_HALF_TIME = 0.3f;

    public GameObject m_Inactive;
    public GameObject m_Active;
    public GameObject m_Highlight;
    protected Sequence m_TweenSequence;

    public bool IsPulsing => m_TweenSequence != null && m_TweenSequence.IsPlaying();

    public override void Init(int levelNumber)
    {
        if (m_TweenSequence == null)
        {
            // One loop lasts 0.6 seconds: 0.3 up to 1.1 times the scale found here, then 0.3 back
            // to one.
            m_TweenSequence = DOTween.Sequence()
                .Append(transform.DOScale(transform.localScale * PULSE_SCALE, PULSE_HALF_TIME).SetEase(Ease.Flash))
                .Append(transform.DOScale(Vector3.One, PULSE_HALF_TIME).SetEase(Ease.Flash))
                .SetLoops(-1);
        }
        if (m_TweenSequence.IsPlaying()) m_TweenSequence.Pause();
        // A pulse paused midway would otherwise leave the marker stuck at a partial scale.
        transform.localScale = Vector3.One;
    }

    public override void Inactive()
    {
        m_Inactive.SetActive(true);
        m_Active.SetActive(false);
        m_Highlight.SetActive(false);
    }

    public override void Active()
    {
        m_Inactive.SetActive(true);
        m_Active.SetActive(true);
        m_Highlight.SetActive(false);
    }

    public override void Highlight()
    {
        m_TweenSequence.Play();
        m_Highlight.SetActive(true);
    }

    /// <summary>
    /// The tween loops without end, so it has to be ended along with its marker.
    /// </summary>
    protected override void OnDestroy() => m_TweenSequence?.Kill();
}
