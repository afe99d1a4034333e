using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Draws a dial's needle from a turning transform: interface pictures are drawn upright, so the
/// needle is a row of dots laid out along the transform's direction each frame.
/// </summary>
public class DialNeedle : Behaviour
{
    /// <summary>The transform that turns about the screen axis; at rest it points left.</summary>
    public Transform m_Pointer;
    public RectTransform[] m_Dots = Array.Empty<RectTransform>();
    /// <summary>Distance of each dot from the centre, in reference units.</summary>
    public float[] m_Radii = Array.Empty<float>();

    protected override void LateUpdate()
    {
        // The pointer turns clockwise (negative angles) from pointing left.
        float z = m_Pointer.localRotation.eulerAngles.Z * (MathF.PI / 180f);
        var direction = new Vector2(-MathF.Cos(z), -MathF.Sin(z));
        for (int i = 0; i < m_Dots.Length; i++) m_Dots[i].anchoredPosition = direction * m_Radii[i];
    }
}
