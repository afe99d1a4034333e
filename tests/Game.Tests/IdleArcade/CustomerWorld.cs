/*
 * Assembles a small shop in which customers can spawn, queue, pay and leave without loading a game
 * scene. The constructor creates the SDK root, pools, ground and managers inside one build
 * section, and bakes the walkable surface once that section has ended. Tests then either call
 * ZonesReady to start timed spawning or spawn customers by hand, and move time on with Step or
 * StepSeconds. Manager and pool properties look their target up in the SDK root on each access,
 * and disposing the world disposes the runtime under it.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.IdleArcade;

/// <summary>
/// An SDK root with the store, events, pools (customers and bills) and coins; a walkable floor; a
/// scene manager holding a <see cref="CustomerManager"/> with one spawn and one exit point; and,
/// when asked, a counter from its template.
/// </summary>
sealed class CustomerWorld : IDisposable
{
    const int GROUND_LAYER = 8;

    /// <summary>
    /// An empty game manager whose only job is to carry the list that CustomerManager is registered
    /// in.
    /// </summary>
    sealed class World : BaseGameManager
    {
        protected override void OnAwake() { }
    }

    /// <summary>
    /// The fixed seed keeps random choices the same from run to run, so timing and positions can be
    /// asserted.
    /// </summary>
    public readonly TestRuntime Test = new(seed: 7);
    public readonly HalvoSDK Sdk;
    public readonly CustomerManager Customers;
    public readonly CustomerCounter Counter;
    public readonly Transform Spawn, Exit;
    public Runtime Runtime => Test.Runtime;
    public GlobalPoolManager Pools => Sdk.GetManager<GlobalPoolManager>();
    public EventManager Events => Sdk.GetManager<EventManager>();
    public CurrencyManager Coins => Sdk.GetManager<CurrencyManager>();
    public Pool CustomerPool => Sdk.GetComponentInChildren<PoolSet>().GetPool(CustomerManager.CUSTOMER_POOL);
    public Pool BillPool => Sdk.GetComponentInChildren<PoolSet>().GetPool(IACustomer.MONEY_BILL_POOL);

    public CustomerWorld(bool withCounter = true)
    {
        var rt = Test.Runtime;
        rt.BeginBuild();
        try
        {
            Sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(EventManager), typeof(CurrencyManager), typeof(GlobalPoolManager)));
            var pools = Sdk.GetComponentInChildren<PoolSet>();
            // The pools are registered under the same constants that the properties above look up;
            // a different name here would leave CustomerPool or BillPool without its pool.
            pools.AddPool(CustomerManager.CUSTOMER_POOL, CustomerTemplates.Customer);
            pools.AddPool(IACustomer.MONEY_BILL_POOL, CustomerTemplates.MoneyBill);

            var ground = new GameObject("Ground") { layer = GROUND_LAYER };
            ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
            // The box is one unit thick, so a centre at y = -0.5 puts its top at y = 0, the height
            // of the spawn and exit points.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);

            var world = new GameObject("World").AddComponent<World>();
            var holder = new GameObject("CustomerManager");
            holder.transform.SetParent(world.transform, false);
            Customers = holder.AddComponent<CustomerManager>();
            Spawn = new GameObject("Spawn").transform;
            Spawn.position = new Vector3(-6f, 0f, 8f);
            Exit = new GameObject("Exit").transform;
            Exit.position = new Vector3(6f, 0f, 8f);
            Customers.m_SpawnPoints = new[] { Spawn };
            Customers.m_ExitPoints = new[] { Exit };
            // Being a child of the world is not enough: the world also has to list the holder
            // among its managers.
            world.m_ManagerTransforms.Add(holder);
            if (withCounter) Counter = CustomerTemplates.Counter.Instantiate(Vector3.Zero, Quaternion.Identity, null).GetComponent<CustomerCounter>();
        }
        finally
        {
            // Runs even when building throws, so the runtime is not left inside an open build
            // section.
            rt.EndBuild();
        }
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        // The mask has one bit per layer. 1 << 8 selects layer 8 alone, so only the ground is
        // baked, and the counter, which is not put on that layer here, does not shape the surface.
        surface.layerMask = 1 << GROUND_LAYER;
        surface.BuildNavMesh();
    }

    /// <summary>The zones are ready: what the zone manager announces at the start of a level.</summary>
    public void ZonesReady() => Events.TriggerEvent(Bindings.Events.OnZoneManagerInitialized, null);

    /// <summary>A main player with only what taking bills needs.</summary>
    public IdleArcadePlayer Player(Vector3 at)
    {
        // The player gets a build section of its own because the constructor's has already ended.
        // Its state config, stack, animator and movement handler are all assigned before the
        // section closes.
        Runtime.BeginBuild();
        var go = new GameObject("Player");
        go.transform.position = at;
        var stack = go.AddComponent<StackingSystem>();
        stack.m_StackOriginTransform = go.transform;
        var player = go.AddComponent<IdleArcadePlayer>();
        player.m_StateConfigSO = StateConfigAssets.For<IdleArcadePlayer>();
        player.m_StackingSystem = stack;
        player.m_Animator = go.AddComponent<Animator>();
        player.m_MovementHandler = go.AddComponent<CustomerMovementHandler>(); // stands still
        Runtime.EndBuild();
        return player;
    }

    public void Step(int frames = 1) => Test.Step(frames);
    /// <summary>
    /// Measures in game time where Step counts frames, for tests that wait on timers or walks.
    /// </summary>
    public void StepSeconds(float seconds) => Test.Runtime.RunFor(seconds);

    public void Dispose() => Test.Dispose();
}
