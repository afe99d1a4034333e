using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The panels and pop-ups Escape can close now, the most recently opened last.</summary>
public sealed class BackStack : RuntimeSystem
{
    internal readonly List<CloseOnBack> m_Open = new();

    /// <summary>The panel Escape closes first, or none.</summary>
    public CloseOnBack Top
    {
        get
        {
            for (int i = m_Open.Count - 1; i >= 0; i--)
                if (m_Open[i] != null && m_Open[i].isActiveAndEnabled) return m_Open[i];
            return null;
        }
    }
}
