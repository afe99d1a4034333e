using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Polls the input back end at the start of every frame and turns it into fingers, key
/// states, presses on the interface and the joysticks' directions, before any game code runs.
/// Per frame: new fingers go down (the interface first, then the down notices), every finger
/// still touching gets an update notice, lifted fingers give their up notice; every listener
/// hears every finger, over the interface or not.
/// </summary>
public sealed class InputSystem : RuntimeSystem
{
    readonly InputSample m_Sample = new();
    bool[] m_Held = new bool[(int)Key.Count];
    bool[] m_Prev = new bool[(int)Key.Count];
    readonly List<Finger> m_Fingers = new();
    readonly List<Finger> m_Lifted = new();
    readonly List<Finger> m_New = new();
    readonly List<Joystick> m_Joysticks = new();
    readonly ObjectClicks m_ObjectClicks = new();

    internal readonly CallbackList<Finger> m_OnDown = new();
    internal readonly CallbackList<Finger> m_OnUpdate = new();
    internal readonly CallbackList<Finger> m_OnUp = new();

    public override int Order => -1000;

    /// <summary>Where pointer and key states come from; none means nothing is touched or held.</summary>
    public IInputBackend backend { get; set; }

    public static InputSystem Get() => Runtime.Current.GetSystem<InputSystem>();
    public static InputSystem Find() => Runtime.Current?.FindSystem<InputSystem>();

    /// <summary>Fingers touching the screen now, in the order they went down.</summary>
    public IReadOnlyList<Finger> fingers => m_Fingers;

