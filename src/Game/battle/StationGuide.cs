using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Leads the player to its own station: an arrow at the edge of the screen, in the team's
/// colour, whenever the station is out of view; and, on the first level or while the player
/// carries blobs it has not yet brought, a pointer bobbing over the station with a caption.
/// A rival's station the view leaves out, cuts at its edge or the top HUD covers gets a smaller
/// arrow in its colour at the edge, so no cannon fires from where the player cannot see.
/// </summary>
public sealed class StationGuide : Behaviour
{
    public const string CAPTION = "Bring blobs here!";

    public Image m_EdgeArrow;
    public Image m_Pointer;
    public Text m_Caption;
    /// <summary>The arrow's pictures, one per direction, counter-clockwise from pointing right.</summary>
    public Sprite[] m_ArrowSprites = Array.Empty<Sprite>();
    /// <summary>Screen share kept between the edge arrow and the screen's edges.</summary>
    public float m_EdgeInset = 0.08f;
    /// <summary>The top HUD the edge arrow stays below.</summary>
    public RectTransform m_TopHud;
    public float m_PointerHeight = 3.2f;
    /// <summary>Side of a rival station's edge arrow, in canvas units.</summary>
    public float m_RivalArrowSize = 84f;
    /// <summary>Ground a station's model covers around its centre (pad, barrel and seat), and its height.</summary>
    public float m_StationFootprint = 1.5f, m_StationTop = 1.2f;

    Transform m_Station;
    IdleArcadePlayer m_Player;
    Camera m_Camera;
    bool m_Found;
    bool m_FirstLevel;
    List<(VoxelGroup Group, Image Arrow)> m_Rivals;
    readonly List<RectTransform> m_Block = new();

    /// <summary>What the guide shows this frame, for checks.</summary>
    public bool ArrowShown => m_EdgeArrow != null && m_EdgeArrow.gameObject.activeSelf;
    public bool PointerShown => m_Pointer != null && m_Pointer.gameObject.activeSelf;
    /// <summary>Each rival and its edge arrow (made once the arena stands).</summary>
    public IReadOnlyList<(VoxelGroup Group, Image Arrow)> RivalArrows => m_Rivals ?? new List<(VoxelGroup, Image)>();

    protected override void OnEnable() => CannonZone.OnPlayerSeatedOnCannonEvent += OnSeated;
    protected override void OnDisable() => CannonZone.OnPlayerSeatedOnCannonEvent -= OnSeated;

    void OnSeated() => m_Found = true;

    protected override void Start()
    {
        Show(false, false);
        // The HUD stands before play: finding it now keeps the search out of the first frames of play.
        TopHudBlock.Collect(m_Block);
        TrySetUp();
    }

