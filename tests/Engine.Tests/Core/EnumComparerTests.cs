
/*
 * Checks that EnumComparer keeps dictionary keys apart for enums stored in one, two and eight
 * bytes, signed and unsigned.
 */
namespace PaintArena.Engine.Tests.Core;

public class EnumComparerTests
{
    enum Small : byte { A = 1, B = 2, Top = 255 }
    /// <summary>
    /// B and C need more than 32 bits: cut to an int, C would become 1 and collide with A.
    /// </summary>
    enum Wide : long { A = 1, B = 1L << 40, C = (1L << 40) + 1 }
    enum Signed : short { Low = -1, Zero = 0, High = short.MaxValue }

    [Fact]
    public void Keys_of_every_size_find_their_own_entry_and_no_other()
    {
        Check(new[] { Small.A, Small.B, Small.Top });
        Check(new[] { Wide.A, Wide.B, Wide.C });
        Check(new[] { Signed.Low, Signed.Zero, Signed.High });
    }

    static void Check<T>(T[] keys) where T : unmanaged, Enum
    {
        var map = new Dictionary<T, int>(EnumComparer<T>.Instance);
        for (int i = 0; i < keys.Length; i++) map.Add(keys[i], i);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, map[keys[i]]);
        // Adding a key a second time must fail, which shows that equal values are recognised as
        // equal.
        Assert.Throws<ArgumentException>(() => map.Add(keys[0], 99));
    }
}
