using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// The authored values of a paint battle: characters, stations, shots, blobs, the goal and how
/// clever the rivals are. Designers keep them in <c>assets/levels/battle.json</c>; a level's own
/// configuration may override any of them under "Battle". The values here are what a level gets
/// when neither says otherwise.
/// </summary>
public sealed class BattleSettings
{
    /// <summary>The values as written here, for stages built without a level configuration.</summary>
    public static readonly BattleSettings Default = new();

    // The characters.
    /// <summary>The player's run at full stick, units per second (upgrade level 1).</summary>
    public float PlayerMoveSpeed = 6f;
    /// <summary>Blobs the player's backpack holds at upgrade level 1.</summary>
    public int PlayerCapacity = 10;
    /// <summary>Extra backpack places for each backpack upgrade level above the first.</summary>
    public int CapacityPerUpgrade = 2;
    /// <summary>Extra run speed for each speed upgrade level above the first, as a share of the run.</summary>
    public float SpeedPerUpgrade = 0.06f;
    /// <summary>A rival's walk, units per second, when the match starts.</summary>
    public float RivalMoveSpeed = 3.2f;
    /// <summary>Blobs a rival carries before it heads for its cannon.</summary>
    public int RivalCapacity = 8;

    // The stations and their shots.
    /// <summary>Shots a blob gives on the smallest arenas.</summary>
    public int ShotsPerBlob = 1;
    /// <summary>One more shot per blob for every this many voxels of arena, so big arenas do not drag on.</summary>
    public float ArenaVoxelsPerShot = 150f;
    public int MaxShotsPerBlob = 8;
    /// <summary>A rival's shots per blob as a share of the player's.</summary>
    public float RivalShotShare = 0.5f;
    /// <summary>The player's cannon holds this many blobs' worth of shots.</summary>
    public int CannonCapacityInBlobs = 28;
    public float TimeBetweenShots = 0.09f;
    public float RivalTimeBetweenShots = 0.14f;
    /// <summary>Seconds the player is held in the seat once it has sat down.</summary>
    public float SeatHoldSeconds = 0.5f;
    public float BulletSpeed = 16f;
    /// <summary>Voxels one shot repaints before it is spent.</summary>
    public int VoxelsPerShot = 1;
    /// <summary>Radians of swing phase per second.</summary>
    public float SwingSpeed = 1.6f;
    /// <summary>The widest swing, degrees either side of the swing's centre.</summary>
    public float MaxSwingDegrees = 60f;
    /// <summary>How much of the arena a cannon's swing spans, seen from the cannon: 1 sweeps it edge to edge.</summary>
    public float SwingCoverage = 1f;

    // The blobs.
    /// <summary>Blobs lying on the ground per voxel of arena, within the bounds below.</summary>
    public float BlobsPerVoxel = 1f / 22f;
    public int MinBlobs = 8;
    public int MaxBlobs = 36;

    // The match.
    /// <summary>Share of the arena, in percent, that wins the match.</summary>
    public int GoalShare = 60;

    // The rivals' wits (0 is the plain rival: nearest blob, a blind swing, the same pace all match).
    /// <summary>How strongly a rival prefers blobs on its way home: 0 takes the nearest to it, 1 weighs
    /// the walk back to its cannon as much as the walk to the blob.</summary>
    public float RivalHomeward;
    /// <summary>How much a rival's swing closes on the voxels it aims at (the person's while the person leads,
    /// else the weakest group's): 0 sweeps the whole arena, 1 aims at them only.</summary>
    public float RivalAim;
    /// <summary>Extra rival walking speed per minute of play, as a share of its starting speed.</summary>
    public float RivalSpeedGrowthPerMinute;
    /// <summary>How early a walking rival steps out of a shot coming at it, in seconds before it would hit (0: never).</summary>
    public float RivalDodgeSeconds;

    public BattleSettings Copy() => (BattleSettings)MemberwiseClone();

    /// <summary>Shots per blob at the player's cannon for an arena of this many voxels.</summary>
    public int PlayerShotsPerBlob(int arenaVoxels)
        => Math.Clamp((int)MathF.Round(arenaVoxels / MathF.Max(1f, ArenaVoxelsPerShot)), Math.Max(1, ShotsPerBlob), Math.Max(ShotsPerBlob, MaxShotsPerBlob));

    public int RivalShotsPerBlob(int arenaVoxels) => Math.Max(1, (int)MathF.Round(PlayerShotsPerBlob(arenaVoxels) * RivalShotShare));

    /// <summary>The player's largest backpack, at the last upgrade level.</summary>
    public int MaxBackpack(int maxUpgradeLevel) => PlayerCapacity + CapacityPerUpgrade * Math.Max(0, maxUpgradeLevel - 1);

    public int BlobCount(int arenaVoxels) => Math.Clamp((int)MathF.Round(arenaVoxels * BlobsPerVoxel), MinBlobs, Math.Max(MinBlobs, MaxBlobs));

    /// <summary>
    /// The swing that spans the arena as seen from a cannon: its centre and half-width in degrees
    /// about the cannon's forward, from the voxels' positions. Without voxels, the widest swing.
    /// </summary>
    public (float Centre, float HalfWidth) SwingFor(Vector3 pivot, Quaternion facing, IReadOnlyList<Vector3> voxels)
    {
        if (voxels == null) return (0f, MaxSwingDegrees);
        var span = new SwingSpan(pivot, facing);
        for (int i = 0; i < voxels.Count; i++) span.Add(voxels[i]);
        if (span.IsEmpty) return (0f, MaxSwingDegrees);
        return (span.Centre, Math.Clamp(span.HalfWidth * SwingCoverage, 0f, MaxSwingDegrees));
    }

    /// <summary>Gives a new station its shots per blob, capacity and swing for this arena: the swing spans
    /// the arena as its cannon sees it.</summary>
    public void SetUpStation(GameObject station, int arenaVoxels, IReadOnlyList<Vector3> arena)
    {
        if (station.GetComponent<CannonZone>() is { } player)
        {
            int shots = PlayerShotsPerBlob(arenaVoxels);
            player.m_BlobToBulletConversionRate = shots;
            player.m_StartingCapacity = shots * CannonCapacityInBlobs;
            player.m_PlayerInteractionDelay = SeatHoldSeconds;
            player.SpeedOfPendulum = SwingSpeed;
            (player.SwingCentre, player.MaxAngleDeflection) = SwingFor(Pivot(player.m_CannonModelToRotate, station), station.transform.rotation, arena);
        }
        if (station.GetComponent<AICannonZone>() is { } rival)
        {
            rival.m_BlobToBulletConversionRate = RivalShotsPerBlob(arenaVoxels);
            rival.SpeedOfPendulum = SwingSpeed;
            (rival.SwingCentre, rival.MaxAngleDeflection) = SwingFor(Pivot(rival.m_CannonModelToRotate, station), station.transform.rotation, arena);
            rival.m_Aim = RivalAim;
        }
    }

    static Vector3 Pivot(Transform swing, GameObject station) => swing != null ? swing.position : station.transform.position;
}
