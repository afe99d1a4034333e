using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Spawn and despawn hooks for behaviours on pooled objects.</summary>
public interface IPoolable
{
    /// <summary>The object was handed out (after it was placed and activated).</summary>
    void OnSpawned();
    /// <summary>The object came back (before it is deactivated).</summary>
    void OnDespawned();
}

/// <summary>A named stock of copies of one template.</summary>
public sealed class Pool
{
    readonly Stack<GameObject> m_Spare = new();
    readonly HashSet<GameObject> m_Out = new();

    public string name { get; }
    public Template template { get; }
    /// <summary>Where spare instances wait (inactive); may be null.</summary>
    public Transform container { get; set; }

    public int spareCount => m_Spare.Count;
    public int spawnedCount => m_Out.Count;
    public int totalCount => m_Spare.Count + m_Out.Count;

    internal Pool(string name, Template template, Transform container)
    {
        this.name = name;
        this.template = template;
        this.container = container;
    }

    /// <summary>Makes spare copies until <paramref name="count"/> exist. They wait behind the spares
    /// already waiting, so those are handed out in the same order as before.</summary>
    public void Preload(int count)
    {
        StackFill.PushBeneath(m_Spare, count - m_Out.Count, this, static pool => pool.CreateSpare());
        m_Out.EnsureCapacity(count); // all of them out at once grows nothing
    }

    GameObject CreateSpare()
    {
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity, container);
        go.SetActive(false);
        PoolMember.Mark(go, this);
        return go;
    }

    /// <summary>An active instance (a spare or a new copy) placed under <paramref name="parent"/>.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        GameObject go = null;
        while (m_Spare.Count > 0 && go == null) go = m_Spare.Pop(); // skips copies destroyed while spare
        if (go == null) go = CreateSpare();
        var t = go.transform;
        t.SetParent(parent, false);
        t.SetPositionAndRotation(position, rotation);
        m_Out.Add(go);
        go.SetActive(true);
        var hooks = go.GetComponent<PoolMember>().hooks;
        for (int i = 0; i < hooks.Length; i++) Call(hooks[i], spawned: true);
        return go;
    }

    /// <summary>Deactivates <paramref name="go"/> and keeps it as spare. False if it is not out of this pool.</summary>
    public bool Despawn(GameObject go)
    {
        if (go == null || !m_Out.Remove(go)) return false;
        var hooks = go.GetComponent<PoolMember>().hooks;
        for (int i = 0; i < hooks.Length; i++) Call(hooks[i], spawned: false);
        go.SetActive(false);
        if (container != null) go.transform.SetParent(container, false);
        m_Spare.Push(go);
        return true;
    }

    public bool IsSpawned(GameObject go) => go != null && m_Out.Contains(go);

    /// <summary>Puts back every instance that is out.</summary>
    public void DespawnAll()
    {
        var list = new List<GameObject>(m_Out);
        foreach (var go in list) Despawn(go);
    }

    /// <summary>Forgets instances destroyed by others (a scene unload).</summary>
    internal void Prune()
    {
        m_Out.RemoveWhere(static g => g == null);
        if (m_Spare.Count == 0) return;
        var keep = new List<GameObject>(m_Spare);
        m_Spare.Clear();
        for (int i = keep.Count - 1; i >= 0; i--) if (keep[i] != null) m_Spare.Push(keep[i]);
    }

    static void Call(IPoolable hook, bool spawned)
    {
        try
        {
            if (spawned) hook.OnSpawned(); else hook.OnDespawned();
        }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Remembers which pool an instance belongs to, so it can be despawned by object alone.</summary>
public sealed class PoolMember : Component
{
    public Pool pool { get; internal set; }
    // Found once when the copy is made, so spawning allocates nothing.
    internal IPoolable[] hooks = Array.Empty<IPoolable>();

    internal static void Mark(GameObject go, Pool pool)
    {
        var m = go.GetComponent<PoolMember>() ?? go.AddComponent<PoolMember>();
        m.pool = pool;
        m.hooks = go.GetComponentsInChildren<IPoolable>(true);
    }
}

/// <summary>Forgets pooled copies that a scene unload destroyed while they were out.</summary>
internal sealed class PoolRegistry : RuntimeSystem
{
    internal readonly List<PoolSet> sets = new();

    protected internal override void SceneUnloaded(Scene scene)
    {
        for (int i = 0; i < sets.Count; i++)
            foreach (var p in sets[i].pools) p.Prune();
    }
}

/// <summary>A set of named pools on one object.</summary>
public sealed class PoolSet : Component
{
    readonly List<Pool> m_Pools = new();
    readonly Dictionary<string, Pool> m_ByName = new(StringComparer.Ordinal);

    public IReadOnlyList<Pool> pools => m_Pools;

    protected internal override void EngineAwake() => gameObject.Runtime?.GetSystem<PoolRegistry>().sets.Add(this);
    protected internal override void EngineDestroy() => gameObject.Runtime?.FindSystem<PoolRegistry>()?.sets.Remove(this);

    /// <summary>Adds a pool of <paramref name="template"/> copies kept under this object. A later pool of the same name replaces the earlier one in lookups.</summary>
    public Pool AddPool(string poolName, Template template, int preload = 0)
    {
        if (string.IsNullOrEmpty(poolName)) throw new ArgumentException("A pool needs a name.", nameof(poolName));
        var pool = new Pool(poolName, template ?? throw new ArgumentNullException(nameof(template)), transform);
        m_Pools.Add(pool);
        m_ByName[poolName] = pool;
        if (preload > 0) pool.Preload(preload);
        return pool;
    }

    public bool TryGetPool(string poolName, out Pool pool) => m_ByName.TryGetValue(poolName ?? "", out pool);

    public Pool GetPool(string poolName)
        => TryGetPool(poolName, out var p) ? p : throw new KeyNotFoundException($"No pool named '{poolName}'.");

    public GameObject Spawn(string poolName, Vector3 position, Quaternion rotation, Transform parent = null)
        => GetPool(poolName).Spawn(position, rotation, parent);

    /// <summary>Spawns from the pool whose template is <paramref name="template"/>.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        foreach (var p in m_Pools)
            if (p.template == template) return p.Spawn(position, rotation, parent);
        throw new KeyNotFoundException($"No pool holds the template '{template?.Name}'.");
    }

    /// <summary>Returns an instance to the pool it came from. False if it did not come from a pool here.</summary>
    public bool Despawn(GameObject go)
    {
        if (go == null) return false;
        var member = go.GetComponent<PoolMember>();
        return member?.pool != null && m_Pools.Contains(member.pool) && member.pool.Despawn(go);
    }

    public void DespawnAll()
    {
        foreach (var p in m_Pools) p.DespawnAll();
    }
}
