namespace PaintArena.Engine;

/// <summary>
/// The platform services the host connects for one runtime: haptics, ads, analytics, social,
/// network. Each has a harmless default, so tests and bare runtimes need no set-up; setting
/// null restores the default (for ads: none connected).
/// </summary>
public sealed class PlatformProviders : RuntimeSystem
{
    IHapticsDevice m_Haptics = new NoHapticsDevice();
    IAnalyticsSdk m_Analytics = new SilentAnalyticsSdk();
    ISocialSdk m_Social = new SilentAnalyticsSdk();
    INetworkReachability m_Network = new AlwaysReachable();

    public IHapticsDevice Haptics { get => m_Haptics; set => m_Haptics = value ?? new NoHapticsDevice(); }
    public IAnalyticsSdk Analytics { get => m_Analytics; set => m_Analytics = value ?? new SilentAnalyticsSdk(); }
    public ISocialSdk Social { get => m_Social; set => m_Social = value ?? new SilentAnalyticsSdk(); }
    public INetworkReachability Network { get => m_Network; set => m_Network = value ?? new AlwaysReachable(); }
    /// <summary>The connected ad provider, or null when the game runs without ads.</summary>
    public IAdProvider Ads { get; set; }
}

/// <summary>The platform services of the runtime on this thread.</summary>
public static class Platform
{
    public static PlatformProviders Providers => Runtime.Current.GetSystem<PlatformProviders>();
}
