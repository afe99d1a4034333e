using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The game's single entry point for ads: rewarded ads the player chooses to watch and
/// interstitials between actions, with the interstitial cool-down. The connected provider's
/// notices become the callbacks the requesting screen passed in.
/// </summary>
public class AdsManager : Behaviour, IHalvoManager, IAdListener
{
    public const string INTERSTITIAL_PLACEMENT_AFTER_60 = "I_After60sec";

    public int m_InterstitialMinimumLevel = 3;
    public int m_InterstitialMinimumInterval = 60;
    public long m_LastInterstitialSecondsTimestamp = -1;
    public bool m_IsRewardedAdAvailable;
    Action m_CloseCallback;
    Action m_RewardCallback;
    public ABTestManager._6Treatments m_InterstitialStrategy;

    IAdProvider m_Provider;
    /// <summary>The seconds clock; tests replace it to step through the cool-down.</summary>
    internal Func<long> SecondsClock = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public int InterstitialMinimumLevel { get => m_InterstitialMinimumLevel; set => m_InterstitialMinimumLevel = value; }
    public int InterstitialMinimumInterval { get => m_InterstitialMinimumInterval; set => m_InterstitialMinimumInterval = value; }

    public void Init()
    {
        ResetInterstitialCoolDown();
        m_Provider = Platform.Providers.Ads;
        m_Provider?.Initialize(this);
    }

    public bool IsRewardedAdReady(string placementId) => m_Provider != null && m_Provider.IsRewardedAdReady(placementId);

    public void ShowRewardedAdIfAvailable(Action rewardCallback, Action closeCallback, string placementName)
    {
        m_RewardCallback = null;
        m_CloseCallback = null;
        m_RewardCallback = rewardCallback;
        m_CloseCallback = closeCallback;
        // Without a provider the request ends at once through the failure path, so the caller
        // is never left waiting (its ad button is normally hidden then anyway).
        if (m_Provider == null) ((IAdListener)this).OnRewardedAdFailedToShow(placementName);
        else m_Provider.ShowRewardedAd(placementName);
    }

    public void ShowInterstitialAdIfAvailable(Action closeCallback)
    {
        m_CloseCallback = null;
        if (CanShowInterstitial())
        {
            m_CloseCallback = closeCallback;
            if (m_Provider == null) ((IAdListener)this).OnInterstitialFailedToShow(INTERSTITIAL_PLACEMENT_AFTER_60);
            else m_Provider.ShowInterstitial(INTERSTITIAL_PLACEMENT_AFTER_60);
        }
        else closeCallback?.Invoke();
    }

    public void ShowInterstitialWithDelay(float time, Action closeCallback)
        => StartCoroutine(ShowInterstitialAfter(time, closeCallback));

    IEnumerator ShowInterstitialAfter(float time, Action closeCallback)
    {
        yield return new WaitForSeconds(time);
        ShowInterstitialAdIfAvailable(closeCallback);
    }

    public bool CanShowInterstitial()
        => m_LastInterstitialSecondsTimestamp == -1
           || SecondsClock() - m_LastInterstitialSecondsTimestamp >= m_InterstitialMinimumInterval;

    public void RegisterInterstitialABValue(ABTestManager._6Treatments treatment, int coolDownInterval, int minLevel)
    {
        m_InterstitialStrategy = treatment;
        m_InterstitialMinimumLevel = minLevel;
        m_InterstitialMinimumInterval = coolDownInterval;
    }

    public int GetInterstitialTimer() => m_InterstitialMinimumInterval;

    public void DestroyBanner() { }

    void ResetInterstitialCoolDown() => m_LastInterstitialSecondsTimestamp = SecondsClock();

    // ---- provider notices (main thread, inside a frame) --------------------------------

    void IAdListener.OnAdInitializationStarted() => StartCoroutine(WaitOneFrame());

    static IEnumerator WaitOneFrame()
    {
        yield return null;
    }

    void IAdListener.OnInterstitialClosed(string placement)
    {
        ResetInterstitialCoolDown();
        m_CloseCallback?.Invoke();
    }

    void IAdListener.OnInterstitialFailedToShow(string placement) => m_CloseCallback?.Invoke();

    void IAdListener.OnRewardedAdClosed(string placement)
    {
        ResetInterstitialCoolDown();
        m_CloseCallback?.Invoke();
    }

    void IAdListener.OnRewardedAdRewarded(string placement)
    {
        ResetInterstitialCoolDown();
        m_RewardCallback?.Invoke();
    }

    void IAdListener.OnRewardedAdFailedToShow(string placement) => m_CloseCallback?.Invoke();
}
