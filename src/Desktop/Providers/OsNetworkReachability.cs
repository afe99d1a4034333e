using System.Net.NetworkInformation;
using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>Reachability as the operating system reports it: any interface that is up and is
/// not the loopback counts as a network.</summary>
public sealed class OsNetworkReachability : INetworkReachability
{
    bool m_Warned;

    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    if (nic.OperationalStatus == OperationalStatus.Up) return true;
                }
                return false;
            }
            catch (NetworkInformationException e)
            {
                // When the system cannot tell, do not hold the player behind a pop-up.
                if (!m_Warned) { m_Warned = true; Log.Warning("Cannot read the network state: " + e.Message); }
                return true;
            }
        }
    }
}
