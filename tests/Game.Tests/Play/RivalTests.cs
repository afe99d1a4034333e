/*
 * Tests the rival's cycle of waiting, gathering blobs, unloading into its station and firing, and
 * how it reacts to shots. The constructor lays ground, hands the navmesh surface to the canvas
 * creator, sets up a spawner and only then builds the arena, because the rival needs ground to
 * walk on. The tests lay their own blobs, set `CanPickBlobs` when the rival may act on them, and
 * step the runtime while watching its states, pile and cannon load. xUnit creates the class anew
 * for each test, so arenas are not shared.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class RivalTests : IDisposable
{
    /// <summary>
    /// Used as a layer index on the ground and as the bit `1 &lt;&lt; 8` in both masks; if these
    /// disagree, the surface and the spawner miss the ground.
    /// </summary>
    const int GroundLayer = 8;
    readonly PlayFixture m_Play = new(goal: 100, aiCapacity: 3);
    readonly BlobSpawner m_Spawner;

    public RivalTests()
    {
        // Walkable ground under and around the arena, baked before the arena is built.
        var ground = new GameObject("Ground") { layer = GroundLayer };
        // One unit high and centred at -0.5, the box has its top face at y = 0, where the arena
        // stands.
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.layerMask = 1 << GroundLayer;
        m_Play.Manager.m_CanvasCreator.m_NavmeshSurface = surface;

        // The spawner's fields are set before `EndBuild` so that it wakes with them in place. A
        // starting count of zero leaves the blobs to the tests.
        m_Play.Runtime.BeginBuild();
        m_Spawner = new GameObject("Spawner").AddComponent<BlobSpawner>();
        m_Spawner.m_BlobPrefab = ItemTemplates.Blob;
        m_Spawner.m_StartingCount = 0;
        m_Spawner.m_LayerMask = 1 << GroundLayer;
        m_Spawner.m_SpawnRange = 4f;
        m_Spawner.m_RayCheckDistance = 6f;
        m_Play.Runtime.EndBuild();

        // Two groups of eight voxels: blue is group 0, the player's, and red is group 1, the
        // rival's.
        m_Play.Build(PlayFixture.Picture("bbbbrrrr", "bbbbrrrr"));
    }

    public void Dispose() => m_Play.Dispose();

    /// <summary>
    /// Reading this property also sets the conversion rate to 1, so one blob adds one to
    /// `m_NumberOfBlobsInCannon` and loads can be compared with blob counts. `Rival` goes through
    /// it too.
    /// </summary>
    AICannonZone Station
    {
        get
        {
            var s = m_Play.RivalStations[0];
            s.m_BlobToBulletConversionRate = 1;
            return s;
        }
    }
    AIController Rival => Station.m_AssignedAI;

    /// <summary>
    /// Adding the blob to the spawner's list is what makes it a target for rivals. Tests that fill
    /// a pile directly use `BlobAt` and skip the list.
    /// </summary>
    Blob LayBlob(Vector3 at)
    {
        var b = m_Play.BlobAt(at);
        m_Spawner.m_AllBLobsInLevel.Add(b);
        return b;
    }

    [Fact]
    public void ARivalWaitsRecheckingEveryFifthOfASecondUntilBlobsMayBePicked()
    {
        m_Play.StepSeconds(0.5f);
        m_Spawner.CanPickBlobs = false;
        LayBlob(Rival.transform.position + new Vector3(2f, 0.5f, 0)); // listed, but picking has not started
        var decisions = new List<float>();
        // Each recheck passes through `AI_Idle`, so entering that state marks one decision. At 0.2
        // s apart, one second holds about five; the count allows 4 to 6 because the first may fall
        // anywhere in the interval.
        Rival.OnStateChange += (_, _, now) => { if (now == typeof(AIStates.AI_Idle)) decisions.Add(Time.time); };
        m_Play.StepSeconds(1f);
        Assert.InRange(decisions.Count, 4, 6);
        // A delay of 0.2 s can end up to one frame late, about 0.217 s, which still fits the upper
        // bound.
        for (int i = 1; i < decisions.Count; i++) Assert.InRange(decisions[i] - decisions[i - 1], 0.19f, 0.22f);
        Assert.Equal(typeof(AIStates.AI_Waiting), Rival.CurrentState);
    }

    [Fact]
    public void ARivalFillsItsPileWithTheNearestBlobsThenUnloadsAndFires()
    {
        var start = Rival.transform.position;
        // Three blobs match the capacity of 3. Walking towards them takes the rival further from
        // the one at -8, so that one must be left lying.
        var near = new[] { LayBlob(start + new Vector3(1.5f, 0.5f, 0)), LayBlob(start + new Vector3(3f, 0.5f, 0)), LayBlob(start + new Vector3(4.5f, 0.5f, 0)) };
        var far = LayBlob(start + new Vector3(-8f, 0.5f, 0));
        m_Spawner.CanPickBlobs = true;
        Station.m_Cannon.m_TimeBetweenShots = 0.1f;

        var states = new List<Type>();
        Rival.OnStateChange += (_, _, now) => states.Add(now);
        bool sawFullLoad = false;
        for (int f = 0; f < 60 * 30 && !states.Contains(typeof(AIStates.AI_ShootingComplete)); f++)
        {
            m_Play.Step();
            // The load is back to zero when the volley ends, so the full three must be caught
            // while frames pass.
            if (Station.m_NumberOfBlobsInCannon == 3) sawFullLoad = true;
        }
        Assert.True(states.Contains(typeof(AIStates.AI_ShootingComplete)), string.Join(",", states.Select(t => t.Name)) + " at " + Rival.transform.position + " stack " + Rival.GetStackingSystem.GetStackSize());
        Assert.All(near, b => Assert.False(b.IsAvailableForPickup));
        Assert.True(far.IsAvailableForPickup);
        Assert.True(sawFullLoad);
        Assert.Contains(typeof(AIStates.AI_MoveToCannon), states);
        Assert.Contains(typeof(AIStates.AI_Shooting), states);
        Assert.Contains(typeof(AIStates.AI_ShootingComplete), states);
        Assert.Equal(0, Station.m_NumberOfBlobsInCannon);
        Assert.Null(Rival.transform.parent);
        Assert.True(Rival.Agent.enabled);
    }

    [Fact]
    public void UnloadingSendsBlobsEveryTwentiethOfASecondThenStartsTheCannon()
    {
        var stack = Rival.GetStackingSystem;
        // The fixture gave rivals a capacity of 3; without more room the fourth blob would be
        // refused.
        stack.UpdateMaxCapacity(8);
        for (int i = 0; i < 4; i++) stack.AddItem(m_Play.BlobAt(Rival.transform.position + new Vector3(i, 0, 2)), Color.red);
        m_Play.StepSeconds(0.4f);
        // With ten seconds between shots, firing cannot lower the load while it is being counted.
        Station.m_Cannon.m_TimeBetweenShots = 10f;

        float t0 = Time.time;
        var loadTimes = new List<float>();
        float cannonOn = -1;
        Station.AI_AddBlobsInCannons();
        // The first blob is loaded inside the call, before a frame passes, so the loop never sees
        // that increase and it is recorded by hand.
        loadTimes.Add(0f);
        for (int f = 0; f < 30; f++)
        {
            int before = Station.m_NumberOfBlobsInCannon;
            m_Play.Step();
            if (Station.m_NumberOfBlobsInCannon > before) loadTimes.Add(Time.time - t0);
            if (cannonOn < 0 && Station.m_Cannon.m_StartShooting) cannonOn = Time.time - t0;
        }
        Assert.Equal(4, Station.m_NumberOfBlobsInCannon);
        float frame = 1f / 60f + 1e-3f;
        // The later blobs are due at 0.05, 0.10 and 0.15 s, give or take one frame and a
        // millisecond.
        for (int i = 1; i < 4; i++) Assert.InRange(loadTimes[i], 0.05f * i - frame, 0.05f * i + frame);
        // The cannon starts one interval after the fourth blob: 0.15 + 0.05 = 0.2 s.
        Assert.InRange(cannonOn, 0.2f - frame, 0.2f + 2 * frame);
    }

    [Fact]
    public void EveryVisitUnloadsItsWholeLoadAlsoAfterAnUnloadThatWasCutShort()
    {
        var stack = Rival.GetStackingSystem;
        stack.UpdateMaxCapacity(8);
        Station.m_Cannon.m_TimeBetweenShots = 100f;
        int loaded = 0;
        // `loaded` runs on across visits, since 100 s between shots keeps the cannon from using
        // the load up. The four visits bring it to 3, 5, 6 and 10; the one cut short adds only its
        // first blob.
        void Visit(int items, bool cutShort)
        {
            for (int i = 0; i < items; i++) stack.AddItem(m_Play.BlobAt(Rival.transform.position + new Vector3(i, 0, 2)), Color.red);
            m_Play.StepSeconds(0.4f);
            // The previous visit left the cannon on; turning it off lets the last assertion prove
            // that this visit started it.
            Station.m_Cannon.m_StartShooting = false;
            Station.AI_AddBlobsInCannons(); // the first item at once
            if (cutShort)
            {
                // Stopping the coroutines leaves two blobs unsent. The 0.3 s wait is longer than
                // they would have needed, so an unload that kept running would show in the count.
                Station.StopAllCoroutines();
                m_Play.StepSeconds(0.3f);
                Assert.Equal(loaded + 1, Station.m_NumberOfBlobsInCannon);
                Assert.False(Station.m_Cannon.m_StartShooting);
                loaded++;
                // Empties the pile so that the next visit unloads only the items it adds itself.
                while (stack.RemoveItem() != null) { }
                return;
            }
            // For four items this waits 0.3 s: the last loads at 0.15 s and the cannon starts at
            // about 0.2 s.
            m_Play.StepSeconds(0.05f * items + 0.1f);
            loaded += items;
            Assert.Equal(loaded, Station.m_NumberOfBlobsInCannon);
            Assert.True(Station.m_Cannon.m_StartShooting);
        }
        Visit(3, cutShort: false);
        Visit(2, cutShort: false); // the same station again
        Visit(3, cutShort: true);
        Visit(4, cutShort: false);
    }

    [Fact]
    public void AnEmptiedUnloadStillEndsByStartingTheCannonWithoutAFreeShot()
    {
        var stack = Rival.GetStackingSystem;
        for (int i = 0; i < 3; i++) stack.AddItem(m_Play.BlobAt(Rival.transform.position + new Vector3(i, 0, 2)), Color.red);
        m_Play.StepSeconds(0.4f);
        using var log = Log.Capture();
        Rival.ChangeState<AIStates.AI_Shooting>();
        Station.AI_AddBlobsInCannons(); // takes the first blob at once
        Rival.HitByBullet();            // the other two fly off
        Assert.Equal(typeof(AIStates.AI_Shooting), Rival.CurrentState); // a seated rival stays at its cannon
        m_Play.StepSeconds(1.5f);
        // The load can fall from one to zero only if the cannon started although the pile had run
        // dry. The message adds the state and logged errors.
        Assert.True(0 == Station.m_NumberOfBlobsInCannon, $"{Rival.CurrentState.Name} shooting={Station.m_Cannon.m_StartShooting} enabled={Station.m_Cannon.isActiveAndEnabled} {string.Join("|", log.Errors.Take(2))}");
        // The one loaded shot was fired; then the rival got up as after any volley.
        Assert.NotEqual(typeof(AIStates.AI_Shooting), Rival.CurrentState);
        Assert.Null(Rival.transform.parent);
        Assert.True(Rival.Agent.enabled);
    }

    [Fact]
    public void TwoRivalsForOneBlobTheFirstToArriveTakesIt()
    {
        var b = LayBlob(Rival.transform.position + new Vector3(2f, 0.5f, 0));
        // The second rival starts 6 units from the blob and the first only 2 away. The -0.5 takes
        // off the blob's lift, so both stand at the same height.
        var other = CharacterTemplates.Rival.Instantiate(b.transform.position + new Vector3(6f, -0.5f, 0), Quaternion.Identity).GetComponent<AIController>();
        other.InitiazeAI(Station, Color.black, Color.white);
        m_Spawner.CanPickBlobs = true;
        Rival.ChangeState<AIStates.AI_Reset>();
        other.ChangeState<AIStates.AI_Reset>();
        m_Play.StepSeconds(3f);
        Assert.False(b.IsAvailableForPickup);
        // One blob must end up as one item across both piles, not be counted in each.
        Assert.Equal(1, Rival.GetStackingSystem.GetStackSize() + other.GetStackingSystem.GetStackSize());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.6f, false)]
    public void ARivalThatDodgesStepsOutOfAShotComingAtItOnItsWay(float dodgeSeconds, bool hit)
    {
        m_Play.StepSeconds(0.3f);
        var at = Rival.transform.position;
        Rival.GetStackingSystem.AddItem(m_Play.BlobAt(at + new Vector3(0, 0, 1)), Color.red); // something to lose
        m_Play.StepSeconds(0.4f);
        LayBlob(at + new Vector3(8f, 0.5f, 0f));
        m_Spawner.CanPickBlobs = true;
        Rival.m_DodgeSeconds = dodgeSeconds;
        // The blob is listed and picking allowed before this call, so idle goes straight on to
        // `AI_MoveToBlob` instead of waiting.
        Rival.ChangeState<AIStates.AI_Idle>(); // on its way to the blob...
        Assert.Equal(typeof(AIStates.AI_MoveToBlob), Rival.CurrentState);
        Rival.Agent.isStopped = true;          // ...held in place, so the shot is sure to meet it
        bool wasHit = false;
        // A hit is recognised by the pile becoming empty, which is why the rival was given one
        // item first.
        Rival.GetStackingSystem.OnStackEmpty += () => wasHit = true;

        var go = m_Play.Pools.GetItemFromPool(ItemTemplates.BULLET_POOL);
        go.transform.position = Rival.transform.position + new Vector3(0f, 0.6f, -4f);
        go.SetActive(true);
        var bullet = go.GetComponent<Bullet>();
        // Group 0 is the player's; a shot of the rival's own group would not count against it.
        var group = m_Play.Manager.m_CanvasCreator.CreatedGroups[0];
        bullet.AssignColorAndID(group.ActiveColor, Color.white, 0, group);
        // From 4 units away at speed 16 the shot arrives after about 0.25 s, well within the 0.6 s
        // stepped below.
        bullet.m_MoveSpeed = 16f;
        bullet.BulletShot(Vector3.UnitZ);
        m_Play.StepSeconds(0.6f);
        Assert.Equal(hit, wasHit);
    }
}
