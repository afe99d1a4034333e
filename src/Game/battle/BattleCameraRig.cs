using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Frames the level once its arena is built. Every view looks down the arena's rows at a fixed
/// pitch, so the board stays square to the screen, and stands exactly as far back as what it shows
/// needs to fill the part of the screen below the HUD. Before play and for its first moments the
/// default view shows the whole field, every station in it; then it keeps the board and the
/// player's own station, and on boards too big to show whole with readable characters it follows
/// the player with a window of ground that never leaves them. The shooting view shows the board
/// and the own station, so shots can be seen to land; the level-complete view looks down on the
/// board. Also tints the progress bar.
/// </summary>
public sealed class BattleCameraRig : Behaviour
{
    public VirtualCamera m_DefaultCamera;
    public VirtualCamera m_ShootingCamera;
    public VirtualCamera m_LevelCompleteCamera;
    /// <summary>A slab under the arena, sized to it once built, so the picture reads as a board on the field.</summary>
    public Transform m_ArenaBase;
    public float m_BaseMargin = 0.6f;
    public Image m_PlayerFill;
    /// <summary>The bar's track, the rivals' side: the rival's colour when there is one, a neutral red for several.</summary>
    public Image m_RivalsTrack;
    public Text m_PlayerText, m_RivalsText;

    /// <summary>Degrees the views look down: steep enough for the picture to read as a picture, low
    /// enough for the characters and stations to stand up.</summary>
    public float m_Pitch = 64f;
    public float m_CompletePitch = 72f;
    /// <summary>A long lens keeps the board's sides nearly parallel.</summary>
    public float m_FieldOfView = 40f;
    /// <summary>The fewest screen pixels a unit of ground may take: a board that would be drawn
    /// smaller to fit whole is followed instead, so characters stay readable.</summary>
    public float m_MinPixelsPerUnit = 16f;
    /// <summary>Seconds of play the whole field (board and every station) stays in view before the view settles on play.</summary>
    public float m_OverviewSeconds = 1.5f;
    public float m_FollowDamping = 0.3f;
    /// <summary>HUD elements along the top the views keep clear of (the lowest visible one counts).</summary>
    public readonly List<RectTransform> m_TopHud = new();
    /// <summary>Screen share kept free at the bottom and the sides.</summary>
    public float m_BottomMargin = 0.05f, m_SideMargin = 0.04f;
    /// <summary>The end of a match: the level-complete view starts close on the deciding shot, holds,
    /// then pulls back to the whole board over this many seconds (real time).</summary>
    public float m_EndHold = 0.7f, m_EndPullBack = 1.2f, m_EndCloseSpan = 4f;
    /// <summary>The least distance fog starts at, and how deep it thickens to full.</summary>
    public float m_FogStart = 30f, m_FogDepth = 70f;
    /// <summary>Ground a station covers around its centre, and its height.</summary>
    public float m_StationRadius = 2.6f, m_StationHeight = 2.4f;

    Vector3 m_BoardMin, m_BoardMax;
    Vector3 m_RegionMin, m_RegionMax;
    Vector3 m_FieldMin, m_FieldMax;
    Transform m_Player;
    bool m_Framed;
    float m_PlaySince = -1f;
    Vector3 m_Position;
    bool m_HasPosition;
    float m_EndedAt = -1f;
    Vector3 m_EndFocus;
    readonly Vector3[] m_Corners = new Vector3[8];

    /// <summary>The ground box (board and the player's own station) play keeps in sight.</summary>
    public (Vector3 Min, Vector3 Max) Region => (m_RegionMin, m_RegionMax);
    /// <summary>The ground box of the whole field: the board and every station.</summary>
    public (Vector3 Min, Vector3 Max) Field => (m_FieldMin, m_FieldMax);

    protected override void Start() => TrySetUp();

    protected override void OnEnable() => GameManager.OnLevelCompleteEvent += OnLevelComplete;
    protected override void OnDisable() => GameManager.OnLevelCompleteEvent -= OnLevelComplete;

    void OnLevelComplete(int winner)
    {
        m_EndedAt = Time.unscaledTime;
        m_EndFocus = BattleFeedback.LastRepaint ?? (m_BoardMin + m_BoardMax) * 0.5f;
    }

