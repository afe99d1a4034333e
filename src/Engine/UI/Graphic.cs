namespace PaintArena.Engine;

/// <summary>A drawn UI element: an image or a text. Its object needs a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether presses stop at this element (and count as over the interface).</summary>
    public bool raycastTarget = true;

    // The button or slider whose state tints this graphic, if any.
    internal Selectable m_TintOwner;

    RectTransform m_Rect;
    public RectTransform rectTransform => m_Rect != null && m_Rect.gameObject == gameObject ? m_Rect : (m_Rect = GetOrAddRect());

    RectTransform GetOrAddRect() => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void EngineAwake() => _ = rectTransform;

    /// <summary>The colour alpha, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = new Color(color.r, color.g, color.b, value);
    }
}
