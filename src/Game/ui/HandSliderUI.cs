/*
 * While a finger is down, adds its sideways movement to the hand's local x each frame. The base
 * class tracks the finger and calls the two handlers, which show and hide the tracker.
 */
using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A hand picture that follows the finger sideways within a range: the tutorial hand of a slide.</summary>
public class HandSliderUI : TouchBasedBehaviour
{
    public GameObject m_TrackerParent;
    public Transform m_Hand;
    public Vector2 m_SliderMinMax = new(-400f, 400f);

    public override void OnFingerDown(Finger finger)
    {
        if (m_TrackerParent != null) m_TrackerParent.SetActive(true);
    }

    public override void OnFingerUp(Finger finger)
    {
        if (m_TrackerParent != null) m_TrackerParent.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_IsFingerDown || m_Finger == null || m_Hand == null) return;
        float x = m_Hand.localPosition.X + m_Finger.ScaledDelta.X;
        // With the default range, a hand at 390 moved by 25 stops at 400.
        x = Math.Clamp(x, m_SliderMinMax.X, m_SliderMinMax.Y);
        m_Hand.localPosition = new Vector3(x, 0f, 0f);
    }
}
