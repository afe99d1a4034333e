using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// What the battle scene needs for play beyond the arena: the blob spawner (sized to the arena once
/// it is built) and the on-screen joystick.
/// </summary>
public static class BattlePlayContent
{
    public static void Build()
    {
        var spawnerObject = new GameObject("BlobSpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<BlobSpawner>();
        spawner.m_BlobPrefab = ItemTemplates.Blob;
        spawner.m_LayerMask = 1 << BattleTemplates.VOXEL_LAYER;
        spawner.m_SpawnHeight = 0.5f;
        spawner.m_RayCheckDistance = 6f;
        new GameObject("BlobSpawnerSetup").AddComponent<BlobSpawnerSetup>().m_Spawner = spawner;

        var canvas = UIFactory.CreateCanvas("ControlsCanvas", 0);
        Joystick.Create(canvas.transform, 140f);
    }
}

/// <summary>Sizes the blob spawner to the arena that was built for this level, then starts it once
/// the player has left the start screen, so the rivals (who wait for blobs) do not get a head start.</summary>
public class BlobSpawnerSetup : Behaviour
{
    public BlobSpawner m_Spawner;

    /// <summary>Blobs made while the level loads, as a share of the starting count: the starting
    /// ones and the replacements of picks until used blobs come back.</summary>
    public const float PREPARED_SHARE = 3f;
    const int PREPARED_TWEENS = 96, PREPARED_SEQUENCES = 32, PREPARED_BODIES = 64;
    // Items in the air at once (picks and throws), each along a path of three way points.
    const int PREPARED_PATHS = 32, PATH_POINTS = 4;
    // Crowded places per character (a pile spans a few grid cells) and the room each needs beyond its pile.
    const int CROWDS_PER_CHARACTER = 8, CROWD_EXTRA = 16;
    // Draw-list room for the hidden things that show themselves in play.
    const int RENDERERS_PER_BLOB = 3, SHOT_RENDERERS = 128;

    // Bodies beyond the shots', for knocked-off stations.
    const int SPARE_BODIES = 16;
    const string SHOT_POOL = "Bullet";

    bool m_Done, m_Prepared;

    protected override void Update()
    {
        // Set up in this phase of the frame, not inside the match-start notice (which comes from the
        // start tap's input handling), so blobs join the world at the same point of the frame as ever.
        if (m_Done) return;
        var gm = GameManager.Current;
        if (!m_Prepared) Prepare(gm);
        if (gm != null && !gm.HasMatchStarted) return;
        m_Done = true;
        Setup();
    }

    void Prepare(GameManager gm)
    {
        m_Prepared = true;
        // Picks, squishes and landings run about 50 transform tweens at their busiest.
        var tweens = Runtime.Current?.GetSystem<TweenSystem>();
        tweens?.Prepare(PREPARED_TWEENS, PREPARED_SEQUENCES);
        tweens?.PreparePaths(PREPARED_PATHS, PATH_POINTS);
        // Shots in flight and knocked-off stations take engine bodies: have them ready.
        var physics = Runtime.Current?.FindSystem<PhysicsWorld>();
        int shots = PrepareShots(gm);
        var groups = gm != null && gm.m_CanvasCreator != null ? gm.m_CanvasCreator.CreatedGroups : null;
        Bullet.PrepareForPlay(groups != null && groups.Count > 0 ? groups[0] : null, shots);
        physics?.PrepareBodies(Math.Max(PREPARED_BODIES, shots + SPARE_BODIES));
        if (gm != null && physics != null)
        {
            int characters = FindObjectsOfType<StackingSystem>(true).Length;
            var player = gm.IdleArcadePlayerController != null ? gm.IdleArcadePlayerController.StackingSystem : null;
            int pile = Math.Max(gm.AIStackCapacity, player != null ? (int)MathF.Ceiling(player.m_MaxAllowedItems) : 0);
            // Characters walk their piles into new places of the grid all match long, and every shot in
            // flight may be alone in a place of its own.
            physics.PrepareCrowds(characters * CROWDS_PER_CHARACTER + shots, pile + CROWD_EXTRA);
            // Every item of every pile knocked off at once, each lying and shrinking on its own routine,
            // and every rival unloading.
            Runtime.Current?.PrepareRoutines(characters * (pile + 1));
        }
        var voxels = gm != null && gm.m_CanvasCreator != null ? gm.m_CanvasCreator.CreatedVoxels : null;
        if (voxels == null || voxels.Count == 0 || gm.Battle == null) return;
        m_Spawner.Prepare((int)MathF.Ceiling(gm.Battle.BlobCount(voxels.Count) * PREPARED_SHARE));
        // The spare blobs and the shots show themselves during play: the draw lists have room for them.
        Runtime.Current?.GetSystem<RenderScene>()?.PrepareRenderers(m_Spawner.SpareCount * RENDERERS_PER_BLOB + SHOT_RENDERERS, SHOT_RENDERERS);
    }

    /// <summary>Fills the shot pool for this arena: every cannon firing all the time, each shot flying
    /// as long as it takes to cross the arena. A big arena keeps many more shots in the air than the
    /// pool's preset stock, and each one made in play costs a copy of the template. Returns the stock.</summary>
    static int PrepareShots(GameManager gm)
    {
        var pools = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<GlobalPoolManager>() : null;
        var voxels = gm != null && gm.m_CanvasCreator != null ? gm.m_CanvasCreator.CreatedVoxels : null;
        if (pools == null || voxels == null || voxels.Count == 0 || gm.Battle == null) return 0;
        float interval = float.PositiveInfinity;
        int cannons = 0;
        foreach (var c in FindObjectsOfType<Cannon>(true)) { cannons++; interval = MathF.Min(interval, c.m_TimeBetweenShots); }
        foreach (var c in FindObjectsOfType<AICannon>(true)) { cannons++; interval = MathF.Min(interval, c.m_TimeBetweenShots); }
        if (cannons == 0 || !(interval > 0f) || !(gm.Battle.BulletSpeed > 0f)) return 0;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in voxels)
        {
            var p = v.transform.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float span = MathF.Max(max.X - min.X, max.Z - min.Z);
        int perCannon = (int)MathF.Ceiling(span / (gm.Battle.BulletSpeed * interval));
        return pools.Prepare(SHOT_POOL, cannons * perCannon);
    }

    void Setup()
    {
        var gm = GameManager.Current;
        var voxels = gm != null && gm.m_CanvasCreator != null ? gm.m_CanvasCreator.CreatedVoxels : null;
        if (voxels == null || voxels.Count == 0) return;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var v in voxels)
        {
            var p = v.transform.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 centre = (min + max) * 0.5f;
        m_Spawner.transform.position = new Vector3(centre.X, 0f, centre.Z);
        // Spots are drawn around the world origin, where the arena stands.
        m_Spawner.m_SpawnRange = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)));
        m_Spawner.m_StartingCount = gm.Battle.BlobCount(voxels.Count);
        m_Spawner.m_LevelName = gm.LevelArenaImage?.name ?? "";
        m_Spawner.gameObject.SetActive(true);
    }
}
