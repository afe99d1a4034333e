using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The coin counter: shows the short text of the coin balance and punches its label once per
/// change (changes during a punch add none).
/// </summary>
public class CurrencyPanelUI : Behaviour
{
    public Image CurrencyImage;
    public Text CurrencyText;
    CurrencyManager m_CurrencyManager;
    Tween m_PunchTween;
    Vector3 m_RestScale;

    protected override void OnEnable()
    {
        m_CurrencyManager = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;
        if (m_CurrencyManager != null) m_CurrencyManager.OnCurrencyUpdated += OnCurruencyUpdated;

        var label = CurrencyText.transform;
        var scale = m_RestScale = label.localScale;
        m_PunchTween?.Kill();
        Tween punch = null;
        punch = label.DOPunchScale(scale * 0.5f, 0.15f, 2, 1f)
            .SetLoops(-1)
            .OnStepComplete(() =>
            {
                punch.Pause();
                label.localScale = scale;
            });
        punch.Pause();
        m_PunchTween = punch;

        UpdateCurrencyText();
    }

    protected override void OnDisable()
    {
        if (m_CurrencyManager != null) m_CurrencyManager.OnCurrencyUpdated -= OnCurruencyUpdated;
        // Hidden mid-punch, the label would come back with a swollen size as its rest size.
        if (m_PunchTween != null && m_PunchTween.IsPlaying())
        {
            m_PunchTween.Kill();
            m_PunchTween = null;
            CurrencyText.transform.localScale = m_RestScale;
        }
    }

    protected override void OnDestroy()
    {
        m_PunchTween?.Kill();
        m_PunchTween = null;
    }

    public void OnCurruencyUpdated(Bindings.Currency currency)
    {
        if (currency != Bindings.Currency.Coin) return;
        UpdateCurrencyText();
        if (m_PunchTween != null && !m_PunchTween.IsPlaying()) m_PunchTween.Play();
    }

    public void UpdateCurrencyText()
    {
        if (m_CurrencyManager == null) return;
        CurrencyText.text = Constants.GetCointCountAsString(m_CurrencyManager.GetDisplayedCount(Bindings.Currency.Coin));
    }
}
