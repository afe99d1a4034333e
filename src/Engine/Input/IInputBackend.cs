using System.Numerics;
using System.Text;

namespace PaintArena.Engine;

/// <summary>One pressed pointer: a held mouse button or a touch. <see cref="id"/> becomes the finger's index.</summary>
public struct PointerSample
{
    public int id;
    /// <summary>Screen pixels from the lower-left corner, y up.</summary>
    public Vector2 position;

    public PointerSample(int id, Vector2 position) { this.id = id; this.position = position; }
}

/// <summary>A key going down or up, in the order the device reported it.</summary>
public readonly record struct KeyEvent(Key key, bool down);

/// <summary>What the devices report for one frame. The input system clears it before each poll.</summary>
public sealed class InputSample
{
    /// <summary>Presses and releases since the last poll, oldest first. A back end that reports
    /// them lets a tap shorter than a frame count; one that only fills <see cref="keys"/> is sampled.</summary>
    public readonly List<KeyEvent> keyEvents = new();
    /// <summary>Pointers pressed now; a pointer missing from one frame to the next has been released.</summary>
    public readonly List<PointerSample> pointers = new();
    /// <summary>Pointers pressed and released again since the last poll, oldest first: a click
    /// shorter than a frame. Each is down for one frame and up the next.</summary>
    public readonly List<PointerSample> taps = new();
    /// <summary>Keys held now, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] keys = new bool[(int)Key.Count];
    /// <summary>Characters typed since the last frame.</summary>
    public readonly StringBuilder typed = new();
    /// <summary>The drawing area in pixels; zero keeps the size the UI has.</summary>
    public Vector2 screenSize;

    public void Clear()
    {
        pointers.Clear();
        taps.Clear();
        Array.Clear(keys);
        keyEvents.Clear();
        typed.Clear();
        screenSize = Vector2.Zero;
    }
}

/// <summary>A source of pointer and keyboard state, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    void Poll(InputSample sample);
}

/// <summary>A back end that adds to or filters another one; chains of them can be walked.</summary>
public interface IWrappingInputBackend : IInputBackend
{
    IInputBackend Inner { get; }
}
