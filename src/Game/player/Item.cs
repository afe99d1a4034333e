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

    int m_Identity;

    /// <summary>What orders a pile: the object's identity number, or a newer one once the item was
    /// taken from a pool and placed again, so that it ranks as a new item.</summary>
    public int Identity => m_Identity != 0 ? m_Identity : gameObject.GetInstanceID();

    public void RenewIdentity() => m_Identity = EngineObject.NewIdentity();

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
        var flight = transform.DOPath(Arc(transform.position, destinationPoint), MOVE_TIME, PathType.Linear, PathMode.Full3D, PATH_RESOLUTION).SetRecyclable();
        if (m_ThrowInFlight)
            LandThrowOnItsOwn(flight, onMoveComplete);
        else
        {
            m_ThrowInFlight = true;
            m_OnThrown = onMoveComplete;
            flight.OnComplete(s_ThrowLanded, this);
        }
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
        var flight = transform.DOLocalPath(Arc(transform.localPosition, destinationPoint), MOVE_TIME, PathType.Linear, PathMode.Full3D, PATH_RESOLUTION).SetRecyclable();
        if (m_ArcInFlight)
            LandArcOnItsOwn(flight, blobColor, onMoveComplete);
        else
        {
            m_ArcInFlight = true;
            m_ArcColor = blobColor;
            m_OnArcLanded = onMoveComplete;
            flight.OnComplete(s_ArcLanded, this);
        }
        transform.DOLocalRotate(destinationRotation, MOVE_TIME).SetRecyclable();
    }

    // Items fly while the game plays, and a fresh closure per flight is garbage per pick. A flight's
    // landing is a static callback given the item, with what it needs kept here; a second flight of
    // the same kind while one is still in the air (rare) keeps its own closure, so each lands with its own.
    static readonly Action<object> s_ArcLanded = static o => ((Item)o).OnArcLanded();
    static readonly Action<object> s_ThrowLanded = static o => ((Item)o).OnThrowLanded();
    [ThreadStatic] static Vector3[] t_Arc;

    bool m_ArcInFlight, m_ThrowInFlight;
    Color m_ArcColor;
    Action<Item> m_OnArcLanded;
    Action m_OnThrown;

    /// <summary>Start, a point <see cref="ARC_HEIGHT"/> above the midpoint, end (the path copies it).</summary>
    static Vector3[] Arc(Vector3 start, Vector3 end)
    {
        var path = t_Arc ??= new Vector3[3];
        path[0] = start;
        path[1] = (start + end) * 0.5f + Vector3.UnitY * ARC_HEIGHT;
        path[2] = end;
        return path;
    }

    // Closures live in methods of their own: a captured parameter makes its closure object on entry
    // to the method that holds it, whether the closure is made or not.
    void LandArcOnItsOwn(Tween flight, Color blobColor, Action<Item> onMoveComplete)
        => flight.OnComplete(() => ArcLanded(blobColor, onMoveComplete));

    void LandThrowOnItsOwn(Tween flight, Action onMoveComplete)
        => flight.OnComplete(() => Thrown(onMoveComplete));

    void OnArcLanded()
    {
        var done = m_OnArcLanded;
        m_OnArcLanded = null;
        m_ArcInFlight = false;
        ArcLanded(m_ArcColor, done);
    }

    void ArcLanded(Color blobColor, Action<Item> onMoveComplete)
    {
        if (this == null) return;
        OnHeadSquish();
        ColorBlob(blobColor);
        onMoveComplete?.Invoke(this);
    }

    void OnThrowLanded()
    {
        var done = m_OnThrown;
        m_OnThrown = null;
        m_ThrowInFlight = false;
        Thrown(done);
    }

    void Thrown(Action onMoveComplete)
    {
        onMoveComplete?.Invoke();
        if (this == null) return;
        gameObject.SetActive(false);
        OnThrown();
    }

    /// <summary>The item was thrown to its place and hidden.</summary>
    protected virtual void OnThrown() { }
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

/// <summary>Orders items by their identity numbers (<see cref="Item.Identity"/>).</summary>
public sealed class ItemCompararer : IComparer<Item>
{
    public int Compare(Item x, Item y) => x.Identity.CompareTo(y.Identity);
}
