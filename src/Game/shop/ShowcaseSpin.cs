using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Turns what stands on the display stand slowly about its own up axis, so every side of an item shows.</summary>
public class ShowcaseSpin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float m_Speed = 40f;
    /// <summary>The transform whose children turn.</summary>
    public Transform m_Holder;

    protected override void Update()
    {
        if (m_Holder == null) return;
        var turn = Quaternion.Euler(0f, m_Speed * Time.deltaTime, 0f);
        for (int i = 0; i < m_Holder.childCount; i++)
        {
            var child = m_Holder.GetChild(i);
            child.localRotation = child.localRotation * turn;
        }
    }
}