    /// <summary>Where the first finger (the mouse button) is or was last (pixels, y up).</summary>
    public Vector2 mousePosition { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mouseDown { get; private set; }
    public bool mouseUp { get; private set; }

    /// <summary>Whether a text field takes the keyboard now (the keys then type rather than steer).</summary>
    public bool isTyping => Runtime.FindSystem<UISystem>()?.m_Focused != null;

    public bool GetKey(Key k) => m_Held[(int)k];
    public bool GetKeyDown(Key k) => m_Held[(int)k] && !m_Prev[(int)k];
    public bool GetKeyUp(Key k) => !m_Held[(int)k] && m_Prev[(int)k];

    /// <summary>WASD and the arrow keys as a direction of length 0 or 1 (x right, y up).</summary>
    public Vector2 keyboardDirection
    {
        get
        {
            float x = (GetKey(Key.D) || GetKey(Key.RightArrow) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.LeftArrow) ? 1 : 0);
            float y = (GetKey(Key.W) || GetKey(Key.UpArrow) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.DownArrow) ? 1 : 0);
            var v = new Vector2(x, y);
            return v == Vector2.Zero ? v : Vector2.Normalize(v);
        }
    }

    /// <summary>An analog stick driven by something other than a finger or keys (a gamepad, a bot);
    /// length at most 1. Joysticks read it, like the keys, while no finger steers them.</summary>
    public Vector2 virtualStick
    {
        get => m_VirtualStick;
        set => m_VirtualStick = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }
    Vector2 m_VirtualStick;

    /// <summary>The virtual stick when it is deflected, else the keys (unless a text field takes them).</summary>
    public Vector2 padDirection => m_VirtualStick != Vector2.Zero ? m_VirtualStick : isTyping ? Vector2.Zero : keyboardDirection;

    internal void Register(Joystick j) { if (!m_Joysticks.Contains(j)) m_Joysticks.Add(j); }
    internal void Unregister(Joystick j) => m_Joysticks.Remove(j);

    protected internal override void EarlyUpdate()
    {
        m_Sample.Clear();
        backend?.Poll(m_Sample);
        var ui = Runtime.GetSystem<UISystem>();
        if (m_Sample.screenSize.X > 0 && m_Sample.screenSize.Y > 0)
            ui.SetScreenSize((int)m_Sample.screenSize.X, (int)m_Sample.screenSize.Y);

        UpdateKeys();

        UpdateFingers(ui);
        UpdateMouse();

        for (int i = 0; i < m_Joysticks.Count; i++) m_Joysticks[i].Tick();

        var field = ui.m_Focused;
        if (field != null)
        {
            string typed = m_Sample.typed.Length > 0 ? m_Sample.typed.ToString() : null;
            field.ProcessTyping(typed, GetKeyDown(Key.Backspace), GetKeyDown(Key.Enter), GetKeyDown(Key.Escape));
        }
    }

    /// <summary>Most events a frame keeps waiting; beyond it the oldest are dropped.</summary>
    public const int MaxQueuedKeyEvents = 256;

    readonly List<KeyEvent> m_KeyQueue = new();
    readonly bool[] m_ChangedThisFrame = new bool[(int)Key.Count];
    readonly int[] m_Waiting = new int[(int)Key.Count];

    /// <summary>Applies the queued presses and releases in order, one change per key and frame, so a
    /// tap shorter than a frame is down for one frame and up the next; a key with nothing waiting
    /// follows the state the back end reports.</summary>
    void UpdateKeys()
    {
        (m_Prev, m_Held) = (m_Held, m_Prev);
        m_KeyQueue.AddRange(m_Sample.keyEvents);
        if (m_KeyQueue.Count == 0)
        {
            // Nothing queued: every key follows the back end (most frames).
            Array.Copy(m_Sample.keys, m_Held, m_Held.Length);
            return;
        }
        Array.Copy(m_Prev, m_Held, m_Held.Length);
        if (m_KeyQueue.Count > MaxQueuedKeyEvents) m_KeyQueue.RemoveRange(0, m_KeyQueue.Count - MaxQueuedKeyEvents);

        Array.Clear(m_ChangedThisFrame);
        int applied = 0;
        for (; applied < m_KeyQueue.Count; applied++)
        {
            var e = m_KeyQueue[applied];
            int k = (int)e.key;
            if ((uint)k >= (uint)m_Held.Length) continue;
            if (m_ChangedThisFrame[k]) break; // its next change waits for the next frame, and so does what came after
            if (m_Held[k] == e.down) continue;
            m_Held[k] = e.down;
            m_ChangedThisFrame[k] = true;
        }
        m_KeyQueue.RemoveRange(0, applied);

        Array.Clear(m_Waiting);
        for (int i = 0; i < m_KeyQueue.Count; i++)
            if ((uint)m_KeyQueue[i].key < (uint)m_Waiting.Length) m_Waiting[(int)m_KeyQueue[i].key]++;
        for (int k = 0; k < m_Held.Length; k++)
            if (!m_ChangedThisFrame[k] && m_Waiting[k] == 0) m_Held[k] = m_Sample.keys[k];
    }

    /// <summary>Most quick clicks a frame keeps waiting; beyond it the oldest are dropped.</summary>
    public const int MaxQueuedTaps = 64;

    readonly List<PointerSample> m_TapQueue = new();
    readonly List<PointerSample> m_Pointers = new();
    List<int> m_TapHeld = new(), m_TapHeldBefore = new();

    /// <summary>The pointers of this frame: the back end's, and a queued click held for one frame
    /// (its pointer lifts the next, even if the back end reports that id pressed again by then).</summary>
    List<PointerSample> PointersThisFrame()
    {
        (m_TapHeldBefore, m_TapHeld) = (m_TapHeld, m_TapHeldBefore);
        m_TapHeld.Clear();
        m_Pointers.Clear();
        var sampled = m_Sample.pointers;
        for (int p = 0; p < sampled.Count; p++)
            if (!m_TapHeldBefore.Contains(sampled[p].id)) m_Pointers.Add(sampled[p]);

        m_TapQueue.AddRange(m_Sample.taps);
        if (m_TapQueue.Count > MaxQueuedTaps) m_TapQueue.RemoveRange(0, m_TapQueue.Count - MaxQueuedTaps);
        int taken = 0;
        for (; taken < m_TapQueue.Count; taken++)
        {
            var t = m_TapQueue[taken];
            // The pointer must be up for a frame first: a click waits behind a press still held,
            // one lifting now, or the click before it.
            bool busy = IndexOf(m_Fingers, t.id) >= 0 || m_TapHeldBefore.Contains(t.id) || m_TapHeld.Contains(t.id);
            for (int p = 0; p < m_Pointers.Count && !busy; p++) busy = m_Pointers[p].id == t.id;
            if (busy) break;
            m_Pointers.Add(t);
            m_TapHeld.Add(t.id);
        }
        m_TapQueue.RemoveRange(0, taken);
        return m_Pointers;
    }

    void UpdateFingers(UISystem ui)
    {
        m_Lifted.Clear();
        m_New.Clear();
        float scale = UISystem.ShorterSideScale(Canvas.DefaultReferenceResolution, ui.screenSize);
        float now = Time.unscaledTime;

        for (int i = 0; i < m_Fingers.Count; i++) m_Fingers[i].m_Seen = false;
        var pointers = PointersThisFrame();
        for (int p = 0; p < pointers.Count; p++)
        {
            var s = pointers[p];
            int at = IndexOf(m_Fingers, s.id);
            Finger f = at >= 0 ? m_Fingers[at] : null;
            if (f == null)
            {
                if (IndexOf(m_New, s.id) >= 0) continue; // a back end repeating an id: keep the first
                f = new Finger
                {
                    Index = s.id,
                    ScreenPosition = s.position,
                    LastScreenPosition = s.position,
                    StartScreenPosition = s.position,
                    StartTime = now,
                    Down = true,
                    Set = true
                };
                m_New.Add(f);
            }
            else
            {
                f.LastScreenPosition = f.ScreenPosition;
                f.ScreenPosition = s.position;
                f.Down = false;
            }
            f.m_Seen = true;
        }
        for (int i = m_Fingers.Count - 1; i >= 0; i--)
        {
            var f = m_Fingers[i];
            if (f.m_Seen) continue;
            f.LastScreenPosition = f.ScreenPosition;
            f.Down = false;
            f.Set = false;
            f.Up = true;
            m_Fingers.RemoveAt(i);
            m_Lifted.Insert(0, f);
        }
        m_Fingers.AddRange(m_New);

        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers[i];
            f.m_Scale = scale;
            f.Age = now - f.StartTime;
        }

        for (int i = 0; i < m_New.Count; i++)
        {
            var f = m_New[i];
            var hit = ui.Raycast(f.ScreenPosition);
            f.StartedOverGui = f.IsOverGui = hit != null;
            ui.PointerDown(f, hit);
            m_ObjectClicks.FingerDown(f);
            m_OnDown.Invoke(f);
        }
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var f = m_Fingers[i];
            if (!f.Down)
            {
                f.IsOverGui = ui.Raycast(f.ScreenPosition) != null;
                ui.PointerMove(f);
            }
            m_OnUpdate.Invoke(f);
        }
        for (int i = 0; i < m_Lifted.Count; i++)
        {
            var f = m_Lifted[i];
            f.m_Scale = scale;
            var hit = ui.Raycast(f.ScreenPosition);
            f.IsOverGui = hit != null;
            ui.PointerUp(f, hit);
            m_ObjectClicks.FingerUp(f);
            m_OnUp.Invoke(f);
        }
    }

    void UpdateMouse()
    {
        bool was = mouseHeld;
        int at = IndexOf(m_Fingers, 0);
        mouseHeld = at >= 0;
        if (mouseHeld) mousePosition = m_Fingers[at].ScreenPosition;
        else
        {
            int up = IndexOf(m_Lifted, 0);
            if (up >= 0) mousePosition = m_Lifted[up].ScreenPosition;
        }
        mouseDown = mouseHeld && !was;
        mouseUp = !mouseHeld && was;
    }

    static int IndexOf(List<Finger> list, int index)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Index == index) return i;
        return -1;
    }

    protected internal override void Shutdown()
    {
        m_OnDown.RemoveAllListeners();
        m_OnUpdate.RemoveAllListeners();
        m_OnUp.RemoveAllListeners();
    }
}

