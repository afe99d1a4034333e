/*
 * Checks two ways of stacking items: StockingSystem, which fills a given list of points, and
 * ProceduralStockSystem, which computes a block of slots from rows, columns and height. Items fly
 * to their place over several frames, so the tests add bills, step the runtime until they have
 * landed, and then check parents and positions. The procedural stock needs CacheStashPositions to
 * be called after its sizes are set and before items are added. A slot counts as taken from the
 * moment an item is sent to it, which is what the tests on removal during a flight rely on.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.IdleArcade;

public class StockTests
{
    static MoneyBill Bill(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<MoneyBill>();
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Fixed_points_fill_in_order_refuse_a_fifth_and_give_back_last_in_first_out()
    {
        using var test = new TestRuntime();
        var origin = new GameObject("Shelf");
        // The shelf is moved and turned so that local and world positions differ, and a point used
        // without the transform would fail the check.
        origin.transform.position = new Vector3(10f, 0f, 0f);
        origin.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var stock = origin.AddComponent<StockingSystem>();
        stock.m_StockingOriginTransform = origin.transform;
        stock.m_StockingPoints = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0) };

        // Five bills for four points, each starting at its own Z, so an untouched bill can be
        // recognised by its position.
        var bills = Enumerable.Range(0, 5).Select(i => Bill("B" + i, new Vector3(0f, 0f, i))).ToArray();
        Assert.True(stock.IsStockEmpty);
        foreach (var b in bills) stock.AddItem(b);
        Assert.Equal(4, stock.ItemsInStock); // counted at once, while still flying
        Assert.True(stock.IsStockFull);
        test.Step(40);

        Near(new Vector3(0f, 0f, 4f), bills[4].transform.position); // the fifth never moved
        Assert.Null(bills[4].transform.parent);
        Assert.Equal(4, stock.StockSIze);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(origin.transform, bills[i].transform.parent);
            Assert.True(bills[i].gameObject.activeSelf); // a stocked item stays in sight
            // Points are local to the origin, so they are transformed before being compared with
            // world positions.
            Near(origin.transform.TransformPoint(stock.m_StockingPoints[i]), bills[i].transform.position);
        }

        Assert.Equal(new Item[] { bills[3], bills[2], bills[1], bills[0] }, Enumerable.Range(0, 4).Select(_ => stock.RemoveItem()).ToArray());
        Assert.Null(stock.RemoveItem());
        Assert.True(stock.IsStockEmpty);
    }

    [Theory]
    [InlineData(0, -0.5f, 0f, -0.5f)]
    [InlineData(1, -0.5f, 0f, 0f)]
    [InlineData(3, 0f, 0f, -0.5f)]
    [InlineData(4, 0f, 0f, 0f)]
    [InlineData(8, 0.5f, 0f, 0.5f)]
    [InlineData(9, -0.5f, 0.5f, -0.5f)]
    [InlineData(80, 0.5f, 4f, 0.5f)]
    public void Default_block_is_nine_centred_layers_of_three_by_three(int slot, float x, float y, float z)
    {
        using var test = new TestRuntime();
        var stock = new GameObject("Pile").AddComponent<ProceduralStockSystem>();
        stock.CacheStashPositions();
        Assert.Equal(81, stock.m_StockPositions.Count);
        Near(new Vector3(x, y, z), stock.m_StockPositions[slot].LocalPos);
        Assert.Equal(Quaternion.Identity, stock.m_StockPositions[slot].LocalRot);
    }

    [Fact]
    public void Random_turns_stay_about_the_vertical_axis_within_the_range_and_the_test_build_follows_the_slots()
    {
        // The fixed seed is there to make the random turns repeatable from run to run.
        using var test = new TestRuntime(seed: 3);
        var pile = new GameObject("Pile");
        pile.transform.position = new Vector3(2f, 1f, 0f);
        var stock = pile.AddComponent<ProceduralStockSystem>();
        stock.m_RandomizeRotation = true;
        stock.m_YRotationMinMax = new Vector2(10f, 40f);
        stock.rows = 2; stock.cols = 2; stock.height = 2; // even counts: the halves are 1, so the block is off centre
        stock.CacheStashPositions();
        Near(new Vector3(-0.5f, 0f, -0.5f), stock.m_StockPositions[0].LocalPos);
        // With four slots a layer, slot 7 is layer 1, x = 1, z = 1. Taking away the half of 1 puts
        // it at 0 on both axes, not at 0.25.
        Near(new Vector3(0f, 0.5f, 0f), stock.m_StockPositions[7].LocalPos);
        foreach (var slot in stock.m_StockPositions)
        {
            var e = slot.LocalRot.eulerAngles;
            Assert.InRange(e.Y, 10f - 1e-3f, 40f + 1e-3f);
            Assert.True(Math.Abs(e.X) < 1e-3f && Math.Abs(e.Z) < 1e-3f, e.ToString());
        }

        stock.TestBuildStash(new Template("Marker", () => new GameObject("Marker")));
        Assert.Equal(8, pile.transform.childCount);
        // Markers are created in slot order, so child 5 stands at slot 5.
        Near(pile.transform.TransformPoint(stock.m_StockPositions[5].LocalPos), pile.transform.GetChild(5).position);
    }

    [Fact]
    public void A_reserved_slot_gives_nothing_back_until_its_item_has_arrived()
    {
        using var test = new TestRuntime();
        var pile = new GameObject("Pile");
        var stock = pile.AddComponent<ProceduralStockSystem>();
        // A tower of two slots, so the second bill fills it and the third is refused.
        stock.rows = 1; stock.cols = 1; stock.height = 2;
        stock.CacheStashPositions();

        var first = Bill("First", new Vector3(3f, 0f, 0f));
        stock.AddItem(first);
        // The bill is still flying: its slot is reserved, but there is nothing to hand back yet.
        Assert.Null(stock.RemoveItemFromStock());
        Assert.False(stock.IsStockEmpty); // still reserved
        test.Step(30);
        Assert.Same(pile.transform, first.transform.parent);
        Near(stock.m_StockPositions[0].LocalPos, first.transform.localPosition);

        stock.AddItem(Bill("Second", Vector3.Zero));
        Assert.True(stock.IsStockFull);
        var third = Bill("Third", Vector3.Zero);
        stock.AddItem(third);
        test.Step(30);
        Assert.Null(third.transform.parent); // a full stock leaves it alone

        // The last bill to arrive comes out first, as with the fixed points.
        Assert.Equal("Second", stock.RemoveItemFromStock().name);
        Assert.Same(first, stock.RemoveItemFromStock());
        Assert.Null(stock.RemoveItemFromStock());
        Assert.True(stock.IsStockEmpty);

        stock.AddInvisibleItemOfValue(50);
        stock.AddInvisibleItemOfValue(0);
        // Counts the calls, not the values: 50 and 0 make 2.
        Assert.Equal(2, stock.InvisibleCount);
        Assert.True(stock.IsStockEmpty); // counted items take no slot
    }
}

public class StockSlotTests
{
    [Fact]
    public void A_bill_added_after_one_was_taken_while_another_flies_gets_a_slot_of_its_own()
    {
        using var test = new TestRuntime();
        var pile = new GameObject("Pile");
        var stock = pile.AddComponent<ProceduralStockSystem>();
        // Three slots leave one free after the reuse below, so a wrongly shared slot would also
        // show in the counts.
        stock.rows = 1; stock.cols = 1; stock.height = 3;
        stock.CacheStashPositions();
        MoneyBill Bill(string name) => new GameObject(name).AddComponent<MoneyBill>();

        var first = Bill("First");
        stock.AddItem(first);
        test.Step(30); // arrived in slot 0
        var flying = Bill("Flying");
        stock.AddItem(flying); // on its way to slot 1
        // Skips the bill in flight and returns the landed one, which frees slot 0 while slot 1
        // stays reserved.
        Assert.Same(first, stock.RemoveItemFromStock());
        var next = Bill("Next");
        // One slot is reserved at this point, so choosing by count would give slot 1, where the
        // flying bill is headed. The free slot 0 must be found instead.
        stock.AddItem(next);
        test.Step(30);

        Assert.Equal(stock.m_StockPositions[1].LocalPos, flying.transform.localPosition);
        Assert.Equal(stock.m_StockPositions[0].LocalPos, next.transform.localPosition);
        Assert.Equal(2, stock.ReservedCount);
        Assert.False(stock.IsStockFull);
        stock.AddItem(Bill("Last"));
        Assert.True(stock.IsStockFull);
    }
}
