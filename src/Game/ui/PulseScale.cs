using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Breathes its object's scale gently, in real time, to draw the eye (the "tap to play" line).</summary>
public class PulseScale : Behaviour
{
    public float m_Amount = 0.06f;
    public float m_Speed = 4f;

    protected override void Update()
    {
        float s = 1f + m_Amount * MathF.Sin(Time.unscaledTime * m_Speed);
        transform.localScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;
}
