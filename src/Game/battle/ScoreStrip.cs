using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// The always-visible score of the battle: one segment per team in its colour, as wide as the
/// team's share of the arena, in the teams' order (the player's first, on the left), with each
/// share written in its segment when it fits, the goal marked across the strip, and the leading
/// team's segment framed and raised. On the start screen it steps out of the title's way.
/// </summary>
public sealed class ScoreStrip : Behaviour
{
    public RectTransform m_Strip;
    /// <summary>The battle HUD's canvas (strip, bar, guide, banner), put away under the result screen.</summary>
    public Canvas m_HudCanvas;
    public RectTransform m_Track;
    public RectTransform m_GoalMark;
    public Text m_GoalText;
    public Image m_LeaderFrame;
    /// <summary>The goal's mark on the progress bar (the player's share fills it from the left).</summary>
    public RectTransform m_BarGoalMark;
    public float m_BarWidth = 820f;
    /// <summary>Where the strip sits in play and on the start screen (anchored at the top / bottom centre).</summary>
    public Vector2 m_PlayOffset = new(0f, -238f), m_StartOffset = new(0f, 64f);
    /// <summary>In play on a compact window: the left half of the row under the level label (its
    /// right edge this far left of the middle), at this scale; the progress bar takes the right half.</summary>
    public Vector2 m_CompactPlayOffset = new(-16f, -236f);
    public float m_CompactScale = 0.65f;

    /// <summary>A compact placement hung from the top middle by its right (<paramref name="side"/> 1)
    /// or left (0) top corner, so two elements share a row whatever the window's width.</summary>
    public static RectTransform.CompactPlacement BesideTheMiddle(RectTransform rt, float side, Vector2 offset, float scale)
        => new()
        {
            anchorMin = new Vector2(0.5f, 1f),
            anchorMax = new Vector2(0.5f, 1f),
            pivot = new Vector2(side, 1f),
            sizeDelta = rt.sizeDelta,
            shift = offset - rt.anchoredPosition,
            scale = scale,
        };
    public float m_Width = 720f, m_Height = 46f;
    /// <summary>A segment narrower than this (reference units) carries no number.</summary>
    public float m_MinLabelWidth = 78f;

    readonly List<VoxelGroup> m_Groups = new();
    readonly List<Image> m_Segments = new();
    readonly List<Text> m_Labels = new();
    readonly List<int> m_Shown = new();
    int m_Leader = -1;
    int m_Placement = -1;

    protected override void Start()
    {
        // Hidden until the level's teams exist (the level may be built after this object starts).
        if (m_Strip != null) m_Strip.gameObject.SetActive(false);
        TrySetUp();
    }

    void TrySetUp()
    {
        var creator = GameManager.Current?.m_CanvasCreator;
        if (creator == null || creator.CreatedGroups.Count == 0 || m_Track == null) return;
        if (m_Strip != null) m_Strip.gameObject.SetActive(true);
        m_Groups.AddRange(creator.CreatedGroups);
        foreach (var g in m_Groups)
        {
            var segment = UIFactory.CreateImage("Team" + g.UniqueID, m_Track.transform, g.ActiveColor, new Vector2(10f, m_Height));
            segment.raycastTarget = false;
            var label = UIFactory.CreateText("Share", segment.transform, "", 34f, new Vector2(m_MinLabelWidth, m_Height));
            label.rectTransform.Stretch();
            label.fontStyle = FontStyle.Bold;
            label.wrap = false;
            label.outlineWidth = 3f;
            label.outlineColor = new Color(0f, 0f, 0f, 0.45f);
            m_Segments.Add(segment);
            m_Labels.Add(label);
            m_Shown.Add(-1);
        }
        float goal = GameManager.Current.PercentRequiredForCompletion;
        if (m_GoalMark != null)
            m_GoalMark.anchoredPosition = new Vector2(m_Width * Math.Clamp(goal, 0f, 100f) / 100f - m_Width * 0.5f, m_GoalMark.anchoredPosition.Y);
        if (m_BarGoalMark != null)
            m_BarGoalMark.anchoredPosition = new Vector2(m_BarWidth * Math.Clamp(goal, 0f, 100f) / 100f - m_BarWidth * 0.5f, m_BarGoalMark.anchoredPosition.Y);
        if (m_GoalText != null) m_GoalText.text = "GOAL " + GameManager.PercentText(goal);
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (m_Groups.Count == 0) TrySetUp();
        else Refresh();
    }

    void Refresh()
    {
        // The result screen is a page of its own: the battle's HUD steps back once it is asked for.
        if (m_HudCanvas != null)
        {
            bool result = GameManager.Current?.RequestedScreen != null;
            if (m_HudCanvas.enabled == result) m_HudCanvas.enabled = !result;
        }
        bool atStart = BattleFeedback.StartScreenUp;
        int placement = atStart ? 1 : 0;
        if (m_Placement != placement && m_Strip != null)
        {
            m_Placement = placement;
            // In play under the level label; on the start screen out of the title's way, under the
            // buttons (the start screen's compact layout keeps that room free too).
            // On a compact (wide) window the strip moves up beside the level label, so the top band
            // stays one row deep.
            if (placement == 0)
            {
                m_Strip.Place(new Vector2(0.5f, 1f), m_Strip.sizeDelta, m_PlayOffset);
                m_Strip.compact = BesideTheMiddle(m_Strip, 1f, m_CompactPlayOffset, m_CompactScale);
            }
            else
            {
                m_Strip.Place(new Vector2(0.5f, 0f), m_Strip.sizeDelta, m_StartOffset);
                m_Strip.compact = null;
            }
            // In play it keeps to the safe area with the corner buttons beside it; at the foot of the
            // start screen it stays with the controls there, which use the whole screen.
            if (m_Strip.GetComponent<SafeArea>() is { } safe) safe.enabled = placement == 0;
        }

        int total = 0;
        foreach (var g in m_Groups) total += g.ActiveVoxels.Count;
        if (total <= 0) return;
        int leader = 0;
        float x = 0f;
        for (int i = 0; i < m_Groups.Count; i++)
        {
            int count = m_Groups[i].ActiveVoxels.Count;
            if (count > m_Groups[leader].ActiveVoxels.Count) leader = i;
            float w = m_Width * count / total;
            bool lead = i == m_Leader;
            float h = lead ? m_Height + 12f : m_Height;
            m_Segments[i].rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(w, h), new Vector2(x, 0f));
            x += w;
            int percent = (int)MathF.Round(m_Groups[i].Share);
            int shown = w >= m_MinLabelWidth ? percent : -1;
            if (shown != m_Shown[i])
            {
                m_Shown[i] = shown;
                m_Labels[i].text = shown >= 0 ? GameManager.PercentText(shown) : "";
            }
        }
        // A tie keeps the earlier leader, so the frame does not flicker between equal teams.
        if (m_Leader < 0 || m_Groups[leader].ActiveVoxels.Count > m_Groups[m_Leader].ActiveVoxels.Count) m_Leader = leader;
        if (m_LeaderFrame != null)
        {
            var seg = m_Segments[m_Leader].rectTransform;
            var r = seg.anchoredPosition;
            m_LeaderFrame.rectTransform.Place(new Vector2(0f, 0.5f), seg.sizeDelta + new Vector2(10f, 10f), new Vector2(r.X - 5f, 0f));
            m_LeaderFrame.color = Color.Lerp(m_Groups[m_Leader].ActiveColor, Color.white, 0.75f);
        }
    }

    /// <summary>The team that leads now (index in the teams' order), or -1 before the first frame.</summary>
    public int Leader => m_Leader;
}
