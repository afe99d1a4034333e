/*
 * Checks the screen rectangles that the layout code produces for anchored, scaled, grouped,
 * compact and safe-area elements. A test builds a canvas and elements under a fresh TestRuntime,
 * sets the window size or layout properties, and then reads screenRect, which is in pixels with y
 * pointing up. Sizes and offsets are given in canvas units, and the canvas scale factor, the
 * shorter window side divided by 1080, turns them into pixels. LayoutTests takes its Rect builder
 * and AssertRect from UITestKit, while ShapeLayoutTests builds through UIFactory and compares with
 * an AssertRect of its own.
 */
using System.Numerics;
using static PaintArena.Engine.Tests.UI.UITestKit;

namespace PaintArena.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so window size and scene objects
    /// start afresh; Dispose then tears the runtime down.
    /// </summary>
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
        // A taller phone: the shorter side sets the scale (1), so the bar spans the width minus margins.
        { "bar", 1080, 2400, new Rect(50, 30, 980, 150) },
        // Landscape: 720 px of height are 1080 units; the badge keeps its corner.
        { "badge", 1280, 720, new Rect(1280 - 40 / 1.5f - 200 / 1.5f, 720 - 60 / 1.5f - 100 / 1.5f, 200 / 1.5f, 100 / 1.5f) },
        // Column stretched vertically, 100 units short at each end.
        { "column", 1080, 1920, new Rect(240, 100, 600, 1720) },
        { "column", 720, 1280, new Rect(160, 66.6667f, 400, 1146.6667f) },
    };

    /// <summary>
    /// One placement is tried at several window sizes because sizeDelta is added to the span
    /// between the anchors. The column, for instance, has a height of 1920 - 200 = 1720 at 1080 x
    /// 1920; at 720 x 1280 the scale is 2/3, giving 1146.67 pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_elements_land_where_their_anchors_say_at_each_window_size(string which, int w, int h, Rect expected)
    {
        Screen.SetSize(w, h);
        var canvas = UIFactory.CreateCanvas("HUD");
        // Arguments run anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition. The default arm
        // serves "column", so a new name in Placements needs an arm of its own or it gets the
        // column's anchors.
        var rt = which switch
        {
            "badge" => Rect(canvas.transform, which, Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-40, -60)),
            "bar" => Rect(canvas.transform, which, Vector2.Zero, new(1, 0), new(0.5f, 0), new(-100, 150), new(0, 30)),
            _ => Rect(canvas.transform, which, new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(600, -200), Vector2.Zero),
        };
        AssertRect(expected, rt.screenRect);
    }

    /// <summary>
    /// The size arrives through the scripted input and takes effect in the next step, unlike the
    /// direct Screen.SetSize used elsewhere. No layout method is called between the step and the
    /// reading.
    /// </summary>
    [Fact]
    public void Resizing_the_window_relays_out_without_any_call()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var rt = Rect(canvas.transform, "bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(-100, 150), Vector2.Zero);
        var input = ScriptedInput.Install(m_World.Runtime);
        input.SetScreenSize(540, 960);
        m_World.Step();
        // At scale 0.5 the bar is (1080 - 100) * 0.5 = 490 wide and 150 * 0.5 = 75 high, with a
        // margin of 25 at the left.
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

        // The parent's pivot stays at the canvas centre (540, 960) while 200 units double to 400,
        // so its left edge is 540 - 200 = 340. The child hangs from the parent's upper-right
        // corner (740, 1160) and inherits the doubling, so its 50 units become 100 pixels.
        AssertRect(new Rect(340, 760, 400, 400), parent.screenRect);
        AssertRect(new Rect(640, 1060, 100, 100), child.screenRect);

        // Placing by screen position puts the pivot (the upper-right corner) there.
        child.screenPosition = new Vector2(100, 100);
        AssertRect(new Rect(0, 0, 100, 100), child.screenRect);
        // Local points are measured from the pivot and undo the inherited scale: (50 - 100) / 2 =
        // -25 on both axes.
        Assert.Equal(new Vector2(-25, -25), child.ScreenPointToLocal(new Vector2(50, 50)));
    }

    /// <summary>
    /// Both positions are pivot positions in pixels, so a corner-anchored target and a
    /// centre-anchored mover can be compared directly. Here the counter's pivot is at (540 - 15,
    /// 960 - 20) = (525, 940).
    /// </summary>
    [Fact]
    public void An_element_flies_to_another_on_screen_whatever_their_anchors()
    {
        Screen.SetSize(540, 960);
        var canvas = UIFactory.CreateCanvas("HUD");
        var counter = Rect(canvas.transform, "counter", Vector2.One, Vector2.One, Vector2.One, new(200, 80), new(-30, -40));
        var coin = Rect(canvas.transform, "coin", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50), Vector2.Zero);
        coin.DOScreenMove(counter.screenPosition, 0.5f);
        // The move lasts 0.5 s and 40 frames come to about 0.67 s, so it has ended before the
        // check.
        m_World.Step(40);
        Assert.True(Vector2.Distance(counter.screenPosition, coin.screenPosition) < 0.01f,
            $"{coin.screenPosition} is not at {counter.screenPosition}");
    }

    [Fact]
    public void Vertical_group_stacks_active_children_and_the_fitter_wraps_them()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        // The height of 999 must not survive: the fitter replaces it with the group's preferred
        // height.
        var panel = Rect(canvas.transform, "panel", new(0, 1), new(0, 1), new(0, 1), new(400, 999), Vector2.Zero);
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new Padding(10);
        group.spacing = 20;
        group.childAlignment = TextAnchor.UpperCenter;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        var a = UIFactory.CreateRect("a", panel.transform, new(100, 50));
        // Tall on purpose: if inactive children were counted, the panel would grow by 500 and b
        // and c would move down.
        var hidden = UIFactory.CreateRect("hidden", panel.transform, new(100, 500));
        hidden.gameObject.SetActive(false);
        var b = UIFactory.CreateRect("b", panel.transform, new(200, 80));
        var free = UIFactory.CreateRect("free", panel.transform, new(10, 10));
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var c = UIFactory.CreateRect("c", panel.transform, new(300, 60));

        // Height is 10 + 50 + 20 + 80 + 20 + 60 + 10 = 250, hung from the top edge at 1920. Going
        // down from there, a starts below the padding at 1910, and b and c follow with gaps of 20;
        // each is centred on x = 200.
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
        // Controlling and expanding the height stretches both children from 10 to the row's 100.
        group.childControlHeight = group.childForceExpandHeight = true;
        var a = UIFactory.CreateRect("a", row.transform, new(100, 10));
        var b = UIFactory.CreateRect("b", row.transform, new(300, 10));

        // 1000 - 100 spacing - 400 preferred leaves 500, shared equally.
        AssertRect(new Rect(0, 0, 350, 100), a.screenRect);
        // b keeps its larger preferred width, 300 + 250 = 550, and starts after a's 350 plus the
        // spacing of 100.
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
        // Five cells in three columns leave the second row partly filled, so cell 4 falls in row
        // 1, column 1: x = 100 + 10, y = 1820 - 20 - 100.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateRect("cell" + i, area.transform)).ToArray();

        AssertRect(new Rect(0, 1820, 100, 100), cells[0].screenRect);
        AssertRect(new Rect(220, 1820, 100, 100), cells[2].screenRect);
        AssertRect(new Rect(110, 1700, 100, 100), cells[4].screenRect);
        // Axis 0 is the width, 3 * 100 + 2 * 10 = 320, and axis 1 the height, 2 * 100 + 20 = 220.
        // Both come from the cells, not from the 400-unit area.
        Assert.Equal(320f, grid.PreferredSize(0));
        Assert.Equal(220f, grid.PreferredSize(1));
    }
}

