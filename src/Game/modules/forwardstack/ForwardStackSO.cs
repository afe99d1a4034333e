using System.Numerics;
using PaintArena.Engine;

public enum ForwardStackItemTypes
{
    NODE = 0,
    GATE_1 = 1,
    GATE_2 = 2,
}

/// <summary>The forward-stack module's templates: one per item kind, and the player.</summary>
public class ForwardStackSO
{
    public class ItemsList
    {
        public ForwardStackItemTypes InteractableType;
        public Template Prefab;
    }

    public List<ItemsList> ItemsListDB = new();
    public Dictionary<ForwardStackItemTypes, Template> GetItemsListDB = new();
    public Template PlayerObject;

    /// <summary>Builds the map from the list in order; a kind listed twice is an error.</summary>
    public void InitItemsList()
    {
        GetItemsListDB = new Dictionary<ForwardStackItemTypes, Template>();
        foreach (var item in ItemsListDB) GetItemsListDB.Add(item.InteractableType, item.Prefab);
    }

    public GameObject SpawnPlayerObject() => PlayerObject.Instantiate(Vector3.Zero, Quaternion.Identity);
}
