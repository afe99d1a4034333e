using System.Numerics;
using PaintArena.Engine;

/// <summary>The pile a character carries on its back.</summary>
public class StackingSystem : Behaviour
{
    public Transform m_StackOriginTransform;
    public Vector3 m_ItemLocalRotation = new(0f, 90f, 90f);
    public float m_ItemSpacing = 1f;
    public float m_MaxAllowedItems = 5f;
    public Transform[] m_TailNodes = Array.Empty<Transform>();
    public TailAnimator m_TailAnimator;
    public GameObject m_MaxTextHolder;
    /// <summary>Whether carried items keep their triggers: the player picks up what its pile touches;
    /// a rival picks by choice, and nothing else reacts to a carried item, so its pile needs none.</summary>
    public bool m_ItemsKeepTriggers = true;

    // A sorted set of items by object identity (ItemCompararer), the top being the highest, kept in a
    // list: the framework's sorted set makes a node for every item added, and items are added all match long.
    List<Item> m_ItemsInStack;
    static readonly ItemCompararer s_ByIdentity = new();
    // Items that have landed on a bone; one taken off mid-flight never lands here.
    readonly HashSet<Item> m_Landed = new();
    int m_ParentCount;

    public event Action OnStackEmpty;
    public event Action OnFirstItemAddedToStack;
    public static event Action<Item> OnBlobPicked
    {
        add => Listeners.Here.BlobPicked += value;
        remove => Listeners.Here.BlobPicked -= value;
    }

    // The class-wide event's subscribers, held per runtime (tests run many at once).
    sealed class Listeners
    {
        public Action<Item> BlobPicked;
        public static Listeners Here => Runtime.CurrentLocal<Listeners>();
    }

    protected override void Awake()
    {
        m_ItemsInStack = new List<Item>();
        m_OnItemLanded = OnItemLanded;
        if (m_TailAnimator != null) m_TailAnimator.enabled = false;
    }

    Canvas m_MaxTextCanvas;

    protected override void LateUpdate()
    {
        // The tag is a board in the world, so the result screen's dimming does not cover it: it
        // steps back with the battle HUD once that screen is asked for.
        if (m_MaxTextHolder == null) return;
        m_MaxTextCanvas ??= m_MaxTextHolder.GetComponent<Canvas>();
        if (m_MaxTextCanvas == null) return;
        bool result = GameManager.Current?.RequestedScreen != null;
        if (m_MaxTextCanvas.enabled == result) m_MaxTextCanvas.enabled = !result;
    }

    public bool IsStackFull() => m_MaxAllowedItems == m_ItemsInStack.Count;
    public bool IsStackEmpty() => m_ItemsInStack.Count == 0;
    public int GetStackSize() => m_ItemsInStack.Count;
    public IReadOnlyCollection<Item> Items => m_ItemsInStack;

    public void UpdateMaxCapacity(int maxCapacity)
    {
        m_MaxAllowedItems = maxCapacity;
        Reserve();
    }

    // The capacity is known once the level is set up: the pile's lists get their room then, not at the picks.
    protected override void Start() => Reserve();

    void Reserve()
    {
        int n = (int)MathF.Ceiling(m_MaxAllowedItems);
        if (m_ItemsInStack == null || n <= m_ItemsInStack.Capacity) return;
        m_ItemsInStack.Capacity = n;
        m_Landed.EnsureCapacity(n);
        // Picked items fly in under the pile's origin before they land on a bone.
        if (m_StackOriginTransform != null) m_StackOriginTransform.ReserveChildren(m_StackOriginTransform.childCount + n);
        // Carried items that keep their triggers count among the character's body's colliders.
        if (m_ItemsKeepTriggers && GetComponentInParent<Rigidbody>() is { } body) body.ReserveColliders(n);
    }

    public void AddItem(Item item, Color blobColor)
    {
        int n = m_ItemsInStack.Count;
        if (!(n < m_MaxAllowedItems)) return;
        Reserve(); // the capacity may have grown since (an upgrade)
        Listeners.Here.BlobPicked?.Invoke(item);
        Log.Info("Fired Eveent");
        item.LocalMoveToWithY(Vector3.UnitY * (m_ItemSpacing * n), m_ItemLocalRotation, m_StackOriginTransform, blobColor, m_OnItemLanded);
        item.IsAvailableForPickup = false;
        if (!m_ItemsKeepTriggers && item.GetComponent<Collider>() is { } trigger) trigger.enabled = false; // back on when placed again
        int at = m_ItemsInStack.BinarySearch(item, s_ByIdentity);
        if (at < 0) m_ItemsInStack.Insert(~at, item);
        if (m_ItemsInStack.Count == 1) OnFirstItemAddedToStack?.Invoke();
        if (m_ItemsInStack.Count == m_MaxAllowedItems && m_MaxTextHolder != null)
        {
            m_MaxTextHolder.transform.localPosition = Vector3.UnitY * (m_ItemSpacing * m_ItemsInStack.Count);
            m_MaxTextHolder.SetActive(true);
        }
    }

    Action<Item> m_OnItemLanded; // one delegate for every pick

    void OnItemLanded(Item item)
    {
        // A pile without triggers sways for the eye only: unwatched, it stays still.
        bool sways = m_ItemsKeepTriggers || !Runtime.Unwatched;
        if (sways && m_ItemsInStack.Count > 1 && m_TailAnimator != null && !m_TailAnimator.enabled) m_TailAnimator.enabled = true;
        // An item taken off while still flying no longer belongs here.
        if (m_ItemsInStack.BinarySearch(item, s_ByIdentity) < 0) return;
        if (m_ParentCount < m_TailNodes.Length)
        {
            item.transform.SetParent(m_TailNodes[m_ParentCount], true);
            item.transform.localPosition = Vector3.Zero;
        }
        m_Landed.Add(item);
        m_ParentCount++;
    }

    public Item RemoveItem()
    {
        if (m_ItemsInStack.Count == 0) return null;
        Item top = m_ItemsInStack[^1];
        m_ItemsInStack.RemoveAt(m_ItemsInStack.Count - 1);
        HideFullLabel();
        if (m_ItemsInStack.Count == 0)
        {
            OnStackEmpty?.Invoke();
            if (m_TailAnimator != null) m_TailAnimator.enabled = false;
        }
        if (m_Landed.Remove(top)) m_ParentCount--;
        return top;
    }

    public Item RemoveItemOfType(Item.Type itemType)
    {
        for (int k = 0; k < m_ItemsInStack.Count; k++)
        {
            var item = m_ItemsInStack[k];
            if (item.ItemType != itemType) continue;
            m_ItemsInStack.RemoveAt(k);
            HideFullLabel();
            if (m_ItemsInStack.Count > 0)
            {
                int i = 0;
                foreach (var rest in m_ItemsInStack) rest.transform.localPosition = Vector3.UnitY * (i++ * m_ItemSpacing);
            }
            else
            {
                OnStackEmpty?.Invoke();
                if (m_TailAnimator != null) m_TailAnimator.enabled = false;
            }
            if (m_Landed.Remove(item)) m_ParentCount--;
            return item;
        }
        return null;
    }

    void HideFullLabel()
    {
        if (m_MaxTextHolder != null) m_MaxTextHolder.SetActive(false);
    }
}
