/*
 * Plays customers at two counters: one that never finishes serving, so its line stays full, and
 * one that serves in half a second. Setup builds the SDK, pools, ground, manager and counters,
 * bakes the walkable surface, and only then spawns the customers that walk on it. Frame steps this
 * scene while sending the six walkers to and fro; Visit follows one extra customer through the
 * free counter. Both step the whole scene, so the figure for a visit includes the frames of the
 * waiting line too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.IdleArcade;

/// <summary>
/// A counter with a full line of customers who never get served, beside six customers walking between
/// two points: the steady frame of an idle-arcade world's visitors. "visit": one whole visit (spawn,
/// walk to the counter, pay onto the pile, walk out, back to the pool), played out frame by frame.
/// Allocated bytes are per operation.
/// </summary>
[MemoryDiagnoser]
public class CustomerBenchmarks
{
    sealed class World : BaseGameManager { protected override void OnAwake() { } }

    Runtime m_Runtime;
    CustomerManager m_Manager;
    CustomerCounter m_Busy, m_Free;
    Transform m_Spawn, m_Exit;
    readonly List<IACustomer> m_Walkers = new();
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench"), Headless = true });
        m_Runtime.BeginBuild();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(EventManager), typeof(CurrencyManager), typeof(GlobalPoolManager)));
        var pools = sdk.GetComponentInChildren<PoolSet>();
        pools.AddPool(CustomerManager.CUSTOMER_POOL, CustomerTemplates.Customer, 12);
        pools.AddPool(IACustomer.MONEY_BILL_POOL, CustomerTemplates.MoneyBill, 4);
        var ground = new GameObject("Ground");
        // One unit high and centred at y -0.5, so its top lies at y 0, where the counters and the
        // spawn and exit points stand.
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var world = new GameObject("World").AddComponent<World>();
        var holder = new GameObject("CustomerManager");
        holder.transform.SetParent(world.transform, false);
        m_Manager = holder.AddComponent<CustomerManager>();
        m_Spawn = new GameObject("Spawn").transform;
        m_Spawn.position = new Vector3(-12f, 0f, 14f);
        m_Exit = new GameObject("Exit").transform;
        m_Exit.position = new Vector3(12f, 0f, 14f);
        m_Manager.m_SpawnPoints = new[] { m_Spawn };
        m_Manager.m_ExitPoints = new[] { m_Exit };
        world.m_ManagerTransforms.Add(holder);
        m_Busy = CustomerTemplates.Counter.Instantiate(new Vector3(-6f, 0f, 0f), Quaternion.Identity, null).GetComponent<CustomerCounter>();
        // A serving time that never runs out keeps the line at full length for the whole run.
        m_Busy.m_ServeTime = float.MaxValue;
        m_Free = CustomerTemplates.Counter.Instantiate(new Vector3(6f, 0f, 0f), Quaternion.Identity, null).GetComponent<CustomerCounter>();
        m_Free.m_ServeTime = 0.5f;
        m_Runtime.EndBuild();
        new GameObject("Surface").AddComponent<NavMeshSurface>().BuildNavMesh();

        for (int i = 0; i < m_Busy.m_MaxQueueLength; i++)
            m_Manager.SpawnCustomer(0).BeginVisit(m_Manager, m_Busy, m_Exit.position);
        for (int i = 0; i < 6; i++)
        {
            var walker = m_Manager.SpawnCustomer(0);
            // Idle instead of a visit, so that Frame alone gives these six their destinations.
            // They start 4 apart, at x -10, -6, -2, 2, 6 and 10.
            walker.ChangeState<IACustomerStates.Idle>();
            walker.Agent.Warp(new Vector3(-10f + i * 4f, 0f, -8f));
            m_Walkers.Add(walker);
        }
        // Ten seconds of play let the line reach the counter and settle before anything is
        // measured.
        m_Runtime.Run(600, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "frame: a line of 4 waiting, 6 walking")]
    public void Frame()
    {
        m_Runtime.MakeCurrent();
        // A walker heads for the other end every few frames, so there are always paths under way.
        if (++m_Frame % 10 == 0)
        {
            // Frame 10 picks walker 1, frame 20 walker 2 and frame 60 walker 0, so each walker
            // gets a new destination once in 60 frames.
            var w = m_Walkers[(m_Frame / 10) % m_Walkers.Count];
            // Only Z changes: a walker at -8 is sent to 4, and one at -4 or beyond is sent to -12.
            w.Agent.SetDestination(w.transform.position with { Z = w.transform.position.Z < -4f ? 4f : -12f });
        }
        m_Runtime.Step(1f / 60f);
    }

    [Benchmark(Description = "one visit, spawn to pool")]
    public void Visit()
    {
        m_Runtime.MakeCurrent();
        var c = m_Manager.SpawnCustomer(0);
        c.BeginVisit(m_Manager, m_Free, m_Exit.position);
        // The customer going inactive marks the end of the visit. The limit of 3000 frames, 50 s
        // of play, turns a stuck customer into the exception below instead of an endless loop.
        for (int i = 0; i < 3000 && c.gameObject.activeSelf; i++) m_Runtime.Step(1f / 60f);
        if (c.gameObject.activeSelf) throw new InvalidOperationException("the visit did not end");
        // Takes the paid bill off the pile and hands it back, so bills don't gather from one visit
        // to the next. With no bill on the pile there is nothing to return.
        var bill = m_Free.m_CashStock.RemoveItemFromStock();
        if (bill != null) HalvoSDK.Instance.GetManager<GlobalPoolManager>().ReturnItemToPool(IACustomer.MONEY_BILL_POOL, bill.gameObject);
    }
}
