/*
 * Checks the path from scripted mouse, finger and key input to what a game reads: finger notices,
 * mouse button states and a keyboard direction. A recorder subscribes to the three finger events
 * and turns them into text lines, which a test takes and compares after stepping the world. Input
 * set before a step shows up in that step. The recorder stays subscribed until it is disposed.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Input;

/// <summary>Records the touch notices as "down 0 (x,y)" / "update 0 d=(dx,dy)" / "up 0".</summary>
sealed class NoticeLog : IDisposable
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Holds the Finger objects themselves, not snapshots: one read from here goes on changing with
    /// later frames.
    /// </summary>
    public readonly List<Finger> Updates = new();

    public NoticeLog()
    {
        TouchInput.OnFingerDown += Down;
        TouchInput.OnFingerUpdate += Update;
        TouchInput.OnFingerUp += Up;
    }

    void Down(Finger f) => Lines.Add($"down {f.Index} {f.ScreenPosition} overGui={f.StartedOverGui}");
    void Update(Finger f) { Lines.Add($"update {f.Index} d={f.ScreenDelta}"); Updates.Add(f); }
    void Up(Finger f) => Lines.Add($"up {f.Index}");

    /// <summary>
    /// Empties Lines so that the next call returns just what came since; Updates is left as it is.
    /// </summary>
    public string[] Take() { var a = Lines.ToArray(); Lines.Clear(); return a; }

    public void Dispose()
    {
        TouchInput.OnFingerDown -= Down;
        TouchInput.OnFingerUpdate -= Update;
        TouchInput.OnFingerUp -= Up;
    }
}

public class FingerTests : IDisposable
{
    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;

    public FingerTests() => m_Input = ScriptedInput.Install(m_World.Runtime);
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Press_drag_and_release_give_down_updates_with_deltas_and_up()
    {
        m_Input.SetScreenSize(540, 960);
        using var log = new NoticeLog();

        m_Input.Press(new Vector2(100, 200));
        m_World.Step();
        // The frame of the press also sends an update, with a zero delta.
        Assert.Equal(new[] { "down 0 <100, 200> overGui=False", "update 0 d=<0, 0>" }, log.Take());

        m_Input.Move(new Vector2(130, 180));
        m_World.Step();
        Assert.Equal(new[] { "update 0 d=<30, -20>" }, log.Take());
        // The same object is used for the rest of the test, so the later checks on f see the newer
        // frames.
        var f = log.Updates[^1];
        // Half-size window: scaled values are twice the pixels, in reference units.
        Assert.Equal(new Vector2(60, -40), f.ScaledDelta);
        // The swipe delta runs from where the finger went down, the screen delta from the frame
        // before. They agree here because this is the first move.
        Assert.Equal(new Vector2(30, -20), f.SwipeScreenDelta);

        m_Input.Move(new Vector2(150, 180));
        m_World.Step();
        Assert.Equal(new[] { "update 0 d=<20, 0>" }, log.Take());
        // From (100, 200) to (150, 180) is (50, -20) pixels, doubled by the half-size window to
        // (100, -40).
        Assert.Equal(new Vector2(100, -40), f.SwipeScaledDelta);
        // Three frames have run, but the age starts at zero in the frame of the press, which
        // leaves two frames of 1/60 s.
        Assert.Equal(2f / 60f, f.Age, 4);

        Assert.True(Engine.Input.GetMouseButton(0) && !Engine.Input.GetMouseButtonDown(0));
        m_Input.Release();
        m_World.Step();
        Assert.Equal(new[] { "up 0" }, log.Take());
        // The frame of the release shows Up with Set already false, and the mouse button below
        // behaves the same way.
        Assert.True(f.Up && !f.Set);
        Assert.True(Engine.Input.GetMouseButtonUp(0) && !Engine.Input.GetMouseButton(0));
        Assert.Equal(new Vector2(150, 180), Engine.Input.mousePosition);

        m_World.Step();
        Assert.Empty(log.Take());
        // The finger leaves the list one frame after its up notice.
        Assert.Empty(TouchInput.Fingers);
    }

    [Fact]
    public void Every_listener_hears_fingers_over_the_interface_too()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        var button = UIFactory.CreateButton("button", canvas.transform, "Go");
        using var first = new NoticeLog();
        using var second = new NoticeLog();

        m_Input.Press(new Vector2(540, 960));   // the button sits at the centre
        m_Input.Press(new Vector2(50, 50), 1);  // a second finger on the game view
        m_World.Step();
        m_Input.Release();
        m_Input.Release(1);
        m_World.Step();

        // Within a frame the notices go by kind and then by finger: both downs come before the
        // first update. The release frame sends the ups with no further update.
        string[] expected =
        {
            "down 0 <540, 960> overGui=True", "down 1 <50, 50> overGui=False",
            "update 0 d=<0, 0>", "update 1 d=<0, 0>", "up 0", "up 1",
        };
        Assert.Equal(expected, first.Take());
        Assert.Equal(expected, second.Take());
        Assert.NotNull(button);
    }

    [Fact]
    public void A_listener_that_unsubscribes_hears_nothing_more()
    {
        // No using here, because the test disposes the recorder itself while the finger is still
        // down.
        var log = new NoticeLog();
        m_Input.Press(Vector2.One);
        m_World.Step();
        log.Dispose();
        m_Input.Release();
        m_World.Step();
        // The down and update lines from before are still in the list, so this looks for the
        // missing up instead of an empty list.
        Assert.DoesNotContain("up 0", log.Take());
    }

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_once()
    {
        var frames = new List<(bool down, bool held, bool up)>();
        void Sample() => frames.Add((Engine.Input.GetKeyDown(Key.Space), Engine.Input.GetKey(Key.Space), Engine.Input.GetKeyUp(Key.Space)));

        m_Input.SetKey(Key.Space, true);
        m_World.Step(); Sample();
        m_World.Step(); Sample();
        m_Input.SetKey(Key.Space, false);
        m_World.Step(); Sample();
        m_World.Step(); Sample();

        // Held is true in the frame the key goes down and false in the frame it comes up.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, frames);
    }

    /// <summary>
    /// S and D together give (1, -1), which is divided by its length, the square root of 2.
    /// Opposite keys cancel out, and two keys for the same direction count as one.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.S, Key.D }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.UpArrow, Key.W }, 0f, 1f)]
    public void Wasd_and_arrows_give_a_direction_of_length_at_most_one(Key[] held, float x, float y)
    {
        foreach (var k in held) m_Input.SetKey(k, true);
        m_World.Step();
        var d = Engine.Input.keyboardDirection;
        Assert.Equal(x, d.X, 5);
        Assert.Equal(y, d.Y, 5);
    }
}
