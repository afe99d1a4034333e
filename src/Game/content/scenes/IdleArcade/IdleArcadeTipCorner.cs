/*
 * Sets up the shop floor's tip shelf and staff desk and joins each to a floor pad that reports to
 * its interaction zone. RegisterTemplates must have run before Build, which fetches the coin
 * template by its key for the shelf. Build also makes the staff popup on a canvas of its own and
 * an inactive zoom object, whose transform it returns to the scene. Stepping on the desk's pad
 * passes that object to the panel, and the scene's camera glides to it for as long as it is
 * active.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// A corner of the shop floor: the tip shelf customers leave bills on, and the manager's desk,
/// whose pad zooms the camera onto the shelf and opens a list that buys bigger tips.
/// </summary>
static class IdleArcadeTipCorner
{
    public const string COIN_TEMPLATE = "IdleArcade.TipCoin";
    /// <summary>
    /// A layer index, not a mask; a mask for it would be 1 &lt;&lt; 30.
    /// </summary>
    public const int INTERACTION_ZONE_LAYER = 30;
    static readonly Vector3 s_ShelfAt = new(12.5f, 0f, 3f), s_DeskAt = new(12.5f, 0f, -3f);

    internal static void RegisterTemplates() => Templates.Register(COIN_TEMPLATE, () =>
    {
        var coin = new GameObject("TipCoin");
        // A cylinder's axis points up, so the quarter turn about X stands the coin on its edge
        // with its face along Z.
        BattleLook.Part("Coin", coin.transform, PrimitiveType.Cylinder, Gold(), Vector3.Zero, new Vector3(0.45f, 0.05f, 0.45f), new Vector3(90f, 0f, 0f), shadows: false);
        var effect = coin.AddComponent<CollectEffect>();
        // The height range starts at 1 while the sideways range is even around zero, so offsets
        // within these bounds lie above the starting point.
        effect.m_RandomPosExtentsMin = new Vector3(-0.8f, 1f, -0.8f);
        effect.m_RandomPosExtentsMax = new Vector3(0.8f, 2f, 0.8f);
        effect.m_Effect1TweenTime = 0.3f;
        effect.m_MoveSpeed = 6f;
        effect.m_Acceleration = 40f;
        return coin;
    });

    static Material Gold()
    {
        var m = Materials.Get("TipCoin");
        m.color = new Color(1f, 0.8f, 0.2f);
        return m;
    }

    /// <summary>Builds the corner; returns the zoom view the camera moves to while the staff list is open.</summary>
    public static Transform Build()
    {
        var shelf = new GameObject("TipShelf");
        shelf.transform.position = s_ShelfAt;
        // Turns local +Z to world -X, towards the middle of the floor. The tip pad at local z 1.3
        // therefore lands at x = 12.5 - 1.3 = 11.2.
        shelf.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        var wood = Materials.Get("TipShelf.Wood");
        wood.color = new Color(0.62f, 0.42f, 0.26f);
        BattleLook.Part("Board", shelf.transform, PrimitiveType.Cube, wood, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 0.08f, 0.7f));
        BattleLook.Part("Top", shelf.transform, PrimitiveType.Cube, wood, new Vector3(0f, 1.1f, 0f), new Vector3(2.4f, 0.08f, 0.7f));
        // Half the board is 1.2, and a leg 0.1 wide centred at 1.15 ends exactly there, flush with
        // the board's side.
        foreach (float x in new[] { -1.15f, 1.15f })
            BattleLook.Part("Leg", shelf.transform, PrimitiveType.Cube, wood, new Vector3(x, 0.55f, 0f), new Vector3(0.1f, 1.1f, 0.7f));
        var stock = shelf.AddComponent<StockingSystem>();
        stock.m_StockingOriginTransform = shelf.transform;
        stock.m_ItemLocalRotation = new Vector3(0f, 0f, 0f);
        // Six places, the lower row filled into the list first. The boards' upper faces are at
        // 0.54 and 1.14, so each point floats 0.04 above its board.
        foreach (float y in new[] { 0.58f, 1.18f })
            foreach (float x in new[] { -0.75f, 0f, 0.75f })
                stock.m_StockingPoints.Add(new Vector3(x, y, 0f));
        var tips = shelf.AddComponent<TipShelf>();
        tips.m_Stock = stock;
        tips.m_CoinEffect = Templates.Get(COIN_TEMPLATE);
        Pad("TipZone", shelf.transform, new Vector3(0f, 0.5f, 1.3f), tips);
        Sign(shelf.transform, "TIPS", new Vector3(0f, 1.9f, 0f));

        var desk = new GameObject("ManagerDesk");
        desk.transform.position = s_DeskAt;
        desk.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        var top = Materials.Get("ManagerDesk");
        top.color = new Color(0.35f, 0.42f, 0.7f);
        // The collider is not a trigger, unlike the pads' boxes, so the desk is a solid obstacle.
        BattleLook.Part("Desk", desk.transform, PrimitiveType.Cube, top, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.7f)).gameObject.AddComponent<BoxCollider>();
        Sign(desk.transform, "STAFF", new Vector3(0f, 1.5f, 0f));

        // The zoom view onto the shelf, on while the desk's list is open.
        var zoom = new GameObject("ShelfZoomCamera");
        zoom.transform.position = s_ShelfAt + new Vector3(-6f, 5f, -3f);
        // The direction is taken from the object's own position, so the position has to be set
        // first. It aims 0.8 above the shelf's foot, between the two boards.
        zoom.transform.rotation = Quaternion.LookRotation(s_ShelfAt + new Vector3(0f, 0.8f, 0f) - zoom.transform.position, Vector3.UnitY);
        // Being active is the signal the scene's camera reads, so this must start off or the view
        // would open on the shelf instead of the player.
        zoom.SetActive(false);

        var panelCanvas = UIFactory.CreateCanvas("StaffCanvas", UpgradeContent.CanvasOrder);
        var host = UIFactory.CreateRect("StaffUpgrades", panelCanvas.transform);
        host.Stretch();
        var panel = host.gameObject.AddComponent<UpgradePanelManager>();
        panel.m_UpgradablesToDisplay.Add(new UpgradePanelManager.Config { Icon = Sprite.Builtin.Circle, Title = "Bigger tips", Upgradable = Upgradable.CASHIER });
        // The popup is given the number of entries, so they have to be added to the panel before
        // this call. Its root comes back through the out parameter and is what gets shown and
        // hidden; the panel's own object stays active.
        panel.m_ItemContentParent = UpgradeContent.Popup(host.transform, panel.HandleCloseBtnClick, out var root, out _, panel.m_UpgradablesToDisplay.Count).transform;
        panel.m_PopupParent = root;
        panel.m_ItemTemplate = UpgradeContent.ItemTemplate;
        root.SetActive(false);

        var staff = desk.AddComponent<StaffDesk>();
        staff.m_Panel = panel;
        staff.m_ZoomCamera = zoom;
        Pad("StaffZone", desk.transform, new Vector3(0f, 0.5f, 1.2f), staff);
        return zoom.transform;
    }

    /// <summary>A flat marker on the floor over an interaction-zone trigger that feeds <paramref name="zone"/>.</summary>
    static void Pad(string name, Transform parent, Vector3 at, IInteractionZone zone)
    {
        var go = new GameObject(name) { layer = INTERACTION_ZONE_LAYER };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        // The box is 1 high around the pad's centre, and callers place that centre at 0.5, so it
        // stands on the floor. It reaches 0.1 past the visible mark on each side.
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 1f, 1.4f);
        go.AddComponent<InteractionZoneTrigger>().m_Zone = zone;
        var mat = Materials.Get("TipCorner.Pad");
        mat.color = new Color(1f, 0.85f, 0.3f);
        // Lowered from the pad's centre to 0.5 - 0.48 = 0.02, just above the floor; a different
        // height passed in by a caller would lift or sink the mark.
        BattleLook.Part("Mark", go.transform, PrimitiveType.Cube, mat, new Vector3(0f, -0.48f, 0f), new Vector3(1.8f, 0.02f, 1.2f), shadows: false);
    }

    static void Sign(Transform parent, string text, Vector3 at)
    {
        var go = DemoLook.Board("Sign", parent, at, new Vector2(240f, 80f), 0.01f);
        var plate = UIFactory.CreateImage("Plate", go.transform, new Color(0.15f, 0.17f, 0.25f, 0.9f), new Vector2(240f, 80f), Sprite.Builtin.RoundedRectangle);
        plate.raycastTarget = false;
        var label = UIFactory.CreateText("Text", plate.transform, text, 52f, new Vector2(240f, 80f), TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
    }

    /// <summary>The manager's desk: the main player stepping onto its pad opens the staff list.</summary>
    internal sealed class StaffDesk : IInteractionZone
    {
        public UpgradePanelManager m_Panel;
        public GameObject m_ZoomCamera;

        public override void StartInteraction()
        {
            // The popup root's own active flag tells whether the list is open, so stepping on the
            // pad again does not show it a second time.
            if (!m_Panel.m_PopupParent.activeSelf) m_Panel.ShowPopup(m_ZoomCamera);
        }

        /// <summary>
        /// Leaving the pad does not close the list; the close button wired in Build goes to the
        /// panel instead.
        /// </summary>
        public override void StopInteraction() { }
    }
}
