using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A zone's visible content; it pops in when the zone is unlocked.</summary>
public class ZoneDisplay : Behaviour
{
    public Transform m_TweenTarget;
    public float m_TweenTime = 0.3f;
    public Ease m_Ease = Ease.OutBack;

    public void OnUnlocked()
    {
        var target = m_TweenTarget != null ? m_TweenTarget : transform;
        // A pop still running (a zone unlocked twice in a row) would be remembered at a partial scale.
        target.DOKill(true);
        Vector3 scale = target.localScale;
        target.localScale = Vector3.Zero;
        target.DOScale(scale, m_TweenTime).SetEase(m_Ease);
    }
}
