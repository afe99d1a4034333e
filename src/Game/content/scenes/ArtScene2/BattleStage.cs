using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The heart of the paint-battle scene: the match manager and the arena builder with its holder,
/// authored from the arena settings. The scene adds cameras, UI and the rest around it; the level
/// validator uses it alone to build arenas headless.
/// </summary>
public static class BattleStage
{
    public static GameManager Create(ArenaSettings settings)
    {
        BattleTemplates.VoxelSize = settings.VoxelSize;
        BattleTemplates.CellSize = settings.Offset;
        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.PercentRequiredForCompletion = settings.PercentRequiredForCompletion;
        manager.AIStackCapacity = settings.AIStackCapacity;

        var holder = new GameObject("ArenaHolder");
        var creatorObject = new GameObject("CanvasCreator");
        var creator = creatorObject.AddComponent<CanvasCreator>();
        creator.m_VoxelPrefab = BattleTemplates.Voxel;
        creator.m_VoxelHolderTargetPrefab = BattleTemplates.VoxelGroup;
        creator.m_Offset = settings.Offset;
        creator.m_ArenaHolder = holder.transform;
        creator.m_ArenaPosition = settings.Position;
        creator.m_ArenaRotation = settings.Rotation;
        creator.m_PlayerPrefab = BattleTemplates.Player;
        manager.m_CanvasCreator = creator;
        return manager;
    }
}