    void TrySetUp()
    {
        var gm = GameManager.Current;
        var group = gm?.m_CanvasCreator?.PlayerVoxelGroup;
        m_Station = group?.Station?.transform;
        m_Player = gm?.IdleArcadePlayerController;
        m_Camera = gm?.MainCamera?.GetComponent<Camera>();
        var controller = HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller : null;
        m_FirstLevel = controller == null || controller.CurrentLevelNumber <= 1;
        if (group != null)
        {
            var tint = Color.Lerp(group.ActiveColor, Color.white, 0.15f);
            if (m_EdgeArrow != null) m_EdgeArrow.color = tint;
            if (m_Pointer != null) m_Pointer.color = tint;
        }
        if (m_Rivals == null && group != null && m_EdgeArrow != null)
        {
            m_Rivals = new();
            var canvas = m_EdgeArrow.transform.parent;
            var size = new Vector2(m_RivalArrowSize, m_RivalArrowSize);
            foreach (var rival in gm.m_CanvasCreator.CreatedGroups)
            {
                if (rival == group || rival.Station == null) continue;
                var arrow = UIFactory.CreateImage("RivalArrow", canvas, Color.Lerp(rival.ActiveColor, Color.white, 0.15f), size, m_EdgeArrow.sprite);
                arrow.raycastTarget = false;
                arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), size);
                // Drawn under the own station's arrow, which matters more.
                arrow.transform.SetSiblingIndex(m_EdgeArrow.transform.GetSiblingIndex());
                arrow.gameObject.SetActive(false);
                m_Rivals.Add((rival, arrow));
            }
        }
    }

    protected override void LateUpdate()
    {
        if (m_Station == null) TrySetUp();
        if (m_Station == null || m_Camera == null || Runtime.Unwatched) return; // the guide is only seen
        var gm = GameManager.Current;
        if (gm == null || gm.HasEnded || BattleFeedback.StartScreenUp)
        {
            Show(false, false);
            ShowRivals(false);
            return;
        }
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        // The whole top block covers what lies above its lowest edge, wherever across the window.
        if (m_Block.Count == 0) TopHudBlock.Collect(m_Block);
        float hud = TopHudBlock.Bottom(m_Block, h);
        if (m_TopHud != null && m_TopHud.gameObject.activeInHierarchy) hud = MathF.Min(hud, m_TopHud.screenRect.yMin / h);
        float top = MathF.Min(1f - m_EdgeInset, hud - 0.05f);
        var station = m_Camera.WorldToViewportPoint(m_Station.position + Vector3.UnitY);
        bool inView = InView(station, top);
        PlaceRivalArrows(top, hud, w, h);
        bool carrying = m_Player != null && !m_Player.StackingSystem.IsStackEmpty();
        bool lead = !m_Found && (m_FirstLevel || carrying);
        Show(!inView, inView && lead);

        if (!inView) PlaceEdgeArrow(station, top, w, h);
        else if (lead)
        {
            float bob = 0.35f * MathF.Sin(Time.unscaledTime * 5f);
            var over = m_Camera.WorldToScreenPoint(m_Station.position + Vector3.UnitY * (m_PointerHeight + bob));
            m_Pointer.rectTransform.screenPosition = new Vector2(over.X, over.Y);
            if (m_Caption != null)
            {
                // The caption stays whole on screen even when the station stands at an edge.
                var rt = m_Caption.rectTransform;
                float half = rt.screenRect.width * 0.5f;
                var at = rt.screenPosition;
                rt.screenPosition = new Vector2(Math.Clamp(at.X, half + 4f, MathF.Max(half + 4f, w - half - 4f)), at.Y);
            }
        }
    }

    static bool InView(Vector3 viewport, float top) =>
        viewport.Z > 0f && viewport.X > 0.02f && viewport.X < 0.98f && viewport.Y > 0.02f && viewport.Y < top;

    /// <summary>An arrow for each standing rival station not wholly in view (out of it, cut by the
    /// window's edge or under the top HUD); a broken one needs none.</summary>
    void PlaceRivalArrows(float top, float hud, float w, float h)
    {
        if (m_Rivals == null) return;
        foreach (var (group, arrow) in m_Rivals)
        {
            bool show = false;
            if (group != null && group.Station != null && group.ActiveVoxels.Count > 0)
            {
                var centre = group.Station.transform.position;
                show = !WhollyInView(centre, hud);
                if (show)
                {
                    PlaceEdgeArrow(arrow, m_Camera.WorldToViewportPoint(centre + Vector3.UnitY), top, w, h);
                    KeepOffTheStation(arrow, centre, top, w, h);
                }
            }
            if (arrow.gameObject.activeSelf != show) arrow.gameObject.SetActive(show);
        }
    }

    /// <summary>Whether a station's whole model is on screen below <paramref name="hud"/> (a viewport height).</summary>
    public bool WhollyInView(Vector3 station, float hud)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = m_Camera.WorldToViewportPoint(Corner(station, i));
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > hud) return false;
        }
        return true;
    }

    void ShowRivals(bool show)
    {
        if (m_Rivals == null) return;
        foreach (var (_, arrow) in m_Rivals)
            if (arrow.gameObject.activeSelf != show) arrow.gameObject.SetActive(show);
    }

    /// <summary>A station cut by the edge shows part of itself where its arrow would sit: the arrow
    /// steps back toward the middle until it lies beside that part, pointing at it.</summary>
    void KeepOffTheStation(Image arrow, Vector3 station, float top, float w, float h)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = m_Camera.WorldToScreenPoint(Corner(station, i));
            if (p.Z <= 0f) return;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var at = arrow.rectTransform.screenPosition;
        float half = arrow.rectTransform.screenRect.width * 0.5f + 4f;
        if (at.X + half <= x0 || at.X - half >= x1 || at.Y + half <= y0 || at.Y - half >= y1) return;
        // Along the line from the view's middle: where a square of the arrow's size first meets the station.
        var from = new Vector2(0.5f * w, (top + m_EdgeInset) * 0.5f * h);
        var d = at - from;
        float length = d.Length();
        if (length < 1f) return;
        d /= length;
        float enter = 0f;
        if (MathF.Abs(d.X) > 1e-4f) enter = MathF.Max(enter, MathF.Min((x0 - half - from.X) / d.X, (x1 + half - from.X) / d.X));
        if (MathF.Abs(d.Y) > 1e-4f) enter = MathF.Max(enter, MathF.Min((y0 - half - from.Y) / d.Y, (y1 + half - from.Y) / d.Y));
        if (enter < length) arrow.rectTransform.screenPosition = from + d * MathF.Max(0f, enter);
    }

    Vector3 Corner(Vector3 station, int i) => new(station.X + ((i & 1) == 0 ? -m_StationFootprint : m_StationFootprint), (i & 2) == 0 ? 0f : m_StationTop,
        station.Z + ((i & 4) == 0 ? -m_StationFootprint : m_StationFootprint));

    void PlaceEdgeArrow(Vector3 viewport, float top, float w, float h) => PlaceEdgeArrow(m_EdgeArrow, viewport, top, w, h);

    /// <summary>On the line from the screen's middle toward the station, at the edge of the inset frame.</summary>
    void PlaceEdgeArrow(Image image, Vector3 viewport, float top, float w, float h)
    {
        var centre = new Vector2(0.5f, (top + m_EdgeInset) * 0.5f);
        var d = new Vector2(viewport.X, viewport.Y) - centre;
        if (viewport.Z <= 0f) d = -d; // behind the camera the projection flips
        if (d.LengthSquared() < 1e-8f) d = -Vector2.UnitY;
        // Screen pixels, so the direction on screen is true whatever the window's shape.
        var dir = Vector2.Normalize(new Vector2(d.X * w, d.Y * h));
        float halfX = (0.5f - m_EdgeInset) * w, halfY = (top - m_EdgeInset) * 0.5f * h;
        float t = MathF.Min(dir.X != 0f ? halfX / MathF.Abs(dir.X) : float.PositiveInfinity, dir.Y != 0f ? halfY / MathF.Abs(dir.Y) : float.PositiveInfinity);
        image.rectTransform.screenPosition = new Vector2(centre.X * w, centre.Y * h) + dir * t;
        if (m_ArrowSprites.Length > 0)
        {
            float angle = MathF.Atan2(dir.Y, dir.X);
            int index = (int)MathF.Round(angle / MathF.Tau * m_ArrowSprites.Length);
            image.sprite = m_ArrowSprites[((index % m_ArrowSprites.Length) + m_ArrowSprites.Length) % m_ArrowSprites.Length];
        }
    }

    void Show(bool arrow, bool pointer)
    {
        if (m_EdgeArrow != null && m_EdgeArrow.gameObject.activeSelf != arrow) m_EdgeArrow.gameObject.SetActive(arrow);
        if (m_Pointer != null && m_Pointer.gameObject.activeSelf != pointer) m_Pointer.gameObject.SetActive(pointer);
    }
}
