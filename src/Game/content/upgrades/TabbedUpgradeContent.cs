/*
 * Builds the tabbed upgrade pop-up from code. Tab button, page and item are templates, registered
 * at module load through Get; BuildMultiTabPanel makes the frame, the tab row and the page area,
 * and hands the templates and parents to UpgradeMultiTabBrain. Label, Bar and ItemButton are small
 * helpers that keep the three templates alike. Positions are given as an anchor, a size and an
 * offset from that anchor, so neighbouring sizes and offsets have to be changed together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The tabbed upgrade pop-up: its tab button, page and item templates and the panel built from them.</summary>
public static class TabbedUpgradeContent
{
    public const string TabButtonTemplateName = "UpgradeTabButton";
    public const string TabPageTemplateName = "UpgradeTabPage";
    public const string TabItemTemplateName = "UpgradeTabItem";

    static readonly Color RowColor = new(0.2f, 0.22f, 0.34f, 0.95f);
    static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);
    static readonly Color Green = new(0.3f, 0.82f, 0.42f, 1f);
    static readonly Color Violet = new(0.58f, 0.42f, 0.95f, 1f);
    static readonly Color Grey = new(0.5f, 0.53f, 0.62f, 1f);
    static readonly Color Track = new(0f, 0f, 0f, 0.35f);
    static readonly Color Outline = ScreenStyle.Outline;

    static Template s_Button, s_Page, s_Item;

    /// <summary>
    /// Looked up or registered on the first read and kept in the field after that.
    /// </summary>
    public static Template TabButtonTemplate => s_Button ??= Get(TabButtonTemplateName, BuildTabButton);
    public static Template TabPageTemplate => s_Page ??= Get(TabPageTemplateName, BuildTabPage);
    public static Template TabItemTemplate => s_Item ??= Get(TabItemTemplateName, BuildTabItem);

    /// <summary>
    /// Asks for the name first, so a template already registered under it is used as it is and the
    /// build method is not handed over a second time.
    /// </summary>
    static Template Get(string name, Func<GameObject> build) => Templates.TryGet(name, out var t) ? t : Templates.Register(name, build);

    [ModuleInitializer]
    internal static void Register()
    {
        // Reading each property is enough to register it.
        _ = TabButtonTemplate;
        _ = TabPageTemplate;
        _ = TabItemTemplate;
    }

    /// <summary>A tabbed panel with <paramref name="tabs"/>, closed until opened; built, as authored, before the manager initialises it.</summary>
    internal static MultiTabUpgradePanel BuildMultiTabPanel(Transform canvas, IEnumerable<MultiTabUpgradePanel.TabConfig> tabs)
    {
        var host = UIFactory.CreateRect("MultiTabUpgradePanel", canvas);
        host.Stretch();
        var panel = host.gameObject.AddComponent<MultiTabUpgradePanel>();
        // Popup yields the pop-up's root and its card; the element it returns is not wanted in
        // this layout and is switched off.
        UpgradeContent.Popup(host.transform, panel.HidePopup, out var root, out var card).gameObject.SetActive(false);
        panel.m_PopupParent = root;
        // The tabs are added in the order they are given.
        panel.m_TabConfig.AddRange(tabs);

        var brain = card.gameObject.AddComponent<UpgradeMultiTabBrain>();
        brain.m_TabButtonTemplate = TabButtonTemplate;
        brain.m_TabPanelTemplate = TabPageTemplate;
        brain.m_TabPanelItemTemplate = TabItemTemplate;
        var row = UIFactory.CreateRect("Tabs", card, new Vector2(900, 120));
        row.Place(new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -190));
        // A tab button is 300 wide, so two with the spacing of 30 take 630 of the row's 900, while
        // three would take 960.
        var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.spacing = 30f;
        rowLayout.childAlignment = TextAnchor.MiddleCenter;
        brain.m_TabButtonParent = row.transform;
        var pages = UIFactory.CreateRect("Pages", card, new Vector2(920, 720));
        // The row ends at 190 + 120 = 310 below the card's top, so the pages begin 30 under it.
        pages.Place(new Vector2(0.5f, 1f), new Vector2(920, 720), new Vector2(0, -340));
        brain.m_TabPanelParent = pages.transform;
        panel.m_UpgradeMultiTabBrain = brain;
        // Hidden only after everything under it is built and linked.
        root.SetActive(false);
        return panel;
    }

    static Text Label(string name, Transform parent, string text, float size, Vector2 box, Vector2 anchor, Vector2 offset, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.CreateText(name, parent, text, size, box, align);
        t.rectTransform.Place(anchor, box, offset);
        // With wrapping off, a long text stays on one line and shrinks to fit its box instead,
        // down to half the given size: a 52 point title stops at 26.
        t.wrap = false;
        t.autoSize = true;
        t.minFontSize = size * 0.5f;
        return t;
    }

    /// <summary>
    /// The track is the background and the fill is stretched over it, so progress shows through
    /// fillAmount alone and no sizes change. It starts empty, and neither image takes clicks, so
    /// they pass to what lies behind.
    /// </summary>
    static HalvoProgressBar Bar(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 offset, Color fill)
    {
        var track = UIFactory.CreateImage(name, parent, Track, size, Sprite.Builtin.RoundedRectangle);
        track.rectTransform.Place(anchor, size, offset);
        track.raycastTarget = false;
        var image = UIFactory.CreateFilledImage("Fill", track.transform, fill, size);
        image.sprite = Sprite.Builtin.RoundedRectangle;
        image.rectTransform.Stretch();
        image.fillAmount = 0f;
        image.raycastTarget = false;
        var bar = track.gameObject.AddComponent<HalvoProgressBar>();
        bar.m_FillImage = image;
        return bar;
    }

    static GameObject BuildTabButton()
    {
        var button = UIFactory.CreateButton("Tab", null, null, null, new Vector2(300, 110));
        button.targetGraphic.color = Gold;
        var tab = button.gameObject.AddComponent<TabButtonUI>();
        // Listeners run in the order they are added: the tab's own handler first, then the common
        // click.
        button.onClick.AddListener(tab._HandleBtnClick);
        button.onClick.AddListener(UpgradeContent.Click);
        var icon = UIFactory.CreateImage("Icon", button.transform, Color.white, new Vector2(64, 64), Sprite.Builtin.Circle);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(24, 0));
        // The icon lies over the button and must not catch the pointer meant for it.
        icon.raycastTarget = false;
        tab.TabIconImage = icon;
        // The icon takes 24 to 88 from the left; the title's box, 190 wide and 16 from the right,
        // takes 94 to 284, so the two do not meet.
        var title = Label("Title", button.transform, "", 52f, new Vector2(190, 90), new Vector2(1f, 0.5f), new Vector2(-16, 0));
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.16f, 0.12f, 0.05f, 1f);
        tab.TabTitle = title;
        return button.gameObject;
    }

    static GameObject BuildTabPage()
    {
        var page = UIFactory.CreateRect("Page", null, new Vector2(920, 720));
        var ui = page.gameObject.AddComponent<TabPanelUI>();
        var t = page.transform;
        // The level texts are only placeholders for layout; the panel's component holds the
        // labels.
        ui.m_MinLevelTM = Label("PageLevel", t, "LVL 1", 46f, new Vector2(160, 70), new Vector2(0f, 1f), new Vector2(20, -20));
        ui.m_MaxLevelTM = Label("NextPageLevel", t, "LVL 2", 46f, new Vector2(160, 70), new Vector2(1f, 1f), new Vector2(-20, -20));
        foreach (var label in new[] { ui.m_MinLevelTM, ui.m_MaxLevelTM })
        {
            label.fontStyle = FontStyle.Bold;
            label.color = Gold;
        }
        ui.m_ProgressBar = Bar("PageBar", t, new Vector2(540, 44), new Vector2(0.5f, 1f), new Vector2(0, -33), Gold);
        var items = UIFactory.CreateRect("Items", t, new Vector2(900, 580));
        items.Place(new Vector2(0.5f, 1f), new Vector2(900, 580), new Vector2(0, -120));
        var layout = items.gameObject.AddComponent<VerticalLayoutGroup>();
        // An item row is 260 high, so two with this spacing take 548 of the 580 available.
        layout.spacing = 28f;
        layout.childAlignment = TextAnchor.UpperCenter;
        ui.m_ItemContentParent = items.transform;
        var pop = page.gameObject.AddComponent<UITransition>();
        pop.kind = TransitionKind.Fade;
        pop.duration = 0.25f;
        return page.gameObject;
    }

    /// <summary>
    /// Every button made here lands on the same spot in the lower right corner, so the caller
    /// should leave only one of them active. A null click is allowed and leaves just the common
    /// click listener.
    /// </summary>
    static Button ItemButton(string name, Transform parent, string label, Color color, Action click)
    {
        var size = new Vector2(250, 110);
        var button = UIFactory.CreateButton(name, parent, label, click, size, 44f);
        button.GetComponent<RectTransform>().Place(new Vector2(1f, 0f), size, new Vector2(-25, 30));
        button.targetGraphic.color = color;
        button.onClick.AddListener(UpgradeContent.Click);
        return button;
    }

    /// <summary>
    /// The row's left side holds icon, texts and progress; the right side holds the price above one
    /// of three buttons.
    /// </summary>
    static GameObject BuildTabItem()
    {
        var row = UIFactory.CreateImage("UpgradeTabItem", null, RowColor, new Vector2(900, 260), Sprite.Builtin.RoundedRectangle);
        var item = row.gameObject.AddComponent<TabPanelItemUI>();
        var t = row.transform;

        var icon = UIFactory.CreateImage("Icon", t, Color.white, new Vector2(160, 160), Sprite.Builtin.Circle);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160, 160), new Vector2(30, 0));
        icon.raycastTarget = false;
        item.IconImage = icon;

        item.TitleTM = Label("Title", t, "", 56f, new Vector2(400, 70), new Vector2(0f, 1f), new Vector2(220, -30), TextAnchor.MiddleLeft);
        item.TitleTM.fontStyle = FontStyle.Bold;
        item.SubTitleTM = Label("SubTitle", t, "", 36f, new Vector2(400, 50), new Vector2(0f, 1f), new Vector2(220, -100), TextAnchor.MiddleLeft);
        item.SubTitleTM.color = new Color(1f, 1f, 1f, 0.75f);

        // The item's progress within the page level, with the two levels at its ends.
        // Clear of the buttons on the right, which start 275 units in from the row's right edge.
        var holder = UIFactory.CreateRect("ItemBar", t, new Vector2(370, 60));
        holder.Place(new Vector2(0f, 0f), new Vector2(370, 60), new Vector2(220, 25));
        item.MinLevelTM = Label("ItemLevel", holder.transform, "LVL 1", 32f, new Vector2(90, 50), new Vector2(0f, 0.5f), Vector2.Zero);
        item.MaxLevelTM = Label("ItemNextLevel", holder.transform, "LVL 2", 32f, new Vector2(90, 50), new Vector2(1f, 0.5f), Vector2.Zero);
        // The level labels take 90 at each end of the 370, and the centred bar of 170 runs from
        // 100 to 270, which leaves 10 on each side.
        item.m_ProgressBar = Bar("Bar", holder.transform, new Vector2(170, 30), new Vector2(0.5f, 0.5f), Vector2.Zero, Green);

        // The price ends 100 below the row's top and the button starts at 260 - 140 = 120, so they
        // stay 20 apart.
        item.CostTM = Label("Cost", t, "", 50f, new Vector2(250, 70), new Vector2(1f, 1f), new Vector2(-25, -30));
        item.CostTM.fontStyle = FontStyle.Bold;
        item.CostTM.color = Gold;
        item.CostTM.outlineColor = Outline;
        item.CostTM.outlineWidth = 4f;
        // Given the same box, anchor, offset and font size as the cost label above; change both
        // calls together or the price and its coin drift apart.
        UpgradeContent.CoinPrice(item.CostTM, t, new Vector2(250, 70), new Vector2(1f, 1f), new Vector2(-25, -30), 50f);
        item.CoinButton = ItemButton("CoinButton", t, "BUY", Green, item._HandleUpgradeBtnClick);
        item.RVButton = ItemButton("RVButton", t, "FREE (AD)", Violet, item._HandleRVBtnClick);
        // Shares the place of the other two buttons and has no action of its own; being not
        // interactable, it only shows the state.
        item.AvailableButton = ItemButton("AvailableButton", t, "MAX", Grey, null);
        item.AvailableButton.interactable = false;
        // A fresh item shows only the coin button; the other two are kept ready in the same place.
        item.RVButton.gameObject.SetActive(false);
        item.AvailableButton.gameObject.SetActive(false);
        return row.gameObject;
    }
}
