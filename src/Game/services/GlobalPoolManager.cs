using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Gives the game its named pools (bullets, money bills, customers) by name.</summary>
[RequireComponent(typeof(PoolSet))]
public class GlobalPoolManager : Behaviour, IHalvoManager
{
    PoolSet m_PoolsComp;
    Dictionary<string, Pool> m_PoolDict;

    public void Init()
    {
        m_PoolsComp = GetComponent<PoolSet>();
        m_PoolDict = new Dictionary<string, Pool>();
        foreach (var pool in m_PoolsComp.pools) m_PoolDict[pool.name] = pool;
    }

    /// <summary>An active object of the named pool under this manager's object. An unknown name
    /// throws <see cref="KeyNotFoundException"/>.</summary>
    public GameObject GetItemFromPool(string poolName)
        => m_PoolDict[poolName].Spawn(transform.position, transform.rotation, transform);

    /// <summary>Makes spare objects of the named pool until at least <paramref name="count"/> exist (none
    /// if the pool is unknown). Returns how many the pool holds.</summary>
    public int Prepare(string poolName, int count)
    {
        if (m_PoolDict == null || !m_PoolDict.TryGetValue(poolName, out var pool)) return 0;
        pool.Preload(count);
        return pool.totalCount;
    }

    /// <summary>Deactivates the object and keeps it for reuse. An unknown name throws.</summary>
    public void ReturnItemToPool(string poolName, GameObject item) => m_PoolDict[poolName].Despawn(item);
}
