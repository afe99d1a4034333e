using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

/// <summary>Replaces every "#" of its label's authored text by the level number, once.</summary>
public class LevelNumberGUI : Behaviour
{
    public Text m_LabelText;

    protected override void Start()
    {
        m_LabelText = GetComponent<Text>();
        if (m_LabelText == null) return;
        m_LabelText.text = m_LabelText.text.Replace("#", Halvo.Tech.LevelNumbers.Text(Halvo.Tech.LevelNumbers.Current));
    }
}
