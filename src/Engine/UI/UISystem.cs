using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// The interface service of a runtime: the screen size, the live canvases, layout, the draw
/// list, hit testing and the delivery of presses to elements. Layout is computed when asked,
/// so a rect read right after a change is already right.
/// </summary>
public sealed class UISystem : RuntimeSystem
{
    static int s_Pass;

    readonly List<Canvas> m_Canvases = new();
    readonly List<Canvas> m_Sorted = new();
    bool m_SortDirty = true;
    long m_EnableCounter;

    readonly List<UIDrawItem> m_Items = new(256);
    readonly List<HitTarget> m_Targets = new(128);
    readonly List<Graphic> m_GraphicScratch = new();

    Vector2 m_ScreenSize = Canvas.DefaultReferenceResolution;

    internal InputField m_Focused;

    struct HitTarget
    {
        public Graphic graphic;
        public Rect rect;
    }

    public override int Order => 100;

    public static UISystem Get() => Runtime.Current.GetSystem<UISystem>();
    public static UISystem Find() => Runtime.Current?.FindSystem<UISystem>();

    public Vector2 screenSize => m_ScreenSize;

    public void SetScreenSize(int width, int height)
    {
        m_ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
    }

    Rect? m_DeviceSafeArea;

    /// <summary>For hosts: the part of the window a device keeps clear (pixels, y up); none means all of it.</summary>
    public void SetDeviceSafeArea(Rect? area) => m_DeviceSafeArea = area;

    /// <summary>The safe area never gets wider or taller than this many times its other side.</summary>
    public const float MaxSafeAspect = 2.4f;

    /// <summary>The device's safe area, narrowed about its centre to at most <see cref="MaxSafeAspect"/> : 1.</summary>
    public Rect safeArea
    {
        get
        {
            Rect r = m_DeviceSafeArea ?? new Rect(Vector2.Zero, m_ScreenSize);
            float w = MathF.Min(r.width, r.height * MaxSafeAspect), h = MathF.Min(r.height, r.width * MaxSafeAspect);
            return new Rect(r.center - new Vector2(w, h) * 0.5f, new Vector2(w, h));
        }
    }

    /// <summary>Reference height below which the tall phone layout no longer fits.</summary>
    public const float CompactBelowHeight = 1600f;

    public static bool IsCompact(Vector2 screen)
        => screen.Y < screen.X * CompactBelowHeight / MathF.Min(Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y);

    /// <summary>Screen pixels per reference unit when the screen's shorter side spans the reference's shorter side.</summary>
    public static float ShorterSideScale(Vector2 reference, Vector2 screen)
    {
        float r = MathF.Min(reference.X, reference.Y);
        return r > 0 ? MathF.Min(screen.X, screen.Y) / r : 1f;
    }

    /// <summary>Screen pixels per reference unit: the blend, in log space, of the width and height ratios.</summary>
    public static float ScaleFor(Vector2 reference, float match, Vector2 screen)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    internal void Register(Canvas c)
    {
        c.m_EnableOrder = ++m_EnableCounter;
        m_Canvases.Add(c);
        m_SortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (m_Canvases.Remove(c)) m_SortDirty = true;
    }

    internal void MarkCanvasOrderDirty() => m_SortDirty = true;

    // ---- layout ----

    internal static void LayoutNow(RectTransform rt) => Compute(rt, Interlocked.Increment(ref s_Pass));

