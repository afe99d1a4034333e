namespace PaintArena.Engine;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One element to draw, resolved for the current screen: the renderer draws the items of
/// <see cref="Gui.CollectDrawItems"/> in list order, later items on top. <see cref="rect"/> is in
/// window pixels with the origin at the top-left corner and y down, as the window draws;
/// <see cref="color"/> already includes the group fades and the button tint.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind kind;
    public Graphic graphic;
    public Rect rect;
    public Color color;
    /// <summary>Window pixels per reference unit of the element's canvas (for borders, outlines).</summary>
    public float scale;
    public int sortingOrder;

    // Images
    public Sprite sprite;
    public ImageType imageType;
    public FillMethod fillMethod;
    public int fillOrigin;
    public bool fillClockwise;
    public float fillAmount;
    public bool preserveAspect;

    // Texts
    /// <summary>The text as drawn: wrapping's line breaks are already in it.</summary>
    public string text;
    /// <summary>Font size in window pixels (auto size already applied).</summary>
    public float fontSize;
    public TextAnchor alignment;
    public FontStyle fontStyle;
    /// <summary>The text's outline colour as authored: draw it with its alpha times <see cref="color"/>'s alpha,
    /// so the outline fades with the text and its groups.</summary>
    public Color outlineColor;
    /// <summary>Outline width in window pixels; 0 for none.</summary>
    public float outlineWidth;
}
