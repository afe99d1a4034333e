/*
 * Shows or hides a tile's floor as its unlock state changes: the overridden callbacks run the base
 * behaviour first, then go through SetFloorActive. Available and unlocked tiles both get a floor;
 * hiding takes it away.
 */
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>One square of a tile map: walkable once it is shown, walled where the map ends.</summary>
public class MapTile : IUnlockItem
{
    [Serializable]
    public class Neighbour
    {
        public MapTile Left;
        public MapTile Right;
        public MapTile Up;
        public MapTile Down;
    }

    [Serializable]
    public class BoundaryRef
    {
        public GameObject LBoundary;
        public GameObject RBoundary;
        public GameObject UBoundary;
        public GameObject DBoundary;
    }

    public Collider ItemCollider;
    public Neighbour Neighbours = new();
    public BoundaryRef BoundaryRefs = new();

    public override void OnHidden()
    {
        base.OnHidden();
        SetFloorActive(false);
    }

    public override void OnUnlock()
    {
        base.OnUnlock();
        SetFloorActive(true);
    }

    public override void OnAvailable()
    {
        base.OnAvailable();
        SetFloorActive(true);
    }

    void SetFloorActive(bool active)
    {
        // Switches the collider's whole game object, so whatever else sits on or under it goes
        // too; a tile without a collider is skipped.
        if (ItemCollider != null) ItemCollider.gameObject.SetActive(active);
    }
}