    static void Compute(RectTransform rt, int pass)
    {
        if (rt.m_Pass == pass) return;
        var parent = rt.parentRect;
        Rect r;
        Vector2 parentOffset, parentScale;
        if (parent == null)
        {
            Vector2 screen = Screen.size;
            var canvas = rt.GetComponent<Canvas>();
            if (canvas != null && canvas.renderMode == RenderMode.WorldSpace)
            {
                PlaceBoard(rt, canvas);
                rt.m_Pass = pass;
                return;
            }
            if (canvas != null)
            {
                float s = canvas.scaleFactor;
                rt.m_LocalRect = new Rect(0, 0, screen.X / s, screen.Y / s);
                rt.m_FrameOffset = Vector2.Zero;
                rt.m_FrameScale = new Vector2(s, s);
                rt.m_ScreenRect = new Rect(0, 0, screen.X, screen.Y);
                rt.m_Pass = pass;
                return;
            }
            // A rect outside any canvas is placed in screen pixels.
            r = AnchorRect(rt, new Rect(0, 0, screen.X, screen.Y));
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
        }
        else
        {
            Compute(parent, pass);
            Rect pr = parent.m_LocalRect;
            if (rt.m_GroupPass != pass)
            {
                var group = parent.GetComponent<LayoutGroup>();
                if (group != null && group.isActiveAndEnabled && group.Controls(rt)) group.Arrange(pr, pass);
            }
            if (rt.m_GroupPass == pass) r = rt.m_GroupRect;
            else
            {
                if (rt.GetComponent<SafeArea>() is { } safe && safe.enabled) pr = SafeRectIn(parent);
                r = FitContent(rt, AnchorRect(rt, pr));
            }
            parentOffset = parent.m_FrameOffset;
            parentScale = parent.m_FrameScale;
        }

        rt.m_LocalRect = r;
        var ls = rt.transform.localScale;
        var sc = new Vector2(ls.X, ls.Y);
        var compact = rt.activeCompact;
        if (compact != null) sc *= compact.scale * FitScale(compact.fit, r.size, parent);
        sc *= FitScale(rt.fitInParent, r.size, parent);
        Vector2 pivotPos = r.position + r.size * rt.usedPivot;
        rt.m_FrameScale = parentScale * sc;
        rt.m_FrameOffset = parentOffset + parentScale * pivotPos * (Vector2.One - sc);
        Vector2 a = rt.m_FrameOffset + rt.m_FrameScale * r.min;
        Vector2 b = rt.m_FrameOffset + rt.m_FrameScale * r.max;
        rt.m_ScreenRect = Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        rt.m_Pass = pass;
    }

