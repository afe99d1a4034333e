namespace PaintArena.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle or picture. With <see cref="type"/> Filled only the
/// <see cref="fillAmount"/> part is drawn: from the <see cref="fillOrigin"/> edge for horizontal
/// and vertical fills, or as a pie slice from the top for the radial fill.</summary>
public sealed class Image : Graphic
{
    float m_FillAmount = 1f;

    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Radial fill turns clockwise from its origin.</summary>
    public bool fillClockwise = true;
    /// <summary>Keep the picture's proportions inside the rect.</summary>
    public bool preserveAspect;

    /// <summary>The drawn part, 0 to 1 (clamped; a NaN counts as 0).</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Size the element to its picture's pixel size, when the sprite knows it.</summary>
    public void SetNativeSize()
    {
        if (sprite != null && sprite.size.X > 0 && sprite.size.Y > 0) rectTransform.sizeDelta = sprite.size;
    }

    /// <summary>The drawn fraction: the fill amount for a filled image, all of it otherwise.</summary>
    public float visibleFraction => type == ImageType.Filled ? m_FillAmount : 1f;

    /// <summary>
    /// The part of the element's rect a horizontal or vertical fill draws, in the same
    /// coordinates as <paramref name="full"/>. A radial fill covers the whole rect (the drawn part is a pie slice).
    /// </summary>
    public Rect FilledRect(Rect full)
    {
        if (type != ImageType.Filled || fillMethod == FillMethod.Radial360) return full;
        float f = m_FillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = full.width * f;
            return fillOrigin == 1 ? new Rect(full.xMax - w, full.y, w, full.height) : new Rect(full.x, full.y, w, full.height);
        }
        float h = full.height * f;
        return fillOrigin == 1 ? new Rect(full.x, full.yMax - h, full.width, h) : new Rect(full.x, full.y, full.width, h);
    }

    /// <summary>Radial fill: the start angle (degrees, counter-clockwise from +x, y up) and the signed sweep.</summary>
    public void RadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        sweepDegrees = 360f * m_FillAmount * (fillClockwise ? -1f : 1f);
    }
}
