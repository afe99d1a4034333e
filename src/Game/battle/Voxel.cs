using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// One cell of the arena. It belongs to exactly one group at a time, shows a colour through its
/// renderer's "_Color" override, and hops when it changes owner.
/// </summary>
public sealed class Voxel : Behaviour
{
    const float HOP_HEIGHT = 1.5f;

    static readonly VoxelHops.Stage[] s_ConversionHop =
    {
        new(HOP_HEIGHT, 0.1f, Ease.OutBack, fromRest: true),
        new(0f, 0.4f, Ease.Linear, fromRest: true),
    };

    public Renderer VoxelRenderer;
    public Color VoxelColor;
    public int VoxelUniqueID;
    internal VoxelGroup m_AssignedVoxelHolder;
    internal Vector3 m_InitialPos;
    // The renderer keeps its own copy of a tint, so the arena's voxels share one block on this
    // thread instead of one each.
    MaterialPropertyBlock m_PropBlock;
    [ThreadStatic] static MaterialPropertyBlock t_SharedBlock;
    Color m_ShownColor;
    bool m_Activated;

    // Links of the owning group's list and the hop slot; see VoxelList and VoxelHops.
    internal VoxelList m_InList;
    internal Voxel m_PrevInList, m_NextInList;
    internal int m_HopSlot = -1;
    /// <summary>Place in the arena's list of voxels (-1 for a voxel made outside an arena); see AICannonZone.Aim.</summary>
    internal int m_ArenaIndex = -1;

    public VoxelGroup AssignedVoxelHolder => m_AssignedVoxelHolder;
    /// <summary>The height the voxel rests at, recorded on its first frame.</summary>
    public float RestHeight => m_InitialPos.Y;
    public Vector3 InitialPosition => m_InitialPos;
    /// <summary>The colour on screen (the wave may show another than <see cref="VoxelColor"/>).</summary>
    public Color ShownColor => m_ShownColor;

    protected override void Start()
    {
        // First frame: the arena has its final pose by now.
        m_InitialPos = transform.position;
        m_PropBlock = t_SharedBlock ??= new MaterialPropertyBlock();
        m_Activated = true;
        ChangeVoxelColor(VoxelColor);
    }

    /// <summary>Hands the voxel to another group and shows that group's colour.</summary>
    public void ConvertVoxel(int uniqueID, Color color, VoxelGroup voxelGroup)
    {
        m_AssignedVoxelHolder.RemoveVoxelFromGroup(this);
        voxelGroup.AddVoxelInList(this);
        VoxelUniqueID = uniqueID;
        VoxelColor = color;
        ChangeVoxelColor(color);
        AnimateVoxelOnce();
        voxelGroup.CheckForLevelCompletion();
    }

    /// <summary>Shows a colour without changing owner or <see cref="VoxelColor"/>.</summary>
    public void ChangeVoxelColor(Color color)
    {
        m_ShownColor = color;
        if (VoxelRenderer == null || m_PropBlock == null) return;
        VoxelRenderer.GetPropertyBlock(m_PropBlock);
        m_PropBlock.SetColor(Material.ColorProperty, color);
        VoxelRenderer.SetPropertyBlock(m_PropBlock);
    }

    /// <summary>The conversion hop: up above the rest height, then back down to it.</summary>
    public void AnimateVoxelOnce()
    {
        if (!m_Activated) return;
        var hops = Runtime.Current.GetSystem<VoxelHops>();
        hops.Kill(this);
        hops.Play(this, s_ConversionHop, local: false);
    }
}
