using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A finger on the screen (the mouse is finger 0). Positions are screen pixels from the
/// lower-left corner, y up; scaled values are in the reference units of a 1080 x 1920 screen,
/// so the same gesture gives the same numbers at any window size.
/// </summary>
public sealed class Finger
{
    internal readonly PointerEventData m_Pointer = new();
    internal IPointerDownHandler m_PressHandler;
    internal IPointerClickHandler m_ClickHandler;
    internal IDragHandler m_DragHandler;
    internal bool m_Seen;
    internal float m_Scale = 1f;

    public int Index { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    /// <summary>Unscaled time at which it went down.</summary>
    public float StartTime { get; internal set; }
    /// <summary>Seconds (real time) since it went down.</summary>
    public float Age { get; internal set; }
    /// <summary>Went down this frame.</summary>
    public bool Down { get; internal set; }
    /// <summary>Lifted this frame (its last notice).</summary>
    public bool Up { get; internal set; }
    /// <summary>Touching the screen now.</summary>
    public bool Set { get; internal set; }
    /// <summary>It went down over an element that takes presses.</summary>
    public bool StartedOverGui { get; internal set; }
    /// <summary>It is over an element that takes presses now (as of this frame's input).</summary>
    public bool IsOverGui { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
    /// <summary>Movement since the last frame, in reference units.</summary>
    public Vector2 ScaledDelta => ScreenDelta / m_Scale;
    /// <summary>Movement since it went down, in pixels.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
    /// <summary>Movement since it went down, in reference units.</summary>
    public Vector2 SwipeScaledDelta => SwipeScreenDelta / m_Scale;

    public override string ToString() => $"Finger {Index} at {ScreenPosition}";
}
