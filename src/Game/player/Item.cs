using System.Numerics;
using PaintArena.Engine;

/// <summary>Anything that can be carried on a pile or flown to a place.</summary>
public abstract class Item : Behaviour
{
    public enum Type
    {
        Derringer = 0,
        [ItemTypePoolId("Pistol")] Pistol = 1,
        [ItemTypePoolId("BlackMetal")] BlackMetal = 2,
        [ItemTypePoolId("MoneyBill")] MoneyBill = 3,
        Dagger = 4,
        CarryBag = 5,
        Blob = 6,
    }

    /// <summary>Seconds every fly-to move takes.</summary>
    public const float MOVE_TIME = 0.3f;
    /// <summary>How high the arc of the "with Y" moves rises above the midpoint.</summary>
    public const float ARC_HEIGHT = 1.5f;
    const int PATH_RESOLUTION = 10;

    public bool IsAvailableForPickup = true;
    public Transform m_MoveTargetParent;
    public Vector3 m_DestinationPoint;

    public abstract Type ItemType { get; }

    public virtual void ColorBlob(Color color) { }
    public virtual void PickupSquish() { }
    public virtual void OnHeadSquish() { }

    void Remember(Vector3 destinationPoint, Transform newParent)
    {
        m_DestinationPoint = destinationPoint;
        m_MoveTargetParent = newParent;
    }

    // The flights are fire-and-forget (nothing keeps the tweens), so their objects are reused.

    /// <summary>Flies in world space; the parent is remembered, not applied.</summary>
    public void MoveTo(Vector3 destinationPoint, Vector3 destinationRotation, Transform newParent, Action onMoveComplete = null)
    {
        Remember(destinationPoint, newParent);
        transform.SetParent(null, true);
        transform.DOMove(destinationPoint, MOVE_TIME).SetRecyclable().OnComplete(() => onMoveComplete?.Invoke());
        transform.DORotate(destinationRotation, MOVE_TIME).SetRecyclable();
    }

    /// <summary>Flies in an arc in world space, then hides the item (throwing a blob into a cannon).</summary>
    public void MoveToWithY(Vector3 destinationPoint, Vector3 destinationRotation, Transform newParent, Action onMoveComplete = null)
    {
        Remember(destinationPoint, newParent);
        transform.SetParent(null, true);
        Vector3 start = transform.position;
        var path = new[] { start, (start + destinationPoint) * 0.5f + Vector3.UnitY * ARC_HEIGHT, destinationPoint };
        transform.DOPath(path, MOVE_TIME, PathType.Linear, PathMode.Full3D, PATH_RESOLUTION).SetRecyclable().OnComplete(() =>
        {
            onMoveComplete?.Invoke();
            if (this != null) gameObject.SetActive(false);
        });
        transform.DORotate(destinationRotation, MOVE_TIME).SetRecyclable();
    }

    /// <summary>Attaches to the new parent and flies in its local space.</summary>
    public void LocalMoveTo(Vector3 destinationPoint, Vector3 destinationRotation, Transform newParent, Action onMoveComplete = null)
    {
        Remember(destinationPoint, newParent);
        transform.SetParent(newParent, true);
        transform.DOLocalMove(destinationPoint, MOVE_TIME).SetRecyclable().OnComplete(() => onMoveComplete?.Invoke());
        transform.DOLocalRotate(destinationRotation, MOVE_TIME).SetRecyclable();
    }

    /// <summary>Attaches to the new parent and flies in an arc in its local space, squashing on take-off and landing.</summary>
    public void LocalMoveToWithY(Vector3 destinationPoint, Vector3 destinationRotation, Transform newParent, Color blobColor, Action<Item> onMoveComplete = null)
    {
        Remember(destinationPoint, newParent);
        transform.SetParent(newParent, true);
        PickupSquish();
        Vector3 start = transform.localPosition;
        var path = new[] { start, (start + destinationPoint) * 0.5f + Vector3.UnitY * ARC_HEIGHT, destinationPoint };
        transform.DOLocalPath(path, MOVE_TIME, PathType.Linear, PathMode.Full3D, PATH_RESOLUTION).SetRecyclable().OnComplete(() =>
        {
            if (this == null) return;
            OnHeadSquish();
            ColorBlob(blobColor);
            onMoveComplete?.Invoke(this);
        });
        transform.DOLocalRotate(destinationRotation, MOVE_TIME).SetRecyclable();
    }
}

/// <summary>Names the object pool of an item type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ItemTypePoolId : Attribute
{
    public readonly string id;
    public ItemTypePoolId(string id) => this.id = id;
    public string PoolId => id;
}

public static class ItemTypeExtentions
{
    /// <summary>The pool name of an item type: its mark's id, or else its own name.</summary>
    public static string PoolId(this Item.Type itemType)
    {
        string name = itemType.ToString();
        var field = typeof(Item.Type).GetField(name);
        var mark = field != null ? (ItemTypePoolId)Attribute.GetCustomAttribute(field, typeof(ItemTypePoolId)) : null;
        return mark != null ? mark.id : name;
    }
}

/// <summary>Orders items by their objects' identity numbers.</summary>
public sealed class ItemCompararer : IComparer<Item>
{
    public int Compare(Item x, Item y) => x.gameObject.GetInstanceID().CompareTo(y.gameObject.GetInstanceID());
}
