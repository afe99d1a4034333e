/*
 * Writes a 0 to 1 fraction into an image's fill, either at once or through a one-second tween.
 */
using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A progress fill of the framework's panels (0 to 1).</summary>
public class HalvoProgressBar : IUIObject
{
    const float PROGRESS_TIME = 1f;

    public Image m_FillImage;

    public void SetProgressTo(float percent)
    {
        m_FillImage.fillAmount = percent;
    }

    public void ProgressTo(float percent, Action callback = null)
    {
        var tween = m_FillImage.DOFillAmount(percent, PROGRESS_TIME);
        // Runs when the tween completes, not when this method returns.
        if (callback != null) tween.OnComplete(callback);
    }
}
