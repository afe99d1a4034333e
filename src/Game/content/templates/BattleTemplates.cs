using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The paint battle's templates: the voxel, the voxel group, and the slots stations plug into.</summary>
public static class BattleTemplates
{
    public const int VOXEL_LAYER = 6;
    /// <summary>The one material all voxels share; each voxel tints it through "_Color".</summary>
    public const string VOXEL_MATERIAL = "Voxel";

    static Template s_Voxel, s_VoxelGroup;

    /// <summary>A voxel: a slightly rounded cube with a gap to its neighbours, a trigger on the voxel layer, coloured through "_Color".</summary>
    public static Template Voxel => s_Voxel ??= Templates.Register("Voxel", BuildVoxel);

    /// <summary>A voxel group with a child that holds its voxels, so they move with the group.</summary>
    public static Template VoxelGroup => s_VoxelGroup ??= Templates.Register("VoxelGroup", BuildVoxelGroup);

    /// <summary>What the arena is built with, per runtime: a level sets the sizes, a test may empty the slots.</summary>
    sealed class Slots
    {
        public Template PlayerStation = StationTemplates.PlayerStation;
        public Template RivalStation = StationTemplates.RivalStation;
        public Template Player = CharacterTemplates.Player;
        public float VoxelSize = 0.44f;
        public float VoxelHeightShare = 0.5f;
        public float CellSize = 0.5f;
    }

    static Slots Here => Runtime.CurrentLocal<Slots>();

    /// <summary>The player's station template (null: groups create none).</summary>
    public static Template PlayerStation { get => Here.PlayerStation; set => Here.PlayerStation = value; }
    /// <summary>A rival's station template (null: groups create none).</summary>
    public static Template RivalStation { get => Here.RivalStation; set => Here.RivalStation = value; }
    /// <summary>The player template (null: no player is spawned).</summary>
    public static Template Player { get => Here.Player; set => Here.Player = value; }

    /// <summary>Edge of a voxel's cube in the arena's units; set from the arena settings before the first voxel is made.</summary>
    public static float VoxelSize { get => Here.VoxelSize; set => Here.VoxelSize = value; }
    /// <summary>A voxel's height as a share of its edge: flat tiles keep the gaps between rows in
    /// view, so a picture reads as a picture and not as a bar chart.</summary>
    public static float VoxelHeightShare { get => Here.VoxelHeightShare; set => Here.VoxelHeightShare = value; }
    /// <summary>Distance between neighbouring voxels.</summary>
    public static float CellSize { get => Here.CellSize; set => Here.CellSize = value; }

    static GameObject BuildVoxel()
    {
        // One object per voxel (an arena has up to 16,000): the cube is the object itself, scaled
        // to leave a gap to its neighbours, and the trigger is widened back to fill the whole cell
        // so a bullet never slips between two voxels.
        var go = new GameObject("Voxel") { layer = VOXEL_LAYER };
        var sizes = Here;
        go.transform.localScale = new Vector3(sizes.VoxelSize, sizes.VoxelSize * sizes.VoxelHeightShare, sizes.VoxelSize);
        var voxel = go.AddComponent<Voxel>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.RoundedCube;
        renderer.sharedMaterial = Materials.Get(VOXEL_MATERIAL);
        voxel.VoxelRenderer = renderer;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // As tall as a whole cube: shots and the blob spawner's rays meet the voxel where they always did.
        trigger.size = new Vector3(sizes.CellSize / sizes.VoxelSize, 1f / sizes.VoxelHeightShare, sizes.CellSize / sizes.VoxelSize);
        return go;
    }

    static GameObject BuildVoxelGroup()
    {
        var go = new GameObject("VoxelGroup");
        var holder = new GameObject("Voxels");
        holder.transform.SetParent(go.transform, false);
        var group = go.AddComponent<VoxelGroup>();
        group.m_Parent = holder.transform;
        group.m_CannonZonePrefab = PlayerStation;
        group.m_AICannonPrefab = RivalStation;
        return go;
    }
}
