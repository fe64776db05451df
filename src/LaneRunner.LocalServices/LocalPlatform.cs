using LaneRunner.Platform;
using LaneRunner.Platform.Services;

namespace LaneRunner.LocalServices;

/// <summary>Wires the local ad network and game services into a host.</summary>
public static class LocalPlatform
{
    /// <summary>Registers both; the host ticks them, the ads first, right before the main-thread queue is drained.</summary>
    public static void Install(GameHost host, AdNetworkOptions? ads = null)
    {
        host.Services.Register<IAdNetwork>(new AdNetwork(host, ads ?? new AdNetworkOptions()));
        host.Services.Register<IGameServices>(new LocalGameServices(host));
    }
}
