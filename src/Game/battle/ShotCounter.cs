/// <summary>
/// Shots fired in the current match and how many of them touched the arena (any voxel, whoever
/// owns it): the share tells whether the cannons' swing fits the arena they face.
/// </summary>
public static class ShotCounter
{
    public static long Shots { get; private set; }
    public static long OnArena { get; private set; }

    public static void Reset() => Shots = OnArena = 0;

    public static void Fired() => Shots++;

    public static void Landed() => OnArena++;
}
