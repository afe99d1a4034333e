using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Goes through the screens the way a person does in autoplay runs: once the start, next or retry
/// button has been on screen for a moment, it taps it with a finger of its own at the button's
/// position on the screen, through the input system like any touch.
/// </summary>
public class ScreenAutoplay : Behaviour
{
    public const int BOT_FINGER_ID = 7;

    /// <summary>Seconds a button stays on screen before the tap, so its screen can be seen and its entrance has ended.</summary>
    public float m_PressDelay = 1.2f;
    /// <summary>Asked before the next or retry tap; false leaves the result screen up (the run is ending).</summary>
    public Func<bool> m_WantsMore = () => true;

    /// <summary>The start screen's button: tapped even when no more matches are wanted.</summary>
    public string m_StartButtonName;
    /// <summary>The buttons it taps: the start button and the result screens' next and retry buttons.</summary>
    public string[] m_ButtonNames = Array.Empty<string>();

    readonly BotFingers m_Fingers = new();
    Button m_Seen;
    float m_SeenSince;
    bool m_Releasing;

    /// <summary>Taps made, for the run's checks.</summary>
    public int Taps { get; private set; }

    protected override void Update()
    {
        var input = InputSystem.Get();
        // Hosts may set their own back end after the game starts: keep ours in front of it, but never
        // wrap a chain that already holds us (a host's wrapper around ours would make a loop).
        if (input.backend != m_Fingers && !m_Fingers.IsInside(input.backend))
        {
            m_Fingers.inner = input.backend;
            input.backend = m_Fingers;
        }
        if (m_Releasing)
        {
            m_Fingers.pressed = false;
            m_Releasing = false;
            return;
        }

        var button = VisibleButton();
        if (button != m_Seen)
        {
            m_Seen = button;
            m_SeenSince = Time.unscaledTime;
        }
        if (button == null || Time.unscaledTime - m_SeenSince < m_PressDelay) return;
        if (button.name != m_StartButtonName && !m_WantsMore()) return;

        var rect = button.GetComponent<RectTransform>().screenRect;
        m_Fingers.position = rect.position + rect.size * 0.5f;
        m_Fingers.pressed = true;
        m_Releasing = true;
        m_Seen = null;
        Taps++;
        Log.Info($"Autoplay taps {button.name}");
    }

    UIManager m_UI;
    readonly List<Button> m_Buttons = new();

    Button VisibleButton()
    {
        if (!HalvoSDK.HasInstance || !HalvoSDK.Instance.TryGetManager<UIManager>(out var ui) || ui.m_CanvasParent == null) return null;
        if (ui != m_UI)
        {
            // Looked up once per interface: the run's allocation figure counts every frame.
            m_UI = ui;
            m_Buttons.Clear();
            foreach (var b in ui.m_CanvasParent.GetComponentsInChildren<Button>(true))
                if (Array.IndexOf(m_ButtonNames, b.name) >= 0) m_Buttons.Add(b);
        }
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            var button = m_Buttons[i];
            if (button != null && button.isActiveAndEnabled && button.IsInteractable()) return button;
        }
        return null;
    }

    /// <summary>The host's input plus the bot's one finger.</summary>
    sealed class BotFingers : IWrappingInputBackend
    {
        public IInputBackend inner;
        public IInputBackend Inner => inner;
        public bool pressed;
        public Vector2 position;

        /// <summary>Whether this back end already sits somewhere inside <paramref name="chain"/>.</summary>
        public bool IsInside(IInputBackend chain)
        {
            for (var b = chain; b != null; b = (b as IWrappingInputBackend)?.Inner)
                if (ReferenceEquals(b, this)) return true;
            return false;
        }

        public void Poll(InputSample sample)
        {
            inner?.Poll(sample);
            if (pressed) sample.pointers.Add(new PointerSample(BOT_FINGER_ID, position));
        }
    }
}