    /// <summary>A scene board: its rect centred on its pivot at the object's projected position,
    /// at the size the camera sees at that depth.</summary>
    static void PlaceBoard(RectTransform rt, Canvas canvas)
    {
        Vector2 size = rt.sizeDelta;
        rt.m_LocalRect = new Rect(-rt.pivot * size, size);
        var cam = canvas.worldCamera != null ? canvas.worldCamera : Camera.main;
        canvas.m_Visible = false;
        rt.m_FrameOffset = Vector2.Zero;
        rt.m_FrameScale = Vector2.Zero;
        if (cam != null)
        {
            Vector3 sp = cam.WorldToScreenPoint(canvas.transform.position);
            canvas.m_Depth = sp.Z;
            if (sp.Z > cam.nearClipPlane && sp.Z < cam.farClipPlane)
            {
                float pixelsPerUnit = cam.orthographic
                    ? cam.pixelHeight / (2f * MathF.Max(1e-4f, cam.orthographicSize))
                    : cam.pixelHeight / (2f * sp.Z * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
                float k = pixelsPerUnit * MathF.Abs(canvas.transform.lossyScale.X);
                rt.m_FrameOffset = new Vector2(sp.X, sp.Y);
                rt.m_FrameScale = new Vector2(k, k);
                canvas.m_Visible = k > 0 && float.IsFinite(k);
            }
        }
        Vector2 a = rt.m_FrameOffset + rt.m_FrameScale * rt.m_LocalRect.min;
        Vector2 b = rt.m_FrameOffset + rt.m_FrameScale * rt.m_LocalRect.max;
        rt.m_ScreenRect = Rect.MinMax(a, b);
    }

    /// <summary>At most 1: how far an element of <paramref name="size"/> must shrink to take no more than
    /// <paramref name="fit"/> of its parent's width and height (zero: no limit on that axis).</summary>
    static float FitScale(Vector2 fit, Vector2 size, RectTransform parent)
    {
        if (fit == Vector2.Zero) return 1f;
        Vector2 room = parent != null ? parent.m_LocalRect.size : Screen.size;
        float k = 1f;
        if (fit.X > 0 && size.X > 0) k = MathF.Min(k, fit.X * room.X / size.X);
        if (fit.Y > 0 && size.Y > 0) k = MathF.Min(k, fit.Y * room.Y / size.Y);
        return MathF.Max(k, 0.05f);
    }

    /// <summary>The screen's safe area in <paramref name="parent"/>'s frame (reference units).</summary>
    static Rect SafeRectIn(RectTransform parent)
    {
        var ui = Find();
        Rect safe = ui != null ? ui.safeArea : new Rect(Vector2.Zero, Screen.size);
        Vector2 scale = parent.m_FrameScale;
        if (scale.X == 0 || scale.Y == 0) return parent.m_LocalRect;
        Vector2 a = (safe.min - parent.m_FrameOffset) / scale, b = (safe.max - parent.m_FrameOffset) / scale;
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    internal static Rect AnchorRect(RectTransform rt, Rect pr)
    {
        Vector2 anchorMin = rt.anchorMin, anchorMax = rt.anchorMax, pivot = rt.pivot, sizeDelta = rt.sizeDelta;
        Vector2 position = rt.anchoredPosition;
        if (rt.activeCompact is { } c)
        {
            anchorMin = c.anchorMin; anchorMax = c.anchorMax; pivot = c.pivot; sizeDelta = c.sizeDelta;
            position += c.shift;
        }
        Vector2 aMin = pr.PointAt(anchorMin);
        Vector2 aMax = pr.PointAt(anchorMax);
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * pivot + position;
        return new Rect(pivotPos - size * pivot, size);
    }

    /// <summary>A content size fitter overrides the size along its axes, keeping the pivot in place.</summary>
    static Rect FitContent(RectTransform rt, Rect r)
    {
        var fitter = rt.GetComponent<ContentSizeFitter>();
        if (fitter == null || !fitter.enabled) return r;
        Vector2 pivot = rt.usedPivot;
        Vector2 pivotPos = r.position + r.size * pivot;
        Vector2 size = r.size;
        if (fitter.horizontalFit == FitMode.PreferredSize) size.X = LayoutUtility.PreferredSize(rt, 0);
        if (fitter.verticalFit == FitMode.PreferredSize) size.Y = LayoutUtility.PreferredSize(rt, 1);
        return new Rect(pivotPos - size * pivot, size);
    }

    // ---- walking the canvases ----

    List<Canvas> SortedRoots()
    {
        if (m_SortDirty)
        {
            m_Sorted.Clear();
            m_Sorted.AddRange(m_Canvases);
            m_SortDirty = false;
            m_HasBoards = m_Sorted.Exists(static c => c.renderMode == RenderMode.WorldSpace);
            m_Sorted.Sort(s_Order);
        }
        else if (m_HasBoards) m_Sorted.Sort(s_Order); // boards move with the camera: re-sort by their new depths
        return m_Sorted;
    }

    bool m_HasBoards;

    // Scene boards first, farthest first; then screen canvases by sorting order, then enable order.
    static readonly Comparison<Canvas> s_Order = static (a, b) =>
    {
        bool wa = a.renderMode == RenderMode.WorldSpace, wb = b.renderMode == RenderMode.WorldSpace;
        if (wa != wb) return wa ? -1 : 1;
        int c = wa ? b.m_Depth.CompareTo(a.m_Depth) : a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.m_EnableOrder.CompareTo(b.m_EnableOrder);
    };

    /// <summary>Lay out every live canvas and list what to draw, bottom first.</summary>
    void Rebuild()
    {
        int pass = Interlocked.Increment(ref s_Pass);
        m_Items.Clear();
        m_Targets.Clear();
        // Boards are placed first: their depths decide their order.
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            if (c.renderMode == RenderMode.WorldSpace && c.isActiveAndEnabled) Compute(c.GetComponent<RectTransform>(), pass);
        }
        var roots = SortedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            bool board = c.renderMode == RenderMode.WorldSpace;
            if (board && !c.m_Visible) continue;
            Visit(c.transform, pass, 1f, !board, c.sortingOrder);
        }
    }

