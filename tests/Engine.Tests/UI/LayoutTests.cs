using System.Numerics;
using static PaintArena.Engine.Tests.UI.UITestKit;

namespace PaintArena.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    // Element placements, each at two window sizes; expected screen rects in pixels, y up.
    public static TheoryData<string, int, int, Rect> Placements => new()
    {
        // Top-right badge: corner anchor and pivot, offset inwards.
        { "badge", 1080, 1920, new Rect(840, 1760, 200, 100) },
        { "badge", 540, 960, new Rect(420, 880, 100, 50) },
        // Bottom bar stretched across with 50 units of margin each side.
        { "bar", 1080, 1920, new Rect(50, 30, 980, 150) },
        // A taller phone: scale sqrt(1.25) from the width/height blend; the bar still spans the width minus margins.
        { "bar", 1080, 2400, new Rect(55.9017f, 33.541f, 968.1966f, 167.7051f) },
        // Column stretched vertically, 100 units short at each end.
        { "column", 1080, 1920, new Rect(240, 100, 600, 1720) },
        { "column", 720, 1280, new Rect(160, 66.6667f, 400, 1146.6667f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_elements_land_where_their_anchors_say_at_each_window_size(string which, int w, int h, Rect expected)
    {
        Screen.SetSize(w, h);
        var canvas = UIFactory.CreateCanvas("HUD");
        var rt = which switch
        {
            "badge" => Rect(canvas.transform, which, Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-40, -60)),
            "bar" => Rect(canvas.transform, which, Vector2.Zero, new(1, 0), new(0.5f, 0), new(-100, 150), new(0, 30)),
            _ => Rect(canvas.transform, which, new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(600, -200), Vector2.Zero),
        };
        AssertRect(expected, rt.screenRect);
    }

    [Fact]
    public void Resizing_the_window_relays_out_without_any_call()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var rt = Rect(canvas.transform, "bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(-100, 150), Vector2.Zero);
        var input = ScriptedInput.Install(m_World.Runtime);
        input.SetScreenSize(540, 960);
        m_World.Step();
        AssertRect(new Rect(25, 0, 490, 75), rt.screenRect);
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot_and_carries_to_children()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var parent = Rect(canvas.transform, "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 200), Vector2.Zero);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Rect(parent.transform, "child", Vector2.One, Vector2.One, Vector2.One, new(50, 50), Vector2.Zero);

        AssertRect(new Rect(340, 760, 400, 400), parent.screenRect);
        AssertRect(new Rect(640, 1060, 100, 100), child.screenRect);

        // Placing by screen position puts the pivot (the upper-right corner) there.
        child.screenPosition = new Vector2(100, 100);
        AssertRect(new Rect(0, 0, 100, 100), child.screenRect);
        Assert.Equal(new Vector2(-25, -25), child.ScreenPointToLocal(new Vector2(50, 50)));
    }

    [Fact]
    public void An_element_flies_to_another_on_screen_whatever_their_anchors()
    {
        Screen.SetSize(540, 960);
        var canvas = UIFactory.CreateCanvas("HUD");
        var counter = Rect(canvas.transform, "counter", Vector2.One, Vector2.One, Vector2.One, new(200, 80), new(-30, -40));
        var coin = Rect(canvas.transform, "coin", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50), Vector2.Zero);
        coin.DOScreenMove(counter.screenPosition, 0.5f);
        m_World.Step(40);
        Assert.True(Vector2.Distance(counter.screenPosition, coin.screenPosition) < 0.01f,
            $"{coin.screenPosition} is not at {counter.screenPosition}");
    }

    [Fact]
    public void Vertical_group_stacks_active_children_and_the_fitter_wraps_them()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var panel = Rect(canvas.transform, "panel", new(0, 1), new(0, 1), new(0, 1), new(400, 999), Vector2.Zero);
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new Padding(10);
        group.spacing = 20;
        group.childAlignment = TextAnchor.UpperCenter;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        var a = UIFactory.CreateRect("a", panel.transform, new(100, 50));
        var hidden = UIFactory.CreateRect("hidden", panel.transform, new(100, 500));
        hidden.gameObject.SetActive(false);
        var b = UIFactory.CreateRect("b", panel.transform, new(200, 80));
        var free = UIFactory.CreateRect("free", panel.transform, new(10, 10));
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var c = UIFactory.CreateRect("c", panel.transform, new(300, 60));

        AssertRect(new Rect(0, 1670, 400, 250), panel.screenRect);
        AssertRect(new Rect(150, 1860, 100, 50), a.screenRect);
        AssertRect(new Rect(100, 1760, 200, 80), b.screenRect);
        AssertRect(new Rect(50, 1680, 300, 60), c.screenRect);
        // Out of the layout: placed by its own anchors, at the panel's centre.
        AssertRect(new Rect(195, 1790, 10, 10), free.screenRect);
    }

    [Fact]
    public void Horizontal_group_shares_room_when_it_controls_and_expands_widths()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var row = Rect(canvas.transform, "row", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 100), Vector2.Zero);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 100;
        group.childControlWidth = group.childForceExpandWidth = true;
        group.childControlHeight = group.childForceExpandHeight = true;
        var a = UIFactory.CreateRect("a", row.transform, new(100, 10));
        var b = UIFactory.CreateRect("b", row.transform, new(300, 10));

        // 1000 - 100 spacing - 400 preferred leaves 500, shared equally.
        AssertRect(new Rect(0, 0, 350, 100), a.screenRect);
        AssertRect(new Rect(450, 0, 550, 100), b.screenRect);
    }

    [Fact]
    public void Grid_fills_rows_from_the_upper_left()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var area = Rect(canvas.transform, "grid", new(0, 1), new(0, 1), new(0, 1), new(400, 400), Vector2.Zero);
        var grid = area.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 100);
        grid.spacing = new(10, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateRect("cell" + i, area.transform)).ToArray();

        AssertRect(new Rect(0, 1820, 100, 100), cells[0].screenRect);
        AssertRect(new Rect(220, 1820, 100, 100), cells[2].screenRect);
        AssertRect(new Rect(110, 1700, 100, 100), cells[4].screenRect);
        Assert.Equal(320f, grid.PreferredSize(0));
        Assert.Equal(220f, grid.PreferredSize(1));
    }
}
