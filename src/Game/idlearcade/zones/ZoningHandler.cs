using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// A strip of level markers for the band of levels that holds the current one: levels played are
/// marked done, the current one is the next goal, and a progress image fills up to it.
/// </summary>
public class ZoningHandler : Behaviour
{
    /// <summary>The fill between two neighbouring markers.</summary>
    const float STEP_FILL = 0.25f;

    public List<IZoningElement> m_ZoningElements = new();
    public int m_ZoningBand = 5;
    public Image m_ProgressionImage;
    public IZoningCustomHandler m_ZoningCustomHandler;
    public float m_ProgressBarSpeed = 0.3f;
    protected int m_CurrentLevelNumber;
    protected float m_FillAmountTarget;
    protected bool m_FillDone;
    protected IZoningElement m_NextZoningElement;

    public IReadOnlyList<IZoningElement> ZoningElements => m_ZoningElements;
    public IZoningElement NextZoningElement => m_NextZoningElement;
    public bool FillDone => m_FillDone;

    protected override void OnEnable()
    {
        if (m_ZoningBand < 1)
        {
            Log.Error($"{name}: a zoning band of {m_ZoningBand} levels cannot hold a level; the strip stays as it is.");
            return;
        }
        int level = HalvoSDK.Instance.Controller.CurrentLevelNumber;
        m_CurrentLevelNumber = level;
        m_NextZoningElement = null;
        int first = m_ZoningBand * ((level - 1) / m_ZoningBand);
        // The fill follows the level even when the strip has no marker for it (fewer markers than the band).
        m_FillAmountTarget = Mathf.Clamp01((level - 1) % m_ZoningBand * STEP_FILL);
        if (m_ProgressionImage != null) m_ProgressionImage.fillAmount = Mathf.Clamp01(m_FillAmountTarget - STEP_FILL);
        for (int k = 0; k < m_ZoningElements.Count; k++)
        {
            var element = m_ZoningElements[k];
            int n = first + k + 1;
            element.Init(n);
            if (n == level)
            {
                m_NextZoningElement = element;
                element.Inactive();
            }
            else if (n < level) element.Active();
            else element.Inactive();
        }
        if (m_ZoningCustomHandler != null) m_ZoningCustomHandler.Init(level, m_NextZoningElement);
    }

    protected override void Update()
    {
        if (m_FillDone || m_ProgressionImage == null) return;
        float fill = Mathf.MoveTowards(m_ProgressionImage.fillAmount, m_FillAmountTarget, Time.deltaTime * m_ProgressBarSpeed);
        m_ProgressionImage.fillAmount = fill;
        if (fill != m_FillAmountTarget) return;
        m_FillDone = true;
        // A strip that shows no marker for the current level has nothing to point at.
        if (m_NextZoningElement != null) m_NextZoningElement.Highlight();
    }
}
