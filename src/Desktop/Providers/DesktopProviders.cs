using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PaintArena.Desktop;

/// <summary>
/// Connects the desktop's platform services to a runtime: no vibration motor, analytics and
/// social events written to "analytics.log" in the data folder (nothing leaves the machine),
/// reachability from the operating system, and the placeholder ad card unless ads are off.
/// </summary>
public static class DesktopProviders
{
    public const string AnalyticsLogName = "analytics.log";

    static PlaceholderAdProvider s_Ads;
    static Runtime s_Runtime;

    public static void Install(Runtime runtime, LaunchOptions options)
    {
        s_Runtime = runtime;
        var providers = runtime.GetSystem<PlatformProviders>();
        var log = new EventLogFile(Path.Combine(runtime.DataPath, AnalyticsLogName));
        providers.Haptics = new DesktopHaptics();
        providers.Analytics = new LocalAnalyticsSdk(log);
        providers.Social = new LocalSocialSdk(log);
        providers.Network = new OsNetworkReachability();
        if (options.NoAds)
        {
            providers.Ads = null;
            s_Ads = null;
            return;
        }
        s_Ads = runtime.GetSystem<PlaceholderAdProvider>();
        // Without a window nobody can press close: cards end by themselves after the countdown.
        s_Ads.AutoClose = options.Headless;
        providers.Ads = s_Ads;
    }

    /// <summary>Draws what covers the game (the ad card) and takes its clicks. Call between
    /// BeginDrawing and EndDrawing, after the scene.</summary>
    public static void DrawOverlay(int width, int height)
    {
        if (s_Ads == null) return;
        // The window's input back end exists by the first frame; from then on the card keeps the game's hands off.
        var input = s_Runtime?.FindSystem<InputSystem>();
        if (input?.backend is { } inner && !HasGate(inner)) input.backend = new AdCardInputGate(inner, s_Ads);
        if (s_Ads.Current is { } card)
        {
            // Escape closes the card once it may be closed, like its close button (the game hears no keys meanwhile).
            if (card.CanClose && Raylib.IsKeyPressed(KeyboardKey.Escape)) s_Ads.RequestClose();
            AdCardView.Draw(s_Ads, card, width, height);
        }
        else if (CheatKeys.Enabled && input != null && input.GetKeyDown(Key.F9)) ShowDemoAd();
    }

    static bool HasGate(IInputBackend chain)
    {
        for (var b = chain; b != null; b = (b as IWrappingInputBackend)?.Inner)
            if (b is AdCardInputGate) return true;
        return false;
    }

    public const string DemoPlacement = "Desktop_Demo";

    /// <summary>F9 in the window, with the testers' keys on: a rewarded ad through the game's ads manager, to try the card
    /// (and the game's reactions to it) without reaching a screen that offers one.</summary>
    static void ShowDemoAd()
    {
        if (!HalvoSDK.HasInstance || HalvoSDK.Instance.GetManager<AdsManager>() is not { } ads) return;
        if (!ads.IsRewardedAdReady(DemoPlacement)) return;
        ads.ShowRewardedAdIfAvailable(() => Log.Info("Demo ad: reward granted"), () => Log.Info("Demo ad: closed"), DemoPlacement);
    }
}

/// <summary>While the ad card covers the window the game gets no pointers or keys, and none
/// until the button that closed the card is released.</summary>
sealed class AdCardInputGate : IWrappingInputBackend
{
    readonly IInputBackend m_Inner;
    readonly PlaceholderAdProvider m_Ads;
    bool m_Blocking;

    public IInputBackend Inner => m_Inner;

    public AdCardInputGate(IInputBackend inner, PlaceholderAdProvider ads)
    {
        m_Inner = inner;
        m_Ads = ads;
    }

    // Keys held while the card showed stay away from the game until released: an Escape that closed
    // the card must not go on to close the screen under it.
    readonly bool[] m_HeldThrough = new bool[(int)Key.Count];

