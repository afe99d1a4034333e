/*
 * Builds the pieces of a tile map in code and registers a builder for each under a string name.
 * Tiles, grounds, fences and boards come from their own builders, while the pay pads for tiles and
 * for the demo zone share one generic builder, which differs only in the trigger component and pad
 * size. The demo zone is composite: it calls the board and pad builders directly and wires the
 * results to its own item. Materials are shared by name across pieces, and positions take y = 0 as
 * the walking surface.
 */
using System.Numerics;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The templates a tile map is built from: a tile with its walkable floor, the ground shown on an
/// unlocked tile, a fence for the map's edge, the price board, the unlock trigger, and a demo zone
/// item. Tiles are <see cref="TILE_SIZE"/> across; a map asset's spacing matches.
/// </summary>
public static class MapTemplates
{
    /// <summary>
    /// Floors, grounds and fences all scale from this, but the spacing in a map asset does not, so
    /// changing it alone leaves gaps or overlaps between tiles.
    /// </summary>
    public const float TILE_SIZE = 6f;
    public const string TILE = "MapTile";
    public const string GRASS = "MapGrass";
    public const string SAND = "MapSand";
    public const string BOUNDARY = "MapBoundary";
    public const string UNLOCK_BOARD = "MapUnlockBoard";
    public const string UNLOCK_TRIGGER = "MapUnlockTrigger";
    public const string DEMO_ZONE = "DemoZoneItem";
    /// <summary>The layer the player's interaction-zone branch listens to.</summary>
    public const int INTERACTION_LAYER = 30;
    /// <summary>Floors and fences: the layer the map's walkable surface is baked from (triggers stay off it).</summary>
    public const int GROUND_LAYER = 8;

