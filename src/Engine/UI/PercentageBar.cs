namespace PaintArena.Engine;

/// <summary>A progress bar that takes a value from 0 to 100: it fills <see cref="fillImage"/>
/// by that share and, when it has a <see cref="label"/>, writes the rounded percentage ("42%").</summary>
public sealed class PercentageBar : Component
{
    float m_Value;

    public Image fillImage;
    public Text label;
    public string labelFormat = "{0}%";

    public float value
    {
        get => m_Value;
        set
        {
            m_Value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 100f);
            Refresh();
        }
    }

    protected internal override void EngineAwake() => Refresh();

    void Refresh()
    {
        if (fillImage != null) fillImage.fillAmount = m_Value / 100f;
        if (label != null) label.text = string.Format(labelFormat, (int)MathF.Round(m_Value));
    }
}
