using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The shop's catalogue: its tabs in order, and the tab buttons and pages built for them.</summary>
public class Inventory
{
    public Sprite m_CurrencyImage;
    public List<InventoryCollection> m_InventoryCollections = new();
    public List<GameObject> m_Panels = new();
    public List<InventoryTabUI> m_TabButtons = new();

    public IReadOnlyList<GameObject> Panels => m_Panels;
    public IReadOnlyList<InventoryTabUI> TabButtons => m_TabButtons;

    /// <summary>Builds one tab button and one page per collection under the builder's parents.</summary>
    public void Initialize(InventoryBuilder builder)
    {
        m_Panels = new List<GameObject>();
        m_TabButtons = new List<InventoryTabUI>();
        foreach (var collection in m_InventoryCollections)
        {
            var tab = builder.TabButtonTemplate.Instantiate(builder.TabButtonParent).GetComponent<InventoryTabUI>();
            m_TabButtons.Add(tab);
            var page = builder.PanelTemplate.Instantiate(builder.TabPanelParent);
            var container = FindItemContainer(page.transform)
                            ?? throw new InvalidOperationException($"The shop page '{page.name}' has no item container (an element that sizes itself to its content).");
            collection.Initialize(tab, page.GetComponent<InventoryPanelUI>(), builder, container);
            m_Panels.Add(page);
        }
    }

    /// <summary>Destroys every page and tab button at once.</summary>
    public void Clean()
    {
        foreach (var page in m_Panels) if (page != null) EngineObject.DestroyImmediate(page);
        foreach (var tab in m_TabButtons) if (tab != null) EngineObject.DestroyImmediate(tab.gameObject);
        m_Panels.Clear();
        m_TabButtons.Clear();
    }

    /// <summary>The page's first descendant (depth first) whose layout sizes itself to its content.</summary>
    static Transform FindItemContainer(Transform page)
    {
        for (int i = 0; i < page.childCount; i++)
        {
            var child = page.GetChild(i);
            if (child.GetComponent<ContentSizeFitter>() != null) return child;
            var deeper = FindItemContainer(child);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
