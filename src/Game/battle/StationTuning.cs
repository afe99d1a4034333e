using PaintArena.Engine;

/// <summary>The authored numbers of the cannon stations; the station templates build with them and a
/// voxel group scales its new station to the arena with them.</summary>
public sealed class StationTuning
{
    public int PlayerCapacity = 40;
    public int ShotsPerBlob = 1;
    public float TimeBetweenShots = 0.09f;
    public float RivalTimeBetweenShots = 0.14f;
    public float BreakForce = 400f;
    public float MaxAngleDeflection = 60f;
    public float SpeedOfPendulum = 1.6f;
    /// <summary>World height shots leave the nozzle at: just above the voxels' tops.</summary>
    public float NozzleHeight = 0.3f;
    /// <summary>Voxels of arena per shot a blob gives, so big arenas do not drag on.</summary>
    public float VoxelsPerShot = 150f;
    public int MaxShotsPerBlob = 8;
    /// <summary>A rival's shots per blob as a share of the player's: several rivals together must not
    /// outpaint one person on the big arenas.</summary>
    public float RivalShotShare = 0.45f;
    /// <summary>The player's cannon holds this many blobs' worth of shots.</summary>
    public int CapacityInBlobs = 10;

    /// <summary>Sets a new station's shots per blob (and the player's capacity) for an arena of this many voxels.</summary>
    public void ScaleTo(GameObject station, int arenaVoxels)
    {
        int shots = Math.Clamp((int)MathF.Round(arenaVoxels / VoxelsPerShot), ShotsPerBlob, MaxShotsPerBlob);
        if (station.GetComponent<CannonZone>() is { } player)
        {
            player.m_BlobToBulletConversionRate = shots;
            player.m_StartingCapacity = shots * CapacityInBlobs;
        }
        if (station.GetComponent<AICannonZone>() is { } rival)
            rival.m_BlobToBulletConversionRate = Math.Max(1, (int)MathF.Round(shots * RivalShotShare));
    }
}
