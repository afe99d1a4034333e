/*
 * Swaps in the level's navigation mesh before the level is built, when the game config asks for
 * it, and removes it on destruction.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The hyper-casual level flow that also puts the level's walkable area to use.</summary>
public class HCControllerWithNavmesh : HCController
{
    NavMeshDataInstance m_NavMeshDataInstance;

    protected override void OnBeforeBuildingLevel()
    {
        // Must run first: it picks the CurrentLevelConfig whose NavMeshData is added below.
        base.OnBeforeBuildingLevel();
        if (!m_GameConfig.NeedNavmeshInLevelGeneration) return;
        if (m_NavMeshDataInstance.valid) NavMesh.RemoveNavMeshData(m_NavMeshDataInstance);
        NavMesh.RemoveAllNavMeshData();
        // The handle is kept so that the next load or OnDestroy can remove this data.
        m_NavMeshDataInstance = NavMesh.AddNavMeshData(CurrentLevelConfig.NavMeshData);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_NavMeshDataInstance.valid) NavMesh.RemoveNavMeshData(m_NavMeshDataInstance);
    }
}
