/*
 * Builds interface elements with explicit placement and compares rectangles, for test classes that
 * import these static methods.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.UI;

/// <summary>Small builders shared by the interface tests.</summary>
static class UITestKit
{
    /// <summary>
    /// Creates the element first and then overwrites its whole placement, so nothing depends on the
    /// factory's defaults.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var rt = UIFactory.CreateRect(name, parent);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>
    /// With anchors and pivot at zero, the position is the lower-left corner measured from the
    /// parent's lower-left corner.
    /// </summary>
    public static Image Image(Transform parent, string name, Rect placeInCanvasUnits)
    {
        var img = UIFactory.CreateImage(name, parent, Color.white);
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = placeInCanvasUnits.size;
        rt.anchoredPosition = placeInCanvasUnits.position;
        return img;
    }

    /// <summary>
    /// A NaN component fails too, since its comparison is false. The message shows both whole
    /// rectangles.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance &&
                    MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
