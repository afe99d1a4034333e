using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// An on-screen stick for the game view. A finger that goes down outside the interface takes
/// it: the stick appears under the finger and its <see cref="Direction"/> follows the finger's
/// offset from there, of length at most 1, zero inside the dead zone. With no finger steering,
/// WASD and the arrow keys give the direction (not while a text field takes the keys). Put it under a canvas; its images take no presses,
/// so the game view stays the game view.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>How far the knob travels for full deflection (reference units).</summary>
    public float radius = 150f;
    /// <summary>Deflections below this share of full are read as zero; the rest is rescaled to start at zero.</summary>
    public float deadZone = 0.08f;
    public bool useKeyboard = true;
    /// <summary>Hide the stick while no finger steers it.</summary>
    public bool hideWhenReleased = true;

    /// <summary>The ring shown where the finger went down, and the knob that follows it.</summary>
    public RectTransform background;
    public RectTransform handle;

    Finger m_Finger;
    Vector2 m_Direction;

    /// <summary>The stick's direction: x right, y up, length 0 to 1.</summary>
    public Vector2 Direction => m_Direction;
    public float Horizontal => m_Direction.X;
    public float Vertical => m_Direction.Y;
    /// <summary>The finger steering it now, or none.</summary>
    public Finger SteeringFinger => m_Finger;

    protected internal override void EngineEnable()
    {
        var input = InputSystem.Get();
        input.Register(this);
        input.m_OnDown.AddListener(OnFingerDown);
        ShowVisuals(!hideWhenReleased);
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        var input = InputSystem.Find();
        if (input != null)
        {
            input.Unregister(this);
            input.m_OnDown.RemoveListener(OnFingerDown);
        }
        m_Finger = null;
        m_Direction = Vector2.Zero;
    }

    void OnFingerDown(Finger f)
    {
        if (m_Finger != null || f.StartedOverGui) return;
        m_Finger = f;
        if (background != null) background.screenPosition = f.ScreenPosition;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        ShowVisuals(true);
    }

    internal void Tick()
    {
        if (m_Finger != null && !m_Finger.Set)
        {
            m_Finger = null;
            if (handle != null) handle.anchoredPosition = Vector2.Zero;
            ShowVisuals(!hideWhenReleased);
        }
        if (m_Finger == null)
        {
            m_Direction = useKeyboard ? InputSystem.Get().padDirection : Vector2.Zero;
            return;
        }

        float scale = CanvasScale();
        Vector2 offset = m_Finger.SwipeScreenDelta / scale;
        Vector2 v = radius > 0 ? offset / radius : Vector2.Zero;
        float len = v.Length();
        if (len > 1f) { v /= len; len = 1f; }
        if (handle != null) handle.anchoredPosition = v * radius;
        m_Direction = len <= deadZone || len == 0f ? Vector2.Zero : v * ((len - deadZone) / (1f - deadZone) / len);
    }

    float CanvasScale()
    {
        var rt = GetComponent<RectTransform>();
        var c = rt != null ? rt.canvas : null;
        float s = c != null ? c.scaleFactor : UISystem.ShorterSideScale(Canvas.DefaultReferenceResolution, Screen.size);
        return s > 0 ? s : 1f;
    }

    void ShowVisuals(bool show)
    {
        if (background != null && background.gameObject.activeSelf != show) background.gameObject.SetActive(show);
    }

    /// <summary>A joystick filling <paramref name="parent"/> (a canvas or a panel), with a ring and a knob.</summary>
    public static Joystick Create(Transform parent, float radius = 150f)
    {
        var area = UIFactory.CreateRect("Joystick", parent);
        area.Stretch();
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.radius = radius;
        var ring = UIFactory.CreateImage("Background", area.transform, new Color(1, 1, 1, 0.35f), new Vector2(radius * 2, radius * 2), Sprite.Builtin.Circle);
        ring.raycastTarget = false;
        ring.rectTransform.anchorMin = ring.rectTransform.anchorMax = Vector2.Zero;
        var knob = UIFactory.CreateImage("Handle", ring.transform, new Color(1, 1, 1, 0.85f), new Vector2(radius * 0.9f, radius * 0.9f), Sprite.Builtin.Circle);
        knob.raycastTarget = false;
        stick.background = ring.rectTransform;
        stick.handle = knob.rectTransform;
        stick.ShowVisuals(!stick.hideWhenReleased);
        return stick;
    }
}
