using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle (0,0 its lower left, 1,1 its upper right); with both anchors at one point the
/// element has the size <see cref="sizeDelta"/>, with anchors apart it stretches and
/// <see cref="sizeDelta"/> is added to the stretched size. The element's <see cref="pivot"/>
/// sits at the anchor point plus <see cref="anchoredPosition"/>. Units are the canvas's reference
/// units, y up. The anchored position is the transform's local x and y, so tweens and code that
/// move the transform locally move the element; the transform's local scale scales the element
/// and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>A second placement for windows too short for the tall phone layout (<see cref="Screen.isCompact"/>):
    /// its own anchors, pivot and size, a shift added to <see cref="anchoredPosition"/> (so tweens
    /// and code that move the element still move it) and a scale on top of the local scale.</summary>
    public sealed class CompactPlacement
    {
        public Vector2 anchorMin, anchorMax, pivot, sizeDelta, shift;
        public float scale = 1f;
        /// <summary>As <see cref="fitInParent"/>, on a compact screen.</summary>
        public Vector2 fit;
    }

    /// <summary>Fractions of the parent's width and height the element may take at most: when it is
    /// larger it (and its children) shrink about its pivot until it fits. Zero on an axis: no limit.</summary>
    public Vector2 fitInParent;

    /// <summary>Where the element sits on a compact (landscape, square) screen; none: the same as on a tall one.</summary>
    public CompactPlacement compact;

    /// <summary>The compact placement when it applies now, else none.</summary>
    internal CompactPlacement activeCompact => compact != null && Screen.isCompact ? compact : null;
    internal Vector2 usedPivot => activeCompact?.pivot ?? m_Pivot;

    /// <summary>On a compact screen: anchor at one point of the parent (also the pivot), with a size,
    /// an offset from that point and a scale. Call after the tall placement.</summary>
    public RectTransform Compact(Vector2 anchor, Vector2 size, Vector2 offset, float scale = 1f, Vector2 fit = default)
    {
        compact = new CompactPlacement { anchorMin = anchor, anchorMax = anchor, pivot = anchor, sizeDelta = size, shift = offset - anchoredPosition, scale = scale, fit = fit };
        return this;
    }

    /// <summary>On a compact screen: the same placement, moved by <paramref name="shift"/> and scaled.</summary>
    public RectTransform CompactShift(Vector2 shift, float scale = 1f, Vector2 fit = default)
    {
        compact = new CompactPlacement { anchorMin = m_AnchorMin, anchorMax = m_AnchorMax, pivot = m_Pivot, sizeDelta = m_SizeDelta, shift = shift, scale = scale, fit = fit };
        return this;
    }

    Vector2 m_AnchorMin = new(0.5f, 0.5f);
    Vector2 m_AnchorMax = new(0.5f, 0.5f);
    Vector2 m_Pivot = new(0.5f, 0.5f);
    Vector2 m_SizeDelta = new(100f, 100f);

    // Results of the last layout pass, valid while m_Pass matches the system's pass.
    internal int m_Pass = -1;
    internal Rect m_LocalRect;            // in the parent's frame, reference units
    internal Vector2 m_FrameOffset;       // own frame -> screen: offset + scale * p
    internal Vector2 m_FrameScale = Vector2.One;
    internal Rect m_ScreenRect;
    internal int m_GroupPass = -1;        // a layout group placed this element in that pass
    internal Rect m_GroupRect;

    public Vector2 anchorMin { get => m_AnchorMin; set => m_AnchorMin = value; }
    public Vector2 anchorMax { get => m_AnchorMax; set => m_AnchorMax = value; }
    public Vector2 pivot { get => m_Pivot; set => m_Pivot = value; }
    public Vector2 sizeDelta { get => m_SizeDelta; set => m_SizeDelta = value; }

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            Vector2 offsetMax = this.offsetMax;
            m_SizeDelta = offsetMax - value;
            anchoredPosition = value + m_SizeDelta * m_Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            Vector2 offsetMin = this.offsetMin;
            m_SizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + m_SizeDelta * m_Pivot;
        }
    }

    /// <summary>The element's rectangle in its own frame, relative to its pivot (reference units).</summary>
    public Rect rect
    {
        get
        {
            UISystem.LayoutNow(this);
            var r = m_LocalRect;
            var pivot = usedPivot;
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>The element's rectangle on the screen, in pixels from the lower-left corner, y up.</summary>
    public Rect screenRect
    {
        get { UISystem.LayoutNow(this); return m_ScreenRect; }
    }

    /// <summary>The pivot's position on the screen (pixels, y up). Setting it moves the element there.</summary>
    public Vector2 screenPosition
    {
        get
        {
            UISystem.LayoutNow(this);
            return m_FrameOffset + m_FrameScale * (m_LocalRect.position + m_LocalRect.size * usedPivot);
        }
        set
        {
            UISystem.LayoutNow(this);
            Vector2 parentOffset, parentScale;
            var parent = parentRect;
            if (parent != null) { parentOffset = parent.m_FrameOffset; parentScale = parent.m_FrameScale; }
            else { parentOffset = Vector2.Zero; parentScale = Vector2.One; }
            if (parentScale.X == 0 || parentScale.Y == 0) return;
            Vector2 wanted = (value - parentOffset) / parentScale;
            Vector2 current = m_LocalRect.position + m_LocalRect.size * usedPivot;
            anchoredPosition += wanted - current;
        }
    }

    /// <summary>The rect of the parent object, or none at a canvas root.</summary>
    public RectTransform parentRect => transform.parent?.GetComponent<RectTransform>();

    /// <summary>The root canvas this element draws on, or none.</summary>
    public Canvas canvas
    {
        get
        {
            Canvas found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Fill the parent: anchors at its corners, no offsets.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchor at one point of the parent (also the pivot), with a size and an offset from that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        m_AnchorMin = m_AnchorMax = m_Pivot = anchor;
        m_SizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Set the size along one axis (0 = x, 1 = y) whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = parentRect;
        float parentSize = parent != null ? parent.rect.size[axis] : (axis == 0 ? Screen.size.X : Screen.size.Y);
        var sd = m_SizeDelta;
        if (axis == 0) sd.X = size - parentSize * (m_AnchorMax.X - m_AnchorMin.X);
        else sd.Y = size - parentSize * (m_AnchorMax.Y - m_AnchorMin.Y);
        m_SizeDelta = sd;
    }

    /// <summary>Whether a screen point (pixels, y up) falls inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>A screen point in the element's own frame, relative to its pivot (reference units).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        UISystem.LayoutNow(this);
        if (m_FrameScale.X == 0 || m_FrameScale.Y == 0) return Vector2.Zero;
        Vector2 p = (screenPoint - m_FrameOffset) / m_FrameScale;
        return p - (m_LocalRect.position + m_LocalRect.size * usedPivot);
    }
}
