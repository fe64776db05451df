using LaneRunner.Platform;
using LaneRunner.Platform.Services;

namespace LaneRunner.Tests;

/// <summary>The local ad network and game services that the harness wires into each host.</summary>
public static class LocalServicesOfHost
{
    extension(GameHost host)
    {
        public AdNetwork Ads => (AdNetwork)host.Services.Get<IAdNetwork>()!;
        public LocalGameServices GameServices => (LocalGameServices)host.Services.Get<IGameServices>()!;
    }
}
