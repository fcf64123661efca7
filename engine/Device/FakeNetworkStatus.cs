namespace Rollaway.Engine.Device;

/// <summary>A network state that tests set by hand.</summary>
/// <remarks>Starts as <see cref="NetworkReachability.LocalNetwork"/> (online).</remarks>
public sealed class FakeNetworkStatus : INetworkStatus
{
    /// <inheritdoc/>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.LocalNetwork;
}
