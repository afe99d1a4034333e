/*
 * Registers the plots that can be bought in the idle-arcade world, each as a factory under its own
 * key. The factories all go through Zone, which assembles the same skeleton and takes only the
 * name, price, floor colour and content builder from the caller. The skeleton keeps the opened
 * look under one child and the price board under another, and hands both to the DefaultZone on the
 * root, with a trigger child pointing back at that zone. Paying and opening are left to those
 * components; the code here only builds and connects. Materials are shared by name between plots.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The zones of the idle-arcade world. Each is a square plot: a price pad with a board while it
/// waits to be paid for, its content once it is open, and a trigger over the plot for the player.
/// </summary>
public static class IdleZoneTemplates
{
    /// <summary>
    /// Each key is also the name of the plot's root object and the start of its floor material's
    /// name, so plots with different floor colours need different keys.
    /// </summary>
    public const string COUNTER = "IdleZone.Counter";
    public const string GARDEN = "IdleZone.Garden";
    public const string FOUNTAIN = "IdleZone.Fountain";
    public const int ZONE_TRIGGER_LAYER = 28;
    /// <summary>
    /// Side of the square plot. The floor, outline, pad and trigger are worked out from it, but the
    /// contents and the price board use fixed positions and would have to be adjusted by hand.
    /// </summary>
    public const float PLOT = 6f;

    /// <summary>Authored prices, in coins.</summary>
    public static int CounterPrice = 40, GardenPrice = 100, FountainPrice = 200;

    internal static void RegisterTemplates()
    {
        // The price is read inside the lambda, so it is the value at the time the factory runs
        // that counts, not the one at registration.
        Templates.Register(COUNTER, () => Zone(COUNTER, CounterPrice, new Color(0.96f, 0.82f, 0.62f), CounterContent));
        Templates.Register(GARDEN, () => Zone(GARDEN, GardenPrice, new Color(0.55f, 0.82f, 0.45f), GardenContent));
        Templates.Register(FOUNTAIN, () => Zone(FOUNTAIN, FountainPrice, new Color(0.82f, 0.84f, 0.9f), FountainContent));
    }

    /// <summary>
    /// The colour matters only for the first call with a given name. Later calls get the existing
    /// material back unchanged, whatever colour they pass.
    /// </summary>
    static Material Shared(string name, Color color)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        return m;
    }

    static GameObject Zone(string name, int price, Color floor, Action<Transform> content)
    {
        var root = new GameObject(name);
        var zone = root.AddComponent<DefaultZone>();
        zone.m_StateConfigSO = StateConfigAssets.For<IZone>();

        var display = new GameObject("Display");
        display.transform.SetParent(root.transform, false);
        // At 5.8 wide the floor leaves a gap of 0.2 between plots that stand side by side.
        BattleLook.Part("Floor", display.transform, PrimitiveType.Cube, Shared(name + ".Floor", floor),
            new Vector3(0f, 0.02f, 0f), new Vector3(PLOT - 0.2f, 0.04f, PLOT - 0.2f), shadows: false);
        // The content goes under the same object as the floor because that object is the tween
        // target below; anything placed outside it would not move with the opened plot.
        content(display.transform);
        var pop = display.AddComponent<ZoneDisplay>();
        pop.m_TweenTarget = display.transform;
        pop.m_TweenTime = 0.45f;
        zone.ZoneDisplay = pop;

        // Hung on the root beside Display, not inside it, so the display's tween leaves the board
        // alone.
        zone.ZoneUnlockUI = Board(root.transform, price);

        // A child of its own lets the trigger have its layer without changing the root's. The box
        // is 5 by 5, so it begins half a unit inside the plot's edge, and its centre at 0.5 rests
        // it on the floor.
        var trigger = new GameObject("ZoneTrigger") { layer = ZONE_TRIGGER_LAYER };
        trigger.transform.SetParent(root.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(PLOT - 1f, 1f, PLOT - 1f);
        trigger.AddComponent<ZoneTrigger>().m_Zone = zone;
        return root;
    }

    /// <summary>A dashed outline of the plot and a tilted board with a coin and the price left.</summary>
    static ZoneUnlockUI Board(Transform parent, int price)
    {
        var board = new GameObject("Board");
        board.transform.SetParent(parent, false);
        var edge = Shared("IdleZone.Edge", new Color(1f, 1f, 1f));
        const int DASHES = 5;
        // With a plot of 6 the outline is 5 long: half is 2.5, and each dash fills 0.6 of its
        // one-unit cell, leaving gaps of 0.4.
        float half = (PLOT - 1f) / 2f, dash = (PLOT - 1f) / DASHES * 0.6f;
        for (int i = 0; i < DASHES; i++)
        {
            // The added 0.5 picks the middle of the cell, giving -2, -1, 0, 1 and 2. Each pass
            // then lays one dash on each of the four sides.
            float at = -half + (i + 0.5f) * (PLOT - 1f) / DASHES;
            BattleLook.Part("Dash", board.transform, PrimitiveType.Cube, edge, new Vector3(at, 0.03f, half), new Vector3(dash, 0.05f, 0.18f), shadows: false);
            BattleLook.Part("Dash", board.transform, PrimitiveType.Cube, edge, new Vector3(at, 0.03f, -half), new Vector3(dash, 0.05f, 0.18f), shadows: false);
            BattleLook.Part("Dash", board.transform, PrimitiveType.Cube, edge, new Vector3(half, 0.03f, at), new Vector3(0.18f, 0.05f, dash), shadows: false);
            BattleLook.Part("Dash", board.transform, PrimitiveType.Cube, edge, new Vector3(-half, 0.03f, at), new Vector3(0.18f, 0.05f, dash), shadows: false);
        }
        // Half its width is 2.4 and the dashes' inner edge is at 2.5 - 0.09 = 2.41, so pad and
        // outline do not overlap.
        BattleLook.Part("Pad", board.transform, PrimitiveType.Cube, Shared("IdleZone.Pad", new Color(0.36f, 0.4f, 0.5f)),
            new Vector3(0f, 0.015f, 0f), new Vector3(PLOT - 1.2f, 0.02f, PLOT - 1.2f), shadows: false);

        var canvas = UIFactory.CreateCanvas("PriceBoard");
        canvas.renderMode = RenderMode.WorldSpace;
        var go = canvas.gameObject;
        go.transform.SetParent(board.transform, false);
        // The dashes reach up to 0.055, so 0.1 keeps the board clear of them. The turn below lays
        // it flat, to be read from above.
        go.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        go.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // Brings canvas units down to world size: 320 by 150 becomes 3.84 by 1.8, which fits
        // inside the outline.
        go.transform.localScale = Vector3.One * 0.012f;
        go.GetComponent<RectTransform>().sizeDelta = new Vector2(320f, 150f);
        var plate = UIFactory.CreateImage("Plate", go.transform, new Color(0.15f, 0.17f, 0.25f, 0.9f), new Vector2(320f, 150f), Sprite.Builtin.RoundedRectangle);
        plate.raycastTarget = false;
        var coin = UIFactory.CreateImage("Coin", plate.transform, new Color(1f, 0.8f, 0.2f), new Vector2(90f, 90f), Sprite.Builtin.Circle);
        coin.raycastTarget = false;
        // The coin covers -135 to -45 and the price text, 190 wide around 50, starts at -45, so
        // the two meet without overlapping.
        coin.rectTransform.anchoredPosition = new Vector2(-90f, 0f);
        var text = UIFactory.CreateText("Price", plate.transform, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 80f,
            new Vector2(190f, 130f), TextAnchor.MiddleCenter);
        text.rectTransform.anchoredPosition = new Vector2(50f, 0f);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;

        var ui = board.AddComponent<ZoneUnlockUI>();
        // The same price that was written into the text above, so the board and the value to be
        // paid start out equal.
        ui.BaseUnlockValue = price;
        ui.CoinText = text;
        return ui;
    }

    static void CounterContent(Transform display)
        => CustomerTemplates.Counter.Instantiate(new Vector3(0f, 0f, 0.6f), Quaternion.Identity, display);

    static void GardenContent(Transform display)
    {
        var trunk = Shared("IdleZone.Trunk", new Color(0.55f, 0.36f, 0.22f));
        var crown = Shared("IdleZone.Crown", new Color(0.28f, 0.66f, 0.32f));
        var flower = Shared("IdleZone.Flower", new Color(1f, 0.45f, 0.6f));
        var spots = new[] { new Vector3(-1.6f, 0, -1.4f), new Vector3(1.5f, 0, -1.1f), new Vector3(-0.9f, 0, 1.6f), new Vector3(1.4f, 0, 1.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            // Even trees are 1.2 tall and odd ones 1.5. A cylinder is two units high at scale 1,
            // so half the height serves both as its scale and as the centre that puts its foot on
            // the ground.
            float h = 1.2f + 0.3f * (i % 2);
            BattleLook.Part("Trunk", display, PrimitiveType.Cylinder, trunk, spots[i] + new Vector3(0, h / 2f, 0), new Vector3(0.3f, h / 2f, 0.3f));
            // The sphere's radius is 0.7 and its centre is 0.5 above the trunk, so it sinks 0.2
            // over the trunk's top and no gap shows.
            var top = BattleLook.Part("Crown", display, PrimitiveType.Sphere, crown, spots[i] + new Vector3(0, h + 0.5f, 0), new Vector3(1.4f));
            var sway = top.gameObject.AddComponent<Pulse>();
            sway.scaleUpTo = new Vector2(1.06f, 1.06f);
            // Each tree is 0.2 slower than the one before, from 0.9 to 1.5, so they do not swell
            // in step.
            sway.scaleUpTime = 0.9f + 0.2f * i;
            sway.scaleDownTime = 0.9f + 0.2f * i;
        }
        // The flowers run in a row from x -1.8 to 1.7, and the remainder shifts them by 0, 0.1 or
        // 0.2 in depth so the row is not quite straight.
        for (int i = 0; i < 6; i++)
            BattleLook.Part("Flower", display, PrimitiveType.Sphere, flower, new Vector3(-1.8f + 0.7f * i, 0.15f, 0.1f * (i % 3)), new Vector3(0.3f), shadows: false);
    }

    static void FountainContent(Transform display)
    {
        var stone = Shared("IdleZone.Stone", new Color(0.9f, 0.9f, 0.94f));
        var water = Shared("IdleZone.Water", new Color(0.35f, 0.7f, 0.98f));
        BattleLook.Part("Basin", display, PrimitiveType.Cylinder, stone, new Vector3(0, 0.3f, 0), new Vector3(3.6f, 0.3f, 3.6f));
        // The basin is a solid cylinder with its top at 0.6. The water spans 0.54 to 0.62, so only
        // its upper 0.02 shows; set any lower it would vanish inside the stone.
        BattleLook.Part("Water", display, PrimitiveType.Cylinder, water, new Vector3(0, 0.58f, 0), new Vector3(3.2f, 0.04f, 3.2f), shadows: false);
        // Runs from 0.3, inside the basin, up to 1.9, where the spout's sphere, reaching down to
        // 1.65, hides its end.
        BattleLook.Part("Pillar", display, PrimitiveType.Cylinder, stone, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.8f, 0.5f));
        var spout = BattleLook.Part("Spout", display, PrimitiveType.Sphere, water, new Vector3(0, 2.1f, 0), new Vector3(0.9f), shadows: false);
        var bob = spout.gameObject.AddComponent<Pulse>();
        bob.scaleUpTo = new Vector2(1.25f, 1.25f);
        bob.scaleUpTime = 0.5f;
        bob.scaleDownTime = 0.5f;
        // A plain cube tipped by 45 degrees about two axes, so that it shows its corners as it
        // turns.
        var star = BattleLook.Part("Star", display, PrimitiveType.Cube, Shared("IdleZone.Gold", new Color(1f, 0.8f, 0.25f)),
            new Vector3(0, 2.9f, 0), new Vector3(0.45f), new Vector3(45f, 0f, 45f));
        star.gameObject.AddComponent<RotateTransform>().m_RotationSpeed = 90f;
    }
}
