/*
 * Showing the pop-up freezes game time and starts a polling coroutine; closing it stops the poll
 * and lets time run again. The poll and both buttons close it once the network is reachable.
 * Nothing here opens it unasked: other code calls ShowNoNetworkPopup.
 */
using System.Collections;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Checks reachability and offers a no-connection pop-up that pauses the game until
/// the connection returns.</summary>
public class NetworkManager : Behaviour, IHalvoManager
{
    public float m_NetworkCheckInterval = 2f;
    public GameObject m_Popup;
    public Transform m_RetryButton;
    public Transform m_IAPPurchaseButton;
    public GameObject m_NoAdsToast;
    Coroutine m_NetworkCheckCron;
    bool m_IsConnected = true;

    public bool IsConnected
    {
        // Asks the provider on every read; the field only holds the latest answer.
        get
        {
            m_IsConnected = Platform.Providers.Network.IsReachable;
            return m_IsConnected;
        }
    }

    public void Init() { }

    public void ShowNoNetworkPopup()
    {
        m_Popup.SetActive(true);
        // Showing the pop-up twice must not leave two polls running, as only the last handle is
        // kept.
        if (m_NetworkCheckCron != null) StopCoroutine(m_NetworkCheckCron);
        m_NetworkCheckCron = StartCoroutine(CheckNetworkPeriodically());
        Time.timeScale = 0f;
    }

    public void CloseNoNetworkPopup()
    {
        m_Popup.SetActive(false);
        if (m_NetworkCheckCron != null)
        {
            // When the poll itself closes the pop-up, this stop is what ends its endless loop.
            StopCoroutine(m_NetworkCheckCron);
            m_NetworkCheckCron = null;
        }
        // Time returns to normal speed, not to the scale in force before the pop-up.
        Time.timeScale = 1f;
    }

    IEnumerator CheckNetworkPeriodically()
    {
        while (true)
        {
            // Real time: the game is paused while the pop-up is up.
            yield return new WaitForSecondsRealtime(m_NetworkCheckInterval);
            if (IsConnected && m_Popup.activeSelf) CloseNoNetworkPopup();
        }
    }

    public void HandleRetryBtnClick()
    {
        Punch(m_RetryButton);
        if (IsConnected) CloseNoNetworkPopup();
    }

    /// <summary>
    /// Starts no purchase itself: it closes the pop-up when online and shows the toast otherwise.
    /// </summary>
    public void HandleIAPPurchaseBtn()
    {
        Punch(m_IAPPurchaseButton);
        if (IsConnected) CloseNoNetworkPopup();
        else m_NoAdsToast.SetActive(true);
    }

    void Punch(Transform button)
    {
        if (button == null) return;
        // SetUpdate(true) runs the tween on unscaled time; otherwise it would stand still while
        // the game is paused.
        button.DOPunchRotation(new Vector3(0f, 0f, 15f), 0.5f, 10, 1f).SetUpdate(true);
    }
}
