namespace PaintArena.Engine;

public enum AdKind { Interstitial, Rewarded }

/// <summary>The one card a <see cref="PlaceholderAdProvider"/> shows at a time.</summary>
public sealed class AdCard
{
    public AdKind Kind { get; }
    public string Placement { get; }
    /// <summary>Real seconds left before the card may be closed.</summary>
    public float Remaining { get; internal set; }
    public bool CanClose => Remaining <= 0f;
    /// <summary>Whole seconds shown on the countdown (3, 2, 1, then 0).</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(MathF.Max(Remaining, 0f));
    public bool Rewarded { get; internal set; }

    internal AdCard(AdKind kind, string placement, float seconds)
    {
        Kind = kind;
        Placement = placement;
        Remaining = seconds;
    }
}

/// <summary>
/// A stand-in advertiser that shows a card instead of an ad: the placement, a countdown, and a
/// close button that becomes usable when the countdown ends. A rewarded card grants its reward
/// when the countdown ends. Notices are queued and delivered at the start of the next frame,
/// so they always arrive on the main thread inside the frame. The host draws <see cref="Current"/>
/// and forwards the player's choice through <see cref="RequestClose"/> or <see cref="RequestFail"/>.
/// </summary>
public sealed class PlaceholderAdProvider : RuntimeSystem, IAdProvider
{
    public const float DefaultCountdown = 3f;

    IAdListener m_Listener;
    readonly Queue<Action<IAdListener>> m_Notices = new();
    bool m_CloseRequested, m_FailRequested;

    /// <summary>Seconds of real time before a card can be closed.</summary>
    public float Countdown { get; set; } = DefaultCountdown;
    /// <summary>Close every card by itself once its countdown ends (for runs without a player).</summary>
    public bool AutoClose { get; set; }
    /// <summary>Stop game time while a card is up, as a phone does when an ad covers the game.</summary>
    public bool PauseGame { get; set; } = true;
    float m_ScaleBefore = -1f;
    /// <summary>The card on screen, or null.</summary>
    public AdCard Current { get; private set; }
    public bool IsShowing => Current != null;

    // Ahead of game systems, so notices reach the game before its input and behaviours run.
    public override int Order => -1000;

    public void Initialize(IAdListener listener)
    {
        m_Listener = listener;
        m_Notices.Enqueue(static l => l.OnAdInitializationStarted());
    }

    public bool IsRewardedAdReady(string placement) => m_Listener != null && Current == null;
    public bool IsInterstitialReady(string placement) => m_Listener != null && Current == null;

    public void ShowRewardedAd(string placement) => Show(AdKind.Rewarded, placement);
    public void ShowInterstitial(string placement) => Show(AdKind.Interstitial, placement);

    void Show(AdKind kind, string placement)
    {
        if (Current != null)
        {
            // One card at a time: a second request fails like an advertiser with nothing to show.
            m_Notices.Enqueue(kind == AdKind.Rewarded
                ? l => l.OnRewardedAdFailedToShow(placement)
                : l => l.OnInterstitialFailedToShow(placement));
            return;
        }
        Current = new AdCard(kind, placement ?? "", Countdown);
        m_CloseRequested = m_FailRequested = false;
        if (PauseGame)
        {
            m_ScaleBefore = Runtime.Clock.timeScale;
            Runtime.Clock.timeScale = 0f;
        }
    }

    void End()
    {
        Current = null;
        // Give time back unless someone else changed it meanwhile.
        if (m_ScaleBefore >= 0f && Runtime.Clock.timeScale == 0f) Runtime.Clock.timeScale = m_ScaleBefore;
        m_ScaleBefore = -1f;
    }

    /// <summary>The close button: honoured once the countdown has ended.</summary>
    public void RequestClose() => m_CloseRequested = Current is { CanClose: true };

    /// <summary>Ends the card as if the ad could not be played (the card's failure button).</summary>
    public void RequestFail() => m_FailRequested = Current != null;

    protected internal override void EarlyUpdate()
    {
        var card = Current;
        if (card != null)
        {
            card.Remaining -= Runtime.Clock.unscaledDeltaTime;
            if (m_FailRequested)
            {
                End();
                string p = card.Placement;
                m_Notices.Enqueue(card.Kind == AdKind.Rewarded
                    ? l => l.OnRewardedAdFailedToShow(p)
                    : l => l.OnInterstitialFailedToShow(p));
            }
            else
            {
                if (card.CanClose && card.Kind == AdKind.Rewarded && !card.Rewarded)
                {
                    card.Rewarded = true;
                    string p = card.Placement;
                    m_Notices.Enqueue(l => l.OnRewardedAdRewarded(p));
                }
                if (card.CanClose && (m_CloseRequested || AutoClose))
                {
                    End();
                    string p = card.Placement;
                    m_Notices.Enqueue(card.Kind == AdKind.Rewarded
                        ? l => l.OnRewardedAdClosed(p)
                        : l => l.OnInterstitialClosed(p));
                }
            }
            m_CloseRequested = m_FailRequested = false;
        }
        Deliver();
    }

    void Deliver()
    {
        // A notice may ask for another ad; that one's notices wait for a later frame.
        int n = m_Notices.Count;
        for (int i = 0; i < n; i++)
        {
            var notice = m_Notices.Dequeue();
            if (m_Listener == null) continue;
            try { notice(m_Listener); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
