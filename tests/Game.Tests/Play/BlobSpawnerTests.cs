/*
 * Tests how blobs are placed, shown, picked, replaced and reused by BlobSpawner, in a simulated
 * scene advanced by PlayFixture. Spawner builds the ground and a configured spawner, the steps let
 * its timed appearance run, and a StackingSystem plays the carrier whose AddItem takes a blob out
 * of the spawner's list. A picked blob leaves the list and its replacement is appended, so the
 * tests find the newest blob at the end. Most tests first run one second, because the blobs appear
 * one by one and picking opens after the last.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class BlobSpawnerTests : IDisposable
{
    const int GroundLayer = 8;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own scene and
    /// Dispose tears it down.
    /// </summary>
    readonly PlayFixture m_Play = new();

    public void Dispose() => m_Play.Dispose();

    /// <summary>
    /// A groundSize of 0 leaves the ground out. By default the ground reaches 10 units from the
    /// centre and the range is 8, so a point within range has ground below it.
    /// </summary>
    BlobSpawner Spawner(int count, float groundSize = 20f, float range = 8f)
    {
        if (groundSize > 0f)
        {
            var ground = new GameObject("Ground") { layer = GroundLayer };
            ground.AddComponent<BoxCollider>().size = new Vector3(groundSize, 1f, groundSize);
            // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
            ground.transform.position = new Vector3(0, -0.5f, 0);
        }
        // The fields are filled between BeginBuild and EndBuild, so the spawner has its prefab,
        // count and layer mask before the build is closed.
        m_Play.Runtime.BeginBuild();
        var go = new GameObject("Spawner");
        var s = go.AddComponent<BlobSpawner>();
        s.m_BlobPrefab = ItemTemplates.Blob;
        s.m_StartingCount = count;
        s.m_SpawnRange = range;
        // The mask is a bit set, not a layer number: layer 8 becomes 1 << 8 = 256.
        s.m_LayerMask = 1 << GroundLayer;
        s.m_RayCheckDistance = 6f;
        s.m_LevelName = "TestLevel";
        m_Play.Runtime.EndBuild();
        return s;
    }

    [Fact]
    public void BlobsAppearOneByOneAndPickingStartsAfterTheLast()
    {
        var s = Spawner(3);
        // Zero means not shown yet, so only the first frame in which a blob is active gets
        // recorded.
        var shownAt = new float[3];
        float pickableAt = -1;
        for (int f = 0; f < 120; f++)
        {
            m_Play.Step();
            for (int i = 0; i < 3; i++)
                if (shownAt[i] == 0 && s.m_AllBLobsInLevel[i].gameObject.activeSelf) shownAt[i] = Time.time;
            if (pickableAt < 0 && s.CanPickBlobs) pickableAt = Time.time;
        }
        // Times are sampled once per frame, so an event may be seen up to one frame late; the
        // extra 1e-4 absorbs rounding. The expected times are about 0.2, 0.3 and 0.4 s for the
        // blobs and 0.5 s for picking.
        float frame = 1f / 60f + 1e-4f;
        Assert.InRange(shownAt[0], 0.2f, 0.2f + frame);
        Assert.InRange(shownAt[1] - shownAt[0], 0.1f - frame, 0.1f + frame);
        Assert.InRange(shownAt[2] - shownAt[1], 0.1f - frame, 0.1f + frame);
        Assert.InRange(pickableAt - shownAt[2], 0.1f - frame, 0.1f + frame);
        foreach (var b in s.m_AllBLobsInLevel)
        {
            var p = b.transform.position;
            Assert.Equal(s.m_SpawnHeight, p.Y);
            Assert.InRange(p.X, -8f, 8f);
            Assert.InRange(p.Z, -8f, 8f);
        }
    }

    [Fact]
    public void APickedBlobIsReplacedAtOnce()
    {
        var s = Spawner(4);
        m_Play.StepSeconds(1f);
        // Taken from the middle of the list, so both its removal and the appending of the new blob
        // can be seen.
        var picked = s.m_AllBLobsInLevel[1];
        var stack = new GameObject("Carrier").AddComponent<StackingSystem>();
        stack.m_StackOriginTransform = stack.transform;
        stack.AddItem(picked, Color.red);
        Assert.Equal(4, s.m_AllBLobsInLevel.Count);
        Assert.DoesNotContain(picked, s.m_AllBLobsInLevel);
        // No step has run since the pick, so the replacement must be active within the AddItem
        // call itself, without the delay of the first appearance.
        Assert.True(s.m_AllBLobsInLevel[^1].gameObject.activeSelf);
    }

    [Fact]
    public void ABlobPickedWhileOthersAreStillAppearingLeavesNoneHidden()
    {
        var s = Spawner(3);
        var first = s.m_AllBLobsInLevel[0];
        while (!first.gameObject.activeSelf) m_Play.Step();
        // Makes sure that the pick falls in the middle of the appearance. Removing the first blob
        // moves the second from index 1 to 0, so a walk by index would pass over it and leave it
        // hidden.
        Assert.False(s.m_AllBLobsInLevel[1].gameObject.activeSelf);
        var stack = new GameObject("Carrier").AddComponent<StackingSystem>();
        stack.m_StackOriginTransform = stack.transform;
        stack.AddItem(first, Color.red);

        m_Play.StepSeconds(1f);
        Assert.True(s.CanPickBlobs);
        Assert.Equal(3, s.m_AllBLobsInLevel.Count);
        // A hidden blob that counts as free is chased for ever and never touched.
        Assert.All(s.m_AllBLobsInLevel, b => Assert.True(b.gameObject.activeSelf));
    }

    StackingSystem Carrier()
    {
        var stack = new GameObject("Carrier").AddComponent<StackingSystem>();
        stack.m_StackOriginTransform = stack.transform;
        return stack;
    }

    [Theory]
    [InlineData(true, true)]   // knocked off a pile: it falls, lies, shrinks away
    [InlineData(false, true)]  // thrown into a cannon
    [InlineData(true, false)]  // the same from a rival's pile, whose items carry no trigger
    [InlineData(false, false)]
    public void AUsedBlobIsPlacedAgainAsANewBlobThatTopsThePile(bool knockedOff, bool keepsTriggers)
    {
        // Two blobs are enough: one to use up, while the list still has others to pick.
        var s = Spawner(2);
        m_Play.StepSeconds(1f);
        var stack = Carrier();
        // Set before the first AddItem, since it decides whether a carried item's collider stays
        // enabled.
        stack.m_ItemsKeepTriggers = keepsTriggers;
        var used = (Blob)s.m_AllBLobsInLevel[0];
        stack.AddItem(used, Color.red);
        m_Play.StepSeconds(0.5f);
        Assert.Equal(keepsTriggers, used.GetComponent<Collider>().enabled);
        if (knockedOff)
        {
            used.transform.position = new Vector3(0f, 3f, 0f);
            StackDropper.DropAll(stack, stack, 6f);
            // The fall is driven by KnockOffFall, not by a physics body.
            Assert.Null(used.GetComponent<Rigidbody>());
            float lowest = float.MaxValue;
            for (int f = 0; f < 300; f++) { m_Play.Step(); lowest = MathF.Min(lowest, used.transform.position.Y); }
            Assert.Equal(0.5f, lowest, 3f); // on the ground, never through it
            Assert.Equal(0.5f, used.transform.position.Y, 3f);
            Assert.True(used.GetComponent<KnockOffFall>().IsResting);
            // Resting is not the end: the blob still lies for a while and shrinks before it is
            // given back.
            m_Play.StepSeconds(1.5f);
        }
        else
        {
            // RemoveItem takes the blob off the pile and the move sends it to its target; at the
            // end of the flight it must be inactive, like a blob that has shrunk away.
            stack.RemoveItem().MoveToWithY(new Vector3(3f, 1f, 0f), Vector3.Zero, null);
            m_Play.StepSeconds(0.5f);
        }
        Assert.False(used.gameObject.activeSelf);

        // The next pick's replacement is the used blob, placed as if new.
        var older = s.m_AllBLobsInLevel[^1];
        // With A as the used blob, the list went from [A, B] to [B, C] at the first pick. Picking
        // C now gives [B, A]: the inactive A is placed again instead of a new object.
        stack.AddItem(older, Color.blue);
        var again = s.m_AllBLobsInLevel[^1];
        Assert.Same(used, again);
        Assert.True(again.IsAvailableForPickup);
        Assert.True(again.gameObject.activeSelf);
        // From here on, traces of the former use must be gone: the parent, a disabled collider and
        // the carrier's tint in the property block.
        Assert.Null(again.transform.parent);
        Assert.True(again.GetComponent<Collider>().enabled);
        Assert.False(used.m_Renderer.HasPropertyBlock());
        // The object is the same but counts as a new blob, so its Identity must be higher than
        // that of C, which was placed before it.
        Assert.True(again.Identity > older.Identity);
        m_Play.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(s.m_SpawnHeight, again.transform.position.Y);

        // Picked after the blob the carrier already holds, it is its new top.
        stack.AddItem(again, Color.blue);
        // The carrier holds C and then A. If A were still ranked by its first placement, C could
        // come off first.
        Assert.Same(again, stack.RemoveItem());
    }

    [Fact]
    public void ABlobKnockedOffEachTimeItIsCarriedLiesItsTimeAndIsPlacedAgainEachTime()
    {
        var s = Spawner(2);
        m_Play.StepSeconds(1f);
        var stack = Carrier();
        var blob = (Blob)s.m_AllBLobsInLevel[0];
        // Repeating the cycle on one blob would expose a timer or scale left over from an earlier
        // round, which could make it vanish too soon.
        for (int round = 0; round < 3; round++)
        {
            stack.AddItem(blob, Color.red);
            m_Play.StepSeconds(0.5f);
            StackDropper.DropAll(stack, stack, 1f);
            // 0.9 s after the drop the blob must still lie there at full size; 0.5 s later it must
            // be gone.
            m_Play.StepSeconds(0.9f);
            Assert.True(blob.gameObject.activeSelf, $"round {round}: gone before its time");
            Assert.Equal(Vector3.One, blob.transform.localScale);
            m_Play.StepSeconds(0.5f); // shrunk away and given back
            Assert.False(blob.gameObject.activeSelf, $"round {round}: still lying");
            stack.AddItem(s.m_AllBLobsInLevel[^1], Color.blue); // its replacement is placed again: this blob
            Assert.Same(blob, s.m_AllBLobsInLevel[^1]);
            Assert.True(blob.gameObject.activeSelf);
            while (stack.RemoveItem() is { } other) other.transform.SetParent(null, true);
            // Gives the blob time to grow to full size before it is picked in the next round.
            m_Play.StepSeconds(0.5f);
        }
    }

    [Fact]
    public void NearestSkipsTakenBlobsAndPrefersTheEarlierOnATie()
    {
        var s = Spawner(3);
        m_Play.StepSeconds(1f);
        var blobs = s.m_AllBLobsInLevel;
        blobs[0].transform.position = new Vector3(2, 1, 0);
        blobs[1].transform.position = new Vector3(-2, 1, 0);
        blobs[2].transform.position = new Vector3(1, 1, 0);
        // Blob 2 is nearest, at distance 1, but taken. Blobs 0 and 1 tie at distance 2, so the
        // lower index wins.
        blobs[2].IsAvailableForPickup = false;

        Assert.Same(blobs[0], s.GetNearestAvailableBlob(new Vector3(0, 1, 0)));
        foreach (var b in blobs) b.IsAvailableForPickup = false;
        Assert.Null(s.GetNearestAvailableBlob(Vector3.Zero));
        Assert.Null(s.GetRandomAvailableBlobForPickup());
        // True even with every blob taken, so a caller cannot rely on it to mean that the two
        // getters above return a blob: their null must be handled.
        Assert.True(s.HasBlobsAvailableForPickup());
    }

    [Fact]
    public void WithoutGroundThePlacementEndsWithAWarningNamingTheLevel()
    {
        // Opened before the spawner is built, so a warning raised during the build is captured as
        // well.
        using var log = Log.Capture();
        var s = Spawner(2, groundSize: 0f);
        m_Play.StepSeconds(1f);
        // The search for ground must give up; if it went on for ever, picking would never open.
        Assert.True(s.CanPickBlobs);
        // One warning for the level, although two blobs found no ground.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("TestLevel", warning);
        Assert.All(s.m_AllBLobsInLevel, b => Assert.True(b.gameObject.activeSelf));
    }
}
