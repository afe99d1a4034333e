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
}
