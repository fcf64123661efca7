namespace Rollaway.Game.Ads.Sdk;

/// <summary>What the network reports when it has finished initialising.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(string networkName) => NetworkName = networkName ?? "";

    /// <summary>The name of the network that is ready.</summary>
    public string NetworkName { get; }
}
