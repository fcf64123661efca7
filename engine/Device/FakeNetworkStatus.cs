namespace Rollaway.Engine.Device;

/// <summary>A network state that tests set by hand; reachable over the local network by default.</summary>
public sealed class FakeNetworkStatus : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.LocalNetwork;
}