    /// <summary>
    /// The two grounds share one builder, so each is wrapped in a lambda that supplies its name and
    /// colours.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(TILE, BuildTile);
        Templates.Register(GRASS, () => BuildGround(GRASS, new Color(0.49f, 0.78f, 0.36f), new Color(0.3f, 0.6f, 0.28f)));
        Templates.Register(SAND, () => BuildGround(SAND, new Color(0.93f, 0.84f, 0.6f), new Color(0.85f, 0.7f, 0.45f)));
        Templates.Register(BOUNDARY, BuildBoundary);
        Templates.Register(UNLOCK_BOARD, BuildBoard);
        Templates.Register(UNLOCK_TRIGGER, BuildTrigger);
        Templates.Register(DEMO_ZONE, BuildDemoZone);
    }

    /// <summary>
    /// The colour counts only when the name is not yet known: a later call with the same name and
    /// another colour gets the existing material unchanged. Give each new colour its own name.
    /// </summary>
    static Material Shared(string name, Color color)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        return m;
    }

    static GameObject BuildTile()
    {
        var go = new GameObject(TILE);
        var tile = go.AddComponent<MapTile>();
        // The floor is a child: hiding a tile switches its floor off, not the tile with its trigger.
        var floor = new GameObject("Floor") { layer = GROUND_LAYER };
        floor.transform.SetParent(go.transform, false);
        // Half the 0.2 thickness below the origin, so the top of the floor lies exactly at y = 0.
        floor.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(TILE_SIZE, 0.2f, TILE_SIZE);
        tile.ItemCollider = box;
        return go;
    }

    /// <summary>
    /// The top slab spans y -0.2 to 0, level with the tile's floor collider, and the rim continues
    /// from -0.2 down to -0.7, so the two meet without overlapping. The name prefixes the material
    /// names, which keeps the colours of grass and sand apart.
    /// </summary>
    static GameObject BuildGround(string name, Color top, Color edge)
    {
        var go = new GameObject(name);
        BattleLook.Part("Ground", go.transform, PrimitiveType.Cube, Shared(name + "Top", top),
            new Vector3(0f, -0.1f, 0f), new Vector3(TILE_SIZE, 0.2f, TILE_SIZE), shadows: false);
        BattleLook.Part("Rim", go.transform, PrimitiveType.Cube, Shared(name + "Rim", edge),
            new Vector3(0f, -0.45f, 0f), new Vector3(TILE_SIZE, 0.5f, TILE_SIZE), shadows: false);
        return go;
    }

    // A fence along the local x axis; the map maker turns it for the sides along z.
    static GameObject BuildBoundary()
    {
        var go = new GameObject(BOUNDARY) { layer = GROUND_LAYER };
        var wood = Shared("MapFence", new Color(0.72f, 0.5f, 0.32f));
        BattleLook.Part("Rail", go.transform, PrimitiveType.Cube, wood, new Vector3(0f, 0.45f, 0f), new Vector3(TILE_SIZE, 0.18f, 0.16f));
        // Posts stand 0.2 in from each end and evenly between: for a size of 6, x = -2.8, -0.93,
        // 0.93 and 2.8. The outer ones reach 2.91, inside the fence's half length of 3, so fences
        // in a row don't share space at the joint.
        for (int i = 0; i < 4; i++)
            BattleLook.Part("Post", go.transform, PrimitiveType.Cube, wood,
                new Vector3(-TILE_SIZE * 0.5f + 0.2f + i * (TILE_SIZE - 0.4f) / 3f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.22f));
        // One box covers the whole fence from y 0 to 1, taller than the 0.7 posts, so the gaps
        // between posts and rail are closed too.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(TILE_SIZE, 1f, 0.3f);
        return go;
    }

    static GameObject BuildBoard()
    {
        var canvas = UIFactory.CreateCanvas(UNLOCK_BOARD);
        canvas.renderMode = RenderMode.WorldSpace;
        var go = canvas.gameObject;
        // Layout is in canvas units, scaled to the world here: 300 by 140 becomes 3 by 1.4, half a
        // tile wide.
        go.transform.localScale = Vector3.One * 0.01f;
        go.GetComponent<RectTransform>().sizeDelta = new Vector2(300f, 140f);
        var plate = UIFactory.CreateImage("Plate", go.transform, new Color(0.15f, 0.17f, 0.25f, 0.85f), new Vector2(300f, 140f), Sprite.Builtin.RoundedRectangle);
        plate.raycastTarget = false;
        var coin = UIFactory.CreateImage("Coin", plate.transform, new Color(1f, 0.8f, 0.2f), new Vector2(80f, 80f), Sprite.Builtin.Circle);
        coin.raycastTarget = false;
        // The coin covers x -125 to -45 and the price's box, centred at 45, runs from -45 to 135,
        // so they touch without overlapping.
        coin.rectTransform.anchoredPosition = new Vector2(-85f, 0f);
        var text = UIFactory.CreateText("Cost", plate.transform, "0", 72f, new Vector2(180f, 120f), TextAnchor.MiddleCenter);
        text.rectTransform.anchoredPosition = new Vector2(45f, 0f);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;
        go.AddComponent<UnlockUI>().CoinText = text;
        return go;
    }

    static GameObject BuildTrigger() => BuildTriggerOf<MapTileUnlockTrigger>(UNLOCK_TRIGGER, 2.4f);

    /// <summary>A pad the player stands on to pay, seen by the player's interaction-zone branch.</summary>
    static GameObject BuildTriggerOf<T>(string name, float size) where T : IUnlockTrigger, new()
    {
        var go = new GameObject(name) { layer = INTERACTION_LAYER };
        var trigger = go.AddComponent<T>();
        // The pad is 0.06 thick and centred at 0.03, so it rests on the floor. Every pad uses the
        // one "MapUnlockPad" material, so recolouring it changes them all.
        BattleLook.Part("Pad", go.transform, PrimitiveType.Cube, Shared("MapUnlockPad", new Color(1f, 0.85f, 0.3f)),
            new Vector3(0f, 0.03f, 0f), new Vector3(size, 0.06f, size), shadows: false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(size, 1f, size);
        // The chain runs from the InteractionZoneTrigger on this object to the zone, and from the
        // zone to the trigger component of type T.
        var zone = go.AddComponent<UnlockTriggerZone>();
        zone.m_Trigger = trigger;
        go.AddComponent<InteractionZoneTrigger>().m_Zone = zone;
        return go;
    }

    static GameObject BuildDemoZone()
    {
        var go = new GameObject(DEMO_ZONE);
        var zone = go.AddComponent<DemoZoneItem>();
        var display = new GameObject("Display");
        display.transform.SetParent(go.transform, false);
        BattleLook.Part("Counter", display.transform, PrimitiveType.RoundedCube, Shared("MapStall", new Color(0.35f, 0.55f, 0.95f)),
            new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1f));
        BattleLook.Part("Awning", display.transform, PrimitiveType.Cube, Shared("MapAwning", new Color(0.95f, 0.35f, 0.35f)),
            new Vector3(0f, 1.8f, 0f), new Vector3(2.4f, 0.15f, 1.4f));
        zone.DisplayObject = display;
        // Item and collider refer to each other, so both links must be set.
        var colliderObject = new GameObject("ZoneCollider");
        colliderObject.transform.SetParent(go.transform, false);
        var box = colliderObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.5f, 1f, 2.5f);
        colliderObject.AddComponent<ZoneCollider>().m_ZoneItem = zone;
        zone.m_ZoneCollider = colliderObject.GetComponent<ZoneCollider>();

        var trigger = BuildTriggerOf<ZoneItemUnlockTrigger>("ZoneUnlockTrigger", 2f);
        trigger.transform.SetParent(go.transform, false);
        // In front of the stall: the pad covers z -2.8 to -0.8, clear of the counter, which ends
        // at -0.5, and still within a tile's half width of 3.
        trigger.transform.localPosition = new Vector3(0f, 0f, -1.8f);
        var sale = trigger.GetComponent<ZoneItemUnlockTrigger>();
        sale.ItemsToUnlock.Add(zone);
        // This board belongs to this zone alone. The trigger and the zone get the same UnlockUI,
        // so whichever of them writes the price, it shows on the one board above the pad.
        var board = BuildBoard();
        board.transform.SetParent(go.transform, false);
        board.transform.localPosition = new Vector3(0f, 1.6f, -1.8f);
        sale.UnlockUI = board.GetComponent<UnlockUI>();
        zone.UnlockTrigger = sale;
        zone.UnlockUI = sale.UnlockUI;
        return go;
    }
}
