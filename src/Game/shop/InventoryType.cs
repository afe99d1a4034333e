namespace Halvo.Tech;

/// <summary>The shop's tabs; the member name is the tab's title.</summary>
public enum InventoryType
{
    BASIC = 0,
    EPIC = 1,
}
