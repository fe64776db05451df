using System.Net.NetworkInformation;

namespace LaneRunner.Game.Rewards;

/// <summary>Whether the device looks connected to some network.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

public static class Network
{
    public static readonly INetworkReachability Default = new InterfaceProbe();

    /// <summary>Any interface that is up and is not the loopback counts as a way out.</summary>
    private sealed class InterfaceProbe : INetworkReachability
    {
        public bool IsReachable
        {
            get
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return true;
                }
                return false;
            }
        }
    }
}
