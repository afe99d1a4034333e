using System.Numerics;

namespace PaintArena.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// Measures text the way the renderer will draw it. The engine guesses from average glyph
/// proportions; the desktop host replaces <see cref="Measure"/> with its font's real metrics.
/// </summary>
public static class TextMetrics
{
    /// <summary>Width and height of one line of text at a font size, in the same units as the size.</summary>
    public static Func<string, float, Vector2> Measure = Estimate;

    public const float LineHeight = 1.2f;

    public static Vector2 Estimate(string line, float fontSize)
        => new(line.Length * fontSize * 0.55f, fontSize * LineHeight);

    /// <summary>The size of a possibly multi-line text.</summary>
    public static Vector2 MeasureBlock(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeight);
        float w = 0, h = 0;
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            string line = nl < 0 ? (start == 0 ? text : text[start..]) : text[start..nl];
            var s = Measure(line, fontSize);
            w = MathF.Max(w, s.X);
            h += MathF.Max(s.Y, fontSize * LineHeight);
            if (nl < 0) break;
            start = nl + 1;
        }
        return new Vector2(w, h);
    }
}

/// <summary>A text label. Sizes are in the canvas's reference units.</summary>
public sealed class Text : Graphic
{
    string m_Text = "";

    public string text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    public float fontSize = 48f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Outline drawn around the glyphs when its width is above zero (reference units).</summary>
    public Color outlineColor = Color.black;
    public float outlineWidth;
    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits its rect.</summary>
    public bool autoSize;
    public float minFontSize = 16f;

    public Text() { raycastTarget = false; }

    // Auto size measures the text several times: remember the answer until something changes.
    string m_FitText;
    float m_FitFontSize, m_FitMin, m_FitResult;
    Vector2 m_FitRect;

    /// <summary>The font size the text draws at in its rect (reference units).</summary>
    public float ResolvedFontSize(Vector2 rectSize)
    {
        if (!autoSize || m_Text.Length == 0) return fontSize;
        if (ReferenceEquals(m_FitText, m_Text) && m_FitFontSize == fontSize && m_FitMin == minFontSize && m_FitRect == rectSize)
            return m_FitResult;
        float size = fontSize;
        // Shrinking by steps is cheap and exact enough for labels of a few words.
        for (int i = 0; i < 40 && size > minFontSize; i++)
        {
            var s = TextMetrics.MeasureBlock(m_Text, size);
            if (s.X <= rectSize.X && s.Y <= rectSize.Y) break;
            size = MathF.Max(minFontSize, size * 0.92f);
        }
        (m_FitText, m_FitFontSize, m_FitMin, m_FitRect, m_FitResult) = (m_Text, fontSize, minFontSize, rectSize, size);
        return size;
    }

    /// <summary>The size the text needs at its font size (reference units).</summary>
    public Vector2 preferredSize => TextMetrics.MeasureBlock(m_Text, fontSize);
}
