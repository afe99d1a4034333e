using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Puts the equipped shop item on a character: the hat sits on its head and moves with its body.</summary>
public static class PlayerOutfit
{
    public const string OUTFIT_NAME = "Outfit";

    /// <summary>Dresses <paramref name="character"/> in the equipped item, if any; returns the worn copy.</summary>
    public static GameObject Dress(GameObject character)
    {
        if (!InventoryController.HasInstance) return null;
        var template = InventoryController.Instance.CurrentItem?.ModelTemplate;
        var head = FindDeep(character.transform, "Head");
        if (template == null || head == null) return null;
        // Beside the head, not under it: the head is scaled, the hats are made at full size.
        var hat = template.Instantiate(head.parent);
        hat.name = OUTFIT_NAME;
        hat.transform.localPosition = head.localPosition;
        hat.transform.localRotation = head.localRotation;
        return hat;
    }

    static Transform FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name == name) return child;
            var deeper = FindDeep(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
