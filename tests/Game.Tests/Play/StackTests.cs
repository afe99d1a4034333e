/*
 * Tests a carrier's pile: how it fills, which item comes off first, and how items fly to the bones
 * and land. The constructor assembles the carrier by hand, with six bones and room for five items,
 * and counts the pile's events. `AddItem` changes the size at once, but parent and colour settle
 * only on landing, so tests step about 0.4 s before checking those.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Play;

public class StackTests : IDisposable
{
    readonly PlayFixture m_Play = new();
    readonly StackingSystem m_Stack;
    readonly GameObject m_Label;
    int m_Empty, m_First;
    readonly List<Item> m_Picked = new();

    public StackTests()
    {
        // Built like a template: the pile wakes with its fields set.
        m_Play.Runtime.BeginBuild();
        var carrier = new GameObject("Carrier");
        var origin = new GameObject("Origin");
        origin.transform.SetParent(carrier.transform, false);
        var bones = Enumerable.Range(0, 6).Select(i =>
        {
            var b = new GameObject("Bone" + i);
            b.transform.SetParent(origin.transform, false);
            // The bones stand 0.5 apart, from y = 0 to 2.5, matching `m_ItemSpacing`.
            b.transform.localPosition = new Vector3(0, 0.5f * i, 0);
            return b.transform;
        }).ToArray();
        m_Label = new GameObject("Label");
        m_Label.transform.SetParent(origin.transform, false);
        m_Label.SetActive(false);
        var tail = origin.AddComponent<TailAnimator>();
        tail.bones = bones;
        m_Stack = carrier.AddComponent<StackingSystem>();
        m_Stack.m_StackOriginTransform = origin.transform;
        m_Stack.m_TailNodes = bones;
        m_Stack.m_TailAnimator = tail;
        m_Stack.m_MaxTextHolder = m_Label;
        m_Stack.m_ItemSpacing = 0.5f;
        m_Stack.m_MaxAllowedItems = 5;
        m_Play.Runtime.EndBuild();
        m_Stack.OnStackEmpty += () => m_Empty++;
        m_Stack.OnFirstItemAddedToStack += () => m_First++;
        // This event is static, so it reports picks by every pile, not just this one.
        StackingSystem.OnBlobPicked += m_Picked.Add;
    }

    public void Dispose()
    {
        // A static event would keep this list alive and filling after the test. Removal works
        // because two delegates for the same method on the same list compare equal.
        StackingSystem.OnBlobPicked -= m_Picked.Add;
        m_Play.Dispose();
    }

    /// <summary>
    /// Blobs are created in array order, so a higher index means a higher identity; the removal
    /// test depends on that.
    /// </summary>
    Blob[] Blobs(int n) => Enumerable.Range(0, n).Select(i => m_Play.BlobAt(new Vector3(i, 0, 3))).ToArray();

    [Fact]
    public void AFullPileShowsItsLabelAndIgnoresMore()
    {
        var blobs = Blobs(6);
        Assert.False(m_Stack.m_TailAnimator.enabled);
        foreach (var b in blobs) m_Stack.AddItem(b, Color.red);
        Assert.Equal(5, m_Stack.GetStackSize());
        Assert.True(m_Stack.IsStackFull());
        Assert.True(m_Label.activeSelf);
        // The label sits just above the pile: 5 items × 0.5 spacing = 2.5.
        Assert.Equal(new Vector3(0, 2.5f, 0), m_Label.transform.localPosition);
        // No frame has passed yet, so the event is raised when an item is accepted, not when it
        // lands.
        Assert.Equal(5, m_Picked.Count); // the sixth raised nothing
        Assert.True(blobs[5].IsAvailableForPickup);
        Assert.Equal(1, m_First);

        m_Play.StepSeconds(0.5f);
        Assert.True(m_Stack.m_TailAnimator.enabled); // sways with more than one item
        Assert.Same(m_Stack.m_TailNodes[0], blobs[0].transform.parent);
    }

    [Fact]
    public void TheTopIsTheHighestIdentityAndEmptyingIsAnnouncedOnce()
    {
        var blobs = Blobs(3);
        // Arrival order differs from identity order.
        m_Stack.AddItem(blobs[2], Color.red);
        m_Stack.AddItem(blobs[0], Color.red);
        m_Stack.AddItem(blobs[1], Color.red);
        m_Play.StepSeconds(0.5f);

        // Added in the order 2, 0, 1, the blobs come off as 2, 1, 0; going by arrival would have
        // given 1 first.
        Assert.Same(blobs[2], m_Stack.RemoveItem());
        Assert.Same(blobs[1], m_Stack.RemoveItem());
        Assert.Equal(0, m_Empty);
        Assert.Same(blobs[0], m_Stack.RemoveItem());
        Assert.Equal(1, m_Empty);
        Assert.False(m_Stack.m_TailAnimator.enabled);
        // Taking from an empty pile returns null and does not announce emptiness a second time.
        Assert.Null(m_Stack.RemoveItem());
        Assert.Equal(1, m_Empty);

        m_Stack.AddItem(Blobs(1)[0], Color.red); // a refill is a first item again
        Assert.Equal(2, m_First);
    }

    [Fact]
    public void FullnessComparesExactly()
    {
        foreach (var b in Blobs(4)) m_Stack.AddItem(b, Color.red);
        // Lowering the limit drops nothing, so four items stand against a maximum of 3.
        // `IsStackFull` tests for equality and says false, yet `AddItem` still refuses the next
        // blob; a false answer therefore does not promise room.
        m_Stack.UpdateMaxCapacity(3);
        Assert.False(m_Stack.IsStackFull());
        var extra = Blobs(1)[0];
        m_Stack.AddItem(extra, Color.red);
        Assert.Equal(4, m_Stack.GetStackSize());
        Assert.True(extra.IsAvailableForPickup);
    }

    [Fact]
    public void LandedItemsTakeTheCarriersColourAndLieOnTheBones()
    {
        var blob = Blobs(1)[0];
        m_Stack.AddItem(blob, Color.green);
        m_Play.StepSeconds(0.4f);
        Assert.Same(m_Stack.m_TailNodes[0], blob.transform.parent);
        // The position is relative to the bone, so zero means the blob lies exactly on it and
        // moves with it.
        Assert.Equal(Vector3.Zero, blob.transform.localPosition);
        Assert.True(blob.m_Renderer.color.SameAs(Color.green));
    }

    [Fact]
    public void AnItemTakenOffMidFlightIsNotPulledBackOntoTheBones()
    {
        var blobs = Blobs(2);
        m_Stack.AddItem(blobs[0], Color.red);
        m_Play.StepSeconds(0.4f);
        m_Stack.AddItem(blobs[1], Color.red);
        // Removal has to cancel the landing as well; otherwise the end of the old flight would
        // parent the blob to bone 1 again.
        var top = m_Stack.RemoveItem(); // still flying
        Assert.Same(blobs[1], top);
        top.MoveTo(new Vector3(10, 0, 0), Vector3.Zero, null);
        // Long enough for the cancelled flight to have ended too, so a late landing would show as
        // a parent.
        m_Play.StepSeconds(0.5f);
        Assert.Null(top.transform.parent);
        // The next item lands on the next free bone, not on top of the first.
        var next = Blobs(1)[0];
        m_Stack.AddItem(next, Color.red);
        m_Play.StepSeconds(0.4f);
        // The removed blob no longer counts, so the pile holds one item and the next free bone is
        // index 1.
        Assert.Same(m_Stack.m_TailNodes[1], next.transform.parent);
    }

    [Fact]
    public void FlightsOverlappingInTheAirEachLandWithTheirOwnColourAndCallback()
    {
        var blob = Blobs(1)[0];
        var origin = m_Stack.m_StackOriginTransform;
        var landed = new List<string>();
        blob.LocalMoveToWithY(Vector3.UnitY, Vector3.Zero, origin, Color.red, _ => landed.Add("first"));
        m_Play.StepSeconds(0.1f);
        // Starts while the first flight is still in the air. Both callbacks must run, in starting
        // order, and the later landing decides the colour.
        blob.LocalMoveToWithY(Vector3.UnitY * 2f, Vector3.Zero, origin, Color.blue, _ => landed.Add("second"));
        m_Play.StepSeconds(0.5f);
        Assert.Equal(new[] { "first", "second" }, landed);
        Assert.True(blob.m_Renderer.color.SameAs(Color.blue));

        // Landed flights leave nothing behind: the next ones land once each too.
        blob.LocalMoveToWithY(Vector3.UnitY, Vector3.Zero, origin, Color.green, _ => landed.Add("third"));
        m_Play.StepSeconds(0.4f);
        // This kind of flight takes no colour, so the blob stays green, and it ends with the blob
        // inactive.
        blob.MoveToWithY(new Vector3(5, 0, 0), Vector3.Zero, null, () => landed.Add("thrown"));
        m_Play.StepSeconds(0.4f);
        Assert.Equal(new[] { "first", "second", "third", "thrown" }, landed);
        Assert.True(blob.m_Renderer.color.SameAs(Color.green));
        Assert.False(blob.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Item.Type.Pistol, "Pistol")]
    [InlineData(Item.Type.MoneyBill, "MoneyBill")]
    [InlineData(Item.Type.Blob, "Blob")]
    [InlineData(Item.Type.Derringer, "Derringer")]
    public void PoolIdsComeFromTheMarkOrTheName(Item.Type type, string expected) => Assert.Equal(expected, type.PoolId());
}
