/*
 * Checks the pooling of game objects through PoolSet and the Pool it hands back: reuse, growth,
 * refusal of bad requests, and recovery when pooled objects are destroyed from outside. The tests
 * get their set from MakeSet, or build it inside a scene, then spawn and despawn copies of the
 * Bullet template and compare the pool's counts. A Pooled behaviour on each copy writes its
 * callbacks to a static log, which shows the order of the hooks. A live TestRuntime must exist
 * before objects are made.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Pools;

public class PoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each gets its own runtime, built
    /// before the test body runs.
    /// </summary>
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    sealed class Pooled : Behaviour, IPoolable
    {
        /// <summary>
        /// Static, so entries outlive a test and also come from tests that don't read them. Clear
        /// it before the actions whose order you assert.
        /// </summary>
        public static readonly List<string> Log = new();
        public string label = "?";
        protected override void Awake() => Log.Add($"{label}:awake");
        protected override void OnEnable() => Log.Add($"{label}:enable");
        protected override void OnDisable() => Log.Add($"{label}:disable");
        /// <summary>
        /// Reads the live state at the moment of the call: active=True means the hook comes after
        /// activation, and the position shows the copy has been placed by then.
        /// </summary>
        public void OnSpawned() => Log.Add($"{label}:spawned active={gameObject.activeInHierarchy} at={transform.position.X}");
        public void OnDespawned() => Log.Add($"{label}:despawned active={gameObject.activeInHierarchy}");
    }

    static readonly Template Bullet = new("Bullet", () =>
    {
        var go = new GameObject("Bullet");
        // The label is set after AddComponent returns, yet the log is expected to hold b:awake and
        // not ?:awake, so Awake must run later than this assignment.
        go.AddComponent<Pooled>().label = "b";
        return go;
    });

    static PoolSet MakeSet(out Pool pool, int preload)
    {
        var set = new GameObject("Pools").AddComponent<PoolSet>();
        pool = set.AddPool("Bullets", Bullet, preload);
        return set;
    }

    [Fact]
    public void Despawn_then_spawn_hands_back_the_same_object_with_its_hooks_in_order()
    {
        Pooled.Log.Clear();
        var set = MakeSet(out var pool, preload: 1);
        Assert.Equal((1, 0), (pool.spareCount, pool.spawnedCount));
        Assert.Equal(new[] { "b:awake", "b:enable", "b:disable" }, Pooled.Log); // preloading wakes then parks the copy
        Pooled.Log.Clear();

        var parent = new GameObject("Parent").transform;
        var first = set.Spawn("Bullets", new Vector3(3, 0, 0), Quaternion.Identity, parent);
        Assert.True(first.activeSelf);
        Assert.Same(parent, first.transform.parent);
        Assert.True(set.Despawn(first));
        Assert.False(first.activeSelf);
        Assert.Same(set.transform, first.transform.parent);
        var again = set.Spawn("Bullets", new Vector3(7, 0, 0), Quaternion.Identity, parent);

        Assert.Same(first, again);
        Assert.Equal(new[]
        {
            "b:enable", "b:spawned active=True at=3",
            "b:despawned active=True", "b:disable",
            "b:enable", "b:spawned active=True at=7",
        }, Pooled.Log);
        Assert.Equal((0, 1, 1), (pool.spareCount, pool.spawnedCount, pool.totalCount));
    }

    [Fact]
    public void An_empty_pool_grows_and_unknown_names_or_strangers_are_refused()
    {
        var set = MakeSet(out var pool, preload: 0);
        var a = set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity);
        var b = set.Spawn(Bullet, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.totalCount);
        Assert.Throws<KeyNotFoundException>(() => set.Spawn("Nope", Vector3.Zero, Quaternion.Identity));
        Assert.False(set.Despawn(new GameObject("stranger")));
        Assert.True(set.Despawn(a));
        Assert.False(set.Despawn(a)); // twice is once
        Assert.Equal((1, 1), (pool.spareCount, pool.spawnedCount));
    }

    [Fact]
    public void Copies_destroyed_with_a_scene_while_out_are_forgotten()
    {
        PoolSet set = null;
        Pool pool = null;
        m_World.Runtime.Scenes.LoadNow(new SceneDefinition("A", 0, () =>
        {
            var root = new GameObject("Pools");
            EngineObject.DontDestroyOnLoad(root);
            set = root.AddComponent<PoolSet>();
            pool = set.AddPool("Bullets", Bullet, 2);
            // The copy hangs under Arena, which goes with scene A, while the spare stays with the
            // root kept by DontDestroyOnLoad. Loading B therefore takes the counts from (1, 1) to
            // (1, 0).
            set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity, new GameObject("Arena").transform);
        }));
        Assert.Equal((1, 1), (pool.spareCount, pool.spawnedCount));
        m_World.Runtime.Scenes.LoadNow(new SceneDefinition("B", 1, () => { }));
        Assert.Equal((1, 0, 1), (pool.spareCount, pool.spawnedCount, pool.totalCount));
        Assert.True(set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity).activeSelf);
    }

    [Fact]
    public void A_spare_destroyed_by_someone_else_is_replaced_by_a_new_copy()
    {
        var set = MakeSet(out var pool, preload: 0);
        var a = set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity);
        set.Despawn(a);
        // This copy was despawned first, so it dies while waiting as a spare, and the next spawn
        // has to pass over it.
        EngineObject.DestroyImmediate(a);
        var b = set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity);
        Assert.True(b != null && b.activeSelf);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Preloading_more_keeps_the_waiting_spares_first_in_their_order()
    {
        var set = MakeSet(out var pool, preload: 3);
        var a = set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity);
        var b = set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity);
        set.Despawn(a);
        set.Despawn(b); // waiting now: b, a, then the untouched third

        // The argument is a level to reach, not a number to add: three spares become six, not
        // nine, and the new ones queue behind b and a.
        pool.Preload(6);
        Assert.Equal((6, 0, 6), (pool.spareCount, pool.spawnedCount, pool.totalCount));
        Assert.Same(b, set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity));
        Assert.Same(a, set.Spawn("Bullets", Vector3.Zero, Quaternion.Identity));
        pool.Preload(2); // already enough: nothing made, nothing reordered
        Assert.Equal(6, pool.totalCount);
    }
}
