using System.Collections;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Sends customers into the idle-arcade world once its zones are ready and keeps the set of those
/// that are out. Customers come from the pool "IACustomer" and go back to it after their visit.
/// </summary>
public class CustomerManager : Behaviour, IManager
{
    public const string CUSTOMER_POOL = "IACustomer";
    public const float FIRST_CHECK_DELAY = 2f;
    public const float CHECK_INTERVAL = 4f;

    public IACustomer IACustomerPrefab;
    public Transform[] m_SpawnPoints = Array.Empty<Transform>();
    public Transform[] m_ExitPoints = Array.Empty<Transform>();
    /// <summary>At most this many customers are out at once.</summary>
    public int m_MaxActiveCustomers = 6;

    EventManager m_EventManager;
    GlobalPoolManager m_GlobalPoolsManager;
    HashSet<IACustomer> m_ActiveCustomers = new();
    Action<object> m_OnZonesReady;
    readonly WaitForSeconds m_FirstWait = new(FIRST_CHECK_DELAY);
    readonly WaitForSeconds m_Interval = new(CHECK_INTERVAL);

    public IReadOnlyCollection<IACustomer> ActiveCustomers => m_ActiveCustomers;

    public void OnAwake()
    {
        m_ActiveCustomers = new HashSet<IACustomer>();
        m_GlobalPoolsManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();
    }

    protected override void OnEnable()
    {
        m_EventManager ??= HalvoSDK.Instance.GetManager<EventManager>();
        m_EventManager?.StartListening(Bindings.Events.OnZoneManagerInitialized, m_OnZonesReady ??= OnZoneManagerInitialized);
    }

    protected override void OnDisable()
    {
        if (m_OnZonesReady != null) m_EventManager?.StopListening(Bindings.Events.OnZoneManagerInitialized, m_OnZonesReady);
    }

    // Customers wait under the persistent pool object: hand every one back when the world goes,
    // so none walks on into the next scene.
    protected override void OnDestroy()
    {
        if (m_GlobalPoolsManager == null) return;
        foreach (var customer in m_ActiveCustomers.ToArray())
            if (customer != null) m_GlobalPoolsManager.ReturnItemToPool(CUSTOMER_POOL, customer.gameObject);
        m_ActiveCustomers.Clear();
    }

    void OnZoneManagerInitialized(object zoneManager) => StartCoroutine(SpawnRhythm());

    IEnumerator SpawnRhythm()
    {
        yield return m_FirstWait;
        while (true)
        {
            CheckAndSpawnCustomer();
            yield return m_Interval;
        }
    }

    /// <summary>Takes a customer from the pool to the spawn point. An index outside the points throws.</summary>
    public IACustomer SpawnCustomer(int spawnPointIndex)
    {
        var point = m_SpawnPoints[spawnPointIndex];
        var go = m_GlobalPoolsManager.GetItemFromPool(CUSTOMER_POOL);
        var customer = go.GetComponent<IACustomer>();
        if (customer.Agent != null && customer.Agent.enabled) customer.Agent.Warp(point.position);
        else go.transform.position = point.position;
        go.transform.rotation = point.rotation;
        m_ActiveCustomers.Add(customer);
        return customer;
    }

    public void RecycleCustomer(IACustomer customer)
    {
        m_ActiveCustomers.Remove(customer);
        m_GlobalPoolsManager.ReturnItemToPool(CUSTOMER_POOL, customer.gameObject);
    }

    /// <summary>The periodic step: one more customer heads for an open counter with room in its line.</summary>
    public void CheckAndSpawnCustomer()
    {
        if (m_SpawnPoints.Length == 0 || m_ExitPoints.Length == 0) return;
        if (m_ActiveCustomers.Count >= m_MaxActiveCustomers) return;
        var counter = CustomerCounter.FirstWithRoom();
        if (counter == null) return;
        var customer = SpawnCustomer(Rng.Range(0, m_SpawnPoints.Length));
        customer.BeginVisit(this, counter, m_ExitPoints[Rng.Range(0, m_ExitPoints.Length)].position);
    }
}
