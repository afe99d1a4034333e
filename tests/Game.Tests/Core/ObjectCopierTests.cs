/*
 * Copies one object graph with ObjectCopier.Copy and compares it with its source: plain struct
 * values must be equal, while lists reached through structs must be equal in content yet separate
 * objects.
 */
using System.Numerics;
using Halvo.Tech;

namespace PaintArena.Game.Tests.Core;

public class ObjectCopierTests
{
    struct Plain
    {
        public Vector3 At;
        public int N;
    }

    /// <summary>
    /// Mixes a reference with a nested plain struct, so copying it bit by bit would leave both
    /// copies sharing Items.
    /// </summary>
    struct Holding
    {
        public List<int> Items;
        public Plain Inner;
    }

    sealed class Config
    {
        public Plain P;
        public Holding H;
        public (Vector2, Vector2) Span;
        public List<Holding> Many = new();
    }

    /// <summary>Whether a struct holds references is read from its fields (the natively compiled
    /// build cannot ask the runtime for any type): the lists inside structs must be duplicated.</summary>
    [Fact]
    public void Structs_are_copied_with_their_values_and_the_lists_they_hold_are_duplicated()
    {
        var source = new Config
        {
            P = new Plain { At = new Vector3(1, 2, 3), N = 4 },
            H = new Holding { Items = new List<int> { 1, 2 }, Inner = new Plain { At = Vector3.UnitY, N = 5 } },
            Span = (Vector2.One, Vector2.UnitX),
        };
        // Covers a struct that is itself a list element, where the inner list sits two levels
        // down.
        source.Many.Add(new Holding { Items = new List<int> { 7 } });

        var copy = (Config)ObjectCopier.Copy(source);

        Assert.Equal((source.P.At, source.P.N), (copy.P.At, copy.P.N));
        Assert.Equal(source.Span, copy.Span);
        Assert.Equal((Vector3.UnitY, 5), (copy.H.Inner.At, copy.H.Inner.N));
        Assert.Equal(new[] { 1, 2 }, copy.H.Items);
        // Equal content alone would also hold for a shared list; only NotSame shows the
        // duplication.
        Assert.NotSame(source.H.Items, copy.H.Items);
        Assert.Equal(new[] { 7 }, copy.Many[0].Items);
        Assert.NotSame(source.Many[0].Items, copy.Many[0].Items);
    }
}
