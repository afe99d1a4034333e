using PaintArena.Engine;

/// <summary>
/// Shots fired in the current match and how many of them touched the arena (any voxel, whoever
/// owns it): the share tells whether the cannons' swing fits the arena they face.
/// </summary>
public static class ShotCounter
{
    // Counted per runtime: tests run many at once.
    sealed class Counts
    {
        public long Shots, OnArena;
    }

    static Counts Here => Runtime.CurrentLocal<Counts>();

    public static long Shots => Here.Shots;
    public static long OnArena => Here.OnArena;

    /// <summary>Makes this runtime's counts before the first shot.</summary>
    public static void Prepare() => _ = Here;

    public static void Reset()
    {
        var c = Here;
        c.Shots = c.OnArena = 0;
    }

    public static void Fired() => Here.Shots++;

    public static void Landed() => Here.OnArena++;
}