    /// <summary>Frames the level once its arena stands (the level may be built after this object starts).</summary>
    void TrySetUp()
    {
        var gm = GameManager.Current;
        var creator = gm != null ? gm.m_CanvasCreator : null;
        if (creator == null || creator.CreatedVoxels.Count == 0) return;

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in creator.CreatedVoxels) { min = Vector3.Min(min, v.transform.position); max = Vector3.Max(max, v.transform.position); }
        float cell = creator.m_Offset;
        var size = max - min + new Vector3(cell + 2f * m_BaseMargin, 0f, cell + 2f * m_BaseMargin);
        if (m_ArenaBase != null)
        {
            m_ArenaBase.position = new Vector3((min.X + max.X) * 0.5f, m_ArenaBase.position.Y, (min.Z + max.Z) * 0.5f);
            m_ArenaBase.localScale = new Vector3(size.X, m_ArenaBase.localScale.Y, size.Z);
            m_ArenaBase.gameObject.SetActive(true);
        }
        var centre = (min + max) * 0.5f;
        m_BoardMin = new Vector3(centre.X - size.X * 0.5f, 0f, centre.Z - size.Z * 0.5f);
        m_BoardMax = new Vector3(centre.X + size.X * 0.5f, max.Y + cell, centre.Z + size.Z * 0.5f);
        m_RegionMin = m_BoardMin;
        m_RegionMax = m_BoardMax;
        // The opening look takes in every station; play keeps to the board and the player's own.
        m_FieldMin = m_BoardMin;
        m_FieldMax = m_BoardMax;
        foreach (var group in creator.CreatedGroups)
        {
            if (group.Station == null) continue;
            var p = group.Station.transform.position;
            var lo = new Vector3(p.X - m_StationRadius, 0f, p.Z - m_StationRadius);
            var hi = new Vector3(p.X + m_StationRadius, m_StationHeight, p.Z + m_StationRadius);
            m_FieldMin = Vector3.Min(m_FieldMin, lo);
            m_FieldMax = Vector3.Max(m_FieldMax, hi);
            if (group != creator.PlayerVoxelGroup) continue;
            m_RegionMin = Vector3.Min(m_RegionMin, lo);
            m_RegionMax = Vector3.Max(m_RegionMax, hi);
        }
        m_Player = gm.IdleArcadePlayerController != null ? gm.IdleArcadePlayerController.transform : null;
        foreach (var vcam in new[] { m_DefaultCamera, m_ShootingCamera, m_LevelCompleteCamera })
        {
            if (vcam == null) continue;
            vcam.Follow = null;
            vcam.LookAt = null;
            vcam.fieldOfView = m_FieldOfView;
        }
        m_Framed = true;
        Frame(0f);
        Tint(creator);
    }

    protected override void LateUpdate()
    {
        if (!m_Framed) TrySetUp();
        else if (!Runtime.Current.Unwatched) Frame(Time.unscaledDeltaTime); // the views only move what is drawn
    }

    /// <summary>Places the three views for this frame's screen and HUD.</summary>
    void Frame(float dt)
    {
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 9f / 16f;
        var safe = SafeViewport();
        var play = BattleFraming.LookingDown(m_Pitch);
        var whole = Fit(m_RegionMin, m_RegionMax, play, aspect, safe);
        var field = Fit(m_FieldMin, m_FieldMax, play, aspect, safe);
        KeepFogBehind(field);

        if (m_ShootingCamera != null) m_ShootingCamera.transform.SetPositionAndRotation(whole, play);
        if (m_LevelCompleteCamera != null)
        {
            var down = BattleFraming.LookingDown(m_CompletePitch);
            var board = Fit(m_BoardMin, m_BoardMax, down, aspect, safe);
            if (m_EndedAt >= 0f)
            {
                float t = Mathf.Clamp01((Time.unscaledTime - m_EndedAt - m_EndHold) / m_EndPullBack);
                var half = new Vector3(m_EndCloseSpan * 0.5f, 0f, m_EndCloseSpan * 0.5f);
                var close = Fit(m_EndFocus - half, m_EndFocus + half + new Vector3(0f, 1f, 0f), down, aspect, safe);
                board = Vector3.Lerp(close, board, t * t * (3f - 2f * t));
            }
            m_LevelCompleteCamera.transform.SetPositionAndRotation(board, down);
        }
        if (m_DefaultCamera == null) return;

        bool playing = !BattleFeedback.StartScreenUp;
        if (!playing) m_PlaySince = -1f;
        else if (m_PlaySince < 0f) m_PlaySince = Time.unscaledTime;
        // Before play and for its first moments: the whole field, every station in it; then play.
        var wanted = field;
        if (playing && m_Player != null && Time.unscaledTime - m_PlaySince >= m_OverviewSeconds)
            wanted = Follow(play, aspect, safe);
        m_Position = m_HasPosition && dt > 0f ? Vector3.Lerp(m_Position, wanted, 1f - MathF.Exp(-dt / m_FollowDamping)) : wanted;
        m_HasPosition = true;
        m_DefaultCamera.transform.SetPositionAndRotation(m_Position, play);
    }

    /// <summary>The long lens stands the views far back on big boards: the fog starts past the
    /// farthest corner of the field seen from the widest view, so the picture keeps its colours.</summary>
    void KeepFogBehind(Vector3 eye)
    {
        float far = 0f;
        BattleFraming.BoxCorners(m_FieldMin, m_FieldMax, m_Corners);
        foreach (var c in m_Corners) far = MathF.Max(far, Vector3.Distance(eye, c));
        RenderSettings.fogStartDistance = MathF.Max(m_FogStart, far + 6f);
        RenderSettings.fogEndDistance = RenderSettings.fogStartDistance + m_FogDepth;
    }

    /// <summary>The view of a window of ground around the player, as large as the lens may show
    /// with readable characters and kept inside the board and station.</summary>
    Vector3 Follow(Quaternion rotation, float aspect, Rect safe)
    {
        // Ground looks deeper than wide on screen by 1 / sin(pitch): the window's depth follows.
        float spanX = safe.width * Screen.width / m_MinPixelsPerUnit;
        float spanZ = safe.height * Screen.height / MathF.Sin(m_Pitch * Mathf.Deg2Rad) / m_MinPixelsPerUnit;
        var p = m_Player.position;
        float x = Window(p.X, m_RegionMin.X, m_RegionMax.X, spanX, out float halfX);
        float z = Window(p.Z, m_RegionMin.Z, m_RegionMax.Z, spanZ, out float halfZ);
        return Fit(new Vector3(x - halfX, 0f, z - halfZ), new Vector3(x + halfX, m_RegionMax.Y, z + halfZ), rotation, aspect, safe);
    }

    /// <summary>The centre of a window of <paramref name="span"/> on one axis that holds <paramref name="at"/>
    /// when it can and never leaves [min, max]; the whole range when it is narrower than the window.</summary>
    public static float Window(float at, float min, float max, float span, out float half)
    {
        if (max - min <= span)
        {
            half = (max - min) * 0.5f;
            return (min + max) * 0.5f;
        }
        half = span * 0.5f;
        return Math.Clamp(at, min + half, max - half);
    }

    Vector3 Fit(Vector3 min, Vector3 max, Quaternion rotation, float aspect, Rect safe)
    {
        BattleFraming.BoxCorners(min, max, m_Corners);
        return BattleFraming.Fit(m_Corners, rotation, m_FieldOfView, aspect, safe);
    }

    /// <summary>The screen share below the lowest visible top HUD element, inside the margins.</summary>
    Rect SafeViewport()
    {
        float top = 0.9f;
        float height = Screen.height;
        if (height > 0)
            foreach (var rt in m_TopHud)
            {
                // Elements moved to the lower half (the strip on the start screen) do not count.
                if (rt == null || !rt.gameObject.activeInHierarchy) continue;
                float bottom = rt.screenRect.yMin / height;
                if (bottom > 0.5f) top = MathF.Min(top, bottom - 0.015f);
            }
        top = Math.Clamp(top, 0.4f, 0.95f);
        return new Rect(m_SideMargin, m_BottomMargin, 1f - 2f * m_SideMargin, top - m_BottomMargin);
    }

    void Tint(CanvasCreator creator)
    {
        var playerColor = creator.PlayerVoxelGroup.ActiveColor;
        if (m_PlayerFill != null) m_PlayerFill.color = playerColor;
        // The percentages sit inside the bar's ends: white over the teams' colours.
        if (m_PlayerText != null) m_PlayerText.color = Color.white;
        if (creator.CreatedGroups.Count > 1)
        {
            var rivals = creator.CreatedGroups.Count == 2 ? creator.CreatedGroups[1].ActiveColor : new Color(0.93f, 0.33f, 0.38f);
            if (m_RivalsText != null) m_RivalsText.color = Color.white;
            if (m_RivalsTrack != null) m_RivalsTrack.color = rivals.WithAlpha(0.95f);
        }
    }
}
