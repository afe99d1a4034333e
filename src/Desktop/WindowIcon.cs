/*
 * Builds a 64-pixel image in memory, hands it to the window and frees it; the window must already
 * be open, so WindowHost.Run calls it after InitWindow.
 */
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>The window's icon, painted at start: a rounded tile in the player's blue with a splash
/// of a rival's orange, read at 32 pixels.</summary>
public static class WindowIcon
{
    public static void Set()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        try
        {
            // Corner centres at 14 and 64 - 15 = 49 with radius 12 span pixels 2 to 61, matching
            // the two rectangles' outer edges and leaving a two-pixel transparent margin.
            Raylib.ImageDrawCircle(ref image, 14, 14, 12, new Color(37, 109, 199, 255));
            Raylib.ImageDrawCircle(ref image, size - 15, 14, 12, new Color(37, 109, 199, 255));
            Raylib.ImageDrawCircle(ref image, 14, size - 15, 12, new Color(37, 109, 199, 255));
            Raylib.ImageDrawCircle(ref image, size - 15, size - 15, 12, new Color(37, 109, 199, 255));
            Raylib.ImageDrawRectangle(ref image, 2, 14, size - 4, size - 28, new Color(37, 109, 199, 255));
            Raylib.ImageDrawRectangle(ref image, 14, 2, size - 28, size - 4, new Color(37, 109, 199, 255));
            // Later draws cover earlier ones, so the splash must follow the tile.
            Raylib.ImageDrawCircle(ref image, 40, 24, 15, new Color(255, 150, 40, 255));
            Raylib.ImageDrawCircle(ref image, 26, 40, 9, new Color(255, 214, 51, 255));
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            // The pixels are unmanaged memory, which the garbage collector won't reclaim.
            Raylib.UnloadImage(image);
        }
    }
}
