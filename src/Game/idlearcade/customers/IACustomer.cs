using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A visitor of the idle-arcade world: walks on its agent to a counter, pays with a bill, leaves.</summary>
public class IACustomer : IStateBehaviour<IACustomer>
{
    public const string MONEY_BILL_POOL = "MoneyBill";
    /// <summary>How far above the customer a bill for payment appears.</summary>
    public const float BILL_HEIGHT = 2f;
    const float WALK_FORWARD = 0.5f;

    /// <summary>Working data shared by the customer's states.</summary>
    public class Document
    {
        /// <summary>The customer's place in the billing line.</summary>
        public Vector3 CurrentPositionAtBillingZone;
        /// <summary>Where it leaves.</summary>
        public Vector3 ExitPoint;
    }

    public NavMeshAgent m_Agent;
    public IMovementHandler m_MovementHandler;
    public Animator m_Animator;
    public CustomerBlob m_CustomerBlob;
    public Transform m_CarryBagOrigin;
    public Document StateDoc = new();

    List<Item> m_ItemsInCart;
    GlobalPoolManager m_GlobalPoolsManager;

    public NavMeshAgent Agent => m_Agent;
    public IMovementHandler MovementHandler => m_MovementHandler;
    public Animator Animator => m_Animator;
    public CustomerBlob CustomerBlob => m_CustomerBlob;
    public List<Item> ItemsOnCart => m_ItemsInCart;
    public Transform CarryBagOrigin => m_CarryBagOrigin;

    /// <summary>The manager that sent the customer and takes it back at the end of its visit.</summary>
    public CustomerManager Manager { get; private set; }
    /// <summary>The counter the customer queues at, while it has not paid.</summary>
    public CustomerCounter Counter { get; internal set; }

    protected override void OnAwake()
    {
        m_ItemsInCart = new List<Item>();
        m_GlobalPoolsManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();
    }

    /// <summary>Sends the customer to a place in the counter's line; it leaves for the exit once it has paid.</summary>
    public void BeginVisit(CustomerManager manager, CustomerCounter counter, Vector3 exitPoint)
    {
        Manager = manager;
        StateDoc.ExitPoint = exitPoint;
        ChangeState<IACustomerStates.Idle>(); // a pooled customer may come back in any state
        counter.Join(this);
        ChangeState<IACustomerStates.WalkToCounter>();
    }

    /// <summary>A new place in line (the line moved up): walk there.</summary>
    internal void MoveUpTo(Vector3 place)
    {
        StateDoc.CurrentPositionAtBillingZone = place;
        if (m_CurrentState is IACustomerStates.WaitAtCounter) ChangeState<IACustomerStates.WalkToCounter>();
        else if (m_CurrentState is IACustomerStates.WalkToCounter) GoTo(place);
    }

    internal void GoTo(Vector3 destination)
    {
        if (m_MovementHandler != null) m_MovementHandler.MoveToDestination(destination);
        else if (m_Agent != null && m_Agent.enabled) m_Agent.SetDestination(destination);
    }

    internal bool IsIn<TState>() where TState : IState => m_CurrentState is TState;

    /// <summary>Call every frame while the customer walks: the walk animation while it is under way,
    /// and <paramref name="onCharacterStop"/> every frame once it stands.</summary>
    public void HandleAnimatorSpeed(Action onCharacterStop = null)
    {
        if (!NavigationUtility.HasAgentReachedDestination(m_Agent))
        {
            m_Animator.SetFloat("Forward", WALK_FORWARD);
            return;
        }
        m_Animator.SetFloat("Forward", 0f);
        onCharacterStop?.Invoke();
    }

    /// <summary>A bill from the pool "MoneyBill", held 2 units above the customer until someone takes it.</summary>
    public MoneyBill CreateMoneyBillForPayment()
    {
        var go = (m_GlobalPoolsManager ??= HalvoSDK.Instance.GetManager<GlobalPoolManager>()).GetItemFromPool(MONEY_BILL_POOL);
        go.transform.SetParent(transform, true);
        go.transform.position = transform.position + Vector3.UnitY * BILL_HEIGHT;
        return go.GetComponent<MoneyBill>();
    }
}
