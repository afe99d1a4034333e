using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Turns a level picture into the arena: one voxel per opaque pixel, one group per colour (the
/// first colour from the bottom-left, row by row, is the player's), the arena placed at its pose,
/// one station per group, and the player.
/// </summary>
public sealed class CanvasCreator : Behaviour
{
    internal LevelPicture m_PixelTexture;
    public Template m_VoxelPrefab;
    public Template m_VoxelHolderTargetPrefab;
    public float m_Offset = 0.5f;
    public Transform m_ArenaHolder;
    public Vector3 m_ArenaPosition;
    public Vector3 m_ArenaRotation;
    public NavMeshSurface m_NavmeshSurface;
    /// <summary>Shrinks the walkable ground to the arena and its stations before the navigation surface is built (optional).</summary>
    public FieldEdge m_FieldEdge;
    public Template m_PlayerPrefab;
    internal VoxelGroup m_PlayerVoxelGroup;
    internal int m_VoxelGroupIDIndex;
    internal List<Color> m_DifferentColorsList = new();
    List<Color> m_GoalColorList = new();
    internal List<VoxelGroup> m_CreatedVoxelHolderTargets = new();
    public List<Voxel> CreatedVoxels = new();

    public IReadOnlyList<Color> GetGoalColorsList => m_GoalColorList;
    public IReadOnlyList<VoxelGroup> CreatedGroups => m_CreatedVoxelHolderTargets;
    public VoxelGroup PlayerVoxelGroup => m_PlayerVoxelGroup;

    /// <summary>Builds the whole arena from the picture, in one frame.</summary>
    /// <summary>Colliders the level adds after its voxels, reserved with them.</summary>
    public const int COLLIDER_HEADROOM = 1024;

    public void CreateCanvas(LevelPicture texture)
    {
        m_PixelTexture = texture;
        m_CreatedVoxelHolderTargets = new List<VoxelGroup>();
        m_DifferentColorsList = new List<Color>();
        var pixels = texture.GetPixels();
        int opaque = 0;
        foreach (var p in pixels) if (p.a > 0f) opaque++;
        CreatedVoxels = new List<Voxel>(opaque);

        // Every voxel brings a trigger: make room for them all at once, and for what the level adds
        // after them (stations, characters, blobs, shots). Outgrowing the tables mid-build doubles
        // them, and arrays that large come from the large-object heap, whose first growth costs a
        // full collection in the middle of the build.
        var runtime = Runtime.Current;
        if (opaque > 0)
        {
            var physics = runtime.GetSystem<PhysicsWorld>();
            physics.EnsureColliderCapacity(physics.ColliderCount + opaque + COLLIDER_HEADROOM);
            runtime.GetSystem<VoxelHops>().EnsureCapacity(opaque);
        }

        // One build scope for the whole pass: every voxel and group wakes once at its end instead
        // of one scope per copy; neither has a wake hook that the pass relies on.
        runtime.BeginBuild();
        try { PixelPass(pixels, texture.width); }
        finally { runtime.EndBuild(); }
        m_GoalColorList = new List<Color>(m_DifferentColorsList);

        ArrangeAllVoxels();
        CreateCenterPositionOfVoxelHolders();
        if (CreatedVoxels.Count == 0) return;
        AlignEntireArena();
        if (m_FieldEdge != null) m_FieldEdge.FitTo(this);
        if (m_NavmeshSurface != null) m_NavmeshSurface.BuildNavMesh();
        SpawnCannonZones();
        SpawnPlayer();
    }

    void PixelPass(Color[] pixels, int w)
    {
        // Each voxel is placed where it would sit as a child of the creator at (offset x column,
        // 0, offset x row), but made without a parent: the voxels move under their groups within
        // this call, and leaving a parent of thousands of children one by one costs quadratic time.
        var rotation = transform.rotation;
        for (int i = 0; i < pixels.Length; i++)
        {
            var color = pixels[i];
            if (!(color.a > 0f)) continue;
            int column = i % w, row = i / w;
            var position = transform.TransformPoint(new Vector3(m_Offset * column, 0f, m_Offset * row));
            var voxel = m_VoxelPrefab.Instantiate(position, rotation).GetComponent<Voxel>();
            voxel.VoxelColor = color;
            voxel.m_ArenaIndex = CreatedVoxels.Count;
            CreatedVoxels.Add(voxel);
            CheckIfColorAlreadyExistsInList(color);
        }
    }

    void CheckIfColorAlreadyExistsInList(Color color)
    {
        for (int i = 0; i < m_DifferentColorsList.Count; i++)
            if (m_DifferentColorsList[i].SameAs(color)) return;
        m_DifferentColorsList.Add(color);
        CreateNewVoxelHolderTarget(color);
    }

    void CreateNewVoxelHolderTarget(Color color)
    {
        var group = m_VoxelHolderTargetPrefab.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<VoxelGroup>();
        group.ActiveColor = color;
        m_CreatedVoxelHolderTargets.Add(group);
    }

    void ArrangeAllVoxels()
    {
        foreach (var group in m_CreatedVoxelHolderTargets)
            foreach (var voxel in CreatedVoxels)
                if (group.ActiveColor.SameAs(voxel.VoxelColor)) group.AddVoxelInList(voxel);
    }

    void CreateCenterPositionOfVoxelHolders()
    {
        foreach (var group in m_CreatedVoxelHolderTargets)
        {
            group.SetupCenterTransform();
            group.AssignID(m_VoxelGroupIDIndex);
            m_VoxelGroupIDIndex++;
            group.TotalVoxelsInArena = CreatedVoxels.Count;
        }
    }

    void AlignEntireArena()
    {
        var sum = Vector3.Zero;
        foreach (var voxel in CreatedVoxels) sum += voxel.transform.position;
        m_ArenaHolder.position = sum / CreatedVoxels.Count;
        foreach (var group in m_CreatedVoxelHolderTargets) group.transform.SetParent(m_ArenaHolder, true);
        m_ArenaHolder.SetPositionAndRotation(m_ArenaPosition, Quaternion.Euler(m_ArenaRotation));
    }

    /// <summary>Where the voxels stand while the stations are made: every station fits its swing to
    /// the same arena, read once for all of them (16,384 positions a station on a 128 x 128 level).</summary>
    internal Vector3[] ArenaWhileSpawning { get; private set; }

    /// <summary>Where every voxel of the arena stands now, in the order they were made.</summary>
    internal Vector3[] ArenaPositions()
    {
        var arena = new Vector3[CreatedVoxels.Count];
        for (int i = 0; i < arena.Length; i++) arena[i] = CreatedVoxels[i].transform.position;
        return arena;
    }

    void SpawnCannonZones()
    {
        ArenaWhileSpawning = ArenaPositions();
        try
        {
            foreach (var group in m_CreatedVoxelHolderTargets) group.CreateCannonZoneOfGroup();
        }
        finally { ArenaWhileSpawning = null; }
    }

    void SpawnPlayer()
    {
        m_PlayerVoxelGroup = m_CreatedVoxelHolderTargets[0];
        if (m_PlayerPrefab == null) return;
        var go = m_PlayerPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
        var player = go.GetComponentInChildren<IdleArcadePlayer>(true);
        var gm = GameManager.Current;
        if (gm != null) gm.IdleArcadePlayerController = player;
        player?.InitialisePlayer(m_PlayerVoxelGroup, m_PlayerVoxelGroup.ActiveColor);
    }
}
