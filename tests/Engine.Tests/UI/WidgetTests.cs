/*
 * Drives buttons, sliders, dropdowns, input fields, canvas groups and transitions through
 * simulated input and frame steps, then checks their values, callbacks and drawn output. The
 * constructor installs scripted input in a fresh runtime and creates one canvas that the tests
 * share as a parent. Input is queued on m_Input and seen by the widgets when m_World.Step runs a
 * frame, so a step has to follow before a result is read. At the default window of 1080 x 1920 the
 * canvas scale is 1, so pixel positions and canvas units coincide. The callback list is tested
 * alone, without a widget.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;
    readonly Canvas m_Canvas;

    /// <summary>
    /// The runtime's field initializer has run by now, so input can be installed in it and the
    /// canvas created under it.
    /// </summary>
    public WidgetTests()
    {
        m_Input = ScriptedInput.Install(m_World.Runtime);
        m_Canvas = UIFactory.CreateCanvas("HUD");
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Press, optional move and release get a frame each, so the widgets see them as separate
    /// events. Without releaseAt the pointer is released where it was pressed.
    /// </summary>
    void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        m_Input.Press(at);
        m_World.Step();
        if (releaseAt.HasValue)
        {
            m_Input.Move(releaseAt.Value);
            m_World.Step();
        }
        m_Input.Release();
        m_World.Step();
    }

    /// <summary>
    /// Middle of the default window, where elements created without a placement appear.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Theory]
    [InlineData(540, 960, null, null, true, 1)]     // tap on it
    [InlineData(540, 960, 100f, 100f, true, 0)]     // dragged off before release
    [InlineData(100, 100, 540f, 960f, true, 0)]     // press began elsewhere
    [InlineData(540, 960, null, null, false, 0)]    // not interactable
    public void A_button_clicks_only_for_a_press_that_begins_and_ends_on_it(float x, float y, float? rx, float? ry,
        bool interactable, int clicks)
    {
        int n = 0;
        var button = UIFactory.CreateButton("button", m_Canvas.transform, "Go", () => n++);
        button.interactable = interactable;
        // rx and ry must be given together: only rx is tested, and ry.Value would throw if it were
        // null.
        Tap(new Vector2(x, y), rx.HasValue ? new Vector2(rx.Value, ry.Value) : null);
        Assert.Equal(clicks, n);
    }

    /// <summary>
    /// Later siblings lie above earlier ones, so creation order decides who is hit.
    /// </summary>
    [Fact]
    public void Only_the_topmost_element_gets_the_press()
    {
        int under = 0, over = 0;
        UIFactory.CreateButton("under", m_Canvas.transform, "A", () => under++);
        UIFactory.CreateButton("over", m_Canvas.transform, "B", () => over++);
        // Fully transparent but still a target: the cover takes the press although nothing of it
        // is visible.
        var cover = UIFactory.CreateImage("cover", m_Canvas.transform, Color.clear, new Vector2(2000, 2000));
        Tap(Centre);
        Assert.Equal((0, 0), (under, over));

        cover.gameObject.SetActive(false);
        Tap(Centre);
        // With the cover inactive the press reaches "over", the later of the two buttons, and does
        // not pass on to "under".
        Assert.Equal((0, 1), (under, over));
    }

    [Fact]
    public void Slider_follows_a_finger_pressed_and_dragged_on_it()
    {
        var slider = UIFactory.CreateSlider("volume", m_Canvas.transform, new Vector2(800, 60));
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // The track spans x 140..940 at the centre height.
        m_Input.Press(new Vector2(380, 960));
        m_World.Step();
        // (380 - 140) / 800 = 0.3 of the track, times the maximum of 10, gives 3.
        Assert.Equal(3f, slider.value);
        m_Input.Move(new Vector2(2000, 1500));   // dragging past the end, off the track
        m_World.Step();
        // The slider holds on to a drag that began on it, even when the pointer leaves it, and the
        // value stops at the maximum.
        Assert.Equal(10f, slider.value);
        m_Input.Release();
        m_World.Step();

        slider.interactable = false;
        // The left end would mean 0, so a value still at 10 shows that the press was ignored.
        m_Input.Press(new Vector2(140, 960));
        m_World.Step();
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void A_slider_without_a_handle_is_a_bar_a_finger_cannot_move_and_that_never_looks_dimmed()
    {
        var bar = UIFactory.CreateSlider("progress", m_Canvas.transform, new Vector2(800, 60), withHandle: false);
        bar.value = 0.5f;
        // On a slider with a handle this point would give (900 - 140) / 800 = 0.95.
        m_Input.Press(new Vector2(900, 960));
        m_World.Step();
        Assert.Equal(0.5f, bar.value);

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        // Equal alpha in the draw list and on the graphic itself means that no disabled tint was
        // applied. Single also requires the graphic to be drawn exactly once.
        Assert.Equal(bar.targetGraphic.color.a, items.Single(i => i.graphic == bar.targetGraphic).color.a);
    }

    /// <summary>
    /// The button's own interactable flag is left alone; the group above it decides, and
    /// IsInteractable reports the combined state. Switching the group back on is enough to make the
    /// button work again.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons()
    {
        int n = 0;
        var panel = UIFactory.CreateImage("panel", m_Canvas.transform, Color.white, new Vector2(1080, 1920));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var button = UIFactory.CreateButton("button", panel.transform, "Go", () => n++);
        Tap(Centre);
        Assert.Equal(0, n);
        Assert.False(button.IsInteractable());

        group.interactable = true;
        Tap(Centre);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Dropdown_sets_its_value_by_click_and_without_notice_on_request()
    {
        var dd = UIFactory.CreateDropdown("levels", m_Canvas.transform, new[] { "None", "Level 1", "Level 2", "Level 3" });
        var heard = new List<int>();
        dd.onValueChanged.AddListener(heard.Add);

        dd.SetValueWithoutNotify(3);
        Assert.Equal(("Level 3", 3), (dd.captionText.text, dd.value));
        // Clamping gives 3, which is already the value, so even the notifying setter stays silent.
        dd.value = 99;   // clamped to the last option
        Assert.Empty(heard);

        Tap(Centre);
        Assert.True(dd.isExpanded);
        // The list opens below the 120-unit box; entries are 110 units tall, the second is "Level 1".
        Tap(new Vector2(540, 960 - 60 - 110 - 55));
        Assert.False(dd.isExpanded);
        // One entry means that the choice was reported once and that the earlier silent changes
        // were not.
        Assert.Equal(new[] { 1 }, heard);
        Assert.Equal("Level 1", dd.captionText.text);

        Tap(Centre);
        // The value stays at 1 after the list closes this way.
        Tap(new Vector2(50, 1800));   // outside the list: closes, unchanged
        Assert.False(dd.isExpanded);
        Assert.Equal(1, dd.value);
    }

    /// <summary>
    /// Forty entries at 110 units would need 4400 units, far more than the 1920 available. The last
    /// entry's centre must also lie in the panel, so a panel that merely cuts the list off would
    /// fail.
    /// </summary>
    [Fact]
    public void A_long_option_list_is_squeezed_onto_the_screen()
    {
        var dd = UIFactory.CreateDropdown("levels", m_Canvas.transform, Enumerable.Range(0, 40).Select(i => "Level " + i));
        dd.Show();
        var panel = GameObject.Find("Panel").GetComponent<RectTransform>().screenRect;
        Assert.True(panel.y >= 0 && panel.yMax <= 1920, $"list off the screen: {panel}");
        var last = GameObject.Find("Item 39").GetComponent<RectTransform>();
        Assert.True(panel.Contains(last.screenRect.center));
    }

    [Theory]
    [InlineData(1280, 720, 30)]
    [InlineData(800, 600, 45)]
    [InlineData(540, 960, 90)]
    public void A_list_too_long_for_one_column_of_the_screen_keeps_every_entry_on_it_and_choosable(int width, int height, int count)
    {
        // The canvas already exists from the constructor, so the new size also has to reach an
        // existing canvas.
        Screen.SetSize(width, height);
        var dd = UIFactory.CreateDropdown("levels", m_Canvas.transform, Enumerable.Range(0, count).Select(i => "Level " + i));
        dd.Show();
        var entries = Enumerable.Range(0, count).Select(i => GameObject.Find("Item " + i).GetComponent<RectTransform>().screenRect).ToList();
        for (int i = 0; i < count; i++)
        {
            var r = entries[i];
            // Screen rects are in pixels, so the limits are the window's width and height, not
            // canvas units.
            Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"entry {i} at {r} is off the {width}x{height} screen");
            // Neighbours share an edge, no more.
            for (int j = 0; j < i; j++)
            {
                var o = entries[j];
                // Two rects overlap when their ranges cross on both axes; half a pixel of slack
                // lets shared edges and rounding pass.
                bool overlap = r.xMin < o.xMax - 0.5f && o.xMin < r.xMax - 0.5f && r.yMin < o.yMax - 0.5f && o.yMin < r.yMax - 0.5f;
                Assert.False(overlap, $"entry {i} at {r} covers entry {j} at {o}");
            }
        }
        // Choosing the last entry by a real tap shows that it can be reached, not just that it is
        // placed on the screen.
        Tap(entries[count - 1].center);
        Assert.Equal(count - 1, dd.value);
    }

    [Fact]
    public void A_long_choice_and_a_long_line_typed_or_written_shrink_to_stay_inside_their_boxes()
    {
        const string Long = "Set an override for level - SunsetOverTheMountainsAtDuskWithBirds";
        var dd = UIFactory.CreateDropdown("levels", m_Canvas.transform, new[] { "None", Long }, new Vector2(760, 120));
        dd.SetValueWithoutNotify(1);
        var field = UIFactory.CreateInputField("log", m_Canvas.transform, "", new Vector2(800, 110));
        field.text = Long;
        foreach (var label in new[] { dd.captionText, field.textComponent })
        {
            var box = label.rectTransform.rect.size;
            // Resolve yields the font size and the text that would be shown for this box;
            // measuring exactly those two tells whether the drawn line fits. The width alone is
            // checked.
            label.Resolve(box, out float size, out string shown);
            var drawn = TextMetrics.MeasureBlock(shown, size);
            Assert.True(drawn.X <= box.X, $"{label.transform.parent.name}: the text is {drawn.X} units wide in a box of {box.X}");
        }
    }

    [Fact]
    public void Input_field_takes_typing_while_focused_and_reports_the_end_of_the_edit()
    {
        var field = UIFactory.CreateInputField("log", m_Canvas.transform, "type here");
        field.characterLimit = 6;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // Nothing has focus yet, so this text must be dropped and not kept for the field.
        m_Input.Type("ignored");
        m_World.Step();
        Tap(Centre);
        Assert.True(field.isFocused);
        m_Input.Type("ab\tcdefgh");
        m_World.Step();
        // The tab is left out and the limit of 6 cuts the rest: a, b, c, d, e, f remain of eight
        // letters.
        Assert.Equal("abcdef", field.text);
        m_Input.SetKey(Key.Backspace, true);
        m_World.Step();
        // Backspace goes up in the same frame in which Enter goes down, so a single character is
        // removed before the edit ends.
        m_Input.SetKey(Key.Backspace, false);
        m_Input.SetKey(Key.Enter, true);
        m_World.Step();
        Assert.Equal(new[] { "abcde" }, ended);
        Assert.False(field.isFocused);
        Assert.Equal("abcde", field.textComponent.text);

        // Enter is let go before the field is focused again, so that the next edit is ended by the
        // press outside. That edit reports its text although nothing was changed.
        m_Input.SetKey(Key.Enter, false);
        Tap(Centre);
        Tap(new Vector2(50, 50));   // a press elsewhere ends the edit too
        Assert.Equal(new[] { "abcde", "abcde" }, ended);
    }

    /// <summary>
    /// The third listener adds another during the call. Such an addition must wait for the next
    /// Invoke, and the exception of the second must be logged without stopping the third.
    /// </summary>
    [Fact]
    public void Callback_lists_run_in_order_survive_a_throwing_listener_and_change_only_between_calls()
    {
        var list = new CallbackList<int>();
        var heard = new List<string>();
        Action<int> late = v => heard.Add("late" + v);
        list.AddListener(v => heard.Add("a" + v));
        list.AddListener(_ => throw new InvalidOperationException("broken handler"));
        list.AddListener(v => { heard.Add("b" + v); list.AddListener(late); });

        using (var capture = Log.Capture())
        {
            list.Invoke(1);
            Assert.Contains(capture.Entries, e => e.Message.Contains("broken handler"));
        }
        Assert.Equal(new[] { "a1", "b1" }, heard);

        heard.Clear();
        // Removes what the first call added; otherwise "late2" would be heard below. The second
        // call adds it again, and again it does not run in that same call.
        list.RemoveListener(late);
        list.Invoke(2);
        Assert.Equal(new[] { "a2", "b2" }, heard);
    }

    [Fact]
    public void Appearance_waits_its_start_delay_then_eases_in()
    {
        var panel = UIFactory.CreateImage("panel", m_Canvas.transform, Color.white);
        // The panel is inactive while the transition is set up, so it starts playing on activation
        // with these settings in place.
        panel.gameObject.SetActive(false);
        var t = panel.gameObject.AddComponent<UITransition>();
        t.kind = TransitionKind.Scale;
        t.startDelay = 0.4f;
        t.duration = 0.2f;
        int done = 0;
        t.onComplete.AddListener(() => done++);

        panel.gameObject.SetActive(true);
        m_World.Step(20);   // 0.33 s: still waiting
        Assert.Equal(Vector3.Zero, panel.transform.localScale);
        // At scale zero the panel covers no area, so it does not catch the pointer while it waits.
        Assert.False(Gui.IsPointerOverUI(Centre));
        m_World.Step(30);   // 0.83 s: done
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The transition has already started when the delay is assigned, yet the delay must still hold
    /// it at scale zero for the first 20 frames, about 0.33 s.
    /// </summary>
    [Fact]
    public void A_delay_set_right_after_the_element_appears_still_staggers_it()
    {
        var item = UIFactory.CreateImage("item", m_Canvas.transform, Color.white);
        var t = item.gameObject.AddComponent<UITransition>();   // plays at once, with no delay
        t.duration = 0.2f;
        t.startDelay = 0.4f;                                      // as a list does for its third item
        m_World.Step(20);
        Assert.Equal(Vector3.Zero, item.transform.localScale);
        m_World.Step(30);
        Assert.Equal(Vector3.One, item.transform.localScale);
    }

    [Fact]
    public void Fade_transition_fades_the_whole_group()
    {
        var panel = UIFactory.CreateImage("panel", m_Canvas.transform, Color.white);
        var label = UIFactory.CreateText("label", panel.transform, "Hi");
        panel.gameObject.SetActive(false);
        var t = panel.gameObject.AddComponent<UITransition>();
        t.kind = TransitionKind.Fade;
        t.duration = 0.5f;
        panel.gameObject.SetActive(true);
        // 15 frames are 0.25 s, half of the fade. The accepted range is wide so that the test does
        // not depend on the exact easing curve.
        m_World.Step(15);

        var items = new List<UIDrawItem>();
        Gui.CollectDrawItems(items);
        // The transition sits on the panel but the label's alpha is read, which shows that the
        // fade reaches children.
        float a = items.Single(i => i.graphic == label).color.a;
        Assert.InRange(a, 0.3f, 0.95f);
        m_World.Step(30);
        // The same list is passed again; Single below works because collecting replaces the
        // earlier items rather than adding to them.
        Gui.CollectDrawItems(items);
        Assert.Equal(1f, items.Single(i => i.graphic == label).color.a, 4);
    }
}
