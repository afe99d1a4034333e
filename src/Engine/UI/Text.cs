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
    static Func<string, float, Vector2> s_Measure = Estimate;

    /// <summary>Width and height of one line of text at a font size, in the same units as the size.</summary>
    public static Func<string, float, Vector2> Measure
    {
        get => s_Measure;
        set { s_Measure = value ?? Estimate; version++; }
    }

    /// <summary>Changes whenever <see cref="Measure"/> does, so remembered layouts are redone.</summary>
    public static int version { get; private set; }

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

    /// <summary>The text with line breaks put at spaces so no line is wider than <paramref name="width"/>
    /// (a single word wider than that keeps its own line).</summary>
    public static string Wrap(string text, float fontSize, float width)
    {
        if (string.IsNullOrEmpty(text) || Measure(text, fontSize).X <= width && text.IndexOf('\n') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, fontSize).X > width)
                {
                    sb.Append(line).Append('\n');
                    line = word;
                }
                else line = candidate;
            }
            sb.Append(line);
        }
        return sb.ToString();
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
    /// <summary>Break lines at spaces to keep within the rect's width.</summary>
    public bool wrap = true;

    public Text() { raycastTarget = false; }

    // Fitting measures the text several times: remember the answer until something changes.
    string m_FitText, m_FitShown;
    float m_FitFontSize, m_FitMin, m_FitResult;
    Vector2 m_FitRect;
    int m_FitVersion = -1, m_FitFlags = -1;

    /// <summary>The font size the text draws at in its rect (reference units).</summary>
    public float ResolvedFontSize(Vector2 rectSize)
    {
        Resolve(rectSize, out float size, out _);
        return size;
    }

    /// <summary>The font size and the text as drawn (with the line breaks of wrapping) in a rect of this size.</summary>
    public void Resolve(Vector2 rectSize, out float size, out string shown)
    {
        int flags = (autoSize ? 1 : 0) | (wrap ? 2 : 0);
        if (m_Text.Length == 0 || !autoSize && !wrap) { size = fontSize; shown = m_Text; return; }
        if (ReferenceEquals(m_FitText, m_Text) && m_FitFontSize == fontSize && m_FitMin == minFontSize && m_FitRect == rectSize
            && m_FitVersion == TextMetrics.version && m_FitFlags == flags)
        {
            size = m_FitResult;
            shown = m_FitShown;
            return;
        }
        size = fontSize;
        shown = wrap ? TextMetrics.Wrap(m_Text, size, rectSize.X) : m_Text;
        // Shrinking by steps is cheap and exact enough for labels of a few words.
        for (int i = 0; autoSize && i < 40 && size > minFontSize; i++)
        {
            var s = TextMetrics.MeasureBlock(shown, size);
            if (s.X <= rectSize.X && s.Y <= rectSize.Y) break;
            size = MathF.Max(minFontSize, size * 0.92f);
            shown = wrap ? TextMetrics.Wrap(m_Text, size, rectSize.X) : m_Text;
        }
        (m_FitText, m_FitFontSize, m_FitMin, m_FitRect, m_FitResult, m_FitShown, m_FitVersion, m_FitFlags) =
            (m_Text, fontSize, minFontSize, rectSize, size, shown, TextMetrics.version, flags);
    }

    /// <summary>The size the text needs at its font size (reference units).</summary>
    public Vector2 preferredSize => TextMetrics.MeasureBlock(m_Text, fontSize);
}
