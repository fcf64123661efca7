namespace Rollaway.Engine.Device;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all.</summary>
    NotReachable,

    /// <summary>Through a mobile data link only.</summary>
    CarrierData,

    /// <summary>Through a local network (wired or wireless).</summary>
    LocalNetwork,
}
