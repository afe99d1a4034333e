using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Frames the level once its arena is built. Every view looks down the arena's rows at a fixed
/// pitch, so the board stays square to the screen, and stands exactly as far back as what it shows
/// needs to fill the part of the screen below the HUD. On the start screen the default view shows
/// the board alone, in the space the screen's controls leave; for play's first moments it shows the
/// whole field, every station in it; then it keeps the board and the
/// player's own station, and each rival's station that costs the board little of its size (a
/// rival left out is off screen or at its edge, where the guide's arrow shows it); on boards too
/// big to show whole with readable characters it follows the player with a window of ground that
/// never leaves them. The shooting view shows the same ground, so shots can be seen to land; the
/// level-complete view looks down on the board. The fog, the far plane and the ground beyond the
/// field follow the arena's size. Also tints the progress bar.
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
    /// <summary>The least share of the board's size play keeps when it takes in a rival's station too.</summary>
    public float m_KeepScale = 0.8f;
    /// <summary>Ground a rival's station model covers around its centre, and its height, as play frames it.</summary>
    public float m_RivalFootprint = 1.8f, m_RivalTop = 1.4f;
    /// <summary>A plain ground under the striped one, grown to reach past every view of a big arena.</summary>
    public Transform m_FarGround;
    public Material m_GroundMaterial, m_FarMaterial;
    /// <summary>The least far plane of the main camera; it grows with the fog on big arenas.</summary>
    public float m_FarClip = 400f;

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
    readonly List<(VoxelGroup Group, Vector3 Min, Vector3 Max)> m_RivalStations = new();
    readonly bool[] m_Taken = new bool[16];
    Vector3 m_PlayMin, m_PlayMax;
    Camera m_Camera;
    float m_FarGroundSide;
    GameStartPanelUI m_StartPanel;
    bool m_LookedForPanel;
    /// <summary>The highest the start screen's lower controls have reached, the lowest its upper ones
    /// have come down to and the farthest in its side controls reach, at this window size (TAP TO PLAY
    /// pulses, the title slides in): the band only narrows, so the board does not wobble.</summary>
    float m_FootTop, m_HeadBottom = 1f, m_SideReach;
    Vector2 m_FootScreen;
    Rect? m_StartView;
    List<RectTransform>[] m_StartControls;
    /// <summary>The HUD's top block in play (level plate, corner buttons, GOAL label): play frames below all of it.</summary>
    readonly List<RectTransform> m_Block = new();

    /// <summary>The ground box (board and the player's own station) play keeps in sight.</summary>
    public (Vector3 Min, Vector3 Max) Region => (m_RegionMin, m_RegionMax);
    /// <summary>The ground box of the board, its slab and the picture on it.</summary>
    public (Vector3 Min, Vector3 Max) Board => (m_BoardMin, m_BoardMax);
    /// <summary>The ground box of the whole field: the board and every station.</summary>
    public (Vector3 Min, Vector3 Max) Field => (m_FieldMin, m_FieldMax);
    /// <summary>The ground box play keeps in sight this frame: the region and the rivals' stations it takes in.</summary>
    public (Vector3 Min, Vector3 Max) PlayBox => (m_PlayMin, m_PlayMax);
    /// <summary>The part of the screen the views frame into (viewport fractions): below the top HUD, inside the margins.</summary>
    public Rect FreeView => SafeViewport();
    /// <summary>On the start screen, the free area between its controls the board is framed into (viewport fractions); null otherwise.</summary>
    public Rect? StartView => m_StartView;

    protected override void Start()
    {
        // The HUD stands before play: finding it now keeps the search out of the first frames of play.
        TopHudBlock.Collect(m_Block);
        TrySetUp();
    }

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
            if (group != creator.PlayerVoxelGroup)
            {
                // Play takes in the station's model alone (no one walks round a rival's), a little more than the guide counts as whole.
                var r = m_RivalFootprint;
                if (m_RivalStations.Count < m_Taken.Length)
                    m_RivalStations.Add((group, new Vector3(p.X - r, 0f, p.Z - r), new Vector3(p.X + r, m_RivalTop, p.Z + r)));
                continue;
            }
            m_RegionMin = Vector3.Min(m_RegionMin, lo);
            m_RegionMax = Vector3.Max(m_RegionMax, hi);
        }
        m_Player = gm.IdleArcadePlayerController != null ? gm.IdleArcadePlayerController.transform : null;
        m_Camera = gm.MainCamera != null ? gm.MainCamera.GetComponent<Camera>() : null;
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
        else if (!Runtime.Unwatched) Frame(Time.unscaledDeltaTime); // the views only move what is drawn
    }

    /// <summary>Places the three views for this frame's screen and HUD.</summary>
    void Frame(float dt)
    {
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 9f / 16f;
        var safe = SafeViewport();
        var play = BattleFraming.LookingDown(m_Pitch);
        var whole = PlayView(play, aspect, safe);
        var field = Fit(m_FieldMin, m_FieldMax, play, aspect, safe);
        var down = BattleFraming.LookingDown(m_CompletePitch);
        var board = Fit(m_BoardMin, m_BoardMax, down, aspect, safe);
        // The start screen shows the picture to be played, large in the space its controls leave;
        // the tap brings the whole field in.
        m_StartView = StartBand(safe);
        var start = m_StartView is Rect band ? Fit(m_BoardMin, m_BoardMax, play, aspect, band) : field;
        FollowTheArena(field, start, board, play, aspect);

        if (m_ShootingCamera != null) m_ShootingCamera.transform.SetPositionAndRotation(whole, play);
        if (m_LevelCompleteCamera != null)
        {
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
        // Before play the board; for play's first moments the whole field, every station in it; then play.
        var wanted = playing ? field : start;
        if (playing && m_Player != null && Time.unscaledTime - m_PlaySince >= m_OverviewSeconds)
            wanted = Follow(play, aspect, safe);
        m_Position = m_HasPosition && dt > 0f ? Vector3.Lerp(m_Position, wanted, 1f - MathF.Exp(-dt / m_FollowDamping)) : wanted;
        m_HasPosition = true;
        m_DefaultCamera.transform.SetPositionAndRotation(m_Position, play);
    }

    /// <summary>The long lens stands the views far back on big boards: the fog starts past the
    /// farthest corner of the field seen from the widest views (the overview and the look down at
    /// the end), so the picture keeps its colours; the far plane stays beyond the fog, and the
    /// plain ground reaches past what the overview shows, so no view ends in an empty edge.</summary>
    void FollowTheArena(Vector3 field, Vector3 start, Vector3 board, Quaternion rotation, float aspect)
    {
        float far = 0f;
        BattleFraming.BoxCorners(m_FieldMin, m_FieldMax, m_Corners);
        foreach (var c in m_Corners)
            far = MathF.Max(far, MathF.Max(Vector3.Distance(field, c), MathF.Max(Vector3.Distance(start, c), Vector3.Distance(board, c))));
        RenderSettings.fogStartDistance = MathF.Max(m_FogStart, far + 6f);
        RenderSettings.fogEndDistance = RenderSettings.fogStartDistance + m_FogDepth;
        float clip = MathF.Max(m_FarClip, RenderSettings.fogEndDistance * 1.5f);
        if (m_Camera != null) m_Camera.farClipPlane = clip;
        if (m_FarGround == null) return;

        // Where the overview's corner rays meet the ground (or the far plane, for a ray that does not).
        float ky = MathF.Tan(m_FieldOfView * 0.5f * Mathf.Deg2Rad), kx = ky * aspect;
        var centre = (m_FieldMin + m_FieldMax) * 0.5f;
        float reach = 0f;
        for (int i = 0; i < 8; i++)
        {
            var eye = i < 4 ? field : start;
            var dir = Vector3.Normalize(Vector3.Transform(new Vector3((i & 1) == 0 ? -kx : kx, (i & 2) == 0 ? -ky : ky, 1f), rotation));
            float t = dir.Y < -1e-3f ? MathF.Min(-eye.Y / dir.Y, clip) : clip;
            var hit = eye + dir * t;
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(hit.X - centre.X), MathF.Abs(hit.Z - centre.Z)));
        }
        float side = 2f * reach + 20f;
        if (MathF.Abs(side - m_FarGroundSide) > 1f)
        {
            m_FarGroundSide = side;
            m_FarGround.position = new Vector3(centre.X, m_FarGround.position.Y, centre.Z);
            m_FarGround.localScale = new Vector3(side / 10f, 1f, side / 10f);
        }
        if (m_GroundMaterial != null && m_FarMaterial != null)
        {
            // The striped ground's mean: its colour over a texture about 95% white.
            var g = m_GroundMaterial.color;
            var plain = new Color(g.r * 0.95f, g.g * 0.95f, g.b * 0.95f, 1f);
            if (!m_FarMaterial.color.SameAs(plain)) m_FarMaterial.color = plain;
        }
    }

    /// <summary>The view of the board and own station, grown by the rivals' stations one at a time,
    /// cheapest first, while the board keeps <see cref="m_KeepScale"/> of its size; sets <see cref="PlayBox"/>.
    /// A broken station no longer counts.</summary>
    Vector3 PlayView(Quaternion rotation, float aspect, Rect safe)
    {
        m_PlayMin = m_RegionMin;
        m_PlayMax = m_RegionMax;
        var view = Fit(m_PlayMin, m_PlayMax, rotation, aspect, safe);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = (m_RegionMin + m_RegionMax) * 0.5f;
        float depth0 = Vector3.Dot(centre - view, forward);
        float limit = depth0 / m_KeepScale;
        // A region shown whole at readable size stays so: taking in a rival never makes play follow.
        float readable = Screen.height * 0.5f / (m_MinPixelsPerUnit * MathF.Tan(m_FieldOfView * 0.5f * Mathf.Deg2Rad));
        if (depth0 <= readable) limit = MathF.Min(limit, readable);
        int count = m_RivalStations.Count;
        for (int i = 0; i < count; i++) m_Taken[i] = m_RivalStations[i].Group == null || m_RivalStations[i].Group.ActiveVoxels.Count == 0;
        while (true)
        {
            int best = -1;
            float bestDepth = limit;
            var bestView = view;
            for (int i = 0; i < count; i++)
            {
                if (m_Taken[i]) continue;
                var (_, lo, hi) = m_RivalStations[i];
                var candidate = Fit(Vector3.Min(m_PlayMin, lo), Vector3.Max(m_PlayMax, hi), rotation, aspect, safe);
                float depth = Vector3.Dot(centre - candidate, forward);
                if (depth <= bestDepth) { best = i; bestDepth = depth; bestView = candidate; }
            }
            if (best < 0) return view;
            m_Taken[best] = true;
            m_PlayMin = Vector3.Min(m_PlayMin, m_RivalStations[best].Min);
            m_PlayMax = Vector3.Max(m_PlayMax, m_RivalStations[best].Max);
            view = bestView;
        }
    }

    /// <summary>The view of a window of ground around the player, as large as the lens may show
    /// with readable characters and kept inside the play box.</summary>
    Vector3 Follow(Quaternion rotation, float aspect, Rect safe)
    {
        // Ground looks deeper than wide on screen by 1 / sin(pitch): the window's depth follows.
        float spanX = safe.width * Screen.width / m_MinPixelsPerUnit;
        float spanZ = safe.height * Screen.height / MathF.Sin(m_Pitch * Mathf.Deg2Rad) / m_MinPixelsPerUnit;
        var p = m_Player.position;
        float x = Window(p.X, m_PlayMin.X, m_PlayMax.X, spanX, out float halfX);
        float z = Window(p.Z, m_PlayMin.Z, m_PlayMax.Z, spanZ, out float halfZ);
        return Fit(new Vector3(x - halfX, 0f, z - halfZ), new Vector3(x + halfX, m_PlayMax.Y, z + halfZ), rotation, aspect, safe);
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

    /// <summary>The screen share below the lowest visible top HUD element and above any moved to
    /// the foot of the screen (the strip on the start screen), inside the margins.</summary>
    Rect SafeViewport()
    {
        float top = 0.9f, bottom = m_BottomMargin;
        float height = Screen.height;
        if (height > 0)
            foreach (var rt in m_TopHud)
            {
                if (rt == null || !rt.gameObject.activeInHierarchy) continue;
                var r = rt.screenRect;
                if (r.yMin / height > 0.5f) top = MathF.Min(top, r.yMin / height - 0.015f);
                else if (r.yMax / height < 0.5f) bottom = MathF.Max(bottom, r.yMax / height + 0.015f);
            }
        if (height > 0 && m_Framed && !BattleFeedback.StartScreenUp)
        {
            if (m_Block.Count == 0) TopHudBlock.Collect(m_Block);
            top = MathF.Min(top, TopHudBlock.Bottom(m_Block, height) - 0.015f);
        }
        top = Math.Clamp(top, 0.4f, 0.95f);
        bottom = Math.Clamp(bottom, 0f, top - 0.2f);
        float right = 1f - m_SideMargin;
        return new Rect(m_SideMargin, bottom, right - m_SideMargin, top - bottom);
    }

    /// <summary>On the start screen, the free area its controls leave inside <paramref name="safe"/>:
    /// a control across the middle column (the title block, the level pill, TAP TO PLAY, the hint,
    /// UPGRADES in the tall layout) bounds it above or below; one at a side edge beside it (UPGRADES
    /// on a wide window) narrows it on both sides, so the board stays centred. Null with no start
    /// panel showing.</summary>
    Rect? StartBand(Rect safe)
    {
        float width = Screen.width, height = Screen.height;
        var size = new Vector2(width, height);
        bool up = BattleFeedback.StartScreenUp && width > 0f && height > 0f;
        if (!up || size != m_FootScreen)
        {
            m_FootTop = 0f;
            m_HeadBottom = 1f;
            m_SideReach = 0f;
            m_FootScreen = size;
            if (!up) return null;
        }
        if (m_StartPanel == null && !m_LookedForPanel)
        {
            // The start screen is built with the game's root, before any level: one look is enough.
            m_LookedForPanel = true;
            m_StartPanel = FindObjectOfType<GameStartPanelUI>(true);
        }
        if (m_StartPanel == null || !m_StartPanel.gameObject.activeInHierarchy) return null;

        // Upper and lower bounds first, from the controls across the middle; then the side controls
        // that stand beside what is left.
        float middle = (safe.yMin + safe.yMax) * 0.5f;
        for (int pass = 0; pass < 2; pass++)
            foreach (var list in m_StartControls ??= new[] { m_StartPanel.m_Head, m_StartPanel.m_Foot, m_StartPanel.m_Sides })
                foreach (var rt in list)
                {
                    if (rt == null || !rt.gameObject.activeInHierarchy) continue;
                    var r = rt.screenRect;
                    float x0 = r.xMin / width, x1 = r.xMax / width, y0 = r.yMin / height, y1 = r.yMax / height;
                    bool across = x0 < 0.5f && x1 > 0.5f;
                    if (pass == 0 && across)
                    {
                        if ((y0 + y1) * 0.5f > middle) m_HeadBottom = MathF.Min(m_HeadBottom, y0 - 0.015f);
                        else m_FootTop = MathF.Max(m_FootTop, y1 + 0.015f);
                    }
                    else if (pass == 1 && !across && y0 < m_HeadBottom && y1 > m_FootTop)
                    {
                        // One near an end of the band (SHOP under the title block on a very tall
                        // window) takes that end off instead, when that costs less.
                        float band = m_HeadBottom - m_FootTop;
                        float fromTop = m_HeadBottom - (y0 - 0.015f), fromFoot = y1 + 0.015f - m_FootTop;
                        if (MathF.Min(fromTop, fromFoot) < 0.3f * band)
                        {
                            if (fromTop < fromFoot) m_HeadBottom = y0 - 0.015f;
                            else m_FootTop = y1 + 0.015f;
                        }
                        else m_SideReach = MathF.Max(m_SideReach, x1 <= 0.5f ? x1 + 0.01f : 1.01f - x0);
                    }
                }
        float bottom = MathF.Max(safe.yMin, m_FootTop), top = MathF.Min(safe.yMax, m_HeadBottom);
        float side = MathF.Max(safe.xMin, MathF.Max(1f - safe.xMax, m_SideReach));
        // Controls that leave next to nothing: the plain view (the board then lies under some of them).
        if (top - bottom < 0.1f || side > 0.4f) return safe;
        return new Rect(side, bottom, 1f - 2f * side, top - bottom);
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
