namespace Rollaway.Engine.Device;

/// <summary>The device's network state, cheap enough to read every frame.</summary>
public interface INetworkStatus
{
    /// <summary>How the device can reach the internet right now.</summary>
    NetworkReachability Reachability { get; }
}
