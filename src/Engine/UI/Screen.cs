using System.Numerics;

namespace PaintArena.Engine;

/// <summary>The size of the window's drawing area in pixels, as the host last reported it.
/// Headless runs keep the reference portrait size, 1080 x 1920.</summary>
public static class Screen
{
    public static int width => (int)size.X;
    public static int height => (int)size.Y;
    public static Vector2 size => UISystem.Find()?.screenSize ?? Canvas.DefaultReferenceResolution;

    /// <summary>For hosts and tests: the UI lays out for this size from now on.</summary>
    public static void SetSize(int width, int height) => UISystem.Get().SetScreenSize(width, height);

    /// <summary>The part of the screen clear of notches and rounded corners (pixels, y up), narrowed
    /// to at most <see cref="UISystem.MaxSafeAspect"/> : 1 either way; the whole screen on a desktop window.</summary>
    public static Rect safeArea => UISystem.Find()?.safeArea ?? new Rect(Vector2.Zero, size);

    /// <summary>Whether the window is too short for the tall phone layout: under 1600 reference units
    /// high when its shorter side is 1080 (any landscape or square window, and portrait up to 3:4 or so).
    /// Elements with a <see cref="RectTransform.compact"/> placement use it then.</summary>
    public static bool isCompact => UISystem.IsCompact(size);
}