    public void Poll(InputSample sample)
    {
        m_Inner.Poll(sample);
        m_Blocking = m_Ads.IsShowing || (m_Blocking && sample.pointers.Count > 0);
        if (m_Blocking)
        {
            for (int k = 0; k < m_HeldThrough.Length; k++) m_HeldThrough[k] |= sample.keys[k];
            sample.pointers.Clear();
            sample.taps.Clear();
            Array.Clear(sample.keys);
            sample.keyEvents.Clear();
            sample.typed.Clear();
            return;
        }
        for (int k = 0; k < m_HeldThrough.Length; k++)
        {
            if (!m_HeldThrough[k]) continue;
            if (sample.keys[k]) sample.keys[k] = false;
            else m_HeldThrough[k] = false;
        }
        var events = sample.keyEvents;
        for (int i = events.Count - 1; i >= 0; i--)
            if (m_HeldThrough[(int)events[i].key]) events.RemoveAt(i);
    }
}

/// <summary>The full-window placeholder ad: placement, countdown, close button, failure button.</summary>
static class AdCardView
{
    static readonly RlColor Shade = new(10, 12, 24, 235);
    static readonly RlColor Card = new(250, 248, 240, 255);
    static readonly RlColor Ink = new(30, 34, 52, 255);
    static readonly RlColor Accent = new(255, 120, 60, 255);
    static readonly RlColor Muted = new(150, 154, 170, 255);

    public static void Draw(PlaceholderAdProvider ads, AdCard card, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        float cw = MathF.Min(width * 0.86f, 520f), ch = MathF.Min(height * 0.6f, 560f);
        var rect = new Rectangle((width - cw) / 2f, (height - ch) / 2f, cw, ch);
        Raylib.DrawRectangleRounded(rect, 0.06f, 8, Card);

        int big = Math.Max(18, (int)(cw / 12f)), small = Math.Max(12, big / 2);
        Centered(card.Kind == AdKind.Rewarded ? "REWARDED AD" : "AD", rect, rect.Y + ch * 0.12f, big, Accent);
        Centered("An ad would play here", rect, rect.Y + ch * 0.3f, small, Muted);
        Centered(Caption(card.Placement), rect, rect.Y + ch * 0.3f + small * 1.5f, small + 6, Ink);
        string count = card.CanClose
            ? (card.Kind == AdKind.Rewarded ? "Reward granted" : "Thanks for watching")
            : card.CountdownSeconds.ToString();
        Centered(count, rect, rect.Y + ch * 0.52f, card.CanClose ? small + 4 : big * 2, Ink);

        var close = new Rectangle(rect.X + cw * 0.2f, rect.Y + ch * 0.74f, cw * 0.6f, ch * 0.11f);
        bool canClose = card.CanClose;
        Raylib.DrawRectangleRounded(close, 0.4f, 8, canClose ? Accent : Muted);
        Centered(canClose ? "Close" : $"Close in {card.CountdownSeconds}", close,
            close.Y + (close.Height - small - 4) / 2f, small + 4, RlColor.White);

        var fail = new Rectangle(rect.X + cw * 0.3f, rect.Y + ch * 0.88f, cw * 0.4f, ch * 0.08f);
        Centered("Skip", fail, fail.Y + (fail.Height - small) / 2f, small, Muted);

        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        Vector2 mouse = Raylib.GetMousePosition();
        if (canClose && Raylib.CheckCollisionPointRec(mouse, close)) ads.RequestClose();
        else if (Raylib.CheckCollisionPointRec(mouse, fail)) ads.RequestFail();
    }

    /// <summary>What the ad is for, in the player's words.</summary>
    internal static string Caption(string placement) => placement switch
    {
        "End_Level_Winnings" => "Multiply your winnings",
        "Shop_Skin" => "Unlock this hat",
        "Shop_Money" => "Free coins",
        "I_After60sec" => "A short break",
        DesktopProviders.DemoPlacement => "A demo of the ad screen",
        _ when placement != null && placement.StartsWith("RV_Upgrade_", StringComparison.Ordinal) => "A free upgrade",
        _ => "A word from our sponsor",
    };

    static void Centered(string text, Rectangle area, float y, int size, RlColor color)
    {
        if (UiPainter.InterfaceFont is Font font)
        {
            float spacing = size * 0.02f;
            var m = Raylib.MeasureTextEx(font, text, size, spacing);
            Raylib.DrawTextEx(font, text, new Vector2(area.X + (area.Width - m.X) / 2f, y), size, spacing, color);
            return;
        }
        int w = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(area.X + (area.Width - w) / 2f), (int)y, size, color);
    }
}
