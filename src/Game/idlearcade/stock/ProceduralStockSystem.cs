using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// A stock whose slots are a block of rows, columns and layers. A slot is reserved when an item is
/// added; the item counts as stocked (and can be taken back) only once it has arrived in its slot.
/// </summary>
public class ProceduralStockSystem : Behaviour
{
    public struct PosRot
    {
        public Vector3 LocalPos;
        public Quaternion LocalRot;

        public PosRot(Vector3 localPos, Quaternion localRot)
        {
            LocalPos = localPos;
            LocalRot = localRot;
        }
    }

    public int rows = 3;
    public float rowSpacing = 0.5f;
    public int cols = 3;
    public float colSpacing = 0.5f;
    public int height = 9;
    public float heightSpacing = 0.5f;
    public bool m_RandomizeRotation;
    public Vector2 m_YRotationMinMax = new(0f, 30f);
    /// <summary>The slots, computed at author time by <see cref="CacheStashPositions"/>.</summary>
    public List<PosRot> m_StockPositions = new();

    Stack<Item> m_VisibleMoneyBillStash = new();
    int m_CurrentStashIndex;
    int m_InvisibleMoneyStash;
    // Which slots are taken, and by whom: an item taken back frees its own slot, so one added while
    // another is still flying never lands where that one is going.
    readonly List<bool> m_SlotTaken = new();
    readonly Dictionary<Item, int> m_SlotOf = new();

    protected override void Awake() => m_VisibleMoneyBillStash = new Stack<Item>();

    public bool IsStockFull => m_CurrentStashIndex == m_StockPositions.Count;
    public bool IsStockEmpty => m_CurrentStashIndex == 0;
    /// <summary>Items that have arrived and can be taken back.</summary>
    public int ArrivedCount => m_VisibleMoneyBillStash.Count;
    /// <summary>Slots taken, by arrived items and items still on their way.</summary>
    public int ReservedCount => m_CurrentStashIndex;
    public int InvisibleCount => m_InvisibleMoneyStash;

    public void AddItem(Item item)
    {
        if (IsStockFull) return;
        int index = FreeSlot();
        m_SlotTaken[index] = true;
        m_SlotOf[item] = index;
        m_CurrentStashIndex++;
        var slot = m_StockPositions[index];
        item.LocalMoveTo(slot.LocalPos, slot.LocalRot.eulerAngles, transform, () =>
        {
            if (item != null) m_VisibleMoneyBillStash.Push(item);
        });
    }

    /// <summary>The most recently arrived item, or null when none has arrived.</summary>
    public Item RemoveItemFromStock()
    {
        if (m_VisibleMoneyBillStash.Count == 0) return null;
        if (m_CurrentStashIndex > 0) m_CurrentStashIndex--;
        var item = m_VisibleMoneyBillStash.Pop();
        if (m_SlotOf.Remove(item, out int index)) m_SlotTaken[index] = false;
        return item;
    }

    /// <summary>The lowest slot nobody holds or is flying to.</summary>
    int FreeSlot()
    {
        while (m_SlotTaken.Count < m_StockPositions.Count) m_SlotTaken.Add(false);
        for (int i = 0; i < m_StockPositions.Count; i++)
            if (!m_SlotTaken[i]) return i;
        return m_CurrentStashIndex;
    }

    /// <summary>Counts one item that is kept but not shown; the value is not looked at.</summary>
    public void AddInvisibleItemOfValue(int value) => m_InvisibleMoneyStash++;

    // ---- author time -----------------------------------------------------------------

    /// <summary>Builds the slot list anew: layer by layer, row by row, column by column.</summary>
    public void CacheStashPositions()
    {
        m_StockPositions = new List<PosRot>(Math.Max(0, rows * cols * height));
        ForEachSlot(p => m_StockPositions.Add(p));
    }

    /// <summary>Places a copy of <paramref name="prefab"/> on every slot, to look at the layout.</summary>
    public void TestBuildStash(Template prefab)
    {
        ForEachSlot(p =>
        {
            var go = prefab.Instantiate(transform.TransformPoint(p.LocalPos), transform.rotation * p.LocalRot, transform);
            go.transform.localRotation = p.LocalRot;
        });
    }

    void ForEachSlot(Action<PosRot> slot)
    {
        for (int h = 0; h < height; h++)
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    var pos = Vector3.UnitX * ((r - rows / 2) * rowSpacing)
                              + Vector3.UnitZ * ((c - cols / 2) * colSpacing)
                              + Vector3.UnitY * (h * heightSpacing);
                    var rot = m_RandomizeRotation
                        ? Quaternion.Euler(0f, Rng.Range(m_YRotationMinMax.X, m_YRotationMinMax.Y), 0f)
                        : Quaternion.Identity;
                    slot(new PosRot(pos, rot));
                }
    }
}
