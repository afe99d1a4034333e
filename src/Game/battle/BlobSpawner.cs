using System.Collections;
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>Keeps a fixed number of blobs lying on the ground at random spots, replacing each one picked.</summary>
public class BlobSpawner : SingletonMB<BlobSpawner>
{
    /// <summary>Candidate spots tried before giving up on the ground test.</summary>
    public const int MAX_SPOT_CANDIDATES = 256;
    const float RayStartHeight = 5f;

    public Plane m_Plane = new(Vector3.UnitY, 0f);
    public Template m_BlobPrefab;
    public int m_StartingCount;
    public float m_SpawnRange = 50f;
    public float m_SpawnHeight = 1f;
    public float m_RayCheckDistance = 2f;
    public int m_LayerMask = ~0;
    public readonly List<Item> m_AllBLobsInLevel = new();
    // Blobs used up (thrown into a cannon, or knocked off and shrunk away), waiting to be placed again.
    readonly Stack<Blob> m_Spare = new();
    public bool CanPickBlobs;
    /// <summary>Named in the warning when no ground is found.</summary>
    public string m_LevelName = "";

    bool m_WarnedNoGround;

    protected override void Awake()
    {
        base.Awake();
        CanPickBlobs = false;
        for (int i = 0; i < m_StartingCount; i++) CreateBlob();
        StartCoroutine(AppearRoutine());
        StackingSystem.OnBlobPicked += OnBlobPicked;
    }

    protected override void OnDisable() => StackingSystem.OnBlobPicked -= OnBlobPicked;

    // A blob is made from the template once; a used one is taken back and placed again, as new:
    // picks happen all match long, and a copy of the template each time was most of the match's garbage.
    Item CreateBlob()
    {
        Item item = null;
        while (m_Spare.Count > 0 && item == null) item = m_Spare.Pop(); // skips blobs destroyed meanwhile
        if (item is Blob reused) reused.ResetForReuse(transform.position);
        else
        {
            var go = m_BlobPrefab.Instantiate(transform.position, Quaternion.Identity);
            go.SetActive(false);
            go.transform.localScale = Vector3.Zero;
            item = go.GetComponent<Item>();
            if (item is Blob made) made.m_Spawner = this;
        }
        m_AllBLobsInLevel.Add(item);
        return item;
    }

    /// <summary>Makes hidden spare blobs until <paramref name="count"/> wait, for the starting blobs
    /// and the ones that replace picks while used ones are still out: called while the level
    /// loads, so play does not make them.</summary>
    public void Prepare(int count)
    {
        m_AllBLobsInLevel.EnsureCapacity(count); // the starting blobs join it when play begins
        while (m_Spare.Count < count)
        {
            var go = m_BlobPrefab.Instantiate(transform.position, Quaternion.Identity);
            go.SetActive(false);
            go.transform.localScale = Vector3.Zero;
            var blob = go.GetComponent<Blob>();
            if (blob == null) { EngineObject.Destroy(go); return; }
            blob.m_Spawner = this;
            m_Spare.Push(blob);
        }
    }

    public int SpareCount => m_Spare.Count;

    /// <summary>Takes back a used blob of this spawner: hidden until it is placed again.</summary>
    public void Recycle(Blob blob)
    {
        if (blob == null || blob.m_Spawner != this || m_AllBLobsInLevel.Contains(blob) || m_Spare.Contains(blob)) return;
        blob.gameObject.SetActive(false);
        m_Spare.Push(blob);
    }

    // One wait for every step of every level's appearance: it holds nothing but its length.
    static readonly WaitForSeconds s_AppearStep = new(0.1f);

    IEnumerator AppearRoutine()
    {
        yield return s_AppearStep;
        foreach (var blob in m_AllBLobsInLevel) MoveToRandomSpot(blob);
        yield return s_AppearStep;
        // Walk a copy: a blob picked meanwhile leaves the list, which would make the walk skip
        // the next one and leave it hidden yet free to pick for good. Its replacement shows itself.
        foreach (var blob in m_AllBLobsInLevel.ToArray())
        {
            if (!m_AllBLobsInLevel.Contains(blob)) continue;
            Appear(blob);
            yield return s_AppearStep;
        }
        CanPickBlobs = true;
    }

