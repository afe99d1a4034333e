using System.Numerics;
using PaintArena.Engine;

/// <summary>Items put down on a fixed list of authored points and taken back last in, first out.</summary>
public class StockingSystem : Behaviour
{
    public Transform m_StockingOriginTransform;
    public Vector3 m_ItemLocalRotation = new(0f, 90f, 0f);
    public List<Vector3> m_StockingPoints = new();
    /// <summary>The number of stocked items, refreshed every frame for display.</summary>
    public int StockSIze;

    Stack<Item> m_ItemsStock = new();
    readonly Vector3[] m_Arc = new Vector3[3];

    protected override void Awake() => m_ItemsStock = new Stack<Item>();

    protected override void Update() => StockSIze = m_ItemsStock.Count;

    public int ItemsInStock => m_ItemsStock.Count;
    public bool IsStockFull => m_ItemsStock.Count == m_StockingPoints.Count;
    public bool IsStockEmpty => m_ItemsStock.Count == 0;

    public void AddItem(Item item)
    {
        int n = m_ItemsStock.Count;
        if (n >= m_StockingPoints.Count) return;
        var origin = m_StockingOriginTransform != null ? m_StockingOriginTransform : transform;
        var target = origin.TransformPoint(m_StockingPoints[n]);
        // An arc like the items' throw, but the item stays shown and settles on the origin: the throw
        // hides what it carries, which would leave an empty-looking stock full of invisible items.
        var t = item.transform;
        t.DOKill();
        t.SetParent(null, true);
        m_Arc[0] = t.position;
        m_Arc[1] = (t.position + target) * 0.5f + Vector3.UnitY * Item.ARC_HEIGHT;
        m_Arc[2] = target;
        item.m_MoveTargetParent = origin;
        item.m_DestinationPoint = target;
        t.DOPath(m_Arc, Item.MOVE_TIME, PathType.Linear, PathMode.Full3D, 10)
            .OnComplete(() => { if (item != null) item.transform.SetParent(origin, true); });
        t.DORotate(m_ItemLocalRotation, Item.MOVE_TIME);
        m_ItemsStock.Push(item); // counts as stocked while still flying
    }

    /// <summary>The most recently stocked item, or null when the stock is empty.</summary>
    public Item RemoveItem() => m_ItemsStock.Count == 0 ? null : m_ItemsStock.Pop();
}
