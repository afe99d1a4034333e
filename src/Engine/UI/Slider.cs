/*
 * Turns a number in a range into anchors for a fill and a handle, and finger positions back into a
 * number. Changes to the value, the bounds or the rounding go through Set, which limits the value,
 * redraws and then tells listeners. A finger's position reaches it by way of SetFromScreen and
 * normalizedValue. The direction and the two rects are plain fields: assigning them redraws
 * nothing until the next Set or EngineAwake.
 */
using System.Numerics;

namespace PaintArena.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching
/// <see cref="fillRect"/> and moving <see cref="handleRect"/>. A finger pressing or dragging on an
/// interactable slider sets the value under it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float m_Min, m_Max = 1f, m_Value;
    bool m_WholeNumbers;

    public RectTransform fillRect;
    public RectTransform handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly CallbackList<float> onValueChanged = new();

    /// <summary>
    /// Each bound re-limits the value at once: with 0 in a range of 0 to 1, a minimum of 10 makes
    /// it 1, then a maximum of 20 makes it 10, with a callback each time.
    /// </summary>
    public float minValue { get => m_Min; set { m_Min = value; Set(m_Value, true); } }
    public float maxValue { get => m_Max; set { m_Max = value; Set(m_Value, true); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }

    public float value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(m_Min, m_Max) ? 0f : Math.Clamp((m_Value - m_Min) / (m_Max - m_Min), 0f, 1f);
        set => this.value = m_Min + (m_Max - m_Min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Math.Clamp lets NaN through, and NaN differs even from itself, so it would count as a
        // change on each call.
        if (float.IsNaN(v)) v = m_Min;
        // Math.Clamp throws if its lower bound is above the upper, so a range from 10 to 1 is put
        // in order first.
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        v = Math.Clamp(v, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        bool changed = v != m_Value;
        m_Value = v;
        // Needed even for an unchanged value, since a new bound moves its share: 5 is half of 0 to
        // 10 but a quarter of 0 to 20.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void EngineAwake()
    {
        base.EngineAwake();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            // Starts from the handle's own anchors so that its placement across the track
            // survives; only the sliding axis is overwritten.
            Vector2 min = handleRect.anchorMin, max = handleRect.anchorMax;
            float at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromScreen(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromScreen(e.position);
    }

    void SetFromScreen(Vector2 screenPoint)
    {
        // Measured against the fill's parent, because the anchors are fractions of that rect; the
        // fill's own rect changes with the value.
        var area = (fillRect?.parentRect ?? GetComponent<RectTransform>()).screenRect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float n = vertical
            ? (area.height > 0 ? (screenPoint.Y - area.y) / area.height : 0f)
            : (area.width > 0 ? (screenPoint.X - area.x) / area.width : 0f);
        // A press at x 200 on an area from 100 to 500 gives 0.25, which becomes 0.75 from right to
        // left.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1f - n;
        normalizedValue = n;
    }
}
