/*
 * Keeps the walkable data in use and the agents walking on it, answers nearest-point queries over
 * that data and ticks the agents in PostUpdate. Add returns a handle carrying a new id, by which
 * Contains, DataOf and Remove find the entry again with a linear search. Add, Remove and RemoveAll
 * raise version when they change the list. Each agent stores its own slot in the agent list, so
 * AddAgent and RemoveAgent must keep slot and list in step.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// The runtime's navigation: the walkable data in use and the agents walking on it. Agents are
/// moved after the frame's updates and routines, before <c>LateUpdate</c>.
/// </summary>
public sealed class NavigationSystem : RuntimeSystem
{
    readonly List<(int id, NavMeshData data)> m_Instances = new();
    readonly List<NavMeshAgent> m_Agents = new();
    /// <summary>
    /// Last id given out. It is raised before use, so ids start at 1 and the 0 that FindNearest
    /// reports on a miss is not a fresh entry's id.
    /// </summary>
    int m_NextId;

    /// <summary>Grows whenever data is added or removed; agents re-check their footing when it does.</summary>
    internal int version { get; private set; }

    public override int Order => 100;

    public int instanceCount => m_Instances.Count;
    public int agentCount => m_Agents.Count;

    internal NavMeshDataInstance Add(NavMeshData data)
    {
        if (data == null) return default;
        int id = ++m_NextId;
        m_Instances.Add((id, data));
        version++;
        return new NavMeshDataInstance(this, id);
    }

    internal bool Contains(int id)
    {
        for (int i = 0; i < m_Instances.Count; i++)
            if (m_Instances[i].id == id) return true;
        return false;
    }

    /// <summary>
    /// An unknown id leaves version alone. The remaining entries keep their order, which decides
    /// ties in FindNearest.
    /// </summary>
    internal void Remove(int id)
    {
        for (int i = 0; i < m_Instances.Count; i++)
        {
            if (m_Instances[i].id != id) continue;
            m_Instances.RemoveAt(i);
            version++;
            return;
        }
    }

    internal void RemoveAll()
    {
        if (m_Instances.Count == 0) return;
        m_Instances.Clear();
        version++;
    }

    internal NavMeshData DataOf(int id)
    {
        for (int i = 0; i < m_Instances.Count; i++)
            if (m_Instances[i].id == id) return m_Instances[i].data;
        return null;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> over all data in use.</summary>
    internal bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out int cell, out NavMeshData data)
        => FindNearest(p, maxDistance, out nearest, out cell, out data, out _);

    internal bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out int cell, out NavMeshData data, out int id)
    {
        nearest = default;
        cell = -1;
        data = null;
        id = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < m_Instances.Count; i++)
        {
            var (iid, d) = m_Instances[i];
            if (!d.FindNearest(p, maxDistance, out var q, out int c)) continue;
            float dist = Vector3.DistanceSquared(p, q);
            // Strictly nearer wins, so at equal distance the data added earlier is kept.
            if (dist >= best) continue;
            best = dist;
            nearest = q;
            cell = c;
            data = d;
            id = iid;
        }
        return data != null;
    }

    internal void AddAgent(NavMeshAgent agent)
    {
        // A slot of 0 or more means already listed; a second entry would be ticked twice a frame.
        if (agent.m_SystemIndex >= 0) return;
        agent.m_SystemIndex = m_Agents.Count;
        m_Agents.Add(agent);
    }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        int i = agent.m_SystemIndex;
        if (i < 0) return;
        int last = m_Agents.Count - 1;
        // Fills the gap with the last agent instead of shifting the rest: removing A from A, B, C
        // gives C, B, and C's slot becomes 0.
        if (i != last)
        {
            m_Agents[i] = m_Agents[last];
            m_Agents[i].m_SystemIndex = i;
        }
        m_Agents.RemoveAt(last);
        agent.m_SystemIndex = -1;
    }

    protected internal override void PostUpdate()
    {
        float dt = Runtime.Clock.deltaTime;
        int frame = Runtime.Clock.frameCount;
        for (int i = 0; i < m_Agents.Count; i++)
        {
            // Caught per agent, so one that throws does not keep the others from moving.
            try { m_Agents[i].Tick(dt, frame); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    protected internal override void Shutdown()
    {
        m_Instances.Clear();
        m_Agents.Clear();
    }
}
