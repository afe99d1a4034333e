using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Puts the world number into a label: every "#" of its authored text.</summary>
public class CurrentWorldNumber : Behaviour
{
    public Text m_TextPlaceholder;

    protected override void Start()
        => m_TextPlaceholder.text = m_TextPlaceholder.text.Replace("#", WorldNumber.Current.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
