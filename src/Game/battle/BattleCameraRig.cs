using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Frames the level once its arena is built: the default camera follows the player at a
/// three-quarter angle, pulled back far enough for the arena to fill a portrait screen; the
/// shooting camera stands behind the player's station looking across the arena; the
/// level-complete camera looks down on the whole field. Also tints the progress bar.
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
    /// <summary>The least follow distance of the default camera.</summary>
    public float m_MinFollow = 12f;
    /// <summary>Direction of the follow offset (height and distance back per unit of follow distance) and how far ahead it looks.</summary>
    public float m_FollowHeight = 0.85f, m_FollowBack = 0.5f, m_LookAhead = -0.05f;

    protected override void Start()
    {
        var gm = GameManager.Current;
        var creator = gm != null ? gm.m_CanvasCreator : null;
        if (creator == null || creator.CreatedVoxels.Count == 0) return;

        float radius = 0f;
        var centre = creator.m_ArenaPosition;
        foreach (var v in creator.CreatedVoxels)
        {
            var d = v.transform.position - centre;
            radius = MathF.Max(radius, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in creator.CreatedVoxels) { min = Vector3.Min(min, v.transform.position); max = Vector3.Max(max, v.transform.position); }
        if (m_ArenaBase != null)
        {
            float cell = creator.m_Offset;
            var size = max - min + new Vector3(cell + 2f * m_BaseMargin, 0f, cell + 2f * m_BaseMargin);
            m_ArenaBase.position = new Vector3((min.X + max.X) * 0.5f, m_ArenaBase.position.Y, (min.Z + max.Z) * 0.5f);
            m_ArenaBase.localScale = new Vector3(size.X, m_ArenaBase.localScale.Y, size.Z);
            m_ArenaBase.gameObject.SetActive(true);
        }

        // Far enough back for the arena's width (and its board) to fill the portrait view.
        float halfWidth = (max.X - min.X) * 0.5f + creator.m_Offset + m_BaseMargin;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 9f / 16f;
        float fov = m_DefaultCamera != null ? m_DefaultCamera.fieldOfView : 55f;
        float distance = 1.12f * MathF.Max(m_MinFollow, halfWidth / (MathF.Tan(fov * 0.5f * MathF.PI / 180f) * aspect));
        var player = gm.IdleArcadePlayerController;
        if (m_DefaultCamera != null)
        {
            m_DefaultCamera.followOffset = new Vector3(0f, distance * m_FollowHeight, -distance * m_FollowBack);
            m_DefaultCamera.lookAtOffset = new Vector3(0f, 0f, distance * m_LookAhead);
            if (player != null)
            {
                m_DefaultCamera.Follow = player.transform;
                m_DefaultCamera.LookAt = player.transform;
            }
            else
            {
                m_DefaultCamera.transform.position = centre + m_DefaultCamera.followOffset + new Vector3(0f, 0f, -radius * 0.5f);
                m_DefaultCamera.transform.LookAt(centre);
            }
        }

        var station = creator.PlayerVoxelGroup != null ? creator.PlayerVoxelGroup.Station : null;
        if (m_ShootingCamera != null && station != null)
        {
            var back = -station.transform.forward;
            m_ShootingCamera.transform.position = station.transform.position + back * 6f + new Vector3(0f, 7f + radius * 0.25f, 0f);
            m_ShootingCamera.transform.LookAt(centre + station.transform.forward * (radius * 0.2f));
        }

        if (m_LevelCompleteCamera != null)
        {
            float high = radius * 2.1f + 16f;
            m_LevelCompleteCamera.transform.position = centre + new Vector3(0f, high, -high * 0.35f);
            m_LevelCompleteCamera.transform.LookAt(centre);
        }

        var playerColor = creator.PlayerVoxelGroup.ActiveColor;
        if (m_PlayerFill != null) m_PlayerFill.color = playerColor;
        if (m_PlayerText != null) m_PlayerText.color = Color.Lerp(playerColor, Color.white, 0.25f);
        if (creator.CreatedGroups.Count > 1)
        {
            var rivals = creator.CreatedGroups.Count == 2 ? creator.CreatedGroups[1].ActiveColor : new Color(0.93f, 0.33f, 0.38f);
            if (m_RivalsText != null) m_RivalsText.color = Color.Lerp(rivals, Color.white, 0.25f);
            if (m_RivalsTrack != null) m_RivalsTrack.color = rivals.WithAlpha(0.95f);
        }
    }
}
