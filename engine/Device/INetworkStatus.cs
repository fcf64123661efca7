namespace Rollaway.Engine.Device;

/// <summary>The device's network state.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}
