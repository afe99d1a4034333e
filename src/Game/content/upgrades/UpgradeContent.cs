/*
 * Builds the upgrade shop in code and registers it as templates: a manager object holding the
 * loaded prices, one canvas, and two pop-ups on it, the player's tabbed one and the idle-arcade
 * world's single list. Registration happens when the module loads. When the manager template is
 * built, BuildManager loads the prices first, then offers only upgrades that have a price entry,
 * and stores each panel under its PanelType. The public open methods look the manager up through
 * the SDK root and show a panel by that same type. Popup supplies the shared frame, and
 * ItemTemplate the row the single list is given.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The upgrade manager as the SDK root carries it: the authored prices, and the player's tabbed
/// upgrade pop-up on a canvas of its own above the screens; also the look of a single-list pop-up.
/// </summary>
public static class UpgradeContent
{
    /// <summary>
    /// The name Register files BuildManager under, so whatever asks Templates for the manager has
    /// to use this constant.
    /// </summary>
    public const string ManagerTemplate = "UpgradeManager";
    public const string ItemTemplateName = "UpgradeItem";
    public const string PopupName = "UpgradePopup";
    public const string CloseButtonName = "CloseUpgrades";
    public const string OpenButtonName = "UpgradesButton";
    /// <summary>Above the screens, under the coin counter so the balance stays in sight while buying.</summary>
    public const int CanvasOrder = 45;

    /// <summary>
    /// Used only when Popup gets no row count; with a count the height is computed from the
    /// measures below.
    /// </summary>
    const float CardHeight = 1080f;
    // The list's measures: where the rows begin under the title, a row, the room between rows and under the last.
    const float ListTop = 210f, RowHeight = 210f, RowSpacing = 28f, ListBottom = 60f;
    internal static readonly Color CardColor = new(0.13f, 0.14f, 0.22f, 1f);
    static readonly Color RowColor = new(0.2f, 0.22f, 0.34f, 0.95f);
    static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);
    static readonly Color Green = new(0.3f, 0.82f, 0.42f, 1f);
    static readonly Color Outline = ScreenStyle.Outline;

    /// <summary>What the player's panel sells: the two upgrades the paint battle uses.</summary>
    public static readonly (Upgradable Upgradable, string Title, string SubTitle, Sprite Icon)[] PlayerUpgrades =
    {
        (Upgradable.PLAYER, "Run speed", "Reach the blobs first", Sprite.FromFile("ui/icons/Speed.png")),
        (Upgradable.STACK_SIZE, "Backpack", "Carry more blobs a trip", Sprite.FromFile("ui/icons/Backpack.png")),
    };

    /// <summary>
    /// Cache behind ItemTemplate. A template already registered under the name is reused, otherwise
    /// BuildItem is registered, so the name is not registered twice from here.
    /// </summary>
    static Template s_Item;

    /// <summary>The row of an upgrade list.</summary>
    public static Template ItemTemplate => s_Item ??= Templates.TryGet(ItemTemplateName, out var t) ? t : Templates.Register(ItemTemplateName, BuildItem);

    /// <summary>
    /// The runtime runs this by itself before other code of the module, so nothing calls it. It has
    /// to stay static, parameterless, void and at least internal, or the attribute no longer
    /// compiles.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        // Read only for its side effect: the getter registers the row. Without this line the name
        // would stay unknown to Templates until something else read ItemTemplate.
        _ = ItemTemplate;
        Templates.Register(ManagerTemplate, BuildManager);
    }

    /// <summary>The panel the start screen's button opens.</summary>
    public const UpgradeManager.PanelType PlayerPanel = UpgradeManager.PanelType.STYLISTS;

    /// <summary>The idle-arcade world's single list: what its shop floor sells.</summary>
    public const UpgradeManager.PanelType IdleArcadePanel = UpgradeManager.PanelType.HAIRSTYLES;

    /// <summary>
    /// Sells the same two upgrades as PlayerUpgrades under partly different titles. Rows are added
    /// in this order, and an entry with no matching price configuration is left out.
    /// </summary>
    public static readonly (Upgradable Upgradable, string Title, Sprite Icon)[] IdleArcadeUpgrades =
    {
        (Upgradable.PLAYER, "Run speed", Sprite.FromFile("ui/icons/Speed.png")),
        (Upgradable.STACK_SIZE, "Cash bag", Sprite.FromFile("ui/icons/Backpack.png")),
    };

    /// <summary>Opens the player's upgrades, when the SDK root carries them.</summary>
    public static void OpenPlayerUpgrades() => Open(PlayerPanel);

    /// <summary>Opens the idle-arcade world's upgrade list, when the SDK root carries it.</summary>
    public static void OpenIdleArcadeUpgrades() => Open(IdleArcadePanel);

    /// <summary>
    /// Does nothing, without an error, when there is no SDK root, no upgrade manager in it, or no
    /// panel of this type. The tests run left to right, so Instance is touched only once it is
    /// known to exist.
    /// </summary>
    static void Open(UpgradeManager.PanelType type)
    {
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<UpgradeManager>(out var upgrades) && upgrades.HasPanel(type))
            upgrades.ShowPopup(type);
    }

    /// <summary>The click of the panels' buttons (it obeys the sound switch).</summary>
    internal static void Click()
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlayAudio(Bindings.Sounds.Click, false);
    }

    /// <summary>
    /// Turns only an AssetException into an empty UpgradeData; any other exception passes on to
    /// BuildManager and stops the build.
    /// </summary>
    static UpgradeData LoadData()
    {
        try
        {
            return UpgradeData.Load();
        }
        catch (AssetException e)
        {
            // Without prices nothing can be sold, but the game plays on.
            Log.Error(e.Message);
            return new UpgradeData();
        }
    }

    /// <summary>
    /// Builds the manager with both panels already attached. The canvas is a child of the returned
    /// object, so the panels belong to it and need no separate set-up.
    /// </summary>
    static GameObject BuildManager()
    {
        var go = new GameObject("UpgradeManager");
        var manager = go.AddComponent<UpgradeManager>();
        // Has to come before the two loops below, which look up each upgrade in this data to
        // decide whether it gets a row.
        manager.m_UpgradeData = LoadData();

        var canvas = UIFactory.CreateCanvas("UpgradeCanvas", CanvasOrder);
        canvas.transform.SetParent(go.transform, false);
        // The player's pop-up has this single tab; more tabs would be further entries in the array
        // given to BuildMultiTabPanel.
        var hero = new MultiTabUpgradePanel.TabConfig { Title = "HERO", TabIcon = Sprite.FromFile("ui/icons/Hero.png"), ShouldSupportLevels = true };
        foreach (var (upgradable, title, subTitle, icon) in PlayerUpgrades)
            if (manager.m_UpgradeData.UpgradeConfigs.Exists(c => c.Upgradable == upgradable))
                hero.PanelConfig.ItemConfigs.Add(new MultiTabUpgradePanel.ItemConfig
                {
                    HasMultipleSprites = false,
                    ItemIcon = icon,
                    ItemTitle = title,
                    SubTitle = subTitle,
                    Upgradable = upgradable,
                });
        var panel = TabbedUpgradeContent.BuildMultiTabPanel(canvas.transform, new[] { hero });
        // PlayerPanel is also the type OpenPlayerUpgrades asks for, so this entry is what ties the
        // button to the panel.
        manager.m_PanelConfigs.Add(new UpgradeManager.PanelConfig
        {
            PanelType = PlayerPanel,
            Panel = panel,
            CameraToFocus = Bindings.Cameras.DefaultCamera,
        });

        // Filtered before the panel is built because the number of entries left decides the height
        // of the card.
        var shop = new List<SingleTabUpgradePanel.Config>();
        foreach (var (upgradable, title, icon) in IdleArcadeUpgrades)
            if (manager.m_UpgradeData.UpgradeConfigs.Exists(c => c.Upgradable == upgradable))
                shop.Add(new SingleTabUpgradePanel.Config { Icon = icon, Title = title, Upgradable = upgradable });
        manager.m_PanelConfigs.Add(new UpgradeManager.PanelConfig
        {
            PanelType = IdleArcadePanel,
            Panel = BuildSingleTabPanel(canvas.transform, shop),
            CameraToFocus = Bindings.Cameras.DefaultCamera,
        });
        return go;
    }

    /// <summary>A full-screen shade that takes every touch, with a card, a title and a close button.</summary>
    /// <param name="rows">When given, the card is just tall enough for that many rows of the list.</param>
    internal static RectTransform Popup(Transform canvas, Action close, out GameObject root, out Transform card, int? rows = null)
    {
        // Two rows give 210 + 2 × 210 + 1 × 28 + 60 = 718. Zero rows give 270, title and margins
        // only; Math.Max keeps the spacing from going negative there.
        float height = rows is int n ? ListTop + n * RowHeight + Math.Max(0, n - 1) * RowSpacing + ListBottom : CardHeight;
        var shade = UIFactory.CreateImage(PopupName, canvas, new Color(0.03f, 0.04f, 0.08f, 0.7f));
        shade.rectTransform.Stretch();
        // The shade is handed out as the root, so switching it off hides the card and everything
        // on it as well.
        root = shade.gameObject;
        // The back action gets the same callback as the close button, so both ways out leave the
        // panel in the same state.
        shade.gameObject.AddComponent<CloseOnBack>().m_OnBack = close;
        var box = UIFactory.CreateImage("Card", shade.transform, CardColor, new Vector2(980, height), Sprite.Builtin.RoundedRectangle);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(980, height), new Vector2(0, -40));
        // A short window (landscape, square) shrinks the card to fit below the coin counter's row.
        box.rectTransform.fitInParent = new Vector2(0.94f, 0.94f);
        box.rectTransform.CompactShift(new Vector2(0, -30), fit: new Vector2(0.94f, 0.79f));
        // The card scales in; OutBack runs slightly past full size before settling.
        var pop = box.gameObject.AddComponent<UITransition>();
        pop.kind = TransitionKind.Scale;
        pop.ease = Ease.OutBack;
        pop.duration = 0.3f;
        card = box.transform;

        var title = UIFactory.CreateText("Title", card, "UPGRADES", 96f, new Vector2(700, 130));
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 130), new Vector2(0, -40));
        title.fontStyle = FontStyle.Bold;
        title.color = Gold;
        title.outlineColor = Outline;
        title.outlineWidth = 8f;

        var closeButton = UIFactory.CreateButton(CloseButtonName, card, "X", close, new Vector2(120, 120), 64f);
        // A second listener beside the close action given to CreateButton, so one press both
        // closes and clicks. Going back runs only the close action from here.
        closeButton.onClick.AddListener(Click);
        closeButton.GetComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-30, -30));
        closeButton.targetGraphic.color = new Color(1f, 0.45f, 0.38f, 1f);

        // What remains of the card after title and bottom margin: 718 - 270 = 448 for two rows,
        // exactly 2 × 210 + 28. A change to the row measures must reach both this and the height
        // formula, which is why they share constants.
        var content = UIFactory.CreateRect("Items", card, new Vector2(900, height - ListTop - ListBottom));
        content.Place(new Vector2(0.5f, 1f), new Vector2(900, height - ListTop - ListBottom), new Vector2(0, -ListTop));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        return content;
    }

    /// <summary>A single-tab list selling <paramref name="entries"/>, closed until opened.</summary>
    internal static SingleTabUpgradePanel BuildSingleTabPanel(Transform canvas, IEnumerable<SingleTabUpgradePanel.Config> entries)
    {
        // Copied once because the entries are needed twice, for the row count and for the panel's
        // own list; a lazy sequence would otherwise run twice.
        var sold = entries.ToList();
        var host = UIFactory.CreateRect("SingleTabUpgradePanel", canvas);
        host.Stretch();
        // Added before Popup is called, since the close button and back action need this
        // component's handler.
        var panel = host.gameObject.AddComponent<SingleTabUpgradePanel>();
        panel.m_ItemContentParent = Popup(host.transform, panel.HandleCloseBtnClick, out var root, out var card, sold.Count).transform;
        // The balance, with a coin so it reads as money and not as a stray number.
        var coin = UIFactory.CreateImage("CoinIcon", card, Color.white, new Vector2(60, 60), CoinIcon);
        // Decoration only, so it must not catch touches meant for what lies beneath.
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 1f), new Vector2(60, 60), new Vector2(50, -75));
        var coins = UIFactory.CreateText("Coins", card, "", 52f, new Vector2(240, 70), TextAnchor.MiddleLeft);
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(240, 70), new Vector2(122, -70));
        coins.color = Gold;
        coins.fontStyle = FontStyle.Bold;
        // The text starts empty; this component is given it to fill with the balance.
        coins.gameObject.AddComponent<CoinsCount>().m_CoinText = coins;
        panel.m_PopupParent = root;
        panel.m_ItemTemplate = ItemTemplate;
        panel.m_UpgradablesToDisplay.AddRange(sold);
        // Only the pop-up is switched off. The host carrying the panel component stays active, and
        // the panel holds the root in m_PopupParent to bring it back.
        root.SetActive(false);
        return panel;
    }

    public static readonly Sprite CoinIcon = Sprite.FromFile("ui/icons/Coin.png");

    /// <summary>A price shown as a coin and the amount, read from <paramref name="source"/> (which the panel writes and which stays hidden).</summary>
    internal static CoinPriceLabel CoinPrice(Text source, Transform parent, Vector2 box, Vector2 anchor, Vector2 offset, float fontSize)
    {
        var holder = UIFactory.CreateRect("CoinPrice", parent, box);
        holder.Place(anchor, box, offset);
        // The coin follows the font size. For a box 230 wide and size 56 it is 61.6, with an 18.4
        // margin before it; the amount gets 230 - 61.6 - 27.6 = 140.8 and a 4.6 margin after it,
        // leaving 4.6 between the two.
        float coinSize = fontSize * 1.1f;
        var coin = UIFactory.CreateImage("Coin", holder.transform, Color.white, new Vector2(coinSize, coinSize), CoinIcon);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(coinSize, coinSize), new Vector2(box.X * 0.08f, 0f));
        var amount = UIFactory.CreateText("Amount", holder.transform, "", fontSize, new Vector2(box.X - coinSize - box.X * 0.1f, box.Y), TextAnchor.MiddleLeft);
        amount.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(box.X - coinSize - box.X * 0.12f, box.Y), new Vector2(-box.X * 0.02f, 0f));
        amount.fontStyle = FontStyle.Bold;
        // Colour and outline are copied from the source as it stands at this call, so style the
        // source first, as BuildItem does with the price.
        amount.color = source.color;
        amount.outlineColor = source.outlineColor;
        amount.outlineWidth = source.outlineWidth;
        amount.wrap = false;
        // Long amounts stay on one line and shrink instead, down to half the size: 28 for a price
        // set at 56.
        amount.autoSize = true;
        amount.minFontSize = fontSize * 0.5f;
        var label = holder.gameObject.AddComponent<CoinPriceLabel>();
        label.m_Source = source;
        label.m_Amount = amount;
        label.m_Coin = coin;
        return label;
    }

    /// <summary>
    /// Builds one blank row with no parent. Texts are left empty and each part is handed to
    /// UpgradeItemUI, whose fields are the only link to them, so a new part needs its field set
    /// here too.
    /// </summary>
    static GameObject BuildItem()
    {
        // The height is the RowHeight that Popup counts with, and 880 fits inside the 900 wide
        // list.
        var row = UIFactory.CreateImage("UpgradeItem", null, RowColor, new Vector2(880, RowHeight), Sprite.Builtin.RoundedRectangle);
        var item = row.gameObject.AddComponent<UpgradeItemUI>();
        var t = row.transform;

        var icon = UIFactory.CreateImage("Icon", t, Color.white, new Vector2(150, 150), Sprite.Builtin.Circle);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(150, 150), new Vector2(30, 0));
        icon.raycastTarget = false;
        item.IconPlaceholder = icon;

        // Across the 880 wide row, the text starts at 210, past the icon's 30 + 150, and ends at
        // 590; the buy button with its margin takes the last 275, from 605 on. Longer titles
        // shrink rather than wrap into the button.
        var title = UIFactory.CreateText("Title", t, "", 58f, new Vector2(380, 80), TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(380, 80), new Vector2(210, 35));
        title.fontStyle = FontStyle.Bold;
        title.wrap = false;
        title.autoSize = true;
        item.ItemTitle = title;

        var level = UIFactory.CreateText("ItemLevel", t, "", 44f, new Vector2(380, 60), TextAnchor.MiddleLeft);
        level.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(380, 60), new Vector2(210, -40));
        level.color = new Color(1f, 1f, 1f, 0.8f);
        item.ItemLevelPlaceholder = level;

        // Created without a label because the price is a text of its own, added below. The row's
        // handler does the buying and Click only adds the sound.
        var buy = UIFactory.CreateButton("CoinButton", t, null, item.HandleUpgradeBtnClick, new Vector2(250, 130));
        buy.onClick.AddListener(Click);
        buy.GetComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(250, 130), new Vector2(-25, 0));
        buy.targetGraphic.color = Green;
        var price = UIFactory.CreateText("Price", buy.transform, "", 56f, new Vector2(230, 110));
        price.rectTransform.Stretch();
        price.fontStyle = FontStyle.Bold;
        price.outlineColor = Outline;
        price.outlineWidth = 4f;
        price.wrap = false;
        price.autoSize = true;
        item.CoinButton = buy;
        item.CoinTextPlaceholder = price;
        // Called after the price is styled, because the visible amount takes its colour and
        // outline from it. The box matches the price's 230 by 110.
        CoinPrice(price, buy.transform, new Vector2(230, 110), new Vector2(0.5f, 0.5f), Vector2.Zero, 56f);

        // Handed to the item through TransitionScale, so the row's own script can play it.
        var scale = row.gameObject.AddComponent<UITransition>();
        scale.kind = TransitionKind.Scale;
        scale.ease = Ease.OutBack;
        scale.duration = 0.25f;
        item.TransitionScale = scale;
        return row.gameObject;
    }
}
