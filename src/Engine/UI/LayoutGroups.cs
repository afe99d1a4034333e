using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Space kept free inside a layout group's rect.</summary>
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float all) { left = right = top = bottom = all; }
    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Sizes an element's layout entry differently from its rect, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>Negative: not set (the rect's own size is used).</summary>
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its element to what the content wants: the children of its layout group, or its text.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>Layout is worked out whenever a rect is read or drawn, so there is never anything to
/// rebuild; these calls exist so code written the usual way reads the same.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) { }
    public static void MarkLayoutForRebuild(RectTransform rect) { }
}

public static class LayoutUtility
{
    /// <summary>
    /// The size an element asks of a layout along an axis (0 = x, 1 = y): a layout element's
    /// preferred size, else what its own group or text needs when a fitter sizes it, else its rect's size.
    /// </summary>
    public static float PreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (p >= 0) return p;
        }
        var fitter = rt.GetComponent<ContentSizeFitter>();
        bool fits = fitter != null && fitter.enabled &&
                    (axis == 0 ? fitter.horizontalFit : fitter.verticalFit) == FitMode.PreferredSize;
        if (fits)
        {
            var group = rt.GetComponent<LayoutGroup>();
            if (group != null && group.enabled) return group.PreferredSize(axis);
            var text = rt.GetComponent<Text>();
            if (text != null) return text.preferredSize[axis];
        }
        return axis == 0 ? rt.sizeDelta.X : rt.sizeDelta.Y;
    }

    internal static bool TakesPart(RectTransform child)
    {
        if (!child.gameObject.activeSelf) return false;
        var le = child.GetComponent<LayoutElement>();
        return le == null || !le.enabled || !le.ignoreLayout;
    }
}

/// <summary>Places its active children; each child keeps its own pivot and scale.</summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> m_Children = new();

    internal bool Controls(RectTransform child) => LayoutUtility.TakesPart(child);

    protected void GatherChildren()
    {
        m_Children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = t.GetChild(i).GetComponent<RectTransform>();
            if (rt != null && LayoutUtility.TakesPart(rt)) m_Children.Add(rt);
        }
    }

    /// <summary>The size the children need along an axis, padding included.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>Compute the rects of the controlled children inside <paramref name="area"/> (this element's own frame).</summary>
    internal void Arrange(Rect area, int pass)
    {
        GatherChildren();
        Layout(area);
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].m_GroupPass = pass;
    }

    protected abstract void Layout(Rect area);

    protected static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;           // 0 left, 0.5 centre, 1 right
    protected static float AlignYFromTop(TextAnchor a) => (int)a / 3 * 0.5f;    // 0 top, 0.5 middle, 1 bottom
}

/// <summary>Lays children in a row (horizontal) or a column (vertical, first child on top).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>The group sets its children's width / height to their preferred size (or shares out the room when forced to expand).</summary>
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;

    protected abstract int MainAxis { get; }

    public override float PreferredSize(int axis)
    {
        GatherChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        for (int i = 0; i < m_Children.Count; i++)
        {
            float s = LayoutUtility.PreferredSize(m_Children[i], axis);
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && m_Children.Count > 1) total += spacing * (m_Children.Count - 1);
        return total + pad;
    }

    protected override void Layout(Rect area)
    {
        int main = MainAxis, cross = 1 - main;
        float innerW = area.width - padding.horizontal, innerH = area.height - padding.vertical;
        float innerMain = main == 0 ? innerW : innerH, innerCross = main == 0 ? innerH : innerW;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = main == 0 ? childControlHeight : childControlWidth;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = main == 0 ? childForceExpandHeight : childForceExpandWidth;

        int n = m_Children.Count;
        float used = n > 1 ? spacing * (n - 1) : 0;
        for (int i = 0; i < n; i++) used += LayoutUtility.PreferredSize(m_Children[i], main);
        float extra = innerMain - used;
        float share = expandMain && controlMain && n > 0 && extra > 0 ? extra / n : 0;
        // Children that keep their size are spread out instead when the group expands them.
        float gap = expandMain && !controlMain && n > 1 && extra > 0 ? extra / (n - 1) : 0;
        float lead = 0;
        if (share == 0 && gap == 0 && extra > 0)
            lead = extra * (main == 0 ? AlignX(childAlignment) : AlignYFromTop(childAlignment));

        float pos = lead;
        for (int i = 0; i < n; i++)
        {
            var c = m_Children[i];
            float sizeMain = LayoutUtility.PreferredSize(c, main) + share;
            float prefCross = LayoutUtility.PreferredSize(c, cross);
            float sizeCross = controlCross && expandCross ? innerCross : prefCross;
            float crossAlign = main == 0 ? 1f - AlignYFromTop(childAlignment) : AlignX(childAlignment);
            float crossPos = (innerCross - sizeCross) * crossAlign; // from the low side (left or bottom)

            Rect r;
            if (main == 0)
                r = new Rect(area.x + padding.left + pos, area.y + padding.bottom + crossPos, sizeMain, sizeCross);
            else
                r = new Rect(area.x + padding.left + crossPos, area.yMax - padding.top - pos - sizeMain, sizeCross, sizeMain);
            Place(c, r);
            pos += sizeMain + spacing + gap;
        }
    }

    /// <summary>Store the slot and keep the child's anchors, size and position in step with it.</summary>
    protected static void Place(RectTransform c, Rect r) => c.m_GroupRect = r;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    void Counts(float innerWidth, int n, out int cols, out int rows)
    {
        if (n == 0) { cols = rows = 0; return; }
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                cols = Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                cols = Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
                break;
        }
    }

    public override float PreferredSize(int axis)
    {
        GatherChildren();
        float width = GetComponent<RectTransform>()?.sizeDelta.X ?? 0;
        Counts(width - padding.horizontal, m_Children.Count, out int cols, out int rows);
        if (axis == 0) return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    protected override void Layout(Rect area)
    {
        int n = m_Children.Count;
        Counts(area.width - padding.horizontal, n, out int cols, out int rows);
        float usedW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float leadX = MathF.Max(0, area.width - padding.horizontal - usedW) * AlignX(childAlignment);
        float leadY = MathF.Max(0, area.height - padding.vertical - usedH) * AlignYFromTop(childAlignment);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            float x = area.x + padding.left + leadX + col * (cellSize.X + spacing.X);
            float yTop = area.yMax - padding.top - leadY - row * (cellSize.Y + spacing.Y);
            m_Children[i].m_GroupRect = new Rect(x, yTop - cellSize.Y, cellSize.X, cellSize.Y);
        }
    }
}
