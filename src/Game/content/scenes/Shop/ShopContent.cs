/*
 * Builds the shop scene in code and registers the templates it is made from. The scene first
 * secures the inventory controller, which loads the catalogue, then Build sets up the 3D stage and
 * lays the screen over it, or a closed notice if there is nothing to sell. BuildScreen creates the
 * canvas and fills the fields of an InventoryBuilder with the stand, buttons, texts and templates;
 * the buttons call back into that builder. The stage's framing component is completed last,
 * because it needs rectangles from the screen.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;
using static PaintArena.Game.ScreenStyle;

namespace PaintArena.Game.Content;

/// <summary>
/// The shop scene: a bust on a turning display stand wearing the selected hat, the coin balance,
/// the tabs and item pages built from the catalogue, buy / equip / free-coins buttons, and the way
/// back to the battle. Also keeps the inventory controller alive from the first scene that needs
/// it (the battle's player template wears its equipped hat).
/// </summary>
public static class ShopContent
{
    public const string ControllerTemplate = "InventoryController";
    public const string TabButtonTemplate = "ShopTabButton";
    public const string ItemButtonTemplate = "ShopItemButton";
    public const string PageTemplate = "ShopPage";
    public const string BuyButtonName = "BuyButton";
    public const string EquipButtonName = "EquipButton";
    public const string FreeButtonName = "FreeCoinsButton";
    public const string BackButtonName = "BackButton";

    /// <summary>Coins the free-coins button pays after its ad.</summary>
    public static int FreeCoinsValue = 200;

    static readonly Color Gold = new(1f, 0.8f, 0.18f);
    static readonly Color Green = new(0.3f, 0.8f, 0.42f);
    static readonly Color Ink = new(0.12f, 0.13f, 0.22f);
    /// <summary>A price the balance does not pay, on a white card.</summary>
    static readonly Color ShortPrice = new(0.86f, 0.16f, 0.16f);
    static readonly Color AdPurple = new(0.55f, 0.3f, 0.95f);

    /// <summary>
    /// Registration stores builder methods under their keys; the objects are made when a template
    /// or the scene is asked for.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Templates.Register(ControllerTemplate, BuildController);
        Templates.Register(TabButtonTemplate, BuildTabButton);
        Templates.Register(ItemButtonTemplate, BuildItemButton);
        Templates.Register(PageTemplate, BuildPage);
        SceneContent.Add(SceneContent.Shop, BuildScene);
    }

    /// <summary>The shop scene, in build order.</summary>
    static void BuildScene()
    {
        // The controller comes first because it holds the inventory that the second step draws.
        // Build asks for it again and gets the same one.
        SceneContent.Part(SceneContent.Shop, "Inventory", () => EnsureController());
        SceneContent.Part(SceneContent.Shop, "Shop", () => Build());
    }

    /// <summary>The inventory controller, made from its template on first need; it then lives across scenes.</summary>
    public static InventoryController EnsureController()
    {
        // Three cases in order: a registered controller, one that exists but has not woken, and
        // none at all. Leaving out the middle one would make a second controller when this is
        // called twice during one scene build.
        if (InventoryController.HasInstance) return InventoryController.Instance;
        // One made earlier in this scene's build is not awake (registered) yet.
        var unwoken = EngineObject.FindObjectOfType<InventoryController>(true);
        if (unwoken != null) return unwoken;
        return Templates.Get(ControllerTemplate).Instantiate().GetComponent<InventoryController>();
    }

    static GameObject BuildController()
    {
        var go = new GameObject("InventoryController");
        var controller = go.AddComponent<InventoryController>();
        controller.m_InitOnAwake = true;
        // A faulty catalogue must not stop whatever scene needed the controller, so an
        // AssetException is logged and an empty inventory takes its place; Build then shows the
        // closed notice. Other exceptions pass through.
        try { controller.m_Inventory = ShopCatalogue.Load(); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " The shop has nothing to sell.");
            controller.m_Inventory = new Inventory();
        }
        return go;
    }

    // ---- the scene ----------------------------------------------------------------------

    public static InventoryBuilder Build()
    {
        // Returns the screen's builder, or null when there is nothing to sell, so callers have to
        // check the result.
        var controller = EnsureController();
        // The screen the UI manager is showing would otherwise stay up with the shop. Without an
        // SDK instance or a UI manager there is nothing to hide and the shop still builds.
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<UIManager>(out var ui))
            ui.HideCanvasScreen(ui.CurrentScreenType);
        var stand = BuildStage();
        // Load refuses a file without collections, so an empty list here usually means that
        // BuildController fell back after an error. The stage already exists at this point, which
        // gives the notice a camera and a background.
        if (controller.Inventory == null || controller.Inventory.m_InventoryCollections.Count == 0)
        {
            BuildEmptyNotice();
            return null;
        }
        return BuildScreen(controller.Inventory, stand);
    }

    /// <summary>
    /// Makes the camera, light, floor and pedestal, and returns the transform that displayed items
    /// hang on. The nesting is mount, stand, holder: the mount carries the counter-tilt, so the
    /// stand's own rotation stays free for what turns and tilts it.
    /// </summary>
    static Transform BuildStage()
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.36f, 0.5f, 0.85f);
        main.transform.position = new Vector3(0f, 1.9f, -4.6f);
        main.transform.LookAt(new Vector3(0f, 0.25f, 0f));

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(40f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.92f);

        // Wide enough that its far edge stays under the header when a tall hat widens the view.
        var floor = BattleLook.Part("Floor", null, PrimitiveType.Plane, Shared("ShopFloor", new Color(0.42f, 0.58f, 0.92f)),
            Vector3.Zero, new Vector3(12f, 1f, 12f), shadows: false);
        floor.gameObject.AddComponent<BoxCollider>().size = new Vector3(10f, 0.01f, 10f);
        BattleLook.Part("Pedestal", null, PrimitiveType.Cylinder, Shared("ShopPedestal", new Color(0.98f, 0.98f, 1f)),
            new Vector3(0f, 0.13f, 0f), new Vector3(0.8f, 0.13f, 0.8f));
        // The trim is centred just above the pedestal's middle height plus its half height (0.13 +
        // 0.13 = 0.26) and is slightly wider, 0.84 against 0.8, so it shows as a rim around the
        // top.
        BattleLook.Part("PedestalTrim", null, PrimitiveType.Cylinder, Shared("ShopTrim", Gold),
            new Vector3(0f, 0.27f, 0f), new Vector3(0.84f, 0.015f, 0.84f), shadows: false);

        // The stand tilts what it shows (see InventoryBuilder.STAND_TILT); its mount tilts back
        // by the same angle so the bust stands upright on the pedestal.
        var mount = BattleLook.Empty("StandMount", null, new Vector3(0f, 0.78f, 0f));
        mount.localRotation = Quaternion.Euler(-InventoryBuilder.STAND_TILT, 0f, 0f);
        var stand = BattleLook.Empty("DisplayStand", mount, Vector3.Zero);
        var holder = BattleLook.Empty("Holder", stand, Vector3.Zero);
        var spin = stand.gameObject.AddComponent<ShowcaseSpin>();
        spin.m_Holder = holder;
        // Only the target is known now; BuildScreen fills in the catalogue, title and button
        // rectangles. With the closed notice they stay unset.
        main.AddComponent<ShopStageFraming>().m_Target = stand;
        return stand;
    }

    /// <summary>
    /// Finds a material by name or makes it. The colour counts on the first call only, so a rebuilt
    /// scene reuses the material as it is, and two colours need two names.
    /// </summary>
    static Material Shared(string name, Color color)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        return m;
    }

    /// <summary>
    /// Creates the whole screen and connects it to one InventoryBuilder. Tabs, item buttons and
    /// pages are not made here; the builder receives their templates and the parents to put them
    /// under.
    /// </summary>
    static InventoryBuilder BuildScreen(Inventory inventory, Transform stand)
    {
        var rt = Runtime.Current;
        // The wiring below runs between BeginBuild and EndBuild, so it is one build step in which
        // the builder's fields are filled one after another. Keep new wiring inside the pair.
        rt.BeginBuild();
        try
        {
            var canvas = UIFactory.CreateCanvas("ShopCanvas", 20);
            var c = canvas.transform;
            var builder = canvas.gameObject.AddComponent<InventoryBuilder>();
            builder.m_Inventory = inventory;
            // Each key was registered in Register with the matching builder method, and that
            // method puts on the component this screen relies on.
            builder.m_TabButtonTemplate = Templates.Get(TabButtonTemplate);
            builder.m_ItemButtonTemplate = Templates.Get(ItemButtonTemplate);
            builder.m_PanelTemplate = Templates.Get(PageTemplate);
            builder.m_3DObjectPlaceholderTransform = stand;

            // On a compact (landscape, square) window the catalogue takes the right side and the stand,
            // its item's name and the buy and free-coins buttons share the left (see ShopStageFraming).
            var title = Label("Title", c, "SHOP", 120f, new Vector2(600, 140), new Vector2(0.5f, 1f), new Vector2(0, -40), Gold);
            title.outlineWidth = 9f;
            title.rectTransform.CompactShift(new Vector2(0, 10), 0.8f);
            builder.m_ItemTitle = Label("ItemTitle", c, "", 64f, new Vector2(900, 90), new Vector2(0.5f, 1f), new Vector2(0, -280), Color.white);
            builder.m_ItemTitle.rectTransform.Compact(new Vector2(0f, 1f), new Vector2(360, 80), new Vector2(40, -300));

            // The balance is the SDK root's coin counter, top right on every scene.
            builder.m_NoCoinsNotice = Templates.Get(EconomyContent.NoMoreCurrencyTemplate).Instantiate(c);
            // Just over the buy button; it rises from there.
            var notice = builder.m_NoCoinsNotice.GetComponent<RectTransform>();
            notice.anchoredPosition = new Vector2(0, 140);
            // On a compact window the buy button starts at 200 and is 140 high, so its top is at
            // 340 and the notice begins 10 above it. Move the two together.
            notice.Compact(Vector2.Zero, notice.sizeDelta, new Vector2(40, 350), fit: new Vector2(0.34f, 0f));

            var back = RoundButton(BackButtonName, c, "BACK", new Color(1f, 1f, 1f, 0.95f), new Vector2(240, 100), new Vector2(0f, 1f), new Vector2(40, -190), 48f);
            back.GetComponentInChildren<Text>().color = Ink;
            back.onClick.AddListener(builder.ExitShop);
            // The back action leaves through the same method as the button, so both ways out do
            // the same work.
            canvas.gameObject.AddComponent<CloseOnBack>().m_OnBack = builder.ExitShop;

            // Buy and equip share one place; only one of them shows at a time.
            var buy = RoundButton(BuyButtonName, c, null, Gold, new Vector2(460, 140), new Vector2(0.5f, 0f), new Vector2(0, 900));
            // The compact slots are stacked from below: the free-coins button runs from 60 to 180
            // and this one starts at 200. On a tall window the catalogue ends at 60 + 800 = 860,
            // and the button starts at 900.
            buy.GetComponent<RectTransform>().Compact(Vector2.Zero, new Vector2(460, 140), new Vector2(40, 200), fit: new Vector2(0.34f, 0f));
            var buyCoin = CoinIcon("CoinIcon", buy.transform, 76f);
            buyCoin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(60, 0));
            builder.m_BuyText = Label("Price", buy.transform, "", 70f, new Vector2(300, 110), new Vector2(0.5f, 0.5f), new Vector2(40, 0), Color.white);
            buy.onClick.AddListener(builder.HandleBuy);
            // Grey with a red price while the balance falls short; pressing it still says why nothing is bought.
            builder.m_BuyLook = buy.gameObject.AddComponent<PriceLook>();
            builder.m_BuyLook.m_Background = buy.targetGraphic;
            builder.m_BuyLook.m_Color = Gold;
            builder.m_BuyLook.m_Price = builder.m_BuyText;
            builder.m_BuyButton = buy.gameObject;
            // Buy, equip and free coins start hidden, since no item has been selected yet; the
            // builder holds all three objects to switch them.
            buy.gameObject.SetActive(false);

            var equip = RoundButton(EquipButtonName, c, "EQUIP", Green, new Vector2(460, 140), new Vector2(0.5f, 0f), new Vector2(0, 900), 70f);
            // These numbers repeat the buy button's, in both layouts. Changing one button's place
            // means changing the other's.
            equip.GetComponent<RectTransform>().Compact(Vector2.Zero, new Vector2(460, 140), new Vector2(40, 200), fit: new Vector2(0.34f, 0f));
            equip.onClick.AddListener(builder.HandleEquip);
            builder.m_EquipButton = equip.gameObject;
            equip.gameObject.SetActive(false);

            var free = RoundButton(FreeButtonName, c, null, AdPurple, new Vector2(250, 120), new Vector2(1f, 0f), new Vector2(-40, 910));
            free.GetComponent<RectTransform>().Compact(Vector2.Zero, new Vector2(250, 120), new Vector2(40, 60), fit: new Vector2(0.22f, 0f));
            AdBadge(free.transform, new Vector2(0f, 0.5f), new Vector2(18, 0));
            Label("Amount", free.transform, "+" + FreeCoinsValue, 52f, new Vector2(140, 90), new Vector2(1f, 0.5f), new Vector2(-10, 0), Color.white);
            // The amount is copied so that the listener pays what the label was built with: a
            // label of "+200" still pays 200 if FreeCoinsValue is changed while the shop is open.
            int value = FreeCoinsValue;
            free.onClick.AddListener(() => builder.HandleGetCoinsRV(value));
            builder.m_FreeButton = free.gameObject;
            free.gameObject.SetActive(false);

            // The tabs and their pages move and shrink together.
            var catalogue = UIFactory.CreateRect("Catalogue", c, new Vector2(1020, 800));
            catalogue.Place(new Vector2(0.5f, 0f), new Vector2(1020, 800), new Vector2(0, 60));
            catalogue.Compact(new Vector2(1f, 0f), new Vector2(1020, 800), new Vector2(-40, 40), fit: new Vector2(0.54f, 0.8f));
            // What sits against an edge keeps to the safe area (a very wide window's middle).
            foreach (var edge in new Component[] { back, buy, equip, free, catalogue, builder.m_ItemTitle, notice })
                edge.gameObject.AddComponent<SafeArea>();
            var tabs = UIFactory.CreateRect("Tabs", catalogue.transform, new Vector2(1000, 120));
            tabs.Place(new Vector2(0.5f, 1f), new Vector2(1000, 120), Vector2.Zero);
            var row = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 40f;
            row.childAlignment = TextAnchor.MiddleCenter;
            builder.m_TabButtonParent = tabs.transform;

            // The tabs take 120 from the top and the pages 650 from the bottom of the 800, which
            // leaves a gap of 30 between them.
            var pages = UIFactory.CreateRect("Pages", catalogue.transform, new Vector2(1020, 650));
            pages.Place(new Vector2(0.5f, 0f), new Vector2(1020, 650), Vector2.Zero);
            builder.m_TabPanelParent = pages.transform;
            // This finds the component BuildStage put on the camera. The null check lets the
            // screen work on a stage without one.
            var framing = EngineObject.FindObjectOfType<ShopStageFraming>(true);
            if (framing != null)
            {
                framing.m_Catalogue = catalogue;
                framing.m_Title = builder.m_ItemTitle.rectTransform;
                // The buy button's rectangle also stands for the equip button, because the two
                // share one place.
                framing.m_Below = buy.GetComponent<RectTransform>();
            }
            return builder;
        }
        finally
        {
            // In a finally block, so an exception in the wiring above cannot leave the build open
            // for whatever is built next.
            rt.EndBuild();
        }
    }

    /// <summary>
    /// There is no InventoryBuilder in this case and so no ExitShop to call; the back button loads
    /// the return scene itself.
    /// </summary>
    static void BuildEmptyNotice()
    {
        var canvas = UIFactory.CreateCanvas("ShopCanvas", 20);
        Label("Notice", canvas.transform, "The shop is closed today.", 64f, new Vector2(900, 100), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.white);
        var back = RoundButton(BackButtonName, canvas.transform, "BACK", Gold, new Vector2(300, 120), new Vector2(0.5f, 0f), new Vector2(0, 300), 56f);
        back.onClick.AddListener(() => SceneManager.LoadScene(ShopScene.RETURN_SCENE));
    }

    // ---- templates ----------------------------------------------------------------------

    static GameObject BuildTabButton()
    {
        // It has no parent because it is a template; the label is empty until a tab is filled in.
        // The image is both the visible background and the button's target graphic.
        var bg = UIFactory.CreateImage("Tab", null, Color.white, new Vector2(300, 110), Sprite.Builtin.RoundedRectangle);
        var tab = bg.gameObject.AddComponent<InventoryTabUI>();
        tab.m_ThisTransform = bg.rectTransform;
        tab.m_BG = bg;
        tab.m_ButtonText = Label("Label", bg.transform, "", 56f, new Vector2(280, 90), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.white);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // Listeners run in the order they were added: first the tab's own handler, then the press
        // feedback, which comes from the static using of ScreenStyle.
        button.onClick.AddListener(tab.OnClickHandler);
        button.onClick.AddListener(Feedback);
        return bg.gameObject;
    }

    /// <summary>
    /// Builds one item card with the pieces for every state (priced, paid by ad, selected,
    /// equipped) and hands them to InventoryItemUI. Siblings draw in creation order, so the
    /// highlight lies behind the card and the equipped marker in front of it.
    /// </summary>
    static GameObject BuildItemButton()
    {
        var root = UIFactory.CreateRect("Item", null, new Vector2(290, 290));
        var ui = root.gameObject.AddComponent<InventoryItemUI>();
        // The highlight is 290 wide and the card over it 262, so a selected item shows a gold rim
        // of 14 on each side.
        var highlight = UIFactory.CreateImage("Highlight", root.transform, Gold, new Vector2(290, 290), Sprite.Builtin.RoundedRectangle);
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        ui.m_HighlightImage = highlight.gameObject;
        var card = UIFactory.CreateImage("Card", root.transform, new Color(0.97f, 0.97f, 1f), new Vector2(262, 262), Sprite.Builtin.RoundedRectangle);
        var icon = UIFactory.CreateImage("Icon", card.transform, Color.white, new Vector2(170, 170), Sprite.Builtin.Circle);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 40));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        ui.m_ItemIconPlaceholder = icon;
        var coin = CoinIcon("CoinIcon", card.transform, 48f);
        coin.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(48, 48), new Vector2(-66, 44));
        ui.m_CurrencyIconPlaceholder = coin;
        // The badge takes nearly the same spot left of the price as the coin, -74 against -66, so
        // the two overlap if both are shown.
        ui.m_RVIcon = AdBadge(card.transform, new Vector2(0.5f, 0f), new Vector2(-74, 44));
        var price = UIFactory.CreateText("Price", card.transform, "", 50f, new Vector2(150, 64), TextAnchor.MiddleCenter);
        price.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(150, 64), new Vector2(36, 44));
        price.color = Ink;
        price.fontStyle = FontStyle.Bold;
        price.wrap = false;
        // With wrapping off, a long price shrinks from 50 down to no less than 28 instead of
        // breaking into a second line.
        price.autoSize = true;
        price.minFontSize = 28f;
        ui.m_CoinText = price;
        // No background is set, so the card stays white and only the price changes, from ink to
        // red when the balance falls short.
        ui.m_PriceLook = root.gameObject.AddComponent<PriceLook>();
        ui.m_PriceLook.m_Price = price;
        ui.m_PriceLook.m_PriceColor = Ink;
        ui.m_PriceLook.m_PriceShortColor = ShortPrice;
        var marker = UIFactory.CreateImage("Equipped", root.transform, Green, new Vector2(210, 54), Sprite.Builtin.RoundedRectangle);
        // Where an owned item's price was: over the picture it hid the top of the hat.
        marker.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(210, 54), new Vector2(0, 22));
        marker.raycastTarget = false;
        var markerText = UIFactory.CreateText("Label", marker.transform, "EQUIPPED", 32f, new Vector2(200, 50), TextAnchor.MiddleCenter);
        markerText.fontStyle = FontStyle.Bold;
        markerText.wrap = false;
        marker.gameObject.SetActive(false);
        ui.m_CurrentMarker = marker.gameObject;

        // The button sits on the card, not the root, so the rim around it does not react. The icon
        // and marker have raycasts off to let a press reach the card.
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddListener(ui.OnClickHandler);
        button.onClick.AddListener(Feedback);
        var appear = root.gameObject.AddComponent<UITransition>();
        appear.kind = TransitionKind.Scale;
        appear.duration = 0.25f;
        // OutBack runs a little past full size before settling, which gives the card a small pop;
        // being on the root, it scales the card, rim and marker together.
        appear.ease = Ease.OutBack;
        return root.gameObject;
    }

    static GameObject BuildPage()
    {
        var bg = UIFactory.CreateImage("Page", null, UIFactory.PanelColor, new Vector2(1020, 650), Sprite.Builtin.RoundedRectangle);
        // Stretching makes the page fill the parent it is put under, so the size given at creation
        // is only a starting value.
        bg.rectTransform.Stretch();
        bg.raycastTarget = true;
        var page = bg.gameObject.AddComponent<InventoryPanelUI>();
        page.m_PanelBG = bg;
        page.m_Panel = bg.gameObject;
        var items = UIFactory.CreateRect("Items", bg.transform, new Vector2(1000, 620));
        items.Place(new Vector2(0.5f, 1f), new Vector2(1000, 620), new Vector2(0, -15));
        // Three columns need 3 * 290 + 2 * 30 = 930 of the 1000 available, and the rest is split
        // evenly by the centred alignment. Two rows need 2 * 290 + 20 = 600, which fits the page's
        // 650 below the offset of 15.
        var grid = items.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(290, 290);
        grid.spacing = new Vector2(30, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        // The fitter makes the rectangle as tall as its rows, replacing the 620 above; the width
        // stays fixed.
        var fit = items.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        return bg.gameObject;
    }

    // ---- small pieces -------------------------------------------------------------------

    static Image CoinIcon(string name, Transform parent, float size) => EconomyContent.Coin(name, parent, size);

    /// <summary>
    /// Used on the free-coins button and on item cards. The object is returned so that a caller can
    /// switch the badge on and off; its image has raycasts off so that it does not take a press
    /// meant for the button beneath.
    /// </summary>
    static GameObject AdBadge(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var badge = UIFactory.CreateImage("AdIcon", parent, AdPurple, new Vector2(84, 52), Sprite.Builtin.RoundedRectangle);
        badge.rectTransform.Place(anchor, new Vector2(84, 52), offset);
        badge.raycastTarget = false;
        var text = UIFactory.CreateText("Label", badge.transform, "AD", 36f, new Vector2(84, 52), TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        text.wrap = false;
        return badge.gameObject;
    }
}
