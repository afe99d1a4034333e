using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The end-of-level winnings meter: a pointer swings over four multiplier zones; the claim button
/// stops it and offers a rewarded ad for the winnings times the zone under the pointer. Without
/// the reward the plain winnings are paid.
/// </summary>
public class MultiplierMeter : Behaviour
{
    public const string AD_PLACEMENT = "End_Level_Winnings";
    public const float SWING_OUT_ANGLE = -179f;
    public const float SWING_BACK_ANGLE = -1f;
    public const int REWARDED_BURST = 60;
    public const int PLAIN_BURST = 40;

    [Serializable]
    public class Zone
    {
        public int multiplier;
        public Text text;
        /// <summary>Degrees of swing from rest at which this zone ends.</summary>
        public int angleToZone;
    }

    public static readonly Color ActiveZoneColor = new(0.3f, 0.9f, 0.4f);

    public Transform transform_Pointer;
    public float m_ForwardTime = 1f;
    public float m_BackwardTime = 1f;
    public Ease m_ForwardEase = Ease.InOutSine;
    public Ease m_BackwardEase = Ease.InOutSine;
    public Zone[] zones = Array.Empty<Zone>();
    public Text m_MultiplierText;
    public Text m_CoinValue;
    public Text m_ActualCoinsValue;
    public CoinCollectEffect m_CoinCollectEffect;
    public Button m_MultiplierButton;
    public Button m_NoThanksButton;
    public int activeZone;
    public Tween pointerTween;
    public int coinsEarnedInLevel;
    public int pickedMultiplier = 2;
    public bool m_Stop;
    public bool m_WasUserRewarded;
    /// <summary>The plain winnings went out when the ad closed without a reward.</summary>
    public bool m_PaidPlainWinnings;
    public CurrencyManager m_CurrencyManager;
    public AdsManager m_AdsManager;

    // What the labels show, so they are written only when it changes (no text made per frame).
    int m_ShownZone = -1, m_ShownValue = int.MinValue;

    protected override void Awake()
    {
        if (!HalvoSDK.HasInstance) return;
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        m_AdsManager = HalvoSDK.Instance.GetManager<AdsManager>();
    }

    protected override void OnEnable()
    {
        if (m_ActualCoinsValue != null) m_ActualCoinsValue.text = coinsEarnedInLevel.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (m_Stop) return;
        PointerMotion_Forward();
        foreach (var zone in zones)
            if (zone.text != null) zone.text.text = "X" + zone.multiplier.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        activeZone = ZoneAt(SwingAngle());
        SetActiveZoneTextColorToGreen(activeZone);
    }

    /// <summary>The pointer's swing from rest in degrees: 360 less its clockwise angle about the screen axis.</summary>
    public float SwingAngle()
    {
        float z = transform_Pointer.localRotation.eulerAngles.Z % 360f;
        if (z < 0f) z += 360f;
        return 360f - z;
    }

    /// <summary>The first zone whose end is at or past <paramref name="angle"/>; the last zone takes the rest.</summary>
    public int ZoneAt(float angle)
    {
        for (int i = 0; i < zones.Length - 1; i++)
            if (angle <= zones[i].angleToZone) return i;
        return zones.Length - 1;
    }

    public int GetActiveMultipier() => zones[activeZone].multiplier;

    public void SetActiveZoneTextColorToGreen(int activeZone)
    {
        int value = zones[activeZone].multiplier * coinsEarnedInLevel;
        if (activeZone == m_ShownZone && value == m_ShownValue) return;
        for (int i = 0; i < zones.Length; i++)
            if (zones[i].text != null) zones[i].text.color = i == activeZone ? ActiveZoneColor : Color.white;
        if (m_CoinValue != null) m_CoinValue.text = value.ToString(CultureInfo.InvariantCulture);
        m_ShownZone = activeZone;
        m_ShownValue = value;
    }

    public void PointerMotion_Forward()
    {
        pointerTween = transform_Pointer.DOLocalRotate(new Vector3(0f, 0f, SWING_OUT_ANGLE), m_ForwardTime)
            .SetEase(m_ForwardEase)
            .OnComplete(PointerMotion_Backward);
    }

    public void PointerMotion_Backward()
    {
        pointerTween = transform_Pointer.DOLocalRotate(new Vector3(0f, 0f, SWING_BACK_ANGLE), m_BackwardTime)
            .SetEase(m_BackwardEase)
            .OnComplete(PointerMotion_Forward);
    }

    public void Stop()
    {
        m_Stop = true;
        pointerTween?.Kill();
    }

    public void DisableButtons()
    {
        Stop();
        if (m_MultiplierButton != null) m_MultiplierButton.interactable = false;
        if (m_NoThanksButton != null) m_NoThanksButton.interactable = false;
    }

    public void CollectMultiplier()
    {
        if (m_Stop) return;
        Stop();
        pickedMultiplier = GetActiveMultipier();
        m_AdsManager.ShowRewardedAdIfAvailable(
            () =>
            {
                if (m_WasUserRewarded) return;
                m_WasUserRewarded = true;
                // A reward that comes after the close tops the plain winnings up to the multiplied
                // ones instead of paying them on top.
                int paid = m_PaidPlainWinnings ? coinsEarnedInLevel : 0;
                m_CurrencyManager.IncrementCurrencyCountBy(Bindings.Currency.Coin, coinsEarnedInLevel * pickedMultiplier - paid);
                if (m_CoinCollectEffect != null) m_CoinCollectEffect.PickCoins(REWARDED_BURST);
            },
            () =>
            {
                DisableButtons();
                if (m_WasUserRewarded || m_PaidPlainWinnings) return;
                m_PaidPlainWinnings = true;
                m_CurrencyManager.IncrementCurrencyCountBy(Bindings.Currency.Coin, coinsEarnedInLevel);
                if (m_CoinCollectEffect != null) m_CoinCollectEffect.PickCoins(PLAIN_BURST);
            },
            AD_PLACEMENT);
    }
}
