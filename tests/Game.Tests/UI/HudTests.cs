/*
 * Tests four separate pieces of the in-game display: the level labels, the stepping level bar, the
 * timed progress fill and the hand that follows a finger. Each test builds only the objects it
 * needs in code and sets their fields before the first step. It then advances counted frames at
 * sixty a second and compares the exact values on show. No state passes from one test to the next.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void Level_labels_follow_the_controllers_number()
    {
        using var rig = new ScreenRig(null);
        rig.Controller.CurrentLevelNumber = 7;
        var canvas = UIFactory.CreateCanvas("Hud").transform;
        // Each "#" is replaced by the level number, so this text ends as "LEVEL 7 of 7". The
        // second label has no "#" and must come through unchanged.
        var hashed = UIFactory.CreateText("Hashed", canvas, "LEVEL # of #").gameObject.AddComponent<LevelNumberGUI>();
        var plain = UIFactory.CreateText("Plain", canvas, "Stage").gameObject.AddComponent<LevelNumberGUI>();
        var label = new GameObject("Label");
        // Kept inactive until its text field is assigned, because this label writes its text when
        // it is activated. That is why the assertions below need no step after SetActive(true).
        label.SetActive(false);
        var ui = label.AddComponent<LevelNumberUI>();
        ui.m_LevelTM = UIFactory.CreateText("Text", label.transform, "");
        rig.Step();
        Assert.Equal("LEVEL 7 of 7", hashed.m_LabelText.text);
        Assert.Equal("Stage", plain.m_LabelText.text);

        label.SetActive(true);
        Assert.Equal("Level 7", ui.m_LevelTM.text);
        rig.Controller.CurrentLevelNumber = 8;
        // Switching the label off and on again makes it read the controller's new number.
        label.SetActive(false);
        label.SetActive(true);
        Assert.Equal("Level 8", ui.m_LevelTM.text);
    }

    /// <summary>
    /// The level logic and the visible bar are separate objects; the link between them is set
    /// before any frame runs.
    /// </summary>
    static (LevelProgressBar Level, PercentageBar Bar) MakeLevelBar()
    {
        var bar = UIFactory.CreatePercentageBar("Bar", UIFactory.CreateCanvas("C").transform);
        var level = new GameObject("LevelProgress").AddComponent<LevelProgressBar>();
        level.progressBarObj = bar.gameObject;
        return (level, bar);
    }

    [Fact]
    public void The_level_bar_walks_ten_a_frame_towards_its_target()
    {
        using var t = new TestRuntime();
        var (level, bar) = MakeLevelBar();
        // The step of ten is in numerator units. Out of 200 it moves the bar by 5 per cent a
        // frame, and the target of 50 is 25 per cent, reached on the fifth frame. The sixth checks
        // that the bar stops there.
        level.SetDenominator(200f);
        level.SetNumerator(50f);
        var shown = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            t.Step();
            shown.Add(MathF.Round(bar.value, 3));
        }
        Assert.Equal(new[] { 5f, 10f, 15f, 20f, 25f, 25f }, shown);

        // An increment counts from the value shown, not from the last target.
        level.SetNumerator(100f);
        // This step takes the shown numerator from 50 to 60. Both increments then count from 60,
        // so the target ends at 70 and not at 80 or 120.
        t.Step();
        level.IncrementNumeratorBy(10f);
        level.IncrementNumeratorBy(10f);
        Assert.Equal(70f, level.numeratorTarget);
    }

    [Fact]
    public void The_progress_fill_animates_over_a_second_and_calls_back_once()
    {
        using var t = new TestRuntime();
        var fill = UIFactory.CreateFilledImage("Fill", UIFactory.CreateCanvas("C").transform, Color.white, new Vector2(100, 10));
        var bar = fill.gameObject.AddComponent<HalvoProgressBar>();
        bar.m_FillImage = fill;
        fill.fillAmount = 0f;
        int calls = 0;
        bar.ProgressTo(0.8f, () => calls++);
        // Half a second in, the fill must be on its way. The range is wide, so the test does not
        // depend on the shape of the easing.
        t.Step(30);
        Assert.InRange(fill.fillAmount, 0.05f, 0.75f);
        Assert.Equal(0, calls);
        // 65 frames make 1.08 s, just past the end of the animation, when the callback must have
        // run exactly once.
        t.Step(35);
        Assert.Equal(0.8f, fill.fillAmount, 4);
        Assert.Equal(1, calls);

        bar.ProgressTo(0.2f); // no callback: it only animates
        t.Step(65);
        Assert.Equal(0.2f, fill.fillAmount, 4);
        // Sets the fill at once, so the value is read without a step.
        bar.SetProgressTo(0.5f);
        Assert.Equal(0.5f, fill.fillAmount);
    }

    [Fact]
    public void The_hand_follows_the_finger_sideways_within_its_range()
    {
        using var t = new TestRuntime();
        var input = ScriptedInput.Install(t.Runtime);
        var canvas = UIFactory.CreateCanvas("C").transform;
        var tracker = UIFactory.CreateRect("Tracker", canvas).gameObject;
        tracker.SetActive(false);
        var hand = UIFactory.CreateRect("Hand", tracker.transform).transform;
        // The odd height and depth show that a press puts all three coordinates back to zero, not
        // only the sideways one.
        hand.localPosition = new Vector3(0f, 55f, 3f);
        var slider = new GameObject("Slider").AddComponent<HandSliderUI>();
        slider.m_TrackerParent = tracker;
        slider.m_Hand = hand;
        t.Step();

        input.Press(new Vector2(540, 960));
        t.Step();
        Assert.True(tracker.activeSelf);
        Assert.Equal(new Vector3(0f, 0f, 0f), hand.localPosition);

        // The hand moves by the finger's distance from where it was pressed: 640 - 540 = 100.
        input.Move(new Vector2(640, 960));
        t.Step();
        Assert.Equal(100f, hand.localPosition.X, 3);
        // At 900 the finger is 360 from the press point, still within range; at 1200 it is 660
        // away, past the limit of 400. The later moves must leave the hand at that limit.
        for (int x = 900; x <= 2100; x += 300)
        {
            input.Move(new Vector2(x, 960));
            t.Step();
        }
        Assert.Equal(new Vector3(400f, 0f, 0f), hand.localPosition);
        // Far off the screen to the left, to check the same limit on the other side.
        input.Move(new Vector2(-3000, 960));
        t.Step();
        Assert.Equal(-400f, hand.localPosition.X);

        input.Release();
        t.Step();
        Assert.False(tracker.activeSelf);
    }
}
