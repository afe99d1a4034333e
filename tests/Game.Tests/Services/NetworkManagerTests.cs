/*
 * Checks the no-connection pop-up of NetworkManager: it pauses the game, looks for the connection
 * at intervals and closes on its own or through the retry button. Build wires a manager to a fake
 * network that starts offline, and the tests step real time while game time stands still.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class NetworkManagerTests
{
    /// <summary>
    /// Counts each read of IsReachable, so a test can tell whether the periodic check is still
    /// running.
    /// </summary>
    sealed class FakeNetwork : INetworkReachability
    {
        public bool Up;
        public int Checks;
        public bool IsReachable { get { Checks++; return Up; } }
    }

    /// <summary>
    /// The caller owns the returned runtime and must dispose it. The fields are filled in before
    /// Init is called.
    /// </summary>
    static (TestRuntime, NetworkManager, FakeNetwork) Build()
    {
        var t = new TestRuntime();
        var net = new FakeNetwork();
        Platform.Providers.Network = net;
        var popup = new GameObject("NoNetworkPopup");
        popup.SetActive(false);
        var toast = new GameObject("NoAdsToast");
        toast.SetActive(false);
        var nm = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        nm.m_NetworkCheckInterval = 1f;
        nm.m_Popup = popup;
        nm.m_NoAdsToast = toast;
        nm.m_RetryButton = new GameObject("Retry").transform;
        nm.m_IAPPurchaseButton = new GameObject("Purchase").transform;
        nm.Init();
        return (t, nm, net);
    }

    [Fact]
    public void Popup_pauses_the_game_and_closes_by_itself_when_the_connection_returns()
    {
        var (t, nm, net) = Build();
        using var _ = t;
        nm.ShowNoNetworkPopup();
        Assert.True(nm.m_Popup.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        t.Step(70); // real time passes while paused; the checks find nothing
        Assert.True(nm.m_Popup.activeSelf);
        // 70 frames are about 1.17 s, room for one check at a 1 s interval; opening the pop-up
        // reads nothing itself.
        Assert.Equal(1, net.Checks);

        net.Up = true;
        // Frame 131 in total, past the second check at about 2 s.
        t.Step(61); // within one check interval
        Assert.False(nm.m_Popup.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        int checks = net.Checks;
        t.Step(180);
        Assert.Equal(checks, net.Checks); // the periodic check stopped with the pop-up
    }

    [Fact]
    public void Purchase_button_without_a_connection_shows_the_toast_and_keeps_the_popup()
    {
        var (t, nm, net) = Build();
        using var _ = t;
        nm.ShowNoNetworkPopup();
        nm.HandleIAPPurchaseBtn();
        Assert.True(nm.m_NoAdsToast.activeSelf);
        Assert.True(nm.m_Popup.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        net.Up = true;
        // Retry looks at the network at once, so no frame is needed before the pop-up closes.
        nm.HandleRetryBtnClick();
        Assert.False(nm.m_Popup.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
