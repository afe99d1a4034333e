using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// The voxels of one owner: group 0 is the player's, every other group a rival's. It knows its
/// share of the arena, moves the progress bar for the player, and asks the match manager to end
/// the match when its share reaches the goal. It also sets up its owner's cannon station.
/// </summary>
public sealed class VoxelGroup : Behaviour
{
    /// <summary>How far outside its group's centre a station stands, and at what height.</summary>
    public const float STATION_DISTANCE = 10f;
    public const float STATION_HEIGHT = 1.12f;

    public Transform m_Parent;
    public Template m_CannonZonePrefab;
    public Template m_AICannonPrefab;
    internal GameManager m_GameManager;
    internal float m_PercentComplete;
    internal float m_GoalPercent;
    public readonly VoxelList ActiveVoxels = new();
    public Color ActiveColor;
    public int UniqueID;
    public int TotalVoxelsInArena;

    /// <summary>The station created for this group, if any.</summary>
    public GameObject Station { get; private set; }

    public float PercentComplete => m_PercentComplete;
    public float GoalPercent => m_GoalPercent;

    /// <summary>Share of the whole arena, in percent.</summary>
    public float Share => (float)ActiveVoxels.Count / TotalVoxelsInArena * 100f;

    public void AddVoxelInList(Voxel voxel)
    {
        ActiveVoxels.Add(voxel);
        voxel.m_AssignedVoxelHolder = this;
    }

    /// <summary>A rival's group does not recompute its share on a loss; the player's moves the bar at once.</summary>
    public void RemoveVoxelFromGroup(Voxel voxel)
    {
        ActiveVoxels.Remove(voxel);
        if (UniqueID != 0) return;
        m_PercentComplete = Share;
        m_GameManager.UpdateProgressBar(m_PercentComplete);
    }

    public void CheckForLevelCompletion()
    {
        m_PercentComplete = Share;
        if (m_PercentComplete >= m_GoalPercent) m_GameManager.CheckForLevelComplete(this);
        if (UniqueID == 0) m_GameManager.UpdateProgressBar(m_PercentComplete);
    }

    public void AssignID(int uniqueID)
    {
        UniqueID = uniqueID;
        m_GameManager = GameManager.Current;
        m_GoalPercent = m_GameManager.PercentRequiredForCompletion;
        foreach (var voxel in ActiveVoxels) voxel.VoxelUniqueID = uniqueID;
    }

    /// <summary>Moves the group object to the mean of its voxels and the voxels under <see cref="m_Parent"/>.</summary>
    public void SetupCenterTransform()
    {
        var sum = Vector3.Zero;
        foreach (var voxel in ActiveVoxels) sum += voxel.transform.position;
        transform.position = sum / ActiveVoxels.Count;
        foreach (var voxel in ActiveVoxels) voxel.transform.SetParent(m_Parent, true);
    }

    /// <summary>Where the station of a group centred at <paramref name="groupPosition"/> stands: outside it, facing the middle.</summary>
    public static (Vector3 Position, Quaternion Rotation) StationPose(Vector3 groupPosition)
    {
        var facing = new Vector3(-groupPosition.X, 0f, -groupPosition.Z);
        var rotation = Quaternion.LookRotation(facing);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = groupPosition - forward * STATION_DISTANCE;
        position.Y = STATION_HEIGHT;
        return (position, rotation);
    }

    public void CreateCannonZoneOfGroup()
    {
        var template = UniqueID != 0 ? m_AICannonPrefab : m_CannonZonePrefab;
        if (template == null) return;
        var pose = StationPose(transform.position);
        var station = template.Instantiate(transform.position, Quaternion.Identity);
        station.transform.rotation = pose.Rotation;
        station.transform.position = pose.Position;
        Station = station;
        InitialiseStation(station);
    }

    void InitialiseStation(GameObject station)
    {
        var gm = m_GameManager ?? GameManager.Current;
        var creator = gm?.m_CanvasCreator;
        var arena = creator?.ArenaWhileSpawning ?? creator?.ArenaPositions() ?? Array.Empty<Vector3>();
        (gm?.Battle ?? BattleSettings.Default).SetUpStation(station, TotalVoxelsInArena, arena);
        if (UniqueID == 0) station.GetComponent<CannonZone>()?.InitialiseCannon(ActiveColor, CannonZoneType.PLAYER, UniqueID, this);
        else station.GetComponent<AICannonZone>()?.InitialiseCannon(ActiveColor, UniqueID, this);
    }
}