    void Visit(Transform t, int pass, float alpha, bool blocks, int sortingOrder)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return; // only rects draw; a plain object hides its subtree from the interface
        Compute(rt, pass);

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha *= group.alpha;
            blocks &= group.blocksRaycasts;
        }

        m_GraphicScratch.Clear();
        go.GetComponents(m_GraphicScratch);
        for (int i = 0; i < m_GraphicScratch.Count; i++)
        {
            var g = m_GraphicScratch[i];
            if (!g.enabled) continue;
            AddItem(g, rt, alpha, sortingOrder);
            if (g.raycastTarget && blocks) m_Targets.Add(new HitTarget { graphic = g, rect = rt.m_ScreenRect });
        }
        m_GraphicScratch.Clear();

        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), pass, alpha, blocks, sortingOrder);
    }

    void AddItem(Graphic g, RectTransform rt, float alpha, int sortingOrder)
    {
        Rect s = rt.m_ScreenRect;
        float h = m_ScreenSize.Y;
        var item = new UIDrawItem
        {
            graphic = g,
            rect = new Rect(s.x, h - s.yMax, s.width, s.height),
            sortingOrder = sortingOrder,
            scale = MathF.Abs(rt.m_FrameScale.Y),
        };
        Color c = g.color;
        if (g.m_TintOwner != null) c *= g.m_TintOwner.CurrentTint();
        c.a *= alpha;
        item.color = c;
        if (g is Image img)
        {
            item.kind = UIDrawKind.Image;
            item.sprite = img.sprite;
            item.imageType = img.type;
            item.fillMethod = img.fillMethod;
            item.fillOrigin = img.fillOrigin;
            item.fillClockwise = img.fillClockwise;
            item.fillAmount = img.visibleFraction;
            item.preserveAspect = img.preserveAspect;
        }
        else if (g is Text txt)
        {
            item.kind = UIDrawKind.Text;
            txt.Resolve(rt.m_LocalRect.size, out float local, out string shown);
            item.text = shown;
            item.fontSize = local * item.scale;
            item.alignment = txt.alignment;
            item.fontStyle = txt.fontStyle;
            item.outlineColor = txt.outlineColor;
            item.outlineWidth = txt.outlineWidth * item.scale;
        }
        m_Items.Add(item);
    }

    /// <summary>Fill <paramref name="items"/> with everything to draw, bottom first (cleared first).</summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        Rebuild();
        items.Clear();
        items.AddRange(m_Items);
    }

    /// <summary>The topmost element that takes presses at a screen point (pixels, y up), or none.</summary>
    public Graphic Raycast(Vector2 screenPoint)
    {
        Rebuild();
        for (int i = m_Targets.Count - 1; i >= 0; i--)
            if (m_Targets[i].rect.Contains(screenPoint)) return m_Targets[i].graphic;
        return null;
    }

    // ---- presses ----

    readonly List<IPointerDownHandler> m_DownScratch = new();
    readonly List<IPointerClickHandler> m_ClickScratch = new();
    readonly List<IDragHandler> m_DragScratch = new();

    static T FindHandler<T>(Graphic hit, List<T> scratch) where T : class
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            scratch.Clear();
            t.gameObject.GetComponents(scratch);
            for (int i = 0; i < scratch.Count; i++)
            {
                if (scratch[i] is Component c && c.isActiveAndEnabled) { var h = scratch[i]; scratch.Clear(); return h; }
            }
            if (t.GetComponent<Canvas>() is { } cv && cv.isRootCanvas) break;
        }
        scratch.Clear();
        return null;
    }

    internal void PointerDown(Finger f, Graphic hit)
    {
        var state = f.m_Pointer;
        state.finger = f;
        state.pressedGraphic = hit;
        f.m_PressHandler = null;
        f.m_ClickHandler = null;
        f.m_DragHandler = null;

        var field = hit != null ? FindHandler(hit, m_ClickScratch) as InputField : null;
        if (m_Focused != null && m_Focused != field) m_Focused.DeactivateInputField();
        if (hit == null) return;

        f.m_PressHandler = FindHandler(hit, m_DownScratch);
        f.m_ClickHandler = FindHandler(hit, m_ClickScratch);
        f.m_DragHandler = FindHandler(hit, m_DragScratch);
        try { f.m_PressHandler?.OnPointerDown(state); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void PointerMove(Finger f)
    {
        if (f.m_DragHandler == null || f.ScreenDelta == Vector2.Zero) return;
        if (f.m_DragHandler is Component c && !c.isActiveAndEnabled) return;
        try { f.m_DragHandler.OnDrag(f.m_Pointer); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void PointerUp(Finger f, Graphic hitAtRelease)
    {
        var state = f.m_Pointer;
        if (f.m_PressHandler is IPointerUpHandler up && f.m_PressHandler is Component pc && pc != null)
        {
            try { up.OnPointerUp(state); }
            catch (Exception e) { Log.Exception(e); }
        }
        var click = f.m_ClickHandler;
        if (click != null && hitAtRelease != null && click is Component cc && cc.isActiveAndEnabled
            && ReferenceEquals(FindHandler(hitAtRelease, m_ClickScratch), click))
        {
            try { click.OnPointerClick(state); }
            catch (Exception e) { Log.Exception(e); }
        }
        f.m_PressHandler = null;
        f.m_ClickHandler = null;
        f.m_DragHandler = null;
    }
}

/// <summary>Questions about the interface of the current runtime.</summary>
public static class Gui
{
    /// <summary>Whether a screen point (pixels, y up) is over an element that takes presses.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The topmost element that takes presses at a screen point, or none.</summary>
    public static Graphic Raycast(Vector2 screenPoint) => UISystem.Get().Raycast(screenPoint);

    /// <summary>Everything to draw this frame, bottom first, rects in window pixels from the top-left.</summary>
    public static void CollectDrawItems(List<UIDrawItem> items) => UISystem.Get().CollectDrawItems(items);
}