/// <summary>
/// Covers what depends on the window's shape: the scale factor, the compact flag, alternative
/// compact placements and the safe area.
/// </summary>
public class ShapeLayoutTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Compactness follows proportions rather than pixels: 540 x 960 is not compact, yet 900 x 1200
    /// is, because its height comes to 1200 / (900 / 1080) = 1440 units against 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, false)]
    [InlineData(1280, 720, 720f / 1080f, true)]
    [InlineData(800, 600, 600f / 1080f, true)]
    [InlineData(1080, 1080, 1f, true)]
    [InlineData(1080, 1920, 1f, false)]
    [InlineData(900, 1200, 900f / 1080f, true)]
    public void The_shorter_side_sets_the_scale_and_short_windows_are_compact(int w, int h, float scale, bool compact)
    {
        Screen.SetSize(w, h);
        var canvas = UIFactory.CreateCanvas("HUD");
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(compact, Screen.isCompact);
    }

    [Fact]
    public void A_compact_placement_applies_only_while_the_window_is_short_and_keeps_tweened_moves()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var rt = UIFactory.CreateRect("title", canvas.transform, new Vector2(400, 100));
        // The anchor also acts as the pivot here: the top edge sits 300 below 1920, at 1620, so
        // the rect starts at y = 1520.
        rt.Place(new Vector2(0.5f, 1f), new Vector2(400, 100), new Vector2(0, -300));
        rt.Compact(new Vector2(0f, 1f), new Vector2(300, 80), new Vector2(40, -40), 2f);

        Screen.SetSize(1080, 1920);
        AssertRect(new Rect(340, 1520, 400, 100), rt.screenRect);
        Screen.SetSize(1920, 1080);
        // Top-left corner, 40 units in; 300 x 80 scaled twice about the top-left pivot.
        AssertRect(new Rect(40, 1080 - 40 - 160, 600, 160), rt.screenRect);
        // Moving the element while the compact placement applies must carry over as an offset:
        // after the window turns tall again, x is 340 + 10 = 350 rather than the placed 340.
        rt.anchoredPosition += new Vector2(10, 0);
        AssertRect(new Rect(50, 1080 - 40 - 160, 600, 160), rt.screenRect);
        Screen.SetSize(1080, 1920);
        AssertRect(new Rect(350, 1520, 400, 100), rt.screenRect);
    }

    [Fact]
    public void A_safe_area_element_keeps_within_a_readable_shape_of_a_very_wide_window()
    {
        Screen.SetSize(3000, 1000);
        // The width is held to 2.4 times the height and centred, leaving (3000 - 2400) / 2 = 300
        // pixels at each side.
        Assert.Equal(new Rect(300, 0, 2400, 1000), Screen.safeArea);
        var canvas = UIFactory.CreateCanvas("HUD");
        var safe = UIFactory.CreateRect("Safe", canvas.transform);
        safe.Stretch();
        safe.gameObject.AddComponent<SafeArea>();
        // At scale 1000 / 1080, 108 units make exactly 100 pixels.
        var corner = UIFactory.CreateRect("corner", safe.transform, new Vector2(108, 108));
        corner.Place(Vector2.Zero, new Vector2(108, 108));
        AssertRect(new Rect(300, 0, 100, 100), corner.screenRect);

        // The device's area is changed after the elements exist, so the corner has to follow to
        // (400, 50) without being rebuilt.
        m_World.Runtime.GetSystem<UISystem>().SetDeviceSafeArea(new Rect(400, 50, 2000, 900));
        AssertRect(new Rect(400, 50, 100, 100), corner.screenRect);
    }

    /// <summary>
    /// Being a member of this class, it takes precedence over the statically imported AssertRect.
    /// It compares to two decimals and one component at a time, so a failure points at the
    /// component that differs.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
