using System.Globalization;
using PaintArena.Engine;

/// <summary>
/// Makes a whole number written into a label count up to it: whenever the label's text changes to
/// a number, the label shows 0 and climbs to that number over <see cref="m_Duration"/> seconds of
/// real time, after <see cref="m_Delay"/>, punching its scale when it lands. Other texts are left alone.
/// </summary>
public sealed class CountUpText : Behaviour
{
    public Text m_Label;
    public float m_Delay = 0.35f;
    public float m_Duration = 0.9f;

    string m_Shown;
    int m_Target;
    float m_Since = -1f;

    /// <summary>The number the label is heading for.</summary>
    public int Target => m_Target;

    // A screen shown again writes its number again, maybe the same one: count it again.
    protected override void OnEnable() => m_Shown = null;

    protected override void LateUpdate()
    {
        if (m_Label == null) return;
        var text = m_Label.text;
        if (text != m_Shown)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int target) || target <= 0)
            {
                m_Shown = text;
                m_Since = -1f;
                return;
            }
            m_Target = target;
            m_Since = Time.unscaledTime;
        }
        if (m_Since < 0f) return;
        float t = Mathf.Clamp01((Time.unscaledTime - m_Since - m_Delay) / m_Duration);
        // Fast at first, easing into the total.
        int value = (int)MathF.Round(m_Target * (1f - (1f - t) * (1f - t)));
        Write(value.ToString(CultureInfo.InvariantCulture));
        if (t >= 1f)
        {
            m_Since = -1f;
            transform.DOKill();
            transform.localScale = System.Numerics.Vector3.One;
            transform.DOPunchScale(new System.Numerics.Vector3(0.25f), 0.3f, 4, 0.6f);
        }
    }

    void Write(string text)
    {
        m_Shown = text;
        m_Label.text = text;
    }
}
