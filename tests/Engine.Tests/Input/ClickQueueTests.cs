/*
 * Checks how the input system spreads fast clicks over frames so that a down and an up never fall
 * into the same one. Scripted input is installed into a fresh world, and Frames steps that world
 * and writes one letter per frame. Input scripted between two Frames calls is seen from the next
 * step on, so the order of those calls is part of each case.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Input;

/// <summary>Clicks that go down and up between two frames still reach the game, one frame down each.</summary>
public class ClickQueueTests : IDisposable
{
    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;
    readonly InputSystem m_System;
    static readonly Vector2 Centre = new(540, 960);

    public ClickQueueTests()
    {
        m_Input = ScriptedInput.Install(m_World.Runtime);
        m_System = m_World.Runtime.GetSystem<InputSystem>();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>Per frame, whether the mouse went down (D), up (U), is held (h) or neither (.).</summary>
    string Frames(int count)
    {
        var parts = new List<string>();
        for (int i = 0; i < count; i++)
        {
            m_World.Step();
            // Down is asked first because a button that went down this frame also counts as held;
            // the other order would hide the D.
            parts.Add(m_System.mouseDown ? "D" : m_System.mouseUp ? "U" : m_System.mouseHeld ? "h" : ".");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Two_clicks_inside_one_frame_press_a_button_twice()
    {
        int n = 0;
        var canvas = UIFactory.CreateCanvas("HUD");
        UIFactory.CreateButton("button", canvas.transform, "Go", () => n++);
        m_Input.Click(Centre);
        m_Input.Click(Centre);
        // Each click takes two frames, one down and one up, so two clicks fill four and the fifth
        // is idle.
        Assert.Equal("D U D U .", Frames(5));
        Assert.Equal(2, n);
    }

    [Fact]
    public void A_click_waits_until_the_held_press_before_it_has_lifted()
    {
        using var log = new NoticeLog();
        m_Input.Press(new Vector2(10, 10));
        Assert.Equal("D", Frames(1));
        m_Input.Click(Centre);
        // The click is queued behind the held press and does not disturb it.
        Assert.Equal("h h", Frames(2));
        m_Input.Release();
        Assert.Equal("U D U .", Frames(4));
        var downs = log.Lines.Where(l => l.StartsWith("down")).ToArray();
        // The queued click keeps its own position, not that of the press it waited for.
        Assert.Equal(new[] { "down 0 <10, 10> overGui=False", "down 0 <540, 960> overGui=False" }, downs);
    }

    [Fact]
    public void A_press_reported_in_the_frame_a_click_lifts_starts_a_frame_later()
    {
        m_Input.Click(Centre);
        Assert.Equal("D", Frames(1));
        m_Input.Press(Centre);
        // The lift takes the first frame, so the press goes down in the second; with no release
        // scripted, it is then held.
        Assert.Equal("U D h", Frames(3));
    }
}
