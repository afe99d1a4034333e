/*
 * Checks how the input system turns queued key changes into per-frame down, up and held answers.
 * Each test runs in its own world: it puts taps or key states into the scripted input, steps
 * frames, and asks the system about the keys after each step.
 */
namespace PaintArena.Engine.Tests.Input;

public class KeyQueueTests : IDisposable
{
    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;
    readonly InputSystem m_System;

    public KeyQueueTests()
    {
        m_Input = ScriptedInput.Install(m_World.Runtime);
        m_System = m_World.Runtime.GetSystem<InputSystem>();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>Steps frames and writes, per frame, which of the keys went down (D) or up (U).</summary>
    string Frames(int count, params Key[] keys)
    {
        var parts = new List<string>();
        for (int i = 0; i < count; i++)
        {
            m_World.Step();
            // Down is asked before held, so a key shows D on its first frame and h from the second
            // one on.
            parts.Add(string.Concat(keys.Select(k => m_System.GetKeyDown(k) ? "D" : m_System.GetKeyUp(k) ? "U" : m_System.GetKey(k) ? "h" : ".")));
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Two_taps_inside_one_frame_each_go_down_once()
    {
        m_Input.Tap(Key.C);
        m_Input.Tap(Key.C);
        // Two taps are four changes, and C plays one per frame; the fifth frame shows that nothing
        // is left over.
        Assert.Equal("D U D U .", Frames(5, Key.C));
    }

    [Fact]
    public void A_held_key_still_follows_the_sampled_state()
    {
        m_Input.SetKey(Key.W, true);
        Assert.Equal("D h", Frames(2, Key.W));
        m_Input.SetKey(Key.W, false);
        Assert.Equal("U .", Frames(2, Key.W));
    }

    [Fact]
    public void Taps_of_different_keys_keep_their_order_one_change_per_key_and_frame()
    {
        // The queue is A down, A up, B down, B up, A down, A up. B's press shares frame 2 with A's
        // release, and B's release shares frame 3 with A's second press.
        m_Input.Tap(Key.A);
        m_Input.Tap(Key.B);
        m_Input.Tap(Key.A);
        // A's release waits a frame, and everything after it waits behind it: the order is kept.
        Assert.Equal("D. UD DU U. ..", Frames(5, Key.A, Key.B));
    }

    [Fact]
    public void Thirty_quick_taps_all_count()
    {
        int downs = 0;
        for (int i = 0; i < 30; i++)
        {
            m_Input.Tap(Key.C);
            if (i % 3 == 2) { m_World.Step(); if (m_System.GetKeyDown(Key.C)) downs++; }
        }
        // The loop above queues 60 changes and plays at most 10 of them, so these 80 frames are
        // enough to drain the rest.
        for (int i = 0; i < 80; i++) { m_World.Step(); if (m_System.GetKeyDown(Key.C)) downs++; }
        Assert.Equal(30, downs);
    }
}