    static void Appear(Item blob)
    {
        blob.gameObject.SetActive(true);
        blob.transform.localScale = Vector3.Zero;
        blob.transform.DOScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetRecyclable();
    }

    void MoveToRandomSpot(Item blob)
    {
        Vector3 spot = Vector3.Zero;
        for (int i = 0; i < MAX_SPOT_CANDIDATES && spot == Vector3.Zero; i++) spot = Candidate();
        if (spot == Vector3.Zero)
        {
            // No ground in range: use the plane point nearest the spawner, so the game goes on.
            if (!m_WarnedNoGround)
            {
                Log.Warning($"Level '{m_LevelName}': no ground for blobs within {m_SpawnRange} units after {MAX_SPOT_CANDIDATES} tries; placing them by the spawner.");
                m_WarnedNoGround = true;
            }
            spot = ClosestOnPlane(transform.position);
        }
        blob.transform.position = new Vector3(spot.X, m_SpawnHeight, spot.Z);
    }

    Vector3 Candidate()
    {
        float a = Rng.Range(-1f, 1f), b = Rng.Range(-1f, 1f), c = Rng.Range(-1f, 1f);
        Vector3 p = ClosestOnPlane(new Vector3(a, b, c) * m_SpawnRange);
        var origin = new Vector3(p.X, RayStartHeight, p.Z);
        return Physics.Raycast(origin, -Vector3.UnitY, out _, m_RayCheckDistance, m_LayerMask) ? origin : Vector3.Zero;
    }

    Vector3 ClosestOnPlane(Vector3 p)
    {
        Vector3 n = Vector3.Normalize(m_Plane.Normal);
        return p - n * (Vector3.Dot(n, p) + m_Plane.D);
    }

    void OnBlobPicked(Item blob)
    {
        if (!m_AllBLobsInLevel.Remove(blob)) return;
        // After the end the wave has moved the voxels off the ground layer: no spot would be found.
        if (GameManager.Current is { HasEnded: true }) return;
        var fresh = CreateBlob();
        MoveToRandomSpot(fresh);
        Appear(fresh);
    }

    public Item GetNearestAvailableBlob(Vector3 checkPos)
    {
        Item best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var blob in m_AllBLobsInLevel)
        {
            if (!blob.IsAvailableForPickup) continue;
            float d = Vector3.Distance(blob.transform.position, checkPos);
            if (d < bestDistance)
            {
                best = blob;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The available blob with the shortest trip from <paramref name="from"/> to it and, weighted by
    /// <paramref name="homeWeight"/>, on from it to <paramref name="home"/>. Weight 0 gives the nearest blob.</summary>
    public Item GetBestAvailableBlob(Vector3 from, Vector3 home, float homeWeight)
    {
        if (homeWeight <= 0f) return GetNearestAvailableBlob(from);
        Item best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var blob in m_AllBLobsInLevel)
        {
            if (!blob.IsAvailableForPickup) continue;
            var p = blob.transform.position;
            float cost = Vector3.Distance(p, from) + homeWeight * Vector3.Distance(p, home);
            if (cost < bestCost)
            {
                best = blob;
                bestCost = cost;
            }
        }
        return best;
    }

    public Item GetRandomAvailableBlobForPickup()
    {
        var available = m_AllBLobsInLevel.Where(b => b.IsAvailableForPickup).ToList();
        return available.Count == 0 ? null : available[Rng.Range(0, available.Count)];
    }

    public bool HasBlobsAvailableForPickup() => m_AllBLobsInLevel.Count > 0;

    public List<Item> GetAllBlobsInLevel() => m_AllBLobsInLevel;
}
