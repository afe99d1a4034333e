namespace PaintArena.Engine;

public enum SelectionTransition
{
    /// <summary>The target graphic is tinted for the pressed and the disabled looks.</summary>
    ColorTint,
    /// <summary>The target graphic keeps its colour (display-only bars).</summary>
    None,
}

/// <summary>
/// Base of the widgets a finger works: tracks whether it is held down, and tints its
/// <see cref="targetGraphic"/> for the pressed and the not-interactable looks. A widget is
/// interactable when its own flag is set and no canvas group above it says otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Graphic m_TargetGraphic;
    bool m_Interactable = true;
    protected bool m_Pressed;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>The dimmed look of a widget that takes no input.</summary>
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    public SelectionTransition transition = SelectionTransition.ColorTint;

    public bool interactable
    {
        get => m_Interactable;
        set { m_Interactable = value; if (!value) m_Pressed = false; }
    }

    public Graphic targetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            if (m_TargetGraphic != null && m_TargetGraphic.m_TintOwner == this) m_TargetGraphic.m_TintOwner = null;
            m_TargetGraphic = value;
            if (value != null) value.m_TintOwner = this;
        }
    }

    public bool isPressed => m_Pressed;

    protected internal override void EngineAwake()
    {
        if (m_TargetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void EngineDisable(bool byDeactivation) => m_Pressed = false;

    /// <summary>Whether it takes input now: its own flag and every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    internal Color CurrentTint()
    {
        if (transition == SelectionTransition.None) return Color.white;
        if (!IsInteractable()) return disabledColor;
        return m_Pressed ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) m_Pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => m_Pressed = false;
}

/// <summary>A push button: calls <see cref="onClick"/> when a press that began on it is released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly CallbackList onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Press it from code, as a finger would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (isActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}
