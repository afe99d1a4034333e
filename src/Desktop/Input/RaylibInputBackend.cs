using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>
/// Feeds the window's mouse and keyboard to the engine each frame. The left mouse button is
/// finger 0, as a phone's first touch; touch screens reach a desktop window as that same pointer.
/// Raylib measures from the top-left corner, the engine from the bottom-left: y is flipped here.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    static readonly (Key key, KeyboardKey raylib)[] s_Keys = BuildKeyMap();
    static readonly Dictionary<int, Key> s_ByRaylib = s_Keys.ToDictionary(k => (int)k.raylib, k => k.key);

    // What the last poll reported, to rebuild the presses and releases in between.
    readonly bool[] m_Reported = new bool[(int)Key.Count];
    readonly bool[] m_State = new bool[(int)Key.Count];
    bool m_MouseReported;

    public void Poll(InputSample sample)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        sample.screenSize = new Vector2(w, h);

        Vector2 m = Raylib.GetMousePosition();
        var at = new Vector2(m.X, h - m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down) sample.pointers.Add(new PointerSample(0, at));
        // Raylib keeps no queue of button events, only the state and its edges: a press or a release
        // seen without the button ever reported down is a click between two polls.
        else if (!m_MouseReported && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)))
            sample.taps.Add(new PointerSample(0, at));
        m_MouseReported = down;

        foreach (var (key, rl) in s_Keys) sample.keys[(int)key] = Raylib.IsKeyDown(rl);
        QueueKeyEvents(sample);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF))
                sample.typed.Append(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>Raylib samples keys once a frame but queues every press: a key pressed twice since
    /// the last poll was released in between, and one pressed but up now was released after.</summary>
    void QueueKeyEvents(InputSample sample)
    {
        Array.Copy(m_Reported, m_State, m_State.Length);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!s_ByRaylib.TryGetValue(code, out var key)) continue;
            int k = (int)key;
            if (m_State[k]) sample.keyEvents.Add(new KeyEvent(key, false));
            sample.keyEvents.Add(new KeyEvent(key, true));
            m_State[k] = true;
        }
        for (int k = 0; k < m_State.Length; k++)
            if (m_State[k] != sample.keys[k]) sample.keyEvents.Add(new KeyEvent((Key)k, sample.keys[k]));
        Array.Copy(sample.keys, m_Reported, m_Reported.Length);
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
