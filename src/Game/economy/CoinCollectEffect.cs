using System.Collections;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A burst of coin pictures: they scatter around a source, then fly one by one to the coin
/// counter. Only a picture: paying the coins is the caller's job.
/// </summary>
public class CoinCollectEffect : Behaviour
{
    public Template m_CoinTemplate;
    public Transform m_SourceTarget;
    public Vector2 m_EffectXRange = new(100f, 300f);
    public Vector2 m_EffectYRange = new(100f, 300f);
    public Vector2 m_DispurseTweenMinMaxTime = new(0.5f, 1f);
    public Vector2 m_ReachTargetTweenMinMaxTime = new(0.75f, 1.5f);
    public bool m_AreCoinsPicked;
    public int m_CoinsToBeCollected = 40;
    HapticManager m_HapticManager;
    CurrencyManager m_CurrencyManager;
    Transform m_TargetUI;
    bool m_CanPlayHaptik = true;
    // Its own generator: a reward's looks must not shift the draws the next match makes.
    RandomSource m_Random;

    protected override void Awake() => m_Random = new RandomSource(unchecked(0x3C01 + GetInstanceID()));

    protected override void OnEnable()
    {
        Bind();
        // A haptic re-arm cut short by hiding the screen must not mute the next burst.
        m_CanPlayHaptik = true;
    }

    void Bind()
    {
        if (!HalvoSDK.HasInstance) return;
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        m_TargetUI = m_CurrencyManager?.CoinsUITransform;
    }

    public void PickCoins(int coins)
    {
        if (m_TargetUI == null) Bind();
        m_CoinsToBeCollected = coins;
        m_HapticManager?.PlayHaptic(HapticPreset.HeavyImpact);
        StartCoroutine(OnClick_CollectCoins(0.25f));
    }

    public IEnumerator OnClick_CollectCoins(float time)
    {
        yield return new WaitForSeconds(time);
        for (int i = 0; i < m_CoinsToBeCollected; i++)
        {
            var coin = m_CoinTemplate.Instantiate(m_SourceTarget);
            var rt = coin.GetComponent<RectTransform>();
            float dx = m_Random.Range(m_EffectXRange.X, m_EffectXRange.Y);
            float dy = m_Random.Range(m_EffectYRange.X, m_EffectYRange.Y);
            if (m_Random.Range(0, 2) == 0) dx = -dx;
            if (m_Random.Range(0, 2) == 0) dy = -dy;
            DOTween.To(() => rt.anchoredPosition.X, x => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y), dx, DisperseTime())
                .SetTarget(rt);
            int index = i;
            DOTween.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), dy, DisperseTime())
                .SetTarget(rt)
                .OnComplete(() => OnCompleteT1(rt, index));
        }
    }

    float DisperseTime() => m_Random.Range(m_DispurseTweenMinMaxTime.X, m_DispurseTweenMinMaxTime.Y);

    public void OnCompleteT1(RectTransform t, int index)
    {
        if (t == null) return;
        var target = m_TargetUI != null ? m_TargetUI.GetComponent<RectTransform>() : null;
        if (target == null)
        {
            Destroy(t.gameObject);
            return;
        }
        // Screen positions, since the counter sits on a canvas of its own.
        t.DOScreenMove(target.screenPosition, m_Random.Range(m_ReachTargetTweenMinMaxTime.X, m_ReachTargetTweenMinMaxTime.Y))
            .OnComplete(() =>
            {
                if (m_CanPlayHaptik)
                {
                    m_CanPlayHaptik = false;
                    if (isActiveAndEnabled) StartCoroutine(ResetHaptikFlagAfter(0.25f));
                    m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
                }
                if (t != null) Destroy(t.gameObject);
            });
    }

    public IEnumerator ResetHaptikFlagAfter(float time)
    {
        yield return new WaitForSeconds(time);
        m_CanPlayHaptik = true;
    }
}
