using System.Numerics;
using static PaintArena.Engine.Tests.UI.UITestKit;

namespace PaintArena.Engine.Tests.UI;

public class HitTestAndDrawTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// A popup canvas (sorting 5, created first) over a HUD canvas (sorting 0): the HUD has a
    /// full-screen backdrop, a button with a label, an overlay drawn later that takes no presses,
    /// a hidden panel and a faded group that lets presses through.
    /// </summary>
    void BuildScene()
    {
        var popup = UIFactory.CreateCanvas("Popup", 5);
        Image(popup.transform, "popupCard", new Rect(800, 800, 200, 200));

        var hud = UIFactory.CreateCanvas("HUD", 0);
        var back = Image(hud.transform, "backdrop", new Rect(0, 0, 1080, 1000));
        var button = Image(hud.transform, "button", new Rect(100, 100, 400, 200));
        var label = UIFactory.CreateText("label", button.transform, "Play");
        label.rectTransform.Stretch();
        var overlay = Image(hud.transform, "overlay", new Rect(0, 0, 1080, 150));
        overlay.raycastTarget = false;
        var hidden = Image(hud.transform, "hidden", new Rect(600, 100, 200, 200));
        hidden.gameObject.SetActive(false);
        var ghost = Image(hud.transform, "ghost", new Rect(600, 400, 200, 200));
        ghost.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.NotNull(back);
    }

    [Theory]
    [InlineData(300, 200, "button")]       // label over it takes no presses
    [InlineData(300, 120, "button")]       // the overlay above takes no presses either
    [InlineData(900, 900, "popupCard")]    // higher sorting order wins over a later canvas
    [InlineData(700, 200, "backdrop")]     // hidden element is not there
    [InlineData(700, 500, "backdrop")]     // group that lets presses through
    [InlineData(700, 1500, null)]          // nothing but the game view
    public void The_topmost_element_that_takes_presses_is_hit(float x, float y, string expected)
    {
        BuildScene();
        var hit = Gui.Raycast(new Vector2(x, y));
        Assert.Equal(expected, hit?.name);
        Assert.Equal(expected != null, Gui.IsPointerOverUI(new Vector2(x, y)));
    }

    [Fact]
    public void Raising_a_canvas_order_puts_it_on_top()
    {
        var low = UIFactory.CreateCanvas("A", 0);
        Image(low.transform, "a", new Rect(0, 0, 100, 100));
        var high = UIFactory.CreateCanvas("B", 0);
        Image(high.transform, "b", new Rect(0, 0, 100, 100));
        Assert.Equal("b", Gui.Raycast(new Vector2(50, 50)).name);
        low.sortingOrder = 1;
        Assert.Equal("a", Gui.Raycast(new Vector2(50, 50)).name);
    }

    [Fact]
    public void Draw_items_come_bottom_first_with_window_rects_and_final_colours()
    {
        Screen.SetSize(540, 960);
        var hud = UIFactory.CreateCanvas("HUD");
        var panel = Image(hud.transform, "panel", new Rect(0, 1720, 400, 200));
        panel.color = new Color(1, 0, 0, 1);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var button = UIFactory.CreateButton("button", panel.transform, "Go");
        button.interactable = false;
        var title = UIFactory.CreateText("title", hud.transform, "Hi", 60f);
        title.outlineWidth = 4f;

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        Assert.Equal(new[] { "panel", "button", "Label", "title" }, items.Select(i => i.graphic.name));

        var p = items[0];
        // 400 x 200 units at the top-left of the window, half scale, y measured downwards.
        AssertRect(new Rect(0, 0, 200, 100), p.rect);
        Assert.Equal(0.5f, p.color.a, 4);
        // A button that takes no input is drawn dimmed.
        var b = items[1];
        Assert.True(b.color.a < 0.5f && b.color.r < UIFactory.ButtonColor.r, $"not dimmed: {b.color}");
        var t = items[3];
        Assert.Equal(UIDrawKind.Text, t.kind);
        Assert.Equal(30f, t.fontSize, 3);
        Assert.Equal(2f, t.outlineWidth, 3);
    }

    [Fact]
    public void Texts_wrap_at_spaces_and_auto_size_shrinks_them_into_their_rect()
    {
        // Engine's own estimate: a glyph is 0.55 of the font size wide.
        var hud = UIFactory.CreateCanvas("HUD");
        var wrapped = UIFactory.CreateText("wrapped", hud.transform, "aaaa bbbb cccc", 10f, new Vector2(50, 100));
        var oneLine = UIFactory.CreateText("oneLine", hud.transform, "aaaa bbbb cccc", 10f, new Vector2(50, 100));
        oneLine.wrap = false;
        var fitted = UIFactory.CreateText("fitted", hud.transform, "PLAY", 100f, new Vector2(110, 200));
        fitted.autoSize = true;

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        Assert.Equal("aaaa bbbb\ncccc", items[0].text);
        Assert.Equal("aaaa bbbb cccc", items[1].text);
        Assert.InRange(items[2].fontSize, 40f, 50f);
        Assert.Equal("PLAY", items[2].text);
    }

    [Fact]
    public void Scene_boards_hang_at_their_object_and_draw_under_the_screen_without_taking_presses()
    {
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();   // 60 degrees vertical: 1920 px over 2 * 10 * tan 30 = 166.28 px per unit
        var screen = UIFactory.CreateCanvas("HUD");
        Image(screen.transform, "hudPanel", new Rect(0, 0, 100, 100));

        var tile = new GameObject("Tile");
        tile.transform.position = new Vector3(0, 0, 0);
        var board = UIFactory.CreateCanvas("Price");
        board.renderMode = RenderMode.WorldSpace;
        board.transform.SetParent(tile.transform, false);
        board.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        board.rectTransform.sizeDelta = new Vector2(200, 100);
        var cost = UIFactory.CreateText("Cost", board.transform, "250", 50f);
        cost.rectTransform.Stretch();

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        Assert.Equal(new[] { "Cost", "hudPanel" }, items.Select(i => i.graphic.name));
        float k = 1920f / (20f * MathF.Tan(MathF.PI / 6f)) * 0.01f;
        AssertRect(new Rect(540 - 100 * k, 960 - 50 * k, 200 * k, 100 * k), items[0].rect, 0.05f);
        Assert.Equal(50f * k, items[0].fontSize, 2);

        cost.raycastTarget = true;
        Assert.False(Gui.IsPointerOverUI(new Vector2(540, 960)));

        tile.transform.position = new Vector3(0, 0, -20);   // behind the camera
        Gui.CollectDrawItems(items);
        Assert.Equal(new[] { "hudPanel" }, items.Select(i => i.graphic.name));
    }
}
