using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The heart of the paint-battle scene: the match manager and the arena builder with its holder,
/// navigation surface and end-of-match wave, authored from the arena settings. The scene adds
/// cameras, ground and UI through <paramref name="author"/>; the level validator and the tests
/// use the stage alone.
/// </summary>
public static class BattleStage
{
    public const int GROUND_LAYER = 8;

    public static GameManager Create(ArenaSettings settings, Action<GameManager> author = null)
    {
        BattleTemplates.VoxelSize = settings.VoxelSize;
        BattleTemplates.CellSize = settings.Offset;
        var runtime = Runtime.Current;
        // Everything is authored before anything wakes: the manager's set-up reads its widgets.
        runtime.BeginBuild();
        try
        {
            var managerObject = new GameObject("GameManager");
            var manager = managerObject.AddComponent<GameManager>();
            manager.PercentRequiredForCompletion = settings.PercentRequiredForCompletion;
            manager.AIStackCapacity = settings.AIStackCapacity;

            var holder = new GameObject("ArenaHolder");
            var surface = holder.AddComponent<NavMeshSurface>();
            surface.layerMask = (1 << BattleTemplates.VOXEL_LAYER) | (1 << GROUND_LAYER);

            var creatorObject = new GameObject("CanvasCreator");
            var creator = creatorObject.AddComponent<CanvasCreator>();
            creator.m_VoxelPrefab = BattleTemplates.Voxel;
            creator.m_VoxelHolderTargetPrefab = BattleTemplates.VoxelGroup;
            creator.m_Offset = settings.Offset;
            creator.m_ArenaHolder = holder.transform;
            creator.m_ArenaPosition = settings.Position;
            creator.m_ArenaRotation = settings.Rotation;
            creator.m_NavmeshSurface = surface;
            creator.m_PlayerPrefab = BattleTemplates.Player;
            manager.m_CanvasCreator = creator;

            var wave = new GameObject("RippleWave").AddComponent<RippleWaveController>();
            wave.m_RippleWaveLayerMask = 1 << BattleTemplates.VOXEL_LAYER;
            wave.m_RippleWaveEase = Ease.OutQuad;
            manager.m_RippleWaveController = wave;

            author?.Invoke(manager);
            return manager;
        }
        finally
        {
            runtime.EndBuild();
        }
    }
}
