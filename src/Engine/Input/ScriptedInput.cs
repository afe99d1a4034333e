using System.Numerics;
using System.Text;

namespace PaintArena.Engine;

/// <summary>
/// An input back end driven from code, for tests and bots: press, move and lift pointers,
/// hold keys, type text. The state holds until changed; each frame polls it.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly List<PointerSample> m_Pointers = new();
    readonly bool[] m_Keys = new bool[(int)Key.Count];
    readonly StringBuilder m_Typed = new();
    Vector2 m_ScreenSize;

    /// <summary>Make this the back end of a runtime.</summary>
    public static ScriptedInput Install(Runtime runtime)
    {
        var s = new ScriptedInput();
        runtime.GetSystem<InputSystem>().backend = s;
        return s;
    }

    public void Press(Vector2 screenPosition, int id = 0)
    {
        int i = IndexOf(id);
        if (i >= 0) m_Pointers[i] = new PointerSample(id, screenPosition);
        else m_Pointers.Add(new PointerSample(id, screenPosition));
    }

    public void Move(Vector2 screenPosition, int id = 0)
    {
        int i = IndexOf(id);
        if (i < 0) throw new InvalidOperationException($"Pointer {id} is not pressed.");
        m_Pointers[i] = new PointerSample(id, screenPosition);
    }

    public void Release(int id = 0)
    {
        int i = IndexOf(id);
        if (i >= 0) m_Pointers.RemoveAt(i);
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < m_Pointers.Count; i++) if (m_Pointers[i].id == id) return i;
        return -1;
    }

    readonly List<PointerSample> m_Taps = new();

    /// <summary>A press and a release at one place that both arrive before the next frame, as a
    /// quick click between two polls.</summary>
    public void Click(Vector2 screenPosition, int id = 0) => m_Taps.Add(new PointerSample(id, screenPosition));

    public void SetKey(Key key, bool held) => m_Keys[(int)key] = held;

    readonly List<KeyEvent> m_KeyEvents = new();

    /// <summary>A press and a release that both arrive before the next frame, as a quick tap on a
    /// real keyboard between two polls; the key's held state stays as it is.</summary>
    public void Tap(Key key)
    {
        m_KeyEvents.Add(new KeyEvent(key, true));
        m_KeyEvents.Add(new KeyEvent(key, false));
    }

    public void Type(string text) => m_Typed.Append(text);

    /// <summary>Report a window of this size from the next frame on.</summary>
    public void SetScreenSize(int width, int height) => m_ScreenSize = new Vector2(width, height);

    public void Poll(InputSample sample)
    {
        sample.pointers.AddRange(m_Pointers);
        sample.taps.AddRange(m_Taps);
        m_Taps.Clear();
        Array.Copy(m_Keys, sample.keys, m_Keys.Length);
        sample.keyEvents.AddRange(m_KeyEvents);
        m_KeyEvents.Clear();
        sample.typed.Append(m_Typed);
        m_Typed.Clear();
        sample.screenSize = m_ScreenSize;
    }
}
