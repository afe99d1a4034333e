using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>"Level N" on its screens; re-written each time one of them is shown.</summary>
public class LevelNumberUI : IUIObject
{
    public Text m_LevelTM;

    protected override void OnEnable()
    {
        if (m_LevelTM != null) m_LevelTM.text = "Level " + LevelNumbers.Text(LevelNumbers.Current);
    }
}
