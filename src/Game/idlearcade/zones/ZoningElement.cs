/*
 * Drives one level marker by switching up to three child looks on or off; ZoningHandler numbers it
 * through Init, sets Active or Inactive, and calls Highlight once its progress fill arrives.
 */
using System.Globalization;
using PaintArena.Engine;

/// <summary>A level marker that shows its level number and punches while it is the next goal.</summary>
public class ZoningElement : IZoningElement
{
    const float PUNCH_SCALE = 1.2f, PUNCH_TIME = 1f;
    const int PUNCH_REPEATS = 100;

    public bool m_ShouldDisplayLevelNumber = true;
    public GameObject m_Inactive;
    public GameObject m_Active;
    public GameObject m_Highlight;
    public Text m_LevelNumber;

    public override void Init(int levelNumber)
    {
        if (m_ShouldDisplayLevelNumber && m_LevelNumber != null)
            m_LevelNumber.text = levelNumber.ToString(CultureInfo.InvariantCulture);
    }

    public override void Inactive() => Show(inactive: true, active: false, highlight: false);

    public override void Active() => Show(inactive: false, active: true, highlight: false);

    public override void Highlight()
    {
        // Moves the marker rather than resizing it: a local scale of 1 gives a punch of 1.2 units
        // per axis, and 100 one-second loops end after about 100 seconds.
        transform.DOPunchPosition(transform.localScale * PUNCH_SCALE, PUNCH_TIME, 1, 1f).SetLoops(PUNCH_REPEATS);
        Show(inactive: false, active: true, highlight: true);
    }

    /// <summary>
    /// Unassigned objects are skipped, so a marker may lack some looks.
    /// </summary>
    void Show(bool inactive, bool active, bool highlight)
    {
        if (m_Inactive != null) m_Inactive.SetActive(inactive);
        if (m_Active != null) m_Active.SetActive(active);
        if (m_Highlight != null) m_Highlight.SetActive(highlight);
    }
}