/// <summary>
/// The touch notices of the current runtime. Subscribe when enabled and unsubscribe when disabled;
/// every listener hears every finger, whether or not it is over the interface.
/// </summary>
public static class TouchInput
{
    public static event Action<Finger> OnFingerDown
    {
        add => InputSystem.Get().m_OnDown.AddListener(value);
        remove => InputSystem.Find()?.m_OnDown.RemoveListener(value);
    }

    /// <summary>Every frame for every finger touching the screen, the frame it went down included.</summary>
    public static event Action<Finger> OnFingerUpdate
    {
        add => InputSystem.Get().m_OnUpdate.AddListener(value);
        remove => InputSystem.Find()?.m_OnUpdate.RemoveListener(value);
    }

    public static event Action<Finger> OnFingerUp
    {
        add => InputSystem.Get().m_OnUp.AddListener(value);
        remove => InputSystem.Find()?.m_OnUp.RemoveListener(value);
    }

    /// <summary>Fingers touching the screen now.</summary>
    public static IReadOnlyList<Finger> Fingers => InputSystem.Get().fingers;

    /// <summary>Whether a screen point (pixels, y up) is over an element that takes presses.</summary>
    public static bool PointOverGui(Vector2 screenPoint) => Gui.IsPointerOverUI(screenPoint);
}

/// <summary>Keyboard state of the current frame.</summary>
public static class Input
{
    public static bool GetKey(Key k) => InputSystem.Get().GetKey(k);
    public static bool GetKeyDown(Key k) => InputSystem.Get().GetKeyDown(k);
    public static bool GetKeyUp(Key k) => InputSystem.Get().GetKeyUp(k);
    /// <summary>WASD and the arrow keys as a direction of length 0 or 1 (x right, y up).</summary>
    public static Vector2 keyboardDirection => InputSystem.Get().keyboardDirection;

    /// <summary>Where the first finger (the left mouse button) is, or was when last down (pixels, y up).</summary>
    public static Vector2 mousePosition => InputSystem.Get().mousePosition;
    /// <summary>Button 0 is the first finger; other buttons are never reported.</summary>
    public static bool GetMouseButton(int button) => button == 0 && InputSystem.Get().mouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && InputSystem.Get().mouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && InputSystem.Get().mouseUp;
}
