using System.Numerics;

namespace PaintArena.Engine;

/// <summary>How a screen canvas turns reference units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The window's shorter side spans the reference's shorter side (1080 units by default),
    /// whatever the window's shape: a tall window has more units of height, a wide one more of width.</summary>
    ShorterSide,
    /// <summary>The blend of the width and height ratios set by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

public enum RenderMode
{
    /// <summary>Over the whole screen, scaled from the reference size.</summary>
    ScreenSpaceOverlay,
    /// <summary>A board in the scene: the canvas's rect (its size delta, in units of its transform's scale)
    /// hangs at the canvas object's position, faces the camera and shrinks with distance. It takes no presses.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface. Its elements are laid out in reference units
/// (a 1080 x 1920 portrait phone by default) and scaled to the screen by its shorter side (or, with
/// <see cref="CanvasScaleMode.MatchWidthOrHeight"/>, by <see cref="matchWidthOrHeight"/>:
/// 0 follows the width, 1 the height, values between blend the two). Canvases draw in
/// <see cref="sortingOrder"/>, then in the order they were enabled; the last drawn is on top.
/// A canvas under another canvas only groups elements; the root canvas scales and sorts them.
/// Scene boards (<see cref="RenderMode.WorldSpace"/>) draw below every screen canvas, the farthest first.
/// </summary>
public sealed class Canvas : Component
{
    RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set { m_RenderMode = value; UISystem.Find()?.MarkCanvasOrderDirty(); }
    }

    /// <summary>The camera a scene board is seen through; none means the main camera.</summary>
    public Camera worldCamera;
    internal float m_Depth;
    internal bool m_Visible = true;

    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ShorterSide;
    public float matchWidthOrHeight = 0.5f;
    int m_SortingOrder;
    internal long m_EnableOrder;

    public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; UISystem.Find()?.MarkCanvasOrderDirty(); }
    }

    /// <summary>Screen pixels per reference unit at the current screen size.</summary>
    public float scaleFactor => scaleMode == CanvasScaleMode.ShorterSide
        ? UISystem.ShorterSideScale(referenceResolution, Screen.size)
        : UISystem.ScaleFor(referenceResolution, matchWidthOrHeight, Screen.size);

    public bool isRootCanvas => transform.parent == null || transform.parent.GetComponentInParent<Canvas>() == null;

    public RectTransform rectTransform => GetComponent<RectTransform>();

    /// <summary>Nothing waits to be laid out (layout is computed when read); kept for code written the usual way.</summary>
    public static void ForceUpdateCanvases() { }

    protected internal override void EngineAwake()
    {
        // A canvas is always a rect: add one so code may build a canvas in one line.
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void EngineEnable() => UISystem.Get().Register(this);
    protected internal override void EngineDisable(bool byDeactivation) => UISystem.Find()?.Unregister(this);
}

/// <summary>Fades, and stops input to, an element and all its children at once.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>When false the group's elements are not hit by presses (the game view gets them).</summary>
    public bool blocksRaycasts = true;
    /// <summary>When false its buttons, sliders and fields take no input and look disabled.</summary>
    public bool interactable = true;
}

/// <summary>
/// Lays its element out in the screen's safe area (<see cref="Screen.safeArea"/>) instead of its
/// parent's rectangle: anchors to the edges then keep clear of notches and rounded corners, and
/// on a very wide or very tall window the controls stay within a readable shape instead of
/// drifting to its far ends. Meant for an element whose parent covers the whole screen.
/// </summary>
public sealed class SafeArea : Component
{
}
