namespace PaintArena.Engine;

/// <summary>What an ad provider tells its listener. Providers deliver every notice on the main
/// thread, inside a frame of the runtime, never from their own threads or callbacks.</summary>
public interface IAdListener
{
    void OnAdInitializationStarted();
    void OnInterstitialClosed(string placement);
    void OnInterstitialFailedToShow(string placement);
    void OnRewardedAdClosed(string placement);
    void OnRewardedAdRewarded(string placement);
    void OnRewardedAdFailedToShow(string placement);
}

/// <summary>An advertising service behind the game's ads manager.</summary>
public interface IAdProvider
{
    /// <summary>Connects the listener that receives every later notice.</summary>
    void Initialize(IAdListener listener);
    bool IsRewardedAdReady(string placement);
    bool IsInterstitialReady(string placement);
    void ShowRewardedAd(string placement);
    void ShowInterstitial(string placement);
}
